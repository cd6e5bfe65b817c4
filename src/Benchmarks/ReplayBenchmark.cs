using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "replay": mission 1 with the hero running, stepped plainly, while being recorded, and
/// replayed from that recording: what recording and replaying add to a frame.
/// </summary>
public static class ReplayBenchmark
{
    public static int Run()
    {
        BenchmarkSuite.Settle(() => Running(Mission1()));
        using (var host = Mission1()) BenchmarkSuite.Measure("replay: mission 1, plain frames", Running(host));
        BenchmarkSuite.Settle(() => Running(Recorded(Mission1())));
        InputRecording recording;
        using (var host = Recorded(Mission1()))
        {
            BenchmarkSuite.Measure("replay: mission 1, recorded", Running(host));
            recording = ((InputRecorder)host.InputHook!).Finish(host.World);
        }
        // Throwaway replays of the whole recording until the compiler has settled, then the measured one.
        ReplaySession? throwaway = null;
        try
        {
            BenchmarkSuite.Settle(() =>
            {
                if (throwaway == null || throwaway.Host.World.Time.FrameCount >= recording.FrameCount) { throwaway?.Dispose(); throwaway = new ReplaySession(recording, "bench"); }
                throwaway.Host.Step(30);
            });
        }
        finally { throwaway?.Dispose(); }
        using var session = new ReplaySession(recording, "bench");
        // The session loads the scene itself: its first frames are the recording's own.
        BenchmarkSuite.Measure("replay: mission 1, replayed", session.Host, warmupFrames: recording.FrameCount - 600);
        Console.WriteLine($"replay: {recording.FrameCount} frames recorded in {RecordingFormat.Encode(recording).Length} bytes, marks {(session.Replayer.Divergence == null ? "matched" : "diverged")}");
        return 0;
    }

    static HeadlessHost Mission1()
    {
        var host = new HeadlessHost(GameContent.AllScenes());
        GameContent.Install(host.World);
        host.World.Settings.SetInt(SettingsKeys.OpenLevel, 1);
        host.World.Settings.SetInt(SettingsKeys.SelectedLevel, 1);
        return host;
    }

    static HeadlessHost Recorded(HeadlessHost host)
    {
        host.InputHook = new InputRecorder(host.World, SceneNames.Campaign, 1280, 720, new MissionStateMarks());
        return host;
    }

    /// <summary>The briefing's OK clicked where it shows (input only, so the replay repeats it), then W held.</summary>
    static HeadlessHost Running(HeadlessHost host)
    {
        host.Load(SceneNames.Campaign);
        var ok = LevelContext.Of(host.World).Hud!.StartOKButton!;
        for (int i = 0; i < 900 && !ok.SceneObject.ActiveInHierarchy; i++) host.Frame();
        host.Click(UiLayout.ScreenRect(ok.SceneObject, host.World.Input.ScreenSize).center);
        host.Hold(Key.W);
        return host;
    }
}
