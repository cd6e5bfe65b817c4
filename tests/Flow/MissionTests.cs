/*
 * Runs levels without a display and checks the course of play: objective table lookups,
 * introduction or cutscene, countdown, objectives in order, then win or loss. LevelRig sets up a
 * playable level with its HUD, cameras, sounds and ads, while the table test needs only a
 * HeadlessHost. Time passes only when a test steps frames, so the waits are chosen to fall just
 * before or after a known moment. A test that needs a running clock first gets past the
 * introduction, by waiting for and pressing OK, by PressOkAfterIntro, or by setting UseTimer
 * directly.
 */
using Engine;
using Game;

namespace Tests.Flow;

public class ObjectiveTableTests
{
    [Fact]
    public void Lookups_past_the_table_or_of_a_row_without_time_give_empty_values_and_log()
    {
        using var host = new HeadlessHost();
        var om = new SceneObject("Objectives", host.World).AddComponent<ObjectiveManager>();
        om.objectives = new[]
        {
            new ObjectiveManager.Objectives { ObjectiveName = "A", ObjectiveDescription = "Do A", ObjectiveTime = 30 },
            new ObjectiveManager.Objectives { ObjectiveName = "B", ObjectiveDescription = "Do B", ObjectiveTime = 0 },
        };
        Assert.Equal(("A", "Do A", 30f), (om.getObjectiveName(0), om.getObjectiveDescription(0), om.getObjectiveTime(0)));
        Assert.False(host.World.Log.Contains("No Objective Found"));

        // Row 1 exists, but its time of 0 is treated like a missing objective, so this lookup
        // alone writes the first log line.
        Assert.Equal(0f, om.getObjectiveTime(1));
        Assert.Equal(1, host.World.Log.Count("No Objective Found"));
        Assert.Equal("", om.getObjectiveName(2));
        Assert.Equal("", om.getObjectiveDescription(2));
        Assert.Equal(0f, om.getObjectiveTime(2));
        // One line from the zero time of row 1 plus one for each of the three lookups at index 2,
        // which is just past the two-row table: 1 + 3 = 4.
        Assert.Equal(4, host.World.Log.Count("No Objective Found"));
    }
}

public class MissionControllerTests
{
    /// <summary>
    /// Seconds are padded to two digits (5 gives 05, 10 stays 10), while the minute gets a fixed
    /// space and zero in front whatever its size, so 10 reads " 010".
    /// </summary>
    [Theory]
    [InlineData(2, 5, " 02 : 05")]
    [InlineData(0, 59, " 00 : 59")]
    [InlineData(10, 0, " 010 : 00")]
    [InlineData(1, 10, " 01 : 10")]
    public void Running_timer_text(int minute, int seconds, string expected)
        => Assert.Equal(expected, LevelManager.FormatCountdown(minute, seconds));

    [Fact]
    public void Timer_text_at_the_start_and_after_the_first_counted_frame()
    {
        // 125.5 seconds split into 2 minutes and 5 whole seconds; the half second is dropped from
        // the text.
        using var rig = new LevelRig(objectives: ("Goal", "Reach it", 125.5f));
        rig.Frame();
        // Before the clock runs the text is unpadded and the bar full. FormatCountdown's padded
        // form appears only once a frame has been counted.
        Assert.Equal("2 : 5", rig.Hud.TimeText!.text);
        Assert.Equal(1f, rig.Hud.TimeBar!.fillAmount);
        rig.Lm.UseTimer = true;
        rig.Frame();
        Assert.Equal(" 02 : 05", rig.Hud.TimeText.text);
        // The upper bound below 1 proves that the frame took time off the bar, and the lower one
        // that it took only a little.
        Assert.InRange(rig.Hud.TimeBar.fillAmount, 0.99f, 0.9999f);
    }

    [Fact]
    public void The_running_clock_shows_each_second_and_makes_no_text_for_it()
    {
        using var rig = new LevelRig(objectives: ("Goal", "Reach it", 125.5f));
        // The OK button needs about six seconds to appear: one until the description shows and
        // five more after that.
        rig.RunFor(6.1f);
        rig.Hud.StartOKButton!.Press(); // the briefing gone, the clock runs
        // These frames keep the work caused by the press out of the windows measured below.
        rig.Host.Step(10);
        float before = rig.Lm.ObjectiveTimer;
        // every window is longer than a second, so each one changes the clock's text
        long spent = SteadyAllocation.Least(rig.Host, windows: 4, framesPerWindow: 70);
        // Guards the allocation result: a stopped clock would also allocate nothing, so the timer
        // must have dropped by more than a second.
        Assert.True(before - rig.Lm.ObjectiveTimer > 1f);
        // Likewise the label must match the timer's current values, or the zero could come from a
        // text that was never refreshed.
        Assert.Equal(LevelManager.FormatCountdown(rig.Lm.minute, rig.Lm.Seconds), rig.Hud.TimeText!.text);
        Assert.Equal(0, spent);
    }

