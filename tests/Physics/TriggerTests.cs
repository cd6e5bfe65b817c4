/*
 * Checks when trigger callbacks begin, repeat and end, as recorded by EventLog components on the
 * objects involved. Scene sets up a zone and a kinematic body, each with its own log; one test
 * slides the body through, another places it inside and then takes the zone away. The remaining
 * tests build their own overlaps. Logged lines carry the physics step as their third word, so a
 * gap or a late callback shows up as a number.
 */
using System.Numerics;
using Engine;

namespace Tests.Physics;

public class TriggerTests
{
    /// <summary>A kinematic body slides through a trigger volume along X at 3 units/s.</summary>
    static (HeadlessHost host, EventLog zoneLog, EventLog bodyLog, SceneObject zone, SceneObject body) Scene()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var zone = Kit.Box(w, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        // Half sizes of 1 and 0.25 make the two overlap while the body's centre is between X -1.25
        // and 1.25, about 0.83 s at 3 units/s.
        var body = Kit.Box(w, "Body", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var bodyLog = body.AddComponent<EventLog>();
        return (host, zoneLog, bodyLog, zone, body);
    }

    static void Slide(HeadlessHost host, SceneObject body, float seconds)
    {
        for (float t = 0; t < seconds; t += host.FrameTime)
        {
            body.Transform.Position += new Vector3(3f * host.FrameTime, 0, 0);
            host.Frame();
        }
    }

    [Fact]
    public void Enter_then_stay_on_every_step_then_exit_on_both_sides()
    {
        var (host, zoneLog, bodyLog, _, body) = Scene();
        using (host)
        {
            // Three seconds carry the body from X -3 to about 6, well past the zone, so the exit
            // is logged too.
            Slide(host, body, 3f);
            foreach (var (log, other) in new[] { (zoneLog, "Body"), (bodyLog, "Zone") })
            {
                Assert.Equal(1, log.Count("enter"));
                Assert.Equal(1, log.Count("exit"));
                Assert.StartsWith("enter " + other, log.lines[0]);
                Assert.StartsWith("exit " + other, log.lines[^1]);
                // With entry at step 10 the numbers must run 10, 11, 12 and so on; the exit line
                // is held to the same rule, so it comes one step after the last stay.
                var steps = log.lines.Select(l => int.Parse(l.Split(' ')[2])).ToList();
                // one line per step from entry to the step before exit, with no gaps
                for (int i = 1; i < steps.Count; i++) Assert.Equal(steps[i - 1] + 1, steps[i]);
                Assert.True(log.Count("stay") > 20, $"stays: {log.Count("stay")}");
            }
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("remove")]
    public void Leaving_the_world_raises_exit(string how)
    {
        var (host, zoneLog, bodyLog, zone, body) = Scene();
        using (host)
        {
            body.Transform.Position = Vector3.Zero;
            host.Step(3);
            Assert.Equal(1, bodyLog.Count("enter"));
            switch (how)
            {
                case "deactivate": zone.SetActive(false); break;
                case "disable": zone.GetComponent<BoxCollider>()!.Enabled = false; break;
                default: host.World.Remove(zone); break;
            }
            host.Step(3);
            // Read from the body's log, since the body stays in the world while the zone or its
            // collider leaves.
            Assert.Equal(1, bodyLog.Count("exit"));
            // With a step count of 6 a stay numbered 5 or 6 would fail, while one on step 4, the
            // first after the change, is still allowed.
            Assert.DoesNotContain(bodyLog.lines, l => l.StartsWith("stay") && int.Parse(l.Split(' ')[2]) > host.World.Physics.StepCount - 2);
            Assert.Equal(0, host.World.ExceptionCount);
        }
    }

    [Fact]
    public void Static_trigger_against_static_wall_raises_nothing_but_a_mover_does()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var zone = Kit.Box(w, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<EventLog>();
        Kit.Box(w, "Wall", Vector3.Zero, new Vector3(1, 1, 1));
        host.Step(5);
        Assert.Empty(log.lines);
        // The mover has no Rigidbody either, yet its overlap must raise the callbacks.
        Kit.Mover(w, "Hero", new Vector3(0, -1, 0));
        host.Step(4);
        Assert.Equal(1, log.Count("enter Hero"));
        Assert.True(log.Count("stay Hero") >= 1);
    }

    [Fact]
    public void Trigger_on_a_child_reports_to_the_body_object_too()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var root = new SceneObject("Root", w);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var rootLog = root.AddComponent<EventLog>();
        // The trigger sits on the child, but the log is on the root beside the Rigidbody. The
        // crate spans Z -0.05 to 0.45 and so covers the sensor's centre from the start.
        var child = new SceneObject("Sensor", w, root.Transform);
        var col = child.AddComponent<SphereCollider>();
        col.isTrigger = true;
        Kit.Box(w, "Crate", new Vector3(0, 0, 0.2f), new Vector3(0.5f, 0.5f, 0.5f));
        host.Step(2);
        Assert.Equal(1, rootLog.Count("enter Crate"));
        Assert.Same(rb, col.attachedRigidbody);
    }
}
