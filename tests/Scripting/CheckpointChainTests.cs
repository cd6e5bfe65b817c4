/*
 * Tests the checkpoint chain: what makes a checkpoint fire, what it then does, and how it hands
 * over to the next one. A test builds a ChainRig, sets up its checkpoints in the callback given to
 * Chain, and moves the hero or the vehicle into the trigger boxes with Put, which also runs two
 * physics steps. It then advances the host's time and reads the result from the checkpoints, the
 * HUD, the level manager and the log. Checkpoints stand 10 apart with boxes 3 wide, so a body in
 * one box is outside the others. Times are checked with a small margin, since Put has already used
 * up a little of any delay.
 */
using System.Numerics;
using Engine;
using Game;
using static Game.Scripting.CheckPointSystem;

namespace Tests.Scripting;

/// <summary>
/// Covers the hand-over itself: the fired checkpoint is removed, the next sibling is switched on
/// and takes the "CP" tag, and the last one in the chain stays where it is.
/// </summary>
public class CheckpointHandOverTests
{
    [Fact]
    public void Entering_hands_over_to_the_next_sibling_which_becomes_the_tagged_current_one()
    {
        using var rig = new ChainRig();
        var (parent, cps) = rig.Chain(3);
        // The rig never sets the "CP" tag, so it must come from the checkpoint's own code. A frame
        // is run before asking who holds it.
        rig.Host.Frame();
        Assert.Equal(cps[0].SceneObject, rig.World.FindWithTag("CP"));
        Assert.False(cps[1].SceneObject.ActiveSelf);

        rig.Put(rig.Hero, Vector3.Zero);
        Assert.False(cps[0].SceneObject.IsAlive);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        // The fired checkpoint leaves the parent as well, so the three children become two and the
        // new current one comes first.
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.Equal(cps[1].SceneObject, rig.World.FindWithTag("CP"));
        Assert.True(rig.World.Log.Contains("In Trigger Enter with right playerHero"));

        rig.Put(rig.Hero, new Vector3(10, 0, 0));
        Assert.Equal(cps[2].SceneObject, rig.World.FindWithTag("CP"));
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    [Fact]
    public void The_last_checkpoint_acts_on_every_entry_but_never_snaps_activates_or_leaves()
    {
        // The same objective is listed twice so that one checkpoint can report it twice: the first
        // entry brings the count to 1, the second to 2, which decides the level.
        using var rig = new ChainRig(false, "Honey", "Honey");
        var (_, cps) = rig.Chain(1, (_, cp) =>
        {
            cp.checkPointType = CheckPoint.ObjectiveTask;
            cp.ObjectiveName = "Honey";
            cp.PostionToCheckpoint = true;
        }, markers: 2);
        var cp = cps[0];
        // Off centre but inside the box, which reaches 1.5 each way, so a snap to the checkpoint
        // at the origin would show in the position.
        rig.Put(rig.Hero, new Vector3(1, 0, 1));
        Assert.Equal(1, rig.Lm.ObjectiveCompleted);
        Assert.True(cp.SceneObject.IsAlive);
        Assert.Equal("CP", cp.Tag);
        Assert.Equal(1, cp.Transform.ChildCount); // only the first marker went

        rig.Leave(rig.Hero);
        // The position is set without a physics step, so no entry fires and the direct call below
        // is tested alone. With no next sibling it must leave the hero at (1, 0, 1) although
        // PostionToCheckpoint is on.
        rig.Hero.Transform.Position = new Vector3(1, 0, 1);
        cp.ActivateNextCheckPoint();
        Assert.Equal(new Vector3(1, 0, 1), rig.Hero.Transform.Position);

        // Leave has already let physics see the hero outside, so this counts as a new entry and
        // not as a continued stay.
        rig.Put(rig.Hero, new Vector3(1, 0, 1));
        Assert.Equal(2, rig.Lm.ObjectiveCompleted);
        Assert.True(rig.Lm.OutcomeDecided);
        Assert.True(cp.SceneObject.IsAlive);
    }

    [Fact]
    public void A_hand_over_snaps_the_firing_collider_to_the_checkpoint_and_logs_the_turn()
    {
        using var rig = new ChainRig();
        var (_, cps) = rig.Chain(2, (i, cp) => { cp.PostionToCheckpoint = true; cp.RotationToCheckpoint = true; });
        // The turn is set after the chain is built and before the hero arrives. Hero and
        // checkpoint would otherwise face the same way and the rotation check would prove nothing.
        cps[0].Transform.Rotation = Rotation.Euler(0, 90, 0);
        rig.Put(rig.Hero, new Vector3(1, 0, -1));
        Assert.True(Vector3.Distance(Vector3.Zero, rig.Hero.Transform.Position) < 1e-4f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), rig.Hero.Transform.Rotation) < 0.1f);
        // The expected line is rebuilt from the hero's rotation after the snap, so it matches only
        // if the log was written with the hero already turned.
        Assert.True(rig.World.Log.Contains("rotated" + rig.Hero.Transform.Rotation + "   " + cps[0].Transform.Rotation));
    }

    [Fact]
    public void With_debug_logging_off_a_trigger_entry_builds_no_log_text()
    {
        using var rig = new ChainRig();
        var (_, cps) = rig.Chain(2);
        rig.Host.Frame();
        // Switched off before the first call, because the last assertion wants no entry line in
        // the log at all, not even from the warm-up.
        rig.World.Log.DebugEnabled = false;
        var passer = (Collider)new SceneObject("Passer", rig.World) { Tag = "Untagged" }.AddComponent(new SphereCollider());
        // This call is outside the measurement so that one-time allocations, such as those of a
        // first run, are not counted.
        cps[0].OnTriggerEnter(passer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) cps[0].OnTriggerEnter(passer);
        // The counter covers this thread only. The total over 100 calls must be exactly 0, so even
        // one small string built for a discarded log line fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(rig.World.Log.Contains("In Trigger Enter"));
    }
}