    [Fact]
    public void Introduction_shows_the_description_then_the_OK_button_which_starts_the_countdown()
    {
        using var rig = new LevelRig(objectives: ("Goal", "Reach it", 60f));
        rig.Frame();
        Assert.False(rig.Hud.HUD!.Enabled);
        Assert.False(rig.Hud.LevelDescptionT!.SceneObject.ActiveInHierarchy);
        // Just past the one-second mark at which the description appears; the next wait brings the
        // total to 6.05 seconds, just past the OK button's.
        rig.RunFor(1.05f);
        Assert.True(rig.Hud.LevelDescptionT.SceneObject.ActiveInHierarchy);
        Assert.Equal("Find the honey tree before sunset", rig.Hud.LevelDescptionT.text);
        Assert.True(rig.Hud.PopCanvas!.Enabled);
        Assert.False(rig.Hud.StartOKButton!.SceneObject.ActiveInHierarchy);
        rig.RunFor(5f);
        Assert.True(rig.Hud.StartOKButton.SceneObject.ActiveInHierarchy);
        Assert.True(rig.Hud.LevelDescptionT.SceneObject.ActiveInHierarchy, "the briefing stays readable with OK");
        Assert.False(rig.Lm.UseTimer);

        rig.Hud.StartOKButton.Press();
        // No frame is stepped after the press, so the button's handler must do the whole switch
        // from briefing to play at once.
        Assert.False(rig.Hud.LevelDescptionT.SceneObject.ActiveInHierarchy);
        Assert.True(rig.Lm.UseTimer);
        Assert.True(rig.Hud.HUD.Enabled);
        Assert.True(rig.Hud.PlayerControls!.Enabled);
        Assert.False(rig.Hud.PopCanvas.Enabled);
        // ActiveSelf shows that the button itself was switched off, not merely hidden along with a
        // parent.
        Assert.False(rig.Hud.StartOKButton.SceneObject.ActiveSelf);
        rig.RunFor(1f);
        // One second off the 60 leaves 59; the margin of 0.1 absorbs frame rounding.
        Assert.InRange(rig.Lm.ObjectiveTimer, 58.9f, 59.1f);
    }

    [Fact]
    public void Objectives_complete_in_table_order_only()
    {
        using var rig = new LevelRig(objectives: new[] { ("A", "First A", 30f), ("B", "Then B", 45f) });
        rig.Frame();
        Assert.Equal(new[] { "First A", "Then B" }, rig.Hud.ObjectiveList!.options);
        Assert.Equal(0, rig.Hud.ObjectiveList.value);
        // Marks the point from which the sound checks below count, leaving out whatever the level
        // played while starting.
        int frame = rig.World.Time.FrameCount;

        // Neither report matches the current objective: "B" is still second in line and "a"
        // differs from "A" in case. Both must leave progress, name and sound untouched.
        rig.Lm.TaskCompleted("B");
        rig.Lm.TaskCompleted("a");
        Assert.Equal(0, rig.Lm.ObjectiveCompleted);
        Assert.Equal("A", rig.Lm.ObjectiveName);
        Assert.False(rig.Played("TaskSound", frame));

        rig.Lm.TaskCompleted("A");
        Assert.Equal(1, rig.Lm.ObjectiveCompleted);
        Assert.Equal("B", rig.Lm.ObjectiveName);
        // The timer is loaded afresh from the second row; nothing left over from the first
        // objective's 30 seconds is added.
        Assert.Equal(45f, rig.Lm.ObjectiveTimer);
        Assert.Equal(1, rig.Hud.ObjectiveList.value);
        Assert.Equal("Then B", rig.Hud.ObjectiveList.captionText!.text);
        Assert.Equal(new[] { HUD_PopupManager.DoneMark + "First A", "Then B" }, rig.Hud.ObjectiveList.options); // the finished one is ticked
        Assert.True(rig.Played("TaskSound", frame));
        Assert.False(rig.EventCam.ActiveSelf);

        // "B" is the last row, so completing it also wins the level, which brings the event camera
        // and the win sound.
        rig.Lm.TaskCompleted("B");
        Assert.Equal(new[] { HUD_PopupManager.DoneMark + "First A", HUD_PopupManager.DoneMark + "Then B" }, rig.Hud.ObjectiveList.options);
        Assert.True(rig.EventCam.ActiveSelf);
        Assert.False(rig.PlayerCam.ActiveSelf);
        Assert.True(rig.Played("Win", frame));
    }

