/*
 * Draws one skill slot's state and runs its hover tooltip. The tree sets buttonId and fills in the
 * texts and icons, then calls UpdateIcon, which reads the slot afresh and picks texture and tint.
 * OnFrame watches the UI's hovered control and, when this button gains or loses it, shows or hides
 * the tooltip. That tooltip object is shared with the tree's other buttons, so each showing
 * overwrites its contents with this button's own.
 */
using System.Numerics;
using Engine;

namespace Game.Progression;

/// <summary>
/// One button of the skill tree: shows its slot as locked (the locked icon), learnable (grey icon) or
/// learned (white icon), and its tooltip while the pointer is over it.
/// </summary>
public class SkillButtonCanvasC : Component
{
    public static readonly Color Learnable = new(0.45f, 0.45f, 0.45f);

    public int buttonId;
    public Image? iconImageObj;
    public Texture? icon;
    public Texture? iconLocked;
    public string skillName = "";
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public SkillTreeCanvasC? skillTree;
    public SceneObject? tooltip;
    public Image? tooltipIcon;
    public Text? tooltipName;
    public Text? tooltipText1;
    public Text? tooltipText2;
    public Text? tooltipText3;
    /// <summary>Labels under the button: the skill's name and its state.</summary>
    public Text? nameText;
    public Text? stateText;

    bool _hovered;

    protected internal override void OnStart()
    {
        // The tree's Build sets this already; the climb to the topmost parent serves a button
        // placed without it.
        if (skillTree == null) skillTree = RootOf(SceneObject).GetComponent<SkillTreeCanvasC>();
    }

    static SceneObject RootOf(SceneObject o)
    {
        while (o.Transform.Parent != null) o = o.Transform.Parent.SceneObject;
        return o;
    }

    public void UpdateIcon()
    {
        if (iconImageObj == null || skillTree == null) return;
        // Reset first, or the dark or grey tint of an earlier state would stay on a slot that is
        // now learned.
        iconImageObj.color = Color.White;
        if (buttonId < 0 || buttonId >= skillTree.skillSlots.Length || skillTree.skillSlots[buttonId] is not { } slot) return;
        if (slot.locked)
        {
            iconImageObj.texture = iconLocked;
            // With no lock texture, the dark tint alone marks the slot as locked.
            if (iconLocked == null) iconImageObj.color = new Color(0.2f, 0.2f, 0.25f);
            return;
        }
        iconImageObj.texture = icon;
        if (!slot.learned) iconImageObj.color = Learnable;
    }

    public void ShowSkillTooltip()
    {
        if (tooltip == null) return;
        if (tooltipIcon != null) tooltipIcon.texture = icon;
        if (tooltipName != null) tooltipName.text = skillName;
        if (tooltipText1 != null) tooltipText1.text = description;
        if (tooltipText2 != null) tooltipText2.text = description2;
        if (tooltipText3 != null) tooltipText3.text = description3;
        tooltip.SetActive(true);
    }

    public void HideTooltip() => tooltip?.SetActive(false);

    protected internal override void OnFrame()
    {
        // Pointer enter and exit: the UI's hovered control is this button or not.
        var ui = World.GetSystem<UiSystem>();
        bool over = ui != null && ui.Hovered != null && ui.Hovered.SceneObject == SceneObject;
        // Acts only on a change, so the texts are copied once per hover. If the tree hides the
        // tooltip after a learn, it stays hidden until the pointer leaves and returns.
        if (over != _hovered)
        {
            _hovered = over;
            if (over) ShowSkillTooltip();
            else HideTooltip();
        }
        if (_hovered && tooltip != null && tooltip.ActiveSelf) skillTree?.PlaceAtPointer(tooltip, new Vector2(7, 0));
    }

    protected internal override void OnDisabled()
    {
        // Hides the tooltip only if this button was showing it, since another button may be using
        // it. Clearing the flag lets a later hover count as a new entry.
        if (_hovered) HideTooltip();
        _hovered = false;
    }
}
