using Engine;

namespace Game.Flow;

/// <summary>
/// The current level's controllers, the one way components reach them: the mission controller
/// (object tagged "LevelManager"), the game manager (object tagged "GameManager") and the HUD.
/// Each is looked up once and kept until it is removed or the level goes.
/// </summary>
public sealed class LevelContext : IWorldSystem
{
    readonly World _world;
    LevelManager? _mission;
    GameManager? _manager;
    HUD_PopupManager? _hud;

    LevelContext(World world)
    {
        _world = world;
        world.Scenes.SceneLeaving += _ => Forget();
    }

    /// <summary>The context of a world, made on first use.</summary>
    public static LevelContext Of(World world)
    {
        var c = world.GetSystem<LevelContext>();
        if (c != null) return c;
        c = new LevelContext(world);
        world.AddSystem(c);
        return c;
    }

    /// <summary>The mission controller, or null in a scene without one.</summary>
    public LevelManager? Mission
    {
        get
        {
            if (Live(_mission)) return _mission;
            var held = Manager?.levelManager;
            return _mission = _world.FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>()
                              ?? (Live(held) ? held : null)
                              ?? _world.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
        }
    }

    /// <summary>The game manager, or null in a scene without one.</summary>
    public GameManager? Manager
    {
        get
        {
            if (Live(_manager)) return _manager;
            return _manager = _world.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        }
    }

    /// <summary>The HUD: the one the mission controller holds, else the one beside the game manager.</summary>
    public HUD_PopupManager? Hud
    {
        get
        {
            if (Live(_hud)) return _hud;
            var mission = Mission;
            return _hud = (Live(mission?.hudPopupManager) ? mission!.hudPopupManager : null)
                          ?? _world.FindWithTag(Tags.GameManager)?.GetComponent<HUD_PopupManager>();
        }
    }

    /// <summary>Drops what was found: the level is going.</summary>
    public void Forget() { _mission = null; _manager = null; _hud = null; }

    static bool Live(Component? c) => c != null && c.IsAlive;
}
