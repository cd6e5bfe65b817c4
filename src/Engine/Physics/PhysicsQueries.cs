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
        WarmPenetrationSolver();
    }

    /// <summary>
    /// One penetration test of two overlapping capsules: the solver makes its working buffers for the
    /// thread at its first such test, which then happens here, not when a mover first starts inside a
    /// solid in play.
    /// </summary>
    static void WarmPenetrationSolver()
    {
        var a = new CapsuleSupport(0.5f, 0.5f);
        var b = new CapsuleSupport(0.5f, 0.5f);
        JQuaternion q = JQuaternion.Identity;
        JVector pa = JVector.Zero, pb = new JVector(0.3f, 0f, 0f);
        NarrowPhase.Collision(in a, in b, in q, in q, in pa, in pb, out _, out _, out _, out _);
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
            if (!BoxMeetsSweep(shape)) return false;
            // Shapes solved exactly are not tested again, nor shapes that cannot come nearer.
            if (_face.Active && (ExactHit(shape, out _, out _, out _, out float bound) || bound >= _face.Lambda)) return false;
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
        // A cast whose every candidate was solved here (or proven out of reach) needs no general sweep.
        bool sweep = SolveExact(center, radius, halfLength, dir, maxDistance);
        point = default; normal = default; distance = 0f; collider = null;
        if (sweep)
        {
            JVector o = center, d = dir;
            var q = JQuaternion.Identity;
            bool found = jw.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in o, in d, maxDistance, _sweepPre, null,
                out var proxy, out _, out var pointB, out var n, out var lambda);
            point = pointB; normal = -(Vector3)n; distance = lambda;
            collider = found && proxy != null ? ColliderOf(proxy) : null;
            if (normal.LengthSquared() > 0f) normal = Vector3.Normalize(normal);
        }
        _qIgnore = null;
        _qHasSweptBox = false;
        if (_face.Hit != null && (collider == null || _face.Lambda < distance))
        {
            point = _face.Point; normal = _face.Normal; distance = _face.Lambda; collider = _face.Hit;
        }
        _face = default;
        return collider != null;
    }

    // ---------------- hits solved exactly ----------------

    /// <summary>
    /// Most of the capsule mover's casts meet something whose first contact has a closed form: a flat
    /// face straight under (or over) the capsule on its rise and fall (the ground's triangle, a box's
    /// top), or another upright capsule (a crowd of characters). Those hits are solved exactly here,
    /// and any other candidate that cannot come nearer than the best of them is left out of the general
    /// sweep test, which is what the casts' time went on.
    /// </summary>
    struct ExactCast
    {
        public bool Active, Vertical;
        public Vector3 Center, Dir;
        public float Radius, HalfLength, Sign, MaxDistance;
        public Collider? Hit;
        public float Lambda;
        public Vector3 Point, Normal;
    }

    ExactCast _face;

    /// <summary>Distance the capsule must keep from a shape for it to be solved here: nearer, the general test decides (it owns touching and starting inside).</summary>
    const float FaceClearance = 1e-3f;

    /// <summary>Solves the cast's candidates that can be solved; true when some other candidate is left for the general sweep.</summary>
    bool SolveExact(Vector3 center, float radius, float halfLength, Vector3 dir, float maxDistance)
    {
        _face = default;
        _face.Active = true;
        _face.Vertical = dir.X == 0f && dir.Z == 0f && dir.Y != 0f;
        _face.Center = center; _face.Radius = radius; _face.HalfLength = halfLength; _face.Dir = dir;
        _face.Sign = dir.Y > 0f ? 1f : -1f; _face.MaxDistance = maxDistance;
        _face.Lambda = float.MaxValue;
        float nearestLeft = float.PositiveInfinity;
        var candidates = Candidates();
        for (int i = 0; i < candidates.Count; i++)
        {
            var shape = candidates[i];
            if (!BoxMeetsSweep(shape)) continue;
            if (ExactHit(shape, out float lambda, out var p, out var n, out float bound))
            {
                if (lambda < _face.Lambda) { _face.Lambda = lambda; _face.Point = p; _face.Normal = n; _face.Hit = ColliderOf(shape); }
            }
            else nearestLeft = MathF.Min(nearestLeft, bound);
        }
        return nearestLeft < _face.Lambda;
    }

    /// <summary>
    /// The exact first hit of the cast on the shape (true); otherwise false with <paramref name="lowerBound"/>,
    /// a distance the cast cannot hit the shape before (infinite when it cannot hit it at all).
    /// </summary>
    bool ExactHit(RigidBodyShape shape, out float lambda, out Vector3 point, out Vector3 normal, out float lowerBound)
    {
        lambda = 0f; point = default; normal = default; lowerBound = 0f;
        if (shape is ColliderShape cs && cs.OriginalShape is CapsuleShape capsule && shape.RigidBody != null)
            return CapsuleHit(cs, capsule, out lambda, out point, out normal, out lowerBound);
        return _face.Vertical && FaceHit(shape, out lambda, out point, out normal, out lowerBound);
    }

    /// <summary>Another upright capsule: both axes are vertical segments, so the contact comes at a closed-form distance.</summary>
    bool CapsuleHit(ColliderShape cs, CapsuleShape capsule, out float lambda, out Vector3 point, out Vector3 normal, out float lowerBound)
    {
        ref readonly var f = ref _face;
        lambda = 0f; point = default; normal = default; lowerBound = 0f;
        var body = cs.RigidBody!;
        var rot = JMatrix.CreateFromQuaternion(body.Orientation) * cs.Transformation;
        if (MathF.Abs(rot.M22) < 1f - 1e-6f) return false; // leaning: the general test
        if (!f.Vertical && f.Dir.Y != 0f) return false; // slanted casts: the general test
        Vector3 other = body.Position + JVector.Transform(cs.Translation, body.Orientation);
        float otherHalf = capsule.Length * 0.5f, reach = f.Radius + capsule.Radius;
        float lo = f.Center.Y - f.HalfLength, hi = f.Center.Y + f.HalfLength;
        float otherLo = other.Y - otherHalf, otherHi = other.Y + otherHalf;
        float dx = f.Center.X - other.X, dz = f.Center.Z - other.Z;
        if (f.Vertical)
        {
            float across2 = dx * dx + dz * dz;
            if (across2 >= reach * reach) { lowerBound = float.PositiveInfinity; return false; } // passes beside it
            float gapNeeded = MathF.Sqrt(reach * reach - across2);
            // The gap between the segments' facing ends, along the cast; negative when they overlap in height.
            float gap = f.Sign < 0f ? lo - otherHi : otherLo - hi;
            if (gap <= gapNeeded + FaceClearance) return false; // touching, inside, or beyond (moving away): the general test
            lambda = gap - gapNeeded;
            if (lambda > f.MaxDistance) { lowerBound = float.PositiveInfinity; return false; }
            float endY = f.Sign < 0f ? otherHi : otherLo;
            normal = new Vector3(dx, -f.Sign * gapNeeded, dz) / reach;
            point = new Vector3(other.X, endY, other.Z) + normal * capsule.Radius;
            return true;
        }
        // Sideways: the height gap between the segments stays, and on the ground plane it is a circle's sweep.
        float vgap = MathF.Max(0f, MathF.Max(lo - otherHi, otherLo - hi));
        if (vgap >= reach) { lowerBound = float.PositiveInfinity; return false; }
        float r2 = reach * reach - vgap * vgap, rEff = MathF.Sqrt(r2);
        float apart = MathF.Sqrt(dx * dx + dz * dz);
        if (apart - rEff <= FaceClearance) return false; // touching or inside: the general test
        float b = dx * f.Dir.X + dz * f.Dir.Z, c = apart * apart - r2;
        float disc = b * b - c;
        if (b >= 0f || disc <= 0f) { lowerBound = float.PositiveInfinity; return false; } // moving away or passing by
        float t = -b - MathF.Sqrt(disc);
        if (t > f.MaxDistance) { lowerBound = float.PositiveInfinity; return false; }
        lambda = MathF.Max(0f, t);
        float hx = dx + f.Dir.X * lambda, hz = dz + f.Dir.Z * lambda;
        // The segments' nearest points: their ends when apart in height, the middle of the shared height otherwise.
        float y, dy;
        if (lo > otherHi) { y = otherHi; dy = vgap; }
        else if (hi < otherLo) { y = otherLo; dy = -vgap; }
        else { y = (MathF.Max(lo, otherLo) + MathF.Min(hi, otherHi)) * 0.5f; dy = 0f; }
        normal = new Vector3(hx, dy, hz) / reach;
        point = new Vector3(other.X, y, other.Z) + normal * capsule.Radius;
        return true;
    }

    // ---------------- one mover's move ----------------

    /// <summary>The accepted shapes near a mover for the whole of its move, found once instead of once per cast.</summary>
    readonly List<RigidBodyShape> _moveShapes = new();
    readonly List<RigidBodyShape> _castShapes = new();
    JBoundingBox _moveBox;
    bool _moveOpen;

    /// <summary>
    /// Starts a mover's move: the shapes it may meet are gathered once for a box that holds every cast of
    /// the move (casts that leave the box gather their own). Other colliders stand still during a move.
    /// </summary>
    internal void BeginMove(Vector3 center, float radius, float halfLength, float reach, Collider mover)
    {
        var ext = new Vector3(radius + reach, radius + halfLength + reach, radius + reach);
        _moveBox = new JBoundingBox(center - ext, center + ext);
        SetQuery(~0, false, mover);
        _moveShapes.Clear();
        _proxies.Clear();
        jw.DynamicTree.Query(_proxies, in _moveBox);
        for (int i = 0; i < _proxies.Count; i++)
            if (_proxies[i] is RigidBodyShape shape && Accepts(shape)) _moveShapes.Add(shape);
        _proxies.Clear();
        _qIgnore = null;
        _moveOpen = true;
    }

    internal void EndMove()
    {
        _moveOpen = false;
        _moveShapes.Clear();
    }

    /// <summary>The accepted shapes the current cast may meet: the move's when its swept box lies inside the move's box.</summary>
    List<RigidBodyShape> Candidates()
    {
        ref readonly var q = ref _qSweptBox;
        ref readonly var m = ref _moveBox;
        if (_moveOpen && q.Min.X >= m.Min.X && q.Min.Y >= m.Min.Y && q.Min.Z >= m.Min.Z && q.Max.X <= m.Max.X && q.Max.Y <= m.Max.Y && q.Max.Z <= m.Max.Z)
            return _moveShapes;
        _castShapes.Clear();
        _proxies.Clear();
        jw.DynamicTree.Query(_proxies, in _qSweptBox);
        for (int i = 0; i < _proxies.Count; i++)
            if (_proxies[i] is RigidBodyShape shape && Accepts(shape)) _castShapes.Add(shape);
        _proxies.Clear();
        return _castShapes;
    }

    bool BoxMeetsSweep(RigidBodyShape shape)
    {
        var b = shape.WorldBoundingBox;
        ref readonly var q = ref _qSweptBox;
        return !(b.Max.X < q.Min.X || b.Min.X > q.Max.X || b.Max.Y < q.Min.Y || b.Min.Y > q.Max.Y || b.Max.Z < q.Min.Z || b.Min.Z > q.Max.Z);
    }

    /// <summary>The exact hit of a vertical cast on a flat face of the shape lying across the capsule's axis (see <see cref="ExactHit"/>).</summary>
    bool FaceHit(RigidBodyShape shape, out float lambda, out Vector3 point, out Vector3 normal, out float lowerBound)
    {
        ref readonly var f = ref _face;
        lambda = 0f; point = default; normal = default;
        // The capsule's end that leads the cast: the bottom sphere's centre falling, the top's rising.
        var lead = f.Center + new Vector3(0f, f.Sign * f.HalfLength, 0f);
        var bb = shape.WorldBoundingBox;
        // Nothing of the shape lies nearer along the cast than its box's near side.
        lowerBound = f.Sign < 0f ? lead.Y - f.Radius - bb.Max.Y : bb.Min.Y - (lead.Y + f.Radius);
        if (lowerBound > f.MaxDistance) { lowerBound = float.PositiveInfinity; return false; }
        if (shape is TriangleShape tri)
        {
            tri.GetWorldVertices(out var ja, out var jb, out var jc);
            Vector3 a = ja, b = jb, c = jc;
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-9f) return false;
            n /= len;
            if (n.Y * f.Sign > 0f) n = -n; // the side facing the capsule
            float approach = -n.Y * f.Sign; // how fast the cast closes on the plane, per unit moved
            float gap = Vector3.Dot(lead - a, n) - f.Radius;
            if (gap <= FaceClearance) return false;
            if (approach < 1e-4f) { lowerBound = float.PositiveInfinity; return false; } // parallel or away: never meets the plane
            float toPlane = gap / approach;
            lowerBound = MathF.Max(lowerBound, toPlane);
            if (toPlane > f.MaxDistance) { lowerBound = float.PositiveInfinity; return false; }
            var touch = lead + new Vector3(0f, f.Sign * toPlane, 0f) - n * f.Radius;
            if (!InsideTriangle(touch, a, b, c, n)) return false;
            lambda = toPlane; point = touch; normal = n;
            return true;
        }
        if (shape is ColliderShape cs && cs.OriginalShape is BoxShape box && shape.RigidBody != null)
        {
            var body = shape.RigidBody;
            var rot = JMatrix.CreateFromQuaternion(body.Orientation) * cs.Transformation;
            Vector3 boxCenter = body.Position + JVector.Transform(cs.Translation, body.Orientation);
            // Only a box standing upright (its own up along the world's) has a face across the axis.
            Vector3 ax = new(rot.M11, rot.M21, rot.M31), ay = new(rot.M12, rot.M22, rot.M32), az = new(rot.M13, rot.M23, rot.M33);
            if (MathF.Abs(ay.Y) < 1f - 1e-6f || MathF.Abs(ax.Y) > 1e-6f || MathF.Abs(az.Y) > 1e-6f) return false;
            var half = (Vector3)box.Size * 0.5f;
            float faceY = boxCenter.Y - f.Sign * half.Y * MathF.Abs(ay.Y) / MathF.Max(1e-6f, ay.Length());
            float gap = f.Sign < 0f ? lead.Y - f.Radius - faceY : faceY - (lead.Y + f.Radius);
            if (gap <= FaceClearance) return false;
            if (gap > f.MaxDistance) { lowerBound = float.PositiveInfinity; return false; }
            // The capsule's axis must pierce the face inside its edges.
            var rel = lead - boxCenter;
            float lx = Vector3.Dot(rel, ax) / ax.LengthSquared(), lz = Vector3.Dot(rel, az) / az.LengthSquared();
            if (MathF.Abs(lx) >= half.X - FaceClearance || MathF.Abs(lz) >= half.Z - FaceClearance) return false;
            lambda = gap; point = new Vector3(lead.X, faceY, lead.Z); normal = new Vector3(0f, -f.Sign, 0f);
            return true;
        }
        return false;
    }

    /// <summary>Whether a point of the triangle's plane lies inside it, clear of its edges.</summary>
    static bool InsideTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        const float margin = 1e-4f;
        return EdgeSide(a, b, p, n) > margin && EdgeSide(b, c, p, n) > margin && EdgeSide(c, a, p, n) > margin
            || EdgeSide(a, b, p, n) < -margin && EdgeSide(b, c, p, n) < -margin && EdgeSide(c, a, p, n) < -margin;
    }

    static float EdgeSide(Vector3 from, Vector3 to, Vector3 p, Vector3 n)
    {
        var e = to - from;
        float len = e.Length();
        return len < 1e-9f ? 0f : Vector3.Dot(Vector3.Cross(e, p - from), n) / len;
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

    /// <summary>The point of a capsule, sphere or box shape nearest to a point, and its distance; false for other shapes.</summary>
    static bool ClosestOnPrimitive(ColliderShape cs, Vector3 p, out Vector3 onB, out float dist, out bool inside)
    {
        onB = p; dist = 0f; inside = false;
        var body = cs.RigidBody!;
        var rot = JMatrix.CreateFromQuaternion(body.Orientation) * cs.Transformation;
        Vector3 center = body.Position + JVector.Transform(cs.Translation, body.Orientation);
        Vector3 ax = new(rot.M11, rot.M21, rot.M31), ay = new(rot.M12, rot.M22, rot.M32), az = new(rot.M13, rot.M23, rot.M33);
        switch (cs.OriginalShape)
        {
            case CapsuleShape capsule:
            {
                float half = capsule.Length * 0.5f;
                float along = Math.Clamp(Vector3.Dot(p - center, ay), -half, half);
                return RoundedPoint(center + ay * along, capsule.Radius, p, out onB, out dist, out inside);
            }
            case SphereShape sphere:
                return RoundedPoint(center, sphere.Radius, p, out onB, out dist, out inside);
            case BoxShape box:
            {
                var half = (Vector3)box.Size * 0.5f;
                var rel = p - center;
                float x = Vector3.Dot(rel, ax), y = Vector3.Dot(rel, ay), z = Vector3.Dot(rel, az);
                if (MathF.Abs(x) <= half.X && MathF.Abs(y) <= half.Y && MathF.Abs(z) <= half.Z) { inside = true; return true; }
                onB = center + ax * Math.Clamp(x, -half.X, half.X) + ay * Math.Clamp(y, -half.Y, half.Y) + az * Math.Clamp(z, -half.Z, half.Z);
                dist = Vector3.Distance(p, onB);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>The nearest point of a ball round <paramref name="core"/>.</summary>
    static bool RoundedPoint(Vector3 core, float radius, Vector3 p, out Vector3 onB, out float dist, out bool inside)
    {
        var d = p - core;
        float len = d.Length();
        inside = len <= radius;
        onB = inside ? p : core + d * (radius / len);
        dist = inside ? 0f : len - radius;
        return true;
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
            Vector3 onB;
            float dist;
            // Capsules, spheres and boxes (the characters' colliders, asked every frame by every enemy) have
            // a closed form; other shapes go through the general distance test.
            if (shape is ColliderShape cs && ClosestOnPrimitive(cs, position, out onB, out dist, out bool inside))
            {
                if (inside) return position;
            }
            else
            {
                var qb = body.Orientation; var pb = body.Position;
                if (!NarrowPhase.Distance(in point, in shape, in qa, in qb, in pa, in pb, out _, out var jOnB, out _, out dist)) return position;
                onB = jOnB;
            }
            if (dist < best) { best = dist; result = onB; }
        }
        return result;
    }
}
