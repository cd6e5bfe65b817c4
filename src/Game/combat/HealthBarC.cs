/*
 * Shows the hero's status in two independent ways. HealthBarC redraws its panel in the GUI pass,
 * turning the status into pixel widths; HealthBarCanvasC writes fill amounts and texts into UI
 * objects every frame. Both look the hero up by tag at start unless one was assigned, and keep its
 * StatusC until the player field points to another object. When the hero is gone the first merely
 * stops drawing, while the second removes itself.
 */
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>The hero's status panel drawn in the GUI pass: frame, hit-point, mana and experience bars, level and numbers.</summary>
public class HealthBarC : Component
{
    readonly NumberText _hpText = new(), _mpText = new();
    public Texture? maxHpBar;
    public Texture? hpBar;
    public Texture? mpBar;
    public Texture? expBar;
    public Vector2 maxHpBarPosition = new(20, 20);
    public Vector2 hpBarPosition = new(152, 48);
    public Vector2 mpBarPosition = new(152, 71);
    public Vector2 expBarPosition = new(152, 94);
    public Vector2 levelPosition = new(24, 86);
    public int maxHpBarWidth = 310;
    public int maxHpBarHeigh = 115;
    public int barHeight = 19;
    public int expBarHeight = 8;
    public GuiStyle textStyle = new() { fontSize = 26, bold = true, alignment = TextAlign.MiddleCenter };
    public GuiStyle hpTextStyle = new() { fontSize = 14, bold = true, alignment = TextAlign.MiddleCenter };
    public float barMultiply = 1.6f;
    public SceneObject? player;
    public float hptext = 100f;

    StatusC? _status;

    /// <summary>
    /// Makes the number labels as wide as a full bar (1.6 * 100 = 160 pixels), so the text stays
    /// centred while the bar shrinks. A value set earlier is overwritten, and changing barMultiply
    /// later resizes the bars but not the labels.
    /// </summary>
    protected internal override void OnCreate() => hptext = barMultiply * 100f;

    protected internal override void OnStart() => player ??= World.FindWithTag(Tags.Player);

    /// <summary>The bar widths in pixels (hit points, mana, experience); not clamped.</summary>
    public static (float Hp, float Mp, float Exp) Widths(StatusC s, float barMultiply) => (
        s.HealthFraction * 100 * barMultiply,
        s.totalMaxMana != 0 ? s.mana * 100 / (float)s.totalMaxMana * barMultiply : 0f,
        s.maxExp != 0 ? barMultiply * (s.exp * 100) / s.maxExp : 0f);

    protected internal override void OnGui()
    {
        World.Gui.Depth = GuiDepth.Hud; // with the HUD, under panels and cards
        if (!SceneObject.Alive(player)) return;
        // It is part of the HUD: hidden with it under the briefing and the panels.
        if (LevelContext.Of(World).Hud?.HUD is { IsActiveAndEnabled: false }) return;
        // Looks the component up again when the player was swapped, or when none has been found so
        // far.
        if (_status == null || _status.SceneObject != player) _status = player!.GetComponent<StatusC>();
        var s = _status;
        if (s == null) return;
        var gui = World.Gui;
        var (hp, mp, xp) = Widths(s, barMultiply);
        // The frame goes first because later draws cover earlier ones; the bars and numbers must
        // land on top of it.
        Draw(gui, maxHpBar, new Rect(maxHpBarPosition.X, maxHpBarPosition.Y, maxHpBarWidth, maxHpBarHeigh), new Color(0.1f, 0.08f, 0.06f, 0.75f));
        Draw(gui, hpBar, new Rect(hpBarPosition.X, hpBarPosition.Y, hp, barHeight), new Color(0.85f, 0.2f, 0.2f));
        Draw(gui, mpBar, new Rect(mpBarPosition.X, mpBarPosition.Y, mp, barHeight), new Color(0.25f, 0.45f, 0.95f));
        Draw(gui, expBar, new Rect(expBarPosition.X, expBarPosition.Y, xp, expBarHeight), new Color(0.95f, 0.8f, 0.2f));
        gui.Label(new Rect(levelPosition.X, levelPosition.Y, 50, 50), NumberText.Of(s.level), textStyle);
        gui.Label(new Rect(hpBarPosition.X, hpBarPosition.Y, hptext, barHeight), _hpText.Ratio(s.health, s.totalMaxHealth), hpTextStyle);
        gui.Label(new Rect(mpBarPosition.X, mpBarPosition.Y, hptext, barHeight), _mpText.Ratio(s.mana, s.totalMaxMana), hpTextStyle);
    }

