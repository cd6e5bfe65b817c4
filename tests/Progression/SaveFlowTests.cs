/*
 * Checks how a stored hero travels between scenes, missions and program runs. A record is stored
 * in a numbered slot of the world's settings, then SaveSlot names the slot and Loadgame set to 10
 * asks for the load; the first tests follow that request until a hero has the values and Loadgame
 * is back at 0. The mission tests instead open one data directory several times, so only what
 * reached the settings can carry over. The last two drive the slot screen and the save menu
 * reached from the pause panel, where the time scale and the visible panels are the state to
 * watch.
 */
using System.Numerics;
using Engine;
using Tests.Flow;

namespace Tests.Progression;

/// <summary>The save records across scene loads, missions and restarts.</summary>
public class SaveFlowTests
{
    /// <summary>
    /// The hero carries the "Player" tag because the tests find it again by that tag in whichever
    /// scene was built last. The save component is added after the status, inventory and quest
    /// components whose values it restores.
    /// </summary>
    static SceneObject BuildHero(World w, bool autoLoad)
    {
        var hero = new SceneObject("Hero", w) { Tag = "Player" };
        hero.AddComponent<StatusC>();
        hero.AddComponent(new InventoryC { database = BagRig.Database() });
        hero.AddComponent<QuestStatC>();
        hero.AddComponent(new SaveLoadC { autoLoad = autoLoad });
        return hero;
    }

    /// <summary>
    /// ToBatch turns the record into keys ending in the slot number, and Apply stores them
    /// together, so a test can set up a slot without running a hero's own save.
    /// </summary>
    static void Store(StoredSettings s, int slot, HeroSaveRecord record) => s.Apply(record.ToBatch(slot));

    [Fact]
    public void The_automatic_load_in_its_own_scene_loads_no_scene_and_resets_the_request()
    {
        var scenes = new RecordingScenes();
        // The builder ignores the scene name and puts a new hero in each scene it builds. With
        // autoLoad off, the Loadgame request is what has to cause the load.
        scenes.Builder = (_, w) => BuildHero(w, autoLoad: false);
        using var host = new HeadlessHost(scenes);
        var s = host.World.Settings;
        // Only maxHealth is given, not health. The 140 expected below therefore shows that this
        // load fills health up to the stored maximum.
        Store(s, 1, new HeroSaveRecord { level = 7, maxHealth = 140, scene = SaveScenes.IndexOf("1") });
        s.SetInt("SaveSlot", 1);
        s.SetInt("Loadgame", 10);
        // The scene loaded here is the one the record names, so the request must be met in place:
        // a second entry in Built would mean the scene was loaded again.
        host.Load("1");
        host.Step(10);
        Assert.Equal(new[] { "1" }, scenes.Built);
        var st = host.World.FindWithTag("Player")!.GetComponent<StatusC>()!;
        Assert.Equal(7, st.level);
        Assert.Equal(140, st.health);
        Assert.Equal(0, s.GetInt("Loadgame"));
    }

    [Fact]
    public void Values_loaded_for_another_scene_reach_that_scenes_hero()
    {
        var scenes = new RecordingScenes();
        scenes.Builder = (_, w) => BuildHero(w, autoLoad: false);
        using var host = new HeadlessHost(scenes);
        var s = host.World.Settings;
        Store(s, 2, new HeroSaveRecord { level = 9, cash = 321, scene = SaveScenes.IndexOf("1"), items = new[] { 1 }, itemQuantities = new[] { 4 } });
        s.SetInt("SaveSlot", 2);
        s.SetInt("Loadgame", 10);
        // MainMenu differs from the scene in the record, so the values have to outlive the menu's
        // hero and land on the one built for scene "1".
        host.Load("MainMenu");
        host.Step(5);
        Assert.Equal(new[] { "MainMenu", "1" }, scenes.Built);
        Assert.Equal(0, s.GetInt("Loadgame")); // so the new scene's records do not read the slot again
        var hero = host.World.FindWithTag("Player")!;
        Assert.Equal(9, hero.GetComponent<StatusC>()!.level);
        Assert.Equal(321, hero.GetComponent<InventoryC>()!.cash);
        Assert.Equal(4, hero.GetComponent<InventoryC>()!.CountItem(1));
        // More steps after the load would expose a request that was still pending, as it would add
        // a third scene to Built.
        host.Step(5);
        Assert.Equal(2, scenes.Built.Count);
    }

