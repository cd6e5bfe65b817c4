using System.Collections;

namespace Engine;

/// <summary>What a timed sequence may yield: these, null (one frame), or another <see cref="Sequence"/>.</summary>
public static class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly object? Frame = null;
    /// <summary>Resume at the end of this frame, after the GUI pass and before removals.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();
    /// <summary>Waits seconds of game time. A wait is read once, when yielded, so one instance per length serves every sequence.</summary>
    public static WaitSeconds Seconds(float seconds) =>
        waits.TryGetValue(seconds, out var w) ? w : waits.Count < MaxShared ? waits.GetOrAdd(seconds, static s => new WaitSeconds(s)) : new(seconds);
    /// <summary>Waits real (unscaled) seconds: for overlays that must finish while the world stands still.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) =>
        realWaits.TryGetValue(seconds, out var w) ? w : realWaits.Count < MaxShared ? realWaits.GetOrAdd(seconds, static s => new WaitRealSeconds(s)) : new(seconds);

    // Immutable waits by length, so that a sequence's every wait does not allocate; lengths computed at
    // run time could be endless, so the table stops growing at a bound. A known length is looked up
    // first: counting the table takes all its locks.
    const int MaxShared = 512;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> waits = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitRealSeconds> realWaits = new();
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}

public sealed class WaitSeconds : WaitInstruction { public readonly float Seconds; public WaitSeconds(float s) => Seconds = s; }
public sealed class WaitRealSeconds : WaitInstruction { public readonly float Seconds; public WaitRealSeconds(float s) => Seconds = s; }
public sealed class WaitEndOfFrame : WaitInstruction { }
public sealed class WaitUntil : WaitInstruction { public readonly Func<bool> Condition; public WaitUntil(Func<bool> c) => Condition = c; }

/// <summary>Base of the wait objects a sequence yields.</summary>
public abstract class WaitInstruction { }

/// <summary>
/// The stages of timed sequences started often (an enemy's every attack), written as one method of a
/// reusable object: the runner keeps each run's stage, so a run makes no iterator, and its entry is
/// reused once the run ends. A run keeps its place among the sequences and their timing.
/// </summary>
public interface IStagedSequence
{
    /// <summary>Runs stage <paramref name="stage"/> (0 first) of routine <paramref name="routine"/>; false when the run is over, else the game-time seconds to wait before the next stage.</summary>
    bool RunStage(int routine, int stage, out float waitSeconds);
}

/// <summary>A staged run seen as a routine by the runner; owned by one pooled <see cref="Sequence"/>.</summary>
sealed class StagedRun : IEnumerator
{
    public IStagedSequence? Steps;
    public int Routine;
    public int Stage;
    public float WaitSeconds;

    public bool MoveNext() => Steps!.RunStage(Routine, Stage++, out WaitSeconds);
    public object? Current => null;
    public void Reset() => Stage = 0;
}

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Sequence
{
    internal IEnumerator? routine;
    internal StagedRun? staged; // set on the runner's own reused entries, which no caller ever holds
    internal Component? owner;
    internal int kind; // 0 frame, 1 seconds, 2 real seconds, 3 end of frame, 4 until, 5 other sequence
    internal float until;
    internal int notBeforeFrame;
    internal Func<bool>? condition;
    internal Sequence? waitingFor;

    public bool IsRunning => routine != null;
    public Component? Owner => owner;
}

/// <summary>Runs the timed sequences of a world.</summary>
public sealed class SequenceRunner
{
    readonly World _world;
    readonly List<Sequence> _running = new();
    readonly Stack<Sequence> _freeStaged = new();
    bool _dirty;

    internal SequenceRunner(World world) => _world = world;

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence { routine = routine, owner = owner };
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Error($"Sequence could not be started: '{owner.SceneObject.Name}' is inactive");
            s.routine = null;
            return s;
        }
        _running.Add(s);
        Advance(s);
        return s;
    }

    /// <summary>Starts a run of a staged routine: like <see cref="Start"/>, with no handle and nothing allocated once warm.</summary>
    public void Start(Component owner, IStagedSequence steps, int routine)
    {
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Error($"Sequence could not be started: '{owner.SceneObject.Name}' is inactive");
            return;
        }
        var s = _freeStaged.Count > 0 ? _freeStaged.Pop() : new Sequence { staged = new StagedRun() };
        var run = s.staged!;
        run.Steps = steps;
        run.Routine = routine;
        run.Stage = 0;
        s.routine = run;
        s.owner = owner;
        _running.Add(s);
        Advance(s);
    }

    public void Stop(Sequence s)
    {
        if (s.routine == null) return;
        s.routine = null;
        _dirty = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _running) if (s.owner == owner) s.routine = null;
        _dirty = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var s in _running) if (s.owner != null && s.owner.SceneObject == obj) s.routine = null;
        _dirty = true;
    }

    internal void StopAllOfRemoved()
    {
        foreach (var s in _running) if (s.owner != null && s.owner.removed) s.routine = null;
        _dirty = true;
    }

    /// <summary>Resumes every sequence whose wait has run out (end-of-frame waits excluded).</summary>
    internal void Resume() => ResumeWhere(endOfFrame: false);

    internal void ResumeEndOfFrame() => ResumeWhere(endOfFrame: true);

    void ResumeWhere(bool endOfFrame)
    {
        var t = _world.Time;
        int count = _running.Count; // sequences started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.routine == null) continue;
            if ((s.kind == 3) != endOfFrame) continue;
            bool ready = s.kind switch
            {
                0 => t.FrameCount >= s.notBeforeFrame,
                1 => t.Time >= s.until,
                2 => t.UnscaledTime >= s.until,
                3 => true,
                4 => SafeCondition(s),
                5 => s.waitingFor == null || s.waitingFor.routine == null,
                _ => true,
            };
            if (ready) Advance(s);
        }
    }

    bool SafeCondition(Sequence s)
    {
        try { return s.condition!(); }
        catch (Exception e) { Fault(s, e); return false; }
    }

    void Advance(Sequence s)
    {
        try
        {
            if (s.routine == null) return;
            if (!s.routine.MoveNext()) { s.routine = null; _dirty = true; return; }
            var t = _world.Time;
            if (s.routine is StagedRun run) { s.kind = 1; s.until = t.Time + run.WaitSeconds; return; }
            var y = s.routine.Current;
            switch (y)
            {
                case null: s.kind = 0; s.notBeforeFrame = t.FrameCount + 1; break;
                case WaitSeconds w: s.kind = 1; s.until = t.Time + w.Seconds; break;
                case WaitRealSeconds w: s.kind = 2; s.until = t.UnscaledTime + w.Seconds; break;
                case WaitEndOfFrame: s.kind = 3; break;
                case WaitUntil w: s.kind = 4; s.condition = w.Condition; break;
                case Sequence other: s.kind = 5; s.waitingFor = other; break;
                case IEnumerator nested: s.kind = 5; s.waitingFor = Start(s.owner!, nested); break;
                default: s.kind = 0; s.notBeforeFrame = t.FrameCount + 1; break;
            }
        }
        catch (Exception e) { Fault(s, e); }
    }

    void Fault(Sequence s, Exception e)
    {
        s.routine = null;
        _dirty = true;
        _world.ReportException(e, $"sequence on {s.owner}");
    }

    internal void Compact()
    {
        if (!_dirty) return;
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.routine != null) { _running[kept++] = s; continue; }
            if (s.staged != null)
            {
                s.staged.Steps = null;
                s.owner = null;
                _freeStaged.Push(s);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
        _dirty = false;
    }
}
