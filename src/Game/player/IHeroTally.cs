namespace Game.Player;

/// <summary>What the hero's status tells a mission's summary: health now, level and the experience gained so far.</summary>
public interface IHeroTally
{
    int Health { get; }
    int MaxHealth { get; }
    int Level { get; }
    /// <summary>All experience gained, across level-ups.</summary>
    int ExperienceEarned { get; }
}
