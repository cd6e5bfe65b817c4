/*
 * Checks the rhythm of the monster skills add-on, the cases where an attempt casts nothing, and
 * the switch between a close and a long attack set. Caster and Warlord build the two kinds of
 * enemy on a rig, and the tests add a target, step frames and read flags and spawn records. Probe
 * labels tell the carriers apart: Skill and Ring for the add-on, Close and Far for the two sets.
 * The expected times add up warm-up, wait, cast and recovery, so changing one of them moves
 * several checks.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Enemies;

/// <summary>The monster skills add-on's rhythm and its refusals, and the close/long-range mode switch.</summary>
public class SkillAndModeTests
{
    /// <summary>
    /// Hundredth-second frames, since the cast is checked to within 0.03 s.
    /// </summary>
    const float Tick = 0.01f;

    /// <summary>A basic enemy that cannot walk, with one skill: 2 s between attempts, 0.5 s cast, 1.5 s recovery.</summary>
    static (AIsetC Ai, MonsterSkillC Skills) Caster(EnemyRig rig, Action<MonsterSkillC.SkillSetting>? configure = null)
    {
        // Without a carrier the ordinary attack leaves nothing in the record, so what appears
        // there comes from the skill.
        var ai = rig.Enemy<AIsetC>(Vector3.Zero, configure: a => { a.speed = 0f; a.bulletPrefab = null; });
        var skills = ai.SceneObject.AddComponent<MonsterSkillC>();
        var skill = new MonsterSkillC.SkillSetting { skillName = "Spark", skillPrefab = EnemyRig.Probe("Skill"), castTime = 0.5f, delayTime = 1.5f };
        configure?.Invoke(skill);
        // With a single entry the choice of skill cannot vary from one attempt to the next.
        skills.skillSet = new[] { skill };
        return (ai, skills);
    }

    /// <summary>
    /// Steps the rig for the given time and notes the moment at which onSkill turns from false to
    /// true. An attempt already running at the call would be counted as starting in the first
    /// frame.
    /// </summary>
    static List<float> Attempts(EnemyRig rig, MonsterSkillC skills, float seconds)
    {
        var starts = new List<float>();
        bool was = false;
        // Rounded and not truncated, so that a quotient falling just under a whole number does not
        // lose a frame.
        int frames = (int)MathF.Round(seconds / rig.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            rig.Frame();
            if (skills.onSkill && !was) starts.Add(rig.Now);
            was = skills.onSkill;
        }
        return starts;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skill_attempts_keep_their_rhythm_and_a_silenced_monster_casts_nothing(bool silenced)
    {
        using var rig = new EnemyRig(frameTime: Tick);
        var (ai, skills) = Caster(rig);
        rig.Target(new Vector3(0, 0, 3f));
        rig.Frame();
        if (silenced) ai.Status!.silence = true;
        // Attempts begin at about 3.5, 7.5 and 11.5 s, and the last cast falls at 12.0, inside the
        // 12.5 s. A fourth attempt would begin at 15.5.
        var starts = Attempts(rig, skills, 12.5f);
        // 1.5 s warm-up and 2 s wait, then every wait + cast + recovery
        Assert.Equal(3, starts.Count);
        // 1.5 + 2 = 3.5 s for the first start; the later gaps are 2 + 0.5 + 1.5 = 4 s.
        Assert.InRange(starts[0], 3.45f, 3.56f);
        Assert.InRange(starts[1] - starts[0], 3.98f, 4.06f);
        Assert.InRange(starts[2] - starts[1], 3.98f, 4.06f);
        var casts = EnemyRig.SpawnTimes("Skill");
        // The three starts are required in both cases, so silence stops the cast but not the
        // attempt or its timing.
        if (silenced) Assert.Empty(casts);
        else
        {
            Assert.Equal(3, casts.Count);
            for (int i = 0; i < 3; i++) Assert.InRange(casts[i] - starts[i], 0.49f, 0.52f);
        }
    }

    [Fact]
    public void A_skill_holds_the_enemy_still_for_its_cast_and_recovery()
    {
        using var rig = new EnemyRig(frameTime: Tick);
        var (ai, _) = Caster(rig);
        rig.Target(new Vector3(0, 0, 4f));
        rig.RunUntil(() => ai.castSkill, 5f, "the cast");
        ai.speed = 4f; // out of reach: it would walk now if the cast let it
        var here = ai.Transform.Position;
        // Cast and recovery last 0.5 + 1.5 = 2 s, so after 1.9 s the enemy must still be held. The
        // next wait allows for the remaining 0.1 s.
        rig.RunFor(1.9f);
        Assert.Equal(here, ai.Transform.Position);
        rig.RunUntil(() => !ai.castSkill, 0.2f, "the end of the cast");
        rig.RunFor(0.3f);
        Assert.NotEqual(here, ai.Transform.Position);
    }

    [Fact]
    public void Skills_reach_only_their_distance_and_may_land_on_the_target()
    {
        using var rig = new EnemyRig(frameTime: Tick);
        var (_, skills) = Caster(rig, s => s.spawnAtPlayer = true);
        skills.skillDistance = 6f;
        var hero = rig.Target(new Vector3(0, 0, 7f));
        // The attempt starts at about 3.5 s even though the target is 7 away and the skill reaches
        // 6; its cast would be due at 4.0.
        rig.RunFor(4f);
        Assert.True(skills.onSkill);
        rig.RunFor(1f);
        Assert.Empty(EnemyRig.SpawnTimes("Skill"));

        // Now 5 units away, within reach. By the 4 s rhythm the next cast falls at about 8 s, and
        // the run ends at 9.5, before another could follow.
        hero.Transform.Position = new Vector3(3, 0, 4f);
        rig.RunFor(4.5f);
        var cast = Assert.Single(CarrierProbe.Spawned, s => s.Label == "Skill");
        // The enemy has stayed at the origin, so an equal position proves that the copy was placed
        // at the target.
        Assert.Equal(hero.Transform.Position, cast.Copy.Transform.Position);
    }

    [Fact]
    public void The_cast_effect_shows_for_the_cast_time_and_nothing_is_cast_under_the_global_freeze()
    {
        using var rig = new EnemyRig(frameTime: Tick);
        var ring = new SceneObject("Ring");
        ring.AddComponent<CarrierProbe>().label = "Ring";
        var (ai, skills) = Caster(rig, s => s.castEffect = ring);
        rig.Target(new Vector3(0, 0, 3f));
        rig.RunUntil(() => skills.onSkill, 4f, "the first attempt");
        var effect = Assert.Single(CarrierProbe.Spawned, s => s.Label == "Ring").Copy;
        Assert.Same(ai.Transform, effect.Transform.Parent);
        // Just past the 0.5 s cast time, while the recovery is still running: the effect must end
        // with the cast, not with the attempt.
        rig.RunFor(0.55f);
        Assert.False(effect.IsAlive);

        // The freeze is set between two attempts, so it is tested on starting a new one. The 8 s
        // that follow would otherwise hold two full rounds of 4 s.
        rig.RunUntil(() => !skills.onSkill, 2f, "the end of the attempt");
        GlobalConditionC.freezeAll = true;
        rig.RunFor(8f);
        Assert.Single(EnemyRig.SpawnTimes("Skill"));
        Assert.False(skills.onSkill);
    }

    /// <summary>An advanced enemy with a close set (reach 2) and a long set (reach 12) and a weapon for each.</summary>
    static (AIsetAdvanceC Ai, AiAdvanceSwitchModeC Switch, SceneObject Club, SceneObject Staff) Warlord(EnemyRig rig)
    {
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, configure: a => a.bulletPrefab = EnemyRig.Probe("Close"));
        var club = new SceneObject("Club", rig.World, ai.Transform);
        var staff = new SceneObject("Staff", rig.World, ai.Transform);
        staff.SetActive(false);
        var hand = new SceneObject("Hand", rig.World, ai.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 2, 0);
        var sw = ai.SceneObject.AddComponent<AiAdvanceSwitchModeC>();
        // Two empty clip slots give this set a length of 2, which tells it apart from the long
        // set. It names no attack point, so the enemy's own transform is expected after the switch
        // back.
        sw.closeRangeSet = new AiModeSet { approachDistance = 2f, speed = 4f, bulletPrefab = EnemyRig.Probe("Close"), attackAnimation = new AnimationClip?[] { null, null } };
        // The hand is 2 units up, so the height of a spawned carrier shows whether this set's
        // attack point is in use.
        sw.longRangeSet = new AiModeSet { approachDistance = 12f, speed = 1f, bulletPrefab = EnemyRig.Probe("Far"), attackPoint = hand.Transform, attackDelay = 1f };
        sw.closeRangeweaponMesh = club;
        sw.longRangeweaponMesh = staff;
        return (ai, sw, club, staff);
    }

    [Fact]
    public void Crossing_the_switch_range_swaps_attack_set_and_weapon_each_way_once()
    {
        using var rig = new EnemyRig();
        var (ai, sw, club, staff) = Warlord(rig);
        var hero = rig.Target(new Vector3(0, 0, 3f));
        rig.RunFor(0.2f);
        Assert.Equal(0, sw.m);
        Assert.True(club.ActiveSelf);

        // 9 units is beyond the close set's reach of 2 but within the long set's 12, so the enemy
        // can attack from there after the swap.
        hero.Transform.Position = new Vector3(0, 0, 9f);
        rig.Frame();
        Assert.Equal(1, sw.m);
        Assert.Equal(12f, ai.approachDistance);
        Assert.Equal(1f, ai.speed);
        Assert.Single(ai.attackAnimation);
        Assert.False(club.ActiveSelf);
        Assert.True(staff.ActiveSelf);

        // Empties the live record, so that the label check covers only carriers spawned after the
        // swap.
        CarrierProbe.Spawned.Clear();
        rig.RunFor(2.5f);
        Assert.Equal(1, sw.m);
        Assert.NotEmpty(CarrierProbe.Spawned);
        Assert.All(CarrierProbe.Spawned, s => Assert.Equal("Far", s.Label));
        Assert.Equal(2f, CarrierProbe.Spawned[0].Copy.Transform.Position.Y, 3);

        // Placed relative to the enemy, so the distance is 1.5 wherever the enemy has got to.
        hero.Transform.Position = ai.Transform.Position + new Vector3(0, 0, 1.5f);
        rig.Frame();
        Assert.Equal(0, sw.m);
        Assert.Equal(2f, ai.approachDistance);
        Assert.Equal(2, ai.attackAnimation.Length);
        Assert.Same(ai.Transform, ai.attackPoint);
        Assert.True(club.ActiveSelf);
        Assert.False(staff.ActiveSelf);
        CarrierProbe.Spawned.Clear();
        rig.RunFor(3f);
        Assert.NotEmpty(CarrierProbe.Spawned);
        Assert.All(CarrierProbe.Spawned, s => Assert.Equal("Close", s.Label));
    }

    [Fact]
    public void Without_a_target_the_mode_stays_as_it_is()
    {
        using var rig = new EnemyRig();
        var (ai, sw, club, _) = Warlord(rig);
        rig.RunFor(1f);
        Assert.Null(ai.followTarget);
        Assert.Equal(0, sw.m);
        // This is the close set's speed, so that set is in force even though no target was ever
        // found.
        Assert.Equal(4f, ai.speed);
        Assert.True(club.ActiveSelf);
    }
}
