using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Progression;

/// <summary>
/// The hero's save records: writes the hero's stats, bag, equipment, quests, skills, the event state,
/// the scene, the mission and the position into save slot <see cref="saveSlot"/> of the stored
/// settings, and reads them back, from the save menu or automatically when a play scene starts.
/// A save is one atomic write with the slot's marker last; a load asks for a scene only when the save
/// belongs to another scene, and the values it read wait for that scene's hero.
/// </summary>
public class SaveLoadC : Component, IHeroSaveRecords
{
    public bool autoLoad;
    public SceneObject? player;
    public bool menu;
    public Vector3 lastPosition;
    public Transform? mainCam;
    public SceneObject? oldPlayer;
    public int saveSlot;
    /// <summary>Escape opens and closes the save menu (off where Escape pauses the level and the pause panel opens the menu).</summary>
    public bool escapeKey = true;

    /// <summary>The slot's time played at the last load or save, and the game time then: the slot's time is their sum with what passed since.</summary>
    int _playedBefore;
    float _sceneStart;
    /// <summary>A position to put the hero at once every part of the level has started (which may place it too).</summary>
    Vector3? _placeAfterStart;
    string _menuNote = "";
    WindowCursor _cursor;

    StoredSettings Settings => World.Settings;

    protected internal override void OnStart()
    {
        player ??= World.FindWithTag(Tags.Player);
        saveSlot = Settings.GetInt(SaveKeys.SaveSlot);
        _sceneStart = Time.Time;
        if (PendingHeroLoad.Take(World) is { } carried)
        {
            // Values read before the scene load that brought us here.
            saveSlot = carried.Slot;
            Apply(carried.Record, carried.FullHealth);
            return;
        }
        bool requested = Settings.GetInt(SaveKeys.Loadgame) == SaveKeys.LoadRequested;
        if (!requested && !autoLoad) return;
        // In a scene the player chose to play (a mission, the valley) the slot's hero comes here: the
        // slot's own scene would undo that choice.
        LoadGame(stayInScene: SaveScenes.IsPlayScene(World.Scenes.ActiveSceneName));
        if (!autoLoad) Settings.SetInt(SaveKeys.Loadgame, 0);
    }

    protected internal override void OnFrame()
    {
        if (_placeAfterStart is { } p)
        {
            _placeAfterStart = null;
            PlaceHero(p);
        }
        if (escapeKey && Input.GetKeyDown(Key.Escape))
        {
            // The menu has this press: the pause (read later in the frame) does not also open.
            Input.TakeKeyDown(Key.Escape);
            OnOffMenu();
        }
    }

    // ---------------- the save menu ----------------

    public void OnOffMenu() => OnOffMenu(fromPause: false);

    /// <summary>
    /// Opens or closes the save menu. It does not open while the game is stopped (a talk, an event), except
    /// from the pause panel; closing gives back the time scale it found.
    /// </summary>
    void OnOffMenu(bool fromPause)
    {
        if (!menu && (fromPause || Time.TimeScale != 0f))
        {
            menu = true;
            _menuNote = "";
            _scaleBeforeMenu = Time.TimeScale;
            Time.TimeScale = 0f;
            _cursor.Free(Input);
        }
        else if (menu)
        {
            menu = false;
            Time.TimeScale = _scaleBeforeMenu;
            _cursor.GiveBack(Input);
            if (_returnTo != null && _returnTo.IsAlive) _returnTo.SetActive(true);
            _returnTo = null;
        }
    }

    protected internal override void OnGui()
    {
        if (!menu) return;
        var gui = World.Gui;
        float w = (int)Input.ScreenSize.X / 2;
        gui.Box(new Rect(w - 130, 230, 260, 210), "Menu");
        if (gui.Button(new Rect(w - 75, 275, 150, 44), "Save Game"))
        {
            SaveData();
            OnOffMenu();
            return;
        }
        gui.Enabled = HeroSaveRecord.IsLoadable(Settings, saveSlot);
        if (gui.Button(new Rect(w - 75, 375, 150, 44), "Load Game"))
        {
            gui.Enabled = true;
            OnOffMenu();
            LoadData();
            return;
        }
        gui.Enabled = true;
        if (gui.Button(new Rect(w + 88, 236, 34, 34), "X")) OnOffMenu();
        gui.Label(new Rect(w - 110, 330, 220, 34), _menuNote.Length > 0 ? _menuNote : SlotCaption());
    }

