/*
 * Checks how an attack carrier, a BulletStatusC object, turns a shot into damage, popups and side
 * effects, how carriers move and end, and what the skills built on them do. Most tests take the
 * same path: a CombatRig supplies characters and a template, Shoot launches a copy for a side and
 * a shooter, a few frames let it act, and then health, popups and surviving objects are compared.
 * Each test builds its own rig, so none depends on another.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;

/// <summary>
/// The shots in this class pass fixedDamage, which takes the random draw out of the result and
/// allows exact health checks; the first test calls Setting directly to examine the draw itself.
/// </summary>
public class CarrierDamageTests
{
    /// <summary>
    /// The damage is (power + 10 to 19) x (85 to 114) / 100 in whole numbers. Power 20 gives 85 x
    /// 30 / 100 = 25 at the low end and 114 x 39 / 100 = 44 at the high end.
    /// </summary>
    [Theory]
    [InlineData(AtkType.Physic, 25, 44)]
    [InlineData(AtkType.Magic, 12, 27)]  // power 5: 85 x 15 / 100 .. 114 x 24 / 100
    public void Setting_draws_the_damage_from_base_spread_and_power(AtkType kind, int min, int max)
    {
        // The fixed seed makes the 5000 draws repeatable.
        using var rig = new CombatRig(seed: 11);
        var hero = rig.Character("Hero", "Player");
        var template = CombatRig.CarrierTemplate(b => b.AttackType = kind);
        int lo = int.MaxValue, hi = int.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            var copy = rig.World.Spawn(template, new Vector3(0, -100, 0), Quaternion.Identity).GetComponent<BulletStatusC>()!;
            copy.Setting(20, 5, "Player", hero.SceneObject);
            lo = Math.Min(lo, copy.totalDamage); hi = Math.Max(hi, copy.totalDamage);
            // Setting takes the physical power first and the magic power second; the attack type
            // picks which of them is kept in playerAttack.
            Assert.Equal(kind == AtkType.Physic ? 20 : 5, copy.playerAttack);
            rig.World.RemoveImmediately(copy.SceneObject);
        }
        // Both ends must match exactly, so a range that is too narrow fails as surely as one that
        // is too wide.
        Assert.Equal((min, max), (lo, hi));
    }

    /// <summary>
    /// The hero's side strikes enemies and spares allies, the enemy's side strikes both the hero
    /// and his allies, and a side that is neither strikes nothing here.
    /// </summary>
    [Theory]
    [InlineData("Player", "Enemy", true)]
    [InlineData("Player", "Ally", false)]
    [InlineData("Player", "Player", false)]
    [InlineData("Enemy", "Player", true)]
    [InlineData("Enemy", "Ally", true)]
    [InlineData("Enemy", "Enemy", false)]
    [InlineData("Neutral", "Enemy", false)]
    public void A_carrier_hits_only_the_other_side(string side, string targetTag, bool hits)
    {
        using var rig = new CombatRig();
        var target = rig.Character("Target", targetTag);
        rig.Frame();
        var b = rig.Shoot(CombatRig.CarrierTemplate(), Vector3.Zero, 10, side, null, fixedDamage: 30);
        rig.Step(3);
        Assert.Equal(hits ? 70 : 100, target.health);
        // A hit uses the carrier up, while one that finds no valid target lives on.
        Assert.Equal(!hits, b.SceneObject.IsAlive);
        Assert.Equal(hits ? 1 : 0, rig.Popups().Count);
    }

    [Fact]
    public void The_enemy_side_popup_is_red_at_the_carrier_and_the_hero_side_keeps_its_colour_at_the_target()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player", new Vector3(0.3f, 0, 0));
        var boar = rig.Character("Boar", "Enemy", new Vector3(20.3f, 0, 0));
        rig.Frame();
        rig.Shoot(CombatRig.CarrierTemplate(), Vector3.Zero, 10, "Enemy", boar.SceneObject, fixedDamage: 12);
        rig.Shoot(CombatRig.CarrierTemplate(), new Vector3(20, 0, 0), 10, "Player", hero.SceneObject, fixedDamage: 12);
        rig.Frame();
        var popups = rig.Popups().OrderBy(p => p.Transform.Position.X).ToList();
        Assert.Equal(2, popups.Count);
        // The X values tell the two placements apart: the enemy's popup is at the carrier's 0 and
        // not at the hero's 0.3, the hero's popup is at the boar's 20.3 and not at the carrier's
        // 20.
        Assert.Equal(("12", Color.Red, 0f), (popups[0].damage, popups[0].fontStyle.textColor, popups[0].Transform.Position.X));
        Assert.Equal(("12", Color.White, 20.3f), (popups[1].damage, popups[1].fontStyle.textColor, popups[1].Transform.Position.X));
    }

    /// <summary>
    /// The chance is a percentage, and a value above 100 acts as certain.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    [InlineData(250, true)]
    public void Criticals_double_the_damage_and_mark_the_popup(int chance, bool crit)
    {
        using var rig = new CombatRig();
        var boar = rig.Character("Boar", "Enemy", health: 1000);
        rig.Frame();
        for (int i = 0; i < 20; i++)
        {
            var b = rig.Shoot(CombatRig.CarrierTemplate(c => c.criticalChance = chance), Vector3.Zero, 0, "Player", null, fixedDamage: 10);
            rig.Frame();
        }
        // Twenty shots of 10 leave 800, and twenty doubled ones leave 600; the 1000 health keeps
        // the boar alive throughout.
        Assert.Equal(1000 - 20 * (crit ? 20 : 10), boar.health);
        Assert.All(rig.Popups(), p => Assert.Equal(crit, p.critical));
    }

    [Fact]
    public void A_piercing_critical_carrier_doubles_again_for_each_target()
    {
        using var rig = new CombatRig();
        var a = rig.Character("A", "Enemy", new Vector3(0, 0, 0.2f), health: 1000);
        var b = rig.Character("B", "Enemy", new Vector3(0, 0, -0.2f), health: 1000);
        var c = rig.Character("C", "Ally", new Vector3(0, 0.3f, 0), health: 1000);
        rig.Frame();
        var carrier = rig.Shoot(CombatRig.CarrierTemplate(x => { x.penetrate = true; x.criticalChance = 100; }), Vector3.Zero, 0, "Player", null, fixedDamage: 10);
        rig.Step(3);
        // Sorted because the order in which the two targets are met is not part of the rule.
        var taken = new[] { 1000 - a.health, 1000 - b.health }.Order().ToArray();
        Assert.Equal(new[] { 20, 40 }, taken);
        Assert.Equal(1000, c.health);
        Assert.True(carrier.SceneObject.IsAlive);
        // The doubling is written back to the carrier: 10 becomes 20 for the first target and 40
        // for the second, and the carrier keeps the 40.
        Assert.Equal(40, carrier.totalDamage);
    }

    /// <summary>
    /// The share is a percentage rounded down but at least 1: 10% of 35 gives 3, and 10% of 5 would
    /// be 0 and is raised to 1. A drain of 0 heals nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 35, 0, 3)]
    [InlineData(10, 5, 0, 1)]
    [InlineData(10, 35, 100, 0)]  // guarded: no drain
    [InlineData(0, 35, 0, 0)]
    public void Drain_heals_the_shooter_by_a_share_of_the_damage(int drain, int damage, int autoGuard, int healed)
    {
        using var rig = new CombatRig();
        // Starting at 50 leaves room for the healing to show.
        var hero = rig.Character("Hero", "Player", new Vector3(0, 0, -10), configure: s => s.health = 50);
        rig.Character("Boar", "Enemy", configure: s => s.hiddenStatus.autoGuard = autoGuard);
        rig.Frame();
        rig.Shoot(CombatRig.CarrierTemplate(b => b.drainHp = drain), Vector3.Zero, 0, "Player", hero.SceneObject, fixedDamage: damage);
        rig.Frame();
        Assert.Equal(50 + healed, hero.health);
        var green = rig.Popups().Where(p => p.fontStyle.textColor == Color.Green).ToList();
        Assert.Equal(healed > 0 ? 1 : 0, green.Count);
        if (healed > 0) Assert.Equal((healed.ToString(), 0.75f), (green[0].damage, green[0].Transform.Position.Y));
    }

    [Fact]
    public void A_removed_shooter_gets_no_drain_but_the_hit_lands()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player", new Vector3(0, 0, -10));
        var boar = rig.Character("Boar", "Enemy");
        rig.Frame();
        // The carrier starts 5 units away from the boar, so that the shooter can be removed before
        // the hit takes place.
        var b = rig.Shoot(CombatRig.CarrierTemplate(x => x.drainHp = 50), new Vector3(0, 0, 5), 0, "Player", hero.SceneObject, fixedDamage: 30);
        rig.World.Remove(hero.SceneObject);
        rig.Frame();
        b.Transform.Position = Vector3.Zero;
        rig.Step(2);
        Assert.Equal(70, boar.health);
        // A drain attempted on the removed shooter would show up here and not in the boar's
        // health.
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    sealed class FlinchRecorder : Component
    {
        public readonly List<Vector3> directions = new();
        public void Flinch(Vector3 dir) => directions.Add(dir);
    }

    [Fact]
    public void Flinch_sends_the_direction_from_the_carrier_to_the_target()
    {
        using var rig = new CombatRig();
        var boar = rig.Character("Boar", "Enemy", new Vector3(0.4f, 0, 0));
        var rec = boar.SceneObject.AddComponent<FlinchRecorder>();
        rig.Frame();
        rig.Shoot(CombatRig.CarrierTemplate(b => b.flinch = true), Vector3.Zero, 0, "Player", null, fixedDamage: 1);
        rig.Frame();
        Assert.Single(rec.directions);
        // The boar stands 0.4 along X from the carrier, so a value of 1 shows that the direction
        // is normalized.
        Assert.Equal(1f, rec.directions[0].X, 3);
    }

    [Fact]
    public void An_explosion_hits_every_target_collider_in_range_once_then_never_again()
    {
        using var rig = new CombatRig();
        var direct = rig.Character("Direct", "Enemy", health: 1000);
        var near = rig.Character("Near", "Enemy", new Vector3(8, 0, 0), health: 1000);
        var far = rig.Character("Far", "Enemy", new Vector3(40, 0, 0), health: 1000);
        var ally = rig.Character("Ally", "Ally", new Vector3(-5, 0, 0), health: 1000);
        var effect = new SceneObject("Boom");
        rig.Frame();
        // Piercing keeps the carrier alive after its burst, which the second half of the test
        // relies on.
        var b = rig.Shoot(CombatRig.CarrierTemplate(x => { x.penetrate = true; x.bombHitSetting.enable = true; x.bombHitSetting.bombEffect = effect; }),
            Vector3.Zero, 0, "Player", null, fixedDamage: 10);
        rig.Frame();
        // Direct takes the touch and the blast, 10 + 10; Near, 8 units off, takes the blast alone;
        // Far, at 40, is out of range, and the ally is on the shooter's own side.
        Assert.Equal((980, 990, 1000, 1000), (direct.health, near.health, far.health, ally.health));
        // Clearing the flag on the carrier is what limits it to a single burst.
        Assert.False(b.bombHitSetting.enable);
        Assert.NotNull(rig.World.Find("Boom"));
        near.Transform.Position = new Vector3(0.2f, 0, 0); // a second target walks into the piercing carrier
        rig.Step(3);
        // Near loses 10 more by touch. A second blast would have cost both targets another 10.
        Assert.Equal((980, 980), (direct.health, near.health));
    }

    [Fact]
    public void An_enemy_explosion_shows_red_popups_on_the_hero_side()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player", health: 1000);
        var pup = rig.Character("Pup", "Ally", new Vector3(5, 0, 0), health: 1000);
        var boar = rig.Character("Boar", "Enemy", new Vector3(-5, 0, 0), health: 1000);
        rig.Frame();
        rig.Shoot(CombatRig.CarrierTemplate(x => x.bombHitSetting.enable = true), Vector3.Zero, 0, "Enemy", boar.SceneObject, fixedDamage: 10);
        rig.Frame();
        // The blast follows the same sides as the touch: the hero takes both, his pup the blast,
        // and the boar that fired nothing.
        Assert.Equal((980, 990, 1000), (hero.health, pup.health, boar.health));
        Assert.All(rig.Popups(), p => Assert.Equal(Color.Red, p.fontStyle.textColor));
        // the ball and its blast on the hero show as one number, not two equal ones side by side
        Assert.Equal(new[] { "10", "20" }, rig.Popups().Select(p => p.damage).Order().ToArray());
    }

    [Theory]
    [InlineData("Player", "Enemy")]
    [InlineData("Enemy", "Player")]
    public void A_bursting_carrier_shows_one_popup_on_the_target_it_struck_with_what_both_took(string side, string targetTag)
    {
        using var rig = new CombatRig();
        var struck = rig.Character("Struck", targetTag, health: 1000);
        var beside = rig.Character("Beside", targetTag, new Vector3(1.5f, 0, 0), health: 1000);
        rig.Frame();
        rig.Shoot(CombatRig.CarrierTemplate(x => { x.bombHitSetting.enable = true; x.bombHitSetting.bombRadius = 2; }), Vector3.Zero, 0, side, null, fixedDamage: 12);
        rig.Frame();
        // Struck takes 12 by touch and 12 by blast, 1000 - 24 = 976; Beside, 1.5 away and within
        // the radius of 2, takes the blast's 12.
        Assert.Equal((976, 988), (struck.health, beside.health));
        Assert.Equal(new[] { "12", "24" }, rig.Popups().Select(p => p.damage).Order().ToArray());

        // taken on the guard, the struck target shows one "Guard", one only in the blast another; neither in the red of damage
        var popupsBefore = rig.Popups();
        // The second pair stands 30 units away, far outside the first burst and its targets.
        var guarded = rig.Character("Guarded", targetTag, new Vector3(30, 0, 0), health: 1000);
        var guardedBeside = rig.Character("GuardedBeside", targetTag, new Vector3(31.5f, 0, 0), health: 1000);
        guarded.block = guardedBeside.block = true;
        rig.Frame();
        rig.Shoot(CombatRig.CarrierTemplate(x => { x.bombHitSetting.enable = true; x.bombHitSetting.bombRadius = 2; }), new Vector3(30, 0, 0), 0, side, null, fixedDamage: 12);
        rig.Frame();
        Assert.Equal((1000, 1000), (guarded.health, guardedBeside.health));
        // Popups of the first burst may still be showing, so the new ones are found by leaving out
        // those listed before.
        var guards = rig.Popups().Where(p => !popupsBefore.Contains(p)).ToList();
        Assert.Equal(2, guards.Count);
        Assert.All(guards, p => Assert.Equal(StatusC.Guard, p.damage));
        Assert.All(guards, p => Assert.NotEqual(Color.Red, p.fontStyle.textColor));
    }
}

/// <summary>
/// Each test adds one motion component to a carrier and looks shortly before and after the moment
/// at which it should act.
/// </summary>
public class CarrierMotionTests
{
    [Fact]
    public void A_shot_flies_along_its_heading_and_ends_at_a_wall_with_its_effect()
    {
        using var rig = new CombatRig();
        var wall = new SceneObject("Wall", rig.World) { Tag = "Wall" };
        wall.Transform.Position = new Vector3(10, 0, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 4, 4);
        var spark = new SceneObject("Spark");
        var t = CombatRig.CarrierTemplate(b => b.hitEffect = spark, size: 0.4f);
        var shot = t.AddComponent<BulletShotC>();
        shot.Speed = 20; shot.duration = 5;
        // A turn of 90 degrees about Y points the shot's forward axis from +Z to +X, towards the
        // wall.
        var b = rig.World.Spawn(t, Vector3.Zero, Rotation.Euler(0, 90, 0)).GetComponent<BulletStatusC>()!;
        b.Setting(10, 10, "Player", null);
        rig.RunFor(0.25f);
        // 20 units per second for 0.25 s makes 5; the half unit either way allows for frame
        // rounding.
        Assert.InRange(b.Transform.Position.X, 4.5f, 5.5f);
        rig.RunFor(0.5f);
        // The wall's near face is at 9.5, reached in under half a second. The lifetime of 5 s is
        // far off at 0.75 s, so it is the wall that ended the shot.
        Assert.False(b.SceneObject.IsAlive);
        Assert.NotNull(rig.World.Find("Spark"));
    }

    [Fact]
    public void A_shot_is_removed_after_its_lifetime()
    {
        using var rig = new CombatRig();
        var t = CombatRig.CarrierTemplate();
        t.AddComponent<BulletShotC>().duration = 0.5f;
        var b = rig.Shoot(t, Vector3.Zero, 1, "Player", null);
        rig.RunFor(0.45f);
        Assert.True(b.SceneObject.IsAlive);
        // Goes from 0.45 s to 0.55 s, across the lifetime of 0.5 s.
        rig.RunFor(0.1f);
        Assert.False(b.SceneObject.IsAlive);
    }

    [Fact]
    public void A_delayed_shot_hangs_still_then_flies_for_its_duration()
    {
        using var rig = new CombatRig();
        var t = CombatRig.CarrierTemplate();
        var d = t.AddComponent<DelayBulletMove>();
        d.delay = 0.5f; d.speed = 10; d.duration = 0.5f;
        var b = rig.Shoot(t, Vector3.Zero, 1, "Player", null);
        rig.RunFor(0.45f);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
        rig.RunFor(0.3f);
        // A quarter of a second of flight at speed 10 is about 2.5 units, so more than 1 leaves a
        // wide margin.
        Assert.True(b.Transform.Position.Z > 1f);
        rig.RunFor(0.5f);
        // The flight time counts from the end of the delay: 0.5 + 0.5 = 1.0 s, and the clock
        // stands at 1.25 s.
        Assert.False(b.SceneObject.IsAlive);
    }

    [Fact]
    public void A_parented_attack_follows_its_shooter()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player", new Vector3(0, 0, 5));
        var t = CombatRig.CarrierTemplate();
        var p = t.AddComponent<BulletSetParentC>();
        p.duration = 1f;
        var b = rig.Shoot(t, new Vector3(1, 2, 0), 1, "Player", hero.SceneObject);
        rig.Frame();
        Assert.Equal(hero.Transform, b.Transform.Parent);
        // The spawn position is kept as an offset from the new parent: (1, 2, 0) under a hero at
        // (0, 0, 5) gives (1, 2, 5).
        Assert.Equal(new Vector3(1, 2, 5), b.Transform.Position);
        hero.Transform.Position += new Vector3(3, 0, 0);
        // No frame runs in between, so the carrier moves through the parent link itself and not by
        // an update of its own.
        Assert.Equal(new Vector3(4, 2, 5), b.Transform.Position);
        rig.RunFor(1.05f);
        Assert.False(b.SceneObject.IsAlive);
    }

    [Fact]
    public void A_child_carrier_inherits_damage_and_side()
    {
        using var rig = new CombatRig();
        var t = CombatRig.CarrierTemplate();
        var child = new SceneObject("Child", null, t.Transform);
        child.AddComponent<BulletStatusC>();
        // The master is set on the template, while the check below reads the child of the spawned
        // copy.
        child.AddComponent<BulletChildGetDamageC>().master = t;
        var b = rig.Shoot(t, new Vector3(0, -50, 0), 30, "Enemy", null, fixedDamage: 77);
        rig.Frame();
        var c = b.Transform.Find("Child")!.SceneObject.GetComponent<BulletStatusC>()!;
        Assert.Equal((77, "Enemy"), (c.totalDamage, c.shooterTag));
    }
}

/// <summary>
/// A skill takes its side, shooter and damage from the BulletStatusC beside it, so the skill
/// objects carry one even without a collider; the spikes in the last test work without it.
/// </summary>
public class CarrierSkillTests
{
    [Fact]
    public void An_enemy_area_hurts_the_hero_side_but_never_its_caster()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player", new Vector3(2, 0, 0), health: 1000);
        var pup = rig.Character("Pup", "Ally", new Vector3(-2, 0, 0), health: 1000);
        var boar = rig.Character("Boar", "Enemy", health: 1000);
        var other = rig.Character("Wolf", "Enemy", new Vector3(0, 0, 2), health: 1000);
        var t = new SceneObject("Quake");
        // The object has no collider, so the harm must come from the area skill and not from
        // touch.
        t.AddComponent<BulletStatusC>().Popup = CombatRig.PopupTemplate();
        var area = t.AddComponent<AreaDamageSkillC>();
        area.delayPerHit = 1f; area.duration = 2.5f;
        rig.Shoot(t, Vector3.Zero, 0, "Enemy", boar.SceneObject, fixedDamage: 100);
        rig.RunFor(2.6f);
        // pulses at start and about every second: three within 2.5 s, each 85..114
        Assert.InRange(1000 - hero.health, 3 * 85, 3 * 114);
        Assert.InRange(1000 - pup.health, 3 * 85, 3 * 114);
        // Neither the caster at the centre nor another enemy 2 units away is hurt.
        Assert.Equal((1000, 1000), (boar.health, other.health));
        Assert.Null(rig.World.Find("Quake"));
    }

    [Fact]
    public void A_hero_area_hurts_enemies_only_and_inflicts_its_status()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player", health: 1000);
        var boar = rig.Character("Boar", "Enemy", new Vector3(1, 0, 0), health: 1000);
        var t = new SceneObject("Fog");
        t.AddComponent<BulletStatusC>();
        var area = t.AddComponent<AreaDamageSkillC>();
        area.duration = 0f;
        var ab = t.AddComponent<AbnormalStatAttackC>();
        ab.inflictStatus = AbnormalStatAttackC.AbStat.Silence; ab.statusDuration = 10f;
        rig.Shoot(t, Vector3.Zero, 0, "Player", hero.SceneObject, fixedDamage: 10);
        rig.Frame();
        Assert.Equal(1000, hero.health);
        // The area's damage varies from 85 to 114 percent, so the test asks for a loss and not for
        // an exact figure.
        Assert.True(boar.health < 1000);
        Assert.True(boar.silence);
        Assert.False(hero.silence);
        rig.RunFor(3f);
        Assert.NotNull(rig.World.Find("Fog")); // duration 0 keeps the area
    }

    [Fact]
    public void A_status_attack_inflicts_on_touch_even_when_the_damage_is_guarded()
    {
        using var rig = new CombatRig();
        var boar = rig.Character("Boar", "Enemy", configure: s => s.block = true);
        rig.Frame();
        var t = CombatRig.CarrierTemplate();
        var ab = t.AddComponent<AbnormalStatAttackC>();
        ab.inflictStatus = AbnormalStatAttackC.AbStat.Stun; ab.statusDuration = 2f;
        rig.Shoot(t, Vector3.Zero, 0, "Player", null, fixedDamage: 10);
        rig.Frame();
        // The guard takes the whole damage, yet the status still gets through, as the next check
        // shows.
        Assert.Equal(100, boar.health);
        Assert.True(boar.stun && boar.freeze);
    }

    /// <summary>
    /// The restored amount varies from 85 to 114 percent: 40 gives 34 to 45, so a hero at 50 ends
    /// between 84 and 95. With nothing to restore, health stays at 50 and just the buff applies.
    /// </summary>
    [Theory]
    [InlineData(0, HealingSkillC.buff.Brave, 50, true)]
    [InlineData(40, HealingSkillC.buff.None, 84, false)]
    public void A_healing_skill_heals_and_buffs_its_caster_once(int restore, HealingSkillC.buff buff, int minHealth, bool brave)
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player", configure: s => s.health = 50);
        rig.Frame();
        var t = new SceneObject("Heal");
        t.AddComponent<BulletStatusC>();
        var h = t.AddComponent<HealingSkillC>();
        h.hpRestore = restore; h.buffs = buff; h.statusAmount = 12; h.statusDuration = 3; h.Popup = CombatRig.PopupTemplate();
        rig.Shoot(t, Vector3.Zero, 0, "Player", hero.SceneObject);
        rig.Frame();
        Assert.InRange(hero.health, minHealth, restore == 0 ? 50 : 50 + 45);
        Assert.Equal(brave, hero.brave);
        // A skill that only buffs shows no number.
        Assert.Equal(restore > 0 ? 1 : 0, rig.Popups().Count);
        rig.Frame();
        Assert.Null(rig.World.Find("Heal"));
    }

    [Fact]
    public void A_salvo_spawns_its_carriers_at_the_interval_and_then_goes()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player");
        var bolt = new SceneObject("Bolt");
        // The bolts have no motion or lifetime component, so they stay in the world and their
        // count can only grow.
        bolt.AddComponent<BulletStatusC>();
        var t = new SceneObject("Salvo");
        t.AddComponent<BulletStatusC>();
        var m = t.AddComponent<BulletMultipleSpawnC>();
        m.spawnPrefab = bolt; m.continuous = 3; m.continuousDelay = 0.5f;
        rig.Shoot(t, new Vector3(0, 5, 0), 33, "Player", hero.SceneObject);
        var times = new List<float>();
        int seen = 0;
        for (int i = 0; i < 150; i++)
        {
            rig.Frame();
            var bolts = rig.World.FindObjectsOfType<BulletStatusC>().Where(b => b.Name == "Bolt").ToList();
            // Notes the time whenever the count rises. Two bolts in one frame would give a single
            // entry and fail the check for three.
            if (bolts.Count > seen) { seen = bolts.Count; times.Add(rig.World.Time.Time); }
            // Each bolt must carry the side, the power of 33 and the shooter handed to the salvo,
            // not values of its own.
            Assert.All(bolts, b => Assert.Equal(("Player", 33, hero.SceneObject), (b.shooterTag, b.playerAttack, b.shooter)));
        }
        Assert.Equal(3, times.Count);
        // The first bolt waits for one interval too: they come at about 0.5, 1.0 and 1.5 s, each
        // at most 0.1 s late.
        for (int i = 0; i < 3; i++) Assert.InRange(times[i], 0.5f * (i + 1), 0.5f * (i + 1) + 0.1f);
        Assert.Null(rig.World.Find("Salvo"));
    }

    [Fact]
    public void A_damage_area_hurts_the_hero_on_contact_only()
    {
        using var rig = new CombatRig();
        var spikes = new SceneObject("Spikes", rig.World);
        spikes.Transform.Position = new Vector3(5, 0, 0);
        spikes.AddComponent<BoxCollider>().isTrigger = true;
        spikes.AddComponent<DamageAreaC>().damage = 30;
        var hero = rig.Character("Hero", "Player");
        var body = hero.SceneObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var boar = rig.Character("Boar", "Enemy", new Vector3(0, 0, 5));
        // The boar gets the same kind of body as the hero, so the missing body cannot be the
        // reason it goes unhurt.
        boar.SceneObject.AddComponent<Rigidbody>().isKinematic = true;
        rig.Step(3);
        // Checked while the two are still 5 units apart, which shows that the area does nothing
        // from a distance.
        Assert.Equal(100, hero.health);
        hero.Transform.Position = new Vector3(5, 0, 0);
        boar.Transform.Position = new Vector3(5, 0, 0.2f);
        rig.Step(5);
        // Five steps in the spikes cost 30 once and not once per step.
        Assert.Equal(70, hero.health);
        Assert.Equal(100, boar.health);
    }
}
