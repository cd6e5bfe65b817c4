using System.Numerics;

namespace Engine;

/// <summary>
/// One running game: its scene objects, the frame loop, time, input, physics, stored settings, the log
/// and the scene manager. The host (desktop or headless) makes one and calls <see cref="Step"/> per frame.
/// </summary>
public sealed partial class World : IDisposable
{
    /// <summary>
    /// The world the host is running on this thread or async flow; game code that has no component at hand
    /// reaches it here. Two hosts on two threads (parallel tests) each see their own.
    /// </summary>
    public static World Current { get => _current.Value!; set => _current.Value = value; }
    static readonly AsyncLocal<World?> _current = new();

    public GameTime Time { get; } = new();
    public Input Input { get; } = new();
    public Log Log { get; }
    public GameRandom Random { get; } = new(12345);
    public StoredSettings Settings { get; }
    public SequenceRunner Sequences { get; }
    public DelayedCallRunner DelayedCalls { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    /// <summary>Where settings, the log and screenshots live.</summary>
    public string DataDir { get; }
    /// <summary>Why the data folder takes no files (read-only, a file, a full disk), or null when it does.</summary>
    public string? DataDirProblem { get; }
    /// <summary>True in the headless host: nothing is drawn, sounds are only recorded.</summary>
    public bool Headless { get; set; } = true;

    /// <summary>Unhandled exceptions from callbacks: logged, counted, and the frame goes on.</summary>
    public int ExceptionCount { get; private set; }
    public Exception? FirstException { get; private set; }
    /// <summary>Asked to quit (the game's exit button); the host closes after this frame.</summary>
    // Volatile: a signal handler's thread may ask for the quit.
    volatile bool _quitRequested;
    public bool QuitRequested => _quitRequested;
    public void Quit() => _quitRequested = true;

    readonly List<SceneObject> _roots = new();
    readonly HashSet<SceneObject> _rootSet = new();
    readonly Dictionary<string, List<SceneObject>> _byTag = new();
    readonly Dictionary<string, List<SceneObject>> _byName = new();
    readonly Dictionary<Type, List<Component>> _byType = new();
    readonly List<List<Component>> _typeListsToSweep = new();
    readonly Dictionary<Type, Type[]> _assignable = new();

    readonly List<Component> _frameList = new(), _physicsList = new(), _lateList = new(), _guiList = new();
    readonly List<Component> _startQueue = new();
    readonly List<SceneObject> _removeQueue = new();
    readonly List<Component> _componentRemoveQueue = new();
    readonly List<(SceneObject Obj, float Due, int Use)> _delayedRemovals = new();
    readonly SpawnPool _pool = new();
    /// <summary>Poolable templates with copies made ahead (<see cref="SceneObject.PoolWarm"/>), refilled after every scene load.</summary>
    readonly List<SceneObject> _warmTemplates = new();
    readonly WarmRoom _warmRoom = new();

    /// <summary>What every kept-warm copy in play at once takes in the indexes.</summary>
    sealed class WarmRoom
    {
        public readonly Dictionary<Type, int> types = new();
        public int roots, frame, physics, late, gui;
    }
    readonly List<SceneObject> _poolScratch = new();
    readonly List<Component> _createBatch = new();
    readonly ObjectCloner.Scratch _cloneScratch = new();
    int _batchDepth;
    bool _listsDirty;
    /// <summary>A scene is being unloaded: the indexes are swept once at its end, not object by object.</summary>
    bool _unloading;
    float _physicsAccumulator;

    public World(string dataDir, ISceneSource? scenes = null, Log? log = null)
    {
        DataDir = dataDir;
        Log = log ?? new Log();
        DataDirProblem = DataFolder.Problem(dataDir);
        // The game goes on: settings that can be read are, and changes live until it closes.
        if (DataDirProblem != null)
            Log.Error($"The data folder '{dataDir}' cannot be written ({DataDirProblem}): this session's progress, log and screenshots are not kept");
        Settings = new StoredSettings(System.IO.Path.Combine(dataDir, "settings.json"), Log);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCallRunner(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this, scenes);
    }

    public void Dispose()
    {
        Physics.Dispose();
        if (Current == this) Current = null!;
    }

    // ---------------- the frame ----------------

    /// <summary>
    /// One frame: starts, early systems (UI pointer), physics steps, frame steps, sequences, delayed calls,
    /// later systems (animation), late frame steps, the GUI pass, end-of-frame sequences, zero-delay calls
    /// made late, removals, then a requested scene change.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        var t = Time;
        t.FrameCount++;
        t.UnscaledDelta = unscaledDelta;
        t.UnscaledTime += unscaledDelta;
        float delta = unscaledDelta * t.TimeScale;
        t.Delta = delta;
        t.Time += delta;

        RunStarts();
        RunSystems(early: true);
        RunPhysics(delta);
        t.Delta = delta;

        Run(_frameList, 0);
        Sequences.Resume();
        DelayedCalls.RunDue();
        RunSystems(early: false);
        Run(_lateList, 1);
        Gui.BeginPass();
        Run(_guiList, 2);
        Gui.EndPass();
        Sequences.ResumeEndOfFrame();
        DelayedCalls.RunDue();

        RunRemovals();
        Scenes.EndOfFrame();
        Compact();
    }

