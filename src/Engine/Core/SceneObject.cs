using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and components. An object made
/// without a world is a free-standing template (its components are never created or started); objects
/// of a world take part in the frame loop while they are active in the hierarchy.
/// </summary>
public sealed class SceneObject
{
    string _name;
    string _tag = "Untagged";
    bool _activeSelf = true;
    internal readonly List<Component> components = new();
    internal bool removed, removalQueued;
    /// <summary>Set on a pooled copy's root: the pool it goes back to when removed.</summary>
    internal SpawnPool.Entry? poolEntry;
    /// <summary>Counts the times a pooled copy was handed out, so that removals asked for by an earlier use are dropped.</summary>
    internal int uses;
    /// <summary>True while a pooled copy's root goes back to its pool: its physics bodies are kept, not destroyed.</summary>
    internal bool returningToPool;

    /// <summary>True while this object's tree goes back to a pool.</summary>
    internal bool IsReturningToPool
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent) if (t.SceneObject.returningToPool) return true;
            return false;
        }
    }

    public World? World { get; internal set; }
    public Transform Transform { get; }
    public int Layer { get; set; }
    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; private set; }
    /// <summary>
    /// On a template: copies spawned from it go back to a pool of the world when removed and are handed
    /// out again, reset to this template's state, instead of being made anew (carriers, popups, effects).
    /// </summary>
    public bool Poolable { get; set; }
    /// <summary>
    /// On a poolable template: copies made ahead and kept free in the pool, refilled after each scene load
    /// (<see cref="World.KeepPoolWarm"/>); the most a busy moment has in play at once.
    /// </summary>
    public int PoolWarm { get; set; }
    /// <summary>The name of the scene or template file this object came from, for error messages.</summary>
    public string? Source { get; set; }

    public SceneObject(string name, World? world = null, Transform? parent = null)
    {
        _name = name;
        Transform = new Transform(this);
        World = world;
        if (parent != null)
        {
            World ??= parent.SceneObject.World;
            Transform.SetParent(parent, false);
        }
        else World?.AddRoot(this);
        World?.Register(this);
    }

    /// <summary>Makes an object in the current world.</summary>
    public static SceneObject Create(string name, Transform? parent = null) => new(name, World.Current, parent);

    public string Name { get => _name; set { if (_name == value) return; World?.Rename(this, _name, value); _name = value; } }

    public string Tag
    {
        get => _tag;
        set { if (_tag == value) return; World?.Retag(this, _tag, value); _tag = value; }
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>False once the object has been removed from its world.</summary>
    public bool IsAlive => !removed;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (removed) return false;
            for (var t = Transform; t != null; t = t.Parent) if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool IsTemplate => World == null;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(wasActive);
    }

    /// <summary>Keeps this root object when scenes change.</summary>
    public void KeepOnSceneLoad()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        SurvivesSceneLoad = true;
    }

    /// <summary>A returned pooled copy takes its template's object state again and rejoins its world's indexes.</summary>
    internal void ResetForReuse(SceneObject template)
    {
        removed = false;
        removalQueued = false;
        uses++;
        _name = template._name;
        _tag = template._tag;
        _activeSelf = template._activeSelf;
        Layer = template.Layer;
        Source = template.Source;
        Transform.LocalPosition = template.Transform.LocalPosition;
        Transform.LocalRotation = template.Transform.LocalRotation;
        Transform.LocalScale = template.Transform.LocalScale;
        World?.Register(this);
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        if (World == null || removed) return;
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        World.PropagateActivation(this, now);
    }

    // ---- components ----

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a constructed component; it is created at once if the object is active.</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        components.Add(component);
        if (World != null && ActiveInHierarchy) World.CreateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].removed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++) if (type.IsInstanceOfType(components[i]) && !components[i].removed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].removed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l; }

    /// <summary>This object's component, else the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in Transform.children)
        {
            var found = c.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var c in Transform.children) c.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    { var l = new List<T>(); GetComponentsInChildren(l, includeInactive); return l; }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- named messages ----

    /// <summary>Calls the method of that name on every component of this object.</summary>
    public void SendMessage(string method, object? argument = null, MessageOptions options = MessageOptions.RequireReceiver)
        => Messages.Send(this, method, argument, options, false);

    public void SendMessage(string method, MessageOptions options) => Messages.Send<object?>(this, method, null, options, false);

    /// <summary>As <see cref="SendMessage(string, object?, MessageOptions)"/>; a value of the receiver's parameter type is handed over unboxed.</summary>
    public void SendMessage<T>(string method, T argument, MessageOptions options = MessageOptions.RequireReceiver)
        => Messages.Send(this, method, argument, options, false);

    /// <summary>Calls the method on every component of this object and of its active descendants.</summary>
    public void BroadcastMessage(string method, object? argument = null, MessageOptions options = MessageOptions.RequireReceiver)
        => Messages.Send(this, method, argument, options, true);

    public override string ToString() => Name;

    /// <summary>Slash path from the root: "HUD/Top/Time".</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Push(t.SceneObject.Name);
            return string.Join('/', parts);
        }
    }

    /// <summary>True when the object exists and has not been removed (a null-safe liveness test).</summary>
    public static bool Alive(SceneObject? obj) => obj != null && !obj.removed;
}

public enum MessageOptions { RequireReceiver, DontRequireReceiver }
