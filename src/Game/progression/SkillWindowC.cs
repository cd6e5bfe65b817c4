using System.Collections;
using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Progression;

/// <summary>
/// The hero's skill book: the learned skills and the eight shortcut slots that feed the attack
/// controller's skill table. Skills are learned at level thresholds, from the skill tree or by
/// <see cref="AddSkill"/>; each newly learned skill shows the "learned" notice. The legacy window
/// (toggled with "k" when <see cref="useLegacyUi"/> is set) places skills on shortcuts 0 to 2.
/// </summary>
public class SkillWindowC : Component, IHeroSkillBook
{
    public const int ShortcutCount = 8;
    public const int LearnedCapacity = 30;
    public const float NoticeSeconds = 10.5f;
    /// <summary>Top of the first "learned" notice on screen.</summary>
    public const int NoticeTop = 230;
    public const string NoticeText = "You Learned ";

    /// <summary>A skill granted once the hero's level reaches <see cref="level"/>.</summary>
    public class LearnSkillLV
    {
        public int level = 1;
        public int skillId = 1;
    }

    /// <summary>The object carrying the <see cref="SkillDataC"/>.</summary>
    public SceneObject? database;
    /// <summary>Database id on each shortcut slot.</summary>
    public int[] skill = new int[ShortcutCount];
    /// <summary>The learned list: database ids, 0 = free entry.</summary>
    public int[] skillListSlot = new int[LearnedCapacity];
    public LearnSkillLV[] learnSkill = { new(), new() };
    public bool menu;
    public bool shortcutPage = true;
    public bool skillListPage;
    /// <summary>The shortcut chosen on the shortcut page, to be filled from the list page.</summary>
    public int skillSelect;
    public GuiSkin? skin1;
    public Rect windowRect = new(360, 80, 360, 185);
    public Rect originalRect;
    public GuiStyle? textStyle;
    public GuiStyle? textStyle2;
    public bool showSkillLearned;
    public string showSkillName = "";
    public int pageMultiply = 8;
    public int page;
    public bool autoAssignSkill = true;
    public bool useLegacyUi;
    /// <summary>Played on the hero when a skill is learned.</summary>
    public AudioClip? learnedSound;

    // Names of the notices on screen, oldest first: each learned skill keeps its own line for its own 10.5 s.
    readonly List<string> _notices = new();
    // The notices' lines, made once each so drawing them allocates nothing.
    readonly List<string> _noticeLines = new();
    readonly SkillSetting _missing = new() { manaCost = 0, castTime = 0, skillDelay = 0, coolDown = 0 };
    Action<int>? _shortcutPage, _listPage;
    string _tooltip = "";

    /// <summary>The names of the "learned" notices now shown, oldest first.</summary>
    public IReadOnlyList<string> Notices => _notices;

    SkillDataC? Data => database?.GetComponent<SkillDataC>();
    AttackTriggerC? Attack => GetComponent<AttackTriggerC>();

    protected internal override void OnStart()
    {
        originalRect = windowRect;
        if (autoAssignSkill) AssignAllSkill();
    }

    /// <summary>
    /// Database entry <paramref name="id"/>; an id the database does not hold (a damaged save, a shrunken
    /// database) reads as the empty skill instead of failing.
    /// </summary>
    public SkillSetting Entry(int id)
    {
        var data = Data;
        if (data != null && data.Has(id)) return data.skill[id];
        if (data != null && data.Has(0)) return data.skill[0];
        return _missing;
    }

    // ---------------- learning ----------------

    /// <summary>True when any learned-list entry equals <paramref name="id"/> (so 0 while a free entry exists).</summary>
    public bool HaveSkill(int id)
    {
        foreach (var s in skillListSlot) if (s == id) return true;
        return false;
    }

    public void AddSkill(int id) => Learn(id);

    /// <summary>Learns <paramref name="id"/>; true only when it was new and found a free entry.</summary>
    public bool Learn(int id)
    {
        if (id == 0) return false;
        for (int i = 0; i < skillListSlot.Length; i++)
        {
            if (skillListSlot[i] == id) return false;
            if (skillListSlot[i] != 0) continue;
            skillListSlot[i] = id;
            StartSequence(ShowLearnedSkill(id));
            return true;
        }
        return false;
    }

    public void LearnSkillByLevel(int lv)
    {
        foreach (var pair in learnSkill)
            if (pair != null && pair.level <= lv) AddSkill(pair.skillId);
    }

    /// <summary>The "learned" notice of one skill, shown for 10.5 s of game time beside any other.</summary>
    public IEnumerator ShowLearnedSkill(int id)
    {
        var name = Entry(id).skillName;
        _notices.Add(name);
        _noticeLines.Add(NoticeText + name);
        showSkillLearned = true;
        showSkillName = name;
        if (learnedSound != null) GetComponent<AudioSource>()?.PlayOneShot(learnedSound);
        yield return Wait.Seconds(NoticeSeconds);
        if (_notices.Count > 0) { _notices.RemoveAt(0); _noticeLines.RemoveAt(0); }
        showSkillLearned = _notices.Count > 0;
    }