    [Fact]
    public void Winning_switches_to_the_event_camera_and_shows_the_success_panel_two_seconds_later()
    {
        using var rig = new LevelRig(level: 1, objectives: ("Goal", "Reach it", 60f));
        rig.PressOkAfterIntro();
        rig.Lm.TaskCompleted("Goal");
        Assert.False(rig.Lm.UseTimer);
        Assert.True(rig.EventCam.ActiveInHierarchy);
        Assert.False(rig.Hud.HUD!.Enabled);
        // Winning level 1 opens level 2 at once, before the success panel appears.
        Assert.Equal(2, rig.World.Settings.GetInt("openlevel"));
        // 1.9 and then 0.2 more seconds bracket the two-second delay of the panel.
        rig.RunFor(1.9f);
        Assert.False(rig.Hud.LevelUpPopup!.ActiveSelf);
        rig.RunFor(0.2f);
        Assert.True(rig.Hud.LevelUpPopup.ActiveSelf);
        Assert.True(rig.Hud.PopCanvas!.Enabled);
        // A win leaves time at normal speed, unlike a loss, which slows it almost to a stop.
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void Countdown_at_zero_fails_once_without_the_lose_sound_and_nearly_stops_time()
    {
        using var rig = new LevelRig(objectives: ("Goal", "Reach it", 3f));
        rig.PressOkAfterIntro();
        int frame = rig.World.Time.FrameCount;
        // The objective allows 3 seconds, so 3.05 goes just past zero. The outcome is decided
        // then, but the fail panel waits about two seconds more.
        rig.RunFor(3.05f);
        Assert.False(rig.Lm.UseTimer);
        Assert.True(rig.Lm.OutcomeDecided);
        Assert.False(rig.Played("Lose", frame));
        Assert.False(rig.Hud.LevelFailPopup!.ActiveSelf);
        rig.RunFor(2.05f);
        Assert.True(rig.Hud.LevelFailPopup.ActiveSelf);
        Assert.Equal(0.00001f, rig.World.Time.TimeScale);
        // Only ads after the recorded frame count, so one shown during the introduction does not
        // disturb the check for a single ad on failure.
        Assert.Single(rig.Ads.Shown, a => a.Frame > frame);
        // A loss opens no further level, so the stored value stays at 1.
        Assert.Equal(1, rig.World.Settings.GetInt("openlevel"));
    }

    [Fact]
    public void Failed_plays_the_lose_sound_and_later_reports_are_ignored()
    {
        using var rig = new LevelRig(objectives: ("Goal", "Reach it", 30f));
        rig.PressOkAfterIntro();
        int frame = rig.World.Time.FrameCount;
        // Ads may already have been shown by now, so the check below compares against this count
        // instead of zero.
        int ads = rig.Ads.Shown.Count;
        rig.Lm.Failed();
        Assert.True(rig.Played("Lose", frame));
        rig.Lm.Failed();
        // "Goal" is the only objective, so this report would win the level if the loss had not
        // already been decided. The event camera staying off and the missing success panel show
        // that it was ignored.
        rig.Lm.TaskCompleted("Goal");
        Assert.Equal(ads + 1, rig.Ads.Shown.Count);
        Assert.False(rig.EventCam.ActiveSelf);
        rig.RunFor(2.1f);
        Assert.True(rig.Hud.LevelFailPopup!.ActiveSelf);
        Assert.False(rig.Hud.LevelUpPopup!.ActiveSelf);
    }

    [Fact]
    public void Untimed_level_hides_the_timer_panel_and_never_counts_down()
    {
        using var rig = new LevelRig(timed: false, objectives: ("Goal", "Reach it", 5f));
        rig.PressOkAfterIntro();
        // The timer panel is found as the parent of the time text, so this test depends on that
        // nesting in the HUD.
        var panel = rig.Hud.TimeText!.Transform.Parent!.SceneObject;
        Assert.False(panel.ActiveSelf);
        Assert.True(rig.Hud.HUD!.Enabled);
        // Eight seconds is longer than the 5-second limit, so a clock that ran anyway would have
        // failed the level by now.
        rig.RunFor(8f);
        Assert.Equal(5f, rig.Lm.ObjectiveTimer);
        Assert.False(rig.Lm.OutcomeDecided);
    }

    [Fact]
    public void Timer_text_directly_on_the_HUD_canvas_keeps_the_HUD_visible_in_an_untimed_level()
    {
        using var rig = new LevelRig(timed: false);
        // With the text moved here its parent is the HUD canvas itself, so hiding the parent
        // without a check would take the whole HUD away. The time bar keeps its own parent, which
        // must still be hidden.
        rig.Hud.TimeText!.Transform.SetParent(rig.Hud.HUD!.Transform, false);
        rig.PressOkAfterIntro();
        Assert.True(rig.Hud.HUD.SceneObject.ActiveSelf);
        Assert.False(rig.Hud.TimeBar!.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cutscene_skipped_during_its_final_fade_starts_the_introduction_once()
    {
        SceneObject? cutCam = null;
        using var rig = new LevelRig(configure: lm =>
        {
            cutCam = new SceneObject("CutsceneCamera", lm.World);
            // The camera starts switched off so that the level manager is the one to activate it,
            // which the first check after a frame confirms.
            cutCam.SetActive(false);
            var c = cutCam.AddComponent<LevelStartCutscene>();
            c.IsSkipAble = true;
            lm.LevelStartCutsceneCamera = cutCam;
            lm.UseLevelStartCutscene = true;
            lm.LevelStartCutSceneTime = 3f;
        });
        rig.Frame();
        var skip = rig.Hud.CutSceneSkip!;
        Assert.True(cutCam!.ActiveSelf);
        Assert.True(skip.SceneObject.ActiveSelf);
        Assert.False(rig.Hud.StartOKButton!.SceneObject.ActiveSelf);
        // The cutscene lasts 3 seconds and its fade follows, so 3.5 lands between its end and the
        // handover. The alpha check below confirms that the moment was hit.
        rig.RunFor(3.5f); // inside the final fade
        Assert.True(rig.Hud.fader!.Alpha > 0f);
        int frame = rig.World.Time.FrameCount;
        skip.Press();
        Assert.False(cutCam.ActiveSelf);
        Assert.False(skip.SceneObject.ActiveSelf);
        // The skip handler removes itself, so another press cannot end the cutscene again.
        Assert.Equal(0, skip.onClick.HandlerCount);
        // Two seconds are enough for the interrupted fade to run out. The click count must be 1
        // here and still 1 when the OK button is up, so the fade's end must not hand over a second
        // time.
        rig.RunFor(2f);
        Assert.Equal(1, rig.Audio.Played.Count(p => p.Clip == "Click" && p.Frame >= frame));
        rig.RunFor(4.2f);
        Assert.True(rig.Hud.StartOKButton.SceneObject.ActiveSelf);
        Assert.Equal(1, rig.Audio.Played.Count(p => p.Clip == "Click" && p.Frame >= frame));
    }

    [Fact]
    public void Cutscene_that_runs_out_ends_itself_and_hands_over_to_the_introduction()
    {
        SceneObject? cutCam = null;
        using var rig = new LevelRig(configure: lm =>
        {
            cutCam = new SceneObject("CutsceneCamera", lm.World);
            cutCam.SetActive(false);
            cutCam.AddComponent<LevelStartCutscene>();
            lm.LevelStartCutsceneCamera = cutCam;
            lm.UseLevelStartCutscene = true;
            lm.LevelStartCutSceneTime = 2f;
        });
        rig.Frame();
        // IsSkipAble was not set, so no skip button is offered and only the clock can end this
        // cutscene.
        Assert.False(rig.Hud.CutSceneSkip!.SceneObject.ActiveSelf);
        // Two seconds of cutscene and about one of fade end before 3.1; the next 6.1 then cover
        // the whole introduction up to its OK button.
        rig.RunFor(3.1f);
        Assert.False(cutCam!.ActiveSelf);
        rig.RunFor(6.1f);
        Assert.True(rig.Hud.StartOKButton!.SceneObject.ActiveSelf);
    }
}
