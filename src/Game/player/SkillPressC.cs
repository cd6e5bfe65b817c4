using Engine;

namespace Game.Player;

/// <summary>
/// A HUD button that requests a skill slot of the hero's attack controller once, when the press begins:
/// a held finger does not request again every frame, so a ground-aimed slot does not toggle its aim on and off.
/// </summary>
public class SkillPressC : Component
{
    public int skillID;
    public AttackTriggerC? attack;
    public bool held;

    protected internal override void OnFrame()
    {
        var button = GetComponent<Button>();
        var ui = World.GetSystem<UiSystem>();
        bool now = button != null && ui != null && button.IsInteractive && ui.Pressed == button;
        if (now && !held && Component.Alive(attack)) attack!.TriggerSkill(skillID);
        held = now;
    }

    protected internal override void OnDisabled() => held = false;
}
