using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Records a play session: every frame's input as the devices left it and the frame time, with state marks
/// every <see cref="MarkEvery"/> frames and after each scene load. Made before the first scene loads, so
/// the seed and the stored settings it keeps are those play starts from.
/// </summary>
public sealed class InputRecorder : IFrameInputHook
{
    public const int MarkEvery = 30;

    readonly IStateMarkSource _marks;
    readonly RecordingHeader _header;
    readonly MemoryStream _frames = new(64 * 1024);
    readonly BinaryWriter _writer;
    readonly List<StateMark> _taken = new();
    Vector2 _screen;
    int _frame, _loads;

    public InputRecorder(World world, string scene, int width, int height, IStateMarkSource marks)
    {
        _marks = marks;
        _header = new RecordingHeader(RecordingFormat.FormatVersion, InputFrame.InputVersion, world.Random.Seed, scene, width, height, world.Settings.ToJson());
        _writer = new BinaryWriter(_frames, Encoding.UTF8, leaveOpen: true);
        world.Scenes.FinishLoadsInFrame = true;
        _loads = world.Scenes.LoadCount;
    }

    public int FrameCount => _frame;
    public bool Finished => false;

    public float BeforeFrame(World world, float frameTime)
    {
        var screen = world.Input.ScreenSize;
        RecordingFormat.WriteFrame(_writer, world.Input.Next, frameTime, screen, _frame == 0 || screen != _screen);
        _screen = screen;
        return frameTime;
    }

    public void AfterFrame(World world)
    {
        _frame++;
        int loads = world.Scenes.LoadCount;
        if (loads != _loads) _taken.Add(_marks.Take(world, _frame, MarkKind.SceneLoaded));
        else if (_frame % MarkEvery == 0) _taken.Add(_marks.Take(world, _frame, MarkKind.Periodic));
        _loads = loads;
    }

    /// <summary>The recording so far, closed with an end mark of the state after the last frame.</summary>
    public InputRecording Finish(World world)
    {
        var marks = new List<StateMark>(_taken);
        if (_frame > 0 && (marks.Count == 0 || marks[^1].Frame != _frame)) marks.Add(_marks.Take(world, _frame, MarkKind.End));
        _writer.Flush();
        return new InputRecording { Header = _header, Frames = _frames.ToArray(), FrameCount = _frame, Marks = marks };
    }
}