    /// <summary>
    /// Each call builds a new rig over the given directory. Two calls with the same directory
    /// behave like two runs of the game sharing one settings store, here in slot 0.
    /// </summary>
    static LevelRig Mission(string dir, int level)
    {
        var rig = new LevelRig(timed: false, level: level, openLevel: 10, dataDir: dir, videoUnavailable: "all");
        rig.Player.AddComponent<StatusC>();
        rig.Player.AddComponent(new InventoryC { database = BagRig.Database() });
        rig.Player.AddComponent<QuestStatC>();
        rig.Player.AddComponent(new SaveLoadC { autoLoad = true, escapeKey = false });
        return rig;
    }

    [Fact]
    public void Progress_carries_from_mission_to_mission_and_a_position_only_back_into_its_own_mission()
    {
        var dir = Path.Combine(Path.GetTempPath(), "save-missions-" + Guid.NewGuid().ToString("N"));
        var saved = new Vector3(5, 0, 7);
        // The block ends before the next rig is built, so the first run is disposed before its
        // directory is opened again.
        using (var rig = Mission(dir, 3))
        {
            rig.PressOkAfterIntro();
            var st = rig.Player.GetComponent<StatusC>()!;
            // 250 points are enough for level 3: the first level-up takes 100 and the second 125,
            // which leaves 25.
            st.gainEXP(250);
            rig.Player.GetComponent<InventoryC>()!.EquipItem(4, InventoryC.NoSlot);
            rig.Player.Transform.Position = saved;
            rig.Player.GetComponent<SaveLoadC>()!.SaveData();
            var s = rig.World.Settings;
            Assert.Equal((3, (int)MissionState.InProgress), (s.GetInt("Mission0"), s.GetInt("MissionState0")));
            Assert.Equal(5f, s.GetFloat("PlayerX0"));
        }
        using (var rig = Mission(dir, 3)) // a restart, back into the same mission
        {
            rig.Frame(); rig.Frame();
            Assert.Equal(3, rig.Player.GetComponent<StatusC>()!.level);
            // The hero comes back half a unit above the saved point, so (5, 0, 7) is expected as
            // (5, 0.5, 7), within a hundredth.
            Assert.True(Vector3.Distance(saved + new Vector3(0, 0.5f, 0), rig.Player.Transform.Position) < 0.01f);
            rig.PressOkAfterIntro();
            // No SaveData call follows, so completing the task must itself change the stored
            // mission state from InProgress to Won.
            rig.Lm.TaskCompleted("Goal");
            var s = rig.World.Settings;
            Assert.Equal((int)MissionState.Won, s.GetInt("MissionState0"));
            Assert.Equal(10, s.GetInt("PreviousSave0"));
        }
        using (var rig = Mission(dir, 4)) // the next mission
        {
            // The start is read before any frame runs. Comparing it after the load proves that the
            // position saved in mission 3 was not applied in mission 4, although level and armour
            // were.
            var start = rig.Player.Transform.Position;
            rig.Frame(); rig.Frame();
            var st = rig.Player.GetComponent<StatusC>()!;
            Assert.Equal(3, st.level);
            Assert.Equal(4, rig.Player.GetComponent<InventoryC>()!.armorEquip);
            Assert.Equal(4, st.addDef);
            Assert.Equal(st.totalMaxHealth, st.health);
            Assert.Equal(start, rig.Player.Transform.Position);
        }
    }

    [Fact]
    public void A_lost_mission_keeps_the_slot_as_it_was()
    {
        var dir = Path.Combine(Path.GetTempPath(), "save-lost-" + Guid.NewGuid().ToString("N"));
        using var rig = Mission(dir, 2);
        rig.PressOkAfterIntro();
        rig.Player.GetComponent<StatusC>()!.gainEXP(500);
        // Nothing in this test saves by hand, so a marker in slot 0 after three seconds could only
        // come from the failure itself.
        rig.Lm.Failed();
        rig.RunFor(3f);
        Assert.False(rig.World.Settings.HasKey("PreviousSave0"));
    }

