/*
 * Builds the skill tree's UI in code and turns clicks on it into learning or placing skills.
 * OnCreate builds the canvas, slot buttons, shortcut panel and tooltip; Refresh then brings slot
 * states and buttons up to date with the hero. The hero's SkillWindowC is the authority on what is
 * learned, and the learned flags here are copied from it. A click on a learnable slot spends skill
 * points through LearnSkill, while a click on a learned one remembers it in buttonSelect and opens
 * the shortcut panel, whose buttons finish the job in SetSlot.
 */
using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Progression;

/// <summary>
/// The skill tree window: one button per tree slot (locked, learnable with skill points, or learned),
/// the hero's skill points, and the shortcut panel that places a learned skill on one of the eight
/// shortcuts. Spawned hidden by the hero's <see cref="UiMasterC"/>; its UI is built when it is created.
/// </summary>
public class SkillTreeCanvasC : Component
{
    /// <summary>
    /// Build makes one button per entry, so the array needs its final length before OnCreate runs;
    /// entries added later get no button.
    /// </summary>
    public SkillSlot[] skillSlots = { new(), new(), new(), new(), new() };
    public Text? skillPointText;
    public SceneObject? shortcutPanel;
    public SceneObject? player;
    /// <summary>The tree slot whose skill is being placed.</summary>
    public int buttonSelect;
    public Image?[] shortcutIcons = Array.Empty<Image?>();
    /// <summary>Shown on a locked button.</summary>
    public Texture? lockedIcon;
    /// <summary>The tooltip the tree's buttons share.</summary>
    public SceneObject? tooltip;

    /// <summary>
    /// Starts at -1 so that a hero with 0 points still differs from it and the label is written on
    /// the first frame.
    /// </summary>
    int _shownPoints = -1;
    readonly List<SkillButtonCanvasC> _buttons = new();

    /// <summary>
    /// Looked up on each use, so a change of player takes effect at once; null without a player or
    /// the component, which callers treat as nothing to do.
    /// </summary>
    SkillWindowC? Book => player?.GetComponent<SkillWindowC>();
    StatusC? Status => player?.GetComponent<StatusC>();

    protected internal override void OnCreate() => Build();

    protected internal override void OnStart() => Refresh();

    /// <summary>The start step, run again each time the tree opens.</summary>
    public void Refresh()
    {
        CheckUnlockSkill();
        UpdateSkillButton();
        shortcutPanel?.SetActive(false);
        tooltip?.SetActive(false);
    }

    protected internal override void OnFrame()
    {
        var status = Status;
        // The label is rewritten only when the number changes, which avoids making a new text each
        // frame.
        if (status == null || skillPointText == null || status.skillPoint == _shownPoints) return;
        _shownPoints = status.skillPoint;
        skillPointText.text = NumberText.Of(_shownPoints);
    }

    public void CheckLearnedSkill()
    {
        var book = Book;
        if (book == null) return;
        // Slots with skill id 0 are left alone: free entries in the learned list are 0, so
        // HaveSkill(0) would report the empty skill as learned.
        foreach (var slot in skillSlots)
            if (slot != null && slot.skillId > 0) slot.learned = book.HaveSkill(slot.skillId);
    }

    public void CheckUnlockSkill()
    {
        var book = Book;
        if (book == null) return;
        CheckLearnedSkill();
        // Without a StatusC the hero counts as level 1, so slots with unlockLevel 1 can still
        // open.
        int level = Status?.level ?? 1;
        foreach (var slot in skillSlots)
        {
            if (slot == null) continue;
            var needs = slot.unlockConditionId ?? Array.Empty<int>();
            int known = 0;
            foreach (var id in needs) if (book.HaveSkill(id)) known++;
            // Needs both the level and all listed skills. With unlockLevel 3 and needs {2, 5}, a
            // level 4 hero who knows only skill 2 has known = 1 of 2, and the slot stays locked.
            // An empty list leaves the level as the sole condition.
            if (slot.unlockLevel <= level && known >= needs.Length) slot.locked = false;
        }
    }

    public void UpdateSkillButton()
    {
        // States come before texts and icons, because both are chosen from the learned and locked
        // flags.
        CheckUnlockSkill();
        FillButtonTexts();
        foreach (var b in _buttons)
            if (b.SceneObject.ActiveInHierarchy) b.UpdateIcon();
    }