    /// <summary>The pause panel's Save / Load button: the panel gives way to the hero's save menu and comes back when it closes.</summary>
    public static void OpenFromPause(SceneObject? hero, SceneObject? pausePanel)
    {
        var records = hero?.GetComponent<SaveLoadC>();
        if (records == null || records.menu) return;
        records.OnOffMenu(fromPause: true);
        if (!records.menu) return;
        pausePanel?.SetActive(false);
        records._returnTo = pausePanel;
    }

    SceneObject? _returnTo;
    float _scaleBeforeMenu = 1f;

    string? _slotCaption;
    string SlotCaption() => _slotCaption ??= "Slot " + saveSlot;

    // ---------------- saving ----------------

    /// <summary>Writes the whole slot: a save made during the mission, whose position a later load restores.</summary>
    public void SaveData() => Save(MissionState.InProgress);

    /// <summary>The save at the end of a mission: the hero's progress, with the outcome, so a later start of a mission puts the hero at that mission's start.</summary>
    public void SaveAtMissionEnd(bool won) => Save(won ? MissionState.Won : MissionState.Lost);

    void Save(MissionState state)
    {
        if (!SaveKeys.IsValidSlot(saveSlot))
        {
            World.Log.Error($"Save slot {saveSlot} is refused: slots are {SaveKeys.FirstSlot} to {SaveKeys.LastSlot}");
            _menuNote = "No such slot";
            return;
        }
        var hero = Hero();
        if (hero == null) { World.Log.Error("Nothing saved: there is no hero"); return; }
        var record = Capture(hero, state);
        Settings.Apply(record.ToBatch(saveSlot));
        _playedBefore = record.playSeconds;
        _sceneStart = Time.Time;
        _menuNote = "Saved";
        if (state == MissionState.InProgress) HudMessages.Show(World, "Saved in slot " + saveSlot);
        World.Log.Info("Saved");
    }

    HeroSaveRecord Capture(SceneObject hero, MissionState state)
    {
        var st = hero.GetComponent<StatusC>();
        var inv = hero.GetComponent<InventoryC>();
        var quests = hero.GetComponent<QuestStatC>();
        var skills = hero.GetComponent<SkillWindowC>();
        var shared = SharedGameState.Of(World);
        var r = new HeroSaveRecord
        {
            position = hero.Transform.Position,
            scene = SaveScenes.IndexOf(World.Scenes.ActiveSceneName),
            mission = CurrentMission(),
            missionState = state,
            playSeconds = PlayedSeconds(),
            savedAt = DateTime.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            eventVars = (int[])shared.eventVar.Clone(),
            globalInts = (int[])shared.globalInt.Clone(),
            globalBools = (bool[])shared.globalBoolean.Clone(),
        };
        if (st != null)
        {
            r.name = st.characterName; r.playerId = st.characterId; r.level = st.level;
            r.atk = st.atk; r.def = st.def; r.matk = st.matk; r.mdef = st.mdef;
            r.exp = st.exp; r.maxExp = st.maxExp; r.maxHealth = st.maxHealth; r.health = st.health; r.maxMana = st.maxMana;
            r.statusPoint = st.statusPoint; r.skillPoint = st.skillPoint;
        }
        if (inv != null)
        {
            r.cash = inv.cash;
            r.items = inv.itemSlot.ToArray();
            r.itemQuantities = inv.itemQuantity.ToArray();
            r.equipment = inv.equipment.ToArray();
            r.weapon = inv.weaponEquip; r.subWeapon = inv.subWeaponEquip; r.armor = inv.armorEquip; r.accessory = inv.accessoryEquip;
        }
        if (quests != null)
        {
            r.questProgress = quests.questProgress.ToArray();
            r.questSlot = quests.questSlot.ToArray();
        }
        if (skills != null)
        {
            r.skills = (int[])skills.skill.Clone();
            r.skillList = (int[])skills.skillListSlot.Clone();
        }
        return r;
    }

