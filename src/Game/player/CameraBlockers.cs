using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// Drawn scenery without a collider of its own that still stops the cameras (tree crowns, roofs, rails): the
/// renderers' own shapes, met by the camera's ray. Added by the code that builds such scenery, and after each
/// scene load the opaque parts of every solid static object (a tree whose collider is only its trunk, a fence
/// whose collider is one box). Kept by the world; a renderer that is gone drops out.
/// </summary>
public sealed class CameraBlockers : IWorldSystem
{
    readonly List<MeshRenderer> _shapes = new();
    bool _scanned;

    public static CameraBlockers Of(World world) => world.GetSystem<CameraBlockers>() ?? Create(world);

    // apart from Of, which the cameras call every frame: the handler's captured system would be made with each call
    static CameraBlockers Create(World world)
    {
        var s = new CameraBlockers();
        world.AddSystem(s);
        world.Scenes.SceneLoaded += _ => s._scanned = false;
        return s;
    }

    /// <summary>After a scene load, once: adds the parts of the solid static objects it built.</summary>
    public void ScanScenery(World world)
    {
        if (_scanned) return;
        _scanned = true;
        var known = new HashSet<MeshRenderer>(_shapes);
        var all = new List<MeshRenderer>();
        var colliders = new List<Collider>();
        world.FindObjectsOfType(all, includeInactive: true);
        foreach (var mr in all)
        {
            if (mr.IsTransparent || mr.shape is PrimitiveShape.Plane or PrimitiveShape.Torus || known.Contains(mr)) continue;
            var parent = mr.Transform.Parent;
            if (SolidStatic(mr.SceneObject, colliders) || (parent != null && SolidStatic(parent.SceneObject, colliders))
                || mr.GetComponentInParent<BlocksCamera>() != null) Add(mr);
        }
    }

    static bool SolidStatic(SceneObject o, List<Collider> colliders)
    {
        if (((1 << o.Layer) & CameraSight.BlockerLayers) == 0 || o.GetComponentInParent<Rigidbody>() != null) return false;
        colliders.Clear();
        o.GetComponents(colliders);
        foreach (var c in colliders)
            if (!c.isTrigger && c is not CharacterMover) return true;
        return false;
    }

    public int Count => _shapes.Count;

    public void Add(MeshRenderer shape) => _shapes.Add(shape);

    public bool Blocks(MeshRenderer shape) => _shapes.Contains(shape);

    /// <summary>The distance along a unit direction to the nearest blocking shape within the length, if any.</summary>
    public bool Nearest(Vector3 from, Vector3 dir, float length, Transform? subject, Transform? mount, out float distance)
        => Nearest(from, dir, length, subject, mount, out distance, out _);

    /// <summary>As above, with the shape met.</summary>
    public bool Nearest(Vector3 from, Vector3 dir, float length, Transform? subject, Transform? mount, out float distance, out MeshRenderer? shape)
    {
        distance = length;
        shape = null;
        bool found = false;
        for (int i = _shapes.Count - 1; i >= 0; i--)
        {
            var s = _shapes[i];
            if (!s.IsAlive) { _shapes[i] = _shapes[^1]; _shapes.RemoveAt(_shapes.Count - 1); continue; }
            if (!s.SceneObject.ActiveInHierarchy) continue;
            s.GetBounds(out var c, out float r);
            if (Vector3.DistanceSquared(from, c) > (r + distance) * (r + distance)) continue;
            if (!Hit(s, from, dir, out float t) || t >= distance) continue;
            var st = s.Transform;
            if ((subject != null && st.IsChildOf(subject)) || (mount != null && st.IsChildOf(mount))) continue;
            distance = t;
            shape = s;
            found = true;
        }
        return found;
    }

    /// <summary>The ray against the unit shape in its own frame; a box is a box, the round shapes their ellipsoid.</summary>
    static bool Hit(MeshRenderer s, Vector3 from, Vector3 dir, out float t)
    {
        var inv = s.Transform.WorldToLocal;
        var o = Vector3.Transform(from, inv);
        var d = Vector3.TransformNormal(dir, inv);
        if (s.shape == PrimitiveShape.Box) return RayBox(o, d, new Vector3(0.5f), out t);
        // A cylinder's rims reach beyond its ellipsoid: a bale on its side would let the camera into its ends.
        if (s.shape == PrimitiveShape.Cylinder) return RayCylinder(o, d, 0.5f, 0.5f, out t);
        if (s.shape == PrimitiveShape.Capsule) { o.Y *= 0.5f; d.Y *= 0.5f; }
        return RaySphere(o, d, 0.5f, out t);
    }

    /// <summary>Where origin + t·dir enters the sphere at the origin; a ray starting inside (a hero in a rock) does not count.</summary>
    static bool RaySphere(Vector3 o, Vector3 d, float r, out float t)
    {
        t = 0f;
        float a = Vector3.Dot(d, d), b = Vector3.Dot(o, d), c = Vector3.Dot(o, o) - r * r;
        if (c <= 0f) return false;
        if (b >= 0f || a < 1e-12f) return false;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return true;
    }

    /// <summary>Where origin + t·dir enters the upright cylinder (radius r, half height h) at the origin; a ray starting inside does not count.</summary>
    static bool RayCylinder(Vector3 o, Vector3 d, float r, float h, out float t)
    {
        t = 0f;
        float r2 = r * r;
        if (o.X * o.X + o.Z * o.Z <= r2 && MathF.Abs(o.Y) <= h) return false;
        float best = float.MaxValue;
        float a = d.X * d.X + d.Z * d.Z, b = o.X * d.X + o.Z * d.Z, c = o.X * o.X + o.Z * o.Z - r2;
        if (a > 1e-12f && c > 0f && b < 0f)
        {
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float side = (-b - MathF.Sqrt(disc)) / a;
                if (MathF.Abs(o.Y + side * d.Y) <= h) best = side;
            }
        }
        if (MathF.Abs(d.Y) > 1e-9f && MathF.Abs(o.Y) > h)
        {
            float cap = ((o.Y > 0f ? h : -h) - o.Y) / d.Y;
            if (cap >= 0f)
            {
                float x = o.X + cap * d.X, z = o.Z + cap * d.Z;
                if (x * x + z * z <= r2 && cap < best) best = cap;
            }
        }
        if (best == float.MaxValue) return false;
        t = best;
        return true;
    }

    static bool RayBox(Vector3 o, Vector3 d, Vector3 half, out float t)
    {
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y && MathF.Abs(o.Z) <= half.Z) { t = 0f; return false; }
        float tmin = 0f, tmax = float.MaxValue;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z, dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z, hk = k == 0 ? half.X : k == 1 ? half.Y : half.Z;
            if (MathF.Abs(dk) < 1e-9f) { if (ok < -hk || ok > hk) { t = 0f; return false; } continue; }
            float t1 = (-hk - ok) / dk, t2 = (hk - ok) / dk;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { t = 0f; return false; }
        }
        t = tmin;
        return true;
    }
}

/// <summary>
/// Marks a building put together from parts of which only some are solid (walls with a collider, a roof and
/// gables drawn only): every opaque part below it stops the cameras.
/// </summary>
public class BlocksCamera : Component { }
