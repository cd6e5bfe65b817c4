/*
 * Checks when waiting routines, delayed calls and physics steps run in relation to frames and to
 * scaled time. Components write what they did, often with the frame number, into a log, and the
 * tests drive a HeadlessHost frame by frame or for a span of seconds and compare that log with the
 * exact result expected. The staged tests at the end run one routine both as an iterator and as
 * numbered stages, and require the same log from both. They also require repeated staged runs to
 * allocate nothing.
 */
using System.Collections;
using Engine;

namespace Tests.Core;

public class TimeAndSequenceTests
{
    /// <summary>
    /// Holds the routines and callbacks under test. What a test checks is mostly the content and
    /// order of log.
    /// </summary>
    sealed class Runner : Component
    {
        public readonly List<string> log = new();
        public IEnumerator WaitScaled(float s) { log.Add("begin"); yield return Wait.Seconds(s); log.Add("scaled done"); }
        public IEnumerator WaitReal(float s) { yield return Wait.RealSeconds(s); log.Add("real done"); }
        public IEnumerator Steps()
        {
            log.Add($"f{Time.FrameCount}");
            yield return null;
            log.Add($"f{Time.FrameCount}");
            yield return Wait.EndOfFrame;
            log.Add($"eof{Time.FrameCount}");
            // The condition is asked again as frames pass, so a test releases the routine by
            // setting flag.
            yield return Wait.Until(() => flag);
            log.Add("until");
        }
        public bool flag;
        public IEnumerator Outer(Sequence inner) { yield return inner; log.Add("outer after inner"); }
        public void Tick() => log.Add($"tick@{Time.FrameCount}");
        public void ScheduleZero() => CallLater(nameof(Tick), 0f);
        /// <summary>
        /// The switch is cleared before the call is scheduled, so one request gives one tick.
        /// Scheduling from the late part of the frame is the hard case: the call has to run before
        /// that same frame is over.
        /// </summary>
        protected internal override void OnLateFrame() { if (scheduleLate) { scheduleLate = false; CallLater(nameof(Tick), 0f); } }
        public bool scheduleLate;
    }

    /// <summary>
    /// Runs one frame after adding the component, so that its start is over before a test begins to
    /// count frames or time.
    /// </summary>
    static Runner NewRunner(HeadlessHost host)
    {
        var r = new SceneObject("r", host.World).AddComponent<Runner>();
        host.Frame();
        return r;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.00001f)]
    public void Scaled_waits_stand_still_at_tiny_time_scales_while_real_waits_finish(float scale)
    {
        using var host = new HeadlessHost();
        var r = NewRunner(host);
        // At scale 0.00001 the three real seconds below amount to 0.00003 seconds of game time,
        // far short of the one-second scaled wait.
        host.World.Time.TimeScale = scale;
        r.StartSequence(r.WaitScaled(1f));
        r.StartSequence(r.WaitReal(1f));
        host.RunFor(3f);
        Assert.Contains("real done", r.log);
        Assert.DoesNotContain("scaled done", r.log);
        Assert.True(host.World.Time.Delta <= scale / 60f + 1e-9f);
        // The scaled wait was held and not dropped: back at normal speed, 1.1 seconds is enough to
        // finish it.
        host.World.Time.TimeScale = 1f;
        host.RunFor(1.1f);
        Assert.Contains("scaled done", r.log);
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_then_frame_by_frame()
    {
        using var host = new HeadlessHost();
        var r = NewRunner(host);
        int f = host.World.Time.FrameCount;
        r.StartSequence(r.Steps());
        // No frame has run since the start, so the first part must have run inside StartSequence.
        Assert.Equal(new[] { $"f{f}" }, r.log);
        host.Frame();
        // yield return null resumes in the next frame, f + 1, and the end-of-frame wait finishes
        // within that same frame.
        Assert.Equal(new[] { $"f{f}", $"f{f + 1}", $"eof{f + 1}" }, r.log);
        // Three more frames add nothing while flag is false.
        host.Step(3);
        Assert.Equal(3, r.log.Count);
        r.flag = true;
        host.Frame();
        Assert.Equal("until", r.log[^1]);
    }

    [Fact]
    public void A_sequence_can_wait_for_another_and_stop_through_its_handle()
    {
        using var host = new HeadlessHost();
        var r = NewRunner(host);
        // The inner routine is started on its own and the outer one waits on its handle. At 0.3
        // seconds the half-second wait is still open; at 0.7 both are done.
        var inner = r.StartSequence(r.WaitScaled(0.5f));
        r.StartSequence(r.Outer(inner));
        host.RunFor(0.3f);
        Assert.DoesNotContain("outer after inner", r.log);
        host.RunFor(0.4f);
        Assert.Equal(new[] { "begin", "scaled done", "outer after inner" }, r.log);

        var stopped = r.StartSequence(r.WaitScaled(0.2f));
        r.StopSequence(stopped);
        host.RunFor(0.5f);
        Assert.False(stopped.IsRunning);
        // Counts the one line because starting the stopped run has already logged a second
        // "begin". The single "scaled done" is from the earlier run.
        Assert.Equal(1, r.log.Count(l => l == "scaled done"));
    }

    [Fact]
    public void Delayed_calls_run_when_due_can_be_cancelled_and_zero_delay_calls_made_late_run_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var r = NewRunner(host);
        r.CallLater(nameof(Runner.Tick), 0.5f);
        Assert.True(r.IsCallPending(nameof(Runner.Tick)));
        // The call is due at 0.5 seconds: nothing at 0.4, one tick by 0.6.
        host.RunFor(0.4f);
        Assert.Empty(r.log);
        host.RunFor(0.2f);
        Assert.Single(r.log);

        r.CallLater(nameof(Runner.Tick), 0.1f);
        r.CancelCall(nameof(Runner.Tick));
        host.RunFor(0.3f);
        Assert.Single(r.log);

        r.scheduleLate = true;
        // The number of the frame about to run. A call put off to the following frame would log
        // nothing yet.
        int frame = host.World.Time.FrameCount + 1;
        host.Frame();
        Assert.Equal($"tick@{frame}", r.log[^1]);
    }

    [Fact]
    public void Delayed_call_to_a_missing_method_is_logged_not_thrown()
    {
        using var host = new HeadlessHost();
        var r = NewRunner(host);
        r.CallLater("NoSuchMethod", 0f);
        host.Frame();
        Assert.True(host.World.Log.Contains("NoSuchMethod"));
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_at_a_fixed_step_and_are_capped()
    {
        using var host = new HeadlessHost();
        var counter = new SceneObject("c", host.World).AddComponent<StepCounter>();
        host.FrameTime = 0.1f;
        host.Frame(); // start
        counter.steps = 0;
        // Ten frames of 0.1 seconds at a step of 0.02 give 50 steps. The range allows one either
        // way for rounding in the accumulated time.
        host.Step(10); // one second of game time
        Assert.InRange(counter.steps, 49, 51);
        counter.steps = 0;
        // Without a cap, 5 seconds would need 250 steps in a single frame.
        host.FrameTime = 5f; // a long stall: capped
        host.Frame();
        Assert.Equal(host.World.Time.MaxPhysicsStepsPerFrame, counter.steps);
        Assert.Equal(0.02f, counter.lastDelta, 5);
    }

    sealed class StepCounter : Component
    {
        public int steps; public float lastDelta;
        /// <summary>
        /// Time.Delta read inside a physics step must be the fixed step length and not the length
        /// of the frame.
        /// </summary>
        protected internal override void OnPhysicsStep() { steps++; lastDelta = Time.Delta; }
    }
}

