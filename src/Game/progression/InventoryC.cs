using Engine;

namespace Game.Progression;

/// <summary>
/// The hero's bag: usable items with quantities, unequipped pieces, one equipped piece per kind with its
/// bonuses pushed into the status, the cash, the weapon model in the hero's weapon holders with the
/// weapon's attack settings, and the ammunition display (InventoryWeapon.cs), and the "i" window (InventoryWindow.cs).
/// Slots stay compacted: filled slots first, in order.
/// </summary>
public partial class InventoryC : Component, IHeroInventory
{
    public const int ItemSlotCount = 16;
    public const int EquipmentSlotCount = 8;
    /// <summary>A slot number past every list: equip without taking the piece out of a slot.</summary>
    public const int NoSlot = 9999;

    public bool menu;
    public bool itemMenu = true;
    public bool equipMenu;
    public List<int> itemSlot = NewList(ItemSlotCount);
    public List<int> itemQuantity = NewList(ItemSlotCount);
    public List<int> equipment = NewList(EquipmentSlotCount);
    public bool autoSetToAtkTrigger;
    public int weaponEquip;
    public bool allowWeaponUnequip;
    public int subWeaponEquip;
    public int armorEquip;
    public int hatEquip;
    public int glovesEquip;
    public int bootsEquip;
    public int accessoryEquip;
    /// <summary>Weapon holders on the hero's model; an equipped weapon's model replaces them.</summary>
    public List<SceneObject?> weapon = new() { null };
    /// <summary>The object (or template) that carries the <see cref="ItemDataC"/>.</summary>
    public SceneObject? database;
    /// <summary>Bare-hand damage carrier; the attack controller's own carrier when empty.</summary>
    public SceneObject? fistPrefab;
    public int cash = 500;
    int IHeroInventory.Cash => cash;
    public GuiSkin? skin;
    public Rect windowRect = DefaultWindowRect;
    public bool useLegacyUi;

    public static readonly Rect DefaultWindowRect = new(260, 140, 280, 385);

    ItemDataC? _db;
    StatusC? _status;
    AttackTriggerC? _attack;
    ShowAmmoC? _ammo;
    BareHanded? _bare;

    static List<int> NewList(int n) => new(new int[n]);

    /// <summary>The item database; an empty one when none is wired, so lookups never fail.</summary>
    public ItemDataC Database => _db ??= database?.GetComponent<ItemDataC>() ?? World.FindObjectOfType<ItemDataC>() ?? MissingDatabase();

    ItemDataC MissingDatabase()
    {
        World.Log.Warning($"{SceneObject.Name}: the inventory has no item database; every item is unknown");
        return new ItemDataC();
    }

    StatusC? Status => _status ??= GetComponent<StatusC>();
    AttackTriggerC? Attack => _attack ??= GetComponent<AttackTriggerC>();
    ShowAmmoC? AmmoDisplay => _ammo ??= GetComponent<ShowAmmoC>();

    protected internal override void OnStart()
    {
        SettingEquipmentStatus();
        CallLater(nameof(UpdateAmmoUI), 0.05f);
        if (autoSetToAtkTrigger)
        {
            int id = weaponEquip;
            weaponEquip = 0;
            EquipItem(id, NoSlot);
        }
    }

    // ---------------- item slots ----------------

    /// <summary>How many of an item the slots hold, over every stack.</summary>
    public int CountItem(int id)
    {
        if (id <= 0) return 0;
        int n = 0;
        for (int i = 0; i < itemSlot.Count; i++)
            if (itemSlot[i] == id && i < itemQuantity.Count) n += Math.Max(0, itemQuantity[i]);
        return n;
    }

    /// <summary>
    /// Adds to the stack of the item, else to the first empty slot. True when nothing was added (the bag
    /// is full, or the id is no item). A held item always grows its own stack, so the count of a second stack is never split.
    /// </summary>
    public bool AddItem(int id, int quan)
    {
        if (id <= 0 || quan <= 0 || Database.UsableAt(id) == null)
        {
            World.Log.Warning($"No usable item {id} (x{quan}) to add");
            return true;
        }
        int slot = itemSlot.IndexOf(id);
        if (slot < 0) slot = itemSlot.IndexOf(0);
        if (slot < 0 || slot >= itemQuantity.Count)
        {
            World.Log.Info("Full");
            return true;
        }
        if (itemSlot[slot] == 0) { itemSlot[slot] = id; itemQuantity[slot] = 0; }
        itemQuantity[slot] += quan;
        UpdateAmmoUI();
        return false;
    }

