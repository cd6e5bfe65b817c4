using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Base of all behaviour. Public fields are set from scene data. The engine calls the virtual
/// callbacks that a type overrides; see the frame order in <see cref="World.Step"/>.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool created, started, removed, startQueued;
    internal ComponentCallbacks callbacks = null!;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World ?? throw new InvalidOperationException($"'{SceneObject.Name}' is a template");
    public GameTime Time => World.Time;
    public Input Input => World.Input;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);
    public bool IsAlive => !removed && SceneObject.IsAlive;

    /// <summary>A pooled copy's component starts over: it is created, enabled and started again as a fresh one.</summary>
    internal void ResetForReuse(bool enabled)
    {
        created = started = removed = startQueued = false;
        _enabled = enabled;
    }

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        callbacks = ComponentCallbacks.For(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!created || removed || !SceneObject.ActiveInHierarchy) return;
            if (value) { World.QueueStart(this); OnEnabled(); }
            else OnDisabled();
        }
    }

    /// <summary>Enabled, created and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && created && !removed && SceneObject.ActiveInHierarchy;

    // ---- callbacks ----
    /// <summary>Once, when the component first exists on an active object.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Once, before the first frame step, when active and enabled.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    /// <summary>Every fixed physics step (0.02 s of game time).</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>After all frame steps; cameras follow here.</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>The immediate-mode GUI pass.</summary>
    protected internal virtual void OnGui() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>When the component or its object is removed.</summary>
    protected internal virtual void OnRemoved() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- companions ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- timed sequences ----
    /// <summary>Starts a timed sequence; it runs to its first wait before this returns.</summary>
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);
    /// <summary>Starts a run of a staged routine of <paramref name="steps"/>; it runs its first stage before this returns.</summary>
    public void StartSequence(IStagedSequence steps, int routine) => World.Sequences.Start(this, steps, routine);
    public void StopSequence(Sequence? sequence) { if (sequence != null) World.Sequences.Stop(sequence); }
    public void StopAllSequences() => World.Sequences.StopAll(this);

    // ---- delayed calls by name ----
    /// <summary>Calls this component's method of that name (no arguments) after a delay of game time.</summary>
    public void CallLater(string method, float delaySeconds) => World.DelayedCalls.Schedule(this, method, delaySeconds, -1f);
    public void CallRepeating(string method, float delaySeconds, float repeatSeconds) => World.DelayedCalls.Schedule(this, method, delaySeconds, repeatSeconds);
    public void CancelCall(string method) => World.DelayedCalls.Cancel(this, method);
    public void CancelAllCalls() => World.DelayedCalls.Cancel(this, null);
    public bool IsCallPending(string method) => World.DelayedCalls.IsPending(this, method);

    // ---- objects ----
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Spawn(template, position, rotation, parent);
    public void Remove(SceneObject obj, float delaySeconds = 0f) => World.Remove(obj, delaySeconds);
    public void Remove(Component component) => World.Remove(component);

    public void SendMessage(string method, object? argument = null, MessageOptions options = MessageOptions.RequireReceiver)
        => SceneObject.SendMessage(method, argument, options);

    public void SendMessage<T>(string method, T argument, MessageOptions options = MessageOptions.RequireReceiver)
        => SceneObject.SendMessage(method, argument, options);

    public override string ToString() => $"{SceneObject?.Name}#{GetType().Name}";

    /// <summary>True when the component exists and is not removed (a null-safe liveness test).</summary>
    public static bool Alive(Component? c) => c != null && c.IsAlive;
}
