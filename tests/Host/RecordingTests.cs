/*
 * Covers recorded input from its bytes to the play it repeats. VariedFrames and Encoded build a
 * small recording by hand for the format tests, which read it back or spoil it in one way at a
 * time. RecordMissionOne instead drives a live headless game with an InputRecorder hooked in; a
 * ReplaySession then plays the result again and compares the state marks. A recording is a header,
 * a run of frame bytes and a list of marks, and a replay names the first mark that disagrees.
 */
using System.Numerics;
using Engine;
using Game;
using Tests.Replays;

namespace Tests.Host;

/// <summary>Recorded play: the file format, files that do not fit, and replays that repeat play or say where it went another way.</summary>
public class RecordingTests
{
    /// <summary>
    /// Both versions come from the running code, so the reader accepts this header as it stands;
    /// the fault tests get their refusals by altering the encoded bytes or the scene.
    /// </summary>
    static RecordingHeader Header(string settings = "{}", string scene = "1") => new(RecordingFormat.FormatVersion, InputFrame.InputVersion, 777, scene, 1024, 600, settings);

    /// <summary>Frames that use every part of an input frame, each part on its own and together.</summary>
    static List<(InputFrame Input, float Dt, Vector2 Screen)> VariedFrames()
    {
        var frames = new List<(InputFrame, float, Vector2)>();
        for (int i = 0; i < 6; i++)
        {
            var f = new InputFrame();
            f.KeysHeld[(int)Key.W] = i % 2 == 0;
            f.KeysHeld[(int)Key.F12] = i == 3;
            // The last slot of the key table, so a writer or reader that stops one key short is
            // caught.
            f.KeysHeld[(int)Key.Count - 1] = i == 5;
            f.MouseHeld[i % 3] = true;
            f.PadJump = i == 1; f.PadFire = i == 2; f.PadAlt = i == 3; f.PadGuard = i == 4;
            f.MousePosition = new Vector2(10.25f * i, 600 - i);
            if (i == 1) f.MouseDelta = new Vector2(-3.5f, 2f);
            if (i == 2) f.Scroll = -1.5f;
            if (i == 3) { f.PadLeft = new Vector2(0.5f, -1f); f.PadRight = new Vector2(0, 0.25f); }
            // Frames 4 and 5 carry two fingers, one with a negative id, so the sign has to survive
            // as well as the count.
            if (i >= 4) { f.AddFinger(7, new Vector2(100, 200)); f.AddFinger(-2, new Vector2(5.5f, 6)); }
            // In UTF-8 é takes two bytes and ✓ three, so this text has 7 characters but 10 bytes;
            // a length counted in the wrong unit would show here.
            if (i == 5) f.TypedText = "Fox é ✓";
            // The time step differs in each frame, and the screen size changes once, at frame 3.
            frames.Add((f, 1f / 60f + i * 0.001f, i < 3 ? new Vector2(1024, 600) : new Vector2(1920, 1080)));
        }
        return frames;
    }

    static InputRecording Encoded(List<(InputFrame Input, float Dt, Vector2 Screen)> frames, string settings = "{}", string scene = "1")
    {
        using var bytes = new MemoryStream();
        // The last argument of WriteFrame says whether the screen size goes in: for the first
        // frame and for each whose size differs from the one before, which in VariedFrames means
        // frames 0 and 3. The writer is disposed before the bytes are taken, and leaveOpen keeps
        // the stream from closing with it.
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
            for (int i = 0; i < frames.Count; i++)
                RecordingFormat.WriteFrame(w, frames[i].Input, frames[i].Dt, frames[i].Screen, i == 0 || frames[i].Screen != frames[i - 1].Screen);
        var marks = new[]
        {
            new StateMark(1, MarkKind.SceneLoaded, "1", new Vector3(1, 2, 3), 4, StateMark.InPlay, 0),
            new StateMark(6, MarkKind.End, "Menu", new Vector3(float.NaN), 0, StateMark.NoMission, 0),
        };
        return new InputRecording { Header = Header(settings, scene), Frames = bytes.ToArray(), FrameCount = frames.Count, Marks = marks };
    }

