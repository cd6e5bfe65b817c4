namespace Game.Progression;

/// <summary>One button of the skill tree: the skill it teaches, what unlocks it and what it costs.</summary>
public class SkillSlot
{
    /// <summary>Label only.</summary>
    public string skillName = "";
    public int skillId;
    /// <summary>Skills that must all be learned before it unlocks.</summary>
    public int[] unlockConditionId = Array.Empty<int>();
    public int unlockLevel = 1;
    public int skPointUse = 1;
    public bool learned;
    /// <summary>Start value from the data; cleared by the unlock check, never set again.</summary>
    public bool locked = true;
}