public class StagedSequenceTests
{
    /// <summary>The same two-wait routine written as an iterator and as stages; each stage notes its frame.</summary>
    sealed class Twin : Component, IStagedSequence
    {
        public readonly List<string> log = new();
        public string name = "";
        public bool quiet;
        public int stages;

        public IEnumerator AsIterator()
        {
            log.Add($"{name} a@{Time.FrameCount}");
            yield return Wait.Seconds(0.1f);
            log.Add($"{name} b@{Time.FrameCount}");
            yield return Wait.Seconds(0f);
            log.Add($"{name} c@{Time.FrameCount}");
        }

        /// <summary>
        /// Stage 0 asks for a wait of 0.1 and stage 1 for a wait of 0, and both return true to go
        /// on. Stage 2 returns false, which ends the run. The letters a, b and c come from the
        /// stage number, to match the iterator's log lines.
        /// </summary>
        bool IStagedSequence.RunStage(int routine, int stage, out float wait)
        {
            stages++;
            if (!quiet) log.Add($"{name} {(char)('a' + stage)}@{Time.FrameCount}");
            wait = stage == 0 ? 0.1f : 0f;
            return stage < 2;
        }
    }

    /// <summary>Three runs started on consecutive frames; the middle one's object is switched off after its first stage when asked.</summary>
    static List<string> Play(bool staged, bool switchOff)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var twins = new List<Twin>();
        for (int i = 0; i < 3; i++)
        {
            var t = new SceneObject($"t{i}", host.World).AddComponent<Twin>();
            t.name = $"t{i}";
            twins.Add(t);
        }
        host.Frame();
        for (int i = 0; i < 3; i++)
        {
            // A frame runs after each start, so the three runs are one frame apart and their frame
            // numbers tell them apart.
            if (staged) twins[i].StartSequence(twins[i], 0); else twins[i].StartSequence(twins[i].AsIterator());
            host.Frame();
        }
        // The middle run has had just two frames by now, less than its 0.1 second wait, so only
        // its first stage is logged.
        if (switchOff) twins[1].SceneObject.SetActive(false);
        host.Step(20);
        // The logs are joined runner by runner. The timing is compared through the frame number in
        // each line.
        foreach (var t in twins) log.AddRange(t.log);
        return log;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_staged_run_keeps_the_timing_order_and_stopping_of_an_iterator_sequence(bool switchOff)
    {
        var staged = Play(staged: true, switchOff);
        Assert.Equal(Play(staged: false, switchOff), staged);
        // Three runs of three stages make 9 lines. Switching the middle one off loses its last
        // two, leaving 7.
        Assert.Equal(switchOff ? 7 : 9, staged.Count); // a switched-off run stops after its first stage
    }

    [Fact]
    public void Staged_runs_reuse_the_entries_of_ended_ones()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t", host.World).AddComponent<Twin>();
        // Building log lines would allocate and spoil the measurement.
        t.quiet = true;
        host.Frame();
        // A warm-up round with two runs at once, so the entries needed for that load exist before
        // counting starts. Ten frames are about 0.17 seconds, so both runs end before the next
        // pair starts.
        for (int i = 0; i < 4; i++) { t.StartSequence(t, 0); t.StartSequence(t, 0); host.Step(10); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) { t.StartSequence(t, 0); t.StartSequence(t, 0); host.Step(10); }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        // Eight passes of two runs with three stages each give 48, which shows that the measured
        // runs really ran to their end.
        Assert.Equal(48, t.stages);
        Assert.Equal(0, spent);
    }
}
