using Engine;

namespace Game.Flow;

/// <summary>
/// What the success panel sums up: the time from OK to the win, the hero's health left, and what the
/// mission gave (experience, coins, the next mission unlocked). Taken when play starts and when it is won.
/// </summary>
public sealed class MissionSummary
{
    float _startTime;
    int _startExperience, _startCash, _startLevel;
    bool _begun;

    public void Begin(World world, SceneObject? hero)
    {
        _begun = true;
        _startTime = world.Time.Time;
        var status = hero?.GetComponent<IHeroTally>();
        _startExperience = status?.ExperienceEarned ?? 0;
        _startLevel = status?.Level ?? 0;
        _startCash = hero?.GetComponent<IHeroInventory>()?.Cash ?? 0;
    }

    public const string CampaignComplete = "The campaign is complete - well done!";

    /// <summary>
    /// Two lines: time and health; then the rewards (the second line is left out when there are none). The
    /// last mission says the campaign is done, since its Next leads back to the level select.
    /// </summary>
    public string Describe(World world, SceneObject? hero, int unlockedMission, bool lastMission = false)
    {
        var status = hero?.GetComponent<IHeroTally>();
        var first = "Time " + Clock(_begun ? world.Time.Time - _startTime : 0f);
        if (status != null) first += $"   Health {status.Health}/{status.MaxHealth}";

        var rewards = new List<string>(3);
        int experience = (status?.ExperienceEarned ?? 0) - _startExperience;
        if (experience > 0) rewards.Add($"+{experience} XP");
        if (status != null && _begun && status.Level > _startLevel) rewards.Add($"level {status.Level}!");
        int coins = (hero?.GetComponent<IHeroInventory>()?.Cash ?? 0) - _startCash;
        if (coins > 0) rewards.Add($"+{coins} coins");
        if (unlockedMission > 0) rewards.Add($"Mission {unlockedMission} unlocked");
        if (lastMission) rewards.Add(CampaignComplete);
        return rewards.Count == 0 ? first : first + "\n" + string.Join("   ", rewards);
    }

    /// <summary>Minutes and seconds, "1:05".</summary>
    public static string Clock(float seconds)
    {
        int whole = Math.Max(0, (int)seconds);
        return $"{whole / 60}:{whole % 60:00}";
    }
}
