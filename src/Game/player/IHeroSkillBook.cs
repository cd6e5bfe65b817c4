namespace Game.Player;

/// <summary>What the hero's status asks of the skill book on the hero.</summary>
public interface IHeroSkillBook
{
    /// <summary>Learns every skill whose level threshold <paramref name="level"/> has reached.</summary>
    void LearnSkillByLevel(int level);
}
