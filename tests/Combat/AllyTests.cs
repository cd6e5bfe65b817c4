/*
 * Runs the ally AI in an AllyRig scene, and once in a real mission, and checks its state, position
 * and number of strikes at chosen moments. The rig tests about combos first wait for InCombo, so
 * their times count from the start of the combo and not from the start of the scene. Each check
 * sits a little before or after the moment a strike is due, which leaves room for frame rounding.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;

/// <summary>The ally AI: following its master, engaging enemies in combos, leashing, flinching.</summary>
public class AllyTests
{
    [Fact]
    public void An_ally_beside_its_master_engages_an_enemy_in_timed_combos_and_strikes_again_while_it_stays_in_reach()
    {
        using var rig = new AllyRig(new Vector3(0, 0, 2));
        rig.Enemy(new Vector3(0, 0, 4.5f));
        rig.Host.RunUntil(() => rig.Ally.InCombo, 1f, "the combo");
        Assert.Equal(AIfriendC.AIStatef.Pausing, rig.Ally.followState);
        Assert.Equal(Tags.Ally, rig.Ally.Tag);

        // 0.5 s wind-up, then a hit every 0.8 + 0.5 s; three hits, then a 0.8 s gap and the 1.0 s pause.
        rig.Host.RunFor(0.45f);
        Assert.Equal(0, rig.Hits);
        rig.Host.RunFor(0.1f);
        Assert.Equal(1, rig.Hits);
        rig.Host.RunFor(1.3f);
        Assert.Equal(2, rig.Hits);
        rig.Host.RunFor(1.3f);
        Assert.Equal(3, rig.Hits);
        // The strikes fell at about 0.5, 1.8 and 3.1 s. The gap and the pause last until 3.1 + 0.8
        // + 1.0 = 4.9 s, and this check comes at 4.85 s.
        rig.Host.RunFor(1.7f);
        Assert.Equal(3, rig.Hits);
        // Still in reach after the pause: the next combo comes (it used to stand in Pausing for good).
        rig.Host.RunFor(0.7f);
        // The new wind-up ends at about 4.9 + 0.5 = 5.4 s, and the clock now stands at 5.55 s.
        Assert.Equal(4, rig.Hits);
    }

    [Fact]
    public void An_idle_ally_walks_to_a_distant_enemy_and_back_to_a_master_that_walked_away()
    {
        using var rig = new AllyRig(new Vector3(0, 0, 2));
        var foe = rig.Enemy(new Vector3(10, 0, 2));
        rig.Host.RunUntil(() => rig.Ally.InCombo, 5f, "the ally reaching the enemy");
        Assert.True(Vector3.Distance(rig.Ally.Transform.Position, foe.Transform.Position) <= rig.Ally.approachDistance + 0.1f);

        rig.World.Remove(foe.SceneObject);
        rig.Master.Transform.Position = new Vector3(-20, 0, 0);
        // Both conditions are needed: Idle alone does not show that the ally has arrived, and
        // nearness alone does not show that it has settled.
        rig.Host.RunUntil(() => rig.Ally.followState == AIfriendC.AIStatef.Idle
                              && Vector3.Distance(rig.Ally.Transform.Position, rig.Master.Transform.Position) <= AIfriendC.NearMaster, 12f, "the ally back at its master");
    }

    [Fact]
    public void An_ally_far_from_its_master_is_put_beside_it_and_dies_when_the_master_goes()
    {
        using var rig = new AllyRig(new Vector3(200, 0, 0));
        rig.Host.Step(2);
        var p = rig.Ally.Transform.Position;
        // The expected place is CatchUpHeight above the master; the half unit of tolerance allows
        // for movement within the two steps.
        Assert.True(Vector3.Distance(p, rig.Master.Transform.Position + Vector3.UnitY * AIfriendC.CatchUpHeight) < 0.5f, $"at {p}");

        rig.World.Remove(rig.Master);
        rig.Host.Step(2);
        Assert.False(rig.Ally.SceneObject.IsAlive);
    }

    [Fact]
    public void A_hit_during_the_wind_up_drops_the_rest_of_the_combo()
    {
        using var rig = new AllyRig(new Vector3(0, 0, 2));
        rig.Enemy(new Vector3(0, 0, 4.5f));
        rig.Host.RunUntil(() => rig.Ally.InCombo, 1f, "the combo");
        // 0.2 s lies inside the 0.5 s wind-up, so the flinch comes before the first strike.
        rig.Host.RunFor(0.2f);
        rig.Ally.Flinch(Vector3.Zero);
        Assert.Equal(AIfriendC.AIStatef.Moving, rig.Ally.followState);
        // This reaches 0.7 s, past the 0.5 s at which the first strike would have come.
        rig.Host.RunFor(0.5f);
        Assert.Equal(0, rig.Hits);
        Assert.False(rig.Ally.freeze);
    }
}

/// <summary>
/// Uses the real mission 8 instead of the rig, to check that the scene itself links the ally to the
/// hero and the ally's death to the outcome.
/// </summary>
public class CompanionMissionTests
{
    [Fact]
    public void In_the_biter_nest_Badger_follows_the_fox_and_losing_him_loses_the_mission()
    {
        using var host = GameHosts.Mission(8);
        var w = host.World;
        var badger = w.FindObjectOfType<AIfriendC>()!;
        var hero = w.FindWithTag(Tags.Player)!;
        Assert.Equal(hero.Transform, badger.master);
        Assert.Equal(Tags.Ally, badger.Tag);
        var mission = LevelContext.Of(w).Mission!;
        Assert.False(mission.OutcomeDecided);
        badger.Status!.OnDamage(100000, 0);
        host.Step(2);
        Assert.True(mission.OutcomeDecided);
    }
}
