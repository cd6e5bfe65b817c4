using Engine;
using Game.Player;

namespace Game.Progression;

/// <summary>
/// The skill database: skill id i is entry i. Entry 0 is the empty skill (no damage carrier), whose
/// icon an emptied shortcut shows.
/// </summary>
public class SkillDataC : Component
{
    public SkillSetting[] skill = { new(), new(), new() };

    /// <summary>Whether <paramref name="id"/> names an entry of the database.</summary>
    public bool Has(int id) => id >= 0 && id < skill.Length && skill[id] != null;
}
