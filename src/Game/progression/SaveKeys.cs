namespace Game.Progression;

/// <summary>
/// The stored-settings keys of the save records. A slot key is its prefix and the slot number; a list
/// key is its prefix, the list index and the slot number with nothing between ("Item" 12 1 is
/// "Item121"). That format is unambiguous only while the slot number has one digit ("Item" 1 12 and
/// "Item" 11 2 are the same text), so slots are 0 to 9 and any other number is refused.
/// </summary>
public static class SaveKeys
{
    public const int FirstSlot = 0;
    public const int LastSlot = 9;
    /// <summary>The value of a slot's marker once the slot holds a save.</summary>
    public const int SavedMarker = 10;
    /// <summary>The value of "Loadgame" that asks the next play scene to load the chosen slot.</summary>
    public const int LoadRequested = 10;

    // Global keys.
    public const string SaveSlot = "SaveSlot";
    public const string Loadgame = "Loadgame";
    public const string PreviousSave = "PreviousSave";
    public const string PlayerX = "PlayerX";
    public const string PlayerY = "PlayerY";
    public const string PlayerZ = "PlayerZ";

    // Slot keys, in the order a save writes them.
    public const string Name = "Name";
    public const string PlayerID = "PlayerID";
    public const string PlayerLevel = "PlayerLevel";
    public const string PlayerATK = "PlayerATK";
    public const string PlayerDEF = "PlayerDEF";
    public const string PlayerMATK = "PlayerMATK";
    public const string PlayerMDEF = "PlayerMDEF";
    public const string PlayerEXP = "PlayerEXP";
    public const string PlayerMaxEXP = "PlayerMaxEXP";
    public const string PlayerMaxHP = "PlayerMaxHP";
    public const string PlayerHP = "PlayerHP";
    public const string PlayerMaxMP = "PlayerMaxMP";
    public const string PlayerSTP = "PlayerSTP";
    public const string PlayerSKP = "PlayerSKP";
    public const string Cash = "Cash";
    public const string Item = "Item";
    public const string ItemQty = "ItemQty";
    public const string Equipm = "Equipm";
    public const string WeaEquip = "WeaEquip";
    public const string SubEquip = "SubEquip";
    public const string ArmoEquip = "ArmoEquip";
    public const string AccEquip = "AccEquip";
    public const string QuestSize = "QuestSize";
    public const string Questp = "Questp";
    public const string QuestSlotSize = "QuestSlotSize";
    public const string Questslot = "Questslot";
    public const string Skill = "Skill";
    public const string SkillList = "SkillList";
    public const string GlobalVar = "GlobalVar";
    public const string GlobalInt = "GlobalInt";
    public const string GlobalBool = "GlobalBool";
    public const string Scene = "Scene";

    // Slot keys of this game's own: the scene "1" holds every mission, so the slot says which one was
    // played and how the save came about; the slot screen shows the time played and when it was saved.
    public const string Mission = "Mission";
    public const string MissionState = "MissionState";
    public const string PlayTime = "PlayTime";
    public const string SavedAt = "SavedAt";

    public static bool IsValidSlot(int slot) => slot >= FirstSlot && slot <= LastSlot;

    public static string Slot(string prefix, int slot) => prefix + slot;

    public static string List(string prefix, int index, int slot) => prefix + index + slot;
}
