/*
 * Plays mission 2 headless to its win and reads the success panel, then checks the clock format on
 * its own. The panel test stores the open level before the mission loads, changes experience,
 * coins and health while it is in play, and only then completes the two tasks. The expected health
 * comes from the live component, so just time and rewards are fixed.
 */
using Engine;
using Game;

namespace Tests.Flow;

/// <summary>The success panel sums the mission up: time from OK to the win, health left, and what it gave.</summary>
public class SuccessSummaryTests
{
    [Theory]
    [InlineData(2, 30, 20, "\n+30 XP   +20 coins   Mission 3 unlocked")]
    [InlineData(5, 0, 0, "")]
    [InlineData(2, 200, 0, "\n+200 XP   level 2!   Mission 3 unlocked")]
    public void The_success_panel_shows_time_health_left_and_the_rewards(int openLevel, int experience, int coins, string rewards)
    {
        using var host = GameHosts.Game();
        // InMission only raises a lower value, so 5 stays 5 and that row expects no unlock.
        host.World.Settings.SetInt(SettingsKeys.OpenLevel, openLevel);
        host.InMission(2).PastBriefing();
        var mission = LevelContext.Of(host.World).Mission!;
        var hero = mission.Player!;
        var status = hero.GetComponent<StatusC>()!;
        // 63 seconds show as 1:03; the pattern also takes 1:04.
        host.RunFor(63f);
        if (experience > 0) status.gainEXP(experience);
        if (coins > 0) Assert.True(hero.GetComponent<IHeroInventory>()!.AddCash(coins));
        status.health -= 7;
        string health = $"Health {status.health}/{status.totalMaxHealth}";

        mission.TaskCompleted("Berries");
        mission.TaskCompleted("Den");
        var hud = LevelContext.Of(host.World).Hud!;
        host.RunUntil(() => hud.LevelUpPopup!.ActiveInHierarchy, 5f, "the success panel");
        Assert.Matches(@"^Time 1:0[34]   ", hud.SuccessSummaryText!.text);
        Assert.EndsWith(health + rewards, hud.SuccessSummaryText.text);
        Assert.True(hud.SuccessSummaryText.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(65f, "1:05")]
    [InlineData(3600f, "60:00")]
    public void Clock(float seconds, string shown) => Assert.Equal(shown, MissionSummary.Clock(seconds));
}
