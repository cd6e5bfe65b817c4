using Engine;

namespace Game;

/// <summary>The launchers' side of recorded play: starting a recorder, writing its file, reading one to replay.</summary>
public static class Recording
{
    /// <summary>
    /// A recorder of this session, made before the first scene loads. An empty recording is written at
    /// once, so a path that cannot be written is said at the start rather than after the play.
    /// </summary>
    public static InputRecorder Start(World world, GameOptions options, string firstScene)
    {
        var recorder = new InputRecorder(world, firstScene, options.Width, options.Height, new MissionStateMarks());
        Save(world, recorder, options.Record!);
        return recorder;
    }

    /// <summary>
    /// Ctrl+C or a kill ends the session as closing the window does, so the recording is written: the
    /// frame loop sees the quit between two frames.
    /// </summary>
    public static IDisposable[] QuitOnSignals(World world)
    {
        void Quit(System.Runtime.InteropServices.PosixSignalContext context) { context.Cancel = true; world.Quit(); }
        return new IDisposable[]
        {
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Quit),
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Quit),
        };
    }

    /// <summary>Writes the recording atomically; false (said on the console and in the log) when it cannot be written.</summary>
    public static bool Save(World world, InputRecorder recorder, string path)
    {
        try
        {
            RecordingFormat.Save(path, recorder.Finish(world));
            if (recorder.FrameCount > 0) world.Log.Info($"Recorded {recorder.FrameCount} frames into {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"The recording {path} cannot be written: {e.Message}");
            Console.Error.WriteLine($"The recording {path} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>A recording this game can play: read, checked, and starting in a scene of the content; else a <see cref="RecordingException"/> naming the file.</summary>
    public static InputRecording Read(string path)
    {
        var recording = RecordingFormat.Load(path);
        if (!GameContent.AllScenes().Exists(recording.Header.Scene))
            throw new RecordingException($"Recording {path} does not fit this game: it starts in the scene '{recording.Header.Scene}', which is not in the content");
        return recording;
    }

    /// <summary>The recording in the file, or null after one line on the console saying why it cannot be played.</summary>
    public static InputRecording? Load(string path)
    {
        try { return Read(path); }
        catch (RecordingException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }
}