    [Fact]
    public void A_recording_reads_back_as_written_frame_by_frame()
    {
        var frames = VariedFrames();
        const string settings = "{\"openlevel\":{\"int\":12},\"key\":{\"int\":3}}";
        var back = RecordingFormat.Decode(RecordingFormat.Encode(Encoded(frames, settings)), "test");

        Assert.Equal(Header(settings), back.Header);
        Assert.Equal(Encoded(frames).Marks[0], back.Marks[0]);
        // NaN is not equal to itself under ==, so this position is tested with IsNaN instead of
        // being compared with the written mark.
        Assert.True(float.IsNaN(back.Marks[1].Hero.X));
        Assert.Equal(frames.Count, back.FrameCount);
        var reader = new BinaryReader(new MemoryStream(back.Frames));
        var into = new InputFrame();
        // Left over from an earlier frame: a frame read sets every part, so nothing carries.
        into.TypedText = "stale"; into.PadLeft = Vector2.One; into.AddFinger(1, Vector2.One);
        // Handed to ReadFrame by reference and kept between calls: frames 1 and 2 hold no size of
        // their own, so the 1024x600 of frame 0 must still stand after them.
        var screen = Vector2.Zero;
        foreach (var (f, dt, size) in frames)
        {
            // Compared without a tolerance, since a replay has to step by the very same float that
            // was recorded.
            Assert.Equal(dt, RecordingFormat.ReadFrame(reader, into, ref screen));
            Assert.Equal(f.KeysHeld, into.KeysHeld);
            Assert.Equal(f.MouseHeld, into.MouseHeld);
            Assert.Equal((f.PadJump, f.PadFire, f.PadAlt, f.PadGuard), (into.PadJump, into.PadFire, into.PadAlt, into.PadGuard));
            Assert.Equal((f.MousePosition, f.MouseDelta, f.Scroll, f.PadLeft, f.PadRight), (into.MousePosition, into.MouseDelta, into.Scroll, into.PadLeft, into.PadRight));
            // Only the first FingerCount entries are compared; what lies behind them is not part
            // of the frame.
            Assert.Equal(f.FingerIds.Take(f.FingerCount), into.FingerIds.Take(into.FingerCount));
            Assert.Equal(f.FingerPositions.Take(f.FingerCount), into.FingerPositions.Take(into.FingerCount));
            Assert.Equal(f.TypedText, into.TypedText);
            Assert.Equal(size, screen);
        }
    }

    /// <summary>
    /// Each value is one way for a file not to fit. NoFile leaves the path without a file, and
    /// UnknownScene encodes a well-formed recording of a scene the content lacks.
    /// </summary>
    public enum Fault { Empty, WrongMagic, OtherFormat, OtherInputVersion, CutInHeader, CutInFrames, CutChecksum, FlippedByte, NoFile, UnknownScene }

