using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>Where the last move of a capsule mover touched something.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>One contact met during a capsule mover's move.</summary>
public struct MoverContact
{
    public Vector3 point;
    /// <summary>The surface normal at the contact, pointing towards the mover.</summary>
    public Vector3 normal;
    public Collider collider;
    public Vector3 moveDirection;
    public float moveLength;
    public readonly SceneObject SceneObject => collider.SceneObject;
    public readonly Transform transform => collider.Transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>Components on a capsule mover's object that want to hear of every contact of its moves.</summary>
public interface IMoverContactReceiver
{
    void OnMoverContact(MoverContact contact);
}

/// <summary>
/// The collide-and-slide character capsule. <see cref="Move"/> moves the object's transform by a
/// displacement, sliding along what it meets, climbing steps up to <see cref="stepOffset"/> and refusing
/// ground steeper than <see cref="slopeLimit"/>. The capsule stays upright whatever the object's
/// rotation; scale does not apply. In the physics world it is a kinematic capsule: trigger volumes
/// see it, rays hit it and dynamic bodies are pushed away by it.
/// </summary>
public sealed class CharacterMover : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public Vector3 center = new(0f, 1f, 0f);
    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.02f;
    public float minMoveDistance;

    /// <summary>The last move touched ground below.</summary>
    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>The displacement of the last move divided by the frame time.</summary>
    public Vector3 velocity { get; private set; }

    MoverState? _state;
    float _fallSpeed;

    sealed class MoverState
    {
        public readonly CharacterMover Owner;
        public MoverContact[] Contacts = new MoverContact[16];
        public int Count;
        public MoverState(CharacterMover owner) => Owner = owner;
    }

    MoverState State
    {
        get
        {
            if (_state == null || _state.Owner != this) _state = new MoverState(this);
            return _state;
        }
    }

