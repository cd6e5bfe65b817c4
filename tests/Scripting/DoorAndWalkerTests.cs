/*
 * Checks doors that react to whoever stands in their trigger volume, walkers that steer over a
 * floor by navigation agent, and a follow camera. Door tests move the hero or vehicle in and out
 * of a volume through ChainRig and read the integer the door writes to its animator. Walker tests
 * build a floor, goal points and a villager with the nested Ground helper, run frames, and compare
 * positions, chosen points and animation state. Expected times and distances follow from the
 * walkers' speed of 2 and from frames of 0.02 s, so changing either means working out the limits
 * again.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Scripting;

/// <summary>Garage doors open for the hero in the form the level expects; doors close after the last one has left.</summary>
public class DoorTests
{
    static readonly Vector3 Doorway = new(0, 0, 60);

    /// <summary>
    /// Builds the smallest machine that can receive the door's integer: one parameter and one state
    /// without a clip. Tests read the parameter back, so no door animation is needed.
    /// </summary>
    static StateMachineAnimator DoorMachine(SceneObject on, string parameter)
    {
        var def = new StateMachineDefinition("Door").AddParameter(parameter, ParameterType.Int);
        def.AddLayer().AddState("shut", null);
        var anim = on.AddComponent<StateMachineAnimator>();
        anim.controller = def;
        return anim;
    }

    static (GarageDoorController Door, StateMachineAnimator Anim) Garage(ChainRig rig)
    {
        var leaf = new SceneObject("Leaf", rig.World);
        var anim = DoorMachine(leaf, GarageDoorController.DoorParameter);
        var door = rig.Volume<GarageDoorController>("Garage", Doorway);
        door.GarageDoor = leaf;
        // The door object is assigned before this first frame, so the controller already has its
        // leaf when it first runs.
        rig.Host.Frame();
        return (door, anim);
    }

    [Theory]
    [InlineData("hero", PlayerState.onFoot, true)]
    [InlineData("hero", PlayerState.onRide, false)]
    [InlineData("vehicle", PlayerState.onRide, true)]
    [InlineData("vehicle", PlayerState.onFoot, false)]
    public void A_garage_door_opens_only_for_the_form_the_level_expects(string who, PlayerState state, bool opens)
    {
        using var rig = new ChainRig();
        var (door, anim) = Garage(rig);
        // The level's state is set before anyone enters, so the door judges the mover against it
        // on entry. Hero with onFoot and vehicle with onRide match and give 1; the crossed pairs
        // leave the integer at 0.
        rig.Lm.SetPlayerState((int)state);
        var mover = who == "hero" ? rig.Hero : rig.Vehicle;
        rig.Put(mover, Doorway);
        // The literal name is used here although the machine was built from the controller's
        // constant, so a change to that constant shows up as a failure.
        Assert.Equal(opens ? 1 : 0, anim.GetInteger("door"));
        rig.Leave(mover);
        Assert.Equal(0, anim.GetInteger("door"));
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void A_garage_door_logs_its_changes_only_and_stays_open_while_one_who_qualifies_is_inside()
    {
        using var rig = new ChainRig();
        var (door, _) = Garage(rig);
        rig.Lm.SetPlayerState((int)PlayerState.onRide);
        rig.Put(rig.Vehicle, Doorway);
        rig.Host.RunFor(2f); // a hundred physics steps inside
        Assert.Equal(1, rig.World.Log.Count("enter"));
        Assert.Equal(0, rig.World.Log.Count("stay"));
        // The hero gets out inside: the door is held by the hero now, and the car no longer counts.
        rig.Lm.SetPlayerState((int)PlayerState.onFoot);
        // The hero enters before the vehicle leaves, so somebody who qualifies is inside
        // throughout the handover and the door has no reason to close.
        rig.Put(rig.Hero, Doorway);
        rig.Leave(rig.Vehicle);
        Assert.True(door.IsOpen);
        rig.Leave(rig.Hero);
        Assert.False(door.IsOpen);
        // Two movers have left, but only the second departure closed the door, so a single exit
        // line is expected.
        Assert.Equal(1, rig.World.Log.Count("exit"));
    }

    [Fact]
    public void A_garage_door_finds_the_mission_again_when_it_was_missing()
    {
        using var rig = new ChainRig();
        var (door, anim) = Garage(rig);
        // The reference is cleared after the set-up frame, so it can only come back through a
        // search made when the hero enters.
        door.LM = null;
        rig.Put(rig.Hero, Doorway);
        Assert.Same(rig.Lm, door.LM);
        Assert.Equal(1, anim.GetInteger("door"));
    }

    [Fact]
    public void A_main_door_left_and_entered_again_stays_open_for_whoever_stands_in_it()
    {
        using var rig = new ChainRig();
        var frame = new SceneObject("DoorFrame", rig.World);
        var anim = DoorMachine(frame, MainDoor.DoorParameter);
        var door = rig.Volume<MainDoor>("Door", Doorway, frame.Transform);
        // This is the number the door writes when it opens; 0 is the closed value, so 2 tells the
        // two apart and shows that the field is used.
        door.value = 2;
        rig.Host.Frame();
        rig.Put(rig.Hero, Doorway);
        Assert.Equal(2, anim.GetInteger("MainDoor"));
        rig.Leave(rig.Hero);
        rig.Host.RunFor(1f);
        rig.Put(rig.Hero, Doorway);
        // By now about 3.5 s have passed since the first exit, more than the closing delay of
        // about 3 s. A close that was not cancelled by the second entry would have written 0.
        rig.Host.RunFor(2.5f); // the close started by the first exit runs out
        Assert.Equal(2, anim.GetInteger("MainDoor"));
        rig.Leave(rig.Hero);
        // The delay is bracketed from both sides: still open 2.9 s after the last exit, shut after
        // 3.1 s.
        rig.Host.RunFor(2.9f);
        Assert.Equal(2, anim.GetInteger("MainDoor"));
        rig.Host.RunFor(0.2f);
        Assert.Equal(0, anim.GetInteger("MainDoor"));
    }
}

/// <summary>Walkers on the navigation grid: the patrol's choice of points, their walk cycle, the hold until OK, and the follow camera.</summary>
public class WalkerTests
{
    sealed class Ground : IDisposable
    {
        public readonly HeadlessHost Host = new() { FrameTime = 0.02f };
        public World World => Host.World;

        public Ground()
        {
            var floor = new SceneObject("Floor", World);
            // The box is one unit high and centred half a unit down, which puts its top at y = 0,
            // the height used for the points and walkers.
            floor.AddComponent(new BoxCollider { size = new Vector3(60, 1, 60), center = new Vector3(0, -0.5f, 0) });
        }

        public Transform Point(string name, float x, float z)
        {
            var o = new SceneObject(name, World);
            o.Transform.Position = new Vector3(x, 0, z);
            return o.Transform;
        }

        public (SceneObject Walker, StateMachineAnimator Anim) Walker(Vector3 at)
        {
            // Registration comes first because the villager's state machine is fetched by name a
            // few lines below.
            GameContent.RegisterAssets();
            var o = new SceneObject("Villager", World);
            o.Transform.Position = at;
            o.AddComponent(new NavAgent { speed = 2f, acceleration = 8f, angularSpeed = 720f });
            var anim = o.AddComponent<StateMachineAnimator>();
            anim.controller = Assets.Get<StateMachineDefinition>("Villager");
            return (o, anim);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_random_patrol_of_two_points_walks_between_both()
    {
        using var g = new Ground();
        var a = g.Point("A", -6, 0);
        var b = g.Point("B", 6, 0);
        var (o, _) = g.Walker(new Vector3(0, 0, 0));
        var patrol = o.AddComponent<NM_Patrol>();
        patrol.isRandom = true;
        patrol.points = new[] { a, b };
        var visits = new HashSet<int>();
        // Starting from -1, which is no valid index, makes the first chosen point count as a
        // change too.
        int changes = 0, last = -1;
        // These frames cover 30 s, or at most 60 units at speed 2. The first leg is 6 units and a
        // full crossing 12, so there is time for the four changes asked for.
        for (int i = 0; i < 1500; i++)
        {
            g.Host.Frame();
            if (patrol.CurrentPoint != last) { changes++; last = patrol.CurrentPoint; visits.Add(last); }
        }
        Assert.Equal(new HashSet<int> { 0, 1 }, visits);
        Assert.True(changes >= 4, $"the walker changed its point {changes} times");
    }

    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 0 })]
    [InlineData(false, new[] { 0, 0, 0, 0 })]
    public void An_ordered_patrol_wraps_to_its_first_point_or_keeps_its_one(bool moveToStart, int[] expected)
    {
        using var g = new Ground();
        var (o, _) = g.Walker(Vector3.Zero);
        var patrol = o.AddComponent<NM_Patrol>();
        patrol.MoveToStart = moveToStart;
        patrol.points = new[] { g.Point("A", 4, 0), g.Point("B", 4, 4), g.Point("C", 0, 4) };
        g.Host.Frame();
        var seen = new List<int> { patrol.CurrentPoint };
        // Calling the method by hand steps through the choice of points without walking. With
        // three points the index goes 0, 1, 2 and back to 0; with the flag off it stays at 0.
        for (int i = 1; i < expected.Length; i++) { patrol.GotoNextPoint(); seen.Add(patrol.CurrentPoint); }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_walker_walks_with_its_walk_cycle_and_writes_nothing_to_the_log()
    {
        using var g = new Ground();
        // The goal is 25 units off and four seconds cover at most 8, so the walker is still under
        // way when its animation is read.
        var goal = g.Point("Goal", 0, 15);
        var (o, anim) = g.Walker(new Vector3(0, 0, -10));
        o.AddComponent<NM_MoveToDes>().goal = goal;
        g.Host.RunFor(2f);
        // The count is taken after two seconds, so lines written while starting up do not matter;
        // only a walker that logs as it goes fails.
        int lines = g.World.Log.Lines.Count;
        g.Host.RunFor(2f);
        Assert.Equal(lines, g.World.Log.Lines.Count);
        // The animator's y value is the speed ahead, expected close to the agent's 2, and x is the
        // sideways part, zero to one decimal on a straight path.
        Assert.True(anim.GetFloat("y") > 1.5f, $"speed ahead {anim.GetFloat("y")}");
        Assert.Equal(0f, anim.GetFloat("x"), 1);
        Assert.Equal("walk", anim.GetCurrentStateInfo(0).name);
        // The goal moves on: the walker follows it there and stops.
        goal.Position = new Vector3(10, 0, 10);
        // Even from its starting place the walker would be about 22.4 units from the new goal,
        // some 11 s of walking, so 20 s leave time to arrive and fall back to idle.
        g.Host.RunFor(20f);
        Assert.True(Vector3.Distance(o.Transform.Position, goal.Position) < 0.6f);
        Assert.Equal("idle", anim.GetCurrentStateInfo(0).name);
    }

    [Theory]
    [InlineData("patrol")]
    [InlineData("goal")]
    public void A_walker_waits_while_the_hero_stands_in_its_way_and_goes_on_after(string kind)
    {
        using var g = new Ground();
        var goal = g.Point("Goal", 0, 12);
        var hero = new SceneObject("Fox", g.World) { Tag = Tags.Player };
        hero.Transform.Position = new Vector3(0.3f, 0, 0);
        var (o, _) = g.Walker(new Vector3(0, 0, -10));
        // The two walker components share no type here, so a delegate hides which one is asked and
        // the checks below serve both rows.
        Func<bool> waiting;
        if (kind == "patrol")
        {
            var patrol = o.AddComponent<NM_Patrol>();
            patrol.points = new[] { goal };
            waiting = () => patrol.WaitingForHero;
        }
        else
        {
            var walker = o.AddComponent<NM_MoveToDes>();
            walker.goal = goal;
            waiting = () => walker.WaitingForHero;
        }

        float nearest = float.MaxValue;
        for (int i = 0; i < 500; i++)
        {
            g.Host.Frame();
            // The minimum is kept over every frame, so a walker that came too close and then
            // backed off would still be caught.
            nearest = MathF.Min(nearest, Vector3.Distance(o.Transform.Position, hero.Transform.Position));
        }
        Assert.True(waiting(), "the walker waits for the hero");
        Assert.InRange(nearest, 1f, 1.7f);
        Assert.True(o.Transform.Position.Z < -1f, $"the walker stopped short of the hero, at {o.Transform.Position}");

        // The hero steps to the side of the way: the walker goes on past it to its goal.
        hero.Transform.Position = new Vector3(2.2f, 0, 0);
        // From just short of the hero to the goal is under 14 units, about 7 s of walking, so 12 s
        // allow for the start and the way around.
        g.Host.RunFor(12f);
        Assert.False(waiting());
        Assert.True(Vector3.Distance(o.Transform.Position, goal.Position) < 0.6f, $"the walker reached its goal, at {o.Transform.Position}");
    }

    [Fact]
    public void Walkers_are_held_until_the_player_presses_OK()
    {
        using var rig = new ChainRig();
        var floor = new SceneObject("Floor", rig.World);
        floor.AddComponent(new BoxCollider { size = new Vector3(40, 1, 40), center = new Vector3(0, -0.5f, 0) });
        var walker = new SceneObject("Villager", rig.World);
        walker.AddComponent(new NavAgent { speed = 2f });
        walker.AddComponent<StateMachineAnimator>();
        var patrol = walker.AddComponent<NM_Patrol>();
        var far = new SceneObject("Far", rig.World);
        far.Transform.Position = new Vector3(10, 0, 0);
        patrol.points = new[] { far.Transform };
        // The patrol begins switched off, so finding it enabled at the end shows that the press
        // released it.
        patrol.Enabled = false;
        walker.AddComponent<startNavmesh>();
        rig.Host.RunFor(4f);
        // Exact equality is meant: before OK the walker may not drift at all, even after four
        // seconds.
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        rig.Host.PastBriefing().RunFor(2f);
        Assert.True(patrol.Enabled);
        Assert.True(walker.Transform.Position.X > 1f);
    }

    [Fact]
    public void The_follow_camera_trails_its_target_a_tenth_a_step_and_keeps_its_height()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var target = new SceneObject("Target", host.World);
        target.Transform.Position = new Vector3(10, 8, 10);
        var cam = new SceneObject("Camera", host.World);
        cam.Transform.Position = new Vector3(0, 3, 0);
        var follow = cam.AddComponent<CameraFollow>();
        follow.target = target.Transform;
        follow.ZOffset = -5;
        host.Frame();
        // With the offset the camera aims at x = 10 and z = 10 - 5 = 5. A tenth of the way from
        // zero gives 1 and 0.5, while y stays 3 although the target is at 8.
        Assert.Equal(new Vector3(1f, 3f, 0.5f), cam.Transform.Position);
        // Each step leaves nine tenths of the gap, so after some 500 steps nothing measurable
        // remains.
        host.RunFor(10f);
        Assert.Equal(10f, cam.Transform.Position.X, 2);
        Assert.Equal(5f, cam.Transform.Position.Z, 2);
        Assert.Equal(3f, cam.Transform.Position.Y);
    }
}
