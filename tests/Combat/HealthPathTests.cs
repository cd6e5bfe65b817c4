/*
 * Checks the log lines StatusC writes when health is lost, and that a carrier spends itself on one
 * target. Blows and bolts arrive through a spawned carrier, whose owner gives the source its name;
 * poison, falls and direct damage are started on the character itself.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;

/// <summary>Every way health is lost is logged once, with where it came from.</summary>
public class HealthPathTests
{
    public enum Way { Blow, MagicBolt, Poison, Fall, Unnamed }

    [Theory]
    [InlineData(Way.Blow, "from Biter")]
    [InlineData(Way.MagicBolt, "from Wisp")]
    [InlineData(Way.Poison, "from poison")]
    [InlineData(Way.Fall, "from a fall")]
    [InlineData(Way.Unnamed, "from an unknown source")]
    public void Each_loss_of_health_is_logged_once_with_its_source(Way way, string source)
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Fox", "Player", health: 100);
        // Placed 20 units away, so that only the carrier touches the hero.
        var foe = rig.Character(way == Way.MagicBolt ? "Wisp" : "Biter", "Enemy", at: new Vector3(0, 0, 20));
        rig.Frame();
        switch (way)
        {
            case Way.Blow:
                rig.Shoot(CombatRig.CarrierTemplate(), hero.Position, 10, "Enemy", foe.SceneObject, fixedDamage: 12);
                break;
            case Way.MagicBolt:
                rig.Shoot(CombatRig.CarrierTemplate(b => b.AttackType = AtkType.Magic), hero.Position, 10, "Enemy", foe.SceneObject, fixedDamage: 12);
                break;
            case Way.Poison: hero.StartSequence(hero.OnPoison(1)); break;
            case Way.Fall: hero.FallingDamage(10); break;
            case Way.Unnamed: hero.OnDamage(12, 0); break;
        }
        // Long enough for the single poison tick at 0.7 s, and for a repeated hit or line to show
        // up.
        rig.RunFor(1.5f);
        Assert.True(hero.health < 100);
        var lines = rig.World.Log.Lines.Where(l => l.Text.StartsWith("Fox took ", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(source, line.Text);
        // The line gives the health left after the loss, such as 98/100 for the poison tick.
        Assert.EndsWith($"{hero.health}/100 HP", line.Text);
    }

    [Fact]
    public void A_death_is_preceded_by_the_line_of_the_blow_that_caused_it()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Fox", "Player", health: 10);
        rig.Frame();
        hero.OnDamage(50, 0, "the Warlord");
        Assert.True(hero.dead);
        // The amount logged is the health really lost, 10, not the 50 dealt.
        Assert.True(rig.World.Log.Contains("Fox took 10 from the Warlord: 0/10 HP"));
    }
}

public class CarrierStrikeTests
{
    [Fact]
    public void A_carrier_that_does_not_go_through_strikes_once_though_two_targets_overlap_it()
    {
        using var rig = new CombatRig();
        var a = rig.Character("A", "Player", at: Vector3.Zero);
        var b = rig.Character("B", "Player", at: new Vector3(0.4f, 0, 0));
        rig.Frame();
        // The box of 2 reaches from x -0.8 to 1.2 and so covers part of both characters from its
        // first step.
        rig.Shoot(CombatRig.CarrierTemplate(size: 2f), new Vector3(0.2f, 0, 0), 10, "Enemy", null, fixedDamage: 10);
        rig.Step(3);
        // Counts the characters hurt; which of the two is struck is left open.
        Assert.Equal(1, (a.health < 100 ? 1 : 0) + (b.health < 100 ? 1 : 0));
    }
}
