/*
 * Checks how StatusC turns hits, falls, healing and experience into health, result texts and
 * levels. CombatRig supplies the world, and its Character helper applies the configure callback to
 * a new StatusC. Most tests then run one frame before acting, because the totals for health, mana,
 * attack and resistance are worked out during a frame. OnDamage and OnMagicDamage return a value
 * whose text is either the damage or a word such as Guard, so results are compared as strings.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;

public class DamageIntakeTests
{
    /// <summary>
    /// Defence is subtracted first, with a floor of 1, then the element percentage is applied with
    /// truncation, again with a floor of 1. For 40 against 5 + 3 + 2 that gives 30 at 100 percent.
    /// </summary>
    [Theory]
    [InlineData(40, 5, 0, 0, 100, 35)]
    [InlineData(40, 5, 0, 0, 50, 17)]   // 50 x 35 = 1750 -> 17
    [InlineData(6, 5, 0, 0, 150, 1)]    // a = 1: 150 is not above 99 -> 1
    [InlineData(10, 20, 0, 0, 100, 1)]  // defence above the attack still takes 1
    [InlineData(40, 0, 0, 0, 0, 1)]     // an immune element still takes 1
    [InlineData(40, 0, 0, 0, 200, 80)]
    [InlineData(40, 5, 3, 2, 100, 30)]  // base, equipment and barrier defence all count
    [InlineData(-30, 0, 0, 0, 100, 1)]  // negative amounts still do 1
    public void Physical_damage_follows_defence_and_element(int amount, int def, int addDef, int buffDef, int effective, int taken)
    {
        using var rig = new CombatRig();
        var s = rig.Character("Goblin", "Enemy", health: 100, def: def, configure: c => { c.addDef = addDef; c.buffDef = buffDef; c.elementEffective[1].effective = effective; });
        rig.Frame();
        Assert.Equal(taken.ToString(), s.OnDamage(amount, (int)Elementala.Fire).ToString());
        Assert.Equal(100 - taken, s.health);
        // The log carries the raw amount, not the damage taken: a hit of 40 that takes 35 is
        // logged as Goblin40.
        Assert.True(rig.World.Log.Contains("Goblin" + amount));
    }

    [Fact]
    public void Magic_damage_uses_magic_defence_and_writes_no_log()
    {
        using var rig = new CombatRig();
        // Magic defence is 5 + 2 + 3 = 10, so 40 takes 30. The physical defence of 30 would leave
        // only 10 if it were used by mistake.
        var s = rig.Character("Imp", "Enemy", def: 30, configure: c => { c.mdef = 5; c.addMdef = 2; c.buffMdef = 3; });
        rig.Frame();
        Assert.Equal("30", s.OnMagicDamage(40, 0).ToString());
        Assert.Equal(70, s.health);
        Assert.False(rig.World.Log.Contains("Imp40"));
    }

    /// <summary>
    /// Rows set several flags at once, so the text shows which test comes first. A hit of 500 on
    /// 100 health would kill if any of them let it through.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "Evaded")]
    [InlineData(false, true, true, "Invulnerable")]
    [InlineData(false, false, true, "Guard")]
    [InlineData(true, false, false, "Evaded")]
    public void Dodge_immortal_and_guard_are_tested_in_that_order(bool dodge, bool immortal, bool block, string text)
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player", configure: c => { c.dodge = dodge; c.immortal = immortal; c.block = block; });
        rig.Frame();
        Assert.Equal(text, s.OnDamage(500, 0).ToString());
        Assert.Equal(text, s.OnMagicDamage(500, 0).ToString());
        Assert.Equal(100, s.health);
        Assert.False(s.dead);
    }

    /// <summary>
    /// A value of 49 guards 50 times in 100 and 99 already guards each hit, so the chance is one
    /// more than the value; 0 is the exception and never guards.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(99, 1000, 1000)]
    [InlineData(150, 1000, 1000)]
    [InlineData(49, 450, 550)]   // 50 chances in 100
    public void Auto_guard_chance(int autoGuard, int minGuards, int maxGuards)
    {
        using var rig = new CombatRig(seed: 7);
        // A thousand hits of 10 take at most 10,000 health, so the knight outlives the loop and no
        // result comes from a dead character.
        var s = rig.Character("Knight", "Enemy", health: 1_000_000, configure: c => c.hiddenStatus.autoGuard = autoGuard);
        rig.Frame();
        int guards = 0;
        for (int i = 0; i < 1000; i++) if (s.OnDamage(10, 0).ToString() == "Guard") guards++;
        Assert.InRange(guards, minGuards, maxGuards);
    }

    [Fact]
    public void A_dead_character_returns_the_raw_amount_and_changes_nothing()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Goblin", "Enemy", health: 10);
        rig.Frame();
        // The lethal hit returns its full 15 although only 10 health was left, and health stops at
        // 0.
        Assert.Equal("15", s.OnDamage(15, 0).ToString());
        Assert.True(s.dead);
        Assert.False(s.Enabled);
        Assert.Equal(0, s.health);
        Assert.Equal("77", s.OnDamage(77, 0).ToString());
        Assert.Equal("77", s.OnMagicDamage(77, 0).ToString());
        Assert.Equal(0, s.health);
    }

    [Fact]
    public void Totals_add_equipment_and_buffs_and_clamp_health()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player", health: 100, configure: c =>
        {
            c.atk = 10; c.weaponAtk = 7; c.matk = 3; c.weaponMatk = 4; c.addHP = 50; c.addMP = 20; c.health = 500; c.mana = 500;
            c.statusResist.poisonResist = 30; c.eqResist.poisonResist = 20; c.eqResist.stunResist = 5;
        });
        rig.Frame();
        // Attack 10 + 7, magic attack 3 + 4, health 100 + 50 and mana 100 + 20. The 500 set for
        // health and mana is cut to those totals in the same frame.
        Assert.Equal((17, 7, 150, 120, 150, 120), (s.addAtk, s.addMatk, s.totalMaxHealth, s.totalMaxMana, s.health, s.mana));
        Assert.Equal((50, 5, 0), (s.totalResist.poisonResist, s.totalResist.stunResist, s.totalResist.webResist));
    }

    [Fact]
    public void Heal_caps_at_the_totals_and_works_on_the_dead()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player", configure: c => { c.health = 40; c.mana = 95; c.dead = true; });
        rig.Frame();
        s.Heal(30, 30);
        // Mana would reach 125 and stops at 100; the dead flag does not keep Heal from adding
        // health.
        Assert.Equal((70, 100), (s.health, s.mana));
        s.Heal(1000, 0);
        Assert.Equal(100, s.health);
    }

    [Theory]
    [InlineData(23, false, 77)]
    [InlineData(23, true, 100)]
    [InlineData(0, false, 100)]
    public void Fall_damage_is_a_percent_of_base_health(int percent, bool freezeAll, int left)
    {
        using var rig = new CombatRig();
        // addHP doubles the total to 200, so 23 percent of the base takes 23 where the total would
        // give 46. Block and immortal are on to show that a fall passes both.
        var s = rig.Character("Hero", "Player", configure: c => { c.addHP = 100; c.health = 100; c.block = true; c.immortal = true; });
        rig.Frame();
        GlobalConditionC.freezeAll = freezeAll;
        s.FallingDamage(percent);
        Assert.Equal(left, s.health);
        // A fall of 0 percent still logs "Falling 0"; only freezeAll keeps the log empty.
        Assert.Equal(!freezeAll, rig.World.Log.Contains("Falling " + (100 - left)));
    }

    [Fact]
    public void A_deadly_fall_dies_without_setting_dead()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Cat", "Untagged", health: 50);
        rig.Frame();
        // 150 percent of 50 is 75. Unlike a lethal OnDamage, the fall leaves dead false and the
        // component enabled, and the object goes in the next frame.
        s.FallingDamage(150);
        Assert.Equal(0, s.health);
        Assert.False(s.dead);
        Assert.True(s.Enabled);
        rig.Frame();
        Assert.False(s.SceneObject.IsAlive);
    }
}

/// <summary>
/// Follows gainEXP through repeated level-ups.
/// </summary>
public class ExperienceTests
{
    /// <summary>
    /// Records the level passed in each LearnSkillByLevel call, in call order.
    /// </summary>
    sealed class SkillBookDouble : Component, IHeroSkillBook
    {
        public readonly List<int> learned = new();
        public void LearnSkillByLevel(int level) => learned.Add(level);
    }

    [Fact]
    public void A_large_gain_chains_level_ups_and_restores_health_and_mana()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player", configure: c => { c.health = 10; c.mana = 0; c.addHP = 5; });
        var book = s.SceneObject.AddComponent<SkillBookDouble>();
        rig.Frame();
        s.gainEXP(250);
        // 250 pays 100 for level 2 and 125 for level 3, leaving 25; the next level needs 156. Each
        // level also brings 5 status points, 1 skill point, 20 health and 10 mana.
        Assert.Equal((3, 25, 156), (s.level, s.exp, s.maxExp));
        Assert.Equal((10, 2), (s.statusPoint, s.skillPoint));
        Assert.Equal((140, 120), (s.maxHealth, s.maxMana));
        Assert.Equal((145, 120), (s.health, s.mana));
        // There is one call per level gained, but both carry the final level 3 and not 2 then 3.
        Assert.Equal(new[] { 3, 3 }, book.learned);
    }

    [Fact]
    public void The_experience_needed_grows_by_a_quarter_truncated()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player");
        rig.Frame();
        var seen = new List<int>();
        // Each pass gives exactly the missing experience, so reaching the limit is enough to level
        // up. 125 x 1.25 = 156.25 becomes 156, and the next step starts from the truncated number.
        for (int i = 0; i < 5; i++) { s.gainEXP(s.maxExp - s.exp); seen.Add(s.maxExp); }
        Assert.Equal(new[] { 125, 156, 195, 243, 303 }, seen);
        Assert.Equal(6, s.level);
        // One short of the 303 needed, so the level must not change.
        s.gainEXP(302);
        Assert.Equal(6, s.level);
    }
}
