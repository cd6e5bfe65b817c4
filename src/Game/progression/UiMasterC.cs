using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Progression;

/// <summary>
/// The hero's RPG-layer UI: the eight skill shortcuts on the HUD (icon, cooldown fill and seconds; a
/// press casts), the icons of the HUD's touch skill buttons S1 and S2, the "Skills" button, and the
/// skill tree, spawned hidden from its template and toggled with "k".
/// </summary>
public class UiMasterC : Component
{
    public const int ShortcutCount = SkillWindowC.ShortcutCount;

    /// <summary>The skill tree's template; without it there is no tree and "k" does nothing.</summary>
    public SceneObject? skillTreePrefab;
    public SkillTreeCanvasC? skillTree;
    /// <summary>The shortcut bar on the HUD, one entry per shortcut.</summary>
    public SkillShortCutUI[] skillShortcuts = Array.Empty<SkillShortCutUI>();
    /// <summary>The icons of the HUD's touch skill buttons (S1, S2: shortcuts 0 and 1).</summary>
    public SkillShortCutUI[] mobileSkillIcon = Array.Empty<SkillShortCutUI>();
    /// <summary>The HUD button that opens the skill tree.</summary>
    public Button? skillMenuButton;

    /// <summary>The hero's level and experience on the HUD.</summary>
    public Text? levelText;
    public Image? expBar;

    public Image? manaBar;

    readonly int[] _shownCooldown = new int[ShortcutCount], _shownMobileCooldown = new int[ShortcutCount];
    int _shownLevel = -1;
    HUD_PopupManager? _hud;

    AttackTriggerC? Attack => GetComponent<AttackTriggerC>();

    /// <summary>The skill tree is showing.</summary>
    public bool TreeOpen => skillTree != null && skillTree.SceneObject.ActiveSelf;

    protected internal override void OnStart()
    {
        if (skillTreePrefab != null && skillTree == null)
        {
            // The tree hangs under the hero, so a hero kept from level to level keeps its book.
            var tree = Spawn(skillTreePrefab, Vector3.Zero, Quaternion.Identity, Transform).GetComponent<SkillTreeCanvasC>();
            if (tree == null) World.Log.Warning($"{Name}: the skill tree template '{skillTreePrefab.Name}' has no skill tree");
            else
            {
                tree.player = SceneObject;
                tree.SceneObject.SetActive(false);
                skillTree = tree;
            }
        }
        FollowLevelHud();
    }

    /// <summary>Each level brings its own HUD: the skill parts are added to the one now shown.</summary>
    void FollowLevelHud()
    {
        var hud = LevelContext.Of(World).Hud;
        if (hud == _hud) return;
        _hud = null;
        // What was built on an earlier level's HUD went with it.
        skillShortcuts = Array.Empty<SkillShortCutUI>();
        mobileSkillIcon = Array.Empty<SkillShortCutUI>();
        levelText = null; manaBar = null; expBar = null; skillMenuButton = null;
        _shownLevel = -1;
        Array.Fill(_shownCooldown, -1);
        Array.Fill(_shownMobileCooldown, -1);
        if (hud != null) BuildHudParts(hud);
        SetSkillShortCutIcons();
    }

    protected internal override void OnRemoved()
    {
        if (skillTree != null && SceneObject.Alive(skillTree.SceneObject)) World.Remove(skillTree.SceneObject);
    }

