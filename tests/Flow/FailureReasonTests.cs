/*
 * Loses a mission in four ways and reads the reason from the failure panel, then checks the shape
 * of a forbidden area and the notice for a finished objective. The tests start from Mission, which
 * hands over a host already in play, and bring the event about directly by moving the hero,
 * dealing damage or completing a task.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Flow;

/// <summary>The failure panel says why the level was lost; a finished objective is announced.</summary>
public class FailureReasonTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose of it, which the tests do with a using
    /// on the tuple's first part.
    /// </summary>
    static (HeadlessHost Host, LevelManager Lm, HUD_PopupManager Hud) Mission(int number)
    {
        var host = GameHosts.Mission(number, frameTime: 0.02f).PastBriefing();
        return (host, host.World.FindObjectOfType<LevelManager>()!, host.World.FindObjectOfType<HUD_PopupManager>()!);
    }

    [Theory]
    [InlineData("time", LevelManager.ReasonTimeRanOut)]
    [InlineData("defeated", LevelManager.ReasonDefeated)]
    [InlineData("forbidden", LevelManager.ReasonForbiddenArea)]
    [InlineData("companion", LevelManager.ReasonCompanionDefeated)]
    public void The_failure_panel_says_why_the_mission_was_lost(string how, string reason)
    {
        // The companion case needs an AIfriendC in the world and takes it from mission 8; the
        // others use the countdown and the AvoidObject of mission 3.
        var (host, lm, hud) = Mission(how == "companion" ? 8 : 3);
        using var _ = host;
        switch (how)
        {
            case "time":
                host.RunUntil(() => lm.OutcomeDecided, 400f, "the countdown to run out");
                break;
            case "defeated":
                // No frame runs between this hit and the check of OutcomeDecided, so the defeat
                // has to be decided within the OnDamage call.
                lm.Player!.GetComponent<StatusC>()!.OnDamage(100000, 0);
                break;
            case "forbidden":
                lm.Player!.Transform.Position = host.World.FindObjectOfType<AvoidObject>()!.Transform.Position;
                host.Step(3);
                break;
            case "companion":
                host.World.FindObjectOfType<AIfriendC>()!.GetComponent<StatusC>()!.OnDamage(100000, 0);
                break;
        }
        Assert.True(lm.OutcomeDecided);
        // The outcome is decided before the panel opens, so the panel needs this wait.
        host.RunFor(2.5f);
        Assert.True(hud.LevelFailPopup!.ActiveSelf);
        Assert.Equal(reason, hud.FailReasonText!.text);
    }

    /// <summary>
    /// The point (2.7, 2.7) lies about 3.8 from the centre although each offset is under 3, so a
    /// box reaching 3 each way would count it as inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]      // in the haze
    [InlineData(2.2f, 0f, true)]    // inside its edge
    [InlineData(2.7f, 2.7f, false)] // by the ring, diagonally: outside the haze
    [InlineData(3.6f, 0f, false)]   // beside the ring
    public void A_forbidden_area_is_entered_where_its_haze_is_not_at_the_corners_of_a_box(float x, float z, bool lost)
    {
        var (host, lm, _) = Mission(3);
        using var _h = host;
        var area = host.World.FindObjectOfType<AvoidObject>()!.Transform.Position;
        lm.Player!.Transform.Position = area + new System.Numerics.Vector3(x, 0.05f, z);
        host.Step(3);
        Assert.Equal(lost, lm.OutcomeDecided);
    }

    [Fact]
    public void A_finished_objective_that_is_not_the_last_is_announced()
    {
        var (host, lm, hud) = Mission(1);
        using var _ = host;
        var first = lm.ObjectiveName!;
        lm.TaskCompleted(first);
        Assert.Equal(1, lm.ObjectiveCompleted);
        Assert.Equal(LevelManager.ObjectiveCompleteNotice, hud.SpecialMessage!.text);
        Assert.True(hud.SpecialMessage.SceneObject.ActiveSelf);
    }
}
