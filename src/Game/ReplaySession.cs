using Engine;

namespace Game;

/// <summary>How a replay ended: frames played, the final scene and mission, and where play diverged, if it did.</summary>
public sealed record ReplayOutcome(string File, int Frames, string FinalScene, int Mission, int MissionState, string? Divergence, int Exceptions, string? CourseDivergence = null)
{
    public bool Matched => Divergence == null && Exceptions == 0;
    public bool Won => MissionState == StateMark.Won;

    public static ReplayOutcome Of(string file, World world, InputReplayer replayer)
    {
        var end = new MissionStateMarks().Take(world, replayer.FramesPlayed, MarkKind.End);
        return new ReplayOutcome(file, replayer.FramesPlayed, end.Scene, end.Mission, end.Outcome, replayer.DivergenceText, world.ExceptionCount, replayer.CourseDivergenceText);
    }

    public override string ToString()
    {
        string mission = Mission > 0 ? $"mission {Mission} {StateMark.OutcomeName(MissionState)}" : "no mission";
        string marks = Divergence ?? "every state mark matched";
        if (CourseDivergence != null) marks += "; " + CourseDivergence;
        string errors = Exceptions > 0 ? $"; {Exceptions} errors (see the log)" : "";
        return $"Replay {File}: {Frames} frames, final scene '{FinalScene}', {mission}; {marks}{errors}";
    }
}

/// <summary>
/// A recording played back headless, in a data folder of its own seeded with the recorded settings (or
/// the one given, as it is). The host stays open after the play, so its stored progress can be read.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    readonly string _name;
    readonly string? _ownFolder;

    public HeadlessHost Host { get; }
    public InputReplayer Replayer { get; }
    public World World => Host.World;

    /// <param name="debugLog">Debug lines are made from the first frame on (tests read the hit detail); the game's --debug-log chooses.</param>
    public ReplaySession(InputRecording recording, string name, string? dataDir = null, bool logToConsole = false, bool debugLog = true)
    {
        _name = name;
        if (dataDir == null) dataDir = _ownFolder = SeededDataFolder(recording);
        Host = new HeadlessHost(GameContent.AllScenes(), dataDir, logToConsole);
        World.Log.DebugEnabled = debugLog;
        GameContent.Install(World);
        Replayer = new InputReplayer(recording, new MissionStateMarks());
        Replayer.Prepare(World);
        Host.InputHook = Replayer;
        Host.Load(recording.Header.Scene);
    }

    /// <summary>Plays every recorded frame (or until the game quits) and says how it ended.</summary>
    public ReplayOutcome PlayToEnd()
    {
        try
        {
            while (!Replayer.Finished && !World.QuitRequested) Host.Frame();
        }
        catch (Exception e) { World.ReportException(e, "replay"); }
        return ReplayOutcome.Of(_name, World, Replayer);
    }

    /// <summary>A new temporary data folder holding the recorded stored settings.</summary>
    public static string SeededDataFolder(InputRecording recording)
    {
        var folder = Directory.CreateTempSubdirectory("wildpaw-replay-").FullName;
        File.WriteAllText(Path.Combine(folder, "settings.json"), recording.Header.Settings);
        return folder;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownFolder == null) return;
        try { Directory.Delete(_ownFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a temporary folder: the system clears it
    }
}
