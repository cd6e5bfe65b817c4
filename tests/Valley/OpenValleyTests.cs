/*
 * Plays the open valley through a headless host: it moves the hero or pony to a place, runs the
 * game for some steps or seconds, and checks the world that results. Tests of the first class
 * start from Valley(), which loads the level and confirms the introduction, while the second class
 * leaves the introduction open. The helpers look up the hero and the pony by tag at the time of
 * the call, so checks made after a gate or a reload see the objects present then. Riding tests
 * place the hero with BesidePony, mount, and allow 1.5 seconds before checking.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Valley;

/// <summary>The open valley as a player meets it: the hero placed, the companion, the pony, the stone gates, reloads and home.</summary>
public class OpenValleyTests
{
    /// <summary>
    /// The level gets three steps to set itself up before StartOK confirms the introduction, and
    /// two more to react. A host returned from here is in play; loading the level again brings the
    /// introduction back.
    /// </summary>
    static HeadlessHost Valley()
    {
        var host = GameHosts.Game();
        host.Load(SceneNames.Level1);
        host.Step(3);
        LevelContext.Of(host.World).Manager!.StartOK();
        host.Step(2);
        return host;
    }

    static SceneObject Hero(World w) => w.FindWithTag(Tags.Player)!;
    static MountControllerC Pony(World w) => w.FindWithTag(Tags.Mount)!.GetComponent<MountControllerC>()!;

    /// <summary>The hero stood west of the pony, facing it.</summary>
    static void BesidePony(HeadlessHost host)
    {
        var hero = Hero(host.World);
        var pony = Pony(host.World).Transform.Position;
        // Two units towards negative X, looking along positive X, puts the pony straight ahead.
        // The steps after it let the mount offer notice the hero, so call this before pressing the
        // ride key or button.
        hero.Transform.SetPositionAndRotation(pony - new Vector3(2f, 0, 0), Rotation.LookRotation(Vector3.UnitX));
        host.Step(2);
    }

    [Fact]
    public void The_valley_places_one_hero_at_the_square_with_the_badger_following_it()
    {
        using var host = Valley();
        var w = host.World;
        // Single fails on none as well as on two, so a hero doubled by the level's set-up is
        // caught here.
        Assert.Single(w.FindAllWithTag(Tags.Player));
        var hero = Hero(w);
        Assert.True(Vector3.Distance(hero.Transform.Position, w.Find("PlayerSpawn1")!.Transform.Position) < 0.5f);
        var badger = w.FindObjectOfType<AIfriendC>()!;
        Assert.Equal(hero.Transform, badger.master);
        Assert.Same(hero, LevelContext.Of(w).Mission!.Player);
        Assert.Single(w.FindAllWithTag(Tags.Mount));
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void A_fallen_badger_gets_up_beside_the_fox_and_the_valley_is_not_lost()
    {
        using var host = Valley();
        var w = host.World;
        var badger = w.FindObjectOfType<AIfriendC>()!;
        var status = badger.GetComponent<StatusC>()!;
        // The damage is far above the badger's health, so one call fells it. Its object must then
        // be inactive while the mission stays undecided.
        status.OnDamage(100000, 0);
        host.Step(2);
        var mission = LevelContext.Of(w).Mission!;
        Assert.False(mission.OutcomeDecided);
        Assert.False(badger.SceneObject.ActiveSelf);
        // Long enough for the recovery to run out; the badger must be back with full health, near
        // the hero and following it.
        host.RunFor(10.5f);
        Assert.True(badger.SceneObject.ActiveSelf);
        Assert.Equal(status.totalMaxHealth, status.health);
        Assert.False(status.dead);
        Assert.True(Vector3.Distance(Hero(w).Transform.Position, badger.Transform.Position) < 3f);
        Assert.Equal(Hero(w).Transform, badger.master);
        // Down a second time, it gets up again: the recovery is not used up.
        status.OnDamage(100000, 0);
        host.RunFor(10.5f);
        Assert.True(badger.SceneObject.ActiveSelf);
        Assert.False(mission.OutcomeDecided);
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void The_HUD_mount_button_offers_the_ride_and_then_the_way_off()
    {
        using var host = Valley();
        var w = host.World;
        var button = LevelContext.Of(w).Hud!.MountButton!;
        Assert.False(button.SceneObject.ActiveSelf);
        BesidePony(host);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Equal(MountButton.RideCaption, Caption(button));

        // The same button gets on and off, told apart by its caption. The 1.5 seconds let the
        // change finish before the state is read.
        button.onClick.Invoke();
        host.RunFor(1.5f);
        var pony = Pony(w);
        Assert.True(pony.onRiding);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Equal(MountButton.GetOffCaption, Caption(button));

        button.onClick.Invoke();
        host.RunFor(1.5f);
        Assert.False(pony.onRiding);
        Assert.False(SharedGameState.Of(w).freezePlayer);
        // A parent left over here would mean the hero is still attached to something after getting
        // off.
        Assert.Null(Hero(w).Transform.Parent);
    }

    /// <summary>
    /// Reads the text of the button's first child, so the caption has to stay first among the
    /// children.
    /// </summary>
    static string Caption(Button b) => b.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_stone_gate_carries_the_hero_to_the_high_meadow_and_its_gate_brings_it_back()
    {
        using var host = Valley();
        var w = host.World;
        var gate = w.Find("StoneGate")!;
        Hero(w).Transform.Position = gate.Transform.Position + new Vector3(0, 0, 0);
        host.Step(3);
        // The hero is looked up again after the crossing, so the checks hold for whichever object
        // carries the tag now.
        var hero = Hero(w);
        Assert.True(Vector3.Distance(hero.Transform.Position, w.Find("PlayerSpawn2")!.Transform.Position) < 0.5f, $"hero at {hero.Transform.Position}");
        Assert.Single(w.FindAllWithTag(Tags.Player));
        Assert.Equal("PlayerSpawn2", hero.GetComponent<StatusC>()!.spawnPointName);

        // The way back ends at PlayerSpawn3, a different place from the PlayerSpawn1 of the first
        // arrival.
        hero.Transform.Position = w.Find("MeadowGate")!.Transform.Position;
        host.Step(3);
        Assert.True(Vector3.Distance(Hero(w).Transform.Position, w.Find("PlayerSpawn3")!.Transform.Position) < 0.5f);
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void Riding_through_the_gate_the_hero_arrives_still_riding_on_the_one_pony()
    {
        using var host = Valley();
        var w = host.World;
        BesidePony(host);
        host.Press(Key.F);
        host.RunFor(1.5f);
        var pony = Pony(w);
        Assert.True(pony.onRiding);
        // While riding, the pony is what gets moved into the gate; the hero is expected to come
        // along with it.
        pony.Transform.Position = w.Find("StoneGate")!.Transform.Position;
        host.Step(4);
        // It must be the very same pony object, not a new one that looks alike, and there must be
        // no second one beside it.
        Assert.Same(pony, Pony(w));
        Assert.Single(w.FindAllWithTag(Tags.Mount));
        Assert.True(pony.onRiding);
        Assert.True(SharedGameState.Of(w).freezePlayer);
        Assert.True(Vector3.Distance(pony.Transform.Position, w.Find("PlayerSpawn2")!.Transform.Position) < 0.5f);
    }

    [Fact]
    public void Reloading_ten_times_and_going_home_and_back_keeps_exactly_one_of_each_kept_object()
    {
        using var host = Valley();
        var w = host.World;
        host.Load(SceneNames.Level1); host.Step(3);
        // The count to compare with is taken after one reload, so later loads are measured against
        // the same kind of start. Objects left behind by a load would add up over the ten rounds
        // and break the equality.
        int objects = CountObjects(w);
        for (int i = 0; i < 10; i++) { host.Load(SceneNames.Level1); host.Step(3); }
        Assert.Single(w.FindAllWithTag(Tags.Player));
        Assert.Single(w.FindAllWithTag(Tags.Mount));
        Assert.Single(w.FindAllWithTag(Tags.MainCamera));
        Assert.Equal(objects, CountObjects(w));

        host.Load(SceneNames.LevelSelect); host.Step(3);
        // The level select must hold neither hero nor pony, otherwise the next load of the valley
        // could end up with two.
        Assert.Empty(w.FindAllWithTag(Tags.Player));
        Assert.Empty(w.FindAllWithTag(Tags.Mount));
        host.Load(SceneNames.Level1); host.Step(3);
        Assert.Single(w.FindAllWithTag(Tags.Player));
        Assert.Single(w.FindAllWithTag(Tags.Mount));
        Assert.Equal(objects, CountObjects(w));
        Assert.Equal(0, w.ExceptionCount);
    }

    /// <summary>
    /// These texts name the cases and also steer the test, which compares them word for word; a
    /// changed text here must be changed there too.
    /// </summary>
    public static TheoryData<string> Reloads => new() { "restart", "home and back", "ride then restart", "ride, get off, restart", "gate and back", "restart while riding" };

    /// <summary>
    /// The case text picks the path before the final ride. For "ride, get off, restart" the hero
    /// mounts, presses F again to get off, and the level is reloaded; "ride then restart" and
    /// "restart while riding" both reload while still mounted. "gate and back" crosses both gates
    /// without a reload, and "home and back" goes through the level select.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reloads))]
    public void After_a_reload_the_hero_can_get_on_the_pony_again(string how)
    {
        using var host = Valley();
        var w = host.World;
        Assert.Single(w.FindAllWithTag(Tags.Player));
        if (how == "home and back") { host.Load(SceneNames.LevelSelect); host.Step(3); }
        // The text "restart while riding" does not begin with "ride", so it needs its own
        // comparison.
        if (how.StartsWith("ride") || how == "restart while riding")
        {
            BesidePony(host); host.Press(Key.F); host.RunFor(1.5f);
            Assert.True(Pony(w).onRiding);
            if (how != "ride then restart" && how != "restart while riding") { host.Press(Key.F); host.RunFor(1.5f); Assert.False(Pony(w).onRiding); }
        }
        if (how == "gate and back")
        {
            Hero(w).Transform.Position = w.Find("StoneGate")!.Transform.Position; host.Step(3);
            Hero(w).Transform.Position = w.Find("MeadowGate")!.Transform.Position; host.Step(3);
        }
        else if (how != "home and back") LevelContext.Of(w).Manager!.onReload();
        else host.Load(SceneNames.Level1);
        host.Step(3);
        // A reload opens the introduction again, so it has to be confirmed before the hero can be
        // tried on the pony.
        LevelContext.Of(w).Manager!.StartOK();
        host.Step(2);
        Assert.Single(w.FindAllWithTag(Tags.Player));
        Assert.Single(w.FindAllWithTag(Tags.Mount));
        BesidePony(host);
        var orbit = w.FindWithTag(Tags.MainCamera)!.GetComponent<ARPGcameraC>()!;
        // The camera must follow the hero that exists now. On failure the message tells whether it
        // still holds a target that is no longer alive.
        Assert.True(Hero(w).Transform == orbit.target, $"target {orbit.target?.SceneObject.Name} alive {orbit.target?.SceneObject.IsAlive}");
        // The offer to ride must already be showing before the key is pressed, which separates a
        // missing offer from a failed mount.
        Assert.True(Hero(w).GetComponentInChildren<MountActivatorC>()!.showUi);
        host.Press(Key.F);
        host.RunFor(1.5f);
        Assert.True(Pony(w).onRiding);
    }

    [Fact]
    public void Restart_after_the_gates_starts_the_hero_at_the_village_square_on_foot()
    {
        using var host = Valley();
        var w = host.World;
        BesidePony(host); host.Press(Key.F); host.RunFor(1.5f);
        Pony(w).Transform.Position = w.Find("StoneGate")!.Transform.Position; host.Step(4);
        Assert.True(Pony(w).onRiding);
        LevelContext.Of(w).Manager!.onReload();
        host.Step(3);
        Assert.Single(w.FindAllWithTag(Tags.Player));
        Assert.False(Pony(w).onRiding);
        Assert.False(SharedGameState.Of(w).freezePlayer);
        Assert.Null(Hero(w).Transform.Parent);
        // Riding through the gate leaves the hero at PlayerSpawn2, and the restart must not keep
        // that: the place checked is SpawnPlayer.
        Assert.True(Vector3.Distance(Hero(w).Transform.Position, w.Find("SpawnPlayer")!.Transform.Position) < 0.5f, $"hero at {Hero(w).Transform.Position}");
        var orbit = w.FindWithTag(Tags.MainCamera)!.GetComponent<ARPGcameraC>()!;
        Assert.True(Hero(w).Transform == orbit.target, $"target {orbit.target?.SceneObject.Name} alive {orbit.target?.SceneObject.IsAlive}");
    }

    [Fact]
    public void Crossing_the_gate_skips_the_introduction_and_the_objective_moves_on()
    {
        using var host = Valley();
        var w = host.World;
        var hud = LevelContext.Of(w).Hud!;
        Assert.Contains("stone gate", hud.ObjectiveList!.options[0]);
        Hero(w).Transform.Position = w.Find("StoneGate")!.Transform.Position;
        host.Step(4);
        // The HUD is fetched again after the crossing, so the checks read the one that belongs to
        // the level now.
        hud = LevelContext.Of(w).Hud!;
        Assert.True(LevelContext.Of(w).Manager!.InPlay);
        Assert.False(hud.LevelDescptionT!.SceneObject.ActiveSelf);
        Assert.False(hud.StartOKButton!.SceneObject.ActiveSelf);
        Assert.StartsWith("Roam the valley and the high meadow", hud.ObjectiveList!.options[0]);
        // Waiting seven seconds catches an OK button that would turn up late instead of at once.
        host.RunFor(7f);
        Assert.False(hud.StartOKButton!.SceneObject.ActiveSelf);

        LevelContext.Of(w).Manager!.onReload();
        host.Step(3);
        // A restart undoes the skip: the first objective is back and the level waits for the
        // introduction again.
        Assert.Contains("stone gate", LevelContext.Of(w).Hud!.ObjectiveList!.options[0]);
        Assert.False(LevelContext.Of(w).Manager!.InPlay);
    }

    [Fact]
    public void The_rider_sits_on_the_saddle_not_above_the_neck()
    {
        using var host = Valley();
        var w = host.World;
        BesidePony(host);
        host.Press(Key.F);
        host.RunFor(1.5f);
        var pony = Pony(w);
        Assert.True(pony.onRiding);
        var saddle = pony.SceneObject.Transform.Find("Model/Body/Saddle")!;
        var body = Hero(w).Transform.Find("Model/Body")!;
        // The position is the saddle's middle, so half its height in the world is added: a middle
        // at 1.0 and a height of 0.2 give a top at 1.1.
        float saddleTop = saddle.Position.Y + saddle.LossyScale.Y / 2f;
        // The fox's belly (its body less half its depth) rests on the saddle, its middle over the saddle's.
        float belly = body.Position.Y - 0.35f;
        Assert.True(MathF.Abs(belly - saddleTop) < 0.05f, $"belly {belly} saddle {saddleTop} along {Vector3.Dot(body.Position - saddle.Position, pony.Transform.Forward)} hero {Hero(w).Transform.Position} pony {pony.Transform.Position}");
        // The dot product keeps only the offset along the pony's forward direction, with its sign,
        // so a shift to the side or upwards does not count.
        var along = Vector3.Dot(body.Position - saddle.Position, pony.Transform.Forward);
        Assert.InRange(along, -0.3f, 0.3f);
    }

    [Fact]
    public void The_pony_rides_out_of_the_paddock_gate_and_across_the_valley()
    {
        using var host = Valley();
        var w = host.World;
        BesidePony(host);
        host.Press(Key.F);
        host.RunFor(1.5f);
        var pony = Pony(w);
        Assert.True(pony.onRiding);
        var start = pony.Transform.Position;
        // A held key stays down until it is released, so each Hold is paired with one that passes
        // false before the next direction begins.
        host.Hold(Key.A);
        host.RunFor(3f);
        host.Hold(Key.A, false);
        Assert.True(pony.Transform.Position.X < 12f, $"pony at {pony.Transform.Position}, the gate is at x 14");
        host.Hold(Key.W);
        host.RunFor(4f);
        host.Hold(Key.W, false);
        // This is the straight distance from the start, not the length of the way, so riding in a
        // circle would not pass.
        Assert.True(Vector3.Distance(start, pony.Transform.Position) > 25f, $"pony at {pony.Transform.Position}");
    }

    [Fact]
    public void The_radar_shows_the_pony_and_the_home_arch_beside_the_biters()
    {
        using var host = Valley();
        var nav = LevelContext.Of(host.World).Hud!.Minimap!.GetComponent<NavigationHud>()!;
        host.Step(2);
        Assert.True(nav.LandmarksOnRadar >= 2, $"{nav.LandmarksOnRadar} landmarks");
        Assert.True(nav.EnemiesOnRadar > 0);
    }

    /// <summary>
    /// Adds up the trees under the world's roots, which makes leftovers at any depth show in the
    /// total.
    /// </summary>
    static int CountObjects(World w)
    {
        int n = 0;
        foreach (var r in w.Roots) n += Count(r.Transform);
        return n;
    }

    static int Count(Transform t)
    {
        // Starts at 1 for the object itself: a root with two children, one of which has a child,
        // gives 4.
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    [Fact]
    public void A_biter_beaten_in_the_valley_rewards_the_hero_and_comes_back_after_its_respawn_time()
    {
        using var host = Valley();
        var w = host.World;
        var hero = Hero(w).GetComponent<StatusC>()!;
        int biters = w.FindAllWithTag(Tags.Enemy).Count;
        var biter = w.FindAllWithTag(Tags.Enemy)[0].GetComponent<StatusC>()!;
        biter.OnDamage(10000, 0);
        host.Step(2);
        // The hero's total is compared, not the gain, so the 20 fits a hero who entered with no
        // experience and was rewarded once.
        Assert.Equal(20, hero.exp);
        Assert.Equal(biters - 1, w.FindAllWithTag(Tags.Enemy).Count);
        // The biter must be gone from the tag search first and back after this wait; comparing
        // with the count taken at the start also catches an extra one.
        host.RunFor(8.2f);
        Assert.Equal(biters, w.FindAllWithTag(Tags.Enemy).Count);
    }
}

/// <summary>
/// Checks the way home on a level whose introduction is still open, as StartOK is never called
/// here.
/// </summary>
public class ValleyWayHomeTests
{
    [Fact]
    public void The_home_arch_takes_the_hero_back_to_the_level_select_and_nothing_of_the_valley_stays()
    {
        using var host = GameHosts.Game();
        host.Load(SceneNames.Level1);
        host.Step(3);
        var w = host.World;
        w.FindWithTag(Tags.Player)!.Transform.Position = w.Find("HomeArch")!.Transform.Position;
        host.Step(3);
        Assert.Equal(SceneNames.LevelSelect, w.Scenes.ActiveSceneName);
        Assert.Empty(w.FindAllWithTag(Tags.Player));
        Assert.Empty(w.FindAllWithTag(Tags.Mount));
        Assert.Null(w.FindObjectOfType<AIfriendC>());
        Assert.Null(w.Find("WellLantern"));
        // Exactly one camera may remain, which fails both when the valley's camera stays beside
        // another and when none is left.
        Assert.Single(w.FindAllWithTag(Tags.MainCamera));

        host.Load(SceneNames.Level1);
        host.Step(3);
        // Coming back must be a fresh start, with the introduction waiting and the first objective
        // showing.
        Assert.False(LevelContext.Of(w).Manager!.InPlay);
        Assert.Contains("stone gate", LevelContext.Of(w).Hud!.ObjectiveList!.options[0]);
    }
}
