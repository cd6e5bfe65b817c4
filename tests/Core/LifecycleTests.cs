/*
 * Pins down when a component's callbacks run: on creation, over a frame, when it is switched off
 * and on, and on removal. Recorder writes each callback into one static journal, and the tests
 * compare that list after stepping the host. NewHost empties the journal, so a test must call it
 * before adding components. Add ties the two together by naming the object after the label, which
 * gives entries such as "a.start".
 */
using System.Collections;
using Engine;

namespace Tests.Core;

/// <summary>Records every callback into a shared journal, so tests can read the order.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Static, so recorders on different objects write into one list and their relative order is
    /// kept. It also outlives a test and has to be cleared.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "";
    /// <summary>
    /// The entry uses the object's name and not label, which is still empty while OnCreate and
    /// OnEnabled run inside AddComponent.
    /// </summary>
    void Note(string what) => Journal.Add($"{SceneObject.Name}.{what}");
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnGui() => Note("gui");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnRemoved() => Note("removed");
    /// <summary>
    /// Called by name through CallLater in the removal test, where a "ping" entry would mean that a
    /// delayed call outlived its component.
    /// </summary>
    public void Ping() => Note("ping");
    public void PingWith(int n) => Note($"ping{n}");
}

public class LifecycleTests
{
    /// <summary>
    /// The caller owns the host and must dispose it, hence the "using var _ = host" that follows
    /// each call.
    /// </summary>
    static (HeadlessHost host, World world) NewHost()
    {
        Recorder.Journal.Clear();
        var host = new HeadlessHost();
        return (host, host.World);
    }

    /// <summary>
    /// Without a parent the object becomes a root. On an active object, create and enabled are
    /// already in the journal when this returns.
    /// </summary>
    static Recorder Add(World w, string label, SceneObject? parent = null)
    {
        var o = new SceneObject(label, w, parent?.Transform);
        var r = o.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    [Fact]
    public void One_frame_runs_the_callbacks_in_the_documented_order()
    {
        var (host, w) = NewHost();
        using var _ = host;
        host.FrameTime = 0.02f; // exactly one physics step per frame
        Add(w, "a");
        // No frame has run yet: create and enabled come straight from AddComponent, while start
        // waits for the first frame.
        Assert.Equal(new[] { "a.create", "a.enabled" }, Recorder.Journal);
        Recorder.Journal.Clear();
        host.Frame();
        Assert.Equal(new[] { "a.start", "a.physics", "a.frame", "a.late", "a.gui" }, Recorder.Journal);
        Recorder.Journal.Clear();
        // The second frame has no "a.start", since start runs once per component.
        host.Frame();
        Assert.Equal(new[] { "a.physics", "a.frame", "a.late", "a.gui" }, Recorder.Journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_and_started_when_first_activated()
    {
        var (host, w) = NewHost();
        using var _ = host;
        var parent = new SceneObject("p", w);
        // The parent must be inactive before the child is added; otherwise create and enabled
        // would run at once and the empty journal below could not be checked.
        parent.SetActive(false);
        var child = Add(w, "c", parent);
        host.Step(3);
        Assert.Empty(Recorder.Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.create", "c.enabled" }, Recorder.Journal);
        host.Frame();
        Assert.Contains("c.start", Recorder.Journal);
        Recorder.Journal.Clear();
        parent.SetActive(false);
        host.Frame();
        // The frame after deactivation adds nothing, so "c.disabled" stands alone.
        Assert.Equal(new[] { "c.disabled" }, Recorder.Journal);
        Assert.False(child.IsActiveAndEnabled);
    }

    [Fact]
    public void A_disabled_component_is_not_started_until_enabled()
    {
        var (host, w) = NewHost();
        using var _ = host;
        var r = Add(w, "a");
        // Disabled before the first frame, so start is still due and must be held back until the
        // component is enabled again.
        r.Enabled = false;
        host.Step(2);
        Assert.DoesNotContain("a.start", Recorder.Journal);
        r.Enabled = true;
        host.Frame();
        Assert.Contains("a.start", Recorder.Journal);
        Assert.Single(Recorder.Journal, "a.start");
    }

    [Fact]
    public void Removal_happens_at_the_end_of_the_frame_with_sequences_and_delayed_calls_dropped()
    {
        var (host, w) = NewHost();
        using var _ = host;
        var victim = Add(w, "v");
        var killer = w.Find("v")!;
        host.Frame();
        int ticks = 0;
        // Both the sequence and the delayed call hang on the victim, so its removal has to end
        // them. The call is due after 0.5 s and RunFor(1f) goes well past that.
        victim.StartSequence(Forever(() => ticks++));
        victim.CallLater(nameof(Recorder.Ping), 0.5f);
        w.Remove(killer);
        Assert.True(killer.IsAlive); // still there until the frame's end
        Recorder.Journal.Clear();
        host.Frame();
        Assert.False(killer.IsAlive);
        // Physics entries are left out because FrameTime is not set here, so the test does not
        // rely on how many physics steps fall in the frame.
        Assert.Equal(new[] { "v.frame", "v.late", "v.gui", "v.disabled", "v.removed" }, Recorder.Journal.Where(j => !j.EndsWith("physics")));
        int before = ticks;
        host.RunFor(1f);
        Assert.Equal(before, ticks);
        Assert.DoesNotContain("v.ping", Recorder.Journal);
        Assert.Null(w.Find("v"));
        Assert.Equal(0, w.ExceptionCount);
    }

    /// <summary>
    /// Ticks first and then yields null, without end, so a rising count means that something is
    /// still running it.
    /// </summary>
    static IEnumerator Forever(Action tick) { while (true) { tick(); yield return null; } }

    [Fact]
    public void Deactivating_an_object_stops_its_sequences()
    {
        var (host, w) = NewHost();
        using var _ = host;
        var r = Add(w, "a");
        host.Frame();
        int ticks = 0;
        var s = r.StartSequence(Forever(() => ticks++));
        host.Step(2);
        r.SceneObject.SetActive(false);
        // The count is taken while the object is off. Reactivating it must not resume the
        // sequence, so the count stays the same over three more frames.
        int at = ticks;
        r.SceneObject.SetActive(true);
        host.Step(3);
        Assert.Equal(at, ticks);
        Assert.False(s.IsRunning);
    }
}
