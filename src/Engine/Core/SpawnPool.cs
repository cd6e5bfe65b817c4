namespace Engine;

/// <summary>
/// A world's returned copies of poolable templates, kept out of play and handed out again by
/// <see cref="World.Spawn(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.
/// A copy returned this frame becomes free only once the frame's lists are swept, so it is never
/// listed twice in a frame loop.
/// </summary>
internal sealed class SpawnPool
{
    /// <summary>One pooled copy's link to its template and the nested data the cloner made for it.</summary>
    internal sealed class Entry(SceneObject template)
    {
        public readonly SceneObject Template = template;
        public readonly HashSet<object> Owned = new(ReferenceEqualityComparer.Instance);
    }

    readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    readonly List<SceneObject> _returned = new();

    public SceneObject? Take(SceneObject template)
        => _free.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    public void Return(SceneObject copy) => _returned.Add(copy);

    /// <summary>A copy made ahead of play, free at once.</summary>
    public void AddFree(SceneObject copy) => FreeStack(copy.poolEntry!.Template).Push(copy);

    Stack<SceneObject> FreeStack(SceneObject template)
    {
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<SceneObject>();
        return stack;
    }

    /// <summary>Copies returned since the last sweep become free.</summary>
    public void ReleaseReturned()
    {
        for (int i = 0; i < _returned.Count; i++)
        {
            var copy = _returned[i];
            FreeStack(copy.poolEntry!.Template).Push(copy);
        }
        _returned.Clear();
    }

    /// <summary>Free copies of the template (returned ones count once the frame has ended).</summary>
    public int FreeCount(SceneObject template) => _free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Every copy held, free or just returned, for releasing their physics on a scene change.</summary>
    public void TakeAll(List<SceneObject> into)
    {
        ReleaseReturned();
        foreach (var stack in _free.Values)
            while (stack.Count > 0) into.Add(stack.Pop());
        _free.Clear();
    }
}
