using Engine;
using Game.Player;

namespace Game.Progression;

/// <summary>
/// The hero's skill book: the learned skills and the eight shortcut slots that feed the attack
/// controller's skill table.
/// </summary>
public class SkillWindowC : Component, IHeroSkillBook
{
    public const int ShortcutCount = 8;
    public const int LearnedCapacity = 30;

    /// <summary>Database id on each shortcut slot.</summary>
    public int[] skill = new int[ShortcutCount];
    /// <summary>The learned list: database ids, 0 = free entry.</summary>
    public int[] skillListSlot = new int[LearnedCapacity];

    /// <summary>Copies every shortcut's database entry into the attack controller.</summary>
    public virtual void AssignAllSkill() { }

    public virtual void LearnSkillByLevel(int level) { }
}
