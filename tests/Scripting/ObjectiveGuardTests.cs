/*
 * Checks that ObjectiveGuard keeps its target alive until the objectives before it are done, so
 * beating it early cannot upset the count. Both tests deal the target a huge blow too soon,
 * complete the earlier objectives through LevelManager, and strike again.
 */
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
        host.PastBriefing();
        var guard = host.World.FindObjectOfType<ObjectiveGuard>()!;
        var status = guard.target!.GetComponent<StatusC>()!;
        Assert.Equal("Log", lm.ObjectiveName);

        // The same 100000 damage is used before and after the lesson, so the different result
        // comes from the guard and not from the strength of the blow.
        status.OnDamage(100000, 0);
        host.Frame();
        Assert.False(status.dead);

        lm.TaskCompleted("Log");
        host.Frame();
        status.OnDamage(100000, 0);
        host.Step(3);
        // Two objectives are done: the log, then the dummy.
        Assert.Equal(2, lm.ObjectiveCompleted);
    }

    [Fact]
    public void The_biter_nest_stands_until_both_guards_are_beaten_so_it_never_counts_as_a_guard()
    {
        using var host = GameHosts.Mission(8, frameTime: 0.02f);
        var lm = host.World.FindObjectOfType<LevelManager>()!;
        host.PastBriefing();
        var nest = host.World.FindObjectOfType<ObjectiveGuard>()!.target!.GetComponent<StatusC>()!;

        nest.OnDamage(100000, 0); // Badger at the nest before the guards are out
        host.Step(3);
        Assert.False(nest.dead);
        Assert.Equal(0, lm.ObjectiveCompleted);

        // Two reports stand for the two beaten guards, without a fight. The frame after them lets
        // the guard release the nest.
        lm.TaskCompleted("Enemy");
        lm.TaskCompleted("Enemy");
        host.Frame();
        nest.OnDamage(100000, 0);
        host.Step(3);
        Assert.True(lm.OutcomeDecided);
        // Two guards and the nest make three, so the early blow added nothing.
        Assert.Equal(3, lm.ObjectiveCompleted);
    }
}
