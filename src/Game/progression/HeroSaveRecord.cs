using System.Numerics;
using Engine;

namespace Game.Progression;

/// <summary>
/// Everything one save slot holds, as plain values: what <see cref="SaveLoadC"/> takes from the hero
/// and gives back to it. Writing builds one batch in the slot table's order with the slot's marker
/// last, applied as one write; reading refuses a slot whose marker is not set.
/// </summary>
public sealed class HeroSaveRecord
{
    /// <summary>Stored list lengths beyond this are damage, not quests.</summary>
    public const int MaxQuestEntries = 1000;

    public string name = "";
    public int playerId;
    public int level;
    public int atk, def, matk, mdef;
    public int exp, maxExp;
    public int maxHealth, health;
    public int maxMana;
    public int statusPoint, skillPoint;
    public int cash;
    public int[] items = Array.Empty<int>();
    public int[] itemQuantities = Array.Empty<int>();
    public int[] equipment = Array.Empty<int>();
    public int weapon, subWeapon, armor, accessory;
    public int[] questProgress = Array.Empty<int>();
    public int[] questSlot = Array.Empty<int>();
    public int[] skills = Array.Empty<int>();
    public int[] skillList = Array.Empty<int>();
    public int[] eventVars = Array.Empty<int>();
    public int[] globalInts = Array.Empty<int>();
    public bool[] globalBools = Array.Empty<bool>();
    public int scene;
    public Vector3 position;
    public int mission;
    public MissionState missionState;
    public int playSeconds;
    public string savedAt = "";

    /// <summary>The batch that writes this record into <paramref name="slot"/>: the global respawn position, then every slot key, the marker last.</summary>
    public SettingsBatch ToBatch(int slot)
    {
        if (!SaveKeys.IsValidSlot(slot)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "save slots are 0 to 9");
        var b = new SettingsBatch();
        b.SetString(SaveKeys.Slot(SaveKeys.Name, slot), name);
        b.SetFloat(SaveKeys.PlayerX, position.X).SetFloat(SaveKeys.PlayerY, position.Y).SetFloat(SaveKeys.PlayerZ, position.Z);
        Int(b, SaveKeys.PlayerID, slot, playerId);
        Int(b, SaveKeys.PlayerLevel, slot, level);
        Int(b, SaveKeys.PlayerATK, slot, atk);
        Int(b, SaveKeys.PlayerDEF, slot, def);
        Int(b, SaveKeys.PlayerMATK, slot, matk);
        Int(b, SaveKeys.PlayerMDEF, slot, mdef);
        Int(b, SaveKeys.PlayerEXP, slot, exp);
        Int(b, SaveKeys.PlayerMaxEXP, slot, maxExp);
        Int(b, SaveKeys.PlayerMaxHP, slot, maxHealth);
        Int(b, SaveKeys.PlayerHP, slot, health);
        Int(b, SaveKeys.PlayerMaxMP, slot, maxMana);
        Int(b, SaveKeys.PlayerSTP, slot, statusPoint);
        Int(b, SaveKeys.PlayerSKP, slot, skillPoint);
        Int(b, SaveKeys.Cash, slot, cash);
        for (int i = 0; i < items.Length; i++)
        {
            b.SetInt(SaveKeys.List(SaveKeys.Item, i, slot), items[i]);
            b.SetInt(SaveKeys.List(SaveKeys.ItemQty, i, slot), i < itemQuantities.Length ? itemQuantities[i] : 0);
        }
        IntList(b, SaveKeys.Equipm, slot, equipment);
        Int(b, SaveKeys.WeaEquip, slot, weapon);
        Int(b, SaveKeys.SubEquip, slot, subWeapon);
        Int(b, SaveKeys.ArmoEquip, slot, armor);
        Int(b, SaveKeys.AccEquip, slot, accessory);
        Int(b, SaveKeys.QuestSize, slot, questProgress.Length);
        IntList(b, SaveKeys.Questp, slot, questProgress);
        Int(b, SaveKeys.QuestSlotSize, slot, questSlot.Length);
        IntList(b, SaveKeys.Questslot, slot, questSlot);
        IntList(b, SaveKeys.Skill, slot, skills);
        IntList(b, SaveKeys.SkillList, slot, skillList);
        IntList(b, SaveKeys.GlobalVar, slot, eventVars);
        IntList(b, SaveKeys.GlobalInt, slot, globalInts);
        for (int i = 0; i < globalBools.Length; i++) b.SetInt(SaveKeys.List(SaveKeys.GlobalBool, i, slot), globalBools[i] ? 1 : 0);
        Int(b, SaveKeys.Scene, slot, scene);
        b.SetFloat(SaveKeys.Slot(SaveKeys.PlayerX, slot), position.X);
        b.SetFloat(SaveKeys.Slot(SaveKeys.PlayerY, slot), position.Y);
        b.SetFloat(SaveKeys.Slot(SaveKeys.PlayerZ, slot), position.Z);
        Int(b, SaveKeys.Mission, slot, mission);
        Int(b, SaveKeys.MissionState, slot, (int)missionState);
        Int(b, SaveKeys.PlayTime, slot, playSeconds);
        b.SetString(SaveKeys.Slot(SaveKeys.SavedAt, slot), savedAt);
        Int(b, SaveKeys.PreviousSave, slot, SaveKeys.SavedMarker);
        return b;
    }