    /// <summary>A texture when the scene gives one, else a plain bar of the colour.</summary>
    static void Draw(ImmediateGui gui, Texture? texture, Rect r, Color fallback)
    {
        // The rectangle already has the scaled width, so the plain bar is drawn completely full;
        // passing the fraction here would shrink it twice.
        if (texture != null) gui.DrawTexture(r, texture);
        else gui.Bar(r, 1f, fallback, Color.Clear);
    }
}

/// <summary>
/// The hero's status panel of the retained UI: filled bars that slide towards their values in real
/// time, the numbers, and the cooldowns of the skill shortcuts. Outlives scene changes; goes with the hero.
/// </summary>
public class HealthBarCanvasC : Component
{
    readonly NumberText _hpText = new(), _mpText = new();
    public Image? hpBar;
    public Image? mpBar;
    public Image? expBar;
    public Text? hpText;
    public Text? mpText;
    public Text? lvText;
    public SceneObject? player;
    /// <summary>
    /// Slot i shows entry i of the hero's cooldown array, so the order here must follow the skill
    /// order there.
    /// </summary>
    public SkillShortCutUI[] skillShortcuts = NewShortcuts();

    StatusC? _status;

    /// <summary>
    /// Fills the array with empty slots, since a new array of a class type holds only nulls.
    /// </summary>
    static SkillShortCutUI[] NewShortcuts()
    {
        var a = new SkillShortCutUI[8];
        for (int i = 0; i < a.Length; i++) a[i] = new SkillShortCutUI();
        return a;
    }

    protected internal override void OnStart()
    {
        // The panel survives a scene change, so its removal depends on the check of the hero in
        // OnFrame.
        SceneObject.KeepOnSceneLoad();
        player ??= World.FindWithTag(Tags.Player);
    }

    protected internal override void OnFrame()
    {
        if (!SceneObject.Alive(player))
        {
            World.Remove(SceneObject);
            return;
        }
        if (_status == null || _status.SceneObject != player) _status = player!.GetComponent<StatusC>();
        var s = _status;
        if (s == null) return;
        // Unscaled time keeps the bars sliding while the game is slowed or paused. A bar moves one
        // full length per second, so a drop from 0.9 to 0.4 takes half a second.
        float step = Time.UnscaledDelta;
        Slide(hpBar, s.HealthFraction, step);
        Slide(mpBar, s.totalMaxMana != 0 ? s.mana / (float)s.totalMaxMana : 0f, step);
        // Experience is set directly instead of sliding, so the bar jumps back at once when exp
        // falls on a new level.
        if (expBar != null) expBar.fillAmount = s.maxExp != 0 ? s.exp / (float)s.maxExp : 0f;
        if (lvText != null) lvText.text = NumberText.Of(s.level);
        if (hpText != null) hpText.text = _hpText.Ratio(s.health, s.totalMaxHealth);
        if (mpText != null) mpText.text = _mpText.Ratio(s.mana, s.totalMaxMana);
        ShowCooldowns(CombatLinks.SkillCoolDown(player));
    }

    /// <summary>
    /// Min and Max stop the bar exactly at its target: from 0.50 towards 0.51 with a step of 0.016
    /// it lands on 0.51 instead of swinging around it.
    /// </summary>
    static void Slide(Image? bar, float r, float step)
    {
        if (bar == null) return;
        if (r > bar.fillAmount) bar.fillAmount = MathF.Min(bar.fillAmount + step, r);
        else if (r < bar.fillAmount) bar.fillAmount = MathF.Max(bar.fillAmount - step, r);
    }

    void ShowCooldowns(int[]? coolDown)
    {
        if (skillShortcuts == null) return;
        for (int i = 0; i < skillShortcuts.Length; i++)
        {
            var slot = skillShortcuts[i];
            if (slot == null) continue;
            // A missing or shorter cooldown array counts as 0, which hides the slot's number and
            // background.
            int c = coolDown != null && i < coolDown.Length ? coolDown[i] : 0;
            bool cooling = c >= 1;
            if (slot.coolDownText != null)
            {
                // Written only while cooling, as the text is hidden otherwise.
                if (cooling) slot.coolDownText.text = NumberText.Of(c);
                slot.coolDownText.SceneObject.SetActive(cooling);
            }
            slot.coolDownBackground?.SetActive(cooling);
        }
    }
}
