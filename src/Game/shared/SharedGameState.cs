using Engine;

namespace Game.Shared;

/// <summary>What a holder can freeze: the whole game, the camera, or page turns of talks (an event runs).</summary>
public enum FreezeKind { All = 0, Camera = 1, Interacting = 2 }

/// <summary>
/// The game state that outlives a level: freeze flags, event variables, the event flags and counters,
/// and the hero. One record per world, kept across scene loads; two worlds never share one.
/// </summary>
public sealed class SharedGameState : IWorldSystem
{
    public const int EventVarCount = 20;
    public const int EventFlagCount = 300;

    public SceneObject? mainPlayer;
    public int[] eventVar = new int[EventVarCount];
    public bool freezePlayer;
    public bool interacting;

    /// <summary>
    /// The game is frozen: set directly (menus), or held by any dialogue or event
    /// (<see cref="Hold"/>). Clearing it directly leaves the holds of others in place.
    /// </summary>
    public bool freezeAll { get => _freezeAllSet || _holders[(int)FreezeKind.All].Count > 0; set => _freezeAllSet = value; }
    /// <summary>The camera holds still: set directly, or held by an event.</summary>
    public bool freezeCam { get => _freezeCamSet || _holders[(int)FreezeKind.Camera].Count > 0; set => _freezeCamSet = value; }
    /// <summary>A scripted event holds the game; talks do not turn their pages meanwhile.</summary>
    public bool onInteracting => _holders[(int)FreezeKind.Interacting].Count > 0;
    bool _freezeAllSet, _freezeCamSet;
    readonly HashSet<object>[] _holders =
    {
        new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance),
    };
    public int playerId;
    /// <summary>The camera spawned for the hero (<c>AttackTriggerC.Maincam</c>).</summary>
    public Transform? heroCamera;
    /// <summary>A saved game is being loaded: the next hero placement keeps the loaded position.</summary>
    public bool onLoadGame;
    /// <summary>The scene the hero is on its way to through a gate: its level skips the introduction.</summary>
    public string? gateArrivalScene;

    /// <summary>Flags and counters of the scripted events, index 0 to 299.</summary>
    public bool[] globalBoolean = new bool[EventFlagCount];
    public int[] globalInt = new int[EventFlagCount];

    readonly World _world;

    SharedGameState(World world)
    {
        _world = world;
        world.Scenes.SceneLeaving += _ => LeaveLevel();
        // A gate's arrival is only for the scene it leads to: the way home must not pass it on.
        world.Scenes.SceneLoaded += name => { if (name != gateArrivalScene) gateArrivalScene = null; };
    }

    /// <summary>The record of a world, made on first use.</summary>
    public static SharedGameState Of(World world)
    {
        var s = world.GetSystem<SharedGameState>();
        if (s != null) return s;
        s = new SharedGameState(world);
        world.AddSystem(s);
        return s;
    }

    /// <summary>The record of the world running on this thread (for the old static names).</summary>
    public static SharedGameState Current =>
        Of(World.Current ?? throw new InvalidOperationException("No world is running on this thread"));

    /// <summary>
    /// The level is going: the freezes its dialogues, events and menus held go with it and time runs
    /// again, so the next level never starts frozen. Event variables and the hero stay.
    /// </summary>
    public void LeaveLevel()
    {
        freezeAll = freezePlayer = interacting = freezeCam = false;
        foreach (var h in _holders) h.Clear();
        _world.Time.TimeScale = 1f;
    }

    /// <summary>
    /// A new game starts: the stories' counters and flags of the game played before (a quest taken or done)
    /// go, so they do not carry into another slot.
    /// </summary>
    public void ForgetStories()
    {
        Array.Clear(eventVar);
        Array.Clear(globalInt);
        Array.Clear(globalBoolean);
    }

    /// <summary>
    /// <paramref name="holder"/> freezes <paramref name="kind"/> until it releases it; each holder counts
    /// once, so one ending dialogue or event never lifts the freeze another still holds.
    /// </summary>
    public void Hold(FreezeKind kind, object holder) => _holders[(int)kind].Add(holder);

    /// <summary>Lifts the freeze that <paramref name="holder"/> held; the holds of others stay.</summary>
    public void Release(FreezeKind kind, object holder) => _holders[(int)kind].Remove(holder);

    /// <summary>Lifts every freeze that <paramref name="holder"/> held.</summary>
    public void ReleaseAll(object holder)
    {
        foreach (var h in _holders) h.Remove(holder);
    }

    public bool IsHeldBy(FreezeKind kind, object holder) => _holders[(int)kind].Contains(holder);

    /// <summary>How many holders freeze <paramref name="kind"/>.</summary>
    public int HolderCount(FreezeKind kind) => _holders[(int)kind].Count;

    /// <summary>True when the id indexes the event variables.</summary>
    public bool IsEventId(int id) => id >= 0 && id < eventVar.Length;

    /// <summary>Reads an event variable; an id outside the array reads 0 and is logged.</summary>
    public int GetEventVar(int id)
    {
        if (IsEventId(id)) return eventVar[id];
        _world.Log.Error($"Event id {id} is outside 0 to {eventVar.Length - 1}");
        return 0;
    }

    /// <summary>Writes an event variable; an id outside the array changes nothing and is logged.</summary>
    public void SetEventVar(int id, int value)
    {
        if (IsEventId(id)) { eventVar[id] = value; return; }
        _world.Log.Error($"Event id {id} is outside 0 to {eventVar.Length - 1}");
    }
}