    // ---------------- shortcuts ----------------

    public void AssignAllSkill()
    {
        var attack = Attack;
        if (attack == null) return;
        for (int i = 0; i < ShortcutCount && i < skill.Length && i < attack.skill.Length; i++)
        {
            if (!Data?.Has(skill[i]) ?? true) World.Log.Warning($"Skill id {skill[i]} on shortcut {i} is not in the skill database; the shortcut stays empty");
            attack.skill[i] ??= new SkillSetting();
            CopyEntry(Entry(skill[i]), attack.skill[i]);
        }
        RefreshIcons();
    }

    /// <summary>Puts the skill of learned-list entry <paramref name="sk"/> on shortcut <paramref name="id"/>.</summary>
    public void AssignSkill(int id, int sk)
    {
        if (sk < 0 || sk >= skillListSlot.Length) return;
        Place(id, skillListSlot[sk]);
    }

    /// <summary>Puts skill <paramref name="skillId"/> on shortcut <paramref name="slot"/>; a slot past the table is ignored.</summary>
    public void AssignSkillByID(int slot, int skillId)
    {
        var attack = Attack;
        if (attack == null || slot < 0 || slot >= attack.skill.Length) return;
        Place(slot, skillId);
    }

    /// <summary>Whether the skill could be placed now (the shortcut is not cooling down and nothing is being cast).</summary>
    public bool Place(int s, int d)
    {
        var attack = Attack;
        if (attack == null || s < 0 || s >= attack.skill.Length || s >= skill.Length) return false;
        if ((s < attack.skillCoolDown.Length && attack.skillCoolDown[s] > 0) || attack.isCasting)
        {
            World.Log.Info("This Skill is not Ready");
            return false;
        }
        attack.skill[s] ??= new SkillSetting();
        CopyEntry(Entry(d), attack.skill[s]);
        skill[s] = d;
        CheckSameSkill(d, s);
        return true;
    }

    /// <summary>Empties every other shortcut holding <paramref name="id"/>; its remaining cooldown moves to <paramref name="slot"/>.</summary>
    public void CheckSameSkill(int id, int slot)
    {
        var attack = Attack;
        if (attack == null) return;
        for (int i = 0; i < skill.Length && i < attack.skill.Length; i++)
        {
            if (i == slot || skill[i] != id) continue;
            var e = attack.skill[i] ??= new SkillSetting();
            e.manaCost = 0; e.skillPrefab = null; e.icon = null; e.iconSprite = Entry(0).iconSprite;
            e.sendMsg = ""; e.castEffect = null; e.castTime = 0; e.skillDelay = 0; e.coolDown = 0;
            e.requireWeapon = false; e.requireWeaponType = 0; e.soundEffect = null;
            var cd = attack.skillCoolDown;
            if (i < cd.Length)
            {
                if (cd[i] > 0 && slot >= 0 && slot < cd.Length) cd[slot] = cd[i];
                cd[i] = 0;
            }
            skill[i] = 0;
        }
        RefreshIcons();
    }

    /// <summary>Copies a database entry into a slot of the attack controller; the records are never shared.</summary>
    public static void CopyEntry(SkillSetting from, SkillSetting to)
    {
        to.skillName = from.skillName;
        to.manaCost = from.manaCost;
        to.skillPrefab = from.skillPrefab;
        to.skillAnimation = from.skillAnimation;
        to.statixTriggerName = from.statixTriggerName;
        to.icon = from.icon;
        to.iconSprite = from.iconSprite;
        to.sendMsg = from.sendMsg;
        to.castEffect = from.castEffect;
        to.castTime = from.castTime;
        to.skillDelay = from.skillDelay;
        to.whileAttack = from.whileAttack;
        to.coolDown = from.coolDown;
        to.skillSpawn = from.skillSpawn;
        to.requireWeapon = from.requireWeapon;
        to.requireWeaponType = from.requireWeaponType;
        to.soundEffect = from.soundEffect;
        var hits = from.multipleHit ?? Array.Empty<SkillAdditionHit>();
        to.multipleHit = new SkillAdditionHit[hits.Length];
        for (int i = 0; i < hits.Length; i++)
        {
            var h = hits[i];
            to.multipleHit[i] = h == null ? new SkillAdditionHit() : new SkillAdditionHit
            {
                skillPrefab = h.skillPrefab, skillAnimation = h.skillAnimation, statixTriggerName = h.statixTriggerName,
                castTime = h.castTime, skillDelay = h.skillDelay, soundEffect = h.soundEffect,
            };
        }
    }

    void RefreshIcons() => GetComponent<UiMasterC>()?.SetSkillShortCutIcons();

    // ---------------- legacy window ----------------

