/*
 * Tests mission 10's healing shrine, the boss's health bar and bites at close range. Ring brings a
 * host past the briefing and hands it over with the running level; each test then owns that host
 * and disposes it. The tests place the hero relative to the shrine or the boss, change health
 * directly where needed, and run frames before reading the result, since the scene reacts only as
 * frames pass.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Campaign;

/// <summary>What the Warlord's ring shows a new player: the shrine that heals and the boss's own bar.</summary>
public class RingLooksTests
{
    /// <summary>
    /// Waits up to 15 s for the briefing's OK button, presses it, closes the ad and runs one frame
    /// so that play has begun when the level is returned. The host is not disposed here; the caller
    /// must do that.
    /// </summary>
    static (HeadlessHost Host, LevelManager Lm) Ring()
    {
        var host = GameHosts.Mission(10);
        var hud = LevelContext.Of(host.World).Hud!;
        host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15f, "the OK button");
        hud.StartOKButton!.Press();
        AdService.Of(host.World).CloseAd();
        host.Frame();
        return (host, LevelContext.Of(host.World).Mission!);
    }

    [Fact]
    public void The_shrine_is_on_the_radar_and_goes_dark_while_it_rests()
    {
        var (host, lm) = Ring();
        // Takes ownership of the host, so it is disposed at the end of the test even when an
        // assertion throws.
        using var _ = host;
        var shrine = host.World.FindObjectsOfType<HealingShrine>().Single(s => s.SceneObject.ActiveInHierarchy);
        Assert.NotNull(shrine.GetComponent<RadarMarker>());
        var nav = lm.hudPopupManager!.Minimap!.GetComponent<NavigationHud>()!;
        var hero = lm.Player!;
        hero.Transform.Position = shrine.Transform.Position + new Vector3(0, 0, -6);
        host.Frame();
        Assert.True(nav.LandmarksOnRadar >= 1, "the shrine is a dot on the radar");
        Assert.True(shrine.readyLook!.ActiveInHierarchy);

        var status = hero.GetComponent<StatusC>()!;
        // Health is lowered while the hero is still 6 m away, so the rise checked below comes
        // after stepping onto the shrine.
        status.health = 40;
        hero.Transform.Position = shrine.Transform.Position;
        host.RunFor(0.5f);
        Assert.True(status.health > 40, "the shrine healed the fox");
        Assert.False(shrine.Ready);
        Assert.False(shrine.readyLook.ActiveInHierarchy);
        // The shrine went to rest at some point in the last 0.5 s, so waiting its full rest from
        // now is enough for it to be over.
        host.RunFor(shrine.rest);
        Assert.True(shrine.readyLook.ActiveInHierarchy);
    }

    [Fact]
    public void Near_the_Warlord_his_name_and_health_show_in_the_wide_bar_not_a_thin_one_over_his_head()
    {
        var (host, lm) = Ring();
        using var _ = host;
        var warlord = host.World.FindObjectsOfType<StatusC>().First(s => s.characterName == "Thornhide Warlord");
        var headBar = warlord.GetComponent<EnemyHeadBarC>()!;
        var bar = lm.Player!.GetComponent<ShowEnemyHealthC>()!;
        host.Frame();
        Assert.False(headBar.OnHudBar); // far off, at the start
        lm.Player!.Transform.Position = warlord.Transform.Position + new Vector3(0, 0, -10);
        host.Frame();
        host.Frame();
        Assert.True(headBar.OnHudBar);
        Assert.True(bar.show);
        Assert.Equal("Thornhide Warlord", bar.enemyName);
        warlord.health = warlord.maxHealth / 2;
        host.Frame();
        // The bar is barMultiply wide for each percent of health: at half health a barMultiply of
        // 2 would give 100. The tolerance of 1 covers an odd maximum, which the integer halving
        // rounds down.
        Assert.Equal(bar.barMultiply * 50f, bar.BarWidth, 1f);
    }

    [Theory]
    [InlineData(0.3f, 0f)]     // set down inside his body
    [InlineData(1.2f, 90f)]    // inside, side on
    [InlineData(1.65f, 0f)]    // against him
    [InlineData(2.5f, 0f)]     // a step off
    public void Bites_land_on_the_Warlord_from_against_or_inside_him_and_the_fox_stays_out_of_his_body(float fromCentre, float turn)
    {
        var (host, lm) = Ring();
        using var _ = host;
        var warlord = host.World.FindObjectsOfType<StatusC>().First(s => s.characterName == "Thornhide Warlord");
        // With these AI components off, the boss does not move or fight through them, so the
        // distance set below is the test's own.
        foreach (var c in warlord.SceneObject.Components) if (c is AIsetAdvanceC or AiAdvanceSwitchModeC) c.Enabled = false;
        var hero = lm.Player!;
        // The hero stands on the boss's -Z side, so a turn of 0 faces him and 90 is side on.
        hero.Transform.Position = warlord.Transform.Position + new Vector3(0, 0, -fromCentre);
        hero.Transform.Rotation = Rotation.Euler(0, turn, 0);
        // Lets the scene act on overlapping bodies before the first bite.
        host.Step(2);
        var attack = hero.GetComponent<AttackTriggerC>()!;
        int hits = 0;
        for (int i = 0; i < 3; i++)
        {
            int before = warlord.health;
            attack.TriggerAttack();
            host.RunFor(0.9f);
            // Health is compared around each attack, so a bite counts once however much it takes,
            // and all three must land.
            if (warlord.health < before) hits++;
        }
        Assert.Equal(3, hits);
        var apart = (hero.Transform.Position - warlord.Transform.Position) with { Y = 0 };
        // Two round bodies touch when their centres are as far apart as their radii added: radii
        // of 1.2 and 0.4 would touch at 1.6 m, and 1.55 m would still pass.
        float bodies = warlord.GetComponent<CharacterMover>()!.radius + hero.GetComponent<CharacterMover>()!.radius;
        Assert.True(apart.Length() >= bodies - 0.05f, $"the fox stands {apart.Length():0.00} m from his centre, inside his body");
    }
}