    /// <summary>A click on tree button <paramref name="buttonId"/>: place a learned skill, or learn a learnable one.</summary>
    public void ButtonSkillClick(int buttonId)
    {
        if (player == null || buttonId < 0 || buttonId >= skillSlots.Length) return;
        var slot = skillSlots[buttonId];
        // The lock is tested here, before LearnSkill is reached; LearnSkill itself looks only at
        // the points and the book.
        if (slot == null || slot.locked) return;
        if (slot.learned)
        {
            buttonSelect = buttonId;
            ShowShortcutSetting();
        }
        else LearnSkill(buttonId);
    }

    /// <summary>Spends the slot's skill points on its skill; the points are taken only when the skill is really learned.</summary>
    public void LearnSkill(int buttonId)
    {
        var book = Book;
        var status = Status;
        if (book == null || status == null || buttonId < 0 || buttonId >= skillSlots.Length) return;
        var slot = skillSlots[buttonId];
        if (slot == null) return;
        if (slot.skPointUse > status.skillPoint)
        {
            World.Log.Info("Not enough Skill Point");
            return;
        }
        // Learn refuses id 0, a skill already known and a full learned list. Leaving here keeps
        // the points; otherwise a cost of 2 takes 3 points down to 1.
        if (!book.Learn(slot.skillId)) return;
        status.skillPoint -= slot.skPointUse;
        // The new skill may be the missing condition of other slots, so all locks are checked
        // again before texts and icons are redrawn.
        CheckUnlockSkill();
        FillButtonTexts();
        foreach (var b in _buttons) b.UpdateIcon();
        // The tooltip still holds the texts copied before learning, so it is hidden; the next
        // hover copies the new ones.
        tooltip?.SetActive(false);
    }

    public void ShowShortcutSetting()
    {
        if (shortcutPanel == null) return;
        tooltip?.SetActive(false);
        shortcutPanel.SetActive(true);
        PlaceAtPointer(shortcutPanel, new Vector2(0, 16));
        var attack = player?.GetComponent<AttackTriggerC>();
        if (attack == null) return;
        // The icons come from the attack controller's own table, which is what the shortcuts
        // really hold. The loop stops at the shorter of the two arrays, and an empty shortcut
        // hides its icon.
        for (int i = 0; i < shortcutIcons.Length && i < attack.skill.Length; i++)
        {
            var icon = shortcutIcons[i];
            if (icon == null) continue;
            icon.texture = attack.skill[i]?.iconSprite;
            icon.SceneObject.SetActive(icon.texture != null);
        }
    }

    public void SetSlot(int slot)
    {
        shortcutPanel?.SetActive(false);
        if (buttonSelect < 0 || buttonSelect >= skillSlots.Length || skillSlots[buttonSelect] == null) return;
        // The book ignores the request while that shortcut is cooling down or a skill is being
        // cast. The panel is closed by then, so another try starts with a new click on the tree
        // button.
        Book?.AssignSkillByID(slot, skillSlots[buttonSelect].skillId);
    }

