namespace Engine;

/// <summary>
/// An engine service that runs at fixed points of every frame (the UI's pointer handling, animation).
/// Systems run in the order they were added.
/// </summary>
public interface IWorldSystem
{
    /// <summary>After the start calls, before the physics steps: the UI takes the pointer here.</summary>
    void EarlyFrame(World world) { }
    /// <summary>After frame steps, sequences and delayed calls, before late frame steps: animation poses here.</summary>
    void AfterFrame(World world) { }
}

public sealed partial class World
{
    readonly List<IWorldSystem> _systems = new();

    public void AddSystem(IWorldSystem system) { if (!_systems.Contains(system)) _systems.Add(system); }
    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    void RunSystems(bool early)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { if (early) _systems[i].EarlyFrame(this); else _systems[i].AfterFrame(this); }
            catch (Exception e) { ReportException(e, _systems[i].GetType().Name); }
        }
    }
}
