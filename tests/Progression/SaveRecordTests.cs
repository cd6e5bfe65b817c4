/*
 * Pins down the stored form of a hero's save and what a load makes of it, including slots that are
 * empty, half written or filled with impossible values. Most tests change the rig's hero, save
 * through the save component, alter either the hero or the raw settings keys, and load again to
 * see which side wins. A key is a name, an index for list entries, and the slot number at the end;
 * PreviousSave plus the slot is the marker that makes a slot count as a save. Where no slot is
 * chosen the keys end in 0. The last two tests cover the pause made by the save menu and the
 * respawn point stored by a checkpoint.
 */
using System.Numerics;
using Engine;
using Tests.Flow;

namespace Tests.Progression;

/// <summary>
/// The two load calls differ and the tests rely on it: LoadGame fills health to the maximum, while
/// LoadData keeps the stored health. Both give full mana.
/// </summary>
public class SaveRecordTests
{
    static StoredSettings Settings(BagRig r) => r.World.Settings;

    /// <summary>
    /// Selects the slot on the save component itself, so it must come before the SaveData or load
    /// call it is meant for.
    /// </summary>
    static void Slot(BagRig r, int slot) => r.Saves.saveSlot = slot;

    [Fact]
    public void A_slot_with_three_item_slots_writes_the_exact_keys_and_a_second_save_leaves_one_consistent_slot()
    {
        using var r = new BagRig(itemSlots: 3);
        Slot(r, 2);
        r.Hold((1, 4), (2, 9), (3, 1));
        r.Status.level = 3;
        r.Saves.SaveData();
        var s = Settings(r);
        // The index comes before the slot: "Item12" is entry 1 of slot 2, which holds item 2, and
        // "ItemQty12" is its quantity, 9.
        foreach (var (key, value) in new[] { ("Item02", 1), ("Item12", 2), ("Item22", 3), ("ItemQty02", 4), ("ItemQty12", 9), ("ItemQty22", 1) })
            Assert.Equal(value, s.GetInt(key));
        // With three item slots the indexes run from 0 to 2, so an entry 3 must not be written.
        Assert.False(s.HasKey("Item32"));
        Assert.Equal(10, s.GetInt("PreviousSave2"));
        Assert.Equal(3, s.GetInt("PlayerLevel2"));
        // These names split the same way: entry 7 of Equipm, entry 299 of GlobalBool and entry 29
        // of SkillList, each in slot 2.
        Assert.True(s.HasKey("Equipm72") && s.HasKey("GlobalBool2992") && s.HasKey("SkillList292") && s.HasKey("Scene2"));

        r.Status.level = 4;
        // The second save holds one item where the first held three. Entry 1 must now be stored as
        // 0 with quantity 0; otherwise a later load would bring back the old 9 pieces of item 2.
        r.Hold((2, 1));
        r.Saves.SaveData();
        Assert.Equal(10, s.GetInt("PreviousSave2"));
        Assert.Equal(4, s.GetInt("PlayerLevel2"));
        Assert.Equal((2, 1, 0, 0), (s.GetInt("Item02"), s.GetInt("ItemQty02"), s.GetInt("Item12"), s.GetInt("ItemQty12")));
    }

