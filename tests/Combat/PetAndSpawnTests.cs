/*
 * Plays summons, respawns and death bodies in a headless world and reads the outcome from the
 * scene afterwards. The helpers build templates as scene objects that belong to no world, so
 * nothing in them is in play until World.Spawn makes a copy. A test then steps frames, because the
 * components do their work there, and checks tags, stats or which objects are still alive. The
 * tests of delays fix the frame time and look just before and just after the moment when something
 * is due.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;

/// <summary>Summoned pets, their level scaling, respawning monsters and the experience of death bodies.</summary>
public class PetAndSpawnTests
{
    static SceneObject PetTemplate()
    {
        var pet = new SceneObject("Pet");
        pet.AddComponent<StatusC>();
        pet.AddComponent<BoxCollider>();
        pet.AddComponent<AIfriendC>();
        return pet;
    }

    /// <summary>
    /// Builds a skill carrier, spawns a copy at the caster and hands that copy its caster through
    /// Setting before a frame is stepped. configure runs on the template, so it must finish before
    /// Spawn. The returned object is the carrier's copy; the pet itself is reached through the
    /// caster's attack.pet once frames have run.
    /// </summary>
    static SceneObject Summon(World w, SceneObject caster, SceneObject petTemplate, Action<SpawnPetC>? configure = null)
    {
        var skill = new SceneObject("Summon");
        skill.AddComponent<BulletStatusC>();
        var spawn = skill.AddComponent<SpawnPetC>();
        spawn.petPrefab = petTemplate;
        configure?.Invoke(spawn);
        var copy = w.Spawn(skill, caster.Transform.Position, caster.Transform.Rotation);
        copy.GetComponent<BulletStatusC>()!.Setting(1, 1, Tags.Player, caster);
        return copy;
    }

    [Fact]
    public void Summoning_again_replaces_the_pet_without_losing_the_level_while_a_companion_death_still_loses_it()
    {
        using var host = GameHosts.Mission(4);
        var w = host.World;
        var hero = w.FindWithTag(Tags.Player)!;
        var attack = hero.GetComponent<AttackTriggerC>()!;
        var template = PetTemplate();

        Summon(w, hero, template);
        host.Step(2);
        var first = attack.pet!;
        Assert.True(first.IsAlive);
        Assert.Equal(hero.Transform, first.GetComponent<AIfriendC>()!.master);
        Assert.Equal(Tags.Ally, first.Tag);

        Summon(w, hero, template);
        host.Step(2);
        // The replaced pet is gone and attack.pet already points to a new object, yet the mission
        // stays undecided: removing a pet to make room for the next must not count as a death that
        // loses the level.
        Assert.False(first.IsAlive);
        Assert.True(attack.pet!.IsAlive);
        Assert.NotSame(first, attack.pet);
        var mission = LevelContext.Of(w).Mission!;
        Assert.False(mission.OutcomeDecided);

        // The pet beaten in a fight loses nothing either; a companion (not summoned) does.
        attack.pet!.GetComponent<StatusC>()!.Death();
        host.Step(1);
        Assert.False(mission.OutcomeDecided);
        // The companion comes from the same template but is spawned directly, without a SpawnPetC.
        // How it came into play is thus the only difference from the pet above, and its death
        // decides the outcome.
        var companion = w.Spawn(PetTemplate(), hero.Transform.Position, Quaternion.Identity);
        host.Step(1);
        companion.GetComponent<StatusC>()!.Death();
        host.Step(1);
        Assert.True(mission.OutcomeDecided);
    }

    /// <summary>
    /// The middle row agrees with weights of (max - level) and (level - 1) over (max - 1): 5 x 50 /
    /// 99 = 2 and 105 x 49 / 99 = 51, together 53. With a maximum level of 1 or 0 that divisor is
    /// not positive, and the maximum stat is expected.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 5, 105, 5)]      // level 1: the minimum exactly
    [InlineData(100, 100, 5, 105, 105)]  // the maximum level: the maximum exactly
    [InlineData(50, 100, 5, 105, 53)]    // 2 + 51, both divisions truncated
    [InlineData(1, 1, 5, 105, 105)]      // a maximum level of 1 has no range (it divided by zero)
    [InlineData(3, 0, 5, 105, 105)]
    public void Pet_stats_scale_with_the_casters_level(int level, int maxLevel, int minAtk, int maxAtk, int expected)
    {
        var spawn = new SpawnPetC { currentLv = level, maxLevel = maxLevel };
        spawn.minStatus.atk = minAtk;
        spawn.maxStatus.atk = maxAtk;
        spawn.minStatus.maxHealth = 100;
        spawn.maxStatus.maxHealth = 300;
        using var host = new HeadlessHost();
        var pet = new SceneObject("Pet", host.World);
        var status = pet.AddComponent<StatusC>();
        spawn.CalculateStatLv(pet);
        Assert.Equal(expected, status.atk);
        // The lower bound is one under the minimum of 100, since two truncated divisions can
        // together drop one point.
        Assert.InRange(status.maxHealth, 99, 300);
        // No frame is stepped here, so CalculateStatLv itself must leave the pet at full health.
        Assert.Equal(status.totalMaxHealth, status.health);
    }

    [Fact]
    public void A_summon_with_level_scaling_takes_the_casters_level()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var caster = new SceneObject("Caster", w) { Tag = Tags.Player };
        caster.AddComponent<StatusC>().level = 50;
        var attack = caster.AddComponent<AttackTriggerC>();
        // Level 50 with attack 5 to 105 must give the same 53 as the theory above, but here the
        // level is read from the caster's StatusC and not set on the spawner.
        Summon(w, caster, PetTemplate(), s => { s.autoSetLvStatus = true; s.minStatus.atk = 5; s.maxStatus.atk = 105; });
        host.Step(2);
        Assert.Equal(53, attack.pet!.GetComponent<StatusC>()!.atk);
        Assert.Null(w.Find("Summon"));
    }

    static SceneObject RespawnTemplate(SceneObject enemy, float delay = 3f)
    {
        var t = new SceneObject("Remains");
        var r = t.AddComponent<RespawnMonsterC>();
        r.enemy = enemy;
        r.delay = delay;
        return t;
    }

    [Fact]
    public void A_monster_comes_back_at_a_spawn_point_after_the_delay_and_the_remains_go()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var w = host.World;
        var point = new SceneObject("Hole", w) { Tag = "SpawnPoint" };
        point.Transform.Position = new Vector3(10, 0, 20);
        // Made without a world, so the tag searches below find no enemy until a copy has been
        // spawned.
        var enemy = new SceneObject("Biter") { Tag = Tags.Enemy };
        var remains = w.Spawn(RespawnTemplate(enemy), Vector3.Zero, Quaternion.Identity);
        // The delay is 3 s: at 2.9 s nothing may be back, at 3.1 s the monster must be.
        host.RunFor(2.9f);
        Assert.Empty(w.FindAllWithTag(Tags.Enemy));
        host.RunFor(0.2f);
        var back = Assert.Single(w.FindAllWithTag(Tags.Enemy));
        Assert.Equal("Biter", back.Name);
        var p = back.Transform.Position;
        // The spawn point is at (10, 0, 20), so the monster may land up to 10 further along X and
        // Z, at the same height.
        Assert.InRange(p.X, 10f, 20f);
        Assert.InRange(p.Z, 20f, 30f);
        Assert.Equal(0f, p.Y);
        Assert.True(remains.IsAlive);
        // The total is now 4.2 s, past the delay plus the extra second for which the remains stay.
        host.RunFor(1.1f);
        Assert.False(remains.IsAlive);
    }

    [Fact]
    public void Without_spawn_points_nothing_comes_back_and_the_remains_go_after_the_delay_and_a_second()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var w = host.World;
        var remains = w.Spawn(RespawnTemplate(new SceneObject("Biter") { Tag = Tags.Enemy }, delay: 2f), Vector3.Zero, Quaternion.Identity);
        host.RunFor(2.9f);
        Assert.True(remains.IsAlive);
        host.RunFor(0.2f);
        Assert.False(remains.IsAlive);
        Assert.Empty(w.FindAllWithTag(Tags.Enemy));
    }

    [Fact]
    public void A_death_body_gives_the_hero_experience_and_enough_of_it_levels_the_hero_up()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var hero = new SceneObject("Hero", w) { Tag = Tags.Player };
        var status = hero.AddComponent<StatusC>();
        var body = new SceneObject("Remains");
        body.AddComponent<GainEXPC>().expGain = 60;
        w.Spawn(body, Vector3.Zero, Quaternion.Identity);
        host.Step(1);
        Assert.Equal(60, status.exp);
        // The second 60 makes 120 experience; level 1 needs 100, so the hero reaches level 2 and
        // keeps 20.
        w.Spawn(body, Vector3.Zero, Quaternion.Identity);
        host.Step(1);
        Assert.Equal(2, status.level);
        Assert.Equal(20, status.exp);

        // Without a hero the experience goes nowhere.
        w.Remove(hero);
        host.Step(1);
        w.Spawn(body, Vector3.Zero, Quaternion.Identity);
        host.Step(1);
        Assert.Equal(0, w.ExceptionCount);
    }
}