    /// <summary>
    /// The mission being played (all missions share one scene); 0 outside a mission. The mission
    /// controller may not have started yet: then it is the selected level, which it will take.
    /// </summary>
    int CurrentMission()
    {
        var lm = LevelContext.Of(World).Mission;
        // The valley's controller keeps the last selected level, but no mission is played there.
        if (lm == null || World.Scenes.ActiveSceneName == SceneNames.Level1) return 0;
        return lm.getLevelNumber() > 0 ? lm.getLevelNumber() : levelmanager.GetLevel();
    }

    /// <summary>The slot's time played: what it held when this scene began, plus this scene's game time.</summary>
    public int PlayedSeconds() => _playedBefore + (int)MathF.Max(0f, Time.Time - _sceneStart);

    // ---------------- loading ----------------

    /// <summary>The menu load: only a slot with a saved hero above level 0; the current health is the stored one.</summary>
    public void LoadData()
    {
        if (!HeroSaveRecord.IsLoadable(Settings, saveSlot)) { World.Log.Info($"Slot {saveSlot} holds no save to load"); return; }
        var record = Read();
        if (record == null) return;
        Load(record, fullHealth: false);
    }

    /// <summary>
    /// The automatic load: the slot's hero with full health and mana. An empty slot loads nothing. With
    /// <paramref name="stayInScene"/> the hero's progress comes into this scene even when the save was
    /// made in another, and its position does not.
    /// </summary>
    public void LoadGame() => LoadGame(stayInScene: false);

    void LoadGame(bool stayInScene)
    {
        if (!SaveKeys.IsValidSlot(saveSlot)) { World.Log.Error($"Save slot {saveSlot} is refused: slots are {SaveKeys.FirstSlot} to {SaveKeys.LastSlot}"); return; }
        var record = Read();
        if (record == null || record.level <= 0) { World.Log.Info($"Slot {saveSlot} holds no save; the hero starts afresh"); return; }
        if (stayInScene) Apply(record, fullHealth: true);
        else Load(record, fullHealth: true);
        World.Log.Info("Loaded");
    }

    HeroSaveRecord? Read()
    {
        var lengths = HeroLengths(Hero());
        return HeroSaveRecord.Read(Settings, saveSlot, lengths);
    }

    /// <summary>
    /// Gives the record to the hero. When it belongs to another scene, that scene is loaded and the
    /// record waits for its hero; in this scene nothing is loaded again (which would load without end).
    /// </summary>
    void Load(HeroSaveRecord record, bool fullHealth)
    {
        var scene = SaveScenes.NameAt(record.scene);
        if (scene != null && scene != World.Scenes.ActiveSceneName && World.Scenes.Exists(scene))
        {
            PendingHeroLoad.Put(World, new PendingHeroLoad.Entry(saveSlot, record, fullHealth));
            World.Scenes.Load(scene);
            return;
        }
        Apply(record, fullHealth);
    }

