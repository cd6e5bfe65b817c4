using System.Numerics;
using Engine;
using Jitter2.LinearMath;

namespace Tests.Physics;

/// <summary>
/// The capsule mover's casts solve flat faces under and over the capsule and other upright capsules
/// themselves, skip what cannot be met and hand the rest to the general sweep test: they must find the
/// first hit the sweep test alone finds.
/// </summary>
public class CapsuleCastTests
{
    const float Radius = 0.5f, Half = 0.5f;

    static HeadlessHost Terrain(out Collider probe)
    {
        var host = new HeadlessHost();
        var w = host.World;
        var ground = new SceneObject("Ground", w) { Layer = Layers.Ground };
        var mesh = new MeshCollider().SetPlane(40f, 40f, 10);
        // Hills, so that most triangles slope.
        for (int i = 0; i < mesh.vertices.Count; i++)
        {
            var v = mesh.vertices[i];
            mesh.vertices[i] = new Vector3(v.X, MathF.Sin(v.X * 0.4f) * MathF.Cos(v.Z * 0.3f) * 1.5f, v.Z);
        }
        ground.AddComponent(mesh);
        Kit.Box(w, "Upright", new Vector3(3, 2, 2), new Vector3(4, 1, 3), rot: Rotation.Euler(0, 30, 0));
        Kit.Box(w, "Tilted", new Vector3(-5, 2.5f, -3), new Vector3(3, 1, 3), rot: Rotation.Euler(20, 10, 0));
        Kit.Box(w, "Roof", new Vector3(-2, 5.5f, 6), new Vector3(5, 0.5f, 5));
        // A crowd of characters, some standing on the others' heads.
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
            Kit.Mover(w, $"Mover{i}", new Vector3((float)rng.NextDouble() * 24f - 12f, 1f + (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 24f - 12f));
        probe = Kit.Mover(w, "Probe", new Vector3(0, 50, 0)).mover;
        w.Physics.SyncTransforms();
        return host;
    }

    [Fact]
    public void Casts_find_the_hit_the_general_sweep_finds()
    {
        using var host = Terrain(out var probe);
        var physics = host.World.Physics;
        var rng = new Random(3);
        int hits = 0, twoFaces = 0;
        for (int i = 0; i < 3000; i++)
        {
            var center = new Vector3((float)rng.NextDouble() * 30f - 15f, 1.6f + (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 30f - 15f);
            // Falls and rises, and sideways casts (the general sweep's, behind the box checks).
            float heading = (float)rng.NextDouble() * MathF.Tau;
            var dir = (i % 4) switch { 0 => Vector3.UnitY, 1 => new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)), _ => -Vector3.UnitY };
            float max = 0.2f + (float)rng.NextDouble() * 3f;
            bool inMove = i % 2 == 0;
            if (inMove) physics.BeginMove(center, Radius, Half, max + 0.1f, probe);
            bool got = physics.CapsuleCast(center, Radius, Half, dir, max, probe, out var point, out var normal, out var distance, out var hit);
            if (inMove) physics.EndMove();

            JVector o = center, d = dir;
            var q = JQuaternion.Identity;
            bool rawFound = physics.jw.DynamicTree.SweepCastCapsule(Radius, Half, in q, in o, in d, max,
                proxy => PhysicsWorld.ColliderOf(proxy) != probe, null, out var rawProxy, out _, out var rawPoint, out var rawN, out var rawLambda);
            var rawHit = rawFound && rawProxy != null ? PhysicsWorld.ColliderOf(rawProxy) : null;

            string where = $"cast {i} from {center} along {dir} {max:0.00}";
            Assert.True((rawHit != null) == got, $"{where}: general sweep {rawHit?.Name ?? "misses"}, cast {hit?.Name ?? "misses"}");
            if (!got) continue;
            hits++;
            Assert.Equal(rawHit!.Name, hit!.Name);
            Assert.True(MathF.Abs(rawLambda - distance) < 2e-3f, $"{where}: distance {distance} against {rawLambda}");
            var rawNormal = -(Vector3)rawN;
            if (rawNormal.LengthSquared() == 0f) continue;
            // In a fold of the ground the capsule meets two faces at once, and along the straight side of
            // another capsule any height of the shared part is the contact; the sweep test, within its
            // tolerance, may name either.
            if (Vector3.Dot(Vector3.Normalize(rawNormal), normal) < 0.999f) { twoFaces++; continue; }
            if (MathF.Abs(normal.Y) > 1e-3f)
                Assert.True(Vector3.Distance(rawPoint, point) < 0.01f, $"{where}: point {point} against {(Vector3)rawPoint}");
        }
        Assert.True(hits > 500, $"only {hits} casts hit something");
        Assert.True(twoFaces <= hits / 100, $"{twoFaces} of {hits} hits have another normal");
    }
}
