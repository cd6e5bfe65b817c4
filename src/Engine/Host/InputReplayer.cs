using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Plays a recording back: each frame's recorded input and frame time replace the devices', and at every
/// recorded mark the same mark is taken from the replayed game and compared. The first mark that differs
/// is kept as the divergence. Call <see cref="Prepare"/> on the world before its first scene loads.
/// </summary>
public sealed class InputReplayer : IFrameInputHook
{
    readonly InputRecording _recording;
    readonly IStateMarkSource _marks;
    readonly BinaryReader _reader;
    Vector2 _screen;
    int _frame, _nextMark;

    public InputReplayer(InputRecording recording, IStateMarkSource marks)
    {
        _recording = recording;
        _marks = marks;
        _reader = new BinaryReader(new MemoryStream(recording.Frames, writable: false), Encoding.UTF8);
        _screen = new Vector2(recording.Header.Width, recording.Header.Height);
    }

    public InputRecording Recording => _recording;
    public int FramesPlayed => _frame;
    public bool Finished => _frame >= _recording.FrameCount;
    /// <summary>The first recorded mark the replay did not match, with what was replayed; null while they agree.</summary>
    public (StateMark Recorded, StateMark Replayed)? Divergence { get; private set; }
    /// <summary>The first recorded mark whose course (scene, mission, its state, objectives) the replay did not match; null while it agrees.</summary>
    public (StateMark Recorded, StateMark Replayed)? CourseDivergence { get; private set; }
    public int MarksCompared { get; private set; }

    /// <summary>The recorded start: the seed and background loads that finish in their frame.</summary>
    public void Prepare(World world)
    {
        world.Random.Reseed(_recording.Header.Seed);
        world.Scenes.FinishLoadsInFrame = true;
    }

    public float BeforeFrame(World world, float frameTime)
    {
        if (Finished) return frameTime;
        float recorded = RecordingFormat.ReadFrame(_reader, world.Input.Next, ref _screen);
        world.Input.ScreenSize = _screen;
        return recorded;
    }

    public void AfterFrame(World world)
    {
        if (_frame >= _recording.FrameCount) return;
        _frame++;
        var marks = _recording.Marks;
        while (_nextMark < marks.Count && marks[_nextMark].Frame <= _frame)
        {
            var recorded = marks[_nextMark++];
            if (recorded.Frame != _frame) continue;
            MarksCompared++;
            if (CourseDivergence != null) continue;
            var replayed = _marks.Take(world, _frame, recorded.Kind);
            if (Divergence == null && !recorded.Agrees(replayed, withHero: true)) Divergence = (recorded, replayed);
            if (!recorded.Agrees(replayed, withHero: false)) CourseDivergence = (recorded, replayed);
        }
    }

    /// <summary>Where play first went another way, in words; null when every mark matched.</summary>
    public string? DivergenceText => Divergence is var (recorded, replayed)
        ? $"play diverged at frame {recorded.Frame} ({KindName(recorded.Kind)}): {recorded.Differences(replayed)}"
        : null;

    /// <summary>Where the mission first went another way (not only the hero's steps), in words; null when its course matched.</summary>
    public string? CourseDivergenceText => CourseDivergence is var (recorded, replayed)
        ? $"the mission went another way at frame {recorded.Frame} ({KindName(recorded.Kind)}): {recorded.CourseDifferences(replayed)}"
        : null;

    static string KindName(MarkKind kind) => kind switch { MarkKind.SceneLoaded => "scene load", MarkKind.End => "end", _ => "periodic mark" };
}
