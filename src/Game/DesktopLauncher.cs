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

    /// <summary>Raylib's own F12 capture writes into the working directory; its files go to the data folder's cache.</summary>
    static void KeepRaylibFilesInTheDataFolder(World world)
    {
        var scratch = Path.Combine(world.DataDir, "cache");
        try
        {
            Directory.CreateDirectory(scratch);
            Directory.SetCurrentDirectory(scratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"The cache folder '{scratch}' cannot be used ({e.Message}); the working folder stays as it is");
        }
    }

    /// <summary>Exit code when no display can be reached (a window size the screen cannot hold is a bad option: 2).</summary>
    public const int NoDisplayExitCode = 3;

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
        InputRecording? replay = null;
        string? replayFolder = null;
        if (o.Replay != null)
        {
            // The window opens at the recorded size on the recorded scene, in a folder of the recorded settings.
            replay = Recording.Load(o.Replay);
            if (replay == null) return 2;
            o.Width = replay.Header.Width; o.Height = replay.Header.Height; o.Scene = replay.Header.Scene;
            if (o.DataDir == null) o.DataDir = replayFolder = ReplaySession.SeededDataFolder(replay);
        }
        var dataDir = o.ResolveDataDir(Program.DataFolderName);
        if (o.Screenshot != null) o.Screenshot = Path.GetFullPath(o.Screenshot);
        if (o.Record != null) o.Record = Path.GetFullPath(o.Record); // the window's working folder moves into the data folder
        var world = new World(dataDir, Scenes(), new Log { ToConsole = true, DebugEnabled = o.DebugLog }) { Headless = false };
        World.Current = world;
        if (world.DataDirProblem == null) world.Log.OpenFile(Path.Combine(dataDir, "game.log"));
        TextureCache.ContentRoot = GameContent.Root;
        UseFontsBesideTheGame();
        int code;
        try
        {
            GameContent.Install(world);
            PlatformServices.Of(world).Clipboard = new DesktopClipboard();
            var first = o.Scene ?? GameLauncher.FirstScene;
            var replayer = replay != null ? new InputReplayer(replay, new MissionStateMarks()) : null;
            replayer?.Prepare(world);
            if (replay == null)
            {
                // The stored window, unless the command line names a size (a replay keeps the recorded one).
                var display = DisplayPreferences.Read(world);
                if (!o.SizeGiven) (o.Width, o.Height) = (display.Width, display.Height);
                o.Fullscreen |= display.Fullscreen;
            }
            var recorder = o.Record != null ? Recording.Start(world, o, first) : null;
            try { world.Scenes.LoadNow(first); }
            catch (Exception e)
            {
                // The window still opens (on the sky) so the failure is seen, and the log says why.
                world.ReportException(e, $"loading the first scene '{first}'");
                Console.Error.WriteLine($"Could not load the scene '{first}': {e.Message}");
            }
            using var host = new DesktopHost(world, o, Program.Title) { IconPath = GameContent.IconPath, InputHook = (IFrameInputHook?)replayer ?? recorder };
            // Before the window opens: the library keeps the working folder it opened in.
            if (world.DataDirProblem == null) KeepRaylibFilesInTheDataFolder(world);
            host.Open(); // a WindowException when no window can be opened here
            if (world.DataDirProblem != null) host.ShowNotice($"Progress is not kept: the data folder {dataDir} cannot be written ({world.DataDirProblem})");
            else if (!world.Settings.CanWrite) host.ShowNotice($"Progress is not kept: {world.Settings.FilePath} could not be read, and is left as it is");
            bool recordingKept = true;
            var signals = recorder != null ? Recording.QuitOnSignals(world) : Array.Empty<IDisposable>();
            try { code = host.Run(); }
            finally
            {
                foreach (var signal in signals) signal.Dispose();
                // Written however the window closed, so an error late in play keeps the play before it.
                if (recorder != null) recordingKept = Recording.Save(world, recorder, o.Record!);
            }
            if (!recordingKept && code == 0) code = 1;
            if (replayer != null)
            {
                var outcome = ReplayOutcome.Of(o.Replay!, world, replayer);
                Console.WriteLine(outcome);
                if (!outcome.Matched && code == 0) code = 1;
            }
            if (world.ExceptionCount > 0 && code == 0) code = 1;
        }
        catch (WindowException e)
        {
            // Said before the window library tries: without a display it would crash the process.
            world.Log.Error(e.Message);
            code = e.NoDisplay ? NoDisplayExitCode : 2;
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
        if (replayFolder != null)
        {
            try { Directory.Delete(replayFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a temporary folder: the system clears it
        }
        return code;
    }
}
