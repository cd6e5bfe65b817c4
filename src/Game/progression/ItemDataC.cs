using Engine;

namespace Game.Progression;

/// <summary>
/// The item database: every usable item and every piece of equipment, indexed by id. Entry 0 of each
/// list is the empty placeholder whose bonuses are all 0. Ids come from saves, scripts and pickups, so
/// every lookup is checked: an id outside a list is nothing, never an index fault.
/// </summary>
public class ItemDataC : Component
{
    /// <summary>One consumable item.</summary>
    public class Usable
    {
        public string itemName = "";
        public Texture? icon;
        public Texture? iconSprite;
        public Color spriteColor = Color.White;
        public SceneObject? model;
        public string description = "";
        public string description2 = "";
        public string description3 = "";
        public int price = 10;
        public int hpRecover;
        public int mpRecover;
        public int atkPlus;
        public int defPlus;
        public int matkPlus;
        public int mdefPlus;
        /// <summary>Not usable from the inventory (ammunition, quest items).</summary>
        public bool unusable;
        public string sendMsg = "";
    }

    public enum EqType { Weapon = 0, Armor = 1, Accessory = 2, Headgear = 3, Gloves = 4, Boots = 5 }

    /// <summary>One piece of equipment.</summary>
    public class Equip
    {
        public string itemName = "";
        public Texture? icon;
        public Texture? iconSprite;
        public Color spriteColor = Color.White;
        public SceneObject? model;
        public bool assignAllWeapon = true;
        public bool canBlock;
        public string description = "";
        public string description2 = "";
        public string description3 = "";
        public int price = 10;
        public int weaponType;
        public int attack = 5;
        public int defense;
        public int magicAttack;
        public int magicDefense;
        public int hpBonus;
        public int mpBonus;
        public EqType EquipmentType;
        public SceneObject? attackPrefab;
        public AnimationClip?[] attackCombo = new AnimationClip?[3];
        public AnimationClip? idleAnimation;
        public AnimationClip? runAnimation;
        public AnimationClip? rightAnimation;
        public AnimationClip? leftAnimation;
        public AnimationClip? backAnimation;
        public AnimationClip? jumpAnimation;
        public AnimationClip? jumpUpAnimation;
        public AnimationClip? blockingAnimation;
        public whileAtk whileAttack;
        public float attackSpeed = 0.18f;
        public float attackDelay = 0.12f;
        public AudioClip? soundEffect;
        public Resist statusResist = new();
        public bool canDoubleJump;
        public int autoGuard;
        public int drainTouch;
        public int mpReduce;
        public int requireItemId;
    }

    public List<Usable> usableItem = new() { new(), new(), new() };
    public List<Equip> equipment = new() { new(), new(), new() };

    /// <summary>What an empty kind adds: nothing (the default record's attack of 5 must not count).</summary>
    readonly Equip _nothing = new() { attack = 0 };

    /// <summary>The usable item of an id; null for 0 and for an id outside the database.</summary>
    public Usable? UsableAt(int id) => id > 0 && id < usableItem.Count ? usableItem[id] : null;

    /// <summary>The piece of an id; null for 0 and for an id outside the database.</summary>
    public Equip? EquipAt(int id) => id > 0 && id < equipment.Count ? equipment[id] : null;

    /// <summary>The piece of an id, or a record of zeros, for sums over the equipped kinds.</summary>
    public Equip EquipOrNothing(int id) => EquipAt(id) ?? _nothing;

    public string UsableName(int id) => UsableAt(id)?.itemName ?? "";
}