    // The bag's own calls answer "nothing was added"; the hero's inventory answers "taken".
    bool IHeroInventory.AddItem(int id, int quantity) => !AddItem(id, quantity);
    bool IHeroInventory.AddEquipment(int id) => !AddEquipment(id);

    /// <summary>Puts a piece into the first empty equipment slot; true when nothing was added (the list is full, or the id is no piece).</summary>
    public bool AddEquipment(int id)
    {
        if (id <= 0 || Database.EquipAt(id) == null)
        {
            World.Log.Warning($"No piece of equipment {id} to add");
            return true;
        }
        int slot = equipment.IndexOf(0);
        if (slot < 0)
        {
            World.Log.Info("Full");
            return true;
        }
        equipment[slot] = id;
        return false;
    }

    /// <summary>Adds to the cash (a reward); a sum that would take the cash below 0 or past the largest int is refused.</summary>
    public bool AddCash(int amount)
    {
        long sum = (long)cash + amount;
        if (sum < 0 || sum > int.MaxValue) return false;
        cash = (int)sum;
        return true;
    }

    /// <summary>Takes <paramref name="amount"/> of an item; false, with nothing taken, when fewer are held.</summary>
    public bool RemoveItem(int id, int amount)
    {
        if (id <= 0 || amount < 0 || CountItem(id) < Math.Max(1, amount)) return false;
        // Take from the last stack first, so the first one (the one the window shows) stays.
        for (int i = itemSlot.Count - 1; i >= 0 && amount > 0; i--)
        {
            if (itemSlot[i] != id) continue;
            int take = Math.Min(amount, itemQuantity[i]);
            itemQuantity[i] -= take;
            amount -= take;
            if (itemQuantity[i] <= 0) { itemSlot[i] = 0; itemQuantity[i] = 0; }
        }
        AutoSortItem();
        return true;
    }

    /// <summary>Empties the slot holding a piece and compacts the list; false when not held.</summary>
    public bool RemoveEquipment(int id)
    {
        int slot = id > 0 ? equipment.IndexOf(id) : -1;
        if (slot < 0) return false;
        equipment[slot] = 0;
        AutoSortEquipment();
        return true;
    }

    /// <summary>Type 0: at least <paramref name="qty"/> of the item are held; type 1: the piece is held once; other types: false.</summary>
    public bool CheckItem(int id, int type, int qty) => type switch
    {
        0 => id > 0 && CountItem(id) >= qty,
        1 => id > 0 && equipment.Contains(id),
        _ => false,
    };

    /// <summary>The first slot holding the item; when none, the slot count plus 50.</summary>
    public int FindItemSlot(int id) => FindSlot(itemSlot, id);

    public int FindEquipmentSlot(int id) => FindSlot(equipment, id);

    int FindSlot(List<int> slots, int id)
    {
        int i = id > 0 ? slots.IndexOf(id) : -1;
        if (i >= 0) return i;
        World.Log.Info("No Item");
        return slots.Count + 50;
    }

    /// <summary>Moves the filled slots (with their quantities) to the front, in order.</summary>
    public void AutoSortItem()
    {
        int to = 0;
        for (int i = 0; i < itemSlot.Count; i++)
        {
            if (itemSlot[i] <= 0 || i >= itemQuantity.Count || itemQuantity[i] <= 0) continue;
            int id = itemSlot[i], q = itemQuantity[i];
            itemSlot[i] = 0; itemQuantity[i] = 0;
            itemSlot[to] = id; itemQuantity[to] = q;
            to++;
        }
        UpdateAmmoUI();
    }

