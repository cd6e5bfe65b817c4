using Engine;

namespace Game.Player;

/// <summary>
/// Requests skill slot <see cref="skillID"/> once per touch, when the finger lands: a held finger would
/// otherwise switch a ground-aimed slot's aim on and off every frame.
/// </summary>
public class SkillButtonC : ScreenButtonC
{
    public int skillID;
    protected override bool Fires(Touch touch) => touch.phase == TouchPhase.Began;
    protected override void Request() => Attack?.TriggerSkill(skillID);
}
