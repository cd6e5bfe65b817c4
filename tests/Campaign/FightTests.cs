/*
 * Plays missions 8, 9 and 10 over five seeds each, without healing and in the combo-then-guard
 * rhythm, and tolerates one loss. A second test plays mission 10 up to the gate pad, moves the
 * nearest foe beside the landing point and checks where hero, foe and camera end up. Both create a
 * host, call Enter and then PlayUntil, which returns without judging the outcome, so the tests
 * work out the result themselves.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit.Abstractions;

namespace Tests.Campaign;

/// <summary>
/// The campaign's fights against a careful new player: it walks up, bites in combos, holds its guard
/// between them and never heals. Each fight must be won on most seeds, with figures printed.
/// </summary>
public class FightTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(8, 240f)]
    [InlineData(9, 300f)]
    [InlineData(10, 400f)]
    public void A_guarding_player_who_never_heals_wins_the_fight(int level, float maxSeconds)
    {
        int[] seeds = { 1, 2, 3, 4, 5 };
        int wins = 0;
        foreach (int seed in seeds)
        {
            using var host = CampaignPlayer.NewHost();
            var lm = CampaignPlayer.Enter(host, level);
            // Reseeding after Enter makes the fight's random numbers start from the seed, however
            // many were drawn during loading and the briefing.
            host.World.Random.Reseed(seed);
            var status = lm.Player!.GetComponent<StatusC>()!;
            float start = host.World.Time.Time;
            var figures = CampaignPlayer.PlayUntil(host, lm, () => lm.OutcomeDecided, maxSeconds, keepAlive: false, guardBetweenCombos: true);
            // A decided outcome may be a defeat, so every objective must be completed too; running
            // out of time leaves it undecided and counts as a loss.
            bool won = lm.OutcomeDecided && lm.ObjectiveCompleted == lm.ObjectiveCount;
            if (won) wins++;
            var foe = CampaignPlayer.NearestFoe(host.World, lm.Player!.Transform.Position);
            // The percentage is whole-number arithmetic: 45 frames up out of 60 held prints 75.
            // Math.Max avoids a division by zero when the guard was not held at all.
            output.WriteLine($"mission {level} seed {seed}: {(won ? "won" : "lost")} in {host.World.Time.Time - start:0.0} s, HP {status.health}/{status.totalMaxHealth}, nearest foe {(foe == null ? "none" : foe.Name + " " + foe.health + "/" + foe.totalMaxHealth)}, guard up {figures.GuardUpFrames * 100 / Math.Max(1, figures.GuardHeldFrames)} % of the time held");
            Assert.True(host.World.ExceptionCount == 0, host.World.FirstException?.ToString());
        }
        output.WriteLine($"mission {level}: {wins} wins of {seeds.Length}");
        // Four wins of the five pass, three do not.
        Assert.True(wins >= seeds.Length - 1, $"mission {level} won {wins} times of {seeds.Length}");
    }

    [Fact]
    public void The_pad_into_the_ring_lands_the_fox_out_of_the_Warlords_reach()
    {
        using var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, 10);
        var w = host.World;
        var hero = lm.Player!;
        var inside = lm.LevelSpecifiedItems!.Transform.Find("Route/Props/InsideGate")!;
        // The condition is tested before each frame, so play stops once GatePad is the current
        // checkpoint and before the hero is stepped towards it.
        CampaignPlayer.PlayUntil(host, lm, () => w.FindWithTag("CP")?.Name == "GatePad", 120f);
        // The Warlord has come to wait at the gate while the fox stood outside.
        CampaignPlayer.NearestFoe(w, inside.Position)!.Transform.Position = inside.Position + new Vector3(0, 0, 1.5f);
        CampaignPlayer.PlayUntil(host, lm, () => Vector3.Distance(hero.Transform.Position, inside.Position) < 0.5f, 30f);
        // PlayUntil also ends on its time limit or a decided outcome, so the arrival has to be
        // checked again here.
        Assert.True(Vector3.Distance(hero.Transform.Position, inside.Position) < 0.5f, "the fox never took the pad");
        var warlord = CampaignPlayer.NearestFoe(w, hero.Transform.Position)!;
        // Height is dropped to measure along the ground. A foe still 1.5 m from the landing point
        // would be at most 2 m from the hero, who is within 0.5 m of it.
        var flat = (warlord.Transform.Position - hero.Transform.Position) with { Y = 0 };
        Assert.True(flat.Length() > 6f, $"the Warlord stood {flat.Length():0.0} m from the arrival");

        // The fox and the camera face him, the camera near level and clear of the wall behind.
        host.RunFor(0.6f);
        var cam = w.FindObjectOfType<ARPGcameraC>()!.Transform;
        var orbit = cam.SceneObject.GetComponent<ARPGcameraC>()!;
        var toWarlord = Vector3.Normalize((warlord.Transform.Position - hero.Transform.Position) with { Y = 0 });
        var look = cam.Forward with { Y = 0 };
        // A dot product of unit vectors above 0.95 allows about 18 degrees between the two
        // directions.
        Assert.True(Vector3.Dot(Vector3.Normalize(look), toWarlord) > 0.95f, $"the camera looks along {look}, the Warlord is along {toWarlord}");
        Assert.True(Vector3.Dot(Vector3.Normalize(hero.Transform.Forward with { Y = 0 }), toWarlord) > 0.95f, "the fox faces the Warlord");
        // Forward.Y is the sine of the upward angle, so its negative gives degrees downwards:
        // -0.34 becomes about 20. The clamp keeps a rounding error past 1 from turning Asin into
        // NaN.
        float pitch = MathF.Asin(Math.Clamp(-cam.Forward.Y, -1f, 1f)) * MathX.Rad2Deg;
        Assert.True(pitch < 20f, $"the camera looks {pitch:0} degrees down; {orbit.hit.collider?.SceneObject.Name} at {orbit.hit.point}, cam at {cam.Position}, hero at {hero.Transform.Position}");
        Assert.Equal(0f, orbit.shownRaise);
        var screen = Camera.Main(w)!.WorldToScreenPoint(warlord.Transform.Position + new Vector3(0, 2, 0), host.Input.ScreenSize);
        // A positive Z puts the point, 2 m above the foe's position, in front of the camera; only
        // its vertical place on the screen is tested.
        Assert.True(screen.Z > 0 && screen.Y > 0 && screen.Y < host.Input.ScreenSize.Y, $"the Warlord's body is in view ({screen})");
    }
}