    /// <summary>The immediate-mode GUI of this world (drawn by the desktop host).</summary>
    public ImmediateGui Gui { get; } = new();

    void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.startQueued = false;
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            try { c.OnStart(); }
            catch (Exception e) { ReportException(e, $"{c}.OnStart"); }
        }
        _startQueue.Clear();
    }

    void RunPhysics(float delta)
    {
        var t = Time;
        _physicsAccumulator += delta;
        int steps = 0;
        while (_physicsAccumulator >= t.FixedStep - 1e-7f && steps < t.MaxPhysicsStepsPerFrame)
        {
            t.Delta = t.FixedStep;
            t.InPhysicsStep = true;
            Run(_physicsList, 3);
            try { Physics.Step(t.FixedStep); }
            catch (Exception e) { ReportException(e, "physics step"); }
            t.InPhysicsStep = false;
            t.FixedTime += t.FixedStep;
            _physicsAccumulator -= t.FixedStep;
            steps++;
        }
        if (_physicsAccumulator > t.FixedStep) _physicsAccumulator = t.FixedStep; // drop what the cap left
    }

    void Run(List<Component> list, int which)
    {
        int count = list.Count; // components created this pass wait for their start
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (which)
                {
                    case 0: c.OnFrame(); break;
                    case 1: c.OnLateFrame(); break;
                    case 2: Gui.Depth = GuiDepth.Windows; c.OnGui(); break;
                    default: c.OnPhysicsStep(); break;
                }
            }
            catch (Exception e) { ReportException(e, $"{c}"); }
        }
    }

    public void ReportException(Exception e, string where)
    {
        ExceptionCount++;
        FirstException ??= e;
        Log.Error($"Exception in {where}: {e}");
    }

    // ---------------- creation, activation ----------------

    /// <summary>Holds back creation calls until the whole tree being built exists (scene load, spawn).</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        for (int i = 0; i < _createBatch.Count; i++)
        {
            var c = _createBatch[i];
            if (!c.created && !c.removed && c.SceneObject.ActiveInHierarchy) CreateComponent(c);
        }
        _createBatch.Clear();
    }

    internal void CreateComponent(Component c)
    {
        if (c.created) return;
        if (_batchDepth > 0) { _createBatch.Add(c); return; }
        c.created = true;
        IndexComponent(c);
        try { c.OnCreate(); }
        catch (Exception e) { ReportException(e, $"{c}.OnCreate"); }
        if (c.Enabled && !c.removed && c.SceneObject.ActiveInHierarchy)
        {
            try { c.OnEnabled(); }
            catch (Exception e) { ReportException(e, $"{c}.OnEnabled"); }
            QueueStart(c);
        }
    }

    internal void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        _startQueue.Add(c);
    }

    internal void PropagateActivation(SceneObject obj, bool active)
    {
        if (!active)
        {
            Sequences.StopAllOn(obj);
        }
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.removed) continue;
            if (active)
            {
                if (!c.created) CreateComponent(c);
                else if (c.Enabled)
                {
                    try { c.OnEnabled(); } catch (Exception e) { ReportException(e, $"{c}.OnEnabled"); }
                    QueueStart(c);
                }
            }
            else if (c.created && c.Enabled)
            {
                try { c.OnDisabled(); } catch (Exception e) { ReportException(e, $"{c}.OnDisabled"); }
            }
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.removed) PropagateActivation(child, active);
        }
    }

    void IndexComponent(Component c)
    {
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var list))
        {
            _byType[type] = list = new List<Component>(_warmRoom.types.GetValueOrDefault(type));
            _assignable.Clear();
        }
        list.Add(c);
        var cb = c.callbacks;
        if (cb.Frame) _frameList.Add(c);
        if (cb.PhysicsStep) _physicsList.Add(c);
        if (cb.LateFrame) _lateList.Add(c);
        if (cb.Gui) _guiList.Add(c);
    }

    // ---------------- registry ----------------

    internal void Register(SceneObject obj)
    {
        AddTo(_byTag, obj.Tag, obj);
        AddTo(_byName, obj.Name, obj);
    }

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (obj.removed) return;
        RemoveFrom(_byTag, oldTag, obj);
        AddTo(_byTag, newTag, obj);
    }

    internal void Rename(SceneObject obj, string oldName, string newName)
    {
        if (obj.removed) return;
        RemoveFrom(_byName, oldName, obj);
        AddTo(_byName, newName, obj);
    }

    static void AddTo(Dictionary<string, List<SceneObject>> index, string key, SceneObject obj)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>();
        list.Add(obj);
    }

    static void RemoveFrom(Dictionary<string, List<SceneObject>> index, string key, SceneObject obj)
    {
        // From the end: what changes most is what was made last (a scene being built).
        if (!index.TryGetValue(key, out var list)) return;
        int at = list.LastIndexOf(obj);
        if (at >= 0) list.RemoveAt(at);
    }

    internal void AddRoot(SceneObject obj) { if (_rootSet.Add(obj)) _roots.Add(obj); }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!_rootSet.Remove(obj)) return;
        _roots.RemoveAt(_roots.LastIndexOf(obj));
    }
    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);
    public IReadOnlyList<SceneObject> Roots => _roots;

    // ---------------- queries ----------------

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) results.Add(list[i]);
    }

    public List<SceneObject> FindAllWithTag(string tag) { var l = new List<SceneObject>(); FindAllWithTag(tag, l); return l; }

    /// <summary>An active object by name, or by a slash path from a root ("HUD/Top/Time").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != rootName || r.removed) continue;
                var t = slash < 0 ? r.Transform : r.Transform.Find(path[(slash + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        if (!_byName.TryGetValue(nameOrPath, out var list)) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    /// <summary>Any object by slash path from a root, active or not.</summary>
    public SceneObject? FindByPath(string path, bool includeInactive = true)
    {
        path = path.TrimStart('/');
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.removed) continue;
            var t = slash < 0 ? r.Transform : r.Transform.Find(path[(slash + 1)..]);
            if (t != null && (includeInactive || t.SceneObject.ActiveInHierarchy)) return t.SceneObject;
        }
        return null;
    }

    /// <summary>The first created, active and enabled component of the type (or a subtype).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var type in AssignableTypes(typeof(T)))
            foreach (var c in _byType[type])
                if (c.IsActiveAndEnabled) return c as T;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var type in AssignableTypes(typeof(T)))
            foreach (var c in _byType[type])
                if (!c.removed && (includeInactive || c.IsActiveAndEnabled)) results.Add((c as T)!);
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    { var l = new List<T>(); FindObjectsOfType(l, includeInactive); return l; }

    Type[] AssignableTypes(Type query)
    {
        if (_assignable.TryGetValue(query, out var types)) return types;
        var l = new List<Type>();
        foreach (var t in _byType.Keys) if (query.IsAssignableFrom(t)) l.Add(t);
        return _assignable[query] = l.ToArray();
    }

    // ---------------- spawn and removal ----------------

    /// <summary>Spawns a copy of a template tree; references inside the template point into the copy.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBatch();
        SceneObject copy;
        try
        {
            copy = template.Poolable ? SpawnPooled(template, parent) : ObjectCloner.Clone(template, this, parent, _cloneScratch);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        finally { EndBatch(); }
        return copy;
    }

    /// <summary>A free pooled copy refilled from the template, or a new copy that will go back to the pool.</summary>
    SceneObject SpawnPooled(SceneObject template, Transform? parent)
    {
        var copy = _pool.Take(template);
        if (copy == null)
        {
            var entry = new SpawnPool.Entry(template);
            copy = ObjectCloner.Clone(template, this, parent, _cloneScratch, entry.Owned);
            copy.poolEntry = entry;
            return copy;
        }
        ObjectCloner.Refill(template, copy, _cloneScratch, copy.poolEntry!.Owned);
        copy.Transform.SetParentQuietly(parent);
        if (parent == null) AddRoot(copy);
        CreateAll(copy);
        return copy;
    }

    /// <summary>Creation calls for a reused tree, as adding its components to a fresh one makes them.</summary>
    void CreateAll(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) if (!comps[i].removed) CreateComponent(comps[i]);
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) CreateAll(children[i].SceneObject);
    }

    /// <summary>
    /// Keeps <see cref="SceneObject.PoolWarm"/> copies of a poolable template free from now on and after
    /// every scene load, so that a busy moment hands out ready copies instead of making new ones in play.
    /// </summary>
    public void KeepPoolWarm(SceneObject template)
    {
        if (!template.Poolable || template.PoolWarm <= 0 || _warmTemplates.Contains(template)) return;
        _warmTemplates.Add(template);
        AddWarmRoom(template, template.PoolWarm);
        ReserveWarmRoom();
        WarmPool(template);
    }

    /// <summary>Tops every kept-warm template's free copies up to its count (after a scene load dropped them).</summary>
    internal void WarmPools()
    {
        if (_warmTemplates.Count == 0) return;
        ReserveWarmRoom();
        for (int i = 0; i < _warmTemplates.Count; i++) WarmPool(_warmTemplates[i]);
    }

    void WarmPool(SceneObject template)
    {
        int missing = template.PoolWarm - _pool.FreeCount(template);
        if (missing <= 0) return;
        for (int i = 0; i < missing; i++) _pool.AddFree(MakeWaitingCopy(template));
    }

    /// <summary>
    /// A copy made straight into the pool: no creation call, in no index, as a returned copy waits. Its
    /// first use is then a reuse, with the creation calls a fresh copy gets.
    /// </summary>
    SceneObject MakeWaitingCopy(SceneObject template)
    {
        var entry = new SpawnPool.Entry(template);
        BeginBatch();
        int batched = _createBatch.Count;
        SceneObject copy;
        try { copy = ObjectCloner.Clone(template, this, null, _cloneScratch, entry.Owned); }
        finally
        {
            _createBatch.RemoveRange(batched, _createBatch.Count - batched);
            EndBatch();
        }
        copy.poolEntry = entry;
        RemoveRoot(copy);
        SetWaiting(copy);
        return copy;
    }

    void SetWaiting(SceneObject obj)
    {
        obj.removed = true;
        RemoveFrom(_byTag, obj.Tag, obj);
        RemoveFrom(_byName, obj.Name, obj);
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) comps[i].removed = true;
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) SetWaiting(children[i].SceneObject);
    }

    /// <summary>Counts what the template's kept-warm copies take in the indexes, all in play at once.</summary>
    void AddWarmRoom(SceneObject obj, int copies)
    {
        _warmRoom.roots += obj.Transform.Parent == null ? copies : 0;
        AddRoom(_byTag, obj.Tag, copies);
        AddRoom(_byName, obj.Name, copies);
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.removed) continue;
            var type = c.GetType();
            _warmRoom.types[type] = _warmRoom.types.GetValueOrDefault(type) + copies;
            var cb = c.callbacks;
            if (cb.Frame) _warmRoom.frame += copies;
            if (cb.PhysicsStep) _warmRoom.physics += copies;
            if (cb.LateFrame) _warmRoom.late += copies;
            if (cb.Gui) _warmRoom.gui += copies;
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) AddWarmRoom(children[i].SceneObject, copies);
    }

    static void AddRoom(Dictionary<string, List<SceneObject>> index, string key, int copies)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>();
        list.EnsureCapacity(list.Count + copies);
    }

    /// <summary>
    /// Room in the roots, the component type lists and the frame lists for every kept-warm copy in play at
    /// once beside what is there now, so handing them out grows no list.
    /// </summary>
    void ReserveWarmRoom()
    {
        _roots.EnsureCapacity(_roots.Count + _warmRoom.roots);
        _rootSet.EnsureCapacity(_rootSet.Count + _warmRoom.roots);
        // a type list not made yet gets its room when first made, so the type index keeps its order of first use
        foreach (var (type, room) in _warmRoom.types)
            if (_byType.TryGetValue(type, out var list)) list.EnsureCapacity(list.Count + room);
        _frameList.EnsureCapacity(_frameList.Count + _warmRoom.frame);
        _physicsList.EnsureCapacity(_physicsList.Count + _warmRoom.physics);
        _lateList.EnsureCapacity(_lateList.Count + _warmRoom.late);
        _guiList.EnsureCapacity(_guiList.Count + _warmRoom.gui);
    }

    /// <summary>Free pooled copies of a poolable template; a copy returned this frame counts from the next.</summary>
    public int PooledCount(SceneObject template) => _pool.FreeCount(template);

    public SceneObject Spawn(SceneObject template) => Spawn(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>Removes the object (and its children) at the end of this frame, or after a delay of game time.</summary>
    public void Remove(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.removed || obj.World != this) return;
        if (delaySeconds > 0f) { _delayedRemovals.Add((obj, Time.Time + delaySeconds, obj.uses)); return; }
        if (obj.removalQueued) return;
        obj.removalQueued = true;
        _removeQueue.Add(obj);
    }

    public void Remove(Component? component)
    {
        if (component == null || component.removed) return;
        _componentRemoveQueue.Add(component);
    }

    /// <summary>Removes at once, with no wait for the frame's end; for unloading a scene.</summary>
    public void RemoveImmediately(SceneObject obj)
    {
        if (obj.removed) return;
        bool wasActive = obj.ActiveInHierarchy;
        if (obj.poolEntry != null && !_unloading && ObjectCloner.SameShape(obj.poolEntry.Template, obj))
        {
            ReturnToPool(obj, wasActive);
            return;
        }
        TearDown(obj, wasActive);
        if (obj.Transform.Parent != null) obj.Transform.Parent.children.Remove(obj.Transform);
        else if (!_unloading) RemoveRoot(obj);
        _listsDirty = true;
    }

    /// <summary>
    /// The removal calls of a fresh copy's end (disable, removed), then the tree waits out of play with
    /// its components and physics bodies kept; a copy whose shape changed in play is removed for good instead.
    /// </summary>
    void ReturnToPool(SceneObject obj, bool wasActive)
    {
        obj.returningToPool = true;
        try { TearDown(obj, wasActive); }
        finally { obj.returningToPool = false; }
        if (obj.Transform.Parent != null) obj.Transform.SetParentQuietly(null);
        else RemoveRoot(obj);
        _listsDirty = true;
        _pool.Return(obj);
    }

    void RunRemovals()
    {
        float now = Time.Time;
        for (int i = _delayedRemovals.Count - 1; i >= 0; i--)
        {
            var (obj, due, use) = _delayedRemovals[i];
            if (due > now) continue;
            if (obj.uses == use) Remove(obj); // else it was asked by a pooled copy's earlier use
            _delayedRemovals.RemoveAt(i);
        }
        for (int i = 0; i < _componentRemoveQueue.Count; i++)
        {
            var c = _componentRemoveQueue[i];
            if (c.removed) continue;
            TearDown(c, c.SceneObject.ActiveInHierarchy);
            c.SceneObject.components.Remove(c);
        }
        _componentRemoveQueue.Clear();
        for (int i = 0; i < _removeQueue.Count; i++) RemoveImmediately(_removeQueue[i]); // grows if OnRemoved removes more
        _removeQueue.Clear();
    }

    void TearDown(SceneObject obj, bool wasActive)
    {
        bool active = wasActive && obj.ActiveSelf;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) TearDown(comps[i], active);
        obj.removed = true;
        if (!_unloading)
        {
            Sequences.StopAllOn(obj);
            DelayedCalls.DropAllOn(obj);
            RemoveFrom(_byTag, obj.Tag, obj);
            RemoveFrom(_byName, obj.Name, obj);
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) TearDown(children[i].SceneObject, active);
    }

    void TearDown(Component c, bool active)
    {
        if (c.removed) return;
        if (c.created)
        {
            if (active && c.Enabled)
            {
                try { c.OnDisabled(); } catch (Exception e) { ReportException(e, $"{c}.OnDisabled"); }
            }
            try { c.OnRemoved(); } catch (Exception e) { ReportException(e, $"{c}.OnRemoved"); }
        }
        c.removed = true;
        _listsDirty = true;
        if (_unloading) return;
        Sequences.StopAll(c);
        DelayedCalls.Cancel(c, null);
        // swept at the frame's end: taking each one out at once would search a long list (every mesh
        // renderer) per removal, and a burst of removals is a frame's worth of searching
        if (c.created && _byType.TryGetValue(c.GetType(), out var list) && !_typeListsToSweep.Contains(list)) _typeListsToSweep.Add(list);
    }

    /// <summary>Drops removed objects and components from the roots, the indexes, sequences and delayed calls.</summary>
    void SweepRemoved()
    {
        _roots.RemoveAll(static r => r.removed);
        _rootSet.RemoveWhere(static r => r.removed);
        foreach (var list in _byTag.Values) list.RemoveAll(static o => o.removed);
        foreach (var list in _byName.Values) list.RemoveAll(static o => o.removed);
        foreach (var list in _byType.Values) list.RemoveAll(static c => c.removed);
        Sequences.StopAllOfRemoved();
        DelayedCalls.DropAllOfRemoved();
    }

    void Compact()
    {
        Sequences.Compact();
        DelayedCalls.Compact();
        if (!_listsDirty) return;
        _frameList.RemoveAll(static c => c.removed);
        _physicsList.RemoveAll(static c => c.removed);
        _lateList.RemoveAll(static c => c.removed);
        _guiList.RemoveAll(static c => c.removed);
        for (int i = 0; i < _typeListsToSweep.Count; i++) _typeListsToSweep[i].RemoveAll(static c => c.removed);
        _typeListsToSweep.Clear();
        _listsDirty = false;
        _pool.ReleaseReturned();
    }

    /// <summary>Pooled copies go with the scene: their kept physics bodies leave the physics world.</summary>
    void DropPool()
    {
        _poolScratch.Clear();
        _pool.TakeAll(_poolScratch);
        for (int i = 0; i < _poolScratch.Count; i++) ReleasePhysics(_poolScratch[i]);
        _poolScratch.Clear();
    }

    void ReleasePhysics(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c) Physics.Release(c);
            else if (comps[i] is Rigidbody rb) Physics.Release(rb);
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) ReleasePhysics(children[i].SceneObject);
    }

    /// <summary>Objects that are not kept across scene loads are removed now.</summary>
    internal void UnloadSceneObjects()
    {
        // Object by object, the indexes would cost the square of the scene's size; they are swept once instead.
        _unloading = true;
        try
        {
            for (int i = _roots.Count - 1; i >= 0; i--)
            {
                var r = _roots[i];
                if (!r.SurvivesSceneLoad) RemoveImmediately(r);
            }
        }
        finally
        {
            _unloading = false;
            SweepRemoved();
        }
        _removeQueue.Clear();
        _delayedRemovals.Clear();
        Compact();
        DropPool();
    }
}
