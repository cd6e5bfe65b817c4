using Engine;

namespace Game.Combat;

/// <summary>
/// One skill shortcut icon of the retained UI: the icon, the background shown while the slot cools
/// down and the text with the remaining seconds. Completed with the skill book.
/// </summary>
public class SkillShortCutUI
{
    public Image? skillIcon;
    public SceneObject? coolDownBackground;
    public Text? coolDownText;
}
