using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>One hit of a ray or shape cast.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>The surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly SceneObject SceneObject => collider.SceneObject;
    public readonly Transform transform => collider.Transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>Support maps of query shapes in their own frame (no allocation).</summary>
internal struct SphereSupport : ISupportMappable
{
    public float Radius;
    public SphereSupport(float r) => Radius = r;
    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        result = len > 1e-12f ? direction * (Radius / len) : new JVector(Radius, 0, 0);
    }
    public readonly void GetCenter(out JVector point) => point = JVector.Zero;
}

internal struct BoxSupport : ISupportMappable
{
    public JVector Half;
    public BoxSupport(Vector3 half) => Half = half;
    public readonly void SupportMap(in JVector d, out JVector result)
        => result = new JVector(d.X >= 0 ? Half.X : -Half.X, d.Y >= 0 ? Half.Y : -Half.Y, d.Z >= 0 ? Half.Z : -Half.Z);
    public readonly void GetCenter(out JVector point) => point = JVector.Zero;
}

/// <summary>An upright capsule: a segment of ±<see cref="HalfLength"/> on Y swept by <see cref="Radius"/>.</summary>
internal struct CapsuleSupport : ISupportMappable
{
    public float Radius, HalfLength;
    public CapsuleSupport(float r, float h) { Radius = r; HalfLength = h; }
    public readonly void SupportMap(in JVector d, out JVector result)
    {
        float len = d.Length();
        var s = len > 1e-12f ? d * (Radius / len) : new JVector(Radius, 0, 0);
        s.Y += d.Y >= 0 ? HalfLength : -HalfLength;
        result = s;
    }
    public readonly void GetCenter(out JVector point) => point = JVector.Zero;
}

public sealed partial class PhysicsWorld
{
    DynamicTree.RayCastFilterPre _rayPre = null!;
    DynamicTree.RayCastFilterPost _rayPost = null!;
    DynamicTree.SweepCastFilterPre _sweepPre = null!;
    DynamicTree.SweepCastFilterPost _sweepPost = null!;
    int _qMask;
    bool _qTriggers;
    /// <summary>The swept volume's box of the capsule cast under way; candidates whose own box misses it are skipped.</summary>
    JBoundingBox _qSweptBox;
    bool _qHasSweptBox;
    Collider? _qIgnore;
    int _qStamp;
    readonly List<RaycastHit> _hitBuffer = new();
    static readonly HitComparer hitComparer = new();

