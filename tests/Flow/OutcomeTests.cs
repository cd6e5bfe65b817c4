/*
 * Checks that a level settles on a single outcome whether it is reported through LevelManager or
 * through the game manager. Report turns a case name into one of those calls, and the theory sends
 * two competing reports, then repeats the first. Panels, ads, the stored open level and the
 * countdown must all agree with the first one.
 */
using Engine;
using Game;

namespace Tests.Flow;

/// <summary>A level has one outcome: whichever way comes first (an objective, a script, a shortcut) wins, and the countdown stops.</summary>
public class OutcomeTests
{
    /// <summary>
    /// An unknown name throws, so a misspelt case fails instead of quietly reporting nothing.
    /// </summary>
    static void Report(LevelRig r, string way)
    {
        switch (way)
        {
            case "mission win": r.Lm.Succeeded(); break;
            case "mission loss": r.Lm.Failed(); break;
            case "manager win": r.Gm.onSuccess(); break;
            case "manager loss": r.Gm.onFail(); break;
            case "last objective": r.Lm.TaskCompleted("Goal"); break;
            case "time out": r.Lm.TaskFailed(0); break;
            default: throw new ArgumentException(way);
        }
    }

    [Theory]
    [InlineData("mission win", "mission loss", true)]
    [InlineData("mission loss", "mission win", false)]
    [InlineData("manager win", "manager loss", true)]
    [InlineData("manager loss", "manager win", false)]
    [InlineData("manager loss", "last objective", false)]
    [InlineData("last objective", "manager loss", true)]
    [InlineData("time out", "manager win", false)]
    [InlineData("manager win", "mission loss", true)]
    public void The_first_outcome_wins(string first, string second, bool won)
    {
        using var rig = new LevelRig(level: 3, openLevel: 3);
        rig.PressOkAfterIntro();
        rig.Frame();
        // The clock must be running here, or its being stopped later would prove nothing.
        Assert.True(rig.Lm.UseTimer);
        Report(rig, first);
        // Counted after the first report, so the ad that may belong to it is accepted and only
        // further ones fail the test.
        int ads = rig.Ads.Shown.Count;
        Report(rig, second);
        Report(rig, first);
        Assert.Equal(ads, rig.Ads.Shown.Count); // no second outcome: no second ad
        Assert.True(rig.Lm.OutcomeDecided);
        Assert.False(rig.Lm.UseTimer);
        rig.RunFor(2.2f);
        Assert.Equal(won, rig.Hud.LevelUpPopup!.ActiveSelf);
        Assert.Equal(!won, rig.Hud.LevelFailPopup!.ActiveSelf);
        // Level 3 is the highest open one: a win raises the value to 4, a loss leaves it at 3.
        Assert.Equal(won ? 4 : 3, rig.World.Settings.GetInt(levelmanager.OpenLevelKey));
    }

    [Fact]
    public void A_win_straight_from_the_manager_stops_the_countdown_and_a_resume_does_not_restart_it()
    {
        using var rig = new LevelRig(level: 2, openLevel: 2);
        rig.PressOkAfterIntro();
        // Lets the countdown move off its starting value, so the comparison at the end is with a
        // partly used timer.
        rig.RunFor(1f);
        float left = rig.Lm.ObjectiveTimer;
        rig.Gm.onSuccess();
        rig.Gm.OnResume();
        // A clock restarted by the resume would lose about three seconds here; the timer must
        // match to three decimals.
        rig.RunFor(3f);
        Assert.False(rig.Lm.UseTimer);
        Assert.Equal(left, rig.Lm.ObjectiveTimer, 3);
    }
}
