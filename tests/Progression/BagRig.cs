/*
 * Builds the hero that the progression tests share, with a small fixed item database behind its
 * bag. The constructor creates the database first, then attaches the components inside HeroRig's
 * build callback, remembers the unarmed attack prefab and runs one frame. Tests then fill the
 * slots with Hold or write them directly, act through Bag, and read the result from Status and
 * Attack.
 */
using System.Numerics;
using Engine;
using Tests.Player;

namespace Tests.Progression;

/// <summary>
/// A hero built in code with the bag, the quest record, the skill book and the save records, and a
/// small item database: usable 1 Tonic (heals 50), 2 Pebbles (ammunition), 3 Acorn (ATK +2); equipment
/// 1 Stick (weapon, ATK 6, with a model), 2 Club (weapon, ATK 12), 3 Sling (weapon, uses Pebbles),
/// 4 Vest (armour, DEF 4, HP +20), 5 Shell (armour, DEF 8), 6 Feather (accessory), 7 Bark (armour, DEF 1).
/// </summary>
sealed class BagRig : IDisposable
{
    public readonly HeroRig Rig = new();
    public World World => Rig.World;
    public SceneObject Hero => Rig.Hero;
    public StatusC Status => Rig.Status;
    public AttackTriggerC Attack => Rig.Attack;
    /// <summary>
    /// Bag, Saves and Holder are filled inside the build callback and Fist after it, so a callback
    /// passed to the constructor must not rely on them all being set.
    /// </summary>
    public InventoryC Bag = null!;
    public SaveLoadC Saves = null!;
    public SceneObject Holder = null!;
    public SceneObject Fist = null!;

    public BagRig(int itemSlots = InventoryC.ItemSlotCount, int equipmentSlots = InventoryC.EquipmentSlotCount, Action<SaveLoadC>? saves = null)
    {
        var db = Database();
        Rig.Build(extras: hero =>
        {
            Holder = new SceneObject("WeaponHolder", World, hero.Transform);
            Holder.Transform.LocalPosition = new Vector3(0, 0.5f, 0.6f);
            var bag = new InventoryC { database = db, weapon = new() { Holder }, cash = 100 };
            // New arrays hold zeros, and id 0 marks an empty slot. itemSlot and itemQuantity are
            // read by the same index, so they must have the same length.
            bag.itemSlot = new List<int>(new int[itemSlots]);
            bag.itemQuantity = new List<int>(new int[itemSlots]);
            bag.equipment = new List<int>(new int[equipmentSlots]);
            Bag = (InventoryC)hero.AddComponent(bag);
            hero.AddComponent<ShowAmmoC>();
            hero.AddComponent<QuestStatC>();
            hero.AddComponent<SkillWindowC>();
            var s = new SaveLoadC { player = hero };
            saves?.Invoke(s);
            Saves = (SaveLoadC)hero.AddComponent(s);
        }, status: s => { s.maxHealth = 100; s.totalMaxHealth = 100; s.health = 100; s.def = 2; });
        Hero.Tag = "Player";
        // Taken while no weapon has been equipped, so that a test can check the same prefab comes
        // back once a weapon is taken off.
        Fist = Attack.attackPrefab!;
        Rig.Frame();
    }

    /// <summary>
    /// Builds new objects on each call, so a test may set prices or append items without affecting
    /// another rig.
    /// </summary>
    public static SceneObject Database()
    {
        var o = new SceneObject("Items");
        var db = o.AddComponent<ItemDataC>();
        var stickModel = new SceneObject("StickModel");
        new SceneObject("Shaft", null, stickModel.Transform).AddComponent<MeshRenderer>();
        // An item's id is its position in this list. The blank first entry keeps 0 free to mean
        // nothing, and an inserted entry would shift the ids used in the tests.
        db.usableItem = new()
        {
            new() { itemName = "" },
            new() { itemName = "Tonic", hpRecover = 50, description = "Heals 50" },
            new() { itemName = "Pebbles", unusable = true },
            new() { itemName = "Acorn", atkPlus = 2 },
        };
        // Equipment ids are counted separately from item ids: 1 is the Stick here and the Tonic
        // above.
        db.equipment = new()
        {
            new() { itemName = "", attack = 0 },
            new() { itemName = "Stick", EquipmentType = ItemDataC.EqType.Weapon, attack = 6, model = stickModel, weaponType = 2, attackSpeed = 0.3f },
            new() { itemName = "Club", EquipmentType = ItemDataC.EqType.Weapon, attack = 12 },
            new() { itemName = "Sling", EquipmentType = ItemDataC.EqType.Weapon, attack = 4, requireItemId = 2, weaponType = 1 },
            new() { itemName = "Vest", EquipmentType = ItemDataC.EqType.Armor, attack = 0, defense = 4, hpBonus = 20 },
            new() { itemName = "Shell", EquipmentType = ItemDataC.EqType.Armor, attack = 0, defense = 8, magicDefense = 3 },
            new() { itemName = "Feather", EquipmentType = ItemDataC.EqType.Accessory, attack = 0, mpBonus = 20, canDoubleJump = true },
            new() { itemName = "Bark", EquipmentType = ItemDataC.EqType.Armor, attack = 0, defense = 1 },
        };
        return o;
    }

    /// <summary>
    /// Overwrites the whole bag: slots beyond the given stacks are emptied, and stacks beyond the
    /// last slot are dropped. It bypasses AddItem, so it can create gaps and split stacks that a
    /// test wants to start from.
    /// </summary>
    public void Hold(params (int Id, int Qty)[] stacks)
    {
        for (int i = 0; i < Bag.itemSlot.Count; i++)
        {
            Bag.itemSlot[i] = i < stacks.Length ? stacks[i].Id : 0;
            Bag.itemQuantity[i] = i < stacks.Length ? stacks[i].Qty : 0;
        }
    }

    public void Frame() => Rig.Frame();
    public bool Logged(string text) => Rig.Logged(text);
    public void Dispose() => Rig.Dispose();
}
