/*
 * Queues calls to component methods by name and runs them once game time reaches their due moment.
 * Schedule appends, while Cancel and the drop methods only clear Live. RunDue invokes what is due
 * through MethodCache. Entries leave the list only in Compact, which must not run inside a RunDue
 * pass because that loop goes by index.
 */
namespace Engine;

/// <summary>Delayed calls of a component's method by name, counted in game time.</summary>
public sealed class DelayedCallRunner
{
    struct Call { public Component Target; public string Method; public float Due; public float Repeat; public bool Live; }

    readonly World _world;
    readonly List<Call> _calls = new();
    bool _dirty;

    internal DelayedCallRunner(World world) => _world = world;

    /// <summary>
    /// Includes cancelled and finished calls until Compact has run.
    /// </summary>
    public int Count => _calls.Count;

    internal void Schedule(Component target, string method, float delay, float repeat)
    {
        if (MethodCache.Find(target.GetType(), method).NoArgs == null)
            _world.Log.Warning($"Trying to call {target.GetType().Name}.{method}: no such method");
        _calls.Add(new Call { Target = target, Method = method, Due = _world.Time.Time + MathF.Max(0f, delay), Repeat = repeat, Live = true });
    }

    internal void Cancel(Component target, string? method)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            // Call is a struct, so the changed copy has to be stored back; a null method matches
            // every call of the target.
            if (c.Live && c.Target == target && (method == null || c.Method == method)) { c.Live = false; _calls[i] = c; _dirty = true; }
        }
    }

    internal void DropAllOn(SceneObject obj)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Live && c.Target.SceneObject == obj) { c.Live = false; _calls[i] = c; _dirty = true; }
        }
    }

    internal void DropAllOfRemoved()
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Live && c.Target.removed) { c.Live = false; _calls[i] = c; _dirty = true; }
        }
    }

    internal bool IsPending(Component target, string method)
    {
        foreach (var c in _calls) if (c.Live && c.Target == target && c.Method == method) return true;
        return false;
    }

    /// <summary>Runs the calls that are due. Calls scheduled while running wait for the next pass.</summary>
    internal void RunDue()
    {
        float now = _world.Time.Time;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (!c.Live || c.Due > now) continue;
            // Stepping from the old due time keeps the rhythm, and missed repeats are skipped:
            // with Due 1 and Repeat 0.5, now 1.2 gives 1.5, but now 3 gives 3.5 after a single
            // run.
            if (c.Repeat > 0) { c.Due += c.Repeat; if (c.Due <= now) c.Due = now + c.Repeat; }
            else { c.Live = false; _dirty = true; }
            // Stored before the invoke, so a Cancel made by the called method is not overwritten
            // by this copy.
            _calls[i] = c;
            // A call on a disabled component still runs; one on a removed component is dropped.
            if (c.Target.removed || !c.Target.SceneObject.IsAlive) continue;
            try { MethodCache.Invoke(c.Target, c.Method, null, false); }
            catch (Exception e) { _world.ReportException(e, $"delayed call {c.Method} on {c.Target}"); }
        }
    }

    internal void Compact()
    {
        if (!_dirty) return;
        _calls.RemoveAll(static c => !c.Live);
        _dirty = false;
    }
}
