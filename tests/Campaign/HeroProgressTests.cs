/*
 * Checks what the hero keeps when one host is disposed and another opens the same data directory,
 * which acts as a restart of the game. One test equips a weapon, wins mission 1 and compares
 * level, weapon and skills in mission 2; the other saves at a chosen spot in mission 2 and looks
 * at where the hero starts in missions 2 and 3. Save settings are applied before Enter, so they
 * are in place when the scene loads.
 */
using Engine;
using Game;

namespace Tests.Campaign;

/// <summary>The hero's progress along the campaign: what a mission gives is there in the next one, after a restart.</summary>
public class HeroProgressTests
{
    /// <summary>
    /// Steps the hero and runs a frame until StepTowards reports arrival, then runs three more so
    /// that the world can react to the hero being there. It gives up silently after 600 frames, so
    /// callers must check the effect they walked for.
    /// </summary>
    static void WalkTo(HeadlessHost host, SceneObject hero, SceneObject target, float stopAt)
    {
        float dt = host.FrameTime;
        for (int i = 0; i < 600 && !CampaignPlayer.StepTowards(hero, target.Transform.Position, stopAt, dt); i++) host.Frame();
        host.Step(3);
    }

    [Fact]
    public void A_won_mission_levels_up_the_hero_and_its_weapon_and_skills_are_there_in_the_next_mission_after_a_restart()
    {
        // A new directory name for each run keeps saves of earlier or parallel runs out of the
        // test.
        var dir = Path.Combine(Path.GetTempPath(), "hero-progress-" + Guid.NewGuid().ToString("N"));
        int[] learned, shortcuts;
        using (var host = CampaignPlayer.NewHost(dir))
        {
            host.World.Settings.Apply(new SettingsBatch().SetInt("SaveSlot", 1).SetInt("Loadgame", 0));
            var lm = CampaignPlayer.Enter(host, 1);
            var hero = lm.Player!;
            var bag = hero.GetComponent<InventoryC>()!;
            WalkTo(host, hero, host.World.FindObjectOfType<TreasureChestC>()!.SceneObject, 1.2f);
            // The pickups are searched for only after this wait, because the search finds just
            // what is in the scene at that moment.
            host.RunFor(0.5f);
            foreach (var pickup in host.World.FindObjectsOfType<ItemPickupC>())
                if (pickup.kind == LootKind.Equipment) WalkTo(host, hero, pickup.SceneObject, 0f);
            Assert.True(bag.CheckItem(1, 1, 1), "the stick from the chest in the bag");
            bag.EquipItem(1, bag.FindEquipmentSlot(1));
            // The same value is expected after the restart; checking it here shows that the weapon
            // already counted before the mission was won.
            Assert.Equal(6, hero.GetComponent<StatusC>()!.weaponAtk);

            CampaignPlayer.PlayToTheEnd(host, lm, 240f);
            host.RunFor(2.1f);
            Assert.True(lm.hudPopupManager!.LevelUpPopup!.ActiveInHierarchy, "the success panel");
            Assert.True(hero.GetComponent<StatusC>()!.level >= 2, "a level up from the dummy");
            Assert.Equal((int)MissionState.Won, host.World.Settings.GetInt("MissionState1"));
            var book = hero.GetComponent<SkillWindowC>()!;
            // Cloned so that the expected values stay as they are now, whatever happens to the
            // book's own arrays before the second host compares them.
            learned = (int[])book.skillListSlot.Clone();
            shortcuts = (int[])book.skill.Clone();
            // Zero marks an empty slot and is not counted, so a list of 1, 2, 0, 0 has two skills.
            Assert.True(learned.Count(id => id != 0) >= 2, "a skill learned at the level up");
            Assert.True(host.World.ExceptionCount == 0, host.World.FirstException?.ToString());
        }
        using (var host = CampaignPlayer.NewHost(dir)) // the game starts again and continues slot 1
        {
            host.World.Settings.Apply(new SettingsBatch().SetInt("SaveSlot", 1).SetInt("Loadgame", 10));
            var lm = CampaignPlayer.Enter(host, 2);
            var hero = lm.Player!;
            var st = hero.GetComponent<StatusC>()!;
            var bag = hero.GetComponent<InventoryC>()!;
            Assert.True(st.level >= 2);
            Assert.Equal(1, bag.weaponEquip);
            Assert.Equal(6, st.weaponAtk);
            Assert.Equal(st.totalMaxHealth, st.health);
            // An active weapon object is not enough; the model's Shaft must be found under it as
            // well.
            Assert.True(bag.weapon[0]!.ActiveInHierarchy && bag.weapon[0]!.Transform.Find("Shaft") != null, "the stick in the fox's jaws");
            var book = hero.GetComponent<SkillWindowC>()!;
            Assert.Equal(learned, book.skillListSlot);
            Assert.Equal(shortcuts, book.skill);
            Assert.True(host.World.ExceptionCount == 0, host.World.FirstException?.ToString());
        }
    }

    [Fact]
    public void A_save_made_during_a_mission_puts_the_hero_back_at_that_spot_of_that_mission_only()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hero-spot-" + Guid.NewGuid().ToString("N"));
        var spot = new System.Numerics.Vector3(3, 0, 5);
        using (var host = CampaignPlayer.NewHost(dir))
        {
            host.World.Settings.Apply(new SettingsBatch().SetInt("SaveSlot", 2));
            var lm = CampaignPlayer.Enter(host, 2);
            lm.Player!.Transform.Position = spot;
            lm.Player.GetComponent<SaveLoadC>()!.SaveData();
            Assert.Equal(2, host.World.Settings.GetInt("Mission2"));
        }
        using (var host = CampaignPlayer.NewHost(dir))
        {
            // No save slot is set on this host, so the choice of slot 2 has to come back from the
            // directory along with the saved spot.
            var lm = CampaignPlayer.Enter(host, 2);
            Assert.True(System.Numerics.Vector3.Distance(spot, lm.Player!.Transform.Position) < 1f, $"the hero at {lm.Player.Transform.Position}");
        }
        // The same directory is used again, so mission 3 starts with the save from mission 2
        // present and must not take its position from it.
        using (var host = CampaignPlayer.NewHost(dir))
        {
            var lm = CampaignPlayer.Enter(host, 3);
            Assert.True(System.Numerics.Vector3.Distance(spot, lm.Player!.Transform.Position) > 5f, "mission 3 starts at its own start");
        }
    }
}