    protected internal override void OnFrame()
    {
        if (useLegacyUi && Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.SkillBook))) OnOffMenu();
    }

    public void OnOffMenu()
    {
        if (!menu)
        {
            if (Time.TimeScale == 0f) return; // another window holds the game paused
            menu = true;
            shortcutPage = true;
            skillListPage = false;
            Time.TimeScale = 0f;
            Input.CursorLocked = false;
            Input.CursorVisible = true;
            return;
        }
        menu = false;
        Time.TimeScale = 1f;
        // The desktop game steers with a visible, free pointer (HUD buttons, camera drag): it stays so.
    }

    public void ResetPosition()
    {
        var screen = Input.ScreenSize;
        if (windowRect.x >= screen.X - 30 || windowRect.y >= screen.Y - 30 || windowRect.x <= -70 || windowRect.y <= -70)
            windowRect = originalRect;
    }

    protected internal override void OnGui()
    {
        var gui = World.Gui;
        if (showSkillLearned)
        {
            // The notice belongs to the HUD: under the book, the panels and the cards.
            gui.Depth = GuiDepth.Hud;
            int half = (int)Input.ScreenSize.X / 2;
            // Under the message line, clear of the objective tracker at the top left.
            for (int i = 0; i < _noticeLines.Count; i++)
                gui.Label(new Rect(half - 200, NoticeTop + 50 * i, 400, 50), _noticeLines[i], textStyle2);
            gui.Depth = GuiDepth.Windows;
        }
        if (!menu) return;
        DragByTitle();
        if (shortcutPage)
        {
            windowRect = new Rect(windowRect.x, windowRect.y, 360, 185);
            windowRect = gui.Window(3, windowRect, _shortcutPage ??= ShortcutPage, "Skill");
        }
        if (skillListPage)
        {
            windowRect = new Rect(windowRect.x, windowRect.y, 300, 555);
            windowRect = gui.Window(3, windowRect, _listPage ??= ListPage, "Skill");
        }
    }

    Vector2? _dragFrom;

    /// <summary>The window moves while its title bar is dragged with the pointer.</summary>
    void DragByTitle()
    {
        var mouse = Input.MousePosition;
        var title = new Rect(windowRect.x, windowRect.y, windowRect.width, World.Gui.Skin.windowTitleHeight);
        if (Input.RawMouseButtonDown(0) && title.Contains(mouse)) _dragFrom = mouse - new Vector2(windowRect.x, windowRect.y);
        else if (!Input.RawMouseButton(0)) _dragFrom = null;
        if (_dragFrom is { } grip) windowRect = new Rect(mouse.X - grip.X, mouse.Y - grip.Y, windowRect.width, windowRect.height);
    }

    void ShortcutPage(int windowId)
    {
        var gui = World.Gui;
        if (gui.Button(new Rect(310, 2, 30, 30), "X")) { OnOffMenu(); return; }
        for (int i = 0; i < 3; i++)
        {
            var r = new Rect(30 + 100 * i, 45, 80, 80);
            bool click = gui.Button(r, "");
            if (Entry(skill[i]).icon is { } icon) gui.DrawTexture(r, icon);
            gui.Label(new Rect(70 + 100 * i, 145, 20, 20), ShortcutLabels[i]);
            if (!click) continue;
            skillSelect = i;
            shortcutPage = false;
            skillListPage = true;
        }
    }

    static readonly string[] ShortcutLabels = { "1", "2", "3" };

    void ListPage(int windowId)
    {
        var gui = World.Gui;
        if (gui.Button(new Rect(260, 2, 30, 30), "X")) { OnOffMenu(); return; }
        var mouse = Input.MousePosition;
        string tip = "";
        for (int k = 0; k < 8; k++)
        {
            int n = page + k;
            if (n < 0 || n >= skillListSlot.Length) break;
            var e = Entry(skillListSlot[n]);
            float y = 60 + 60 * k;
            var r = new Rect(30, y, 50, 50);
            bool click = gui.Button(r, "");
            if (e.icon != null) gui.DrawTexture(r, e.icon);
            if (new Rect(windowRect.x + r.x, windowRect.y + 32 + r.y, r.width, r.height).Contains(mouse)) tip = e.description;
            gui.Label(new Rect(95, y + 15, 140, 40), e.skillName, textStyle);
            gui.Label(new Rect(220, y + 15, 140, 40), ManaText(e.manaCost), textStyle);
            if (!click) continue;
            AssignSkill(skillSelect, n);
            shortcutPage = true;
            skillListPage = false;
        }
        if (gui.Button(new Rect(220, 514, 25, 30), "1")) page = 0;
        if (gui.Button(new Rect(250, 514, 25, 30), "2")) page = pageMultiply;
        _tooltip = tip;
        gui.Box(new Rect(20, 20, 240, 26), _tooltip);
    }

    readonly Dictionary<int, string> _manaTexts = new();
    string ManaText(int cost)
    {
        if (!_manaTexts.TryGetValue(cost, out var t)) _manaTexts[cost] = t = "MP : " + cost;
        return t;
    }
}