    public void CloseMenu()
    {
        // Puts game time back to normal speed, whatever the scale was before.
        Time.TimeScale = 1f;
        // The desktop game keeps a free, visible pointer for its HUD and camera.
        shortcutPanel?.SetActive(false);
        tooltip?.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>Moves a top-left-anchored panel of this canvas to the pointer, kept on the screen.</summary>
    public void PlaceAtPointer(SceneObject panel, Vector2 offset)
    {
        var rect = panel.GetComponent<UiRect>();
        var canvas = GetComponent<Canvas>();
        if (rect == null || canvas == null) return;
        var screen = Input.ScreenSize;
        // The floor keeps the divisions below from dividing by zero when the canvas reports no
        // scale.
        float scale = MathF.Max(0.01f, canvas.GetScale(screen));
        var reference = screen / scale;
        var p = Input.MousePosition / scale + offset;
        // Works in canvas units. On a 1920 pixel wide screen at scale 1.5 the canvas is 1280 wide,
        // so a 360 wide tooltip may start at 920 at most; a pointer at pixel 1800 gives 1207 and
        // is pulled back to 920. The inner Max stops Clamp from throwing when the panel is wider
        // than the screen.
        p.X = Math.Clamp(p.X, 0, MathF.Max(0, reference.X - rect.sizeDelta.X));
        p.Y = Math.Clamp(p.Y, 0, MathF.Max(0, reference.Y - rect.sizeDelta.Y));
        rect.anchoredPosition = p;
    }

    // ---------------- the window ----------------

    static readonly string[] KeyNames = { "1", "2", "3", "4", "5", "6", "7", "8" };

    /// <summary>Names, icons and the three tooltip lines of every button, from the skill database.</summary>
    void FillButtonTexts()
    {
        var book = Book;
        if (book == null) return;
        foreach (var b in _buttons)
        {
            if (b.buttonId < 0 || b.buttonId >= skillSlots.Length || skillSlots[b.buttonId] == null) continue;
            var slot = skillSlots[b.buttonId];
            var e = book.Entry(slot.skillId);
            b.icon = e.iconSprite;
            b.iconLocked = lockedIcon;
            b.skillName = string.IsNullOrEmpty(e.skillName) ? slot.skillName : e.skillName;
            b.description = e.description;
            b.description2 = $"Mana {e.manaCost}   Cooldown {e.coolDown} s";
            // Learned is tested before locked, so a skill learned by another route reads as
            // learned even if its slot never unlocked.
            b.description3 = slot.learned ? "Learned: click, then pick a shortcut"
                : slot.locked ? UnlockText(book, slot)
                : $"Click to learn for {slot.skPointUse} skill point" + (slot.skPointUse == 1 ? "" : "s");
            if (b.nameText != null) b.nameText.text = b.skillName;
            if (b.stateText != null) b.stateText.text = slot.learned ? "Learned" : slot.locked ? $"Level {slot.unlockLevel}" : $"{slot.skPointUse} pt";
        }
    }

    /// <summary>
    /// Lists all required skills, known or not, for example "Unlocks at level 5 after A after B".
    /// </summary>
    static string UnlockText(SkillWindowC book, SkillSlot slot)
    {
        var text = $"Unlocks at level {slot.unlockLevel}";
        foreach (var id in slot.unlockConditionId ?? Array.Empty<int>()) text += " after " + book.Entry(id).skillName;
        return text;
    }

    void Build()
    {
        // An existing canvas means the window is already there, so nothing is built twice.
        if (GetComponent<Canvas>() != null) return;
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.sortOrder = 18;
        UiBuilder.Stretch(SceneObject);
        UiKit.Backdrop(Transform, "Dim", new Color(0.04f, 0.03f, 0.08f, 0.45f));
        var book = UiKit.Panel(Transform, "Book", UiKit.Center, new(0, -30), new(940, 560), UiKit.Dusk, 30);
        var bt = book.Transform;
        UiKit.Label(bt, "Title", "Skill Book", UiKit.TopCenter, new(0, 40), new(500, 50), 38, UiKit.Sun, bold: true);
        var close = UiKit.Button(bt, "Close", "X", UiKit.TopRight, new(-42, 40), new(56, 56), UiKit.Berry, CloseMenu, 28);
        // Enter on the close button or Escape shuts the book; the skills stay the pointer's.
        MenuFocus.On(SceneObject, CloseMenu).buttons.Add(close);
        UiKit.Label(bt, "PointsLabel", "Skill points", UiKit.TopLeft, new(120, 40), new(170, 40), 22, UiKit.Cream, TextAlign.MiddleLeft);
        // Makes the label only if none was assigned beforehand.
        skillPointText ??= UiKit.Label(bt, "SkillPoints", "0", UiKit.TopLeft, new(230, 40), new(60, 40), 28, UiKit.Sun, TextAlign.MiddleLeft, true);
        UiKit.Label(bt, "Hint", "Grey: learn with skill points.  Bright: learned, click it and pick a shortcut (keys 1-8).",
            UiKit.BottomCenter, new(0, -30), new(880, 36), 18, UiKit.Cream);

        for (int i = 0; i < skillSlots.Length; i++)
        {
            // Three buttons to a row: slot 4 gets column 1, row 1 and so position (470, 325).
            int col = i % 3, row = i / 3;
            // The click handler needs its own copy. The loop variable is shared by all the lambdas
            // and would equal skillSlots.Length by the time of a click.
            int id = i;
            var b = UiKit.Button(bt, "Skill" + i, "", UiKit.TopLeft, new(170 + 300 * col, 160 + 165 * row), new(104, 104), UiKit.Cream, () => ButtonSkillClick(id), 18);
            var look = b.SceneObject.GetComponent<Image>();
            if (look != null) { look.cornerRadius = 18; look.color = new Color(0.3f, 0.27f, 0.46f); }
            var icon = UiBuilder.Rect(b.SceneObject.Transform, "Icon", UiKit.Center, UiKit.Center, Vector2.Zero, new(88, 88)).SceneObject.AddComponent<Image>();
            // The icon must not catch the pointer, because SkillButtonCanvasC compares the hovered
            // control with the button's own object.
            icon.raycastTarget = false; icon.cornerRadius = 12;
            var sb = b.SceneObject.AddComponent<SkillButtonCanvasC>();
            sb.buttonId = i;
            sb.iconImageObj = icon;
            sb.skillTree = this;
            sb.nameText = UiKit.Label(b.SceneObject.Transform, "Name", "", UiKit.BottomCenter, new(0, 22), new(280, 30), 22, UiKit.Cream, bold: true);
            sb.stateText = UiKit.Label(b.SceneObject.Transform, "State", "", UiKit.BottomCenter, new(0, 48), new(280, 24), 17, UiKit.Sun);
            _buttons.Add(sb);
        }

        var panel = UiKit.Panel(Transform, "ShortcutPanel", UiKit.TopLeft, Vector2.Zero, new(8 * 60 + 20, 104), new Color(0.1f, 0.09f, 0.2f, 0.97f), 16);
        var pr = panel.GetComponent<UiRect>();
        // PlaceAtPointer sets and clamps the position as the panel's top-left corner, which holds
        // only with a zero pivot.
        if (pr != null) pr.pivot = Vector2.Zero;
        UiKit.Label(panel.Transform, "Title", "Place on shortcut", UiKit.TopCenter, new(0, 16), new(400, 26), 19, UiKit.Sun, bold: true);
        shortcutIcons = new Image?[SkillWindowC.ShortcutCount];
        for (int i = 0; i < shortcutIcons.Length; i++)
        {
            // Copied for the click handler, for the same reason as the id of the skill buttons.
            int slot = i;
            var b = UiKit.Button(panel.Transform, "Slot" + KeyNames[i], "", UiKit.TopLeft, new(40 + 60 * i, 66), new(54, 54), UiKit.Dusk, () => SetSlot(slot), 18);
            var icon = UiBuilder.Rect(b.SceneObject.Transform, "Icon", UiKit.Center, UiKit.Center, Vector2.Zero, new(46, 46)).SceneObject.AddComponent<Image>();
            icon.raycastTarget = false; icon.cornerRadius = 8;
            UiKit.Label(b.SceneObject.Transform, "Key", KeyNames[i], UiKit.TopLeft, new(9, 9), new(16, 16), 14, UiKit.Cream, bold: true);
            shortcutIcons[i] = icon;
        }
        shortcutPanel ??= panel;
        panel.SetActive(false);

        var tip = UiKit.Panel(Transform, "Tooltip", UiKit.TopLeft, Vector2.Zero, new(360, 150), new Color(0.98f, 0.95f, 0.85f, 0.97f), 14);
        var tr = tip.GetComponent<UiRect>();
        if (tr != null) tr.pivot = Vector2.Zero;
        // Near the screen edge the clamped tooltip can lie under the pointer. If it caught the
        // pointer, the button would lose its hover and the tooltip would flicker.
        tip.GetComponent<Image>()!.raycastTarget = false;
        var tipIcon = UiBuilder.Rect(tip.Transform, "Icon", UiKit.TopLeft, UiKit.Center, new(38, 38), new(52, 52)).SceneObject.AddComponent<Image>();
        tipIcon.raycastTarget = false; tipIcon.cornerRadius = 8;
        var tipName = UiKit.Label(tip.Transform, "Name", "", UiKit.TopLeft, new(210, 38), new(250, 40), 24, UiKit.Ink, TextAlign.MiddleLeft, true);
        var t1 = UiKit.Label(tip.Transform, "Text1", "", UiKit.TopLeft, new(180, 86), new(340, 26), 17, UiKit.Ink, TextAlign.MiddleLeft);
        var t2 = UiKit.Label(tip.Transform, "Text2", "", UiKit.TopLeft, new(180, 110), new(340, 22), 16, new Color(0.35f, 0.3f, 0.5f), TextAlign.MiddleLeft);
        var t3 = UiKit.Label(tip.Transform, "Text3", "", UiKit.TopLeft, new(180, 132), new(340, 22), 16, new Color(0.55f, 0.25f, 0.2f), TextAlign.MiddleLeft);
        tip.SetActive(false);
        tooltip ??= tip;
        // A second pass, since the tooltip is created after the buttons; all of them write into
        // the same icon and text objects.
        foreach (var b in _buttons)
        {
            b.tooltip = tooltip;
            b.tooltipIcon = tipIcon; b.tooltipName = tipName;
            b.tooltipText1 = t1; b.tooltipText2 = t2; b.tooltipText3 = t3;
        }
    }
}
