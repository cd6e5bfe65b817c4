using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Scripting;

/// <summary>
/// Dresses a level with trees, bushes and rocks made of primitives, scattered by a fixed seed inside a
/// ring around this object and kept off the clear spots (paths, goals, starts). Trunks, crowns and rocks
/// stop the orbit camera whether or not they have colliders. Bushes and saplings bend under a car that
/// pushes through them; with colliders, big trees and rocks stop it and saplings stop only the hero.
/// </summary>
public class SceneryScatter : Component
{
    public int seed = 7;
    public int trees = 60;
    public int rocks = 25;
    public int bushes = 30;
    public float innerRadius = 6f;
    public float outerRadius = 55f;
    public Vector3[] clearSpots = Array.Empty<Vector3>();
    public float clearRadius = 5f;
    /// <summary>Give tree trunks and rocks solid colliders, so the hero walks round them rather than through.</summary>
    public bool colliders;
    /// <summary>Trees with a trunk below this height are saplings, which a car pushes through.</summary>
    public const float SaplingHeight = 3.2f;

    protected internal override void OnCreate()
    {
        var rng = new Random(seed);
        for (int i = 0; i < trees; i++) if (Pick(rng, out var p)) Tree(p, rng, i);
        for (int i = 0; i < rocks; i++) if (Pick(rng, out var p)) Rock(p, rng, i);
        for (int i = 0; i < bushes; i++) if (Pick(rng, out var p)) Bush(p, rng, i);
    }

    bool Pick(Random rng, out Vector3 p)
    {
        for (int tries = 0; tries < 12; tries++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = MathF.Sqrt(MathX.Lerp(innerRadius * innerRadius, outerRadius * outerRadius, (float)rng.NextDouble()));
            p = Transform.Position + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            bool clear = true;
            foreach (var c in clearSpots)
                if (Vector2.Distance(new(p.X, p.Z), new(c.X, c.Z)) < clearRadius) { clear = false; break; }
            if (clear) return true;
        }
        p = default;
        return false;
    }

    SceneObject Part(Transform parent, string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Color color, bool blocksCamera = true)
    {
        var o = new SceneObject(name, null, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        var mr = o.AddComponent<MeshRenderer>();
        mr.shape = shape; mr.color = color;
        if (blocksCamera) CameraBlockers.Of(World).Add(mr);
        return o;
    }

    void Tree(Vector3 p, Random rng, int i)
    {
        var t = new SceneObject("Tree" + i, null, Transform);
        t.Transform.Position = p;
        float h = 2.5f + (float)rng.NextDouble() * 2.5f;
        var trunk = Part(t.Transform, "Trunk", PrimitiveShape.Cylinder, new(0, h / 2, 0), new(0.5f, h, 0.5f), new Color(0.45f, 0.3f, 0.18f));
        bool sapling = h < SaplingHeight;
        if (colliders)
        {
            var stem = trunk.AddComponent<BoxCollider>();
            if (sapling) PassableScenery.Of(World).AddPlant(stem);
        }
        if (sapling) t.AddComponent<BendingPlant>();
        var green = Color.Lerp(new Color(0.2f, 0.55f, 0.22f), new Color(0.45f, 0.72f, 0.25f), (float)rng.NextDouble());
        if (rng.Next(2) == 0)
        {
            Part(t.Transform, "Crown", PrimitiveShape.Cone, new(0, h + 1.2f, 0), new(2.6f, 3.2f, 2.6f), green);
            Part(t.Transform, "Top", PrimitiveShape.Cone, new(0, h + 2.8f, 0), new(1.8f, 2.4f, 1.8f), green);
        }
        else Part(t.Transform, "Crown", PrimitiveShape.Sphere, new(0, h + 1f, 0), new(3f, 2.6f, 3f), green);
    }

    void Rock(Vector3 p, Random rng, int i)
    {
        float s = 0.6f + (float)rng.NextDouble() * 1.4f;
        var r = Part(Transform, "Rock" + i, PrimitiveShape.Sphere, Vector3.Zero, new(s * 1.4f, s * 0.8f, s), new Color(0.55f, 0.55f, 0.58f));
        r.Transform.Position = p + new Vector3(0, s * 0.25f, 0);
        r.Transform.Rotation = Rotation.Euler(0, (float)rng.NextDouble() * 360f, 0);
        if (colliders) r.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1f, 0.8f);
    }

    void Bush(Vector3 p, Random rng, int i)
    {
        float s = 0.8f + (float)rng.NextDouble() * 0.8f;
        // Rooted at the ground so it bends from there.
        var b = new SceneObject("Bush" + i, null, Transform);
        b.Transform.Position = p;
        b.AddComponent<BendingPlant>().reach = s * 1.2f + 1.2f;
        var leaves = Part(b.Transform, "Leaves", PrimitiveShape.Sphere, new(0, s * 0.4f, 0), new(s * 1.5f, s, s * 1.5f), new Color(0.28f, 0.6f, 0.3f), blocksCamera: false);
        if (rng.Next(3) == 0)
            Part(leaves.Transform, "Flower", PrimitiveShape.Sphere, new(0.2f, 0.5f, 0.1f), new(0.25f, 0.25f, 0.25f), rng.Next(2) == 0 ? new Color(1f, 0.45f, 0.6f) : new Color(1f, 0.9f, 0.3f), blocksCamera: false);
    }
}
