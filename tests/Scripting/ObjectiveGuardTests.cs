using Engine;
using Game;

namespace Tests.Scripting;

public class ObjectiveGuardTests
{
    [Fact]
    public void The_tutorial_dummy_cannot_be_beaten_before_its_lesson_so_its_objective_is_never_lost()
    {
        using var host = GameHosts.Mission(1, frameTime: 0.02f);
        var lm = host.World.FindObjectOfType<LevelManager>()!;
        var hud = host.World.FindObjectOfType<HUD_PopupManager>()!;
        host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15f, "the OK button");
        hud.StartOKButton!.Press();
        host.Frame();
        var guard = host.World.FindObjectOfType<ObjectiveGuard>()!;
        var status = guard.target!.GetComponent<StatusC>()!;
        Assert.Equal("Log", lm.ObjectiveName);

        status.OnDamage(100000, 0);
        host.Frame();
        Assert.False(status.dead);

        lm.TaskCompleted("Log");
        host.Frame();
        status.OnDamage(100000, 0);
        host.Step(3);
        Assert.Equal(2, lm.ObjectiveCompleted);
    }
}