/// <summary>
/// Covers who may fire a checkpoint and on which physics event. The player and the vehicle are each
/// other's wrong mode and get a message; other tags are turned away silently.
/// </summary>
public class CheckpointColliderCheckTests
{
    [Theory]
    [InlineData(Trigger.Player, "Player", true, null)]
    [InlineData(Trigger.Vehicle, "PlayerVehicle", true, null)]
    [InlineData(Trigger.Player, "PlayerVehicle", false, OutOfVehicleMessage)]
    [InlineData(Trigger.Vehicle, "Player", false, InVehicleMessage)]
    [InlineData(Trigger.Player, "Enemy", false, null)]
    [InlineData(Trigger.Vehicle, "Untagged", false, null)]
    public void Collider_check(Trigger trigger, string tag, bool accepted, string? message)
    {
        using var rig = new ChainRig();
        var (_, cps) = rig.Chain(1, (_, cp) => cp.trigger = trigger);
        rig.Host.Frame();
        var other = (Collider)new SceneObject("Other", rig.World) { Tag = tag }.AddComponent(new SphereCollider());
        Assert.Equal(accepted, cps[0].CheckTriggerType(other));
        // Only an accepted collider is remembered. After a refusal otherTrigger is still null, so
        // later steps cannot act on the wrong body.
        Assert.Equal(accepted ? other : null, cps[0].otherTrigger);
        var line = rig.Hud.SpecialMessage!;
        Assert.Equal(message != null, line.SceneObject.ActiveSelf);
        if (message != null)
        {
            Assert.Equal(message, line.text);
            // The message has to take itself down. The run only sets an upper limit: it must be
            // gone 2.05 s later.
            rig.Host.RunFor(2.05f);
            Assert.False(line.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_vehicle_at_an_on_foot_checkpoint_is_told_to_get_out_and_does_not_fire_it()
    {
        using var rig = new ChainRig();
        // No trigger kind is set, so the test leans on the component's default, which takes the
        // player on foot.
        var (_, cps) = rig.Chain(2);
        rig.Put(rig.Vehicle, Vector3.Zero);
        Assert.True(cps[0].SceneObject.IsAlive);
        Assert.False(cps[1].SceneObject.ActiveSelf);
        Assert.Equal(OutOfVehicleMessage, rig.Hud.SpecialMessage!.text);
        // The log line ends with the name of the object that entered, and the rig names its
        // vehicle "Car".
        Assert.True(rig.World.Log.Contains("In Trigger EnterCar"));
    }

    [Fact]
    public void A_stay_checkpoint_repeats_the_wrong_mode_message_on_every_physics_step_and_never_fires()
    {
        using var rig = new ChainRig();
        var (_, cps) = rig.Chain(2, (_, cp) => { cp.trigger = Trigger.Vehicle; cp.triggerType = TriggerType.Stay; });
        rig.Put(rig.Hero, Vector3.Zero);
        var line = rig.Hud.SpecialMessage!;
        for (int i = 0; i < 3; i++)
        {
            // Blanking the text first proves that the message is written anew in the frame that
            // follows; otherwise the one from the first contact would satisfy the check.
            line.text = "";
            rig.Host.Frame();
            Assert.Equal(InVehicleMessage, line.text);
        }
        Assert.True(cps[0].SceneObject.IsAlive);
        rig.Put(rig.Vehicle, Vector3.Zero);
        // The right body is accepted and remembered even in Stay mode, yet the checkpoint is still
        // there afterwards: remembering a collider and firing are separate steps.
        Assert.Equal(rig.Vehicle, cps[0].otherTrigger!.SceneObject);
        Assert.True(cps[0].SceneObject.IsAlive);
    }

    [Fact]
    public void An_exit_checkpoint_fires_when_the_right_collider_leaves()
    {
        using var rig = new ChainRig();
        var (_, cps) = rig.Chain(2, (_, cp) => cp.triggerType = TriggerType.Exit);
        rig.Put(rig.Hero, Vector3.Zero);
        // The entry alone must do nothing. Leave then moves the hero out and runs the physics
        // steps in which the exit is seen.
        Assert.True(cps[0].SceneObject.IsAlive);
        rig.Leave(rig.Hero);
        Assert.False(cps[0].SceneObject.IsAlive);
        Assert.True(cps[1].SceneObject.ActiveSelf);
    }
}

/// <summary>
/// Covers a checkpoint whose box already holds the hero when the hand-over switches it on, so there
/// is no walk in from outside to trigger it.
/// </summary>
public class CheckpointArrivalTests
{
    [Theory]
    [InlineData(true)]    // acts at once
    [InlineData(false)]   // offers its button
    public void A_checkpoint_switched_on_with_the_hero_already_inside_fires_without_a_step_out(bool autoAction)
    {
        using var rig = new ChainRig();
        // The expression is false only for the second checkpoint in the second row. The first and
        // third act on their own in both rows.
        var (_, cps) = rig.Chain(3, (i, cp) => cp.AutoAction = i != 1 || autoAction);
        // The hero waits where the second checkpoint will be, then the first one hands over.
        rig.Put(rig.Hero, new Vector3(10, 0, 0));
        // Called directly because the hero stands at x = 10 and never touches the first checkpoint
        // at x = 0.
        cps[0].ActivateNextCheckPoint();
        rig.Host.Step(4);
        if (autoAction) Assert.True(cps[2].SceneObject.ActiveSelf, "the second fired and handed over to the third");
        else Assert.True(rig.Hud.ActionButton!.SceneObject.ActiveSelf, "the second offers its button");
        // The second checkpoint is inactive until the hand-over, so it must have its HUD at hand
        // by the time this first contact makes it act.
        Assert.Equal(0, rig.World.Log.Count("Checkpoint 'CP1': the HUD is missing"));
    }
}

/// <summary>
/// Covers checkpoints that wait for the action button: entering offers it, leaving withdraws it,
/// and only a press fires the checkpoint.
/// </summary>
public class CheckpointPromptTests
{
    [Fact]
    public void Without_auto_action_the_button_is_offered_and_walking_away_takes_it_back()
    {
        using var rig = new ChainRig();
        var (_, cps) = rig.Chain(2, (_, cp) => cp.AutoAction = false);
        var button = rig.Hud.ActionButton!;
        rig.Put(rig.Hero, Vector3.Zero);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.True(rig.ControlsShown); // the pause and the fight's buttons stay beside the prompt
        Assert.True(cps[0].SceneObject.IsAlive);

        rig.Leave(rig.Hero);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.True(rig.ControlsShown);

        // The hero must come back first, since leaving withdrew the offer. This also shows that a
        // withdrawn prompt can be offered again.
        rig.Put(rig.Hero, Vector3.Zero);
        rig.Host.Press(Key.E);   // the key the HUD shows for the action, as a click would
        Assert.False(button.SceneObject.ActiveSelf);
        // The button is hidden by the press itself, while the checkpoint's removal is checked only
        // after one more frame.
        rig.Host.Frame();
        Assert.False(cps[0].SceneObject.IsAlive);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        Assert.True(rig.ControlsShown);
    }

    [Fact]
    public void A_prompt_offered_twice_acts_once_per_press_and_a_removed_checkpoint_ignores_the_button()
    {
        // Three equal objectives keep "Gate" current after the first report. A second report from
        // the same press would then raise the count to 2 instead of being ignored for its name.
        using var rig = new ChainRig(false, "Gate", "Gate", "Gate");
        var (_, cps) = rig.Chain(2, (_, cp) =>
        {
            cp.AutoAction = false;
            cp.checkPointType = CheckPoint.ObjectiveTask;
            cp.ObjectiveName = "Gate";
        });
        rig.Put(rig.Hero, Vector3.Zero);
        rig.Leave(rig.Hero);
        // The second entry makes a second offer. Were the first offer's handler still attached,
        // one press would report the task twice.
        rig.Put(rig.Hero, Vector3.Zero);
        rig.Hud.ActionButton!.Press();
        Assert.Equal(1, rig.Lm.ObjectiveCompleted);
        rig.Host.Frame();
        Assert.False(cps[0].IsAlive);
        // The button is shown again by hand to press it with its checkpoint gone. The next
        // checkpoint has made no offer, as the hero is not in its box, so the count must stay 1.
        rig.Hud.ActionButton.SceneObject.SetActive(true);
        rig.Hud.ActionButton.Press();
        Assert.Equal(1, rig.Lm.ObjectiveCompleted);
        Assert.True(cps[1].IsAlive);
        Assert.Equal(0, rig.World.ExceptionCount);
    }
}

/// <summary>
/// Covers checkpoints that report an objective to the level manager: at once, after staging an
/// action or an animation, or through an operation called by name.
/// </summary>
public class CheckpointObjectiveTests
{
    /// <summary>
    /// Builds a rig whose checkpoints all report "Honey", with "Honey" then "Home" as the default
    /// objectives. The configure callback runs for the first checkpoint only, and last, so it can
    /// override these values. The rig is returned open, and the caller must dispose it.
    /// </summary>
    static (ChainRig rig, CheckPointSystem[] cps) Level(Action<CheckPointSystem> configure, int count = 2, params string[] objectives)
    {
        var rig = new ChainRig(false, objectives.Length == 0 ? new[] { "Honey", "Home" } : objectives);
        var (_, cps) = rig.Chain(count, (i, cp) =>
        {
            cp.checkPointType = CheckPoint.ObjectiveTask;
            cp.ObjectiveName = "Honey";
            if (i == 0) configure(cp);
        });
        return (rig, cps);
    }

    [Fact]
    public void A_plain_objective_reports_its_task_hands_over_and_gives_the_controls_back()
    {
        var (rig, cps) = Level(cp => cp.AutoAction = false);
        using (rig)
        {
            rig.Put(rig.Hero, Vector3.Zero);
            rig.Hud.ActionButton!.Press();
            Assert.Equal(1, rig.Lm.ObjectiveCompleted);
            // Completing "Honey" moves the level manager on to the next entry in its table.
            Assert.Equal("Home", rig.Lm.ObjectiveName);
            Assert.True(rig.ControlsShown);
            rig.Host.Frame();
            Assert.False(cps[0].IsAlive);
            Assert.Equal(cps[1].SceneObject, rig.World.FindWithTag("CP"));
        }
    }

    [Fact]
    public void A_name_other_than_the_current_objective_is_ignored_but_the_chain_goes_on()
    {
        // "Honey" is the current objective, so a report of "Home" comes out of turn. It adds
        // nothing to the count, but the checkpoint still leaves, so a wrong name cannot block the
        // chain.
        var (rig, cps) = Level(cp => cp.ObjectiveName = "Home");
        using (rig)
        {
            rig.Put(rig.Hero, Vector3.Zero);
            Assert.Equal(0, rig.Lm.ObjectiveCompleted);
            Assert.False(cps[0].IsAlive);
        }
    }

    static SceneObject Effect()
    {
        var fx = new SceneObject("Sparkle");
        // Emission and particle life are 0.5 s each, without variation or looping, so the effect
        // is over 1 s after it starts.
        fx.AddComponent(new ParticleEmitter { duration = 0.5f, startLifetime = 0.5f, variation = 0f, loop = false });
        return fx;
    }

    [Fact]
    public void Carry_and_place_stages_the_hero_swaps_the_objects_with_an_effect_then_reports()
    {
        SceneObject? before = null, after = null;
        var (rig, cps) = Level(cp =>
        {
            cp.objectiveTaskType = ObjectiveTaskType.PickORPlace;
            cp.PostionToCheckpoint = true;
            cp.RotationToCheckpoint = true;
            cp.ActionAnimationName = "Pick";
            // The delays run from different points. The swap comes 0.5 s after the two snaps, at
            // about 0.7 + 0.5 = 1.2 s, while the report comes 2 s after the entry.
            cp.ActionDelay = 0.5f;
            cp.ObjectiveCompletionDelay = 2f;
            cp.ActionParticle = Effect();
            cp.Transform.Rotation = Rotation.Euler(0, 180, 0);
        });
        using (rig)
        {
            before = new SceneObject("Basket", rig.World);
            before.Transform.Rotation = Rotation.Euler(0, 45, 0);
            after = new SceneObject("PlacedBasket", rig.World);
            after.Transform.Position = new Vector3(2, 0, 2);
            after.SetActive(false);
            cps[0].BeforeActionObject = before;
            cps[0].AfterActionObject = after;
            rig.Host.Frame();

            rig.Put(rig.Hero, new Vector3(1, 0, 1));
            Assert.True(Vector3.Distance(Vector3.Zero, rig.Hero.Transform.Position) < 1e-4f);
            rig.Host.RunFor(0.75f); // both 0.35 s snaps
            Assert.Equal("Pick", rig.State(0));
            Assert.True(before.ActiveSelf);
            // This brings the time to about 1.25 s, just past the swap at 1.2 s and well before
            // the report at 2 s, so the count below is still 0.
            rig.Host.RunFor(0.5f);
            Assert.False(before.ActiveSelf);
            Assert.True(after.ActiveSelf);
            var fx = rig.World.Find("Sparkle");
            Assert.NotNull(fx);
            // The effect appears at the placed object, here (2, 0, 2), and not at the hero or the
            // checkpoint, which are both at the origin.
            Assert.Equal(after.Transform.Position, fx!.Transform.Position);
            Assert.Equal(0, rig.Lm.ObjectiveCompleted);

            // At about 2.25 s both ends have passed: the effect that began at 1.2 s is over by 2.2
            // s, and the report was due at 2 s.
            rig.Host.RunFor(1.0f);
            Assert.False(fx.IsAlive); // the effect goes after its particles' time
            Assert.Equal(1, rig.Lm.ObjectiveCompleted);
            Assert.True(cps[1].SceneObject.ActiveSelf);
            Assert.True(rig.World.Log.Contains("Hero"));
        }
    }

    [Fact]
    public void A_carry_and_place_cut_short_by_its_report_still_places_the_object()
    {
        var (rig, cps) = Level(cp =>
        {
            cp.objectiveTaskType = ObjectiveTaskType.PickORPlace;
            cp.PostionToCheckpoint = true;
            cp.ActionAnimationName = "Pick";
            cp.ActionDelay = 1f;
            // The report is due 0.2 s after the entry, before the snaps are done and long before
            // the 1 s action delay has run.
            cp.ObjectiveCompletionDelay = 0.2f;
        });
        using (rig)
        {
            var before = new SceneObject("Log", rig.World);
            var after = new SceneObject("Bridge", rig.World);
            after.SetActive(false);
            cps[0].BeforeActionObject = before;
            cps[0].AfterActionObject = after;
            rig.Put(rig.Hero, Vector3.Zero);
            rig.Host.RunFor(0.3f);
            Assert.Equal(1, rig.Lm.ObjectiveCompleted);
            Assert.False(cps[0].IsAlive);
            // The swap was not yet due at 0.3 s, so it has to be carried out as the checkpoint
            // leaves. Without that the bridge would stay hidden and the level could lose an object
            // it needs.
            Assert.True(after.ActiveSelf);
            Assert.False(before.ActiveSelf);
        }
    }

    [Fact]
    public void Animation_only_plays_the_state_and_reports_after_the_delay()
    {
        var (rig, cps) = Level(cp =>
        {
            cp.objectiveTaskType = ObjectiveTaskType.OnlyAnimation;
            cp.ActionAnimationName = "Push";
            cp.ObjectiveCompletionDelay = 1f;
        });
        using (rig)
        {
            rig.Put(rig.Hero, Vector3.Zero);
            // Without a snap to wait for, the state is already playing when Put returns; only the
            // report waits for the delay.
            Assert.Equal("Push", rig.State(0));
            Assert.Equal(0, rig.Lm.ObjectiveCompleted);
            rig.Host.RunFor(1f);
            Assert.Equal(1, rig.Lm.ObjectiveCompleted);
            Assert.False(cps[0].IsAlive);
        }
    }

    [Fact]
    public void An_animated_objective_reached_by_the_vehicle_completes_plainly_instead_of_stalling()
    {
        var (rig, cps) = Level(cp =>
        {
            cp.trigger = Trigger.Vehicle;
            cp.objectiveTaskType = ObjectiveTaskType.OnlyAnimation;
            cp.ActionAnimationName = "Push";
            cp.ObjectiveCompletionDelay = 1f;
        });
        using (rig)
        {
            // The vehicle has no animator to play "Push". The task is therefore reported within
            // Put, without the 1 s delay, and the hero's own animation is left alone.
            rig.Put(rig.Vehicle, Vector3.Zero);
            Assert.Equal(1, rig.Lm.ObjectiveCompleted);
            Assert.False(cps[0].IsAlive);
            Assert.NotEqual("Push", rig.State(0));
        }
    }

    /// <summary>
    /// Only "TaskOK" raises the count. The other two names complete nothing, but they must neither
    /// raise an exception nor keep the checkpoint from handing over.
    /// </summary>
    [Theory]
    [InlineData("TaskOK", 1)]
    [InlineData("NoSuchOperation", 0)]
    [InlineData("OnStart", 0)]
    public void By_operation_name_calls_the_named_operation_before_the_checkpoint_leaves(string name, int completed)
    {
        var (rig, cps) = Level(cp =>
        {
            cp.objectiveTaskType = ObjectiveTaskType.CallAFunction;
            cp.funcionname = name;
        });
        using (rig)
        {
            rig.Put(rig.Hero, Vector3.Zero);
            Assert.Equal(completed, rig.Lm.ObjectiveCompleted);
            Assert.False(cps[0].IsAlive);
            Assert.True(cps[1].SceneObject.ActiveSelf);
            Assert.True(cps[1].IsAlive);
            Assert.Equal(0, rig.World.ExceptionCount);
        }
    }
}

/// <summary>
/// Covers the other things a checkpoint can do: switch objects, show a dialogue, animate the hero,
/// dip the screen and play a cutscene. Each must end in a hand-over where there is a next
/// checkpoint.
/// </summary>
public class CheckpointActionKindTests
{
    [Fact]
    public void Switching_objects_applies_the_list_in_order_then_hands_over()
    {
        using var rig = new ChainRig();
        var gate = new SceneObject("Gate", rig.World);
        var bridge = new SceneObject("Bridge", rig.World);
        bridge.SetActive(false);
        var (_, cps) = rig.Chain(2, (i, cp) =>
        {
            cp.checkPointType = CheckPoint.SetActive;
            // The gate is listed twice, first off and then on, so the order shows in the result:
            // applied front to back it ends active, back to front it would end inactive.
            cp.Objects = new[]
            {
                new SetActiveObjects { gameObject = gate, state = false },
                new SetActiveObjects { gameObject = bridge, state = true },
                new SetActiveObjects { gameObject = gate, state = true },
            };
        });
        // The controls are hidden beforehand, so finding them shown at the end proves that the
        // checkpoint brings them back.
        rig.Hud.onhideControl();
        rig.Put(rig.Hero, Vector3.Zero);
        Assert.True(gate.ActiveSelf);
        Assert.True(bridge.ActiveSelf);
        Assert.False(cps[0].IsAlive);
        Assert.True(rig.ControlsShown);
    }

    /// <summary>
    /// The last three values are whether usetimer is set, whether the countdown runs before the
    /// dialogue, and whether it must run afterwards. It comes back only if it ran before and
    /// usetimer is off.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]   // timed level: the clock runs again
    [InlineData(false, true, false, false)]  // usetimer keeps it stopped
    [InlineData(false, false, false, false)] // an untimed level stays untimed
    public void A_dialogue_shows_its_panel_for_a_time_with_the_countdown_stopped(bool _, bool keepStopped, bool runningBefore, bool runningAfter)
    {
        using var rig = new ChainRig(timed: runningBefore);
        var panel = new SceneObject("Panel", rig.World);
        panel.SetActive(false);
        var (_, cps) = rig.Chain(2, (i, cp) =>
        {
            cp.checkPointType = CheckPoint.Dialogue;
            cp.dialogueinput = panel;
            cp.time = 1.5f;
            cp.usetimer = keepStopped;
        }, markers: 2);
        rig.Lm.UseTimer = runningBefore;
        rig.Put(rig.Hero, Vector3.Zero);
        Assert.True(panel.ActiveSelf);
        Assert.False(rig.Lm.UseTimer);
        Assert.True(rig.ControlsShown); // a warning may come in a fight: the controls and the pause button stay
        Assert.Equal(1, cps[0].Transform.ChildCount); // the first marker went when the panel opened
        // The line is logged once when the panel opens and once when it closes, so the count is 1
        // here and 2 at the end.
        Assert.Equal(1, rig.World.Log.Count("ok hy"));

        rig.Host.RunFor(1.5f);
        Assert.False(panel.IsAlive);
        Assert.Equal(runningAfter, rig.Lm.UseTimer);
        Assert.False(cps[0].IsAlive);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        Assert.True(rig.ControlsShown);
        Assert.Equal(2, rig.World.Log.Count("ok hy"));
        Assert.False(rig.Lm.OutcomeDecided);
    }

    [Fact]
    public void A_hero_animation_waits_crossfades_on_the_upper_layer_waits_and_hands_over()
    {
        using var rig = new ChainRig();
        var (_, cps) = rig.Chain(2, (i, cp) =>
        {
            cp.checkPointType = CheckPoint.animation;
            cp.animationname = "Wave";
            cp.timebeforeanim = 1;
            cp.timeafteranim = 2;
        });
        rig.Put(rig.Hero, Vector3.Zero);
        // Stops short of the 1 s wait, with room for the steps Put has already run.
        rig.Host.RunFor(0.9f);
        Assert.NotEqual("Wave", rig.NextState(1));
        Assert.NotEqual("Wave", rig.State(1));
        rig.Host.RunFor(0.15f);
        // Just past 1 s the crossfade may still be blending, with "Wave" as the next state, or be
        // finished, with "Wave" as the current one. Either shows that it has begun.
        Assert.Contains("Wave", new[] { rig.State(1), rig.NextState(1) });
        Assert.True(cps[0].IsAlive);
        // The 2 s after the animation count from its start at about 1 s, so the checkpoint must be
        // gone by about 3.05 s.
        rig.Host.RunFor(2f);
        Assert.False(cps[0].IsAlive);
        Assert.True(rig.ControlsShown);
    }

    [Fact]
    public void A_screen_dip_hands_over_while_dark_and_then_clears()
    {
        using var rig = new ChainRig();
        var (_, cps) = rig.Chain(2, (i, cp) => cp.checkPointType = CheckPoint.fader);
        // Gives the screen time to be clear before the dip; the check for alpha 0 makes sure that
        // later darkness comes from the checkpoint.
        rig.Host.RunFor(1.2f);
        var fader = rig.Hud.fader!;
        Assert.Equal(0f, fader.Alpha);
        rig.Put(rig.Hero, Vector3.Zero);
        Assert.True(cps[0].IsAlive);
        rig.Host.RunFor(1f);
        Assert.True(fader.Alpha > 0.9f);
        // The hand-over falls in the dark part: the checkpoint was still there when the dip began
        // and is gone once alpha has passed 0.9.
        Assert.False(cps[0].IsAlive);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        rig.Host.RunFor(1.1f);
        Assert.Equal(0f, fader.Alpha);
    }

    [Fact]
    public void A_screen_dip_that_hands_over_before_still_clears_the_screen()
    {
        using var rig = new ChainRig();
        // Only the first checkpoint hands over before its dip. It is removed while the screen is
        // still darkening, so the clearing must not depend on the checkpoint being alive.
        var (_, cps) = rig.Chain(3, (i, cp) => { cp.checkPointType = CheckPoint.fader; cp.ACTIVATEBEFORE = i == 0; });
        rig.Host.RunFor(1.2f);
        var fader = rig.Hud.fader!;
        rig.Put(rig.Hero, Vector3.Zero);
        Assert.False(cps[0].IsAlive);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        rig.Host.RunFor(1f);
        Assert.True(fader.Alpha > 0.9f);
        rig.Host.RunFor(1.1f);
        Assert.Equal(0f, fader.Alpha);
    }

    /// <summary>
    /// Hangs a camera with a cutscene under the checkpoint, both switched off, so that a test
    /// finding them enabled knows the checkpoint did it. As a child, the camera would be removed
    /// together with its checkpoint.
    /// </summary>
    static (SceneObject cam, LevelStartCutscene cut) CutsceneOn(CheckPointSystem cp)
    {
        var cam = new SceneObject("CutCam", cp.World, cp.Transform);
        var camera = cam.AddComponent<Camera>();
        camera.Enabled = false;
        var cut = cam.AddComponent<LevelStartCutscene>();
        cut.Enabled = false;
        return (cam, cut);
    }

    [Fact]
    public void A_cutscene_runs_its_time_then_hands_over()
    {
        using var rig = new ChainRig();
        LevelStartCutscene? cut = null;
        var (_, cps) = rig.Chain(2, (i, cp) =>
        {
            cp.checkPointType = CheckPoint.Cutscene;
            cp.waittime = 2;
            if (i == 0) cut = CutsceneOn(cp).cut;
        });
        rig.Put(rig.Hero, Vector3.Zero);
        Assert.True(cut!.Enabled);
        Assert.True(cut.GetComponent<Camera>()!.Enabled);
        // Brackets the 2 s waittime: the checkpoint is still there shortly before it ends and gone
        // shortly after.
        rig.Host.RunFor(1.9f);
        Assert.True(cps[0].IsAlive);
        rig.Host.RunFor(0.15f);
        Assert.False(cps[0].IsAlive);
        Assert.True(cps[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_cutscene_that_hands_over_early_keeps_playing_for_its_time_outside_the_chain()
    {
        using var rig = new ChainRig();
        LevelStartCutscene? cut = null;
        var (parent, cps) = rig.Chain(3, (i, cp) =>
        {
            cp.checkPointType = CheckPoint.Cutscene;
            cp.waittime = 2;
            // Only the first checkpoint hands over early. The second waits out its own cutscene,
            // which is why every checkpoint here is given one.
            cp.activateearly = i == 0;
            var made = CutsceneOn(cp).cut;
            if (i == 0) cut = made;
        });
        rig.Put(rig.Hero, Vector3.Zero);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        // The playing checkpoint must leave the parent at once. If it stayed as the first child,
        // the order of siblings that the next hand-over relies on would be wrong.
        Assert.Equal(cps[1].Transform, parent.Transform.GetChild(0));
        Assert.Equal(cps[1].SceneObject, rig.World.FindWithTag("CP"));
        rig.Host.RunFor(1f);
        // The cutscene is still running 1 s in, although its checkpoint has handed over. It goes
        // only when its 2 s are up.
        Assert.True(cut!.IsAlive && cut.Enabled);
        rig.Host.RunFor(1.1f);
        Assert.False(cut.IsAlive);
        // the chain still hands over in order
        rig.Put(rig.Hero, new Vector3(10, 0, 0));
        rig.Host.RunFor(2.1f);
        Assert.True(cps[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_last_checkpoints_cutscene_gives_the_view_back_after_its_time()
    {
        using var rig = new ChainRig();
        LevelStartCutscene? cut = null;
        rig.Chain(1, (i, cp) => { cp.checkPointType = CheckPoint.Cutscene; cp.waittime = 1; cut = CutsceneOn(cp).cut; });
        rig.Put(rig.Hero, Vector3.Zero);
        Assert.True(cut!.Enabled);
        rig.Host.RunFor(1.05f);
        // With no next checkpoint there is no removal to take the camera away, so the cutscene and
        // its camera have to be switched off explicitly.
        Assert.False(cut.Enabled);
        Assert.False(cut.GetComponent<Camera>()!.Enabled);
    }
}
