using Engine;

namespace Game.Shared;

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
    public bool freezeAll;
    public bool freezePlayer;
    public bool interacting;
    public bool freezeCam;
    public int playerId;

    /// <summary>Flags and counters of the scripted events, index 0 to 299.</summary>
    public bool[] globalBoolean = new bool[EventFlagCount];
    public int[] globalInt = new int[EventFlagCount];

    SharedGameState() { }

    /// <summary>The record of a world, made on first use.</summary>
    public static SharedGameState Of(World world)
    {
        var s = world.GetSystem<SharedGameState>();
        if (s != null) return s;
        s = new SharedGameState();
        world.AddSystem(s);
        return s;
    }
}
