namespace Engine;

/// <summary>Where scenes come from: the content folder's data files, or a test's own builder.</summary>
public interface ISceneSource
{
    /// <summary>True when the name is a scene of this source (and safe: no path outside it).</summary>
    bool Exists(string name);
    /// <summary>Reads and checks the scene's data; may run off the main thread. Throws on a bad file.</summary>
    object Prepare(string name);
    /// <summary>Builds the prepared scene's objects into the world (main thread).</summary>
    void Build(object prepared, World world);
}

/// <summary>A background scene load: progress from 0 to 1, activation when done and allowed.</summary>
public sealed class SceneLoadOperation
{
    internal Task<object>? task;
    public string SceneName { get; internal set; } = "";
    /// <summary>0 to 0.9 while reading, 0.9 while waiting for activation, 1 once the scene is in.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>When false, the loaded scene waits at 0.9 until this is set.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>Set when another request replaced this one before it finished.</summary>
    public bool Superseded { get; internal set; }
    public string? Error { get; internal set; }
}

/// <summary>
/// Loads scenes by name at the end of the frame. Of several requests in one frame the last one wins.
/// </summary>
public sealed class SceneManager
{
    readonly World _world;
    ISceneSource? _source;
    string? _pendingSync;
    SceneLoadOperation? _pendingAsync;

    internal SceneManager(World world, ISceneSource? source) { _world = world; _source = source; }

    public ISceneSource? Source { get => _source; set => _source = value; }
    public string ActiveSceneName { get; private set; } = "";
    /// <summary>Raised after a scene was built, with its name.</summary>
    public event Action<string>? SceneLoaded;
    /// <summary>Before the objects of the scene being left are removed (argument: the scene coming).</summary>
    public event Action<string>? SceneLeaving;
    public int LoadCount { get; private set; }
    /// <summary>
    /// A background load finishes at the end of the frame it was asked in, however long the reading takes, so
    /// that play does not depend on the disk's speed (recording and replaying play).
    /// </summary>
    public bool FinishLoadsInFrame { get; set; }

    public bool Exists(string name) => _source != null && IsSafeName(name) && _source.Exists(name);

    /// <summary>Scene names are plain names: no separators, no parent references, nothing rooted.</summary>
    public static bool IsSafeName(string name)
        => !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(new[] { '/', '\\', ':', '\0' }) < 0 && name != "." && name != ".." && !name.Contains("..");

    /// <summary>Requests a load at the end of this frame; refused with a logged error for an unknown name.</summary>
    public bool Load(string name)
    {
        if (!CheckName(name)) return false;
        Supersede();
        _pendingSync = name;
        return true;
    }

    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation { SceneName = name };
        if (!CheckName(name)) { op.Error = $"Scene '{name}' is not in the content"; op.IsDone = true; return op; }
        Supersede();
        _pendingSync = null;
        var source = _source!;
        op.task = Task.Run(() => source.Prepare(name));
        _pendingAsync = op;
        return op;
    }

    /// <summary>
    /// Blocks until the background reading of a pending asynchronous load has finished (it is activated at
    /// the end of a frame as usual). For headless hosts and tests, whose frames take no real time.
    /// </summary>
    public void WaitForPendingLoad()
    {
        var task = _pendingAsync?.task;
        if (task == null) return;
        try { task.Wait(); } catch (AggregateException) { } // the fault is reported at the end of the frame
    }

    /// <summary>Loads at once (tests and the host's first scene).</summary>
    public void LoadNow(string name)
    {
        if (!CheckName(name)) throw new ArgumentException($"Scene '{name}' is not in the content");
        Supersede();
        _pendingSync = null;
        Activate(name, _source!.Prepare(name));
    }

    bool CheckName(string name)
    {
        if (_source == null) { _world.Log.Error($"No scene source: cannot load '{name}'"); return false; }
        if (!IsSafeName(name)) { _world.Log.Error($"Scene name '{name}' is refused: scene names are plain names inside the content folder"); return false; }
        if (!_source.Exists(name)) { _world.Log.Error($"Scene '{name}' is not in the content"); return false; }
        return true;
    }

    void Supersede()
    {
        if (_pendingAsync != null) { _pendingAsync.Superseded = true; _pendingAsync = null; }
    }

    internal void EndOfFrame()
    {
        if (_pendingSync != null)
        {
            var name = _pendingSync;
            _pendingSync = null;
            try { Activate(name, _source!.Prepare(name)); }
            catch (Exception e) { _world.ReportException(e, $"loading scene '{name}'"); }
            return;
        }
        var op = _pendingAsync;
        if (op?.task == null) return;
        if (FinishLoadsInFrame) WaitForPendingLoad();
        if (!op.task.IsCompleted) { op.Progress = MathF.Min(0.85f, op.Progress + 0.05f); return; }
        if (op.task.IsFaulted)
        {
            op.Error = op.task.Exception!.GetBaseException().Message;
            op.IsDone = true;
            _pendingAsync = null;
            _world.ReportException(op.task.Exception!.GetBaseException(), $"loading scene '{op.SceneName}'");
            return;
        }
        op.Progress = 0.9f;
        if (!op.AllowSceneActivation) return;
        _pendingAsync = null;
        try
        {
            Activate(op.SceneName, op.task.Result);
            op.Progress = 1f;
        }
        catch (Exception e)
        {
            op.Error = e.Message;
            _world.ReportException(e, $"loading scene '{op.SceneName}'");
        }
        op.IsDone = true;
    }

    void Activate(string name, object prepared)
    {
        SceneLeaving?.Invoke(name);
        _world.UnloadSceneObjects();
        ActiveSceneName = name;
        LoadCount++;
        _world.BeginBatch();
        try { _source!.Build(prepared, _world); }
        finally { _world.EndBatch(); }
        _world.WarmPools();
        _world.Log.Info($"Scene '{name}' loaded");
        SceneLoaded?.Invoke(name);
    }
}