    /// <summary>True when the slot is a valid number and its marker says it holds a save.</summary>
    public static bool HoldsSave(StoredSettings s, int slot)
        => SaveKeys.IsValidSlot(slot) && s.GetInt(SaveKeys.Slot(SaveKeys.PreviousSave, slot)) == SaveKeys.SavedMarker;

    /// <summary>A save the menu may load: it holds a save of a hero above level 0.</summary>
    public static bool IsLoadable(StoredSettings s, int slot)
        => HoldsSave(s, slot) && s.GetInt(SaveKeys.Slot(SaveKeys.PlayerLevel, slot)) > 0;

    /// <summary>
    /// Reads a slot. The lists of items, equipment, skills and event variables take the lengths the hero
    /// has now (an entry with no key is 0); the quest lists take their stored lengths, clamped.
    /// Null when the slot holds no save.
    /// </summary>
    public static HeroSaveRecord? Read(StoredSettings s, int slot, Lengths lengths)
    {
        if (!HoldsSave(s, slot)) return null;
        int I(string prefix) => s.GetInt(SaveKeys.Slot(prefix, slot));
        int[] Sized(string prefix, int n)
        {
            var a = new int[Math.Max(0, n)];
            for (int i = 0; i < a.Length; i++) a[i] = s.GetInt(SaveKeys.List(prefix, i, slot));
            return a;
        }
        // A list of the hero's that the slot never stored (saved before the hero had it) keeps the hero's own.
        int[] List(string prefix, int n) => n > 0 && !s.HasKey(SaveKeys.List(prefix, 0, slot)) ? NotStored : Sized(prefix, n);
        var r = new HeroSaveRecord
        {
            name = s.GetString(SaveKeys.Slot(SaveKeys.Name, slot)),
            playerId = I(SaveKeys.PlayerID), level = I(SaveKeys.PlayerLevel),
            atk = I(SaveKeys.PlayerATK), def = I(SaveKeys.PlayerDEF), matk = I(SaveKeys.PlayerMATK), mdef = I(SaveKeys.PlayerMDEF),
            exp = I(SaveKeys.PlayerEXP), maxExp = I(SaveKeys.PlayerMaxEXP),
            maxHealth = I(SaveKeys.PlayerMaxHP), health = I(SaveKeys.PlayerHP), maxMana = I(SaveKeys.PlayerMaxMP),
            statusPoint = I(SaveKeys.PlayerSTP), skillPoint = I(SaveKeys.PlayerSKP),
            cash = I(SaveKeys.Cash),
            items = List(SaveKeys.Item, lengths.items),
            itemQuantities = List(SaveKeys.ItemQty, lengths.items),
            equipment = List(SaveKeys.Equipm, lengths.equipment),
            weapon = I(SaveKeys.WeaEquip), subWeapon = I(SaveKeys.SubEquip), armor = I(SaveKeys.ArmoEquip), accessory = I(SaveKeys.AccEquip),
            questProgress = Sized(SaveKeys.Questp, Clamp(I(SaveKeys.QuestSize))),
            questSlot = Sized(SaveKeys.Questslot, Clamp(I(SaveKeys.QuestSlotSize))),
            skills = List(SaveKeys.Skill, lengths.skills),
            skillList = List(SaveKeys.SkillList, lengths.skillList),
            eventVars = List(SaveKeys.GlobalVar, lengths.eventVars),
            globalInts = List(SaveKeys.GlobalInt, lengths.globalInts),
            scene = I(SaveKeys.Scene),
            position = new Vector3(s.GetFloat(SaveKeys.Slot(SaveKeys.PlayerX, slot)), s.GetFloat(SaveKeys.Slot(SaveKeys.PlayerY, slot)), s.GetFloat(SaveKeys.Slot(SaveKeys.PlayerZ, slot))),
            mission = I(SaveKeys.Mission),
            missionState = (MissionState)Math.Clamp(I(SaveKeys.MissionState), 0, 2),
            playSeconds = Math.Max(0, I(SaveKeys.PlayTime)),
            savedAt = s.GetString(SaveKeys.Slot(SaveKeys.SavedAt, slot)),
        };
        r.globalBools = new bool[Math.Max(0, lengths.globalBools)];
        for (int i = 0; i < r.globalBools.Length; i++) r.globalBools[i] = s.GetInt(SaveKeys.List(SaveKeys.GlobalBool, i, slot)) > 0;
        return r;
    }

