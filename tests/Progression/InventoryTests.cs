/*
 * Pins the rules of the bag on a BagRig hero: stacking, removing, using and equipping, what these
 * do to status and attack, and how a stall and dropped loot feed it. A test usually writes the
 * slots directly, performs an operation and checks the slots first and the effects after. Mind the
 * answers: AddItem and AddEquipment return true when nothing was added, while RemoveItem,
 * CheckItem and UseFirstHealingItem return true on success. Item and equipment ids are separate,
 * and 0 means empty in both.
 */
using Engine;

namespace Tests.Progression;

public class InventoryTests
{
    [Fact]
    public void Adding_grows_the_held_stack_even_past_an_empty_slot_and_an_unknown_item_adds_nothing()
    {
        using var r = new BagRig(itemSlots: 4);
        // The stack of two stands behind two empty slots, so an AddItem that took the first free
        // slot would split it. The right result is 2 + 3 = 5 in slot 2.
        r.Hold((0, 0), (0, 0), (1, 2));
        Assert.False(r.Bag.AddItem(1, 3));
        Assert.Equal(new[] { 0, 0, 1, 0 }, r.Bag.itemSlot);
        Assert.Equal(5, r.Bag.itemQuantity[2]);
        Assert.Equal(5, r.Bag.CountItem(1));

        // Item 3 is not held yet, so it goes into the first empty slot.
        Assert.False(r.Bag.AddItem(3, 1));
        Assert.Equal(3, r.Bag.itemSlot[0]);

        Assert.True(r.Bag.AddItem(99, 1)); // no such item: nothing added
        // A quantity of 0 counts as nothing added, even for an item that exists and is already
        // held.
        Assert.True(r.Bag.AddItem(1, 0));
        Assert.True(r.Logged("No usable item 99 (x1) to add"));
        Assert.Equal(5, r.Bag.CountItem(1));
    }

    [Fact]
    public void A_full_bag_logs_Full_and_changes_nothing()
    {
        using var r = new BagRig(itemSlots: 3);
        r.Hold((1, 1), (2, 1), (3, 1));
        var db = r.Bag.Database;
        // Appended at index 4, so 4 becomes a valid id that is not held. The lack of a free slot
        // is then the one thing that can refuse it.
        db.usableItem.Add(new ItemDataC.Usable { itemName = "Fourth" });
        Assert.True(r.Bag.AddItem(4, 1));
        Assert.True(r.Logged("Full"));
        Assert.Equal(new[] { 1, 2, 3 }, r.Bag.itemSlot);
    }

    [Theory]
    [InlineData(3, 5, false, 3)] // more than held: refused, nothing taken
    [InlineData(3, 3, true, 0)]
    [InlineData(3, 1, true, 2)]
    [InlineData(0, 1, false, 0)] // not held
    public void Removing_takes_only_what_is_held(int held, int remove, bool result, int left)
    {
        using var r = new BagRig(itemSlots: 4);
        // The stack under test stands between two others, so taking all of it leaves a hole that
        // must be closed.
        if (held > 0) r.Hold((2, 1), (1, held), (3, 1));
        else r.Hold((2, 1), (3, 1));
        Assert.Equal(result, r.Bag.RemoveItem(1, remove));
        Assert.Equal(left, r.Bag.CountItem(1));
        // The bag stays compacted: filled slots first, in order.
        var ids = r.Bag.itemSlot.Where(id => id != 0).ToArray();
        Assert.Equal(ids, r.Bag.itemSlot.Take(ids.Length));
    }

    [Fact]
    public void Two_stacks_of_one_item_count_together()
    {
        using var r = new BagRig(itemSlots: 4);
        r.Hold((1, 2), (3, 1), (1, 3));
        Assert.Equal(5, r.Bag.CountItem(1));
        Assert.True(r.Bag.CheckItem(1, 0, 5));
        // Four of five are taken across both stacks: the later stack is used up, and the one in
        // slot 0 survives with a single item, which is why the order reads 1, 3.
        Assert.True(r.Bag.RemoveItem(1, 4));
        Assert.Equal(1, r.Bag.CountItem(1));
        Assert.Equal(new[] { 1, 3, 0, 0 }, r.Bag.itemSlot);
        r.Bag.AddEquipment(4);
        // The second argument picks the list, 0 for items and 1 for equipment. One Vest satisfies
        // a demand for 99, since the quantity is not counted for equipment, and an unknown kind
        // such as 2 gives false.
        Assert.True(r.Bag.CheckItem(4, 1, 99));
        Assert.False(r.Bag.CheckItem(4, 2, 1));
        // An item that is not held gives an index past the end, the slot count plus 50, rather
        // than -1. A caller has to compare the result with the slot count before using it.
        Assert.Equal(4 + 50, r.Bag.FindItemSlot(2));
        Assert.True(r.Logged("No Item"));
    }

