/*
 * Loads a mission, finds the checkpoint that completes its last objective, and checks which
 * markers carry the goal look. Active checkpoints are checked first and must have no flag. The
 * goal is then switched on by hand, so its look can be read without playing the mission through.
 */
using Engine;
using Game;

namespace Tests.Scripting;

/// <summary>The checkpoint that wins a mission looks like a goal, in every mission; the stops on the way do not.</summary>
public class GoalLookTests
{
    [Theory]
    [InlineData(1, "TakeTheHoney")]
    [InlineData(2, "HomeDen")]
    [InlineData(3, "LightTheBeacon")]
    [InlineData(5, "PitStop")]
    [InlineData(6, "Finish")]
    [InlineData(7, "HayBales")]
    [InlineData(4, null)]
    [InlineData(12, null)]
    public void The_goal_of_each_mission_wears_the_goal_look_and_no_waypoint_does(int level, string? goalName)
    {
        using var host = GameHosts.Mission(level).PastBriefing();
        var mission = LevelContext.Of(host.World).Mission!;
        // The climb to the topmost parent makes the search cover the whole level, and inactive
        // checkpoints are included because later ones may not be switched on yet.
        var root = mission.Transform;
        while (root.Parent != null) root = root.Parent;
        var checkpoints = root.SceneObject.GetComponentsInChildren<CheckPointSystem>(includeInactive: true);
        // A goal must be an objective task, carry the mission's last objective name and not be a
        // hidden target. Missions 4 and 12 have no such checkpoint, so the expected list is empty.
        var goals = checkpoints.Where(c => c.checkPointType == CheckPointSystem.CheckPoint.ObjectiveTask
                                           && c.ObjectiveName == mission.LastObjectiveName && !c.hiddenTarget).Select(c => c.Name).ToList();
        Assert.Equal(goalName == null ? Array.Empty<string>() : new[] { goalName }, goals);

        host.Frame();
        // The flag would hang under the marker, which is the checkpoint's first child; a
        // checkpoint without children passes as having none.
        foreach (var waypoint in checkpoints.Where(c => c.IsActiveAndEnabled))
            Assert.Null(waypoint.Transform.ChildCount > 0 ? waypoint.Transform.GetChild(0).Find(GoalLook.FlagName) : null);
        if (goalName == null) return;

        var goal = checkpoints.Single(c => c.Name == goalName);
        goal.SceneObject.SetActive(true);
        host.Frame();
        Assert.True(goal.IsGoal);
        var marker = goal.Transform.GetChild(0);
        Assert.NotNull(marker.Find(GoalLook.FlagName));
        foreach (var r in marker.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            // The flag's direct children have colours of their own and are left out of the
            // comparison.
            if (r.Transform.Parent?.SceneObject.Name == GoalLook.FlagName) continue;
            var want = r.SceneObject.Name == "Light" ? GoalLook.Beam : GoalLook.Marker;
            // Alpha is left out, so a difference in transparency alone does not fail the test.
            Assert.Equal((want.r, want.g, want.b), (r.color.r, r.color.g, r.color.b));
        }
    }
}
