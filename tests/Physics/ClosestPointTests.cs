/*
 * Checks the physics world's closed-form nearest point against Jitter's general distance test. It
 * places a lying capsule, a ball, a turned crate and a capsule mover in one headless world, then
 * scatters 400 seeded random points around each. Fields set on a collider already attached need a
 * refresh, and the transforms are synced before the first query, because the general test reads
 * the linked shape and its body rather than the component.
 */
using System.Numerics;
using Engine;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tests.Physics;

/// <summary>The nearest point of capsules, spheres and boxes is worked out in closed form: it must agree with the general distance test.</summary>
public class ClosestPointTests
{
    [Fact]
    public void Nearest_points_of_capsules_spheres_and_boxes_match_the_general_distance_test()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var colliders = new List<Collider>();
        var lying = new SceneObject("Lying", w);
        lying.Transform.Position = new Vector3(2, 1, 0);
        lying.Transform.Rotation = Rotation.Euler(0, 35, 20);
        var capsule = lying.AddComponent<CapsuleCollider>();
        capsule.direction = 0; capsule.height = 3f; capsule.radius = 0.4f; capsule.center = new Vector3(0.2f, 0, 0);
        w.Physics.Refresh(capsule);
        colliders.Add(capsule);
        var ball = new SceneObject("Ball", w);
        ball.Transform.Position = new Vector3(-2, 1, 1);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.7f;
        w.Physics.Refresh(sphere);
        colliders.Add(sphere);
        colliders.Add(Kit.Box(w, "Crate", new Vector3(0, 1, -2), new Vector3(1.5f, 1f, 0.6f), rot: Rotation.Euler(10, 40, 0)).GetComponent<BoxCollider>()!);
        colliders.Add(Kit.Mover(w, "Walker", new Vector3(0, 0, 3)).mover);
        w.Physics.SyncTransforms();

        var rng = new Random(5);
        int inside = 0;
        foreach (var c in colliders)
        {
            var shape = c.link!.Shapes[0];
            var body = shape.RigidBody!;
            for (int i = 0; i < 400; i++)
            {
                var p = c.Transform.Position + new Vector3((float)rng.NextDouble() * 5f - 2.5f, (float)rng.NextDouble() * 4f - 1.5f, (float)rng.NextDouble() * 5f - 2.5f);
                var got = w.Physics.ClosestPoint(c, p);
                // A sphere of radius zero stands for the query point, since the general test
                // measures between two shapes.
                var point = new Engine.SphereSupport(0f);
                var qa = JQuaternion.Identity; var qb = body.Orientation;
                JVector pa = p; var pb = body.Position;
                bool apart = NarrowPhase.Distance(in point, in shape, in qa, in qb, in pa, in pb, out _, out var onB, out _, out _);
                // No distance means the point lies in the shape; its nearest point is then the
                // query point itself, compared exactly.
                if (!apart) { inside++; Assert.Equal(p, got); continue; }
                // The distance test converges on round surfaces within its tolerance: the closed form is at
                // least as near, and about where it found.
                string where = $"{c.Name} from {p}: {got} against {(Vector3)onB}";
                Assert.True(Vector3.Distance(p, got) <= Vector3.Distance(p, onB) + 1e-4f, where);
                Assert.True(Vector3.Distance(onB, got) < 0.01f, where);
            }
        }
        // Guards the inside branch: of the 1600 points more than 10 must have reached it, or that
        // case went untested.
        Assert.True(inside > 10, $"only {inside} points fell inside");
    }
}
