using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over the next step (mass matters).</summary>
    Force = 0,
    /// <summary>A change of momentum at once (mass matters).</summary>
    Impulse = 1,
    /// <summary>A change of velocity at once (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>An acceleration over the next step (mass ignored).</summary>
    Acceleration = 5,
}

/// <summary>
/// A simulated body. Its shapes are the colliders on its object and on children without a body of
/// their own. A dynamic body writes its pose into the transform after every physics step; a
/// kinematic one follows its transform and <see cref="MovePosition"/>. The public fields are read
/// before every step, so they may be changed at any time.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    /// <summary>Linear drag: the velocity shrinks by 1 / (1 + drag × step) every step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public bool freezeRotation;
    /// <summary>Velocity in units per second; written back after every step.</summary>
    public Vector3 velocity;
    /// <summary>Angular velocity in radians per second; written back after every step.</summary>
    public Vector3 angularVelocity;

    [EngineState] internal RigidbodyLink? link;

    internal RigidbodyLink Link
    {
        get
        {
            if (link == null || link.Owner != this) link = new RigidbodyLink(this);
            return link;
        }
    }

    internal bool IsRegistered => link != null && link.Owner == this && link.JBody != null;

    protected internal override void OnEnabled() => World.Physics.Register(this);
    protected internal override void OnDisabled() => World.Physics.Unregister(this);
    protected internal override void OnRemoved()
    {
        if (SceneObject.World == null) return;
        World.Physics.Unregister(this);
        if (!SceneObject.IsReturningToPool) World.Physics.Release(this); // a pooled copy keeps its body for its next use
    }

    /// <summary>A pooled copy's next use starts with no force, move or turn left from its last.</summary>
    internal void ClearPending()
    {
        if (link == null || link.Owner != this) return;
        link.PendingForce = Vector3.Zero;
        link.HasMoveTarget = link.HasRotateTarget = false;
    }

    public Vector3 position => IsRegistered ? link!.JBody!.Position : Transform.Position;
    public Quaternion rotation => IsRegistered ? link!.JBody!.Orientation : Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float m = MathF.Max(mass, 1e-6f);
        switch (mode)
        {
            case ForceMode.Force: Link.PendingForce += force; break;
            case ForceMode.Acceleration: Link.PendingForce += force * m; break;
            case ForceMode.Impulse: if (!isKinematic) velocity += force / m; break;
            case ForceMode.VelocityChange: if (!isKinematic) velocity += force; break;
        }
    }

    /// <summary>Moves the body to a position at the next physics step (kinematic bodies push dynamic ones on the way).</summary>
    public void MovePosition(Vector3 target) { var l = Link; l.MoveTarget = target; l.HasMoveTarget = true; }

    public void MoveRotation(Quaternion target) { var l = Link; l.RotateTarget = Quaternion.Normalize(target); l.HasRotateTarget = true; }

    /// <summary>Lets a sleeping body move again.</summary>
    public void WakeUp() { if (IsRegistered) link!.JBody!.SetActivationState(true); }
    public bool IsSleeping() => IsRegistered && !link!.JBody!.IsActive;
}

/// <summary>Runtime physics state of one body component.</summary>
internal sealed class RigidbodyLink
{
    public readonly Rigidbody Owner;
    public JBody? JBody;
    /// <summary>The body kept out of play while the component is (see <c>PhysicsWorld.Park</c>).</summary>
    public JBody? Parked;
    public int RegistryIndex = -1;
    public int Version = int.MinValue;
    public Vector3 PendingForce;
    public Vector3 MoveTarget; public bool HasMoveTarget;
    public Quaternion RotateTarget; public bool HasRotateTarget;
    public Vector3 WrittenVelocity, WrittenAngular;
    public float AppliedMass = -1f;
    public bool AppliedKinematic, AppliedGravity, AppliedFreeze, Applied;
    public readonly List<Collider> Colliders = new();
    public Action<Jitter2.Dynamics.Arbiter>? OnBegin, OnEnd;

    public RigidbodyLink(Rigidbody owner) => Owner = owner;
}