    [Fact]
    public void Using_an_item_heals_raises_stats_and_an_empty_or_unusable_slot_does_nothing()
    {
        using var r = new BagRig(itemSlots: 4);
        r.Hold((1, 1), (2, 4), (3, 1));
        r.Status.health = 30;
        r.Bag.UseItem(0);
        Assert.Equal(80, r.Status.health);
        Assert.Equal(new[] { 2, 3, 0, 0 }, r.Bag.itemSlot); // the last tonic went and the bag closed up

        // The bag closed up after the tonic, so slot 0 now holds the pebbles and slot 1 the acorn;
        // slot numbers must be read again after a use.
        r.Bag.UseItem(0); // ammunition cannot be used
        Assert.Equal(4, r.Bag.itemQuantity[0]);

        int atk = r.Status.atk;
        r.Bag.UseItem(1);
        Assert.Equal(atk + 2, r.Status.atk);
        // addAtk is the sum of base, weapon and buff attack, so it has to be worked out again as
        // soon as the base rises.
        Assert.Equal(atk + 2 + r.Status.weaponAtk + r.Status.buffAtk, r.Status.addAtk);

        foreach (int slot in new[] { 1, 3, -1, 40 }) r.Bag.UseItem(slot); // empty or outside the bag
        Assert.All(r.Bag.itemQuantity, q => Assert.True(q >= 0));
        Assert.Equal(new[] { 2, 0, 0, 0 }, r.Bag.itemSlot);
    }

    [Fact]
    public void A_tonic_at_full_health_is_refused_and_kept()
    {
        using var r = new BagRig(itemSlots: 4);
        r.Hold((1, 2));
        r.Status.health = r.Status.totalMaxHealth;
        r.Bag.UseItem(0);
        Assert.Equal(2, r.Bag.itemQuantity[0]);
        Assert.True(r.World.Log.Contains(InventoryC.HealthAlreadyFull));
        // One missing point is enough for the tonic to be accepted. The heal of 50 stops at the
        // total: 99 becomes 100, not 149.
        r.Status.health -= 1;
        r.Bag.UseItem(0);
        Assert.Equal(1, r.Bag.itemQuantity[0]);
        Assert.Equal(r.Status.totalMaxHealth, r.Status.health);
    }

    [Fact]
    public void Equipping_from_a_slot_swaps_with_the_worn_piece_and_compacts()
    {
        using var r = new BagRig(equipmentSlots: 4);
        // Set directly, without summing bonuses. After the swap the defence must be the Vest's 4
        // alone, not 5 with the Bark's 1 left in.
        r.Bag.armorEquip = 7;
        r.Bag.equipment[0] = 1; r.Bag.equipment[1] = 2; r.Bag.equipment[2] = 4;
        r.Bag.EquipItem(4, 2);
        Assert.Equal(4, r.Bag.armorEquip);
        Assert.Equal(new[] { 1, 2, 7, 0 }, r.Bag.equipment);
        Assert.Equal(4, r.Status.addDef);
        Assert.Equal(120, r.Status.totalMaxHealth);
    }