    [Fact]
    public void The_slot_screen_continues_starts_afresh_and_deletes_after_asking()
    {
        using var host = new HeadlessHost(new RecordingScenes());
        var w = host.World;
        var s = w.Settings;
        // 3725 seconds is one hour, two minutes and five seconds, which the card must print as
        // 1:02:05 with padded minutes and seconds.
        Store(s, 4, new HeroSaveRecord { level = 6, cash = 55, mission = 3, missionState = MissionState.Won, playSeconds = 3725, savedAt = "2026-12-24 10:40" });
        var o = new SceneObject("Menu", w);
        var screen = o.AddComponent<SaveSlotScreen>();
        host.Frame();
        screen.Open();
        var card = screen.panel!.Transform.Find("Slot4")!;
        Assert.Equal("Level 6   $ 55\nMission 3 (won)\nPlayed 1:02:05   saved 2026-12-24 10:40", card.Find("Info")!.SceneObject.GetComponent<Text>()!.text);
        Assert.True(card.Find("Continue")!.SceneObject.ActiveSelf);
        Assert.True(screen.panel.Transform.Find("Slot5/Fresh")!.SceneObject.ActiveSelf);

        // Delete only raises the question. The slot must still hold its save both while the
        // question is open and after No.
        screen.Delete(4);
        Assert.True(screen.confirm!.ActiveSelf);
        Assert.True(HeroSaveRecord.HoldsSave(s, 4)); // nothing gone before Yes
        screen.confirm.Transform.Find("Card/No")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.True(HeroSaveRecord.HoldsSave(s, 4));

        screen.Continue(4);
        // Continue writes the same pair of settings that the first two tests set by hand: the slot
        // number and the request value 10.
        Assert.Equal((4, 10), (s.GetInt("SaveSlot"), s.GetInt("Loadgame")));

        // A quest taken in the game played before stays with that game, not with the new one.
        var shared = SharedGameState.Of(w);
        shared.globalInt[10] = 2; shared.globalBoolean[12] = true; shared.eventVar[1] = 3;
        screen.NewGame(4);
        Assert.True(screen.confirm.ActiveSelf);
        // Yes clears the slot, selects it and leaves Loadgame at 0, so the new game starts without
        // reading a save. It must also reset the shared values set above, which live in the world
        // and not in the slot.
        screen.confirm.Transform.Find("Card/Yes")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.False(HeroSaveRecord.HoldsSave(s, 4));
        Assert.False(s.HasKey("PlayerLevel4"));
        Assert.Equal((4, 0), (s.GetInt("SaveSlot"), s.GetInt("Loadgame")));
        Assert.Equal((0, false, 0), (shared.globalInt[10], shared.globalBoolean[12], shared.eventVar[1]));
    }

    [Fact]
    public void The_pause_panels_save_menu_opens_over_the_stopped_world_and_gives_the_pause_back()
    {
        using var host = GameHosts.Mission(1);
        var gm = LevelContext.Of(host.World).Manager!;
        gm.StartOK();
        host.Step(2);
        var hud = LevelContext.Of(host.World).Hud!;
        gm.OnPause();
        var hero = LevelContext.Of(host.World).Mission!.Player!;
        SaveLoadC.OpenFromPause(hero, hud.PausePopup);
        var records = hero.GetComponent<SaveLoadC>()!;
        Assert.True(records.menu);
        Assert.False(hud.PausePopup!.ActiveSelf);
        // Closing the save menu hands back to the pause panel, not to the game. The time scale has
        // to stay 0 until OnResume sets it to 1.
        records.OnOffMenu();
        Assert.True(hud.PausePopup.ActiveSelf);
        Assert.Equal(0f, host.World.Time.TimeScale);
        gm.OnResume();
        Assert.Equal(1f, host.World.Time.TimeScale);
    }
}
