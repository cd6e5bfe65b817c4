using Engine;

namespace Game.Player;

/// <summary>Where a skill's carrier is spawned.</summary>
public enum BSpawnType
{
    /// <summary>At the attack point, with its rotation.</summary>
    FromPlayer = 0,
    /// <summary>At the aimed point on the ground, with the hero's rotation.</summary>
    AtMouse = 1,
}
