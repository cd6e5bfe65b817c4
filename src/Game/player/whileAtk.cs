using Engine;

namespace Game.Player;

/// <summary>What the hero's body does while a combo hit or a skill runs.</summary>
public enum whileAtk
{
    /// <summary>The hero loses control and lunges forward.</summary>
    MeleeFwd = 0,
    /// <summary>The hero loses control and stands.</summary>
    Immobile = 1,
    /// <summary>The hero keeps walking.</summary>
    WalkFree = 2,
}
