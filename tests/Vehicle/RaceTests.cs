/*
 * Drives cars over checkpoints, courses and a finish line on the flat ground of a VehicleRig, and
 * checks who is let through, who wins and which place is shown. Checkpoint builds a trigger tied
 * to an objective, and Race uses it to set up a hero and two rivals for the two finish tests. The
 * rig steps the simulation, so flags and positions must be set before the frames that should see
 * them. Every test disposes its rig, including one handed over by Race.
 */
using System.Numerics;
using Engine;
using Game;
using static Game.Scripting.CheckPointSystem;

namespace Tests.Vehicle;

/// <summary>Checkpoints met by the car, rival racers on their course, and the race destination.</summary>
public class RaceTests
{
    static CheckPointSystem Checkpoint(VehicleRig rig, Vector3 at, Trigger trigger, string task = "Reach")
    {
        var o = new SceneObject("Checkpoint", rig.World);
        o.Transform.Position = at;
        // The centre is raised by half the height, so the box stands on the ground and reaches 3 m
        // from the spot along X and Z.
        o.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(6, 4, 6), center = new Vector3(0, 2, 0) });
        // The task has to match a name in the rig's objective table for its completion to be
        // counted; the default fits a rig built with "Reach".
        var cp = new CheckPointSystem { trigger = trigger, AutoAction = true, checkPointType = CheckPoint.ObjectiveTask, ObjectiveName = task };
        o.AddComponent(cp);
        return cp;
    }

    [Theory]
    [InlineData(Trigger.Vehicle, true, LevelManager.ObjectiveCompleteNotice, 1)]
    [InlineData(Trigger.Vehicle, false, "you need to be in the vehicle", 0)]
    [InlineData(Trigger.Player, true, "you need to be out of your vehicle", 0)]
    [InlineData(Trigger.Player, false, LevelManager.ObjectiveCompleteNotice, 1)]
    public void A_checkpoint_takes_the_hero_only_in_the_form_it_asks_for(Trigger trigger, bool driving, string message, int completed)
    {
        // The second objective keeps "Reach" from being the whole mission, so the count and
        // message are those of a single step.
        using var rig = new VehicleRig(new[] { "Reach", "More" });
        Checkpoint(rig, new Vector3(0, 0, 25), trigger);
        if (driving)
        {
            rig.EnterByKey();
            rig.Hold(Key.W);
            // The box spans z = 22 to 28, so past 24 the car's origin is 2 m inside it.
            rig.Host.RunUntil(() => rig.Car.Transform.Position.Z > 24f, 8f, "the car at the checkpoint");
        }
        else
        {
            rig.Hero.Transform.Position = new Vector3(0, 0, 25);
            rig.Host.Step(3);
        }
        Assert.Equal(message, rig.Message);
        Assert.Equal(completed, rig.Lm.ObjectiveCompleted);
    }

    [Fact]
    public void A_rival_drives_its_course_round_the_bends_to_the_last_waypoint()
    {
        using var rig = new VehicleRig(withCar: false);
        // Two bends: right towards (30, 50), then back left to end on the line the rival started
        // from.
        var course = rig.Course(new(0, 0, 40), new(30, 0, 50), new(40, 0, 90), new Vector3(0, 0, 100));
        var rival = rig.PlaceRival(Vector3.Zero, course);
        rig.Host.RunUntil(() => rival.Finished, 40f, "the rival to finish its course");
        var car = rival.GetComponent<CarController>()!;
        // The height of 0.5 is that of the body origin of a car standing on the ground, so the
        // distance measures only the way left to the waypoint.
        Assert.True(Vector3.Distance(rival.Transform.Position, new Vector3(0, 0.5f, 100)) < rival.waypointRadius + 1f);
        // A dot product above 0.95 allows a lean of about 18 degrees, so a car on its side or roof
        // fails.
        Assert.True(Vector3.Dot(rival.Transform.Up, Vector3.UnitY) > 0.95f);
        rig.Run(3f);
        Assert.True(car.Speed < 0.5f, "it stops after the last waypoint");
    }

    [Fact]
    public void A_rival_waits_for_the_level_to_start()
    {
        using var rig = new VehicleRig(withCar: false);
        var rival = rig.PlaceRival(Vector3.Zero, rig.Course(new Vector3(0, 0, 40)));
        // PlaceRival switches waiting off; it is switched back on here before any frame has run.
        rival.waitForStart = true;
        // The rig shows the HUD as it is built, which counts as the level's start, so it is hidden
        // again first.
        rig.Hud.onHideHUD();
        rig.Run(2f);
        Assert.False(rival.Started);
        rig.Hud.onShowHUD();
        rig.Run(rival.startDelay + 0.5f);
        Assert.True(rival.Started);
    }

    /// <summary>The hero's car and two rivals race to a destination 120 m ahead.</summary>
    static (VehicleRig Rig, RivalDriver[] Rivals) Race(float heroHeadStart)
    {
        // The caller takes over the rig and must dispose it.
        var rig = new VehicleRig(new[] { "Race" });
        var finish = new Vector3(0, 0, 120);
        var dest = new SceneObject("Destination", rig.World);
        dest.Transform.Position = finish;
        dest.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(30, 4, 4), center = new Vector3(0, 2, 0) });
        dest.AddComponent<RaceDestination>();
        var cp = Checkpoint(rig, finish, Trigger.Vehicle, "Race");
        // Moved to z = 119.5, the checkpoint begins at 116.5 and the destination box at 118, so a
        // hero on the centre line meets his objective 1.5 m before the line that decides for the
        // rivals.
        cp.Transform.Position = finish + new Vector3(0, 0, -0.5f);
        rig.Host.Frame();
        // The courses run on to z = 140, so the rivals cross the line at 120 instead of stopping
        // at it.
        var rivals = new[]
        {
            rig.PlaceRival(new Vector3(-5, 0, 0), rig.Course(new(-5, 0, 60), new(-5, 0, 140))),
            rig.PlaceRival(new Vector3(5, 0, 0), rig.Course(new(5, 0, 60), new(5, 0, 140))),
        };
        // Set before EnterByKey, which runs frames for the entry lock; otherwise the rivals could
        // leave while the hero is still getting in.
        foreach (var r in rivals) r.waitForStart = true;
        rig.EnterByKey();
        rig.Hold(Key.W);
        rig.Run(heroHeadStart);
        foreach (var r in rivals) r.Go();
        return (rig, rivals);
    }

    [Fact]
    public void A_rival_reaching_the_destination_first_loses_the_race()
    {
        var (rig, _) = Race(heroHeadStart: 0f);
        using (rig)
        {
            rig.Hold(Key.W, false); // the hero dawdles
            rig.Host.RunUntil(() => rig.Lm.OutcomeDecided, 30f, "the end of the race");
            // The hero is well short of the checkpoint, so the outcome can only come from a rival.
            Assert.True(rig.Car.Transform.Position.Z < 110f);
            Assert.Equal(0, rig.Lm.ObjectiveCompleted);
            rig.Run(2.2f);
            Assert.True(rig.Hud.LevelFailPopup!.ActiveSelf);
        }
    }

    [Fact]
    public void Beating_the_rivals_to_the_line_wins_and_their_arrival_then_changes_nothing()
    {
        var (rig, rivals) = Race(heroHeadStart: 2.5f);
        using (rig)
        {
            rig.Host.RunUntil(() => rig.Lm.OutcomeDecided, 30f, "the end of the race");
            Assert.Equal(1, rig.Lm.ObjectiveCompleted);
            foreach (var r in rivals) Assert.True(r.Transform.Position.Z < 120f);
            // The destination box ends at z = 122, so at 124 both rivals have been through it
            // after the race was decided.
            rig.Host.RunUntil(() => rivals.All(r => r.Transform.Position.Z > 124f), 20f, "the rivals over the line");
            rig.Run(2.2f);
            Assert.True(rig.Hud.LevelUpPopup!.ActiveSelf);
            Assert.False(rig.Hud.LevelFailPopup!.ActiveSelf);
        }
    }

    /// <summary>
    /// A straight road north with two gates (z = 30 and 90) and a rival on a course beside it; the hero's car
    /// is put at a spot, through the first gate or round it, and the rival at another.
    /// </summary>
    [Theory]
    [InlineData(60f, false, 45f, 2)] // further up the road, but the first gate missed: behind the rival past it
    [InlineData(50f, true, 45f, 1)]
    [InlineData(40f, true, 55f, 2)]
    [InlineData(20f, false, 25f, 2)] // neither through a gate: the one nearer the first gate leads
    [InlineData(24f, false, 10f, 1)]
    public void The_place_counts_the_gates_each_racer_passed_then_the_distance_to_the_next(float heroZ, bool heroThroughGate, float rivalZ, int place)
    {
        using var rig = new VehicleRig(new[] { "Race" });
        var gates = new SceneObject("Gates", rig.World);
        foreach (var z in new[] { 30f, 90f })
        {
            var gate = new SceneObject("Gate", rig.World, gates.Transform) { Tag = Tags.CP };
            gate.Transform.Position = new Vector3(0, 0, z);
            gate.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(10, 5, 3), center = new Vector3(0, 2.5f, 0) });
            gate.AddComponent(new CheckPointSystem { trigger = Trigger.Vehicle, AutoAction = true, isGate = true });
            // Only the first gate is active at the start; the one at 90 waits its turn.
            if (z > 30f) gate.SetActive(false);
        }
        var race = new SceneObject("Race", rig.World);
        // At x = 8 the rival's origin passes 3 m outside the gate boxes, which reach to x = 5, so
        // its progress is not taken from touching them.
        var rival = rig.PlaceRival(new Vector3(8, 0, rivalZ), rig.Course(new(8, 0, rivalZ - 1f), new(8, 0, 100)));
        rival.Transform.SetParent(race.Transform);
        var starter = new RaceStarter { countdownSeconds = 0.1f, gates = gates.Transform };
        new SceneObject("Starter", rig.World, race.Transform).AddComponent(starter);
        rig.EnterByKey();
        rig.Host.RunUntil(() => starter.Raced, 5f, "the start");
        // The hero is set down in the gate and given three steps for the trigger to notice him,
        // before he is moved to the spot under test.
        if (heroThroughGate) { rig.Body.MovePosition(new Vector3(0, 0.5f, 30)); rig.Host.Step(3); }
        rig.Body.MovePosition(new Vector3(0, 0.5f, heroZ));
        rig.Host.Step(3);
        // A passed gate leaves the parent, so the number of children tells how many are still
        // ahead of the hero.
        Assert.Equal(heroThroughGate ? 1 : 2, gates.Transform.ChildCount);
        Assert.Equal(place, starter.HeroPlace);
        Assert.Equal($"Place {place} of 2", rig.Hud.ScoreText!.text);
        // Being ahead is not enough: with the hero at 20 and the rival at 25 he is second, yet
        // neither has passed a gate, so this is false. With the rival at 45 and the gate missed it
        // is true.
        Assert.Equal(!heroThroughGate && rivalZ > 30f, rival.LeadsTheHero); // one gate ahead
    }
}
