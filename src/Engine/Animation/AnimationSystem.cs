namespace Engine;

/// <summary>A component that poses its model once per frame (clip player, state machine).</summary>
internal interface IAnimatedComponent
{
    bool IsActiveAndEnabled { get; }
    void Advance(float deltaTime);
}

/// <summary>
/// Advances every animation component of a world after the frame steps (so poses reflect this frame's
/// requests) and before the late frame steps (so cameras see the final pose). Added to the world by the
/// first animation component.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    readonly List<IAnimatedComponent> _members = new();
    readonly HashSet<IAnimatedComponent> _set = new(ReferenceEqualityComparer.Instance);
    bool _dirty;

    public static AnimationSystem Of(World world)
    {
        var s = world.GetSystem<AnimationSystem>();
        if (s != null) return s;
        s = new AnimationSystem();
        world.AddSystem(s);
        return s;
    }

    public int Count => _set.Count;

    internal void Add(IAnimatedComponent c)
    {
        if (_set.Add(c)) _members.Add(c);
    }

    internal void Remove(IAnimatedComponent c)
    {
        if (_set.Remove(c)) _dirty = true;
    }

    public void AfterFrame(World world)
    {
        float dt = world.Time.Delta;
        int count = _members.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _members[i];
            if (!_set.Contains(c) || !c.IsActiveAndEnabled) continue;
            try { c.Advance(dt); }
            catch (Exception e) { world.ReportException(e, c.ToString() ?? "animation"); }
        }
        if (_dirty) Compact();
    }

    /// <summary>Drops the members removed since the last frame, in place (no predicate to allocate).</summary>
    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            if (_set.Contains(m)) _members[kept++] = m;
        }
        _members.RemoveRange(kept, _members.Count - kept);
        _dirty = false;
    }
}
