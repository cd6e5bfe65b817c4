using Engine;
using Engine.Desktop;

namespace Game;

/// <summary>Runs the game in a window: world, content, the first scene and the desktop host.</summary>
public static class DesktopLauncher
{
    /// <summary>Every scene the game can load: the built-in ones, then the content folder's.</summary>
    public static ISceneSource Scenes() => GameContent.AllScenes();

    sealed class DesktopClipboard : IClipboard
    {
        public void SetText(string text) => Clipboard.SetText(text);
    }

    /// <summary>A release carries its UI fonts in fonts/ beside the executable; run from source, the system's are used.</summary>
    static void UseFontsBesideTheGame()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "fonts");
        string regular = Path.Combine(folder, "DejaVuSans.ttf"), bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular)) return;
        DesktopFonts.RegularPath = regular;
        if (File.Exists(bold)) DesktopFonts.BoldPath = bold;
    }

    public static int Run(GameOptions o)
    {
        var dataDir = o.ResolveDataDir(Program.DataFolderName);
        if (o.Screenshot != null) o.Screenshot = Path.GetFullPath(o.Screenshot);
        // Raylib's own F12 capture writes into the working directory; keep those files in the data folder.
        var scratch = Path.Combine(dataDir, "cache");
        Directory.CreateDirectory(scratch);
        Directory.SetCurrentDirectory(scratch);
        var world = new World(dataDir, Scenes(), new Log { ToConsole = true }) { Headless = false };
        World.Current = world;
        world.Log.OpenFile(Path.Combine(dataDir, "game.log"));
        TextureCache.ContentRoot = GameContent.Root;
        UseFontsBesideTheGame();
        int code;
        try
        {
            GameContent.Install(world);
            PlatformServices.Of(world).Clipboard = new DesktopClipboard();
            var first = o.Scene ?? GameLauncher.FirstScene;
            try { world.Scenes.LoadNow(first); }
            catch (Exception e)
            {
                // The window still opens (on the sky) so the failure is seen, and the log says why.
                world.ReportException(e, $"loading the first scene '{first}'");
                Console.Error.WriteLine($"Could not load the scene '{first}': {e.Message}");
            }
            using var host = new DesktopHost(world, o, Program.Title) { IconPath = GameContent.IconPath };
            code = host.Run();
            if (world.ExceptionCount > 0 && code == 0) code = 1;
        }
        catch (Exception e)
        {
            world.ReportException(e, "window run");
            Console.Error.WriteLine($"The game stopped on an error: {e.Message} (see {Path.Combine(dataDir, "game.log")})");
            code = 1;
        }
        world.Log.Info($"Window run ended after {world.Time.FrameCount} frames, {world.ExceptionCount} exceptions");
        world.Dispose();
        world.Log.Close();
        return code;
    }
}
