/*
 * Plays seven missions from entry to outcome with CampaignPlayer, each on its own host, then
 * checks the success panel, the unlocking of the next level in the settings and that the world
 * recorded no exception.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Campaign;

/// <summary>The campaign of the level scene: every mission on foot is won by a scripted player.</summary>
public class CampaignTests
{
    [Theory]
    [InlineData(1, 240f)]
    [InlineData(2, 150f)]
    [InlineData(3, 150f)]
    [InlineData(4, 150f)]
    [InlineData(8, 240f)]
    [InlineData(9, 300f)]
    [InlineData(10, 400f)]
    public void Each_mission_on_foot_is_won_by_following_its_chain_and_fighting_its_foes(int level, float maxSeconds)
    {
        using var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, level);
        CampaignPlayer.PlayToTheEnd(host, lm, maxSeconds);
        // PlayToTheEnd returns as soon as the outcome is decided, so the panel gets 2.1 s to
        // appear.
        host.RunFor(2.1f);
        Assert.True(lm.hudPopupManager!.LevelUpPopup!.ActiveInHierarchy, "the success panel");
        Assert.Equal(level + 1, host.World.Settings.GetInt(levelmanager.OpenLevelKey));
        Assert.True(host.World.ExceptionCount == 0, host.World.FirstException?.ToString());
    }
}