    /// <summary>Puts the record's values on the hero of this scene.</summary>
    void Apply(HeroSaveRecord r, bool fullHealth)
    {
        var hero = Hero();
        if (hero == null) { World.Log.Error("Nothing loaded: there is no hero"); return; }
        var st = hero.GetComponent<StatusC>();
        var inv = hero.GetComponent<InventoryC>();
        if (st != null)
        {
            st.characterName = r.name; st.characterId = r.playerId; st.level = r.level;
            st.atk = r.atk; st.def = r.def; st.matk = r.matk; st.mdef = r.mdef;
            st.exp = r.exp; st.maxExp = r.maxExp; st.maxHealth = r.maxHealth; st.health = r.health;
            st.maxMana = r.maxMana; st.mana = r.maxMana;
            st.statusPoint = r.statusPoint; st.skillPoint = r.skillPoint;
            if (!string.IsNullOrEmpty(r.name)) hero.Name = r.name;
        }
        var cam = World.FindWithTag(Tags.MainCamera);
        if (cam != null)
        {
            mainCam = cam.Transform;
            var orbit = cam.GetComponent<ARPGcameraC>();
            if (orbit != null) orbit.target = hero.Transform;
        }
        if (inv != null) RestoreInventory(inv, r);
        var quests = hero.GetComponent<QuestStatC>();
        if (quests != null)
        {
            quests.questProgress = new List<int>(r.questProgress);
            quests.questSlot = new List<int>(r.questSlot);
        }
        var skills = hero.GetComponent<SkillWindowC>();
        if (skills != null)
        {
            CopyInto(r.skills, skills.skill);
            CopyInto(r.skillList, skills.skillListSlot);
            skills.AssignAllSkill();
        }
        var shared = SharedGameState.Of(World);
        CopyInto(r.eventVars, shared.eventVar);
        CopyInto(r.globalInts, shared.globalInt);
        for (int i = 0; i < shared.globalBoolean.Length && i < r.globalBools.Length; i++) shared.globalBoolean[i] = r.globalBools[i];
        HeroLinks.AimMinimap(World, hero.Transform);
        if (shared.freezePlayer) hero.Transform.Root.SceneObject.SendMessage("Deactivate", null, MessageOptions.DontRequireReceiver);
        foreach (var mount in World.FindAllWithTag(Tags.Mount)) mount.SendMessage("DestroySelf", null, MessageOptions.DontRequireReceiver);

        // Equipment bonuses count in the totals; an automatic load starts with full health and mana.
        if (st != null)
        {
            if (inv != null) inv.SettingEquipmentStatus();
            else st.CalculateStatus();
            if (fullHealth) { st.health = st.totalMaxHealth; st.mana = st.totalMaxMana; }
        }
        _playedBefore = r.playSeconds;
        _sceneStart = Time.Time;
        // The position holds only for a save made during this very mission (or in this scene outside the
        // missions); at a mission's end, or elsewhere, the hero starts where the level puts it.
        if (r.missionState == MissionState.InProgress && r.scene == SaveScenes.IndexOf(World.Scenes.ActiveSceneName) && r.mission == CurrentMission())
        {
            lastPosition = r.position + new Vector3(0, 0.5f, 0);
            PlaceHero(lastPosition);
            _placeAfterStart = lastPosition;
        }
    }

    /// <summary>The bag from the slot; what the item database does not know (or a count below 1) comes back empty.</summary>
    static void RestoreInventory(InventoryC inv, HeroSaveRecord r)
    {
        var db = inv.Database;
        inv.cash = r.cash;
        CopyInto(r.items, inv.itemSlot);
        CopyInto(r.itemQuantities, inv.itemQuantity);
        for (int i = 0; i < inv.itemSlot.Count && i < inv.itemQuantity.Count; i++)
            if (db.UsableAt(inv.itemSlot[i]) == null || inv.itemQuantity[i] <= 0) { inv.itemSlot[i] = 0; inv.itemQuantity[i] = 0; }
        CopyInto(r.equipment, inv.equipment);
        for (int i = 0; i < inv.equipment.Count; i++)
            if (db.EquipAt(inv.equipment[i]) == null) inv.equipment[i] = 0;
        inv.AutoSortItem();
        inv.AutoSortEquipment();
        inv.weaponEquip = 0;
        inv.subWeaponEquip = Known(db, r.subWeapon);
        inv.armorEquip = Known(db, r.armor);
        inv.accessoryEquip = Known(db, r.accessory);
        if (r.weapon == 0) inv.RemoveWeaponMesh();
        else inv.EquipItem(r.weapon, inv.equipment.Count + 5);
    }

    static int Known(ItemDataC db, int id) => db.EquipAt(id) != null ? id : 0;

    void PlaceHero(Vector3 p)
    {
        var hero = Hero();
        if (hero != null) hero.Transform.Position = p;
    }

    SceneObject? Hero() => SceneObject.Alive(player) ? player : player = World.FindWithTag(Tags.Player);

    static HeroSaveRecord.Lengths HeroLengths(SceneObject? hero)
    {
        var l = HeroSaveRecord.Lengths.Standard;
        var inv = hero?.GetComponent<InventoryC>();
        var skills = hero?.GetComponent<SkillWindowC>();
        if (inv != null) { l.items = inv.itemSlot.Count; l.equipment = inv.equipment.Count; }
        if (skills != null) { l.skills = skills.skill.Length; l.skillList = skills.skillListSlot.Length; }
        return l;
    }

    static void CopyInto(int[] from, IList<int> to)
    {
        if (!HeroSaveRecord.IsStored(from)) return;
        for (int i = 0; i < to.Count; i++) to[i] = i < from.Length ? from[i] : 0;
    }
}
