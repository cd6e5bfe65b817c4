/*
 * Drives a hero's attack component through a HeroRig and checks which requests become hits, what a
 * hit costs and what its carrier holds. The tests configure the component while the rig is built,
 * ask for an attack by call or by key, let game time pass, then count the carriers in the world or
 * read the component's public state. Time has to run between a request and the count, because a
 * carrier appears after a wind-up of 0.1 s. Quiver plays the hero's inventory where ammunition
 * must be paid.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

public class AttackComboTests
{
    /// <summary>Requests at the given game times; the carriers that spawned tell which were taken.</summary>
    [Theory]
    // a second request while the first hit is still winding up is ignored
    [InlineData(new[] { 0.4f, 0.4f, 0.4f }, new[] { 0f, 0.05f }, 1)]
    // the hit lands at 0.1 s; the next request is accepted only 0.15 s later
    [InlineData(new[] { 0.4f, 0.4f, 0.4f }, new[] { 0f, 0.2f }, 1)]
    [InlineData(new[] { 0.4f, 0.4f, 0.4f }, new[] { 0f, 0.3f }, 2)]
    // the third hit is final: its clip's length (0.4 s) locks everything out
    [InlineData(new[] { 0.4f, 0.4f, 0.4f }, new[] { 0f, 0.3f, 0.6f, 0.9f }, 3)]
    [InlineData(new[] { 0.4f, 0.4f, 0.4f }, new[] { 0f, 0.3f, 0.6f, 1.2f }, 4)]
    // with one clip every hit is final
    [InlineData(new[] { 0.4f }, new[] { 0f, 0.3f }, 1)]
    [InlineData(new[] { 0.4f }, new[] { 0f, 0.6f }, 2)]
    public void Requests_are_taken_only_outside_the_lockouts(float[] clipLengths, float[] requestTimes, int carriers)
    {
        using var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(clipLengths));
        // The request times count from here, so the rows hold whatever the clock shows after the
        // build. Row four: hits at 0, 0.3 and 0.6; the third lands at 0.7 and locks until 1.1, so
        // 0.9 is refused, while 1.2 in the next row is taken.
        float start = rig.World.Time.Time;
        foreach (var t in requestTimes)
        {
            rig.RunUntilTime(start + t);
            rig.Attack.TriggerAttack();
        }
        // A request taken last still has its wind-up ahead; counting at once would miss its
        // carrier.
        rig.RunFor(0.5f);
        Assert.Equal(carriers, rig.Carriers().Count);
    }

    [Theory]
    [InlineData(0.0f, "swing2")]
    [InlineData(0.4f, "swing2")]
    [InlineData(0.6f, "swing1")]
    public void A_pause_of_more_than_half_a_second_after_the_lockout_restarts_the_combo(float pause, string expected)
    {
        using var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.4f, 0.4f, 0.4f));
        var clips = rig.Model.GetComponent<ClipPlayer>()!;
        rig.Attack.TriggerAttack();
        rig.RunFor(0.3f);
        Assert.False(rig.Attack.isCasting);
        // The extra 0.02 s keeps the request off the exact limits: a pause of 0.42 s is within the
        // half second and goes on to the second clip, 0.62 s is past it and starts again at the
        // first.
        rig.RunUntilTime(rig.Attack.nextFire + pause + 0.02f);
        rig.Attack.TriggerAttack();
        Assert.True(clips.IsPlaying(expected));
        Assert.Equal(15, clips[expected].layer);
    }

    [Fact]
    public void A_hit_takes_control_lunges_forward_and_gives_control_back()
    {
        using var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.3f, 0.3f));
        rig.Attack.TriggerAttack();
        // No frame runs between the request and these checks, so TriggerAttack itself must set the
        // flags and take control.
        Assert.True(rig.Attack.isCasting && rig.Attack.onAttacking && rig.Attack.meleefwd);
        Assert.False(rig.Status.canControl);
        // By now the lunge has ended; the band checked below, 0.15 units either way, equals 0.03 s
        // of movement at 5 units/s.
        rig.RunFor(0.4f);
        Assert.False(rig.Attack.isCasting || rig.Attack.onAttacking || rig.Attack.meleefwd);
        Assert.True(rig.Status.canControl);
        // 0.2 s at 5 units/s along the hero's forward
        Assert.InRange(rig.Hero.Transform.Position.Z, 0.85f, 1.15f);
    }

    [Fact]
    public void A_request_during_a_dodge_roll_does_nothing_and_keeps_the_combo_index()
    {
        using var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.4f, 0.4f, 0.4f));
        // Starting from 1 tells an untouched index from one reset to 0 or advanced to 2.
        rig.Attack.c = 1;
        rig.Status.dodge = true;
        rig.Attack.TriggerAttack();
        rig.RunFor(0.3f);
        Assert.Empty(rig.Carriers());
        Assert.Equal(1, rig.Attack.c);
        Assert.False(rig.Attack.isCasting);
    }

    [Fact]
    public void Missing_ammunition_is_reported_and_no_hit_or_lockout_follows()
    {
        using var rig = new HeroRig().Build(a =>
        {
            a.attackCombo = HeroRig.Combo(0.4f);
            a.requireItemId = 4;
            a.requireItemName = "Arrow";
        });
        // The test adds no inventory to the hero, so nothing can pay for the arrow.
        rig.Attack.TriggerAttack();
        rig.RunFor(0.3f);
        Assert.True(rig.Logged("Require Arrow"));
        Assert.Empty(rig.Carriers());
        Assert.False(rig.Attack.atkDelay);
        Assert.Equal(0, rig.Attack.c);
    }

    /// <summary>
    /// Inventory that records every payment asked of it and pays in full or not at all.
    /// </summary>
    sealed class Quiver : Component, IHeroInventory
    {
        public int arrows, swaps;
        public readonly List<(int Id, int Amount)> taken = new();
        public void SwapWeapon() => swaps++;
        public bool RemoveItem(int itemId, int amount)
        {
            // Recorded before the stock is checked, so refused payments count too; the ammunition
            // test relies on that for its second entry.
            taken.Add((itemId, amount));
            if (arrows < amount) return false;
            arrows -= amount;
            return true;
        }
    }

    [Fact]
    public void The_inventory_on_the_hero_pays_the_ammunition_of_each_hit_and_swaps_weapons_on_R()
    {
        // Filled in by the extras callback during Build, so it may be used only after that call.
        Quiver quiver = null!;
        using var rig = new HeroRig().Build(a =>
        {
            a.attackCombo = HeroRig.Combo(0.4f);
            a.requireItemId = 4;
            a.requireItemName = "Arrow";
        }, extras: hero => quiver = hero.AddComponent<Quiver>());
        quiver.arrows = 1;
        rig.Attack.TriggerAttack();
        rig.RunFor(0.6f);
        Assert.Single(rig.Carriers());
        Assert.Equal(new[] { (4, 1) }, quiver.taken);
        Assert.Equal(0, quiver.arrows);

        // Waits out the one-clip lockout of about 0.5 s, so that the second request fails for want
        // of arrows and not for coming too early.
        rig.RunFor(1f);
        rig.Attack.TriggerAttack();
        rig.RunFor(0.3f);
        Assert.True(rig.Logged("Require Arrow")); // the quiver is empty now
        Assert.Equal(2, quiver.taken.Count);

        rig.Host.Press(Key.R);
        Assert.Equal(1, quiver.swaps);
    }

    [Fact]
    public void A_combo_slot_without_a_clip_on_the_clip_player_is_reported()
    {
        // The combo has three slots, so its length passes for a real one, but each slot is null.
        using var rig = new HeroRig().Build(a => a.attackCombo = new AnimationClip?[3]);
        rig.Attack.TriggerAttack();
        rig.RunFor(0.3f);
        Assert.True(rig.Logged("Please assign attack animation in Attack Combo"));
        Assert.Empty(rig.Carriers());
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Keyboard_attacks_follow_the_attack_button_outside_touch_mode(bool mobileMode, bool frozen, bool attacks)
    {
        using var rig = new HeroRig().Build(a => { a.attackCombo = HeroRig.Combo(0.4f); a.mobileMode = mobileMode; });
        GlobalConditionC.freezeAll = frozen;
        // A frame without the key shows that nothing attacks by itself.
        rig.Frame();
        Assert.Empty(rig.Carriers());
        rig.Host.Hold(Key.LeftControl);
        // Long enough for the hit to land, yet short of the 0.5 s after which the held key could
        // start a second one.
        rig.RunFor(0.3f);
        Assert.Equal(attacks, rig.Carriers().Count == 1);
    }

    [Fact]
    public void The_carrier_spawns_at_the_attack_point_with_the_heros_powers_and_drain()
    {
        using var rig = new HeroRig().Build(a =>
        {
            a.attackCombo = HeroRig.Combo(0.4f);
            // The narrow ranges nearly remove chance: the total expected below counts on a base
            // damage of 10. The drain of 5 is the carrier's own, and the hero's 10 is added to
            // make 15.
            a.attackPrefab = HeroRig.Carrier(b => { b.damage = 10; b.damageMax = 11; b.variance = 1; b.drainHp = 5; });
        }, status: s => s.hiddenStatus.drainTouch = 10);
        // Off the origin and turned 90 degrees, so forward is +X; a carrier that ignored the
        // hero's place or heading would fail.
        rig.Hero.Transform.Position = new Vector3(3, 0, 2);
        rig.Hero.Transform.Rotation = Rotation.Euler(0, 90, 0);
        rig.Status.weaponAtk = 5;
        // Has to run before the request, since the hit reads the power with the weapon's 5 already
        // included.
        rig.Status.CalculateStatus();
        rig.Attack.TriggerAttack();
        rig.RunFor(0.2f);

        var carrier = Assert.Single(rig.Carriers());
        var point = rig.Attack.attackPoint!;
        Assert.Equal(rig.Hero.Transform, point.Parent);
        Assert.True(Vector3.Distance(point.Position, carrier.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitX, carrier.Transform.Forward) < 1e-3f);
        Assert.Equal("Player", carrier.shooterTag);
        Assert.Same(rig.Hero, carrier.shooter);
        Assert.Equal(25, carrier.playerAttack);            // atk 20 + weapon 5, taken when the hit starts
        Assert.InRange(carrier.totalDamage, 34, 35);        // (99..100) × (25 + 10) / 100
        Assert.Equal(15, carrier.drainHp);
    }

    [Fact]
    public void A_magic_carrier_takes_the_magic_power()
    {
        using var rig = new HeroRig().Build(a =>
        {
            a.attackCombo = HeroRig.Combo(0.4f);
            a.attackPrefab = HeroRig.Carrier(b => b.AttackType = AtkType.Magic);
        });
        // Spawns directly, without wind-up, so no time needs to pass. The expected 7 differs from
        // the physical 20, which shows which power was read.
        rig.Attack.SpawnAttackPrefab();
        Assert.Equal(7, Assert.Single(rig.Carriers()).playerAttack);
    }
}
