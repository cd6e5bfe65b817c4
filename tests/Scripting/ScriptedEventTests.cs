/*
 * Runs scripted events through an EventRig and checks what their steps do to shared counters,
 * flags, freezes, dialogue text and the event's running state. A test adds steps in order, starts
 * the event on an activator and reads the outcome from the shared state, the message probe, the
 * log or the activator. Instant steps finish inside the ActivateEvent call, so such tests assert
 * straight away; dialogue lines, waits, fades and reporting movers need host frames or key taps
 * first. The order of adding matters, because jumps and runEvent address steps by zero-based
 * position.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Scripting;

public class ScriptedEventTests
{
    /// <summary>
    /// The rows pin the edge cases of integer arithmetic: division truncates toward zero (7 / 2
    /// gives 3, -7 / 2 gives -3), dividing by zero yields 0 instead of throwing, and the undefined
    /// rule 9 leaves the counter at 5.
    /// </summary>
    [Theory]
    [InlineData(IntValueSet.Equal, 5, 7, 7)]
    [InlineData(IntValueSet.Plus, 5, 7, 12)]
    [InlineData(IntValueSet.Minus, 5, 7, -2)]
    [InlineData(IntValueSet.Multiply, 5, 7, 35)]
    [InlineData(IntValueSet.Divide, 7, 2, 3)]
    [InlineData(IntValueSet.Divide, -7, 2, -3)]
    [InlineData(IntValueSet.Divide, 5, 0, 0)]
    [InlineData((IntValueSet)9, 5, 7, 5)]
    public void Counters_change_by_their_rule_and_an_event_of_instant_steps_ends_in_its_first_frame(IntValueSet math, int before, int operand, int after)
    {
        using var rig = new EventRig();
        // Preset before the start because the step combines the stored value with intVar2; with
        // Minus, 5 and 7 leave -2.
        rig.Shared.globalInt[4] = before;
        rig.Step(ParametersType.ControlVariable, s => { s.intVar = 4; s.intVar2 = operand; s.math = math; });
        // Flag 299 is an accepted index, while the out-of-range test uses -1 as a refused one.
        rig.Step(ParametersType.ControlBoolean, s => { s.intVar = 299; s.boolVar = true; });
        rig.Step(ParametersType.SendMessage, s => s.msgString = "Hello");

        rig.Activator.ActivateEvent();

        // No frame has run since ActivateEvent, so these results show that the call itself worked
        // through all three steps. runEvent is back at 0, ready for another start from the first
        // step.
        Assert.Equal(after, rig.Shared.globalInt[4]);
        Assert.True(rig.Shared.globalBoolean[299]);
        Assert.Equal(new[] { "Hello" }, rig.Probe.Received);
        Assert.False(rig.Activator.eventRunning);
        Assert.Equal(0, rig.Activator.runEvent);
    }

    /// <summary>
    /// Pairs of 3 and 3 separate the strict comparisons from those that accept a tie. The undefined
    /// comparison 17 counts as failed even though the values are equal.
    /// </summary>
    [Theory]
    [InlineData(ConditionChecker.GreaterOrEqual, 3, 3, true)]
    [InlineData(ConditionChecker.GreaterOrEqual, 2, 3, false)]
    [InlineData(ConditionChecker.Greater, 3, 3, false)]
    [InlineData(ConditionChecker.Equal, 3, 3, true)]
    [InlineData(ConditionChecker.LessOrEqual, 3, 3, true)]
    [InlineData(ConditionChecker.Less, 3, 3, false)]
    [InlineData(ConditionChecker.NotEqual, 2, 3, true)]
    [InlineData((ConditionChecker)17, 3, 3, false)]
    public void A_condition_check_jumps_by_the_counter_test_and_sends_its_message(ConditionChecker condi, int counter, int value, bool passes)
    {
        using var rig = new EventRig();
        rig.Shared.globalInt[8] = counter;
        rig.Step(ParametersType.ConditionCheck, s =>
        {
            // The check compares counter intVar with the value intVar2, then jumps to step intVar3
            // on a pass or intVar4 on a failure. msgString goes out on a pass, msgString2 on a
            // failure.
            s.intVar = 8; s.intVar2 = value; s.condi = condi; s.intVar3 = 1; s.intVar4 = 2;
            s.msgString = "Passed"; s.msgString2 = "Failed";
        });
        // These are steps 1 and 2, the two jump targets. A pass lands on step 1 and adds 10 to
        // counter 0, then 20 to counter 1; a failure lands on step 2 and adds only the 20.
        rig.Step(ParametersType.ControlVariable, s => { s.intVar = 0; s.intVar2 = 10; s.math = IntValueSet.Plus; });
        rig.Step(ParametersType.ControlVariable, s => { s.intVar = 1; s.intVar2 = 20; s.math = IntValueSet.Plus; });

        rig.Activator.ActivateEvent();

        Assert.Equal(new[] { passes ? "Passed" : "Failed" }, rig.Probe.Received);
        Assert.Equal(passes ? 10 : 0, rig.Shared.globalInt[0]); // a passed check runs on through step 2
        Assert.Equal(20, rig.Shared.globalInt[1]);
        Assert.False(rig.Activator.eventRunning);
    }

    [Fact]
    public void A_flag_check_reads_the_event_flags()
    {
        using var rig = new EventRig();
        rig.Shared.globalBoolean[12] = true;
        // With boolVar set, the check looks at flag 12 instead of a counter. The flag is true, so
        // it jumps to step 2 (intVar3) and passes over step 1, which is why counter 1 stays 0 and
        // counter 2 becomes 1.
        rig.Step(ParametersType.ConditionCheck, s => { s.boolVar = true; s.intVar = 12; s.intVar3 = 2; s.intVar4 = 1; });
        rig.Count(1);
        rig.Count(2);
        rig.Activator.ActivateEvent();
        Assert.Equal(0, rig.Shared.globalInt[1]);
        Assert.Equal(1, rig.Shared.globalInt[2]);
    }

    [Fact]
    public void A_jump_back_that_never_waits_is_cut_off_logged_and_the_event_ends_in_the_frame()
    {
        // The event holds a freeze, so the test can also show that a forced end releases it;
        // otherwise a looping script would leave the game frozen.
        using var rig = new EventRig(freeze: true);
        // Step 0 counts and step 1 jumps back to step 0. Neither waits, so without a limit the
        // ActivateEvent call would not return.
        rig.Count();
        rig.Step(ParametersType.GoToEvent, s => s.intVar = 0);

        rig.Activator.ActivateEvent();

        Assert.True(rig.Logged("steps in one frame"));
        Assert.False(rig.Activator.eventRunning);
        Assert.False(rig.Shared.freezeAll);
        // The counter gains at most one per executed step, so it cannot exceed the step limit; a
        // value of at least 1 shows the loop did run before it was cut off.
        Assert.InRange(rig.Shared.globalInt[0], 1, EventActivator.MaxStepsPerFrame);
        rig.Host.Frame(); // the next frame is an ordinary one
    }

    /// <summary>
    /// Each row pairs a step type with the log fragment expected for its bad index. The flag step
    /// reports its index as a counter too.
    /// </summary>
    [Theory]
    [InlineData(ParametersType.GoToEvent, "jump to step 99")]
    [InlineData(ParametersType.ControlVariable, "counter 300")]
    [InlineData(ParametersType.ControlBoolean, "counter -1")]
    [InlineData(ParametersType.ConditionCheck, "counter 300")]
    public void Steps_flags_and_counters_out_of_range_are_logged_and_skipped(ParametersType type, string logged)
    {
        using var rig = new EventRig();
        rig.Step(type, s =>
        {
            // intVar means a different thing per type: the jump target for GoToEvent, the flag
            // index for ControlBoolean and the counter index for the other two.
            s.intVar = type == ParametersType.GoToEvent ? 99 : type == ParametersType.ControlBoolean ? -1 : 300;
            s.intVar3 = s.intVar4 = 1; // a failed check goes on to step 1
        });
        // This is step 1. Its count of 1 shows that the bad step was passed over and the event
        // went on, instead of stopping or throwing.
        rig.Count();

        rig.Activator.ActivateEvent();

        Assert.True(rig.Logged(logged));
        Assert.Equal(1, rig.Shared.globalInt[0]);
        Assert.False(rig.Activator.eventRunning);
    }

    [Fact]
    public void Freezes_are_counted_per_event_the_first_to_end_leaves_the_other_frozen()
    {
        using var rig = new EventRig(freeze: true);
        // Only the first event locks the camera, so freezeCam must clear when that event ends,
        // even though the second still holds the general freeze.
        rig.Activator.lockCam = true;
        // The first event now asks for the freeze twice, through its own freeze option and through
        // this step. The holder count of 2 below is still one per activator, so a single EndEvent
        // releases all that the first event held.
        rig.Step(ParametersType.FreezeAll, s => s.boolVar = true);
        // The unanswered line keeps the first event running, so that both events overlap when the
        // holders are counted.
        rig.Say("Hold on.");
        var other = new SceneObject("Other", rig.World);
        var second = other.AddComponent<EventActivator>();
        second.freezePlayerDuringEvent = true;
        // An event's steps are EventSetting components on the same object as its activator; this
        // one-second wait is the second event's only step.
        var wait = other.AddComponent<EventSetting>();
        wait.type = ParametersType.Wait; wait.floatVar = 1f;

        rig.Activator.ActivateEvent();
        second.ActivateEvent();
        Assert.Equal(2, rig.Shared.HolderCount(FreezeKind.All));

        rig.Activator.EndEvent();
        Assert.True(rig.Shared.freezeAll);
        Assert.True(rig.Shared.onInteracting);
        Assert.False(rig.Shared.freezeCam);

        // 1.2 seconds covers the second event's wait of 1 second. With its last holder gone, the
        // freeze and the interacting state both clear.
        rig.Host.RunFor(1.2f);
        Assert.False(second.eventRunning);
        Assert.False(rig.Shared.freezeAll || rig.Shared.onInteracting);
    }

    [Fact]
    public void Handing_over_to_another_event_ends_the_first_and_its_freeze()
    {
        using var rig = new EventRig(freeze: true);
        var other = new SceneObject("Other", rig.World);
        var second = other.AddComponent<EventActivator>();
        second.freezePlayerDuringEvent = true;
        var line = other.AddComponent<EventSetting>();
        line.type = ParametersType.Dialogue; line.showText = rig.Line; line.message = "Mine now.";
        // objectVar names the object that carries the other activator. The Count after it must not
        // run, because handing over ends this event at once instead of moving to its next step.
        rig.Step(ParametersType.ActivateOtherEvent, s => s.objectVar = other);
        rig.Count();

        rig.Activator.ActivateEvent();

        Assert.False(rig.Activator.eventRunning);
        Assert.Equal(0, rig.Activator.runEvent);
        Assert.Equal(0, rig.Shared.globalInt[0]);
        Assert.True(second.eventRunning);
        // freezeAll alone could not tell who is holding on, so the holder is checked as well: the
        // first activator has let go, and the flag stays true through the second event's own
        // freeze.
        Assert.False(rig.Shared.IsHeldBy(FreezeKind.All, rig.Activator));
        Assert.True(rig.Shared.freezeAll);
        rig.Activator.ActivateEvent(); // idle again: it can start once more
        Assert.True(second.eventRunning);
    }

    [Fact]
    public void A_dialogue_without_a_text_source_ends_the_event_instead_of_leaving_the_game_frozen()
    {
        using var rig = new EventRig(freeze: true);
        // No showText is set here, so the line has nowhere to appear and no key press could
        // sensibly dismiss it. Ending the event releases the freeze; the Count behind it does not
        // run, so counter 0 stays 0.
        rig.Step(ParametersType.Dialogue, s => s.message = "Nobody will see this.");
        rig.Count();

        rig.Activator.ActivateEvent();

        Assert.True(rig.Logged("You didn't Text source yet"));
        Assert.False(rig.Activator.eventRunning);
        Assert.False(rig.Shared.freezeAll);
        Assert.Equal(0, rig.Shared.globalInt[0]);
    }

    [Fact]
    public void A_line_types_in_real_time_the_first_press_shows_it_whole_the_next_goes_on()
    {
        using var rig = new EventRig(freeze: true);
        rig.Say("Hello there, fox!");
        rig.Count();
        // With a time scale of 0, game time stands still, so any letters that appear must have
        // been timed by real time.
        rig.World.Time.TimeScale = 0f;

        rig.Activator.ActivateEvent();
        Assert.True(rig.Box.SceneObject.ActiveInHierarchy);
        Assert.Equal("Owl", rig.Speaker.text);
        // After ten frames between 1 and 8 of the 17 characters may be showing, which leaves the
        // line unfinished for the first press to complete.
        rig.Host.Step(10);
        Assert.InRange(rig.Line.text.Length, 1, 8); // typing while the game is paused

        rig.Tap(Key.E);
        Assert.Equal("Hello there, fox!", rig.Line.text);
        Assert.True(rig.Activator.eventRunning);

        // Enter advances a line just as E does. This second press closes the box and the text
        // object, runs the Count step and so ends the event and its freeze.
        rig.Tap(Key.Enter);
        Assert.False(rig.Box.SceneObject.ActiveSelf);
        Assert.False(rig.LineObject.ActiveSelf);
        Assert.Equal(1, rig.Shared.globalInt[0]);
        Assert.False(rig.Activator.eventRunning);
        Assert.False(rig.Shared.freezeAll);
    }

    [Fact]
    public void One_press_dismisses_one_line_even_when_the_next_line_opens_in_that_frame()
    {
        using var rig = new EventRig();
        rig.Say("One.");
        rig.Say("Two.");
        rig.Activator.ActivateEvent();
        // The probe shares the event's object and tallies the E presses that are still visible to
        // it, so a press the dialogue failed to use up would show in ESeen.
        var probe = rig.EventObject.AddComponent<LateKeyProbe>();
        rig.Tap(Key.E);           // shows "One." whole
        rig.Tap(Key.E);           // goes on to "Two."
        // runEvent is the zero-based index of the current step, so 1 means the second line. Had
        // the same press also answered the new line, the event would have finished.
        Assert.Equal(1, rig.Activator.runEvent);
        Assert.True(rig.Line.text.Length < "Two.".Length || rig.Line.text == "Two.");
        Assert.True(rig.Activator.eventRunning);
        Assert.Equal(0, probe.ESeen); // the lines took both presses
    }

    [Fact]
    public void Deleting_the_events_own_object_ends_the_event_and_runs_no_further_step()
    {
        using var rig = new EventRig(freeze: true);
        // The step's target is the object that carries the activator and the steps themselves, so
        // the event destroys its own host while it is running.
        rig.Step(ParametersType.DeleteObject, s => s.target = rig.EventObject.Transform);
        rig.Count();

        rig.Activator.ActivateEvent();
        // The frame gives the removal time to take effect, and gives a wrongly surviving event the
        // chance to run its Count step. The freeze must go as well, since no activator is left to
        // release it later.
        rig.Host.Frame();

        Assert.Equal(0, rig.Shared.globalInt[0]);
        Assert.False(rig.EventObject.IsAlive);
        Assert.False(rig.Shared.freezeAll);
    }

    [Fact]
    public void A_mover_that_reports_back_continues_the_event_once_and_sends_its_message_once_per_arrival()
    {
        using var rig = new EventRig();
        var walker = rig.Thing("Walker");
        walker.AddComponent<EventProbe>();
        var spot = rig.Thing("Spot", new Vector3(0, 0, 2));
        rig.Step(ParametersType.MoveObjectTowards, s =>
        {
            // The walker covers the 2 units at speed 4 (floatVar) and counts as arrived within 0.2
            // (floatVar2), so it needs about 1.8 / 4 = 0.45 seconds. With sendBack set, the event
            // waits for that arrival.
            s.target = walker.Transform; s.target2 = spot.Transform; s.floatVar = 4f; s.floatVar2 = 0.2f;
            s.msgString = "Arrived"; s.sendBack = true;
        });
        rig.Count();

        rig.Activator.ActivateEvent();
        // After 0.3 seconds the walker has covered about 1.2 units and is still on its way, so the
        // event must still be waiting.
        rig.Host.RunFor(0.3f);
        Assert.True(rig.Activator.eventRunning);
        Assert.Equal(0, rig.Shared.globalInt[0]);

        rig.Host.RunFor(1f);
        var probe = walker.GetComponent<EventProbe>()!;
        Assert.Equal(1, rig.Shared.globalInt[0]);
        Assert.False(rig.Activator.eventRunning);
        Assert.Equal(new[] { "Arrived" }, probe.Received); // not once per physics step in reach

        spot.Transform.Position = new Vector3(0, 0, 5); // away and back: a second arrival
        // The spot is now about 3 units further off, some 0.7 seconds at speed 4, so 1.5 seconds
        // leave ample time for the second arrival. The mover keeps following after its event has
        // ended.
        rig.Host.RunFor(1.5f);
        Assert.Equal(2, probe.Received.Count);
        Assert.Equal(1, rig.Shared.globalInt[0]); // the event went on only once
    }

    [Fact]
    public void A_wait_waits_game_seconds_and_an_event_broken_meanwhile_does_not_go_on()
    {
        using var rig = new EventRig();
        rig.Step(ParametersType.Wait, s => s.floatVar = 0.5f);
        rig.Count();
        rig.Activator.ActivateEvent();
        // The checks at 0.4 and 0.6 seconds lie on either side of the 0.5 second wait.
        rig.Host.RunFor(0.4f);
        Assert.Equal(0, rig.Shared.globalInt[0]);
        rig.Host.RunFor(0.2f);
        Assert.Equal(1, rig.Shared.globalInt[0]);

        rig.Activator.ActivateEvent();
        // The event is ended while its wait is pending. The following second is longer than the
        // wait, so a continuation that was not cancelled would raise the counter to 2.
        rig.Activator.EndEvent();
        rig.Host.RunFor(1f);
        Assert.Equal(1, rig.Shared.globalInt[0]);
    }

    [Fact]
    public void A_fade_of_two_seconds_ends_on_its_colour_and_stops()
    {
        using var rig = new EventRig();
        var image = rig.Thing("Curtain").AddComponent<Image>();
        // The fade runs from colorVar to colorVar2 over floatVar3 seconds, so its alpha is near
        // 0.5 after one second.
        rig.Step(ParametersType.FadeImage, s => { s.imageVar = image; s.colorVar = Color.Clear; s.colorVar2 = Color.Black; s.floatVar3 = 2f; });
        rig.Activator.ActivateEvent();
        // The step puts a FadeImage component on the image's own object; its fading flag tells
        // when the work is over.
        var fade = image.SceneObject.GetComponent<FadeImage>()!;

        rig.Host.RunFor(1f);
        Assert.InRange(image.color.a, 0.4f, 0.6f);
        rig.Host.RunFor(1.1f);
        // At 2.1 seconds the colour must equal the end colour exactly, so the fade has to settle
        // on it instead of stopping at the last blended value.
        Assert.Equal(Color.Black, image.color);
        Assert.False(fade.fading);
    }

    [Fact]
    public void A_key_triggered_event_starts_only_while_the_game_runs_and_not_again_on_the_press_that_ended_it()
    {
        using var rig = new EventRig(EventActivator.StartConditions.KeyTrigger);
        rig.Say("Once.");
        rig.Count();
        // This frame lets the activator start before it is triggered. Unlike AutoStart, a
        // key-triggered event stays idle through it.
        rig.Host.Frame();

        // A paused game and a frozen one are tried separately, since each must refuse the trigger
        // by itself.
        rig.World.Time.TimeScale = 0f;
        rig.Activator.ActivateTrigger();
        Assert.False(rig.Activator.eventRunning);
        rig.World.Time.TimeScale = 1f;
        rig.Shared.freezeAll = true;
        rig.Activator.ActivateTrigger();
        Assert.False(rig.Activator.eventRunning);
        rig.Shared.freezeAll = false;

        rig.Activator.ActivateTrigger();
        Assert.True(rig.Activator.eventRunning);
        rig.Activator.ActivateTrigger(); // running: ignored
        rig.Activator.EndEvent();
        rig.Activator.ActivateTrigger(); // the same frame as the end
        Assert.False(rig.Activator.eventRunning);
        // The block on restarting lasts only for the frame in which the event ended; one frame
        // later the same trigger works again.
        rig.Host.Frame();
        rig.Activator.ActivateTrigger();
        Assert.True(rig.Activator.eventRunning);
    }

    [Fact]
    public void ActivateEventId_restarts_a_running_event_at_that_step()
    {
        using var rig = new EventRig();
        rig.Say("Wait for me.");
        rig.Count(1);
        rig.Count(2);
        rig.Activator.ActivateEvent();
        // Starting a running event again leaves it at step 0, still showing its line.
        rig.Activator.ActivateEvent();
        Assert.Equal(0, rig.Activator.runEvent);
        // Unlike ActivateEvent, this call moves a running event. It leaves the open line, passes
        // over step 1 and runs step 2, so only counter 2 rises, and the event then ends because no
        // step follows.
        rig.Activator.ActivateEventId(2);
        Assert.Equal(0, rig.Shared.globalInt[1]);
        Assert.Equal(1, rig.Shared.globalInt[2]);
        Assert.False(rig.Activator.eventRunning);
    }

    [Fact]
    public void An_auto_start_event_runs_when_its_activator_starts()
    {
        using var rig = new EventRig(EventActivator.StartConditions.AutoStart);
        // The step is added before the first frame, so it is in place when the activator starts
        // and launches the event without any ActivateEvent call.
        rig.Count();
        rig.Host.Frame();
        Assert.Equal(1, rig.Shared.globalInt[0]);
    }
}
