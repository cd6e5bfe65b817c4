using Engine;

namespace Game;

/// <summary>Picks the host from the options: content check, benchmark, headless run or the window.</summary>
public static class GameLauncher
{
    public const string FirstScene = SceneNames.Menu;

    public static int Run(GameOptions options)
    {
        if (options.CheckContent) return ContentCheck.Run();
        if (options.Bench) return BenchmarkLoader.Run(options);
        if (options.Headless) return RunHeadless(options);
        return DesktopLauncher.Run(options);
    }

    static int RunHeadless(GameOptions options)
    {
        var dataDir = options.ResolveDataDir(Program.DataFolderName);
        using var host = new HeadlessHost(GameContent.AllScenes(), dataDir, logToConsole: true);
        var world = host.World;
        if (world.DataDirProblem == null) world.Log.OpenFile(Path.Combine(dataDir, "game.log"));
        GameContent.Install(world);
        var first = options.Scene ?? FirstScene;
        if (!world.Scenes.Exists(first))
        {
            Console.Error.WriteLine($"Scene '{first}' is not in the content (scenes are plain names of content/scenes)");
            return 2;
        }
        try
        {
            host.Load(first);
            int frames = options.Frames ?? 600;
            for (int i = 0; i < frames && !world.QuitRequested; i++) host.Frame();
        }
        catch (Exception e)
        {
            world.ReportException(e, "headless run");
        }
        world.Log.Info($"Headless run ended after {world.Time.FrameCount} frames, {world.ExceptionCount} exceptions");
        return world.ExceptionCount == 0 ? 0 : 1;
    }
}
