/*
 * Checks GlobalConditionC, which compares one entry of a shared variable array with a value and,
 * when it is reached, enables, spawns, deletes or messages a target. The array is static and
 * outlives a single test, so tests set the entry they rely on before checking. A check comes
 * either from a direct CheckCondition call or, with keepUpdate, from each frame.
 */
using Engine;
using Game;

namespace Tests.Shared;

public class GlobalConditionTests : IDisposable
{
    readonly HeadlessHost host = new();
    World W => host.World;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// sendMsgTo names a method to call on the receiver; Wake counts those calls.
    /// </summary>
    sealed class Listener : Component { public int calls; public void Wake() => calls++; }

    GlobalConditionC Condition(GlobalConditionC.EvAction action, SceneObject? target, int id = 1, int value = 1)
    {
        var c = new SceneObject("cond", W).AddComponent<GlobalConditionC>();
        c.eventAction = action; c.targetObject = target; c.eventId = id; c.conditionValue = value;
        // Turned off so that a condition does not act on its own before the test has set the
        // variable.
        c.checkFromStart = false;
        return c;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)] // equal to the condition value passes
    [InlineData(3, true)]
    public void The_condition_holds_when_the_variable_reaches_the_value(int var, bool acts)
    {
        var target = new SceneObject("door", W);
        target.SetActive(false);
        var c = Condition(GlobalConditionC.EvAction.Enable, target, id: 4, value: 2);
        GlobalConditionC.eventVar[4] = var;
        c.CheckCondition();
        host.Frame();
        Assert.Equal(acts, target.ActiveSelf);
        Assert.Equal(!acts, c.SceneObject.IsAlive); // removed itself after acting
    }

    [Fact]
    public void Spawn_without_destroy_makes_a_copy_on_every_frame_step_while_it_holds()
    {
        // The template belongs to no world, so only its copies can appear among the world's roots.
        var template = new SceneObject("Coin");
        var c = Condition(GlobalConditionC.EvAction.Spawn, template);
        // keepUpdate repeats the check each frame, and without destroyWhenPass the condition
        // survives its own success, so four frames make four coins.
        c.keepUpdate = true; c.destroyWhenPass = false;
        GlobalConditionC.eventVar[1] = 1;
        host.Step(4);
        Assert.Equal(4, W.Roots.Count(r => r.Name == "Coin"));
    }

    [Fact]
    public void Messages_go_to_the_spawned_copy_or_the_target_and_delete_removes()
    {
        var template = new SceneObject("Bell");
        template.AddComponent<Listener>();
        var spawn = Condition(GlobalConditionC.EvAction.Spawn, template);
        spawn.sendMsgTo = "Wake";
        var other = new SceneObject("Other", W);
        var listener = other.AddComponent<Listener>();
        // The None action changes nothing on its target but still delivers the message.
        var none = Condition(GlobalConditionC.EvAction.None, other);
        none.sendMsgTo = "Wake";
        var victim = new SceneObject("Victim", W);
        var delete = Condition(GlobalConditionC.EvAction.Delete, victim);
        GlobalConditionC.eventVar[1] = 1;
        spawn.CheckCondition(); none.CheckCondition(); delete.CheckCondition();
        host.Frame();
        // The Bell found among the roots must be the copy, since the template was created outside
        // the world.
        Assert.Equal(1, W.Roots.First(r => r.Name == "Bell").GetComponent<Listener>()!.calls);
        Assert.Equal(1, listener.calls);
        Assert.False(victim.IsAlive);
    }

    /// <summary>
    /// The array has 20 entries, so 20 is the first id past its end and -1 the first before its
    /// start.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(-1)]
    public void An_event_id_outside_the_array_is_logged_and_changes_nothing(int id)
    {
        var target = new SceneObject("t", W);
        target.SetActive(false);
        // A value of 0 is easy to reach, so the refused id is what must keep the target inactive.
        var c = Condition(GlobalConditionC.EvAction.Enable, target, id: id, value: 0);
        c.CheckCondition();
        host.Frame();
        Assert.False(target.ActiveSelf);
        Assert.True(W.Log.Contains($"event id {id} is outside 0 to 19"));
        Assert.Equal(0, W.ExceptionCount);
    }
}