    [Theory]
    [InlineData(Fault.Empty, "not a recording")]
    [InlineData(Fault.WrongMagic, "not a recording")]
    [InlineData(Fault.OtherFormat, "file format 9")]
    [InlineData(Fault.OtherInputVersion, "input version 99")]
    [InlineData(Fault.CutInHeader, "truncated")]
    [InlineData(Fault.CutInFrames, "truncated")]
    [InlineData(Fault.CutChecksum, "truncated")]
    [InlineData(Fault.FlippedByte, "damaged")]
    [InlineData(Fault.NoFile, "cannot be read")]
    [InlineData(Fault.UnknownScene, "scene 'Nowhere', which is not in the content")]
    public void A_recording_that_does_not_fit_is_refused_in_one_line_naming_the_file(Fault fault, string why)
    {
        var bytes = RecordingFormat.Encode(Encoded(VariedFrames()));
        // The offsets are tied to the file layout: byte 0 is in the magic, 4 in the format
        // version, 6 in the input version. These bytes change after encoding with nothing else
        // adjusted, yet the answer must name the version and not say "damaged". The flip with 0x40
        // changes one bit, so that byte is sure to differ while the length stays the same.
        byte[] damaged = fault switch
        {
            Fault.Empty => Array.Empty<byte>(),
            Fault.WrongMagic => With(bytes, 0, (byte)'X'),
            Fault.OtherFormat => With(bytes, 4, 9),
            Fault.OtherInputVersion => With(bytes, 6, 99),
            Fault.CutInHeader => bytes[..12],
            Fault.CutInFrames => bytes[..(bytes.Length / 2)],
            Fault.CutChecksum => bytes[..^3],
            Fault.FlippedByte => With(bytes, bytes.Length / 2, (byte)(bytes[bytes.Length / 2] ^ 0x40)),
            Fault.UnknownScene => RecordingFormat.Encode(Encoded(VariedFrames(), scene: "Nowhere")),
            _ => bytes,
        };
        var folder = Directory.CreateTempSubdirectory("recording-test-").FullName;
        var path = Path.Combine(folder, "run.wprp");
        if (fault != Fault.NoFile) File.WriteAllBytes(path, damaged);

        var e = Assert.Throws<RecordingException>(() => Recording.Read(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The game says so and stops with a non-zero exit, before any window or world.
        Assert.Equal(2, GameLauncher.Run(GameOptions.Parse(["--headless", "--replay", path])));
        Directory.Delete(folder, true);
    }

    static byte[] With(byte[] bytes, int at, byte value)
    {
        // Works on a copy, so the caller's bytes stay as they were encoded.
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    /// <summary>
    /// Mission 1 recorded from input alone, as a window would: the briefing's OK clicked where it shows,
    /// a walk, a jump, a turn of the camera and bites.
    /// </summary>
    static InputRecording RecordMissionOne(int frames = 420)
    {
        using var host = GameHosts.Game();
        var world = host.World;
        // Stored before the recorder is made and the scene loaded: the recording carries the
        // settings, and a replay starts from them.
        world.Settings.SetInt(SettingsKeys.OpenLevel, 12);
        world.Settings.SetInt(SettingsKeys.SelectedLevel, 1);
        var recorder = new InputRecorder(world, SceneNames.Campaign, 1280, 720, new MissionStateMarks());
        // Hooked in before Load, so that the scene load itself becomes the first mark.
        host.InputHook = recorder;
        host.Load(SceneNames.Campaign);
        var ok = LevelContext.Of(world).Hud!.StartOKButton!;
        // Gives the briefing at most 900 frames, 15 seconds at 1/60 each. The button is then
        // clicked through the input at its place on screen, not pressed from code as PastBriefing
        // does, because only input ends up in the recording.
        for (int i = 0; i < 900 && !ok.SceneObject.ActiveInHierarchy; i++) host.Frame();
        host.Click(UiLayout.ScreenRect(ok.SceneObject, world.Input.ScreenSize).center);
        // Ends on the recorder's count, not on i, so the briefing's frames are part of the total.
        // The remainders make a fixed pattern: W is held for 80 of every 120 frames, D for frames
        // 151 to 199 of every 200, Space for one frame in 90. Button 1 is held with a mouse
        // movement of 4 for the first 20 of every 200.
        for (int i = 0; recorder.FrameCount < frames; i++)
        {
            host.Hold(Key.W, i % 120 < 80);
            host.Hold(Key.D, i % 200 > 150);
            host.Hold(Key.Space, i % 90 == 30);
            host.Next.MouseHeld[0] = i % 50 == 10;
            host.Next.MouseHeld[1] = i % 200 < 20;
            host.Next.MouseDelta = i % 200 < 20 ? new Vector2(4, 0) : Vector2.Zero;
            host.Frame();
        }
        return recorder.Finish(world);
    }

    [Fact]
    public void A_scripted_session_replays_headless_to_the_same_marks_every_time()
    {
        // Goes through the encoder and back first, so the replay gets what a file would hold.
        var recording = RecordingFormat.Decode(RecordingFormat.Encode(RecordMissionOne()), "mission 1");
        var marks = recording.Marks;
        Assert.Equal(MarkKind.SceneLoaded, marks[0].Kind);
        Assert.Contains(marks, m => m.Kind == MarkKind.Periodic && m.Frame % InputRecorder.MarkEvery == 0);
        Assert.All(marks, m => Assert.Equal((1, StateMark.InPlay), (m.Mission, m.Outcome)));
        // Without this, a recording in which the hero never moved would pass the comparisons below
        // and prove little.
        Assert.True(Vector3.Distance(marks[0].Hero, marks[^1].Hero) > 3, "the hero walked");

        for (int run = 0; run < 2; run++)
        {
            using var session = new ReplaySession(recording, "mission 1");
            var outcome = session.PlayToEnd();
            Assert.Null(outcome.Divergence);
            // A null divergence alone could also mean that marks were skipped, so the number
            // compared must be the full count.
            Assert.Equal(marks.Count, session.Replayer.MarksCompared);
            Assert.Equal((recording.FrameCount, "1", 1, StateMark.InPlay, 0), (outcome.Frames, outcome.FinalScene, outcome.Mission, outcome.MissionState, outcome.Exceptions));
        }

        // Without the debug log not even the scene load's trace is made (--replay FILE --headless).
        using var quiet = new ReplaySession(recording, "mission 1", debugLog: false);
        quiet.PlayToEnd();
        Assert.DoesNotContain(quiet.World.Log.Lines, l => l.Level == LogLevel.Debug);
    }

    [Fact]
    public void The_loading_screen_reaches_the_mission_in_the_same_frame_when_replayed()
    {
        // The level scene is read on a worker thread; recorded play must not depend on how long that takes.
        using var host = GameHosts.Game();
        host.World.Settings.SetInt(SettingsKeys.SelectedLevel, 2);
        var recorder = new InputRecorder(host.World, SceneNames.Loading, 1280, 720, new MissionStateMarks());
        host.InputHook = recorder;
        host.Load(SceneNames.Loading);
        // These 45 frames have to cover the whole load and leave room for a later mark in mission
        // 2; the two asserts on the marks check that before the replay is trusted to show
        // anything.
        host.Step(45);
        var recording = recorder.Finish(host.World);
        var loaded = Assert.Single(recording.Marks, m => m.Kind == MarkKind.SceneLoaded && m.Scene == SceneNames.Campaign);
        Assert.Contains(recording.Marks, m => m.Frame > loaded.Frame && m.Mission == 2);

        using var session = new ReplaySession(recording, "loading");
        Assert.Null(session.PlayToEnd().Divergence);
    }

    [Fact]
    public void A_replay_that_goes_another_way_names_the_frame_and_what_differed()
    {
        var recording = RecordMissionOne(frames: 200);
        // The play recorded at frame 120 had the hero elsewhere: the replay must stop agreeing there, not before.
        var marks = recording.Marks.ToList();
        // The test needs a mark exactly at frame 120. If the marks fell on other frames, the index
        // would be -1 and the next line would throw.
        int at = marks.FindIndex(m => m.Frame == 120);
        // Both changes are made on copies in a new list, so the recording itself stays good for
        // the second half of the test.
        marks[at] = marks[at] with { Hero = marks[at].Hero + new Vector3(0, 0, 0.01f) };
        marks[^1] = marks[^1] with { Outcome = StateMark.Won };
        // Header and input are the recorded ones, so the play comes out as before and only the
        // expected marks disagree with it.
        var moved = new InputRecording { Header = recording.Header, Frames = recording.Frames, FrameCount = recording.FrameCount, Marks = marks };

        using var session = new ReplaySession(moved, "mission 1");
        var outcome = session.PlayToEnd();
        Assert.StartsWith("play diverged at frame 120 (periodic mark): hero position recorded (", outcome.Divergence);
        // Two answers are kept apart: Divergence stops at the first mark that differs in anything,
        // here the hero's position at 120, while CourseDivergence passes over positions and finds
        // the changed outcome at the end mark.
        Assert.DoesNotContain("mission state", outcome.Divergence);
        // The course of the mission (not the hero's steps) first went another way at the end.
        Assert.Equal($"the mission went another way at frame {marks[^1].Frame} (end): mission state recorded won, replayed in play", outcome.CourseDivergence);
        Assert.Contains("frame 120", outcome.ToString());
        Assert.False(outcome.Matched);

        // Another start than the recorded one (mission 2 selected) diverges at the first mark after the load.
        var folder = ReplaySession.SeededDataFolder(recording);
        // Replaces the settings seeded from the recording with ones that select mission 2, while
        // the input still belongs to mission 1.
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"openlevel\":{\"int\":12},\"key\":{\"int\":2}}");
        using var other = new ReplaySession(recording, "mission 1", folder);
        Assert.Matches(@"^play diverged at frame 1 \(scene load\): hero position .*; mission recorded 1, replayed 2$", other.PlayToEnd().Divergence);
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Sessions played in the window under Xvfb with xdotool: mission 1 started with --scene 1 (the
    /// briefing's OK clicked, a walk, jumps, a turn, bites), and a fresh game from the title through a new
    /// save slot, the level select and the loading screen into mission 1.
    /// </summary>
    [Theory]
    [InlineData("mission01-walk-jump-bite.wprp")]
    [InlineData("menu-to-mission01.wprp")]
    public void A_session_played_in_the_window_replays_headless_to_the_same_marks(string file)
    {
        var outcome = ReplayCheck.Play(Path.Combine(ReplayCheck.Folder("Recordings"), file));
        Assert.Equal((1, StateMark.InPlay), (outcome.Mission, outcome.MissionState));
        // Rules out a replay that ended after a few frames and so had little to disagree with.
        Assert.True(outcome.Frames > 1000);
    }
}