    protected internal override void OnFrame()
    {
        FollowLevelHud();
        if (Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.SkillBook)) && !SharedGameState.Of(World).freezeAll && skillTree != null) ToggleSkillMenu();
        ShowCooldowns(skillShortcuts, _shownCooldown);
        ShowCooldowns(mobileSkillIcon, _shownMobileCooldown);
        ShowLevel();
    }

    static readonly string[] LevelTexts = { "Lv 0", "Lv 1", "Lv 2", "Lv 3", "Lv 4", "Lv 5", "Lv 6", "Lv 7", "Lv 8", "Lv 9", "Lv 10" };

    void ShowLevel()
    {
        var status = GetComponent<StatusC>();
        if (status == null) return;
        if (expBar != null) expBar.fillAmount = status.maxExp != 0 ? status.exp / (float)status.maxExp : 0f;
        if (manaBar != null) manaBar.fillAmount = status.totalMaxMana != 0 ? status.mana / (float)status.totalMaxMana : 0f;
        // Health set outside a change (a loaded slot, a level-up) shows too.
        status.ShowHealthOnHud();
        if (status.level == _shownLevel) return;
        bool rose = _shownLevel > 0 && status.level > _shownLevel;
        _shownLevel = status.level;
        if (levelText != null) levelText.text = status.level >= 0 && status.level < LevelTexts.Length ? LevelTexts[status.level] : "Lv " + status.level;
        if (rose) _hud?.ShowMessage("Level up! " + (levelText?.text ?? ""), 3f);
    }

    /// <summary>Opens or closes the skill tree; it does not open over another window that holds the game paused.</summary>
    public void ToggleSkillMenu()
    {
        if (skillTree == null) return;
        if (TreeOpen)
        {
            skillTree.CloseMenu();
            return;
        }
        if (Time.TimeScale < 1f) return;
        // Not over the introduction, a cutscene or a drive: only while the on-foot controls are shown.
        if (_hud?.PlayerControls is { } controls && !controls.Enabled) return;
        Time.TimeScale = 0f;
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        skillTree.SceneObject.SetActive(true);
        skillTree.Refresh();
    }

    /// <summary>Shows the icon of each attack-controller slot on its shortcut and touch button.</summary>
    public void SetSkillShortCutIcons()
    {
        var attack = Attack;
        if (attack == null) return;
        SetIcons(skillShortcuts, attack);
        SetIcons(mobileSkillIcon, attack);
        foreach (var canvas in World.FindObjectsOfType<HealthBarCanvasC>())
            if (canvas.player == SceneObject) SetIcons(canvas.skillShortcuts, attack);
    }

    static void SetIcons(SkillShortCutUI[] slots, AttackTriggerC attack)
    {
        for (int i = 0; i < slots.Length && i < attack.skill.Length; i++)
        {
            var icon = slots[i]?.skillIcon;
            if (icon == null) continue;
            var tex = attack.skill[i]?.iconSprite;
            icon.texture = tex;
            icon.SceneObject.SetActive(tex != null);
        }
    }

    void ShowCooldowns(SkillShortCutUI[] slots, int[] shown)
    {
        var attack = Attack;
        if (attack == null) return;
        var cd = attack.skillCoolDown;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null) continue;
            int c = i < cd.Length ? cd[i] : 0;
            bool cooling = c >= 1;
            if (slot.coolDownBackground != null)
            {
                if (slot.coolDownBackground.ActiveSelf != cooling) slot.coolDownBackground.SetActive(cooling);
                if (cooling && slot.coolDownBackground.GetComponent<Image>() is { } fill) fill.fillAmount = attack.CooldownFraction(i);
            }
            if (slot.coolDownText != null)
            {
                if (cooling && (i >= shown.Length || shown[i] != c)) slot.coolDownText.text = NumberText.Of(c);
                if (slot.coolDownText.SceneObject.ActiveSelf != cooling) slot.coolDownText.SceneObject.SetActive(cooling);
            }
            if (i < shown.Length) shown[i] = c;
        }
    }

    // ---------------- HUD parts ----------------

    static readonly string[] KeyNames = { "1", "2", "3", "4", "5", "6", "7", "8" };

    /// <summary>Adds the shortcut bar and the "Skills" button to the level's on-foot controls, and icons to S1 and S2.</summary>
    void BuildHudParts(HUD_PopupManager hud)
    {
        var attack = Attack;
        var controls = hud.PlayerControls;
        _hud = hud;
        if (controls == null || attack == null) return;
        var parent = controls.Transform;

        if (levelText == null)
        {
            var panel = UiKit.Panel(parent, "Level", UiKit.BottomLeft, new(170, -120), new(300, 36), UiKit.Dusk, 12);
            levelText = UiKit.Label(panel.Transform, "LevelText", "Lv 1", UiKit.TopLeft, new(38, 18), new(64, 30), 20, UiKit.Sun, TextAlign.MiddleLeft, true);
            UiKit.Label(panel.Transform, "MpLabel", "MP", UiKit.TopLeft, new(92, 13), new(30, 20), 14, UiKit.Cream, bold: true);
            manaBar = Bar(panel.Transform, new(192, 13), 12, new Color(0.3f, 0.55f, 1f));
            UiKit.Label(panel.Transform, "ExpLabel", "XP", UiKit.TopLeft, new(92, 28), new(30, 14), 11, UiKit.Cream, bold: true);
            expBar = Bar(panel.Transform, new(192, 28), 6, new Color(0.95f, 0.8f, 0.2f));
        }

        if (skillShortcuts.Length == 0)
        {
            var bar = UiBuilder.Rect(parent, "SkillShortcuts", UiKit.BottomCenter, UiKit.Center, new(-40, -44), new(8 * 60, 60)).SceneObject;
            skillShortcuts = new SkillShortCutUI[ShortcutCount];
            for (int i = 0; i < ShortcutCount; i++)
            {
                var slot = ShortcutButton(bar.Transform, "Shortcut" + KeyNames[i], UiKit.TopLeft, new(30 + 60 * i, 30), 54, attack, i);
                skillShortcuts[i] = ShortcutParts(slot.SceneObject.Transform, 54);
                UiKit.Label(slot.SceneObject.Transform, "Key", KeyNames[i], UiKit.TopLeft, new(9, 9), new(16, 16), 14, UiKit.Cream, bold: true);
            }
        }

        if (mobileSkillIcon.Length == 0)
        {
            var touch = new[] { hud.SAttack1, hud.SAttack2 };
            mobileSkillIcon = new SkillShortCutUI[touch.Length];
            for (int i = 0; i < touch.Length; i++)
            {
                var b = touch[i];
                if (b == null) { mobileSkillIcon[i] = new SkillShortCutUI(); continue; }
                var press = b.SceneObject.GetComponent<SkillPressC>() ?? b.SceneObject.AddComponent<SkillPressC>();
                press.skillID = i;
                press.attack = attack;
                var caption = b.SceneObject.Transform.Find("Text");
                caption?.SceneObject.SetActive(false);
                mobileSkillIcon[i] = ShortcutParts(b.SceneObject.Transform, 64);
                // The button keeps its name in a corner, so it reads while its slot holds no skill.
                UiKit.Label(b.SceneObject.Transform, "Key", "S" + (i + 1), UiKit.TopLeft, new(12, 12), new(24, 18), 15, UiKit.Cream, bold: true);
            }
        }

        if (skillMenuButton == null && skillTreePrefab != null)
            skillMenuButton = UiKit.Button(parent, "SkillsButton", "Skills [K]", UiKit.BottomCenter, new(-40, -100), new(150, 40), UiKit.Sky, ToggleSkillMenu, 20);
    }

    static Image Bar(Transform parent, Vector2 centre, float height, Color color)
    {
        UiKit.Panel(parent, "Track", UiKit.TopLeft, centre, new(160, height), new Color(0, 0, 0, 0.5f), height / 2).GetComponent<Image>()!.raycastTarget = false;
        var fill = UiBuilder.Rect(parent, "Fill", UiKit.TopLeft, UiKit.Center, centre, new(160, height)).SceneObject.AddComponent<Image>();
        fill.color = color; fill.type = ImageType.Filled; fill.cornerRadius = height / 2; fill.raycastTarget = false;
        return fill;
    }

    static Button ShortcutButton(Transform parent, string name, Vector2 anchor, Vector2 pos, float size, AttackTriggerC attack, int slot)
    {
        var b = UiKit.Button(parent, name, "", anchor, pos, new(size, size), UiKit.Dusk, null, 18);
        var img = b.SceneObject.GetComponent<Image>();
        if (img != null) { img.cornerRadius = 10; img.borderWidth = 2; img.borderColor = new Color(1f, 0.97f, 0.88f, 0.6f); }
        var press = b.SceneObject.AddComponent<SkillPressC>();
        press.skillID = slot;
        press.attack = attack;
        return b;
    }

    /// <summary>Icon, cooldown fill (clockwise from the top) and seconds over a square button.</summary>
    static SkillShortCutUI ShortcutParts(Transform button, float size)
    {
        var icon = UiBuilder.Rect(button, "Icon", UiKit.Center, UiKit.Center, Vector2.Zero, new(size - 8, size - 8)).SceneObject.AddComponent<Image>();
        icon.raycastTarget = false;
        icon.cornerRadius = 8;
        icon.SceneObject.SetActive(false);
        var cool = UiBuilder.Rect(button, "CoolDown", UiKit.Center, UiKit.Center, Vector2.Zero, new(size - 8, size - 8)).SceneObject;
        var fill = cool.AddComponent<Image>();
        fill.color = new Color(0.05f, 0.04f, 0.1f, 0.72f);
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Radial360; fill.raycastTarget = false;
        cool.SetActive(false);
        var text = UiKit.Label(button, "CoolDownText", "", UiKit.Center, Vector2.Zero, new(size, size), (int)(size * 0.45f), UiKit.Sun, bold: true);
        text.SceneObject.SetActive(false);
        return new SkillShortCutUI { skillIcon = icon, coolDownBackground = cool, coolDownText = text };
    }
}