    /// <summary>The batch that empties a slot: its marker first, so a slot is never half there.</summary>
    public static SettingsBatch DeleteBatch(StoredSettings s, int slot, Lengths lengths)
    {
        if (!SaveKeys.IsValidSlot(slot)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "save slots are 0 to 9");
        var b = new SettingsBatch();
        b.DeleteKey(SaveKeys.Slot(SaveKeys.PreviousSave, slot));
        foreach (var key in new HeroSaveRecord
        {
            items = new int[lengths.items], itemQuantities = new int[lengths.items], equipment = new int[lengths.equipment],
            questProgress = new int[Clamp(s.GetInt(SaveKeys.Slot(SaveKeys.QuestSize, slot)))],
            questSlot = new int[Clamp(s.GetInt(SaveKeys.Slot(SaveKeys.QuestSlotSize, slot)))],
            skills = new int[lengths.skills], skillList = new int[lengths.skillList], eventVars = new int[lengths.eventVars],
            globalInts = new int[lengths.globalInts], globalBools = new bool[lengths.globalBools],
        }.ToBatch(slot).Keys)
        {
            if (key == SaveKeys.PlayerX || key == SaveKeys.PlayerY || key == SaveKeys.PlayerZ) continue; // the respawn point is not the slot's
            b.DeleteKey(key);
        }
        return b;
    }

    static int Clamp(int n) => Math.Clamp(n, 0, MaxQuestEntries);

    /// <summary>A list the slot holds no keys for; the loader leaves the hero's list as it is.</summary>
    public static readonly int[] NotStored = Array.Empty<int>();

    public static bool IsStored(int[] list) => !ReferenceEquals(list, NotStored);

    static void Int(SettingsBatch b, string prefix, int slot, int value) => b.SetInt(SaveKeys.Slot(prefix, slot), value);

    static void IntList(SettingsBatch b, string prefix, int slot, int[] values)
    {
        for (int i = 0; i < values.Length; i++) b.SetInt(SaveKeys.List(prefix, i, slot), values[i]);
    }

    /// <summary>The list lengths the hero has now, which a load keeps.</summary>
    public struct Lengths
    {
        public int items, equipment, skills, skillList, eventVars, globalInts, globalBools;

        /// <summary>The lengths of the hero the game builds.</summary>
        public static Lengths Standard => new()
        {
            items = InventoryC.ItemSlotCount, equipment = InventoryC.EquipmentSlotCount,
            skills = SkillWindowC.ShortcutCount, skillList = SkillWindowC.LearnedCapacity,
            eventVars = SharedGameState.EventVarCount, globalInts = SharedGameState.EventFlagCount, globalBools = SharedGameState.EventFlagCount,
        };
    }
}
