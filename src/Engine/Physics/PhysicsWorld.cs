/*
 * Keeps the engine's components and Jitter's bodies matched in both directions. A registered
 * collider either gets a body of its own (static, or kinematic for a mover) or lends its shapes to
 * the nearest registered Rigidbody at or above it. Step drives the work in order: PreStep pushes
 * transforms, settings and velocities into Jitter, the simulation runs, PostStep writes poses
 * back, and recorded contacts and trigger pairs then become callbacks. The state that ties a
 * component to its body sits in its link, where a stored transform Version tells changes made by
 * game code from those written here.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The world's physics: colliders, bodies, trigger volumes, collision events, queries and the layer
/// collision switches, on a Jitter world stepped single-threaded at the fixed step. Triggers are
/// found by this class itself after each step: every collider that can raise events (on a body or
/// a capsule mover) looks up the tree for trigger volumes it overlaps, so trigger pairs never reach
/// the solver and stay events come on every step, sleeping bodies or not.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly World _world;
    internal readonly JWorld jw;
    /// <summary>
    /// Order is not kept: removal moves the last entry into the gap, so a collider's
    /// link.RegistryIndex must equal its slot here. The bodies list follows the same rule, and the
    /// sources list does so through SourceIndex.
    /// </summary>
    readonly List<Collider> _colliders = new();
    /// <summary>Registered colliders that can raise trigger events (on a body or a mover).</summary>
    readonly List<Collider> _sources = new();
    readonly List<Rigidbody> _bodies = new();
    /// <summary>
    /// Bit b of entry a is set when layers a and b collide. The table is kept symmetric, so Ignored
    /// needs to read one direction only.
    /// </summary>
    readonly uint[] _layerCollides = new uint[32];
    readonly HashSet<long> _ignoredPairs = new();

    /// <summary>
    /// Stamp is the number of the last UpdateTriggers pass that found the pair overlapping. A and B
    /// stay in the order they had on Enter, so Stay and Exit are sent in that same order.
    /// </summary>
    struct TriggerPair { public Collider A, B; public int Stamp; }
    readonly Dictionary<long, TriggerPair> _pairs = new();
    /// <summary>
    /// A queue that also acts as a flag: RaiseExitsFor takes a non-empty list to mean that a
    /// dispatch loop is running and will reach whatever it appends.
    /// </summary>
    readonly List<(Collider A, Collider B, int Kind)> _events = new();
    readonly List<long> _keyBuffer = new();
    readonly List<long> _pairKeyBuffer = new();
    /// <summary>
    /// Filled by the Jitter handlers while the world steps and emptied by DispatchContacts
    /// afterwards, so game callbacks do not run in the middle of the simulation.
    /// </summary>
    readonly List<(JBody A, JBody B, bool Begin)> _contactEvents = new();
    readonly List<IDynamicTreeProxy> _proxies = new();
    readonly List<Collider> _colliderBuffer = new();
    /// <summary>
    /// Reused for all collision callbacks: a handler that keeps the object will see it overwritten
    /// by a later contact and must copy the values it needs.
    /// </summary>
    readonly Collision _collisionA = new(), _collisionB = new();
    int _stamp, _stepCount;
    long _syncKey = -1;

    /// <summary>
    /// The order matters: SendTo tells trigger events from collision events by kind &lt;= Exit.
    /// </summary>
    const int Enter = 0, Stay = 1, Exit = 2, CollisionEnter = 3, CollisionExit = 4;

    internal PhysicsWorld(World world)
    {
        _world = world;
        jw = new JWorld { Gravity = new JVector(0f, -9.81f, 0f) };
        jw.BroadPhaseFilter = new PairFilter(this);
        // With all 32 bits set, every layer collides with every other until told otherwise.
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
        InitQueries();
    }

    public World World => _world;

    public Vector3 Gravity { get => jw.Gravity; set => jw.Gravity = value; }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _stepCount;
    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    public void Dispose() { if (!jw.IsDisposed) jw.Dispose(); }

    // ---------------- layers and ignored pairs ----------------

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)layerA >= 32 || (uint)layerB >= 32) throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0 to 31");
        // Both directions are written to keep the table symmetric. Ignoring 3 and 5 clears bit 5
        // of entry 3 and bit 3 of entry 5.
        if (ignore) { _layerCollides[layerA] &= ~(1u << layerB); _layerCollides[layerB] &= ~(1u << layerA); }
        else { _layerCollides[layerA] |= 1u << layerB; _layerCollides[layerB] |= 1u << layerA; }
        WakeAll();
    }

    /// <summary>
    /// Layers out of range give false here, where IgnoreLayerCollision throws.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA < 32 && (uint)layerB < 32 && (_layerCollides[layerA] & (1u << layerB)) == 0;

    /// <summary>Makes two colliders pass through each other and raise no events (or undoes it).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey(a.Link.Id, b.Link.Id);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
        WakeAll();
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a.Link.Id, b.Link.Id));

    /// <summary>A pooled collider's next use starts with no pair ignored, as a fresh copy's would.</summary>
    internal void ForgetIgnoredPairs(Collider c)
    {
        // A link whose Owner is another collider is left alone; the same test guards the
        // Unregister and Release methods.
        if (_ignoredPairs.Count == 0 || c.link == null || c.link.Owner != c) return;
        long id = c.link.Id;
        _pairKeyBuffer.Clear();
        // The id can sit in either half of a key, since PairKey sorts by size, so both halves are
        // compared. Matches are gathered first and removed after the loop, so the set does not
        // change while it is enumerated.
        foreach (var key in _ignoredPairs)
            if (key >> 32 == id || (uint)key == id) _pairKeyBuffer.Add(key);
        for (int i = 0; i < _pairKeyBuffer.Count; i++) _ignoredPairs.Remove(_pairKeyBuffer[i]);
        _pairKeyBuffer.Clear();
    }

    /// <summary>
    /// Puts the smaller id in the high 32 bits and the larger in the low ones, so the order of
    /// arguments does not matter: (7, 3) and (3, 7) both give 3 * 2^32 + 7 = 12884901895.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// A layer outside 0 to 31 counts as layer 0, which keeps the array index and the shift in
    /// Ignored within range.
    /// </summary>
    static int LayerOf(Collider c) { int l = c.SceneObject.Layer; return (uint)l < 32 ? l : 0; }

    /// <summary>
    /// The one rule shared by the solver's pair filter and the trigger search. Both colliders must
    /// already have a link when any pair is ignored.
    /// </summary>
    internal bool Ignored(Collider a, Collider b)
    {
        if ((_layerCollides[LayerOf(a)] & (1u << LayerOf(b))) == 0) return true;
        return _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a.link!.Id, b.link!.Id));
    }

    /// <summary>
    /// Wakes dynamic bodies after a change of collision rules, so that bodies at rest react to it,
    /// for example by falling through a floor they now ignore.
    /// </summary>
    void WakeAll()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i].link!.JBody!;
            if (b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
        }
    }

    /// <summary>Keeps pairs of solids apart only when one side is dynamic; trigger pairs are handled outside the solver.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _p;
        public PairFilter(PhysicsWorld p) => _p = p;

        /// <summary>
        /// True lets the pair go on to the solver. Pairs this class cannot map to two colliders are
        /// let through, while shapes without a body are dropped.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            if (ba == null || bb == null) return false;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            var ca = ColliderOf(sa); var cb = ColliderOf(sb);
            if (ca == null || cb == null) return true;
            if (ca.isTrigger || cb.isTrigger) return false;
            return !_p.Ignored(ca, cb);
        }
    }

    /// <summary>
    /// Mesh triangles are not ColliderShapes, so their collider comes from the Tag of the body they
    /// sit on, which Attach sets to the collider. A Rigidbody's body has the Rigidbody as Tag and
    /// gives null on that path.
    /// </summary>
    internal static Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is ColliderShape cs) return cs.Collider;
        return (proxy as RigidBodyShape)?.RigidBody?.Tag as Collider;
    }

    // ---------------- registration ----------------

    internal void Register(Collider c)
    {
        // A second call does nothing. The index is taken before the add, so it equals the slot the
        // collider is about to fill.
        var l = c.Link;
        if (l.Registered) return;
        l.Registered = true;
        l.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        var l = c.link;
        if (l == null || l.Owner != c || !l.Registered) return;
        // Must come before Detach, which clears link.Body: Send needs that field to pass the exits
        // on to the Rigidbody's object as well.
        RaiseExitsFor(c);
        Detach(c);
        // Swap removal: with five colliders, taking out slot 1 moves slot 4 there and sets its
        // index to 1. When the collider is itself the last one, the self-assignment is harmless
        // because its index is set to -1 below.
        int i = l.RegistryIndex, last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].link!.RegistryIndex = i;
        _colliders.RemoveAt(last);
        l.Registered = false;
        l.RegistryIndex = -1;
    }

    internal void Register(Rigidbody rb)
    {
        var l = rb.Link;
        if (l.JBody != null) return;
        var t = rb.Transform;
        // Takes back the body parked by an earlier Unregister when there is one. Parked is cleared
        // at once, so a body is never both parked and in use.
        var b = l.Parked ?? jw.CreateRigidBody();
        l.Parked = null;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        b.Tag = rb;
        l.JBody = b;
        l.Applied = false;
        // Applied is reset because the body may carry old settings, and the current Version is
        // stored so that SyncTransforms does not take the pose just set for a change by game code.
        l.Version = t.Version;
        l.RegistryIndex = _bodies.Count;
        _bodies.Add(rb);
        // The delegates are kept on the link because Unregister must remove the very same ones it
        // added.
        if (l.OnBegin == null || l.OnEnd == null) MakeContactHandlers(l);
        b.BeginCollide += l.OnBegin;
        b.EndCollide += l.OnEnd;
        ApplySettings(rb, true);
        // colliders already in place below this body now belong to it
        _colliderBuffer.Clear();
        // Picks colliders whose nearest registered body is now this one. A collider below another
        // registered body further down stays with that body, and meshes and movers never join one.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.link!.Body != rb && !c.IsMesh && c is not CharacterMover && c.Transform.IsChildOf(t) && FindBody(c) == rb)
                _colliderBuffer.Add(c);
        }
        for (int i = 0; i < _colliderBuffer.Count; i++) { Detach(_colliderBuffer[i]); Attach(_colliderBuffer[i]); }
        _colliderBuffer.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        var l = rb.link;
        if (l == null || l.Owner != rb || l.JBody == null) return;
        // A copy is needed because Detach removes entries from l.Colliders, and the list is used
        // again below to reattach them.
        _colliderBuffer.Clear();
        _colliderBuffer.AddRange(l.Colliders);
        for (int i = 0; i < _colliderBuffer.Count; i++) Detach(_colliderBuffer[i]);
        var b = l.JBody;
        // The parked body gets these handlers again on its next Register; left in place they would
        // record each contact twice.
        b.BeginCollide -= l.OnBegin;
        b.EndCollide -= l.OnEnd;
        Park(b);
        l.Parked = b;
        l.JBody = null;
        int idx = l.RegistryIndex, last = _bodies.Count - 1;
        _bodies[idx] = _bodies[last];
        _bodies[idx].link!.RegistryIndex = idx;
        _bodies.RemoveAt(last);
        l.RegistryIndex = -1;
        // With the body gone, Attach gives each collider still registered to the next body further
        // up, or to a static body of its own.
        for (int i = 0; i < _colliderBuffer.Count; i++)
            if (_colliderBuffer[i].IsRegistered) Attach(_colliderBuffer[i]);
        _colliderBuffer.Clear();
    }

    // Apart from Register: a lambda capturing the link there would cost a closure on every call, made or not.
    void MakeContactHandlers(RigidbodyLink l)
    {
        // The lambdas capture the link and not the body, so RecordContact compares against
        // whichever body the link holds when the contact happens.
        l.OnBegin = a => RecordContact(l, a, true);
        l.OnEnd = a => RecordContact(l, a, false);
    }

    /// <summary>
    /// A body out of play waits shapeless, static and asleep for its component to come back (a disabled or
    /// pooled object): enabling it again makes nothing new. <see cref="Release(Rigidbody)"/> ends it.
    /// </summary>
    static void Park(JBody b)
    {
        // The early return covers the bodies of plain colliders, which are static already. For the
        // others, velocities are cleared first so that no old motion is left when the body is used
        // again.
        if (b.MotionType == MotionType.Static) return;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.MotionType = MotionType.Static;
    }

    /// <summary>The component is gone for good: its parked body leaves the physics world.</summary>
    internal void Release(Rigidbody rb)
    {
        // Acts on a parked body alone, so an active Rigidbody has to go through Unregister first.
        // Once the world is disposed there is nothing to remove it from, and the reference is
        // simply dropped.
        var l = rb.link;
        if (l == null || l.Owner != rb || l.Parked == null) return;
        if (!jw.IsDisposed) jw.Remove(l.Parked);
        l.Parked = null;
    }

    /// <summary>The collider is gone for good: its parked body leaves the physics world, its kept shapes go.</summary>
    internal void Release(Collider c)
    {
        var l = c.link;
        if (l == null || l.Owner != c) return;
        if (l.Parked != null && !jw.IsDisposed) jw.Remove(l.Parked);
        l.Parked = null;
        l.Spare.Clear();
    }

    static void AddShapes(JBody b, List<RigidBodyShape> shapes)
    {
        // one by one: the list handed as a sequence would box its enumerator
        for (int i = 0; i < shapes.Count; i++) b.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The collider's shapes, reusing the ones it had last when nothing they depend on changed.</summary>
    static void MakeShapes(Collider c, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        // The key holds everything the shapes are built from. A collider disabled and enabled
        // again at the same offset and scale gets its old shapes back, while one that moved
        // relative to its body gets new ones. Meshes are always rebuilt. Spare is emptied either
        // way, as reused shapes are now in use.
        var l = c.link!;
        var key = new ShapeKey(c.ShapeParameters, c.ShapeCenter, c.ShapeRotation, relPos, relRot, scale);
        if (!c.IsMesh && l.Spare.Count > 0 && key == l.SpareKey)
        {
            l.Shapes.Clear();
            l.Shapes.AddRange(l.Spare);
        }
        else BuildShapes(c, relPos, relRot, scale, l.Shapes);
        l.Spare.Clear();
        l.Key = key;
    }

    static Rigidbody? FindBody(Collider c)
    {
        // Starts at the collider's own object and climbs. A Rigidbody that is not registered is
        // passed over, so one higher up can still be found.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsRegistered) return rb;
        }
        return null;
    }

    void Attach(Collider c)
    {
        // Expects a detached collider: the link's body and shapes are overwritten without being
        // released. Scale and Version are stored for SyncTransforms to compare against later.
        var l = c.link!;
        var t = c.Transform;
        bool mover = c is CharacterMover;
        var rb = mover || c.IsMesh ? null : FindBody(c);
        l.Body = rb;
        l.Scale = t.LossyScale;
        l.Version = t.Version;
        if (rb == null)
        {
            var b = l.Parked ?? jw.CreateRigidBody();
            l.Parked = null;
            b.Position = t.Position;
            // Movers keep the identity orientation whatever their transform says, and
            // SyncTransforms likewise leaves their rotation alone.
            b.Orientation = mover ? JQuaternion.Identity : t.Rotation;
            MakeShapes(c, Vector3.Zero, Quaternion.Identity, l.Scale);
            b.MotionType = mover ? MotionType.Kinematic : MotionType.Static;
            if (c.IsMesh) b.AddShapes(l.Shapes, MassInertiaUpdateMode.Preserve);
            else AddShapes(b, l.Shapes);
            b.Tag = c;
            l.JBody = b;
            l.OwnsJBody = true;
        }
        else
        {
            var rl = rb.link!;
            var bt = rb.Transform;
            // a collider on the body's own object sits exactly at its origin: so a pooled copy's kept shapes fit it again
            var relPos = Vector3.Zero;
            var relRot = Quaternion.Identity;
            if (bt != t)
            {
                // Brings the collider into the body's space by undoing the body's rotation. With
                // the body at (10, 0, 0) turned 90 degrees about Y and the collider at (10, 0,
                // -1), relPos is (1, 0, 0). The offset stays in world units; scale goes into the
                // shapes instead.
                var inv = Quaternion.Inverse(bt.Rotation);
                relPos = Vector3.Transform(t.Position - bt.Position, inv);
                relRot = Quaternion.Normalize(inv * t.Rotation);
            }
            MakeShapes(c, relPos, relRot, l.Scale);
            AddShapes(rl.JBody!, l.Shapes);
            rl.JBody!.SetMassInertia();
            rl.Colliders.Add(c);
            // No positive mass equals -1, so the ApplySettings call that follows sets the mass
            // again for the new set of shapes.
            rl.AppliedMass = -1f;
            ApplySettings(rb, false);
            l.JBody = rl.JBody;
            l.OwnsJBody = false;
        }
        // Colliders on a static body of their own are not sources: a static trigger is found when
        // a source looks it up, and two static ones raise nothing together.
        bool source = rb != null || mover;
        if (source && l.SourceIndex < 0) { l.SourceIndex = _sources.Count; _sources.Add(c); }
    }

    void Detach(Collider c)
    {
        var l = c.link!;
        if (l.SourceIndex >= 0)
        {
            int i = l.SourceIndex, last = _sources.Count - 1;
            _sources[i] = _sources[last];
            _sources[i].link!.SourceIndex = i;
            _sources.RemoveAt(last);
            l.SourceIndex = -1;
        }
        if (l.JBody == null) return;
        // A mesh's body leaves the world along with its triangles. Other colliders that own a body
        // only empty it and park it for the next Attach.
        if (l.OwnsJBody && c.IsMesh) jw.Remove(l.JBody);
        else if (l.OwnsJBody)
        {
            for (int i = 0; i < l.Shapes.Count; i++) l.JBody.RemoveShape(l.Shapes[i], MassInertiaUpdateMode.Preserve);
            Park(l.JBody);
            l.Parked = l.JBody;
        }
        else
        {
            for (int i = 0; i < l.Shapes.Count; i++) l.JBody.RemoveShape(l.Shapes[i], MassInertiaUpdateMode.Preserve);
            // The body has lost a shape, so its mass is marked as not applied and set again from
            // what remains. Nothing is set when no shapes are left.
            if (l.Body?.link != null)
            {
                l.Body.link.Colliders.Remove(c);
                l.Body.link.AppliedMass = -1f;
                if (l.Body.link.JBody != null) ApplySettings(l.Body, false);
            }
        }
        // Saved before Shapes is cleared, together with the key they were built with, so that
        // MakeShapes can decide whether they still fit.
        if (!c.IsMesh) { l.Spare.Clear(); l.Spare.AddRange(l.Shapes); l.SpareKey = l.Key; }
        l.Shapes.Clear();
        l.JBody = null;
        l.Body = null;
        l.OwnsJBody = false;
    }

    static void BuildShapes(Collider c, Vector3 relPos, Quaternion relRot, Vector3 scale, List<RigidBodyShape> into)
    {
        into.Clear();
        if (c is MeshCollider mesh)
        {
            // With fewer than three entries there is no triangle, and the collider ends up with a
            // body but no shapes.
            if (mesh.triangles.Count >= 3) into.AddRange(mesh.CreateTriangles(scale));
            return;
        }
        // Movers ignore the transform's scale, for their size as well as their centre offset.
        if (c is CharacterMover) scale = Vector3.One;
        var inner = c.CreateShape(scale);
        // The centre is scaled first, then turned into the body's space: centre (0, 1, 0) at scale
        // 2 with no offset or rotation lands at (0, 2, 0).
        var translation = relPos + Vector3.Transform(c.ShapeCenter * scale, relRot);
        var rot = JMatrix.CreateFromQuaternion(Quaternion.Normalize(relRot * c.ShapeRotation));
        into.Add(new ColliderShape(c, inner, translation, rot));
    }

    /// <summary>Rebuilds a collider's shapes after its size fields changed.</summary>
    public void Refresh(Collider c)
    {
        if (!c.IsRegistered) return;
        Detach(c);
        Attach(c);
    }

    // ---------------- stepping ----------------

    /// <summary>Moves static colliders, movers' proxies and bodies whose transforms were changed by game code.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var l = c.link!;
            // Colliders on a Rigidbody have no body of their own to move; they are carried by the
            // second loop.
            if (!l.OwnsJBody) continue;
            var t = c.Transform;
            if (t.Version == l.Version) continue;
            l.Version = t.Version;
            var body = l.JBody!;
            if (c is not CharacterMover)
            {
                var s = t.LossyScale;
                // Scale is built into the shapes, so a change means new ones. Attach also sets the
                // pose and Version, hence the continue. The loop stays valid because neither call
                // touches _colliders.
                if (s != l.Scale) { Detach(c); Attach(c); continue; }
                var rotation = t.Rotation;
                if ((Quaternion)body.Orientation != rotation) body.Orientation = rotation;
            }
            Vector3 position = t.Position;
            if ((Vector3)body.Position != position) body.Position = position;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var l = rb.link!;
            var t = rb.Transform;
            if (t.Version == l.Version) continue;
            l.Version = t.Version;
            var body = l.JBody!;
            // Each set moves the body's shapes in the tree: what did not change is not set again.
            Vector3 position = t.Position;
            if ((Vector3)body.Position != position) body.Position = position;
            var rotation = t.Rotation;
            if ((Quaternion)body.Orientation != rotation) body.Orientation = rotation;
            if (body.MotionType == MotionType.Dynamic) body.SetActivationState(true);
        }
    }

    internal void EnsureSynced()
    {
        // Syncs at most once for a given frame and step: frame 2 at step 5 gives 33554432 ^ 5 =
        // 33554437. Later changes with the same key wait for the next direct SyncTransforms.
        long key = ((long)_world.Time.FrameCount << 24) ^ _stepCount;
        if (key == _syncKey) return;
        _syncKey = key;
        SyncTransforms();
    }

    void ApplySettings(Rigidbody rb, bool force)
    {
        var l = rb.link!;
        var b = l.JBody!;
        // Settings are written to the body only where they differ from the last applied value, or
        // all of them when forced. A change of motion type also restarts the velocity: from the
        // component for a dynamic body, from zero for a kinematic one.
        if (force || !l.Applied || l.AppliedKinematic != rb.isKinematic)
        {
            b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            l.AppliedKinematic = rb.isKinematic;
            l.AppliedMass = -1f;
            if (!rb.isKinematic) { b.Velocity = rb.velocity; b.AngularVelocity = rb.angularVelocity; }
            else { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
            l.WrittenVelocity = rb.velocity; l.WrittenAngular = rb.angularVelocity;
        }
        if (force || !l.Applied || l.AppliedGravity != rb.useGravity) { b.AffectedByGravity = rb.useGravity; l.AppliedGravity = rb.useGravity; }
        if (force || !l.Applied || l.AppliedFreeze != rb.freezeRotation)
        {
            b.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            l.AppliedFreeze = rb.freezeRotation;
        }
        // If the body is kinematic, has no shapes or the mass is not positive, AppliedMass stays
        // different from rb.mass, so the next PreStep tries again.
        if (l.AppliedMass != rb.mass && b.MotionType == MotionType.Dynamic && b.Shapes.Count > 0 && rb.mass > 0f)
        {
            b.SetMassInertia(rb.mass);
            l.AppliedMass = rb.mass;
        }
        l.Applied = true;
    }

    void PreStep(float dt)
    {
        // Runs first so that move and rotate targets, applied below, win over transform changes
        // made by game code.
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var l = rb.link!;
            var b = l.JBody!;
            ApplySettings(rb, false);
            bool dynamic = b.MotionType == MotionType.Dynamic;
            if (l.HasRotateTarget)
            {
                b.Orientation = l.RotateTarget;
                rb.Transform.Rotation = l.RotateTarget;
                l.HasRotateTarget = false;
            }
            if (l.HasMoveTarget)
            {
                // A dynamic body jumps to the target at once. A kinematic one is given the speed
                // that covers the distance in one step, so it can push others on the way: from x =
                // 1 to x = 3 with dt 0.02 that is 100 units per second. Its target stays set until
                // PostStep.
                if (dynamic)
                {
                    b.Position = l.MoveTarget;
                    rb.Transform.Position = l.MoveTarget;
                    l.HasMoveTarget = false;
                }
                else b.Velocity = ((Vector3)b.Position - l.MoveTarget) * (-1f / dt); // arrives at the end of the step
            }
            // Read after the writes above, so they are not mistaken for changes by game code on
            // the next sync.
            l.Version = rb.Transform.Version;
            if (!dynamic) continue;
            // A difference from the last written value means game code set the velocity. When they
            // are equal the body's own velocity stands and a sleeping body is not woken.
            if (rb.velocity != l.WrittenVelocity) { b.Velocity = rb.velocity; b.SetActivationState(true); }
            if (rb.angularVelocity != l.WrittenAngular) { b.AngularVelocity = rb.angularVelocity; b.SetActivationState(true); }
            // Dividing keeps the factor between 0 and 1 however large the drag is, so damping
            // cannot reverse the motion. Drag 2 with dt 0.02 gives 1 / 1.04, about 0.96.
            if (rb.drag > 0f) b.Velocity = (Vector3)b.Velocity * (1f / (1f + rb.drag * dt));
            if (rb.angularDrag > 0f) b.AngularVelocity = (Vector3)b.AngularVelocity * (1f / (1f + rb.angularDrag * dt));
            // Used for one step and then cleared. For a kinematic body the loop has already moved
            // on, so its force stays pending.
            if (l.PendingForce != Vector3.Zero)
            {
                JVector f = l.PendingForce;
                b.AddForce(f);
                l.PendingForce = Vector3.Zero;
            }
        }
    }

    void PostStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var l = rb.link!;
            var b = l.JBody!;
            var t = rb.Transform;
            if (b.MotionType == MotionType.Dynamic)
            {
                t.Position = b.Position;
                // With frozen rotation the transform keeps the rotation it has, free of any
                // rounding from the body's orientation.
                if (!rb.freezeRotation) t.Rotation = b.Orientation;
                rb.velocity = b.Velocity;
                rb.angularVelocity = b.AngularVelocity;
                l.WrittenVelocity = rb.velocity;
                l.WrittenAngular = rb.angularVelocity;
            }
            else if (l.HasMoveTarget)
            {
                // Puts the body exactly on the target, removing rounding error from the velocity
                // step, and stops it so that it does not drift on in the next step.
                b.Position = l.MoveTarget;
                b.Velocity = JVector.Zero;
                t.Position = l.MoveTarget;
                l.HasMoveTarget = false;
            }
            l.Version = t.Version;
        }
    }

    /// <summary>One fixed step: sync, simulate, write poses back, then collision and trigger events.</summary>
    internal void Step(float dt)
    {
        PreStep(dt);
        jw.Step(dt, false);
        PostStep();
        _stepCount++;
        // Reset before the callbacks, so the first EnsureSynced call made from one of them syncs
        // again.
        _syncKey = -1;
        DispatchContacts();
        UpdateTriggers();
    }

    // ---------------- collision events ----------------

    void RecordContact(RigidbodyLink self, Arbiter a, bool begin)
    {
        // Between two Rigidbodies both handlers fire, and only the one for Body1 records. When
        // Body1 belongs to a lone collider it has no handler here, so the Rigidbody on the other
        // side records the contact.
        var b1 = a.Body1;
        if (b1 != self.JBody && b1.Tag is Rigidbody) return; // that body's own handler records it
        _contactEvents.Add((a.Body1, a.Body2, begin));
    }

    static Collider? ColliderOfBody(JBody b)
    {
        // A body with several colliders is represented by the first in its list, whichever one was
        // touched. A null result makes DispatchContacts drop the contact.
        if (b.Tag is Collider c) return c.IsRegistered ? c : null;
        if (b.Tag is Rigidbody rb && rb.link != null && rb.link.Colliders.Count > 0) return rb.link.Colliders[0];
        return null;
    }

    void DispatchContacts()
    {
        if (_contactEvents.Count == 0) return;
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var (ba, bb, begin) = _contactEvents[i];
            var ca = ColliderOfBody(ba); var cb = ColliderOfBody(bb);
            // Checked per event because an earlier callback in this same loop may have destroyed
            // or disabled either side.
            if (ca == null || cb == null || !ca.IsAlive || !cb.IsAlive) continue;
            int kind = begin ? CollisionEnter : CollisionExit;
            FillCollision(_collisionA, ba, bb, cb);
            Send(ca, cb, kind, _collisionA);
            FillCollision(_collisionB, bb, ba, ca);
            Send(cb, ca, kind, _collisionB);
        }
        _contactEvents.Clear();
    }

    void FillCollision(Collision col, JBody self, JBody other, Collider otherCollider)
    {
        // The point is the spot on the other collider nearest to this body's position, not the
        // solver's contact. The normal runs from there towards this body: position (0, 2, 0) and
        // point (0, 0.5, 0) give (0, 1, 0). Straight up is used when the two practically coincide
        // and no direction can be found.
        Vector3 selfPos = self.Position;
        col.collider = otherCollider;
        col.point = ClosestPoint(otherCollider, selfPos);
        var n = selfPos - col.point;
        col.normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        Vector3 vs = self.MotionType == MotionType.Static ? Vector3.Zero : self.Velocity;
        Vector3 vo = other.MotionType == MotionType.Static ? Vector3.Zero : other.Velocity;
        col.relativeVelocity = vs - vo;
    }

    // ---------------- triggers ----------------

    void UpdateTriggers()
    {
        // A pair that does not receive this pass's number counts as ended. Callbacks wait until
        // the search is over, so _sources and the tree are not changed by them during the loops.
        int stamp = ++_stamp;
        var tree = jw.DynamicTree;
        for (int s = 0; s < _sources.Count; s++)
        {
            var src = _sources[s];
            var sl = src.link!;
            if (sl.Shapes.Count == 0) continue;
            // One box around all the source's shapes allows a single tree query; Overlaps then
            // checks the shapes one by one.
            var box = sl.Shapes[0].WorldBoundingBox;
            for (int k = 1; k < sl.Shapes.Count; k++)
            {
                var w = sl.Shapes[k].WorldBoundingBox;
                box.Min = JVector.Min(box.Min, w.Min);
                box.Max = JVector.Max(box.Max, w.Max);
            }
            _proxies.Clear();
            tree.Query(_proxies, in box);
            for (int p = 0; p < _proxies.Count; p++)
            {
                var proxy = _proxies[p];
                var other = ColliderOf(proxy);
                if (other == null || other == src) continue;
                if (!src.isTrigger && !other.isTrigger) continue;
                var ol = other.link;
                if (ol == null || !ol.Registered) continue;
                if (ol.JBody == sl.JBody) continue; // shapes of one body
                long key = PairKey(sl.Id, ol.Id);
                bool known = _pairs.TryGetValue(key, out var pair);
                // The same pair can turn up again through another shape, or from the other side
                // when both are sources. It must raise one event per pass.
                if (known && pair.Stamp == stamp) continue;
                // A pair that becomes ignored while overlapping misses its stamp here and so gets
                // an Exit below.
                if (Ignored(src, other)) continue;
                if (!Overlaps(sl, (RigidBodyShape)proxy)) continue;
                // TriggerPair is a struct, so the changed copy has to be stored back or the pair
                // would look ended.
                if (known) { pair.Stamp = stamp; _pairs[key] = pair; _events.Add((pair.A, pair.B, Stay)); }
                else { _pairs[key] = new TriggerPair { A = src, B = other, Stamp = stamp }; _events.Add((src, other, Enter)); }
            }
        }
        _proxies.Clear();
        if (_pairs.Count > 0)
        {
            _keyBuffer.Clear();
            // Collected first and removed afterwards, so the dictionary is not changed while it is
            // enumerated.
            foreach (var kv in _pairs) if (kv.Value.Stamp != stamp) _keyBuffer.Add(kv.Key);
            for (int i = 0; i < _keyBuffer.Count; i++)
            {
                var pair = _pairs[_keyBuffer[i]];
                _pairs.Remove(_keyBuffer[i]);
                _events.Add((pair.A, pair.B, Exit));
            }
            _keyBuffer.Clear();
        }
        DispatchTriggerEvents();
    }

    static bool Overlaps(ColliderLink source, RigidBodyShape other)
    {
        var ob = other.RigidBody;
        if (ob == null) return false;
        var ow = other.WorldBoundingBox;
        // Succeeds on the first source shape that truly overlaps. The box test is a cheap way out
        // before the narrow phase, and boxes that merely touch still go on to it.
        for (int i = 0; i < source.Shapes.Count; i++)
        {
            var s = source.Shapes[i];
            var sw = s.WorldBoundingBox;
            if (sw.Max.X < ow.Min.X || sw.Min.X > ow.Max.X || sw.Max.Y < ow.Min.Y || sw.Min.Y > ow.Max.Y || sw.Max.Z < ow.Min.Z || sw.Min.Z > ow.Max.Z) continue;
            var sb = s.RigidBody!;
            var oa = sb.Orientation; var obr = ob.Orientation;
            var pa = sb.Position; var pb = ob.Position;
            if (NarrowPhase.Overlap(s, other, oa, obr, pa, pb)) return true;
        }
        return false;
    }

    void DispatchTriggerEvents()
    {
        // events raised by the callbacks themselves (exits of colliders they disable) are appended and dispatched too
        for (int i = 0; i < _events.Count; i++)
        {
            var (a, b, kind) = _events[i];
            // Enter and Stay are dropped if an earlier callback took either collider out. Exits
            // still go through, since they are often raised by that very removal.
            if (kind != Exit && (!a.IsRegistered || !b.IsRegistered)) continue;
            Send(a, b, kind, null);
            Send(b, a, kind, null);
        }
        _events.Clear();
    }

    /// <summary>Exit events for every pair of a collider that leaves the physics world.</summary>
    void RaiseExitsFor(Collider c)
    {
        if (_pairs.Count == 0) return;
        int id = c.link!.Id;
        // The buffer is shared with UpdateTriggers, so this method appends after whatever is there
        // and removes just its own range at the end.
        int start = _keyBuffer.Count;
        foreach (var kv in _pairs) if (kv.Value.A == c || kv.Value.B == c) _keyBuffer.Add(kv.Key);
        if (_keyBuffer.Count == start) return;
        // Read before anything is added. If a dispatch is already running, its loop picks up the
        // new exits; starting a second one here would send the queued events again and clear the
        // list under the first.
        bool dispatching = _events.Count > 0;
        for (int i = start; i < _keyBuffer.Count; i++)
        {
            var pair = _pairs[_keyBuffer[i]];
            _pairs.Remove(_keyBuffer[i]);
            _events.Add((pair.A, pair.B, Exit));
        }
        _keyBuffer.RemoveRange(start, _keyBuffer.Count - start);
        _ = id;
        if (!dispatching) DispatchTriggerEvents();
    }

    void Send(Collider self, Collider other, int kind, Collision? col)
    {
        // The collider's own object hears first, then the Rigidbody's object if it is a different
        // one, so a script beside the body also hears about colliders on its children.
        var obj = self.SceneObject;
        SendTo(obj, other, kind, col);
        var rb = self.link?.Body;
        if (rb != null && rb.SceneObject != obj) SendTo(rb.SceneObject, other, kind, col);
    }

    void SendTo(SceneObject obj, Collider other, int kind, Collision? col)
    {
        var comps = obj.components;
        // The count is read anew on each turn, as a callback may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var cb = c.callbacks;
            if (kind <= Exit ? !cb.Trigger : !cb.Collision) continue;
            if (!c.IsActiveAndEnabled) continue;
            // Caught for each component, so one failing handler is reported and the others still
            // get the event.
            try
            {
                switch (kind)
                {
                    case Enter: c.OnTriggerEnter(other); break;
                    case Stay: c.OnTriggerStay(other); break;
                    case Exit: c.OnTriggerExit(other); break;
                    case CollisionEnter: c.OnCollisionEnter(col!); break;
                    default: c.OnCollisionExit(col!); break;
                }
            }
            catch (Exception e) { _world.ReportException(e, $"{c} physics event"); }
        }
    }
}