    [Fact]
    public void A_save_is_one_write_with_the_slots_marker_last()
    {
        using var r = new BagRig();
        var s = Settings(r);
        // Counting from here leaves out whatever the rig wrote while it was built. The whole save
        // may add just one write, so no moment exists between two writes at which the slot is half
        // new.
        int writes = s.WriteCount;
        r.Saves.SaveData();
        Assert.Equal(writes + 1, s.WriteCount);

        var record = new HeroSaveRecord { items = new int[2], itemQuantities = new int[2] };
        // With the marker as the last key, a slot that was cut short while being written in order
        // would lack it and would not count as a save.
        Assert.Equal("PreviousSave4", record.ToBatch(4).Keys.Last());
    }

    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(-1)]
    public void Slot_numbers_past_one_digit_are_refused_because_their_keys_would_collide(int slot)
    {
        // "Item" + 1 + "12" and "Item" + 11 + "2" are the same key.
        Assert.Equal(SaveKeys.List("Item", 1, 12), SaveKeys.List("Item", 11, 2));
        using var r = new BagRig();
        Slot(r, slot);
        // Both calls must leave the write count alone: the component refuses the slot quietly,
        // whereas ToBatch throws for the same number.
        int writes = Settings(r).WriteCount;
        r.Saves.SaveData();
        r.Saves.LoadGame();
        Assert.Equal(writes, Settings(r).WriteCount);
        Assert.False(Settings(r).HasKey("PreviousSave" + slot));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeroSaveRecord().ToBatch(slot));
    }

    [Fact]
    public void Loading_an_empty_slot_changes_nothing_and_never_gives_a_hero_with_no_health()
    {
        using var r = new BagRig();
        Slot(r, 5);
        r.Status.level = 2;
        r.Status.health = 70;
        // Level 2, health 70 and the rig's 100 cash must survive both kinds of load. Missing keys
        // read as zeros would otherwise give a hero with no health.
        r.Saves.LoadData();
        r.Saves.LoadGame();
        Assert.Equal((2, 70, 100), (r.Status.level, r.Status.health, r.Bag.cash));
        Assert.True(r.Logged("Slot 5 holds no save; the hero starts afresh"));
    }

    [Fact]
    public void A_half_written_slot_is_not_loaded_and_its_neighbour_still_is()
    {
        using var r = new BagRig();
        Slot(r, 2);
        r.Status.level = 6;
        r.Saves.SaveData();
        // An old-style save died after writing some keys of slot 1 one by one: no marker.
        var s = Settings(r);
        s.SetInt("PlayerLevel1", 9);
        s.SetInt("PlayerHP1", 0);
        r.Status.level = 1;
        Slot(r, 1);
        // Slot 1 has a level of 9 but no PreviousSave1, so the hero must stay at level 1.
        r.Saves.LoadGame();
        Assert.Equal(1, r.Status.level);
        Slot(r, 2);
        // The broken slot shares its settings with slot 2, whose marker is present, so level 6
        // still loads.
        r.Saves.LoadGame();
        Assert.Equal(6, r.Status.level);
    }

    [Fact]
    public void A_kill_during_the_second_save_leaves_the_first_one_whole()
    {
        var dir = Path.Combine(Path.GetTempPath(), "save-kill-" + Guid.NewGuid().ToString("N"));
        string settingsFile;
        using (var host = new HeadlessHost(null, dir))
        {
            settingsFile = host.World.Settings.FilePath;
            var first = new HeroSaveRecord { level = 4, cash = 250, items = new[] { 1, 2 }, itemQuantities = new[] { 3, 4 } };
            host.World.Settings.Apply(first.ToBatch(1));
            // Slot 7 lies in the same settings file as slot 1, so it shows that the neighbours
            // also survive the interrupted write.
            host.World.Settings.Apply(new HeroSaveRecord { level = 2 }.ToBatch(7));
            // The second save of slot 1 is killed while its new file is being written.
            var second = new HeroSaveRecord { level = 5, cash = 999, items = new[] { 9, 9 }, itemQuantities = new[] { 9, 9 } };
            // A separate store in probe.json produces genuine file text for the second save
            // without touching the real settings file.
            var probe = new StoredSettings(Path.Combine(dir, "probe.json"), host.World.Log);
            probe.Apply(second.ToBatch(1));
            var full = File.ReadAllText(probe.FilePath);
            // Only the first half of that text is left behind, under a temporary name next to the
            // settings file. The next host must ignore it and read the finished file with level 4
            // and cash 250.
            File.WriteAllText(settingsFile + ".tmp-4242", full[..(full.Length / 2)]);
        }
        using (var host = new HeadlessHost(null, dir))
        {
            var s = host.World.Settings;
            var lengths = HeroSaveRecord.Lengths.Standard;
            // The record was stored with two items, so the read is told to expect two; the list it
            // returns is compared with a two-element array.
            lengths.items = 2;
            var back = HeroSaveRecord.Read(s, 1, lengths)!;
            Assert.Equal((4, 250), (back.level, back.cash));
            Assert.Equal(new[] { 1, 2 }, back.items);
            Assert.Equal(2, HeroSaveRecord.Read(s, 7, lengths)!.level);
            Assert.Equal(0, host.World.ExceptionCount);
        }
    }

    [Fact]
    public void A_load_restores_everything_recalculates_the_bonuses_and_fills_health_on_the_automatic_load()
    {
        using var r = new BagRig();
        Slot(r, 3);
        var st = r.Status;
        // Health is saved as 90 of 180 on purpose, since the load at the end has to raise it to
        // the full total instead of giving 90 back.
        st.level = 5; st.atk = 30; st.def = 7; st.maxHealth = 180; st.health = 90; st.maxMana = 60; st.exp = 42; st.maxExp = 200;
        st.statusPoint = 4; st.skillPoint = 2; st.characterName = "Rusty";
        r.Hold((1, 3), (2, 12));
        r.Bag.cash = 777;
        r.Bag.EquipItem(1, InventoryC.NoSlot);
        r.Bag.EquipItem(5, InventoryC.NoSlot);
        r.Bag.equipment[0] = 4;
        var quests = r.Hero.GetComponent<QuestStatC>()!;
        quests.AddQuest(12); quests.questProgress[0] = 3;
        var book = r.Hero.GetComponent<SkillWindowC>()!;
        book.skill[1] = 4; book.skillListSlot[0] = 4;
        var shared = SharedGameState.Of(r.World);
        shared.eventVar[3] = 8; shared.globalInt[200] = 17; shared.globalBoolean[5] = true;
        r.Saves.SaveData();

        // The hero changes after the save; the flags that were off are switched on.
        st.level = 1; st.atk = 1; st.health = 5; r.Bag.cash = 0;
        // Taking the gear off first removes its bonuses, so the totals checked after the load can
        // only come from equipping and counting again.
        r.Bag.UnEquip(5); r.Bag.UnEquip(1);
        quests.questSlot.Clear(); quests.questProgress.Clear();
        book.skill[1] = 0;
        // Flag 5 was on in the save and flag 6 was off. Swapping them shows that a load writes
        // stored zeros too, and does not merely switch on the flags that were set.
        shared.globalBoolean[5] = false; shared.globalBoolean[6] = true; shared.globalInt[200] = 0;

        r.Saves.LoadGame();
        Assert.Equal((5, 30, 7, 180, 42, 200, 4, 2), (st.level, st.atk, st.def, st.maxHealth, st.exp, st.maxExp, st.statusPoint, st.skillPoint));
        Assert.Equal("Rusty", r.Hero.Name);
        Assert.Equal(777, r.Bag.cash);
        Assert.Equal((1, 5), (r.Bag.weaponEquip, r.Bag.armorEquip));
        Assert.Equal(new[] { 1, 2 }, r.Bag.itemSlot.Take(2));
        Assert.Equal(4, r.Bag.equipment[0]);
        // Exact sums matter here, because bonuses added on top of old ones would give more than 6,
        // 8 and 3.
        Assert.Equal((6, 8, 3), (st.weaponAtk, st.addDef, st.addMdef)); // the bonuses count again
        Assert.Equal(st.totalMaxHealth, st.health);
        Assert.Equal(st.totalMaxMana, st.mana);
        Assert.Equal(new List<int> { 12 }, quests.questSlot);
        Assert.Equal(new List<int> { 3 }, quests.questProgress);
        Assert.Equal(4, book.skill[1]);
        Assert.Equal((8, 17), (shared.eventVar[3], shared.globalInt[200]));
        Assert.True(shared.globalBoolean[5]);
        Assert.False(shared.globalBoolean[6]); // stored as 0: restored as off
        // One active Shaft must be left in the scene. None would mean the worn weapon is not
        // shown, and two would mean an earlier model was left beside it.
        Assert.Equal(1, r.World.FindObjectsOfType<MeshRenderer>().Count(m => m.SceneObject.Name == "Shaft" && m.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_menu_load_keeps_the_stored_health_and_gives_full_mana()
    {
        using var r = new BagRig();
        r.Status.health = 40; r.Status.maxMana = 80; r.Status.mana = 3;
        r.Saves.SaveData();
        r.Status.health = 100;
        // The stored 40 replaces the 100 set after the save, but the stored mana of 3 is passed
        // over and mana rises to its maximum of 80.
        r.Saves.LoadData();
        Assert.Equal(40, r.Status.health);
        Assert.Equal(80, r.Status.mana);
    }

    [Theory]
    [InlineData(1_000_000_000, HeroSaveRecord.MaxQuestEntries)]
    [InlineData(-5, 0)]
    [InlineData(2, 2)]
    public void Stored_list_sizes_are_clamped(int stored, int length)
    {
        using var r = new BagRig();
        r.Saves.SaveData();
        // The progress list and the slot list each have their own stored size, so both are spoiled
        // and both lengths are checked.
        Settings(r).SetInt("QuestSize0", stored);
        Settings(r).SetInt("QuestSlotSize0", stored);
        r.Saves.LoadGame();
        var quests = r.Hero.GetComponent<QuestStatC>()!;
        Assert.Equal(length, quests.questProgress.Count);
        Assert.Equal(length, quests.questSlot.Count);
    }

    [Fact]
    public void A_slot_with_values_no_game_wrote_loads_without_harm()
    {
        using var r = new BagRig();
        var s = Settings(r);
        r.Saves.SaveData();
        // The keys belong to slot 0: "Item10" is entry 1, given an id of 5000, and "ItemQty00" is
        // entry 0 with a quantity of -3. The save made just before supplies the marker, without
        // which the slot would be refused and nothing here would be tested.
        foreach (var (key, value) in new[] { ("WeaEquip0", 999), ("ArmoEquip0", -4), ("Item00", -7), ("ItemQty00", -3), ("Item10", 5000),
                                             ("Equipm00", 12345), ("MissionState0", 9), ("Scene0", 77), ("PlayTime0", -50), ("Skill00", -1) })
            s.SetInt(key, value);
        // The value has the wrong type as well as a bad content: a text stands where the load
        // expects a number.
        s.SetString("PlayerX0", "not a number");
        r.Saves.LoadGame();
        r.Frame();
        Assert.Equal(0, r.World.ExceptionCount);
        Assert.Equal(0, r.Bag.weaponEquip); // no such weapon: none worn
        Assert.Equal(0, r.Status.weaponAtk);
        Assert.True(r.Status.health > 0);
        Assert.Equal(0, r.Bag.armorEquip);
        // An id is kept only if the database knows it; otherwise it must have become 0, the empty
        // entry.
        Assert.All(r.Bag.itemSlot, id => Assert.True(id == 0 || r.Bag.Database.UsableAt(id) != null));
        Assert.All(r.Bag.itemQuantity, q => Assert.True(q >= 0));
        Assert.All(r.Bag.equipment, id => Assert.True(id == 0 || r.Bag.Database.EquipAt(id) != null));
        // Entry 0 was stored as item -7, so using it must pass quietly, and the count is checked
        // again afterwards.
        r.Bag.UseItem(0);
        Assert.Equal(0, r.World.ExceptionCount);
        Assert.NotNull(SlotSummary.Of(s, 0)!.Text);
    }

    [Fact]
    public void A_list_the_slot_never_stored_keeps_the_heros_own_and_a_stored_one_fills_its_gaps_with_zero()
    {
        using var r = new BagRig();
        var book = r.Hero.GetComponent<SkillWindowC>()!;
        r.Saves.SaveData();
        var s = Settings(r);
        var lengths = HeroSaveRecord.Lengths.Standard;
        // A batch made from an otherwise blank record serves to list the key names. The second
        // condition is needed because the SkillList keys also begin with "Skill" and must stay.
        foreach (var key in new HeroSaveRecord { skills = new int[lengths.skills] }.ToBatch(0).Keys.Where(k => k.StartsWith("Skill") && !k.StartsWith("SkillList")))
            s.DeleteKey(key); // a save from before the hero had a skill book
        // This takes out entry 1 of a list whose other entries remain, which is a gap and not a
        // missing list.
        s.DeleteKey("SkillList10");
        // These ids are set after the save. Skill 3 survives because its list has no keys left,
        // while both SkillList entries are overwritten with 0.
        book.skill[0] = 3; book.skillListSlot[0] = 3; book.skillListSlot[1] = 5;
        r.Saves.LoadGame();
        Assert.Equal(3, book.skill[0]);
        Assert.Equal(0, book.skillListSlot[0]); // stored as 0
        Assert.Equal(0, book.skillListSlot[1]); // a gap in a stored list
    }

    [Fact]
    public void The_save_menu_pauses_while_open()
    {
        using var r = new BagRig();
        r.Rig.Host.Press(Key.Escape);
        Assert.True(r.Saves.menu);
        Assert.Equal(0f, r.World.Time.TimeScale);
        // The menu's text is drawn during a frame, so one must run before the drawing commands are
        // searched.
        r.Frame();
        Assert.Contains(r.World.Gui.Commands, c => c.Text == "Save Game");
        r.Rig.Host.Press(Key.Escape);
        Assert.False(r.Saves.menu);
        Assert.Equal(1f, r.World.Time.TimeScale);
    }

    [Fact]
    public void A_checkpoint_keeps_the_respawn_point_of_the_hero_only()
    {
        using var r = new BagRig();
        var cp = new SceneObject("Checkpoint", r.World);
        cp.AddComponent(new SphereCollider { isTrigger = true, radius = 1.5f });
        var point = cp.AddComponent<CheckPointC>();
        var other = new SceneObject("Ally", r.World) { Tag = "Ally" };
        other.AddComponent(new SphereCollider { radius = 0.4f });
        other.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        cp.Transform.Position = new Vector3(20, 0, 0);
        // The ally stands half a unit above the checkpoint's centre, well inside its radius of
        // 1.5, so the two do overlap and only the check for the hero can prevent a save.
        other.Transform.Position = new Vector3(20, 0.5f, 0);
        r.Rig.RunFor(0.2f);
        // Checkpoint keys carry no slot number: PreviousSave, PlayerX, PlayerY and PlayerZ stand
        // apart from those of the numbered slots.
        Assert.False(Settings(r).HasKey("PreviousSave"));

        // Moving the checkpoint onto the hero leaves the hero's own position unchanged, so that
        // position is what must be stored.
        cp.Transform.Position = r.Hero.Transform.Position;
        r.Rig.RunFor(0.2f);
        Assert.Same(r.Hero, point.player);
        Assert.Equal(10, Settings(r).GetInt("PreviousSave"));
        Assert.Equal(r.Hero.Transform.Position.X, Settings(r).GetFloat("PlayerX"), 3);
        Assert.True(Settings(r).HasKey("PlayerY") && Settings(r).HasKey("PlayerZ"));
    }
}
