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
            host.World.Random.Reseed(seed);
            var status = lm.Player!.GetComponent<StatusC>()!;
            float start = host.World.Time.Time;
            var figures = CampaignPlayer.PlayUntil(host, lm, () => lm.OutcomeDecided, maxSeconds, keepAlive: false, guardBetweenCombos: true);
            bool won = lm.OutcomeDecided && lm.ObjectiveCompleted == lm.ObjectiveCount;
            if (won) wins++;
            var foe = CampaignPlayer.NearestFoe(host.World, lm.Player!.Transform.Position);
            output.WriteLine($"mission {level} seed {seed}: {(won ? "won" : "lost")} in {host.World.Time.Time - start:0.0} s, HP {status.health}/{status.totalMaxHealth}, nearest foe {(foe == null ? "none" : foe.Name + " " + foe.health + "/" + foe.totalMaxHealth)}, guard up {figures.GuardUpFrames * 100 / Math.Max(1, figures.GuardHeldFrames)} % of the time held");
            Assert.True(host.World.ExceptionCount == 0, host.World.FirstException?.ToString());
        }
        output.WriteLine($"mission {level}: {wins} wins of {seeds.Length}");
        Assert.True(wins >= seeds.Length - 1, $"mission {level} won {wins} times of {seeds.Length}");
    }
}
