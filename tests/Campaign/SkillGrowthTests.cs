using Engine;
using Game;

namespace Tests.Campaign;

/// <summary>The hero grows within a mission: its foes' experience raises its level and teaches it skills.</summary>
public class SkillGrowthTests
{
    [Theory]
    [InlineData(1, 240f, 2, new[] { 1, 2 })]
    [InlineData(4, 150f, 3, new[] { 1, 2 })]
    public void Fighting_through_a_mission_raises_the_level_and_teaches_its_skills(int level, float maxSeconds, int heroLevel, int[] learned)
    {
        using var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, level);
        var hero = lm.Player!;
        var book = hero.GetComponent<SkillWindowC>()!;
        Assert.Equal(1, book.skill[0]);
        Assert.NotNull(hero.GetComponent<AttackTriggerC>()!.skill[0].skillPrefab);
        CampaignPlayer.PlayToTheEnd(host, lm, maxSeconds);
        host.RunFor(0.5f); // the last foe's remains hand over its experience when they start
        var status = hero.GetComponent<StatusC>()!;
        Assert.Equal(heroLevel, status.level);
        Assert.Equal(learned, book.skillListSlot.Where(id => id != 0).ToArray());
        Assert.Equal(heroLevel - 1, status.skillPoint);
        Assert.True(host.World.ExceptionCount == 0, host.World.FirstException?.ToString());
    }
}
