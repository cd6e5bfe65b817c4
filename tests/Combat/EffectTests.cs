/*
 * Checks the timed states of StatusC: poison, silence, stun and web, the four buffs and the guard,
 * and then the regeneration of HpMpRegenC. Most tests run one frame, start an effect, advance the
 * clock with RunFor and read flags and numbers. The effects run as sequences that set their flag
 * at the start and clear it at the end, so a flag can be read with no frame between. Checks are
 * placed a little before or after a tick or an end, so that rounding to whole frames cannot change
 * the result.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;

public class StatusEffectTests
{
    [Fact]
    public void Poison_ticks_every_0_7_s_for_its_count_and_then_clears()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player");
        rig.Frame();
        s.ApplyAbnormalStat(0, 3.9f);           // 3 ticks: the duration is rounded down
        Assert.True(s.poison);
        var healthAt = new List<int>();
        // Half a tick of offset puts the samples at 1.05, 1.75, 2.45 and 3.15 s, between ticks at
        // 0.7, 1.4 and 2.1 s. Each tick takes 2 % of 100, and the last sample shows that no fourth
        // one comes.
        rig.RunFor(0.35f);
        for (int i = 0; i < 4; i++) { rig.RunFor(0.7f); healthAt.Add(s.health); } // between the ticks
        Assert.Equal(new[] { 98, 96, 94, 94 }, healthAt);
        Assert.False(s.poison);
    }

    [Fact]
    public void A_poison_shorter_than_one_tick_leaves_the_character_open_to_the_next()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player");
        rig.Frame();
        // 0.6 rounds down to no ticks at all, yet the flag must still be cleared, or the next
        // poison would be ignored as already active. Only the second one, with two ticks, costs
        // health: 100 - 4 = 96.
        s.ApplyAbnormalStat(0, 0.6f);
        rig.RunFor(1f);
        Assert.False(s.poison);
        s.ApplyAbnormalStat(0, 2f);
        Assert.True(s.poison);
        rig.RunFor(1.5f);
        Assert.Equal(96, s.health);
    }

    [Theory]
    [InlineData(100, 2, 1)]   // never below 1
    [InlineData(40, 30, 30)]  // 2 % of a maximum under 50 is 0
    public void Poison_never_kills(int maxHealth, int health, int end)
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player", health: maxHealth, configure: c => c.health = health);
        rig.Frame();
        // Three ticks end at 2.1 s. In the first row 2 - 2 would be 0 and is held at 1; in the
        // second, 2 % of 40 is 0.8, which is cut to 0.
        s.ApplyAbnormalStat(0, 3);
        rig.RunFor(2.5f);
        Assert.Equal(end, s.health);
        Assert.False(s.dead);
    }

    [Fact]
    public void Poison_shows_its_effect_on_the_character_during_each_tick()
    {
        using var rig = new CombatRig();
        var fx = new SceneObject("PoisonFx");
        var s = rig.Character("Hero", "Player", configure: c => c.poisonEffect = fx);
        rig.Frame();
        s.ApplyAbnormalStat(0, 1);
        // No frame has run since the poison began, so the effect must be attached at once. It is
        // looked up among the children, where the copy keeps the template's name.
        var shown = s.Transform.Find("PoisonFx");
        Assert.NotNull(shown);
        rig.RunFor(0.75f);
        Assert.False(shown!.SceneObject.IsAlive);
    }

    [Theory]
    [InlineData(100, 0, 0)]
    [InlineData(0, 1000, 1000)]
    [InlineData(-50, 1000, 1000)]
    [InlineData(50, 450, 570)]   // 51 chances in 100
    public void Resistance_lowers_the_chance(int resist, int min, int max)
    {
        using var rig = new CombatRig(seed: 3);
        var s = rig.Character("Hero", "Player", configure: c => { c.statusResist.silenceResist = resist; c.statusResist.poisonResist = resist; });
        rig.Frame();
        int took = 0;
        for (int i = 0; i < 1000; i++)
        {
            // The chance is rolled as the sequence starts, so the flag is read right after it. The
            // fixed seed makes the count repeatable.
            var seq = s.StartSequence(s.OnSilence(10));
            if (s.silence) took++;
            s.StopSequence(seq);
            // A stopped sequence never reaches the step that clears its flag, so the flag is
            // cleared by hand; left on, it would spoil the next try.
            s.silence = false;
        }
        Assert.InRange(took, min, max);
    }

    [Fact]
    public void Equipment_resistance_adds_to_the_innate_one()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player", configure: c => { c.statusResist.stunResist = 60; c.eqResist.stunResist = 40; });
        rig.Frame();
        // 60 + 40 = 100, which blocks the effect fully. No time passes between the tries, so a
        // single stun that took would still be set at the end, and with 60 alone one in fifty
        // tries would almost surely take.
        for (int i = 0; i < 50; i++) s.ApplyAbnormalStat(2, 1);
        Assert.False(s.stun);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Stun_and_web_freeze_for_their_duration_and_do_not_refresh(int statId)
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player");
        rig.Frame();
        s.ApplyAbnormalStat(statId, 1f);
        bool Flag() => statId == 2 ? s.stun : s.web;
        Assert.True(Flag() && s.freeze);
        rig.RunFor(0.5f);
        s.ApplyAbnormalStat(statId, 5f); // ignored while active
        // At 1.05 s the first effect of 1 s is over. Had the second call refreshed it, the flag
        // would stay on until 5.5 s.
        rig.RunFor(0.55f);
        Assert.False(Flag());
        Assert.False(s.freeze);
    }

    [Fact]
    public void Stun_plays_its_clip_on_the_model_on_layer_25_and_stops_it()
    {
        using var rig = new CombatRig();
        var model = new SceneObject("Model", rig.World);
        var player = model.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        // The test never adds the clip to the player, so the stun has to do it. A looping clip
        // does not end by itself and must be stopped.
        var clip = new AnimationClip("dizzy", 1f, WrapMode.Loop);
        var s = rig.Character("Hero", "Player", configure: c => { c.mainModel = model; c.stunAnimation = clip; });
        rig.Frame();
        s.ApplyAbnormalStat(2, 0.5f);
        Assert.True(player.IsPlaying("dizzy"));
        Assert.Equal(25, player["dizzy"].layer);
        rig.RunFor(0.6f);
        Assert.False(player.IsPlaying("dizzy"));
    }

    [Fact]
    public void Silence_lasts_its_duration_and_the_player_freeze_blocks_effects()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player");
        rig.Frame();
        // A static flag, shared beyond this rig, so it is turned off again below. An effect
        // applied while it is on is dropped, not delayed.
        GlobalConditionC.freezePlayer = true;
        s.ApplyAbnormalStat(1, 1f);
        Assert.False(s.silence);
        GlobalConditionC.freezePlayer = false;
        s.ApplyAbnormalStat(1, 1f);
        Assert.True(s.silence);
        rig.RunFor(1.05f);
        Assert.False(s.silence);
        // The ids in use are 0 poison, 1 silence, 2 stun and 3 web; another id does nothing.
        s.ApplyAbnormalStat(5, 3);
        Assert.False(s.poison || s.silence || s.stun || s.web);
    }
}

public class BuffAndGuardTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_buff_adds_its_bonus_for_its_time_and_does_not_stack(int statId)
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player", configure: c => { c.atk = 10; c.matk = 10; });
        rig.Frame();
        (bool Flag, int Bonus, int Total) Read() => statId switch
        {
            1 => (s.barrier, s.buffDef, 0),
            2 => (s.mbarrier, s.buffMdef, 0),
            3 => (s.brave, s.buffAtk, s.addAtk),
            _ => (s.faith, s.buffMatk, s.addMatk),
        };
        s.ApplyBuff(statId, 10, 20);
        rig.RunFor(5f);
        // Checked at 5 s for the amount and at 10.1 s for the end: a stacked or replaced bonus
        // would read 70 or 50, and a refreshed one would last until 15 s.
        s.ApplyBuff(statId, 10, 50);          // ignored: no stacking, no refresh
        var during = Read();
        Assert.True(during.Flag);
        Assert.Equal(20, during.Bonus);
        // Only ids 3 and 4 have a total to compare, 10 of their own plus 20. The barriers return 0
        // there as a filler.
        if (statId >= 3) Assert.Equal(30, during.Total);
        rig.RunFor(5.1f);
        var after = Read();
        Assert.False(after.Flag);
        Assert.Equal(0, after.Bonus);
        if (statId >= 3) Assert.Equal(10, after.Total);
    }

    [Fact]
    public void Barriers_act_at_once_through_the_damage_formulas()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player", health: 1000);
        rig.Frame();
        s.ApplyBuff(1, 10, 15);
        s.ApplyBuff(2, 10, 25);
        // Each barrier counts only against its own kind of damage: 40 - 15 = 25 for the blow and
        // 40 - 25 = 15 for the magic.
        Assert.Equal("25", s.OnDamage(40, 0).ToString());
        Assert.Equal("15", s.OnMagicDamage(40, 0).ToString());
        s.ApplyBuff(0, 3, 10);
        s.ApplyBuff(9, 3, 10);
        // Ids outside 1 to 4 do nothing. The barrier flags are left out because the buffs above
        // have rightly set them.
        Assert.False(s.brave || s.faith);
    }

    [Fact]
    public void Guard_lasts_0_75_s_and_breaks_at_once()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player");
        rig.Frame();
        s.StartGuardUp("");
        Assert.Equal("Guard", s.OnDamage(50, 0).ToString());
        rig.RunFor(0.7f);
        Assert.True(s.block);
        rig.RunFor(0.1f);
        Assert.False(s.block);
        s.StartGuardUp("");
        // The break takes effect with no frame between, so the next blow lands in full.
        s.GuardBreak();
        Assert.Equal("50", s.OnDamage(50, 0).ToString());
    }

    [Fact]
    public void A_guard_clip_sets_the_guard_time()
    {
        using var rig = new CombatRig();
        var model = new SceneObject("Model", rig.World);
        var player = model.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.AddClip(new AnimationClip("block", 1.5f), "block");
        var s = rig.Character("Hero", "Player", configure: c => c.mainModel = model);
        rig.Frame();
        // The guard lasts as long as the clip, 1.5 s, in place of 0.75 s: still up at 1.4 s and
        // down at 1.55 s.
        s.StartGuardUp("block");
        Assert.Equal(10, player["block"].layer);
        rig.RunFor(1.4f);
        Assert.True(s.block);
        rig.RunFor(0.15f);
        Assert.False(s.block);
    }
}

public class RegenerationTests
{
    [Fact]
    public void Hit_points_and_mana_come_back_in_steps()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player", health: 200, configure: c => { c.health = 100; c.maxMana = 50; c.mana = 10; });
        var regen = s.SceneObject.AddComponent<HpMpRegenC>();
        regen.hpRegen = 5; regen.hpRegenDelay = 1f; regen.mpRegen = 3; regen.mpRegenDelay = 2f;
        rig.Frame();
        rig.RunFor(1.05f);
        Assert.Equal(110, s.health);   // 5 % of 200
        rig.RunFor(1.0f);
        Assert.Equal(120, s.health);
        Assert.Equal(11, s.mana);      // 3 % of 50 is under 2: 1 a step
    }

    [Fact]
    public void Regeneration_stops_at_the_maximum_and_is_off_at_zero()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Hero", "Player", health: 100, configure: c => { c.health = 95; c.mana = 100; });
        var regen = s.SceneObject.AddComponent<HpMpRegenC>();
        regen.hpRegen = 50; regen.hpRegenDelay = 0.1f;
        // One step would add 50 to 95; the sum is held at 100.
        rig.RunFor(1f);
        Assert.Equal(100, s.health);
        // The rate is read while running, so 0 stops the regeneration without removing the
        // component.
        regen.hpRegen = 0; s.health = 10;
        rig.RunFor(1f);
        Assert.Equal(10, s.health);
    }
}
