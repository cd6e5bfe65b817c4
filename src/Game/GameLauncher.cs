/*
 * Sends the parsed options down one path and returns that path's result as the exit code. The
 * tests run in order, so a content check or a benchmark wins over the play options behind it. Both
 * headless paths step a HeadlessHost frame by frame: a plain run does so here, a replay leaves it
 * to ReplaySession. In either, an error thrown in play is reported to the world, whose exception
 * count then helps decide between 0 and 1.
 */
using Engine;

namespace Game;

/// <summary>Picks the host from the options: content check, benchmark, headless run or the window.</summary>
public static class GameLauncher
{
    public const string FirstScene = SceneNames.Menu;

    public static int Run(GameOptions options)
    {
        if (options.CheckContent) return ContentCheck.Run();
        if (options.Bench) return BenchmarkLoader.Run(options.Arguments);
        if (options.Record != null && options.Replay != null)
        {
            Console.Error.WriteLine("--record and --replay cannot be used together");
            return 2;
        }
        if (options.Replay != null && options.Headless) return ReplayHeadless(options);
        if (options.Headless) return RunHeadless(options);
        return DesktopLauncher.Run(options);
    }

    static int RunHeadless(GameOptions options)
    {
        var dataDir = options.ResolveDataDir(Program.DataFolderName);
        using var host = new HeadlessHost(GameContent.AllScenes(), dataDir, logToConsole: true);
        var world = host.World;
        world.Log.DebugEnabled = options.DebugLog;
        if (world.DataDirProblem == null) world.Log.OpenFile(Path.Combine(dataDir, "game.log"));
        GameContent.Install(world);
        var first = options.Scene ?? FirstScene;
        if (!world.Scenes.Exists(first))
        {
            Console.Error.WriteLine($"Scene '{first}' is not in the content (scenes are plain names of content/scenes)");
            return 2;
        }
        var recorder = options.Record != null ? Recording.Start(world, options, first) : null;
        try
        {
            host.InputHook = recorder;
            host.Load(first);
            int frames = options.Frames ?? 600;
            // Counts frames, not seconds; a quit requested by the game ends the run early and is
            // no failure.
            for (int i = 0; i < frames && !world.QuitRequested; i++) host.Frame();
        }
        catch (Exception e)
        {
            world.ReportException(e, "headless run");
        }
        world.Log.Info($"Headless run ended after {world.Time.FrameCount} frames, {world.ExceptionCount} exceptions");
        // Saved after the catch, so the play before an error is still written. With no recorder
        // there is nothing to lose, which counts as kept.
        bool kept = recorder == null || Recording.Save(world, recorder, options.Record!);
        return world.ExceptionCount == 0 && kept ? 0 : 1;
    }

    /// <summary>Plays a recording with no window and prints how it ended: 0 when every mark matched, 1 when play diverged or failed, 2 for a file that does not fit.</summary>
    static int ReplayHeadless(GameOptions options)
    {
        if (Recording.Load(options.Replay!) is not { } recording) return 2;
        // Without a given folder null is passed, not the resolved default, so the replay stays out
        // of the player's stored data.
        using var session = new ReplaySession(recording, options.Replay!, options.DataDir == null ? null : options.ResolveDataDir(Program.DataFolderName), logToConsole: true, debugLog: options.DebugLog);
        var outcome = session.PlayToEnd();
        Console.WriteLine(outcome);
        return outcome.Matched ? 0 : 1;
    }
}