    internal override Vector3 ShapeCenter => center;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = MathF.Max(1e-3f, radius);
        return new CapsuleShape(r, MathF.Max(0f, height - 2f * r));
    }

    float HalfLength => MathF.Max(0f, height * 0.5f - MathF.Max(1e-3f, radius));

    /// <summary>Moves by a displacement, colliding and sliding; returns where the move touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var t = Transform;
        var start = t.Position;
        float dt = SceneObject.World != null ? Time.Delta : 0f;
        if (!IsRegistered)
        {
            t.Position = start + motion;
            velocity = dt > 0f ? motion / dt : Vector3.Zero;
            return collisionFlags = CollisionFlags.None;
        }
        if (motion.LengthSquared() < minMoveDistance * minMoveDistance)
        {
            velocity = Vector3.Zero;
            return collisionFlags;
        }
        var physics = World.Physics;
        physics.EnsureSynced();
        var state = State;
        float cosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathX.Deg2Rad);
        var c0 = start + center;
        bool horizontal = motion.X * motion.X + motion.Z * motion.Z > 1e-12f;
        bool useStep = stepOffset > 0f && horizontal && isGrounded;

        state.Count = 0;
        // Every cast of the move stays within the motion, the step and the skins of the start.
        float reach = motion.Length() + MathF.Max(0f, stepOffset) + 4f * MathF.Max(1e-4f, skinWidth) + 0.05f;
        physics.BeginMove(c0, MathF.Max(1e-3f, radius), HalfLength, reach, this);
        CollisionFlags flags;
        Vector3 end;
        try
        {
            flags = TryMove(physics, state, c0, motion, useStep ? stepOffset : 0f, cosLimit, out end, out bool landedSteep);
            if (useStep && landedSteep)
            {
                state.Count = 0; // the step would climb ground too steep to stand on: move without it
                flags = TryMove(physics, state, c0, motion, 0f, cosLimit, out end, out _);
            }
        }
        finally { physics.EndMove(); }

        // A blocked mover (a crowd pressing on its target) stays put: writing the same place again
        // would mark its whole tree changed and move its body in the tree for nothing.
        var l = link!;
        var moved = end - center;
        if (moved != start || l.Version != t.Version)
        {
            t.Position = moved;
            if (l.JBody != null) l.JBody.Position = t.Position;
            l.Version = t.Version;
        }
        velocity = dt > 0f ? (t.Position - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        DispatchContacts(state);
        return flags;
    }

    /// <summary>Moves horizontally at a speed per second, with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.Delta;
        if (isGrounded) _fallSpeed = 0f;
        _fallSpeed += World.Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        return isGrounded;
    }

    CollisionFlags TryMove(PhysicsWorld physics, MoverState state, Vector3 pos, Vector3 motion, float stepUp, float cosLimit,
        out Vector3 end, out bool landedSteep)
    {
        var flags = CollisionFlags.None;
        var start = pos;
        landedSteep = false;
        float up = MathF.Max(motion.Y, 0f);
        float rise = up + stepUp;
        float risen = 0f;
        if (rise > 0f) risen = Sweep(physics, state, ref pos, Vector3.UnitY, rise, ref flags, up > 0f ? CollisionFlags.Above : CollisionFlags.None, out _, out _);

        var side = new Vector3(motion.X, 0f, motion.Z);
        for (int iter = 0; iter < 4; iter++)
        {
            float dist = side.Length();
            if (dist < 1e-6f) break;
            var dir = side / dist;
            float moved = Sweep(physics, state, ref pos, dir, dist, ref flags, CollisionFlags.Sides, out var n, out var hitPoint);
            if (n == Vector3.Zero) break; // free, or stuck
            var rest = side - dir * moved;
            if (n.Y >= cosLimit && n.Y > 0f && WalkableAhead(physics, hitPoint, dir, cosLimit))
                rest = MathX.ProjectOnPlane(rest, n); // walkable: slide along it, upwards too
            else
            {
                var nh = new Vector3(n.X, 0f, n.Z);
                float len = nh.Length();
                if (len > 1e-6f)
                {
                    nh /= len;
                    float into = Vector3.Dot(rest, nh);
                    if (into < 0f) rest -= nh * into;
                }
                rest.Y = 0f;
            }
            if (Vector3.Dot(rest, side) <= 0f) break; // no jittering back into corners
            side = rest;
        }

        float down = MathF.Max(-motion.Y, 0f) + MathF.Max(0f, risen - up);
        if (down > 0f)
        {
            Sweep(physics, state, ref pos, -Vector3.UnitY, down, ref flags, CollisionFlags.Below, out var gn, out var gp);
            if (gn != Vector3.Zero && stepUp > 0f)
            {
                // a step is taken only onto walkable ground no higher than the step offset
                float bottom = start.Y - height * 0.5f;
                landedSteep = gp.Y - bottom > stepUp + 1e-3f || (gn.Y < cosLimit && SteepUnder(physics, pos, gp, cosLimit));
            }
        }
        end = pos;
        return flags;
    }

    /// <summary>
    /// Whether the ground under a contact is too steep. A capsule resting on an edge gets a slanted
    /// normal from the corner, so the surface is probed with a short ray just inside the contact.
    /// </summary>
    bool SteepUnder(PhysicsWorld physics, Vector3 capsuleCenter, Vector3 point, float cosLimit)
    {
        var toAxis = new Vector3(capsuleCenter.X - point.X, 0f, capsuleCenter.Z - point.Z);
        float len = toAxis.Length();
        var offset = len > 1e-5f ? toAxis / len * 0.02f : Vector3.Zero;
        // an edge has its top face on one side or the other; a slope is steep on both
        for (int side = -1; side <= 1; side += 2)
        {
            var origin = point + Vector3.UnitY * 0.05f + offset * side;
            if (physics.Raycast(origin, -Vector3.UnitY, out var hit, 0.1f, Layers.AllLayers, false, this) && hit.normal.Y >= cosLimit)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a contact met while moving sideways lies on walkable ground. The capsule's round bottom
    /// meets the top edge of a wall with a slanted normal; a short ray just below the contact finds the
    /// face that is really there.
    /// </summary>
    bool WalkableAhead(PhysicsWorld physics, Vector3 point, Vector3 dir, float cosLimit)
    {
        var origin = point - dir * 0.05f - Vector3.UnitY * 0.01f;
        if (physics.Raycast(origin, dir, out var hit, 0.1f, Layers.AllLayers, false, this))
            return hit.normal.Y >= cosLimit;
        return true;
    }

    /// <summary>Sweeps the capsule along a unit direction; returns the distance moved, with the hit normal (zero when free).</summary>
    float Sweep(PhysicsWorld physics, MoverState state, ref Vector3 pos, Vector3 dir, float dist, ref CollisionFlags flags, CollisionFlags setFlags, out Vector3 normal, out Vector3 lastPoint)
    {
        float r = MathF.Max(1e-3f, radius), half = HalfLength, skin = MathF.Max(1e-4f, skinWidth);
        normal = Vector3.Zero;
        lastPoint = pos;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (!physics.CapsuleCast(pos, r, half, dir, dist + skin, this, out var point, out var n, out var lambda, out var hit))
            {
                pos += dir * dist;
                return dist;
            }
            if (n == Vector3.Zero)
            {
                // starts inside something: push out once and try again; a capsule in exact contact
                // (placed on the ground) has nothing to push out of, so it is lifted by the skin
                if (attempt == 0)
                {
                    if (!physics.Depenetrate(ref pos, r, half, skin, this)) pos.Y += skin;
                    continue;
                }
                normal = -dir;
                return 0f;
            }
            float travel = Math.Clamp(lambda - skin, 0f, dist);
            pos += dir * travel;
            normal = n;
            flags |= setFlags;
            lastPoint = point;
            if (hit != null && state.Count < state.Contacts.Length)
                state.Contacts[state.Count++] = new MoverContact { point = point, normal = n, collider = hit, moveDirection = dir, moveLength = dist };
            return travel;
        }
        return 0f;
    }

    void DispatchContacts(MoverState state)
    {
        if (state.Count == 0) return;
        var comps = SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IMoverContactReceiver receiver || !comps[i].IsActiveAndEnabled) continue;
            for (int k = 0; k < state.Count; k++)
            {
                try { receiver.OnMoverContact(state.Contacts[k]); }
                catch (Exception e) { World.ReportException(e, $"{comps[i]}.OnMoverContact"); }
            }
        }
        state.Count = 0;
    }
}