    sealed class HitComparer : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit a, RaycastHit b) => a.distance.CompareTo(b.distance);
    }

    void InitQueries()
    {
        _rayPre = Accepts;
        _rayPost = static r => r.Normal.LengthSquared() > 0f; // rays starting inside a collider do not hit it
        _sweepPre = AcceptsSwept;
        _sweepPost = static r => r.Normal.LengthSquared() > 0f; // nor do casts that start overlapping
    }

    bool Accepts(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        if (c == null || c.link == null || !c.link.Registered) return false;
        if (((1 << LayerOf(c)) & _qMask) == 0) return false;
        if (c.isTrigger && !_qTriggers) return false;
        if (_qIgnore != null && (c == _qIgnore || Ignored(_qIgnore, c))) return false;
        return true;
    }

    /// <summary>
    /// The tree hands a cast every proxy whose enlarged box meets the swept box; a shape whose exact box
    /// misses it cannot be hit, and skipping it spares the sweep test (a capsule sliding along the ground
    /// at its skin's distance is the common, and the costliest, such case).
    /// </summary>
    bool AcceptsSwept(IDynamicTreeProxy proxy)
    {
        if (_qHasSweptBox && proxy is RigidBodyShape shape)
        {
            var b = shape.WorldBoundingBox;
            ref readonly var q = ref _qSweptBox;
            if (b.Max.X < q.Min.X || b.Min.X > q.Max.X || b.Max.Y < q.Min.Y || b.Min.Y > q.Max.Y || b.Max.Z < q.Min.Z || b.Min.Z > q.Max.Z)
                return false;
        }
        return Accepts(proxy);
    }

    void SetQuery(int mask, bool triggers, Collider? ignore)
    {
        _qMask = mask; _qTriggers = triggers; _qIgnore = ignore;
    }

    const float SweptBoxMargin = 1e-3f;

    static float Limit(float maxDistance) => float.IsPositiveInfinity(maxDistance) || maxDistance > 1e7f ? 1e7f : MathF.Max(0f, maxDistance);

    // ---------------- rays ----------------

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = false)
        => Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = false)
        => Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers, null);

    /// <summary>A ray cast that skips one collider (and those it ignores).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, Collider? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f) return false;
        EnsureSynced();
        var dir = direction / len;
        SetQuery(layerMask, hitTriggers, ignore);
        JVector o = origin, d = dir;
        bool found = jw.DynamicTree.RayCast(o, d, Limit(maxDistance), _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        _qIgnore = null;
        if (!found || proxy == null) return false;
        var c = ColliderOf(proxy);
        if (c == null) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = normal, distance = lambda, collider = c };
        return true;
    }

    /// <summary>All hits along the ray, nearest first (one per collider); returns the count added.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = false)
    {
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f) return 0;
        EnsureSynced();
        var dir = direction / len;
        float max = Limit(maxDistance);
        SetQuery(layerMask, hitTriggers, null);
        JVector o = origin, d = dir;
        _proxies.Clear();
        jw.DynamicTree.Query(_proxies, in o, in d);
        _hitBuffer.Clear();
        for (int i = 0; i < _proxies.Count; i++)
        {
            var proxy = _proxies[i];
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in o, in d, out var normal, out var lambda)) continue;
            if (lambda > max || normal.LengthSquared() == 0f) continue;
            var c = ColliderOf(proxy)!;
            int existing = -1;
            for (int k = 0; k < _hitBuffer.Count; k++) if (_hitBuffer[k].collider == c) { existing = k; break; }
            var h = new RaycastHit { point = origin + dir * lambda, normal = normal, distance = lambda, collider = c };
            if (existing < 0) _hitBuffer.Add(h);
            else if (_hitBuffer[existing].distance > lambda) _hitBuffer[existing] = h;
        }
        _proxies.Clear();
        _hitBuffer.Sort(hitComparer);
        results.AddRange(_hitBuffer);
        int n = _hitBuffer.Count;
        _hitBuffer.Clear();
        return n;
    }

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = false)
    {
        var d = end - start;
        return Raycast(start, d, out hit, d.Length(), layerMask, hitTriggers, null);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = Layers.DefaultRaycastLayers) => Linecast(start, end, out _, layerMask);

    // ---------------- shape casts ----------------

    /// <summary>Sweeps a sphere along the direction; colliders it starts inside are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || radius <= 0f) return false;
        EnsureSynced();
        var dir = direction / len;
        SetQuery(layerMask, hitTriggers, null);
        JVector o = origin, d = dir;
        bool found = jw.DynamicTree.SweepCastSphere(radius, in o, in d, Limit(maxDistance), _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        if (!found || proxy == null) return false;
        var c = ColliderOf(proxy);
        if (c == null) return false;
        hit = new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda, collider = c };
        return true;
    }

    /// <summary>Sweeps an upright capsule (centre, radius, half length of the straight part) for the capsule mover.</summary>
    internal bool CapsuleCast(Vector3 center, float radius, float halfLength, Vector3 dir, float maxDistance, Collider ignore,
        out Vector3 point, out Vector3 normal, out float distance, out Collider? collider)
    {
        SetQuery(~0, false, ignore);
        // The capsule's box at both ends of the cast, with a margin for the sweep test's own tolerance.
        var ext = new Vector3(radius, radius + halfLength, radius) + new Vector3(SweptBoxMargin);
        var end = center + dir * maxDistance;
        _qSweptBox = new JBoundingBox(Vector3.Min(center, end) - ext, Vector3.Max(center, end) + ext);
        _qHasSweptBox = true;
        JVector o = center, d = dir;
        var q = JQuaternion.Identity;
        bool found = jw.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in o, in d, maxDistance, _sweepPre, null,
            out var proxy, out _, out var pointB, out var n, out var lambda);
        _qIgnore = null;
        _qHasSweptBox = false;
        point = pointB; normal = -(Vector3)n; distance = lambda;
        collider = found && proxy != null ? ColliderOf(proxy) : null;
        if (normal.LengthSquared() > 0f) normal = Vector3.Normalize(normal);
        return collider != null;
    }

    /// <summary>Pushes an upright capsule out of the solids it overlaps; true when it moved.</summary>
    internal bool Depenetrate(ref Vector3 center, float radius, float halfLength, float skin, Collider ignore)
    {
        bool moved = false;
        var support = new CapsuleSupport(radius, halfLength);
        for (int iter = 0; iter < 4; iter++)
        {
            SetQuery(~0, false, ignore);
            var ext = new Vector3(radius + skin, radius + halfLength + skin, radius + skin);
            var box = new JBoundingBox(center - ext, center + ext);
            _proxies.Clear();
            jw.DynamicTree.Query(_proxies, in box);
            bool any = false;
            for (int i = 0; i < _proxies.Count; i++)
            {
                var proxy = _proxies[i];
                if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
                var body = shape.RigidBody;
                var qa = JQuaternion.Identity; var qb = body.Orientation;
                JVector pa = center; var pb = body.Position;
                if (!NarrowPhase.Collision(in support, in shape, in qa, in qb, in pa, in pb, out _, out _, out var n, out var pen)) continue;
                if (pen <= 0f) continue;
                Vector3 nn = n;
                if (nn.LengthSquared() < 1e-12f) continue;
                nn = Vector3.Normalize(nn);
                center -= nn * (pen + skin * 0.5f);
                any = true;
            }
            _qIgnore = null;
            if (!any) break;
            moved = true;
        }
        _proxies.Clear();
        return moved;
    }

    // ---------------- overlaps ----------------

    /// <summary>Colliders touching the sphere (triggers too unless told otherwise); returns the count added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers, bool hitTriggers = true)
    {
        var support = new SphereSupport(radius);
        var ext = new Vector3(radius);
        return Overlap(in support, center, Quaternion.Identity, new JBoundingBox(center - ext, center + ext), results, layerMask, hitTriggers);
    }

    /// <summary>Colliders touching the box of half extents at the center and rotation; returns the count added.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion? rotation = null, int layerMask = Layers.AllLayers, bool hitTriggers = true)
    {
        var rot = rotation ?? Quaternion.Identity;
        var support = new BoxSupport(halfExtents);
        var ext = Vector3.Abs(Vector3.Transform(new Vector3(halfExtents.X, 0, 0), rot)) + Vector3.Abs(Vector3.Transform(new Vector3(0, halfExtents.Y, 0), rot))
                  + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, halfExtents.Z), rot));
        return Overlap(in support, center, rot, new JBoundingBox(center - ext, center + ext), results, layerMask, hitTriggers);
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool hitTriggers = false)
    {
        _colliderBuffer.Clear();
        int n = OverlapSphere(center, radius, _colliderBuffer, layerMask, hitTriggers);
        _colliderBuffer.Clear();
        return n > 0;
    }

    int Overlap<T>(in T support, Vector3 center, Quaternion rotation, JBoundingBox box, List<Collider> results, int layerMask, bool hitTriggers)
        where T : struct, ISupportMappable
    {
        EnsureSynced();
        SetQuery(layerMask, hitTriggers, null);
        int stamp = ++_qStamp;
        _proxies.Clear();
        jw.DynamicTree.Query(_proxies, in box);
        int added = 0;
        JQuaternion qa = rotation; JVector pa = center;
        for (int i = 0; i < _proxies.Count; i++)
        {
            var proxy = _proxies[i];
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
            var c = ColliderOf(proxy)!;
            if (c.link!.QueryStamp == stamp) continue;
            var body = shape.RigidBody;
            var qb = body.Orientation; var pb = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in qa, in qb, in pa, in pb)) continue;
            c.link.QueryStamp = stamp;
            results.Add(c);
            added++;
        }
        _proxies.Clear();
        return added;
    }

    /// <summary>The point of the collider nearest to a point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        if (!c.IsRegistered) return position;
        EnsureSynced();
        var l = c.link!;
        var point = new SphereSupport(0f);
        float best = float.MaxValue;
        Vector3 result = position;
        var qa = JQuaternion.Identity; JVector pa = position;
        for (int i = 0; i < l.Shapes.Count; i++)
        {
            var shape = l.Shapes[i];
            var body = shape.RigidBody;
            if (body == null) continue;
            var qb = body.Orientation; var pb = body.Position;
            if (!NarrowPhase.Distance(in point, in shape, in qa, in qb, in pa, in pb, out _, out var onB, out _, out var dist)) return position;
            if (dist < best) { best = dist; result = onB; }
        }
        return result;
    }
}
