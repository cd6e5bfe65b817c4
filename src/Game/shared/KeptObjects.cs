using Engine;

namespace Game.Shared;

/// <summary>
/// Objects the game keeps across scene loads, one of each: a scene that brings again an object kept from
/// before (a reload, a way back) loses its new copy, so reloading never multiplies them. Travellers (the
/// hero placed by a spawn point and the mounts) are kept only into scenes that place a hero; a load of any
/// other scene (a menu) lets them go.
/// </summary>
public sealed class KeptObjects : IWorldSystem
{
    readonly World _world;
    readonly List<SceneObject> _kept = new();
    readonly List<SceneObject> _travellers = new();
    bool _scenePlacesHero;
    bool _afresh;

    KeptObjects(World world)
    {
        _world = world;
        world.Scenes.SceneLeaving += _ => Leaving();
        world.Scenes.SceneLoaded += _ => AfterLoad();
    }

    public static KeptObjects Of(World world)
    {
        var s = world.GetSystem<KeptObjects>();
        if (s != null) return s;
        s = new KeptObjects(world);
        world.AddSystem(s);
        return s;
    }

    /// <summary>
    /// Keeps the root of <paramref name="obj"/> across scene loads, unless a kept object of the same name
    /// already is: then the newcomer is removed and false returned.
    /// </summary>
    public bool KeepOne(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        Prune();
        for (int i = 0; i < _kept.Count; i++)
        {
            var other = _kept[i];
            if (other == root) return true;
            if (other.Name == root.Name)
            {
                _world.Remove(root);
                return false;
            }
        }
        root.KeepOnSceneLoad();
        _kept.Add(root);
        return true;
    }

    /// <summary>As <see cref="KeepOne"/>, and let go when a scene without a hero placement loads.</summary>
    public bool KeepTraveller(SceneObject obj)
    {
        if (!KeepOne(obj)) return false;
        var root = obj.Transform.Root.SceneObject;
        if (!_travellers.Contains(root)) _travellers.Add(root);
        return true;
    }

    /// <summary>
    /// The next load starts its scene afresh (a restart): travellers go even into a scene that places a
    /// hero, so a new hero stands at the start and a new pony in its paddock.
    /// </summary>
    public void StartAfresh() => _afresh = true;

    /// <summary>The scene being built places the hero (a spawn point): travellers stay.</summary>
    public void ScenePlacesHero() => _scenePlacesHero = true;

    /// <summary>Whether an object is kept here (alive and marked).</summary>
    public bool IsKept(SceneObject obj) => _kept.Contains(obj) && obj.IsAlive;

    public int Count { get { Prune(); return _kept.Count; } }

    void AfterLoad()
    {
        Prune();
        if (_scenePlacesHero) return;
        LetTravellersGo();
    }

    /// <summary>A restart lets the travellers go before the scene is built, so none of its objects meets them.</summary>
    void Leaving()
    {
        _scenePlacesHero = false;
        if (!_afresh) return;
        _afresh = false;
        Prune();
        LetTravellersGo();
    }

    void LetTravellersGo()
    {
        for (int i = _travellers.Count - 1; i >= 0; i--)
        {
            var t = _travellers[i];
            _travellers.RemoveAt(i);
            _kept.Remove(t);
            if (t.IsAlive) _world.RemoveImmediately(t);
        }
    }

    void Prune()
    {
        for (int i = _kept.Count - 1; i >= 0; i--) if (!_kept[i].IsAlive) _kept.RemoveAt(i);
        for (int i = _travellers.Count - 1; i >= 0; i--) if (!_travellers[i].IsAlive) _travellers.RemoveAt(i);
    }
}
