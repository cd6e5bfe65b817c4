/*
 * Runs missions 1, 2, 3, 8 and 10 to see how the ground and the scripted events answer the hero.
 * Several tests set the hero's position directly to skip the way there, then let frames pass with
 * WalkFor, PlayUntil or a plain wait. The tests about order sample the scene before or after each
 * frame and record an event when it is first seen, then compare the whole list. The others measure
 * positions, panels or the countdown at chosen times, so their waits are part of what they check.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Campaign;

/// <summary>The missions' grounds and the hero as a player meets them: the river, the lessons, the ring's gate, a defeat.</summary>
public class MissionGroundsTests
{

    /// <summary>
    /// Ignores the arrival result of StepTowards and keeps going for the whole time, so a hero who
    /// is held back goes on pressing against the obstacle.
    /// </summary>
    static void WalkFor(HeadlessHost host, SceneObject hero, Vector3 target, float seconds)
    {
        for (int i = 0; i < (int)(seconds / host.FrameTime); i++)
        {
            CampaignPlayer.StepTowards(hero, target, 0f, host.FrameTime);
            host.Frame();
        }
    }

    [Theory]
    [InlineData(-2f, false)]   // south of the bridge
    [InlineData(20f, false)]   // north of it
    [InlineData(60f, false)]   // far up the river
    [InlineData(5f, true)]     // over the bridge
    public void The_river_turns_a_fox_on_foot_back_except_over_the_bridge(float z, bool crosses)
    {
        using var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, 2);
        var hero = lm.Player!;
        var guard = host.World.FindObjectOfType<FallGuard>()!;
        hero.Transform.Position = new Vector3(-6f, 0f, z);
        host.Frame();
        // Start and target differ only in X, by 12 m. Four seconds at 6 m/s would cover 24 m, so a
        // hero who falls short was stopped and did not run out of time.
        WalkFor(host, hero, new Vector3(-18f, 0f, z), 4f);

        var at = hero.Transform.Position;
        if (crosses) Assert.True(at.X < -16f, $"the fox stopped at {at} on the bridge");
        else Assert.True(at.X > -9.6f && at.X < -8.5f, $"the fox at {at}: through the water or not at its bank");
        // The walk itself never changes Z, so a drift of half a metre could only come from being
        // pushed sideways.
        Assert.True(MathF.Abs(at.Z - z) < 0.5f, $"the fox was moved along the bank to {at}");
        // The FallGuard's count must still be zero, so a result reached with its help does not
        // pass.
        Assert.Equal(0, guard.Returns);
    }

    [Fact]
    public void A_fox_who_runs_ahead_gets_every_lesson_in_order_sees_the_wave_and_wins_the_tutorial()
    {
        using var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, 1);
        var w = host.World;
        var hero = lm.Player!;
        var props = lm.Transform.Root.Find("Goals")!.SceneObject.GetComponentInChildren<GuardLesson>(true)!.Transform.Parent!;
        string[] lessons = { "OwlMove", "OwlJump", "OwlAttack", "OwlGuard" };
        var panels = lessons.Select(n => props.Find(n)!.SceneObject).ToArray();
        var seen = new List<string>();
        var animator = hero.GetComponentInChildren<StateMachineAnimator>()!;
        var paw = hero.Transform.Find("Model/Body/LegFR")!;
        bool waved = false, pawRaised = false;

        // Straight past every lesson to the honey stump before the first word is said.
        hero.Transform.Position = new Vector3(0f, 0f, 21f);
        host.Frame();
        // The condition doubles as a probe: PlayUntil calls it before each frame, so short events
        // are noticed. Its return value only repeats a test that PlayUntil makes anyway.
        CampaignPlayer.PlayUntil(host, lm, () =>
        {
            // Each lesson is added once, when its panel is first seen active. Alive is asked first
            // because a panel fetched before play may have been destroyed since.
            for (int i = 0; i < panels.Length; i++)
                if (!seen.Contains(lessons[i]) && SceneObject.Alive(panels[i]) && panels[i].ActiveInHierarchy) seen.Add(lessons[i]);
            if (animator.GetCurrentStateInfo(1).IsName("Wave"))
            {
                waved = true;
                // Turns a downward vector by the leg's rotation: Y is -1 for a hanging leg, 0 for
                // a level one, and above 0.5 when raised more than 30 degrees over level. The |=
                // keeps a single raised frame.
                pawRaised |= Vector3.Transform(-Vector3.UnitY, paw.LocalRotation).Y > 0.5f;
            }
            return lm.OutcomeDecided;
        }, 240f);

        Assert.True(lm.OutcomeDecided && lm.ObjectiveCompleted == lm.ObjectiveCount, $"lost or stalled at {w.Time.Time:0.0} s ({lm.FailureReason}, at {w.FindWithTag("CP")?.Name}, fox at {hero.Transform.Position}, lessons {string.Join(",", seen)}, waved {waved}) \"{lm.ObjectiveName}\"");
        // The lists must match entry by entry, so a skipped lesson fails just as a wrong order
        // does.
        Assert.Equal(lessons, seen);
        Assert.True(waved, "the dance checkpoint played no wave");
        Assert.True(pawRaised, "the wave did not raise a paw");
        Assert.True(w.ExceptionCount == 0, w.FirstException?.ToString());
    }

    [Fact]
    public void At_the_ring_wall_the_warning_the_gate_and_the_taunt_come_in_order_and_then_the_pad()
    {
        using var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, 10);
        var w = host.World;
        var route = lm.Transform.Root.Find("Goals/Route")!;
        var warning = route.Find("Props/OwlWarns")!.SceneObject;
        var taunt = route.Find("Props/WarlordSays")!.SceneObject;
        var pad = route.Find("Chain/GatePad")!.SceneObject;
        var order = new List<string>();
        // Records only the first sighting, so a panel that stays up for a hundred frames gives one
        // entry. Events first seen in the same frame are listed in the order of the calls below.
        void Note(string what, bool now) { if (now && !order.Contains(what)) order.Add(what); }

        // Ran on to the wall and stands there.
        lm.Player!.Transform.Position = new Vector3(-34f, 0f, 31.2f);
        for (int i = 0; i < (int)(15f / host.FrameTime) && !order.Contains("pad"); i++)
        {
            host.Frame();
            Note("warning", SceneObject.Alive(warning) && warning.ActiveInHierarchy);
            Note("gate", lm.ObjectiveCompleted >= 1);
            Note("taunt", SceneObject.Alive(taunt) && taunt.ActiveInHierarchy);
            Note("pad", SceneObject.Alive(pad) && pad.ActiveInHierarchy);
        }
        Assert.Equal(new[] { "warning", "gate", "taunt", "pad" }, order);
        host.RunFor(1.2f);
        // Nothing in this test walks the hero after it is placed at the wall, so a move of more
        // than 1 m has to come from the scene.
        Assert.True(Vector3.Distance(lm.Player.Transform.Position, new Vector3(-34f, 0f, 31.2f)) > 1f, "the pad did not take the fox in");
        Assert.True(w.ExceptionCount == 0, w.FirstException?.ToString());
    }

    [Fact]
    public void A_fallen_fox_leaves_its_body_lying_on_its_side_before_the_failure_panel()
    {
        using var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, 8);
        var w = host.World;
        var hud = lm.hudPopupManager!;
        var hero = lm.Player!;
        var fellAt = hero.Transform.Position;
        hero.GetComponent<StatusC>()!.FallingDamage(100);
        host.RunFor(1.2f);

        var players = new List<ClipPlayer>();
        w.FindObjectsOfType(players);
        // Single throws unless exactly one player has this clip, so a missing or doubled body
        // fails here.
        var remains = players.Single(p => p.clip?.Name == "fox_death");
        Assert.True(Vector3.Distance(remains.Transform.Position, fellAt) < 0.5f);
        var body = remains.Transform.Find("Body")!;
        // The dot product is the cosine of the body's tilt; below 0.3 it leans more than about 72
        // degrees from upright.
        Assert.True(Vector3.Dot(body.Up, Vector3.UnitY) < 0.3f, $"the body is not lying down: up {body.Up}");
        // The panel must be absent 1.2 s after the damage and present at 2.7 s, which leaves the
        // fall time to be seen.
        Assert.False(hud.LevelFailPopup!.ActiveInHierarchy, "the failure panel came before the fall could be seen");
        host.RunFor(1.5f);
        Assert.True(hud.LevelFailPopup.ActiveInHierarchy);
        Assert.True(SceneObject.Alive(remains.SceneObject), "the body went before the panel");
    }

    [Fact]
    public void The_countdown_waits_while_the_bridge_cutscene_films_and_runs_on_after_it()
    {
        using var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, 3);
        var look = host.World.FindWithTag(Tags.CP)!;
        Assert.Equal("LookAtTheBridge", look.Name);
        lm.Player!.Transform.Position = look.Transform.Position;
        // Gives the checkpoint time to notice the hero and start the cutscene before the countdown
        // is read.
        host.RunFor(0.3f);
        float atStart = lm.ObjectiveTimer;
        host.RunFor(3.5f);
        // Compared without tolerance: the countdown may not lose even one frame's time in these
        // 3.5 s.
        Assert.Equal(atStart, lm.ObjectiveTimer);
        host.RunFor(2f);
        // The value was unchanged when these 2 s began, so losing more than 1 s means the
        // countdown resumed within about the first half of them.
        Assert.True(lm.ObjectiveTimer < atStart - 1f, $"the countdown stayed at {lm.ObjectiveTimer}");
    }
}
