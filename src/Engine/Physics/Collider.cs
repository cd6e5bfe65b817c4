using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center, extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var d = Vector3.Abs(o.center - center);
        var e = extents + o.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public void Encapsulate(Vector3 p) => this = FromMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public override readonly string ToString() => $"(center {center}, size {size})";
}

/// <summary>
/// Base of the colliders: a shape on a scene object, solid or a trigger volume. A collider joins the
/// physics world while it is enabled on an active object; it belongs to the nearest enabled
/// <see cref="Rigidbody"/> up its parents, else it is static and follows its transform.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Contacts raise trigger events and get no response.</summary>
    public bool isTrigger;

    [EngineState] internal ColliderLink? link;

    /// <summary>The runtime state of this collider, made afresh for a copy of a live object.</summary>
    internal ColliderLink Link
    {
        get
        {
            if (link == null || link.Owner != this) link = new ColliderLink(this);
            return link;
        }
    }

    /// <summary>The body this collider's shapes belong to, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => link != null && link.Owner == this && link.Registered ? link.Body : null;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsRegistered => link != null && link.Owner == this && link.Registered;

    protected internal override void OnEnabled() => World.Physics.Register(this);
    protected internal override void OnDisabled() => World.Physics.Unregister(this);
    protected internal override void OnRemoved()
    {
        if (SceneObject.World == null) return;
        World.Physics.Unregister(this);
        if (!SceneObject.IsReturningToPool) World.Physics.Release(this); // a pooled copy keeps its body for its next use
        else World.Physics.ForgetIgnoredPairs(this);
    }

    /// <summary>The world box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!IsRegistered || link!.Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = JBoundingBox.SmallBox;
            foreach (var s in link.Shapes)
            {
                var w = s.WorldBoundingBox;
                box.Min = JVector.Min(box.Min, w.Min);
                box.Max = JVector.Max(box.Max, w.Max);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The point of the collider nearest to the given point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!IsRegistered) return position;
        return World.Physics.ClosestPoint(this, position);
    }

    /// <summary>Makes the shape in the frame of the body that carries it; <paramref name="scale"/> is the world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Local offset of the shape (centre) in the collider's own frame, before scale.</summary>
    internal virtual Vector3 ShapeCenter => Vector3.Zero;

    /// <summary>Local rotation of the shape in the collider's frame (capsule direction).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>The size figures <see cref="CreateShape"/> reads: equal figures (and pose and scale) make equal shapes.
    /// NaN, never equal, for a collider that does not say.</summary>
    internal virtual Vector4 ShapeParameters => new(float.NaN);

    /// <summary>Mesh colliders are made of many triangle shapes and are always static.</summary>
    internal virtual bool IsMesh => false;
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override Vector3 ShapeCenter => center;
    internal override Vector4 ShapeParameters => new(size, 0f);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override Vector3 ShapeCenter => center;
    internal override Vector4 ShapeParameters => new(radius, 0f, 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return new SphereShape(MathF.Max(1e-4f, radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
    }
}

/// <summary>A capsule of total <see cref="height"/> (caps included) along the axis <see cref="direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override Vector3 ShapeCenter => center;
    internal override Vector4 ShapeParameters => new(radius, height, direction, 0f);

    internal override Quaternion ShapeRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along, across;
        switch (direction)
        {
            case 0: along = a.X; across = MathF.Max(a.Y, a.Z); break;
            case 2: along = a.Z; across = MathF.Max(a.X, a.Y); break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); break;
        }
        float r = MathF.Max(1e-4f, radius * across);
        float length = MathF.Max(0f, height * along - 2f * r);
        return new CapsuleShape(r, length);
    }
}

/// <summary>A static triangle mesh in the object's frame (scale applies).</summary>
public sealed class MeshCollider : Collider
{
    public List<Vector3> vertices = new();
    public List<int> triangles = new();

    internal override bool IsMesh => true;

    internal override RigidBodyShape CreateShape(Vector3 scale) => throw new NotSupportedException("mesh colliders make triangle shapes");

    /// <summary>Fills the mesh with a flat square of the given size on the local XZ plane, facing up.</summary>
    public MeshCollider SetPlane(float sizeX, float sizeZ, int cells = 1)
    {
        vertices.Clear(); triangles.Clear();
        cells = Math.Max(1, cells);
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                vertices.Add(new Vector3((x / (float)cells - 0.5f) * sizeX, 0f, (z / (float)cells - 0.5f) * sizeZ));
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * row + x;
                triangles.Add(i); triangles.Add(i + row); triangles.Add(i + 1);
                triangles.Add(i + 1); triangles.Add(i + row); triangles.Add(i + row + 1);
            }
        return this;
    }

    internal List<RigidBodyShape> CreateTriangles(Vector3 scale)
    {
        var verts = new JVector[vertices.Count];
        for (int i = 0; i < verts.Length; i++) verts[i] = vertices[i] * scale;
        var mesh = new TriangleMesh(verts, triangles.ToArray(), true);
        var list = new List<RigidBodyShape>();
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) list.Add(t);
        return list;
    }
}

/// <summary>A contact between a body and another solid collider, reported to both objects. The same instance is reused: copy what you keep.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider = null!;
    public SceneObject SceneObject => collider.SceneObject;
    public Transform Transform => collider.Transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>An approximate contact point on the other collider.</summary>
    public Vector3 point;
    /// <summary>The contact normal, pointing from the other collider towards this object.</summary>
    public Vector3 normal;
    /// <summary>This object's velocity minus the other's.</summary>
    public Vector3 relativeVelocity;
}

/// <summary>A collider's shape carrying the collider it came from, so that tree proxies map back to it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Collider;

    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) => Collider = collider;
}

/// <summary>Runtime physics state of one collider.</summary>
internal sealed class ColliderLink
{
    public readonly Collider Owner;
    public readonly int Id;
    public bool Registered;
    public int RegistryIndex = -1, SourceIndex = -1;
    /// <summary>The component body the shapes belong to, or null when the collider has a static body of its own.</summary>
    public Rigidbody? Body;
    /// <summary>The Jitter body holding the shapes (own static or kinematic body, or the attached body's).</summary>
    public JBody? JBody;
    public bool OwnsJBody;
    public readonly List<RigidBodyShape> Shapes = new();
    /// <summary>The shapes of the last attachment, kept for the next one, with what they were made from.</summary>
    public readonly List<RigidBodyShape> Spare = new();
    public ShapeKey Key, SpareKey;
    /// <summary>This collider's own body, kept out of play while the collider is (see <c>PhysicsWorld.Park</c>).</summary>
    public JBody? Parked;
    public int Version = int.MinValue;
    public Vector3 Scale;
    public int QueryStamp;

    static int nextId;

    public ColliderLink(Collider owner) { Owner = owner; Id = Interlocked.Increment(ref nextId); }
}

/// <summary>What a collider's shapes are made from: equal keys make equal shapes.</summary>
internal readonly record struct ShapeKey(Vector4 Size, Vector3 Center, Quaternion ShapeRotation, Vector3 RelativePosition, Quaternion RelativeRotation, Vector3 Scale);