    public void AutoSortEquipment()
    {
        int to = 0;
        for (int i = 0; i < equipment.Count; i++)
        {
            if (equipment[i] <= 0) continue;
            int id = equipment[i];
            equipment[i] = 0;
            equipment[to++] = id;
        }
    }

    // ---------------- using items ----------------

    public const string HealthAlreadyFull = "Your health is already full";

    /// <summary>A remedy that only restores what is already full would be used up for nothing.</summary>
    static bool WouldDoNothing(ItemDataC.Usable item, StatusC s)
        => item.hpRecover > 0 && s.health >= s.totalMaxHealth
           && (item.mpRecover <= 0 || s.mana >= s.totalMaxMana)
           && item.atkPlus == 0 && item.defPlus == 0 && item.matkPlus == 0 && item.mdefPlus == 0
           && string.IsNullOrEmpty(item.sendMsg);

    /// <summary>Uses one of the item in a slot: heals, raises the base stats, sends its message. An empty or unusable slot does nothing.</summary>
    public void UseItem(int slot)
    {
        if (slot < 0 || slot >= itemSlot.Count || slot >= itemQuantity.Count) return;
        if (itemSlot[slot] <= 0 || itemQuantity[slot] <= 0) return;
        var item = Database.UsableAt(itemSlot[slot]);
        if (item == null || item.unusable) return;
        var s = Status;
        if (s != null && WouldDoNothing(item, s))
        {
            HudMessages.Show(World, HealthAlreadyFull);
            World.Log.Info(HealthAlreadyFull + ": " + item.itemName + " kept");
            return;
        }
        if (s != null)
        {
            s.Heal(item.hpRecover, item.mpRecover);
            s.atk += item.atkPlus;
            s.def += item.defPlus;
            s.matk += item.matkPlus;
            s.mdef += item.mdefPlus;
            if (item.atkPlus != 0 || item.matkPlus != 0) s.CalculateStatus();
        }
        if (!string.IsNullOrEmpty(item.sendMsg)) SceneObject.SendMessage(item.sendMsg, null, MessageOptions.DontRequireReceiver);
        itemQuantity[slot] -= 1;
        if (itemQuantity[slot] <= 0)
        {
            itemSlot[slot] = 0;
            itemQuantity[slot] = 0;
            AutoSortItem();
        }
        else UpdateAmmoUI();
    }

    /// <summary>Uses the first held item that restores health; false when there is none.</summary>
    public bool UseFirstHealingItem()
    {
        for (int i = 0; i < itemSlot.Count; i++)
        {
            var item = Database.UsableAt(itemSlot[i]);
            if (item == null || item.unusable || item.hpRecover <= 0 || itemQuantity[i] <= 0) continue;
            UseItem(i);
            return true;
        }
        return false;
    }

    /// <summary>The id of the first held item that restores health, or 0.</summary>
    public int FirstHealingItem()
    {
        for (int i = 0; i < itemSlot.Count; i++)
        {
            var item = Database.UsableAt(itemSlot[i]);
            if (item != null && !item.unusable && item.hpRecover > 0 && itemQuantity[i] > 0) return itemSlot[i];
        }
        return 0;
    }

    // ---------------- equipment ----------------

    /// <summary>The equipped id of a kind.</summary>
    public int Equipped(ItemDataC.EqType kind) => kind switch
    {
        ItemDataC.EqType.Weapon => weaponEquip,
        ItemDataC.EqType.Armor => armorEquip,
        ItemDataC.EqType.Accessory => accessoryEquip,
        ItemDataC.EqType.Headgear => hatEquip,
        ItemDataC.EqType.Gloves => glovesEquip,
        _ => bootsEquip,
    };

    void SetEquipped(ItemDataC.EqType kind, int id)
    {
        switch (kind)
        {
            case ItemDataC.EqType.Weapon: weaponEquip = id; break;
            case ItemDataC.EqType.Armor: armorEquip = id; break;
            case ItemDataC.EqType.Accessory: accessoryEquip = id; break;
            case ItemDataC.EqType.Headgear: hatEquip = id; break;
            case ItemDataC.EqType.Gloves: glovesEquip = id; break;
            default: bootsEquip = id; break;
        }
    }

