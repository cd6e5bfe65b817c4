/*
 * Checks the trigger volumes and chained pads that steer a level: forbidden areas, the race
 * finish, teleporting pads, plain chain elements and the arrow that points at the current
 * checkpoint. A ChainRig supplies the world, the hero, a vehicle, a rival and the level manager;
 * tests put one of them on a volume and let frames pass. Chain elements are siblings under one
 * parent, with the later ones inactive until the element before hands over. Teleports are spread
 * over time under the screen fader, so their checks depend on how long the host has run.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Scripting;

public class ForbiddenAreaAndRaceTests
{
    [Fact]
    public void The_hero_entering_a_forbidden_area_loses_the_level_but_the_vehicle_does_not()
    {
        using var rig = new ChainRig();
        rig.Volume<AvoidObject>("Cliff", new Vector3(5, 0, 5));
        // The vehicle goes first because the hero's entry decides the outcome; in the other order
        // the vehicle could not be shown to have no effect.
        rig.Put(rig.Vehicle, new Vector3(5, 0, 5));
        Assert.False(rig.Lm.OutcomeDecided);
        rig.Put(rig.Hero, new Vector3(5, 0, 5));
        Assert.True(rig.Lm.OutcomeDecided);
        Assert.Equal(0, rig.Lm.CurrentObjectiveCount);
    }

    [Fact]
    public void A_rival_reaching_the_destination_loses_the_race_while_the_hero_only_is_logged()
    {
        using var rig = new ChainRig();
        rig.Volume<RaceDestination>("Finish", new Vector3(5, 0, 5));
        // The hero arrives first, while the race is still open: the arrival is logged but decides
        // nothing. The rival's arrival after it is what decides the level.
        rig.Put(rig.Hero, new Vector3(5, 0, 5));
        Assert.Equal(1, rig.World.Log.Count("Hero"));
        Assert.False(rig.Lm.OutcomeDecided);
        rig.Put(rig.Rival, new Vector3(5, 0, 5));
        Assert.Equal(1, rig.World.Log.Count("Rival"));
        Assert.True(rig.Lm.OutcomeDecided);
    }
}

public class TransponderTests
{
    /// <summary>
    /// Carries the rig with the two environments, the landing spot and the pads, so that a test can
    /// reach each of them. The test disposes the Rig.
    /// </summary>
    sealed class Setup
    {
        public ChainRig Rig = null!;
        public SceneObject Old = null!, New = null!, Target = null!;
        public Transponder[] Pads = null!;
    }

    /// <summary>
    /// Builds a row of pads that share one target and one pair of environments. By default the old
    /// environment is shown and the new one hidden, which is the state before a first teleport.
    /// </summary>
    static Setup Make(int pads, bool oldActive = true, bool newActive = false)
    {
        var rig = new ChainRig();
        var s = new Setup { Rig = rig };
        s.Old = new SceneObject("Forest", rig.World);
        s.Old.SetActive(oldActive);
        s.New = new SceneObject("Cave", rig.World);
        s.New.SetActive(newActive);
        s.Target = new SceneObject("CaveEntrance", rig.World);
        // The target lies off the row of pads, so landing does not touch another pad, and its 90
        // degree turn lets a test see that the rotation is taken over too.
        s.Target.Transform.SetPositionAndRotation(new Vector3(30, 0, 30), Rotation.Euler(0, 90, 0));
        var chain = new SceneObject("Pads", rig.World);
        s.Pads = new Transponder[pads];
        for (int i = 0; i < pads; i++)
        {
            // Pads stand 10 units apart, at x = 0, 10 and so on, and only the first is active; the
            // others wait to be switched on by a hand-over.
            var t = rig.Volume<Transponder>("Pad" + i, new Vector3(10 * i, 0, 0), chain.Transform, active: i == 0);
            t.TargetLocation = s.Target.Transform;
            t.OldEnv = s.Old; t.NewEnv = s.New;
            s.Pads[i] = t;
        }
        rig.Host.RunFor(1.2f); // the level's opening fade has cleared
        return s;
    }

    [Fact]
    public void Teleports_the_hero_under_the_fader_swaps_the_environments_and_hands_over()
    {
        var s = Make(2);
        using var rig = s.Rig;
        var fader = rig.Hud.fader!;
        rig.Put(rig.Hero, Vector3.Zero);
        Assert.True(fader.Alpha > 0f);
        // The hero must still be in place after 0.47 seconds and moved after 0.51, so the jump
        // falls at about half a second, while the fader covers the screen.
        rig.Host.RunFor(0.47f);
        Assert.Equal(Vector3.Zero, rig.Hero.Transform.Position);
        rig.Host.RunFor(0.04f);
        Assert.Equal(new Vector3(30, 0, 30), rig.Hero.Transform.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), rig.Hero.Transform.Rotation) < 0.1f);
        Assert.True(fader.Alpha > 0.4f);
        Assert.True(s.New.ActiveSelf);
        Assert.False(s.Old.ActiveSelf);
        // About one second in, the used pad has removed itself and switched on its sibling. The
        // fader needs roughly another second to clear completely.
        rig.Host.RunFor(0.5f);
        Assert.False(s.Pads[0].IsAlive);
        Assert.True(s.Pads[1].SceneObject.ActiveSelf);
        rig.Host.RunFor(1.05f);
        Assert.Equal(0f, fader.Alpha);
    }

    [Theory]
    [InlineData(true, false, false, true)]  // forest shown: go to the cave
    [InlineData(false, true, true, false)]  // cave shown: back to the forest
    [InlineData(true, true, true, true)]    // both shown: left alone
    [InlineData(false, false, false, false)] // none shown: left alone
    public void Environment_swap_rules(bool oldBefore, bool newBefore, bool oldAfter, bool newAfter)
    {
        var s = Make(1, oldBefore, newBefore);
        using var rig = s.Rig;
        rig.Put(rig.Hero, Vector3.Zero);
        rig.Host.RunFor(1.1f);
        Assert.Equal((oldAfter, newAfter), (s.Old.ActiveSelf, s.New.ActiveSelf));
        // The hero is moved in all four cases; only the environment swap depends on exactly one of
        // the two being shown.
        Assert.Equal(new Vector3(30, 0, 30), rig.Hero.Transform.Position);
    }

    [Fact]
    public void The_last_pad_stays_and_a_second_visit_swaps_back()
    {
        // A single pad has no sibling to hand over to, so it survives its own use and can be
        // entered again.
        var s = Make(1);
        using var rig = s.Rig;
        rig.Put(rig.Hero, Vector3.Zero);
        rig.Host.RunFor(1.1f);
        Assert.True(s.Pads[0].IsAlive);
        Assert.True(s.New.ActiveSelf);
        // The swap goes by what is shown at that moment. The cave is visible now, so the same pad
        // brings the forest back.
        rig.Put(rig.Hero, Vector3.Zero);
        rig.Host.RunFor(1.1f);
        Assert.True(s.Old.ActiveSelf);
        Assert.False(s.New.ActiveSelf);
    }

    [Fact]
    public void A_pad_switched_on_under_the_hero_sends_it_once()
    {
        var s = Make(2);
        using var rig = s.Rig;
        // The hero stands where the second pad is while that pad is still inactive, so nothing
        // happens until the pad is switched on around it.
        rig.Put(rig.Hero, new Vector3(10, 0, 0));
        rig.Host.RunFor(0.2f);
        s.Pads[1].SceneObject.SetActive(true);
        rig.Host.RunFor(1.1f);
        Assert.Equal(new Vector3(30, 0, 30), rig.Hero.Transform.Position);
        // Two sends would have swapped the environments twice and shown the old one again, so this
        // state also proves a single send.
        Assert.True(s.New.ActiveSelf);
        Assert.False(s.Old.ActiveSelf);
    }

    [Fact]
    public void Only_the_hero_is_teleported()
    {
        var s = Make(2);
        using var rig = s.Rig;
        rig.Put(rig.Vehicle, Vector3.Zero);
        rig.Host.RunFor(1.1f);
        Assert.Equal(Vector3.Zero, rig.Vehicle.Transform.Position);
        Assert.True(s.Pads[0].IsAlive);
        Assert.True(s.Old.ActiveSelf);
    }
}

public class PlainChainElementTests
{
    [Fact]
    public void Plain_elements_hand_over_only_when_asked_and_the_last_one_stays()
    {
        using var rig = new ChainRig();
        var chain = new SceneObject("Steps", rig.World);
        var a = rig.Volume<SimpleCheckpoint>("A", Vector3.Zero, chain.Transform);
        var b = rig.Volume<ObjectiveComplete>("B", new Vector3(10, 0, 0), chain.Transform, active: false);
        // Entering a plain checkpoint does not make it hand over; it stays until ActivateNext is
        // called.
        rig.Put(rig.Hero, Vector3.Zero);
        Assert.True(a.IsAlive);
        Assert.Equal(rig.Lm, a.LM);
        // ActivateNext switches on the next sibling and removes the caller. A frame passes before
        // the result is read.
        a.ActivateNext();
        rig.Host.Frame();
        Assert.False(a.IsAlive);
        Assert.True(b.SceneObject.ActiveSelf);
        // B has only just been activated, so it gets a frame to start and pick up its level
        // manager before LM is read.
        rig.Host.Frame();
        Assert.Equal(rig.Lm, b.LM);
        // B is the last element. With nothing to hand over to it stays alive, unlike A.
        b.ActivateNext();
        rig.Host.Frame();
        Assert.True(b.IsAlive);
    }
}

public class ArrowPointerTests
{
    [Fact]
    public void Points_at_the_current_checkpoint_follows_the_hand_over_and_keeps_its_direction_without_one()
    {
        using var rig = new ChainRig();
        var arrow = new SceneObject("Arrow", rig.World);
        // Seen from here the first checkpoint lies straight along +z and the second, moved to
        // (-10, 0, -10), straight along -x, so the two directions cannot be confused.
        arrow.Transform.Position = new Vector3(0, 0, -10);
        arrow.AddComponent<ArrowPointer>();
        var (_, cps) = rig.Chain(2);
        cps[1].Transform.Position = new Vector3(-10, 0, -10);
        rig.Host.Step(2);
        Assert.True(Vector3.Distance(Vector3.UnitZ, arrow.Transform.Forward) < 1e-3f);

        rig.Put(rig.Hero, Vector3.Zero);
        rig.Host.Frame();
        Assert.True(Vector3.Distance(-Vector3.UnitX, arrow.Transform.Forward) < 1e-3f);

        // With the current checkpoint gone there is no target left, and the arrow must keep its
        // last direction.
        rig.World.Remove(cps[1].SceneObject);
        rig.Host.Step(2);
        Assert.True(Vector3.Distance(-Vector3.UnitX, arrow.Transform.Forward) < 1e-3f);
    }
}
