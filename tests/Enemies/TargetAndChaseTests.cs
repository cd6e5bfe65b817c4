/*
 * Checks whom an enemy picks as its target, when it starts and stops chasing, and what it does
 * with no target: rest, patrol or heal. Enemies and hero-side characters are placed at chosen
 * distances on a rig, frames are stepped, and followTarget, followState and the position are
 * compared. Noticing and acting take separate frames, so several tests step two or three frames
 * before they look. Where only the choice of target matters, the enemy's speed is set to 0 to keep
 * the distances fixed.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Enemies;

/// <summary>Target choice, noticing, chasing, giving up, patrols and healing on target loss.</summary>
public class TargetAndChaseTests
{
    /// <summary>
    /// The last two rows put an Enemy or Untagged character nearer than the valid one, so the tag
    /// has to be weighed before the distance.
    /// </summary>
    [Theory]
    [InlineData("Player", "Ally", 4f, 7f, "Player")]
    [InlineData("Player", "Ally", 7f, 4f, "Ally")]
    [InlineData("Player", "Enemy", 7f, 3f, "Player")]
    [InlineData("Untagged", "Ally", 2f, 9f, "Ally")]
    public void Takes_the_nearest_hero_side_character(string tagA, string tagB, float distA, float distB, string expected)
    {
        using var rig = new EnemyRig();
        var ai = rig.Enemy<AIsetC>(Vector3.Zero);
        // The two stand on different axes, so neither is in the other's way and only distance and
        // tag decide.
        rig.Target(new Vector3(distA, 0, 0), tagA);
        rig.Target(new Vector3(0, 0, -distB), tagB);
        rig.Step(2);
        Assert.NotNull(ai.followTarget);
        Assert.Equal(expected, ai.followTarget!.SceneObject.Tag);
    }

    /// <summary>The enemies of a crowd search one list of the hero side a frame: each still takes its own nearest, and a change shows the next frame.</summary>
    [Fact]
    public void Each_enemy_of_a_crowd_takes_its_own_nearest_and_sees_the_hero_side_change_a_frame_later()
    {
        // West at -10 has its hero 3 units away and the ally 17. East at 10 has the ally 3 away
        // and the hero 17, so one shared answer for both would fail.
        using var rig = new EnemyRig();
        var west = rig.Enemy<AIsetC>(new Vector3(-10, 0, 0), configure: a => a.speed = 0f);
        var east = rig.Enemy<AIsetC>(new Vector3(10, 0, 0), configure: a => a.speed = 0f);
        var westHero = rig.Target(new Vector3(-7, 0, 0));
        var eastAlly = rig.Target(new Vector3(7, 0, 0), "Ally");
        rig.Step(2);
        Assert.Same(westHero.Transform, west.followTarget);
        Assert.Same(eastAlly.Transform, east.followTarget);

        // Only 1 unit from the eastern enemy, against 3 for its present target: a nearer arrival
        // takes over even while the old target is still there.
        var newcomer = rig.Target(new Vector3(9, 0, 0));
        rig.Frame();
        Assert.Same(newcomer.Transform, east.followTarget);
        Assert.Same(westHero.Transform, west.followTarget);

        // Only the box is switched off; the object and its status remain. That alone takes the
        // character out of the search, so a target needs an enabled collider to be found.
        newcomer.GetComponent<BoxCollider>()!.Enabled = false;
        rig.Frame();
        Assert.Same(eastAlly.Transform, east.followTarget);
    }

    [Fact]
    public void Keeps_a_target_that_left_the_search_radius_but_drops_one_that_is_gone()
    {
        using var rig = new EnemyRig();
        var ai = rig.Enemy<AIsetC>(Vector3.Zero, configure: a => a.speed = 0f);
        var hero = rig.Target(new Vector3(0, 0, 10));
        rig.Step(2);
        Assert.Same(hero.Transform, ai.followTarget);

        // With nobody else to choose, moving away is not enough to lose the target; only removing
        // the object is.
        hero.Transform.Position = new Vector3(0, 0, 40);
        rig.Step(2);
        Assert.Same(hero.Transform, ai.followTarget);

        rig.World.Remove(hero.SceneObject);
        rig.Step(3);
        Assert.Null(ai.followTarget);
        Assert.Equal(EnemyAiCore.AIState.Idle, ai.followState);
    }

    /// <summary>Whether an enemy starts chasing: an unhurt one ignores targets far off or more than 4 units higher or lower.</summary>
    [Theory]
    [InlineData(10f, 0f, false, true)]
    [InlineData(10f, 3.9f, false, true)]
    [InlineData(10f, 5f, false, false)]
    [InlineData(10f, -5f, false, false)]
    [InlineData(10f, 5f, true, true)]
    [InlineData(50f, 0f, false, false)]
    [InlineData(50f, 0f, true, true)]
    public void Notices_a_target_by_distance_height_and_its_own_wounds(float distance, float height, bool hurt, bool chases)
    {
        using var rig = new EnemyRig();
        var ai = rig.Enemy<AIsetC>(Vector3.Zero, health: 100);
        // One lost point is enough to count as wounded, and that lifts both the distance and the
        // height limit in the rows above.
        if (hurt) ai.Status!.health = 99;
        rig.Target(new Vector3(0, height, distance));
        rig.RunFor(0.5f);
        Assert.Equal(chases, ai.followState == EnemyAiCore.AIState.Moving);
        // The position is checked as well as the state, so an enemy that switches to chasing
        // without moving would fail.
        Assert.Equal(chases, ai.Transform.Position.Z > 1f);
    }

    [Fact]
    public void Chases_at_its_speed_facing_the_target()
    {
        using var rig = new EnemyRig();
        var ai = rig.Enemy<AIsetC>(Vector3.Zero, configure: a => a.speed = 4f);
        // About 11.3 units away, so after a second at speed 4 the enemy is still well out of reach
        // and has not slowed its chase to attack.
        rig.Target(new Vector3(8, 0, 8));
        rig.Step(3); // notice, then the first step of the chase turns it
        var start = ai.Transform.Position;
        rig.RunFor(1f);
        float moved = Vector3.Distance(start, ai.Transform.Position);
        Assert.InRange(moved, 3.8f, 4.2f);
        var dir = Vector3.Normalize(ai.Transform.Position - start);
        Assert.True(Vector3.Dot(dir, Vector3.Normalize(new Vector3(1, 0, 1))) > 0.99f);
        Assert.Equal(0f, ai.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.01f, false)]
    public void Attacks_at_exactly_its_approach_distance_and_chases_beyond(float distance, bool attacksAtOnce)
    {
        using var rig = new EnemyRig();
        var ai = rig.Enemy<AIsetC>(Vector3.Zero);
        rig.Target(new Vector3(0, 0, distance));
        // The first frame only notices the target, whatever the distance; attacking or walking is
        // decided in the second.
        rig.Frame();
        Assert.Equal(EnemyAiCore.AIState.Moving, ai.followState);
        rig.Frame();
        Assert.Equal(attacksAtOnce, ai.attacking);
        Assert.Equal(attacksAtOnce ? EnemyAiCore.AIState.Pausing : EnemyAiCore.AIState.Moving, ai.followState);
        // The exact comparison with 0 is meant: an enemy that attacks must not take even one step,
        // and at 2.01 it must have taken one.
        Assert.Equal(attacksAtOnce, ai.Transform.Position.Z == 0f);
    }

    [Fact]
    public void A_wounded_basic_enemy_gives_up_from_its_lost_sight_distance()
    {
        using var rig = new EnemyRig();
        var ai = rig.Enemy<AIsetC>(Vector3.Zero);
        ai.Status!.health = 50;
        rig.Target(new Vector3(0, 0, 100));
        rig.RunFor(1f);
        // The target is still held at 100 units, so the enemy did find it and stands still because
        // of the distance. At 50 units a wounded enemy does chase.
        Assert.NotNull(ai.followTarget);
        Assert.Equal(0f, ai.Transform.Position.Z);
        // The basic enemy gets no health back when it gives up, unlike the advanced one in the
        // next test.
        Assert.Equal(50, ai.Status.health);
    }

    [Fact]
    public void An_advanced_enemy_that_loses_its_target_heals_fully_and_rests()
    {
        using var rig = new EnemyRig();
        // The hero first stands at 10, inside this distance, and is then moved to 40, beyond it.
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, configure: a => a.lostSight = 20f);
        ai.Status!.health = 30;
        var hero = rig.Target(new Vector3(0, 0, 10));
        rig.RunFor(0.5f);
        Assert.Equal(EnemyAiCore.AIState.Moving, ai.followState);

        hero.Transform.Position = new Vector3(0, 0, 40);
        // One frame has to do both: drop the chase and restore the health from 30 to 100.
        rig.Frame();
        Assert.Equal(EnemyAiCore.AIState.Idle, ai.followState);
        Assert.Equal(100, ai.Status.health);
        var here = ai.Transform.Position;
        // The extra second shows that the enemy does not set off after the distant hero again.
        rig.RunFor(1f);
        Assert.Equal(EnemyAiCore.AIState.Idle, ai.followState);
        Assert.Equal(here, ai.Transform.Position);
    }

    [Fact]
    public void Patrols_in_turns_of_standing_and_walking_in_a_random_whole_degree_heading()
    {
        // The fixed seed makes the random heading the same on each run.
        using var rig = new EnemyRig(seed: 11);
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, configure: a =>
            a.patrolSetting = new PatrollingSetting { enable = true, patrolSpeed = 4f, idleDuration = 1.5f, moveDuration = 1.5f });
        // Just short of the 1.5 s of standing, so the enemy must not have moved at all.
        rig.RunFor(1.4f);
        Assert.Equal(Vector3.Zero, ai.Transform.Position);

        rig.RunUntil(() => ai.patrolState == 1, 1f, "the first walk");
        float yaw = ai.Transform.EulerAngles.Y;
        // Compared with its own rounded value to two decimals, which leaves room for the error of
        // turning a rotation back into degrees.
        Assert.Equal(MathF.Round(yaw), yaw, 2);
        var heading = ai.Transform.Forward;
        rig.RunUntil(() => ai.patrolState == 0, 2f, "the end of the walk");
        var walked = ai.Transform.Position;
        // 1.5 s at speed 4 is 6 units; the margins allow for a few frames more or less.
        Assert.InRange(walked.Length(), 5.8f, 6.3f);
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), heading) > 0.999f);

        rig.RunFor(1.3f);
        Assert.Equal(walked, ai.Transform.Position);
        // Patrolling runs inside the Idle state, so followState stays the same whether the enemy
        // stands or walks.
        Assert.Equal(EnemyAiCore.AIState.Idle, ai.followState);
    }

    [Fact]
    public void A_patrolling_enemy_breaks_off_to_chase_a_target_it_notices()
    {
        using var rig = new EnemyRig(seed: 5);
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, configure: a => a.patrolSetting = new PatrollingSetting { enable = true });
        rig.RunFor(2f);
        // Placed 6 units from wherever the patrol has led the enemy, so the distance does not
        // depend on the heading.
        var hero = rig.Target(ai.Transform.Position + new Vector3(6, 0, 0));
        rig.RunUntil(() => ai.followState == EnemyAiCore.AIState.Pausing, 3f, "the enemy at the hero");
        // Measured on the ground plane alone, so a difference in height does not count.
        Assert.True(EnemyRig.Horizontal(ai.Transform.Position, hero.Transform.Position) <= ai.approachDistance);
    }

    [Theory]
    [InlineData(typeof(AIsetC))]
    [InlineData(typeof(AIsetAdvanceC))]
    public void Under_the_global_freeze_an_enemy_stands_idle(Type kind)
    {
        using var rig = new EnemyRig();
        EnemyAiCore ai = kind == typeof(AIsetC) ? rig.Enemy<AIsetC>(Vector3.Zero) : rig.Enemy<AIsetAdvanceC>(Vector3.Zero);
        rig.Target(new Vector3(0, 0, 8));
        rig.RunFor(0.5f);
        Assert.Equal(EnemyAiCore.AIState.Moving, ai.followState);

        // Set in the middle of a chase, so the enemy has to break off and not merely fail to
        // start.
        GlobalConditionC.freezeAll = true;
        var here = ai.Transform.Position;
        rig.RunFor(2f);
        Assert.Equal(EnemyAiCore.AIState.Idle, ai.followState);
        Assert.Equal(here, ai.Transform.Position);
        Assert.Empty(EnemyRig.SpawnTimes());

        GlobalConditionC.freezeAll = false;
        // Lets the enemy finish the walk and a wind-up, which shows that it takes up the hunt
        // again by itself.
        rig.RunFor(3f);
        Assert.NotEmpty(EnemyRig.SpawnTimes());
    }

    [Theory]
    [InlineData(typeof(AIsetC), EnemyAiCore.AIState.Moving)]
    [InlineData(typeof(AIsetAdvanceC), EnemyAiCore.AIState.Idle)]
    public void A_stun_sets_only_the_basic_enemy_back_to_chasing(Type kind, EnemyAiCore.AIState afterStun)
    {
        using var rig = new EnemyRig();
        EnemyAiCore ai = kind == typeof(AIsetC) ? rig.Enemy<AIsetC>(Vector3.Zero) : rig.Enemy<AIsetAdvanceC>(Vector3.Zero);
        // There is no target, so nothing but the stun can move the state away from Idle.
        rig.Frame();
        // A fresh Resist replaces the one the status holds, so the stun cannot be turned down by
        // chance.
        ai.Status!.statusResist = new Resist();
        ai.Status.ApplyAbnormalStat(2, 0.5f); // stun: certain with no resistance
        Assert.True(ai.Status.stun);
        rig.Frame();
        Assert.Equal(afterStun, ai.followState);
        // A little longer than the 0.5 s given to the stun, so it must have worn off by itself.
        rig.RunFor(0.6f);
        Assert.False(ai.Status.stun);
    }
}