    [Fact]
    public void Equipping_from_outside_a_full_list_keeps_the_worn_piece_instead_of_losing_it()
    {
        using var r = new BagRig(equipmentSlots: 2);
        // NoSlot says the piece does not come out of the bag, so equipping it frees no slot. This
        // first call needs none, because no armour is worn yet.
        r.Bag.EquipItem(4, InventoryC.NoSlot);
        r.Bag.equipment[0] = 1; r.Bag.equipment[1] = 2;
        // The Shell would push the Vest into a list with no free slot, so the whole change is
        // refused and the Vest stays on.
        r.Bag.EquipItem(5, InventoryC.NoSlot);
        Assert.Equal(4, r.Bag.armorEquip);
        Assert.Equal(new[] { 1, 2 }, r.Bag.equipment);
        Assert.True(r.Logged("Full"));

        r.Bag.UnEquip(4); // nowhere to put it: stays on
        Assert.Equal(4, r.Bag.armorEquip);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void Ids_outside_the_database_are_nothing(int id)
    {
        using var r = new BagRig();
        r.Bag.EquipItem(id, 0);
        r.Bag.UnEquip(id);
        Assert.True(r.Bag.AddEquipment(id));
        // The id is written straight into the slot, and below into the worn fields, because the
        // adding methods would turn it away. Using and summing must treat it as nothing.
        r.Bag.itemSlot[0] = id; r.Bag.itemQuantity[0] = 1;
        r.Bag.UseItem(0);
        r.Bag.weaponEquip = id; r.Bag.armorEquip = id;
        r.Bag.SettingEquipmentStatus();
        Assert.Equal(0, r.Status.weaponAtk);
        Assert.Equal(0, r.Status.addDef);
        Assert.Equal(0, r.World.ExceptionCount);
    }

    [Fact]
    public void Equipment_bonuses_reach_the_status_and_nothing_worn_sums_to_zero()
    {
        using var r = new BagRig();
        r.Bag.EquipItem(1, InventoryC.NoSlot);
        r.Bag.EquipItem(4, InventoryC.NoSlot);
        r.Bag.EquipItem(6, InventoryC.NoSlot);
        var s = r.Status;
        Assert.Equal(6, s.weaponAtk);
        Assert.Equal(s.atk + 6, s.addAtk);
        Assert.Equal(4, s.addDef);
        Assert.Equal(120, s.totalMaxHealth);
        Assert.Equal(s.maxMana + 20, s.totalMaxMana);
        Assert.True(s.hiddenStatus.doubleJump);

        // Raised to the full 120 first, so that losing the Vest's 20 has something to cut.
        s.health = 120;
        r.Bag.weaponEquip = 0; r.Bag.armorEquip = 0; r.Bag.accessoryEquip = 0;
        // Clearing the worn fields does not change the status by itself; this call sums the
        // bonuses again and lowers health to the smaller total.
        r.Bag.SettingEquipmentStatus();
        Assert.Equal((0, 0, 0, 0), (s.weaponAtk, s.addDef, s.addHP, s.addMP));
        Assert.False(s.hiddenStatus.doubleJump);
        Assert.Equal(100, s.health); // lowered to the new total
    }

    [Fact]
    public void A_weapon_arms_the_attack_shows_its_model_and_taking_it_off_gives_the_bare_paws_back()
    {
        using var r = new BagRig();
        float bareSpeed = r.Attack.attackSpeed;
        r.Bag.EquipItem(1, InventoryC.NoSlot);
        Assert.Equal(2, r.Attack.weaponType);
        Assert.Equal(0.3f, r.Attack.attackSpeed);
        // The weapon entry now points at a different object, which takes over the holder's name
        // and parent, so it can be found where the holder was.
        var model = r.Bag.weapon[0]!;
        Assert.NotSame(r.Holder, model);
        Assert.Equal("WeaponHolder", model.Name);
        Assert.Same(r.Hero.Transform, model.Transform.Parent);
        Assert.NotNull(model.Transform.Find("Shaft"));
        // The old holder is checked after a frame has run, not straight after the swap.
        r.Frame();
        Assert.False(r.Holder.IsAlive);

        r.Bag.UnEquip(1);
        Assert.Equal(0, r.Bag.weaponEquip);
        Assert.Equal(new[] { 1 }, r.Bag.equipment.Where(e => e != 0));
        Assert.Same(r.Fist, r.Attack.attackPrefab);
        Assert.Equal(bareSpeed, r.Attack.attackSpeed);
        // The model is hidden rather than removed, so the weapon entry still refers to an object.
        Assert.False(model.ActiveSelf);
    }

    [Fact]
    public void The_ammunition_display_follows_the_slings_pebbles()
    {
        using var r = new BagRig();
        var ammo = r.Hero.GetComponent<ShowAmmoC>()!;
        r.Hold((2, 6));
        r.Bag.EquipItem(3, InventoryC.NoSlot);
        Assert.Equal(2, r.Attack.requireItemId);
        Assert.Equal("Pebbles", r.Attack.requireItemName);
        Assert.True(ammo.showing);
        Assert.Equal(6, ammo.amount);
        // The display changes with the removal itself, 6 - 1 = 5, without a frame in between.
        Assert.True(r.Bag.RemoveItem(2, 1));
        Assert.Equal(5, ammo.amount);

        // The Stick uses no ammunition, so swapping it in must hide the display as well as bring
        // its attack of 6.
        r.Bag.subWeaponEquip = 1;
        r.Bag.SwapWeapon();
        Assert.Equal((1, 3), (r.Bag.weaponEquip, r.Bag.subWeaponEquip));
        Assert.False(ammo.showing);
        Assert.Equal(6, r.Status.weaponAtk);
    }

    [Fact]
    public void The_i_window_pauses_and_the_quick_heal_uses_the_first_healing_item()
    {
        using var r = new BagRig();
        r.Bag.useLegacyUi = true;
        r.Rig.Host.Press(Key.I);
        Assert.True(r.Bag.menu);
        Assert.Equal(0f, r.World.Time.TimeScale);
        // The window is drawn during a frame, and frames still run while the time scale is 0.
        r.Frame();
        Assert.Contains(r.World.Gui.Commands, c => c.Text == "Items");
        r.Rig.Host.Press(Key.I);
        Assert.False(r.Bag.menu);
        Assert.Equal(1f, r.World.Time.TimeScale);
        // The HUD is worked with the pointer: closing gives it back free, as it was.
        Assert.False(r.World.Input.CursorLocked);
        Assert.True(r.World.Input.CursorVisible);

        // The pebbles come first but do not heal, so the search must pass over them to the tonic:
        // 10 + 50 = 60 health, and one tonic of two left.
        r.Hold((2, 3), (1, 2));
        r.Status.health = 10;
        Assert.True(r.Bag.UseFirstHealingItem());
        Assert.Equal(60, r.Status.health);
        Assert.Equal(1, r.Bag.CountItem(1));
    }

    [Fact]
    public void The_stall_sells_for_cash_and_a_full_bag_keeps_the_cash()
    {
        using var r = new BagRig(itemSlots: 2);
        r.Bag.Database.usableItem[1].price = 30;
        r.Bag.Database.equipment[4].price = 90;
        var o = new SceneObject("Stall", r.World);
        o.AddComponent(new BoxCollider { isTrigger = true, size = new System.Numerics.Vector3(4, 4, 4) });
        var stall = (VendorStallC)o.AddComponent(new VendorStallC { stock = new() { new() { id = 1 }, new() { kind = LootKind.Equipment, id = 4 } } });
        // Gives the trigger time to notice the hero standing in it; Customer is set from that
        // contact, and the purchases go to that bag.
        r.Rig.RunFor(0.2f);
        Assert.Same(r.Bag, stall.Customer);

        Assert.Equal("Bought: Tonic", stall.Buy(0));
        Assert.Equal((70, 1), (r.Bag.cash, r.Bag.CountItem(1)));
        // 70 cash does not cover the Vest's 90, and the refusal takes nothing.
        Assert.Equal("Not enough cash", stall.Buy(1));
        Assert.Equal(70, r.Bag.cash);
        r.Bag.cash = 500;
        Assert.StartsWith("Bought: Vest", stall.Buy(1));
        Assert.Equal(410, r.Bag.cash);
        // Both slots now hold other items, so a tonic has neither a stack nor a free slot. Cash is
        // plentiful at 410, which leaves the full bag as the reason.
        r.Hold((2, 1), (3, 1));
        Assert.Equal("Your bag is full", stall.Buy(0));
        Assert.Equal(410, r.Bag.cash);
    }

    /// <summary>
    /// Made without a world, so the templates themselves are not counted when the test searches the
    /// world for pickups.
    /// </summary>
    static SceneObject PickupTemplate(string name)
    {
        var t = new SceneObject(name);
        t.AddComponent(new SphereCollider { isTrigger = true, radius = 0.8f });
        t.AddComponent<ItemPickupC>();
        return t;
    }

    [Fact]
    public void Remains_give_experience_and_drop_pickups_that_go_into_the_bag_unless_it_is_full()
    {
        // The single item slot is taken by an acorn, so the flask cannot fit, while the Vest goes
        // into the separate equipment list.
        using var r = new BagRig(itemSlots: 1);
        r.Hold((3, 1));
        var remains = new SceneObject("Remains", r.World);
        // Eight units away, so the drops can be counted before the hero touches them.
        remains.Transform.Position = r.Hero.Transform.Position + new System.Numerics.Vector3(8, 0, 0);
        remains.AddComponent(new GainEXPC { expGain = 130 });
        remains.AddComponent(new LootDropC
        {
            cashMin = 10, cashMax = 10, spread = 0.5f,
            drops = new() { new() { kind = LootKind.Item, id = 1, amount = 2 }, new() { kind = LootKind.Equipment, id = 4 }, new() { id = 2, chance = 0 } },
            coinPickup = PickupTemplate("Coin"), itemPickup = PickupTemplate("Flask"), gearPickup = PickupTemplate("Gear"),
        });
        r.Frame();
        Assert.Equal(2, r.Status.level); // 130 experience from level 1
        var drops = r.World.FindObjectsOfType<ItemPickupC>();
        Assert.Equal(3, drops.Count);

        // Puts the hero among the drops to collect them: 100 + 10 = 110 cash, and the Vest in the
        // first equipment slot.
        r.Hero.Transform.Position = remains.Transform.Position;
        r.Rig.RunFor(1f);
        Assert.Equal(110, r.Bag.cash);
        Assert.Equal(4, r.Bag.equipment[0]);
        Assert.Equal(0, r.Bag.CountItem(1)); // no room for the flask: it stays on the ground
        var left = r.World.FindObjectsOfType<ItemPickupC>();
        Assert.Single(left);
        Assert.Equal(LootKind.Item, left[0].kind);
    }
}
