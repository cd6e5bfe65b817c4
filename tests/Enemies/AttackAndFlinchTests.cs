/*
 * Checks when enemy blows land, what their carriers hold, how a flinch breaks an attack and which
 * clips play meanwhile. The tests build a rig, add an enemy and usually a target in or out of
 * reach, then step frames until a state shows. Blows are seen through the rig's probe carrier,
 * whose copies note themselves with their spawn time in the record of the running world. Times are
 * therefore simulated seconds, and the record has to be read while the rig is still alive.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Enemies;

/// <summary>Single and combo attacks with their timing, the carriers they spawn, flinches and knock-back.</summary>
public class AttackAndFlinchTests
{
    /// <summary>
    /// The timing windows below are only a few hundredths wide, so a frame has to be shorter than
    /// they are; one at the rig's default of 1/60 s would use up most of the 0.03 s allowed for the
    /// first hit.
    /// </summary>
    const float Tick = 0.01f;

    /// <summary>
    /// Pairs each time with the one after it, so n times give n - 1 gaps. An empty or single-entry
    /// list gives none, and a loop over the gaps would then check nothing.
    /// </summary>
    static List<float> Gaps(List<float> times) => times.Zip(times.Skip(1), (a, b) => b - a).ToList();

    [Fact]
    public void A_basic_enemy_hits_after_its_wind_up_and_again_after_its_recovery()
    {
        using var rig = new EnemyRig(frameTime: Tick);
        var ai = rig.Enemy<AIsetC>(Vector3.Zero, configure: a => { a.attackCast = 0.3f; a.attackDelay = 0.5f; });
        rig.Target(new Vector3(0, 0, 1.5f));
        rig.RunUntil(() => ai.attacking, 1f, "the first attack");
        float started = rig.Now;
        // A blow falls 0.3 s into the attack and then every 0.3 + 0.5 = 0.8 s: 0.3, 1.1, 1.9 and
        // 2.7. The fifth would come at 3.5, so 3.3 s holds exactly four.
        rig.RunFor(3.3f);
        var hits = EnemyRig.SpawnTimes();
        Assert.Equal(4, hits.Count);
        Assert.InRange(hits[0] - started, 0.29f, 0.32f);
        foreach (var gap in Gaps(hits)) Assert.InRange(gap, 0.79f, 0.83f);
    }

    [Fact]
    public void The_carrier_gets_the_enemy_power_and_side_at_the_aimed_attack_point()
    {
        using var rig = new EnemyRig();
        var ai = rig.Enemy<AIsetC>(Vector3.Zero);
        var point = new SceneObject("AttackPoint", rig.World, ai.Transform);
        // Above and in front of the enemy, so a carrier spawned at the enemy's own origin would
        // fail the position check.
        point.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        ai.attackPoint = point.Transform;
        var hero = rig.Target(new Vector3(0, 0, 1.8f));
        rig.RunUntil(() => CarrierProbe.Spawned.Count > 0, 2f, "a carrier");
        var copy = CarrierProbe.Spawned[0].Copy;
        var carrier = copy.GetComponent<BulletStatusC>()!;
        Assert.Equal("Enemy", carrier.shooterTag);
        Assert.Same(ai.SceneObject, carrier.shooter);
        // The rig gives the enemy atk 7 and matk 3, so 7 shows which of the two ends up here.
        Assert.Equal(7, carrier.playerAttack);
        Assert.Equal(point.Transform.Position, copy.Transform.Position);
        // aimed at the target raised by the aim height: the feet are more than 0.3 below the point
        var aim = Vector3.Normalize(new Vector3(0, 0.8f, 1.8f) - point.Transform.Position);
        // The aim runs from (0, 1, 0.5) to (0, 0.8, 1.8), which is (0, -0.2, 1.3). A level shot
        // would score only about 0.988 against it, so the threshold does catch a missing downward
        // tilt.
        Assert.True(Vector3.Dot(copy.Transform.Forward, aim) > 0.999f);
        // The rig never tags the enemy, so the tag has to come from the components themselves.
        Assert.Equal("Enemy", ai.Tag);
    }

    [Fact]
    public void An_advanced_enemy_runs_its_combo_clips_in_turn_with_the_combo_pause_between()
    {
        using var rig = new EnemyRig(frameTime: Tick);
        // The clips are shorter than the 0.3 s wind-up, so the gaps checked below follow the
        // configured times and not the clip lengths.
        var clips = new[] { new AnimationClip("a1", 0.2f), new AnimationClip("a2", 0.2f), new AnimationClip("a3", 0.2f) };
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, configure: a =>
        {
            a.attackAnimation = clips;
            a.attackCast = 0.3f; a.comboDelay = 0.3f; a.attackDelay = 0.5f;
        });
        rig.Target(new Vector3(0, 0, 1.5f));
        var combo = new List<int>();
        rig.RunUntil(() => ai.attacking, 1f, "the first attack");
        // 320 frames of 0.01 s make 3.2 s. The blows fall at about 0.3, 0.9, 1.5, 2.3 and 2.9 s,
        // which gives the four gaps read below; a sixth would come at 3.5.
        for (int i = 0; i < 320; i++)
        {
            int before = CarrierProbe.Spawned.Count;
            // Read before the frame runs, because the value has already changed once the blow is
            // out: the next test finds 1 right after the first hit.
            int c = ai.c;
            rig.Frame();
            if (CarrierProbe.Spawned.Count > before) combo.Add(c);
        }
        var hits = EnemyRig.SpawnTimes();
        // The failure message carries both the recorded values and the hit times, so a wrong order
        // can be told from a wrong rhythm.
        Assert.True(combo.Take(4).SequenceEqual(new[] { 0, 1, 2, 0 }), string.Join(",", combo) + " / " + string.Join(",", hits));
        var gaps = Gaps(hits);
        // a hit every wind-up plus combo pause, and the longer recovery after the last clip
        Assert.InRange(gaps[0], 0.59f, 0.63f);
        Assert.InRange(gaps[1], 0.59f, 0.63f);
        Assert.InRange(gaps[2], 0.79f, 0.83f);
        Assert.InRange(gaps[3], 0.59f, 0.63f);
    }

    [Fact]
    public void A_combo_starts_over_when_the_target_steps_out_of_reach()
    {
        using var rig = new EnemyRig(frameTime: Tick);
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, configure: a =>
            a.attackAnimation = new[] { new AnimationClip("a1", 0.2f), new AnimationClip("a2", 0.2f), new AnimationClip("a3", 0.2f) });
        var hero = rig.Target(new Vector3(0, 0, 1.5f));
        rig.RunUntil(() => CarrierProbe.Spawned.Count == 1, 2f, "the first hit");
        Assert.Equal(1, ai.c);
        // Moved while the attack is still running, so the reset has to come as the attack ends and
        // not from a fresh start.
        hero.Transform.Position = new Vector3(0, 0, 4f);
        rig.RunUntil(() => !ai.attacking, 1f, "the end of the attack");
        Assert.Equal(0, ai.c);
        Assert.Equal(EnemyAiCore.AIState.Moving, ai.followState);
    }

    [Theory]
    [InlineData(typeof(AIsetC))]
    [InlineData(typeof(AIsetAdvanceC))]
    public void A_flinch_in_the_wind_up_cancels_the_blow(Type kind)
    {
        using var rig = new EnemyRig(frameTime: Tick);
        // The type argument must be known at compile time, so the runtime Type from the theory
        // data picks between two generic calls.
        EnemyAiCore ai = kind == typeof(AIsetC) ? rig.Enemy<AIsetC>(Vector3.Zero) : rig.Enemy<AIsetAdvanceC>(Vector3.Zero);
        rig.Target(new Vector3(0, 0, 1.5f));
        rig.RunUntil(() => ai.attacking, 1f, "the attack");
        // Only 0.1 s of the 0.3 s wind-up has passed, so no carrier is out yet when the flinch
        // arrives.
        rig.RunFor(0.1f);
        ai.SceneObject.SendMessage("Flinch", Vector3.UnitZ);
        float flinched = rig.Now;
        Assert.True(ai.flinch);
        Assert.Equal(EnemyAiCore.AIState.Moving, ai.followState);
        // A blow surviving from the old wind-up would land 0.2 s after the flinch. The allowed
        // minimum is 0.2 s of flinch plus 0.3 s of new wind-up, less about one frame: 0.489 s.
        rig.RunUntil(() => CarrierProbe.Spawned.Count > 0, 2f, "the next blow");
        // no blow at the end of the cancelled wind-up: the first comes after the flinch and a new wind-up
        Assert.True(CarrierProbe.Spawned[0].Time - flinched >= 0.2f + 0.3f - 0.011f, $"hit at {CarrierProbe.Spawned[0].Time - flinched:0.000} s after the flinch");
    }

    [Fact]
    public void A_stable_enemy_ignores_flinches_and_lands_its_blow()
    {
        using var rig = new EnemyRig(frameTime: Tick);
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, configure: a => a.stability = true);
        rig.Target(new Vector3(0, 0, 1.5f));
        rig.RunUntil(() => ai.attacking, 1f, "the attack");
        ai.SceneObject.SendMessage("Flinch", Vector3.UnitZ);
        Assert.False(ai.flinch);
        // Just past the 0.3 s wind-up: long enough for the blow that was under way, too short for
        // a second one.
        rig.RunFor(0.32f);
        Assert.Single(CarrierProbe.Spawned);
    }

    [Theory]
    [InlineData(typeof(AIsetC), 0f)]
    [InlineData(typeof(AIsetAdvanceC), 1.2f)]
    public void A_flinch_turns_the_enemy_to_its_target_and_only_the_advanced_one_slides_back(Type kind, float slide)
    {
        using var rig = new EnemyRig();
        // The enemy starts a quarter turn away from the target on +Z, so the facing check cannot
        // pass unless the flinch turns it.
        EnemyAiCore ai = kind == typeof(AIsetC) ? rig.Enemy<AIsetC>(Vector3.Zero, yaw: -90f) : rig.Enemy<AIsetAdvanceC>(Vector3.Zero, yaw: -90f);
        rig.Target(new Vector3(0, 0, 6f));
        // One frame lets the enemy pick up its target, which the flinch needs in order to turn
        // towards it.
        rig.Frame();
        ai.Flinch(Vector3.UnitZ);
        // No frame runs between the call and this check, so the turn has to happen inside Flinch
        // itself.
        Assert.True(Vector3.Dot(ai.Transform.Forward, Vector3.UnitZ) > 0.999f);
        rig.RunUntil(() => !ai.flinch, 1f, "the end of the flinch");
        var p = ai.Transform.Position;
        // The target is on +Z, so sliding back means a negative Z and the sign is flipped. The
        // basic enemy may end between -0.02 and 0.15, the advanced one between 1.18 and 1.35.
        Assert.InRange(-p.Z, slide - 0.02f, slide + 0.15f);
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(EnemyAiCore.AIState.Moving, ai.followState);
    }

    [Fact]
    public void A_carrier_hit_with_flinch_makes_the_enemy_flinch_through_the_named_message()
    {
        using var rig = new EnemyRig();
        // Far more health than a hit of 10 should take, so the enemy is still there to flinch.
        var ai = rig.Enemy<AIsetC>(Vector3.Zero, health: 500);
        rig.Frame();
        var swing = new SceneObject("Swing");
        var carrier = swing.AddComponent<BulletStatusC>();
        carrier.flinch = true;
        var box = swing.AddComponent<BoxCollider>();
        box.isTrigger = true; box.size = new Vector3(2);
        swing.AddComponent<Rigidbody>().isKinematic = true;
        // The box is 2 units wide around a point half a unit from the enemy, so it overlaps the
        // enemy from the start and needs no flight.
        var copy = rig.World.Spawn(swing, new Vector3(0, 0.8f, 0.5f), Quaternion.Identity);
        copy.GetComponent<BulletStatusC>()!.Setting(10, 0, "Player", null);
        rig.RunUntil(() => ai.flinch, 0.5f, "the flinch");
        Assert.True(ai.Status!.health < 500);
    }

    [Fact]
    public void Clips_play_for_rest_chase_attack_and_hurt_with_the_hurt_clip_on_top()
    {
        using var rig = new EnemyRig();
        AnimationClip Clip(string name, WrapMode wrap) => new(name, 0.5f, wrap);
        var ai = rig.Enemy<AIsetC>(Vector3.Zero, configure: a =>
        {
            a.idleAnimation = Clip("rest", WrapMode.Loop);
            a.movingAnimation = Clip("chase", WrapMode.Loop);
            a.attackAnimation = Clip("bite", WrapMode.Once);
            a.hurtAnimation = Clip("ouch", WrapMode.Once);
        });
        // Added after the AI but before the first frame, which is when the rest clip and the hurt
        // layer are expected to be in place.
        var player = ai.SceneObject.AddComponent<ClipPlayer>();
        rig.Frame();
        Assert.True(player.IsPlaying("rest"));
        Assert.Equal(EnemyAiCore.HurtLayer, player["ouch"].layer);

        rig.Target(new Vector3(0, 0, 6f));
        // Long enough for the change of clips to finish: the chase clip has full weight and the
        // rest clip has stopped.
        rig.RunFor(0.5f);
        Assert.True(player.IsPlaying("chase"));
        Assert.Equal(1f, player["chase"].weight, 3);
        Assert.False(player.IsPlaying("rest"));

        rig.RunUntil(() => ai.attacking, 2f, "the attack");
        Assert.True(player.IsPlaying("bite"));
        ai.Flinch(Vector3.UnitZ);
        // Both clips must run at once: the hurt clip has its own layer, so it does not stop the
        // chase clip that returns with the flinch.
        Assert.True(player.IsPlaying("ouch"));
        Assert.True(player.IsPlaying("chase"));
    }
}
