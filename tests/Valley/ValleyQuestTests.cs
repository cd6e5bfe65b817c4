/*
 * Plays the valley quest through a headless host: the tests press keys, advance frames and then
 * read the result from the shared state arrays, the hero's components and the HUD. Valley enters
 * the level, WalkTo puts the hero in front of an object and TalkThrough presses through the
 * dialogue of an event. The save tests write with one host and read with another that is opened on
 * the same data directory, so the first must be disposed before the second starts. The last two
 * tests leave the quest and check the talkers of ordinary missions, whose pages are turned and
 * paused differently.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Valley;

/// <summary>The Elder Owl's quest as a player plays it: talk, fight, fetch, return, reward and the mill's cutscene.</summary>
public class ValleyQuestTests
{
    /// <summary>
    /// Slots in the shared state: Stage and Kills index globalInt, Basket indexes globalBoolean.
    /// Stage is 1 once the quest is taken and 2 once the reward is given, and Kills counts up to 3.
    /// </summary>
    const int Stage = 10, Kills = 11, Basket = 12;

    /// <summary>
    /// The caller owns the returned host and disposes it. Passing a data directory lets a later
    /// host find the saves made here.
    /// </summary>
    static HeadlessHost Valley(string? dataDir = null)
    {
        var host = GameHosts.Game(dataDir: dataDir);
        host.Load(SceneNames.Level1);
        host.Step(3);
        LevelContext.Of(host.World).Manager!.StartOK();
        host.Step(2);
        return host;
    }

    /// <summary>Walks the hero up to an object (into its volume), facing it.</summary>
    static void WalkTo(HeadlessHost host, SceneObject hero, Vector3 at)
    {
        // The hero stands 1.5 short of the target on its negative Z side, so that looking along
        // positive Z faces it. For a target at (4, 0, 10) it is put at (4, 0.05, 8.5).
        var from = at + new Vector3(0, 0, -1.5f);
        hero.Transform.SetPositionAndRotation(from + new Vector3(0, 0.05f, 0), Rotation.LookRotation(Vector3.UnitZ));
        // The hero was teleported, so the world needs a few steps before triggers and prompts
        // reflect the new place.
        host.Step(3);
    }

    /// <summary>Presses "e" to start the talk, then while the event shows a line (one press shows it whole, the next goes on).</summary>
    static void TalkThrough(HeadlessHost host, EventActivator ev, bool start = true, int maxPresses = 40)
    {
        // With start false no opening press is made, which suits an event that is already running,
        // such as the mill's cutscene.
        if (start) { host.Press(Key.E); host.Frame(); }
        // Stops at the first step that is not dialogue, or when the event ends. eventRunning is
        // tested before the step is indexed, and maxPresses bounds the loop, so a stuck talk fails
        // a later assertion instead of hanging the test.
        for (int i = 0; i < maxPresses && ev.eventRunning && ev.Steps[ev.runEvent].type == ParametersType.Dialogue; i++) { host.Press(Key.E); host.Frame(); }
    }

    [Fact]
    public void The_quest_sends_the_hero_to_fight_and_fetch_then_rewards_it_and_plays_the_mill_cutscene()
    {
        using var host = Valley();
        var w = host.World;
        var shared = SharedGameState.Of(w);
        var hero = w.FindWithTag(Tags.Player)!;
        var status = hero.GetComponent<StatusC>()!;
        var elder = w.FindByPath("Stories/ElderOwl")!.GetComponent<EventActivator>()!;
        // The basket exists from the start but is inactive. FindByPath returns inactive objects
        // too, which is why ActiveSelf is read here and not a null check.
        Assert.False(w.FindByPath("Stories/Basket")!.ActiveSelf);
        var tracker = LevelContext.Of(w).Hud!.ObjectiveList!;
        Assert.Equal(ValleyQuestTracker.TalkLine, tracker.captionText!.text);

        WalkTo(host, hero, elder.Transform.Position);
        Assert.Equal("Talk", hero.GetComponent<AttackTriggerC>()!.buttonText);
        TalkThrough(host, elder);
        Assert.Equal(1, shared.globalInt[Stage]);
        Assert.True(hero.GetComponent<QuestStatC>()!.HasQuest(1));
        Assert.False(shared.freezeAll);
        // ToList runs the query once, so the loop that strikes them later hits these same three,
        // whatever the world holds by then.
        var biters = w.FindObjectsOfType<StatusC>().Where(s => s.characterName == "Red-eyed Biter").ToList();
        Assert.Equal(3, biters.Count);
        Assert.True(w.FindByPath("Stories/Basket")!.ActiveSelf);
        host.Frame();
        Assert.Equal("Drive off red-eyed biters: 0 of 3", tracker.captionText!.text);
        Assert.StartsWith("Roam the valley", tracker.options[0]); // the valley's own line stays first

        // Back too early: the elder says what is missing, and nothing is given.
        WalkTo(host, hero, elder.Transform.Position);
        // This count is the base for the rest of the test: unchanged after the early return, one
        // more after the reward, and still one more after the last talk, so a second reward would
        // show.
        int points = status.skillPoint;
        TalkThrough(host, elder);
        Assert.Equal(1, shared.globalInt[Stage]);
        Assert.Equal(points, status.skillPoint);

        // A single blow must finish each biter, because Kills is expected to reach exactly 3 from
        // these three calls.
        foreach (var b in biters) b.OnDamage(10000, 0);
        host.RunFor(1.2f); // the elder's turn of the hero toward her is over
        Assert.Equal(3, shared.globalInt[Kills]);
        Assert.Equal(ValleyQuestTracker.BasketLine, tracker.captionText!.text);
        Assert.Contains(HUD_PopupManager.DoneMark + "Drive off red-eyed biters: 3 of 3", tracker.options);

        var basket = w.FindByPath("Stories/Basket")!;
        var basketEvent = basket.GetComponent<EventActivator>()!;
        WalkTo(host, hero, basket.Transform.Position);
        var probe = hero.GetComponentInChildren<PlayerActivateEvent>()!;
        Assert.True(probe.showUi); // the look-ahead sees it: "[e] Check"
        TalkThrough(host, basketEvent);
        host.Step(2);
        Assert.True(shared.globalBoolean[Basket]);
        // Once collected, the basket is gone from the world and not just switched off as it was
        // before the quest.
        Assert.Null(w.FindByPath("Stories/Basket"));
        Assert.Equal(ValleyQuestTracker.ReturnLine, tracker.captionText!.text);

        var bag = hero.GetComponent<InventoryC>()!;
        // Taken just before the talk, so the reward is checked as a difference and does not depend
        // on what the hero started with.
        int cash = bag.cash, tonics = bag.CountItem(1);
        WalkTo(host, hero, elder.Transform.Position);
        TalkThrough(host, elder);
        Assert.Equal(points + 1, status.skillPoint);
        Assert.Equal(cash + 150, bag.cash);
        Assert.Equal(tonics + 3, bag.CountItem(1));
        Assert.False(w.Log.Contains("did not take"), "the reward was taken, and the log says nothing else");
        Assert.Equal(2, shared.globalInt[Stage]);

        var tale = w.FindByPath("Stories/MillTale")!.GetComponent<EventActivator>()!;
        // Nobody walks to the tale or starts it: it has to be running as a result of the elder's
        // reward talk.
        Assert.True(tale.eventRunning);
        Assert.True(shared.freezeAll);
        var camera = Camera.Main(w)!.SceneObject.GetComponent<ARPGcameraC>()!;
        Assert.Equal("CameraRig", camera.target!.SceneObject.Name);
        var hud = LevelContext.Of(w).Hud!;
        Assert.False(hud.HUD!.Enabled); // the shot has the screen, tracker and all
        // TalkThrough returns at once on a step that is not dialogue, so the camera steps before
        // the first line have to play out before it is called.
        host.RunUntil(() => tale.Steps[tale.runEvent].type == ParametersType.Dialogue, 15f, "the cutscene's first line");
        TalkThrough(host, tale, start: false);
        host.RunUntil(() => !tale.eventRunning, 10f, "the end of the cutscene");
        Assert.Same(hero.Transform, camera.target);
        // The HUD and its tracker are read one frame after the event ends, which gives them a
        // chance to update.
        host.Frame();
        Assert.True(hud.HUD.Enabled);
        Assert.Equal(HUD_PopupManager.DoneMark + ValleyQuestTracker.DoneLine, tracker.captionText!.text);
        // A cutscene that left one of these flags set, or time slowed, would leave the hero stuck
        // after it, so all of them are checked together.
        Assert.False(shared.freezeAll || shared.freezeCam || shared.onInteracting);
        Assert.Equal(1f, w.Time.TimeScale);

        // Done: the elder only thanks the hero now.
        WalkTo(host, hero, elder.Transform.Position);
        TalkThrough(host, elder);
        Assert.Equal(points + 1, status.skillPoint);
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void A_valley_entered_with_the_quest_taken_brings_back_what_the_quest_still_needs()
    {
        using var host = GameHosts.Game();
        var shared = SharedGameState.Of(host.World);
        // Set before the level loads, so that the valley's start-up already finds the quest taken
        // and all three kills made. It must then show the basket and bring no biters back.
        shared.globalInt[Stage] = 1;
        shared.globalInt[Kills] = 3;
        host.Load(SceneNames.Level1);
        host.Step(3);
        var w = host.World;
        Assert.True(w.FindByPath("Stories/Basket")!.ActiveSelf);
        Assert.DoesNotContain(w.FindObjectsOfType<StatusC>(), s => s.characterName == "Red-eyed Biter");
    }

    [Fact]
    public void The_quest_state_goes_into_the_save_slot_and_comes_back_with_it()
    {
        // The random name keeps runs from reading each other's saves, and the finally block
        // removes the directory even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "wildpaw-quest-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = GameHosts.Game(dataDir: dir).InMission(1))
            {
                var shared = SharedGameState.Of(host.World);
                // None of these is 0 or false, so arrays that were never filled from the save
                // would fail the checks below.
                shared.globalInt[Stage] = 2; shared.globalInt[Kills] = 3; shared.globalBoolean[Basket] = true;
                var hero = LevelContext.Of(host.World).Mission!.Player!;
                hero.GetComponent<QuestStatC>()!.AddQuest(1);
                hero.GetComponent<IHeroSaveRecords>()!.SaveData();
            }
            using (var host = GameHosts.Game(dataDir: dir))
            {
                // The load request goes into the settings before the mission is entered, because
                // entering is what acts on it.
                host.World.Settings.SetInt(SaveKeys.Loadgame, SaveKeys.LoadRequested);
                host.InMission(1);
                host.Step(3);
                var shared = SharedGameState.Of(host.World);
                Assert.Equal(2, shared.globalInt[Stage]);
                Assert.Equal(3, shared.globalInt[Kills]);
                Assert.True(shared.globalBoolean[Basket]);
                Assert.True(LevelContext.Of(host.World).Mission!.Player!.GetComponent<QuestStatC>()!.HasQuest(1));
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_save_made_in_the_valley_comes_back_there_with_the_quest_and_into_a_mission_without_leaving_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wildpaw-valley-save-" + Guid.NewGuid().ToString("N"));
        var at = new Vector3(6f, 0.2f, 14f);
        try
        {
            using (var host = Valley(dir))
            {
                var shared = SharedGameState.Of(host.World);
                shared.globalInt[Stage] = 1; shared.globalInt[Kills] = 3;
                var hero = host.World.FindWithTag(Tags.Player)!;
                hero.GetComponent<QuestStatC>()!.AddQuest(1);
                hero.Transform.Position = at;
                hero.GetComponent<IHeroSaveRecords>()!.SaveData();
            }
            using (var host = GameHosts.Game(dataDir: dir))
            {
                // The slot and the load request are applied as one batch before the scene loads.
                // Without the request the level would start afresh.
                host.World.Settings.Apply(new SettingsBatch().SetInt(SaveKeys.SaveSlot, 0).SetInt(SaveKeys.Loadgame, SaveKeys.LoadRequested));
                host.Load(SceneNames.Level1);
                host.Step(5);
                var w = host.World;
                Assert.Equal(SceneNames.Level1, w.Scenes.ActiveSceneName);
                var shared = SharedGameState.Of(w);
                Assert.Equal(1, shared.globalInt[Stage]);
                Assert.Equal(3, shared.globalInt[Kills]);
                var hero = w.FindWithTag(Tags.Player)!;
                Assert.True(hero.GetComponent<QuestStatC>()!.HasQuest(1));
                // One unit of slack covers the hero settling on the ground during the five steps.
                Assert.True(Vector3.Distance(at, hero.Transform.Position) < 1f, $"the hero is at {hero.Transform.Position}, saved at {at}");
                Assert.True(w.FindByPath("Stories/Basket")!.ActiveSelf); // the quest goes on where it was
                Assert.Equal(0, w.ExceptionCount);
            }
            // The same save read a third time, now into mission 2: the quest must come along,
            // while the position and scene must not.
            using (var host = GameHosts.Game(dataDir: dir))
            {
                host.World.Settings.Apply(new SettingsBatch().SetInt(SaveKeys.SaveSlot, 0).SetInt(SaveKeys.Loadgame, SaveKeys.LoadRequested));
                host.InMission(2);
                host.Step(5);
                Assert.Equal(SceneNames.Campaign, host.World.Scenes.ActiveSceneName);
                var hero = LevelContext.Of(host.World).Mission!.Player!;
                Assert.True(hero.GetComponent<QuestStatC>()!.HasQuest(1));
                Assert.True(Vector3.Distance(at, hero.Transform.Position) > 3f); // the valley's spot means nothing here
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1, "Talk/GuideHare")]
    [InlineData(2, "Talk/BerryMole")]
    public void A_talker_waits_near_the_start_of_the_first_two_missions(int level, string path)
    {
        using var host = GameHosts.Mission(level);
        var w = host.World;
        // Single throws unless exactly one talker has this path, so a missing or doubled one fails
        // here.
        var talk = w.FindObjectsOfType<DialogueC>().Single(d => d.SceneObject.Path.EndsWith(path));
        var hero = w.FindWithTag(Tags.Player)!;
        LevelContext.Of(w).Manager!.StartOK();
        host.Step(2);
        hero.Transform.Position = talk.Transform.Position + new Vector3(0, 0.05f, -1.5f);
        host.Step(3);
        host.Press(Key.E); host.Frame();
        Assert.True(talk.showGui);
        // Pages are turned by direct calls and not by key. The bound of ten means that a talk
        // which never closes fails the next assertion.
        for (int i = 0; i < 10 && talk.showGui; i++) { talk.NextPage(); host.Frame(); }
        Assert.False(talk.showGui);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void Escape_under_a_talk_pauses_and_resumes_the_mission_and_the_talk_waits_under_the_panel()
    {
        using var host = GameHosts.Mission(1);
        var w = host.World;
        w.Settings.SetInt(SettingsKeys.AdsSponsorCards, 0); // a card up would take the Escape first
        // With no filter, this also requires mission 1 to hold exactly one talker.
        var talk = w.FindObjectsOfType<DialogueC>().Single();
        var gm = LevelContext.Of(w).Manager!;
        gm.StartOK();
        host.Step(2);
        w.FindWithTag(Tags.Player)!.Transform.Position = talk.Transform.Position + new Vector3(0, 0.05f, -1.5f);
        host.Step(3);
        host.Press(Key.E); host.Frame();
        Assert.True(talk.showGui);
        gm.OnPause();
        host.Frame();
        // Read while paused, so the next key press can be shown to leave the page where it was.
        int page = talk.s;
        host.Press(Key.E); host.Frame(); // the panel is up: the talk neither turns its page nor closes
        Assert.Equal(page, talk.s);
        // The Escape must reach the pause panel alone: the mission resumes and the talk is still
        // open.
        host.Press(Key.Escape); host.Frame();
        Assert.False(gm.Paused);
        Assert.True(talk.showGui);
        Assert.Equal(0, w.ExceptionCount);
    }
}
