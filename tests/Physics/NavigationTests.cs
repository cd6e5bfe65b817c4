/*
 * Drives a navigation agent over flat ground in a headless world and checks its path, arrival,
 * facing and warp. Each test runs one frame after adding the agent, sets a destination and then
 * runs on until hasPath turns false, which is how arrival is told.
 */
using System.Numerics;
using Engine;

namespace Tests.Physics;

public class NavigationTests
{
    [Fact]
    public void Agent_walks_around_a_wall_to_its_goal()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Kit.Ground(w, 30f);
        Kit.Box(w, "Wall", new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f));
        var o = new SceneObject("Dog", w);
        o.Transform.Position = new Vector3(0, 0, -5);
        var agent = o.AddComponent<NavAgent>();
        host.Frame();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        // The straight line is 10 long, but the wall spans X from -5 to 5. Going round an end
        // takes about 2 * sqrt(25 + 25) = 14.1, so a length over 12 proves the detour.
        Assert.True(agent.remainingDistance > 12f, $"path length {agent.remainingDistance}");
        float widest = 0f;
        host.RunUntil(() =>
        {
            var p = o.Transform.Position;
            widest = MathF.Max(widest, MathF.Abs(p.X));
            Assert.False(MathF.Abs(p.X) < 5f && MathF.Abs(p.Z) < 0.25f, $"walked through the wall at {p}");
            return !agent.hasPath;
        }, 15f, "the agent to arrive");
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(0, 0, 5)) < 0.2f, $"ended at {o.Transform.Position}");
        Assert.True(widest > 5f);
        Assert.Equal(0f, o.Transform.Position.Y, 2);
        // facing its last heading (towards +Z or sideways on the last leg), never backwards
        Assert.True(Vector3.Dot(o.Transform.Forward, Vector3.UnitZ) > -0.1f);
    }

    [Fact]
    public void Stopping_distance_and_warp()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Kit.Ground(w, 30f);
        var o = new SceneObject("Dog", w);
        var agent = o.AddComponent<NavAgent>();
        agent.stoppingDistance = 2f;
        host.Frame();
        agent.SetDestination(new Vector3(8, 0, 0));
        host.RunUntil(() => !agent.hasPath, 10f, "arrival");
        // The goal at 8 less the stopping distance of 2 gives 6, with 0.2 of slack.
        Assert.InRange(o.Transform.Position.X, 5.8f, 6.2f);
        // The target hangs 5 above the ground, yet the warp must land at Y 0.
        Assert.True(agent.Warp(new Vector3(-3, 5, 2)));
        Assert.Equal(new Vector3(-3, 0, 2), o.Transform.Position);
        Assert.False(agent.hasPath);
    }
}