    /// <summary>
    /// Equips piece <paramref name="id"/> taken from equipment slot <paramref name="slot"/> (a slot past
    /// the list takes nothing out); the piece worn before goes back into the list. When it has nowhere to
    /// go (the list is full and no slot is freed) nothing changes, so no piece is ever lost.
    /// </summary>
    public void EquipItem(int id, int slot)
    {
        var piece = Database.EquipAt(id);
        if (piece == null)
        {
            if (id != 0) World.Log.Warning($"No piece of equipment {id} to equip");
            return;
        }
        var kind = piece.EquipmentType;
        int old = Equipped(kind);
        bool fromList = slot >= 0 && slot < equipment.Count;
        if (old != 0 && !fromList && equipment.IndexOf(0) < 0)
        {
            World.Log.Info("Full");
            return;
        }
        SetEquipped(kind, id);
        if (kind == ItemDataC.EqType.Weapon) ArmWeapon(piece);
        if (fromList) equipment[slot] = 0;
        AssignWeaponAnimation(id);
        SettingEquipmentStatus();
        AutoSortEquipment();
        if (old != 0) AddEquipment(old);
    }

    /// <summary>Takes off the piece of the same kind as <paramref name="id"/>; nothing when it cannot go back into the list.</summary>
    public void UnEquip(int id)
    {
        var piece = Database.EquipAt(id);
        if (piece == null) return;
        var kind = piece.EquipmentType;
        int worn = Equipped(kind);
        if (worn == 0) return;
        if (AddEquipment(worn)) return;
        SetEquipped(kind, 0);
        if (kind == ItemDataC.EqType.Weapon) Disarm();
        SettingEquipmentStatus();
    }

    /// <summary>Exchanges the main and the second weapon.</summary>
    public void SwapWeapon()
    {
        int old = weaponEquip;
        weaponEquip = 0;
        if (subWeaponEquip == 0) Disarm();
        else
        {
            var piece = Database.EquipAt(subWeaponEquip);
            if (piece != null)
            {
                weaponEquip = subWeaponEquip;
                ArmWeapon(piece);
                AssignWeaponAnimation(subWeaponEquip);
            }
            else Disarm();
        }
        subWeaponEquip = old;
        SettingEquipmentStatus();
    }

    /// <summary>Sums the equipped pieces' bonuses into the hero's status and its totals.</summary>
    public void SettingEquipmentStatus()
    {
        var s = Status;
        if (s == null) return;
        var db = Database;
        int atk = 0, def = 0, matk = 0, mdef = 0, hp = 0, mp = 0;
        int poison = 0, stun = 0, silence = 0, web = 0, autoGuard = 0, drain = 0, mpReduce = 0;
        bool doubleJump = false;
        Span<int> worn = stackalloc int[] { weaponEquip, armorEquip, hatEquip, glovesEquip, bootsEquip, accessoryEquip };
        foreach (int id in worn)
        {
            var p = db.EquipOrNothing(id);
            atk += p.attack; def += p.defense; matk += p.magicAttack; mdef += p.magicDefense;
            hp += p.hpBonus; mp += p.mpBonus;
            var r = p.statusResist ?? new Resist();
            poison += r.poisonResist; stun += r.stunResist; silence += r.silenceResist; web += r.webResist;
            doubleJump |= p.canDoubleJump;
            autoGuard += p.autoGuard; drain += p.drainTouch; mpReduce += p.mpReduce;
        }
        s.weaponAtk = atk; s.addDef = def; s.weaponMatk = matk; s.addMdef = mdef; s.addHP = hp; s.addMP = mp;
        s.eqResist ??= new Resist();
        s.eqResist.poisonResist = poison; s.eqResist.stunResist = stun; s.eqResist.silenceResist = silence; s.eqResist.webResist = web;
        s.hiddenStatus ??= new HiddenStat();
        s.hiddenStatus.doubleJump = doubleJump;
        s.hiddenStatus.autoGuard = autoGuard; s.hiddenStatus.drainTouch = drain; s.hiddenStatus.mpReduce = mpReduce;
        s.CalculateStatus();
    }
}
