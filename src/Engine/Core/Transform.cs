/*
 * Keeps a tree of poses in which each node stores its local position, rotation and scale and
 * derives its world matrix and rotation on demand. The local setters call MarkDirty, which flags
 * the node and its whole subtree; a read of the world pose calls Refresh, which brings the
 * ancestors up to date before the node itself. The world setters turn their value into the
 * parent's space and go through the local setters. SetParent also keeps the world's list of roots
 * in step and reports the change to the scene object.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with the world pose derived
/// and cached. Children are ordered; the order is the order of the scene file or of attachment.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// A clean node has only clean ancestors: Refresh cleans upwards and MarkDirty dirties
    /// downwards.
    /// </summary>
    bool _dirty = true;
    internal readonly List<Transform> children = new();

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches (colliders) see moves.</summary>
    public int Version { get; private set; }

    internal Transform(SceneObject owner) => SceneObject = owner;

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? SceneObject.World?.RootIndexOf(SceneObject) ?? 0;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Engine.Rotation.ToEuler(_localRotation); set => LocalRotation = Engine.Rotation.Euler(value); }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }
    /// <summary>
    /// Inverted anew at each read, so a loop over many points does better to read it once.
    /// </summary>
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            // With an unrotated parent at (10,0,0) of scale 2, world (14,0,0) is stored as local
            // (2,0,0).
            if (Parent == null) LocalPosition = value;
            else LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Refresh makes the world rotation parent * local, so the local one is inverse(parent)
            // * world.
            if (Parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles { get => Engine.Rotation.ToEuler(Rotation); set => Rotation = Engine.Rotation.Euler(value); }

    /// <summary>The world scale, ignoring shear (as the product of the scales up the chain).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Engine.Rotation.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Direction with scale applied (as a vector, not a point).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Engine.Rotation.Euler(eulerDegrees);
        // The left factor turns last, so q on the left turns about the world's axes and q on the
        // right about the transform's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        // Turns the offset from the point: around (5,0,0), 180 degrees about Y takes (7,0,0) to
        // (3,0,0). Concatenate then applies q after the present rotation.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Concatenate(Rotation, q);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Engine.Rotation.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents; keeps the world pose when <paramref name="keepWorldPose"/> (the default).</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // Climbs from the new parent, which also catches parenting to itself; throwing here leaves
        // the tree unchanged.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant");
        // Read before the links change, as the pose and the active state depend on the old parent.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        if (Parent == null) SceneObject.World?.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else SceneObject.World?.AddRoot(SceneObject);
        if (keepWorldPose)
        {
            // The new parent is already linked, so these setters convert into its space.
            Position = pos; Rotation = rot;
            if (parent != null)
            {
                var ps = parent.LossyScale;
                // World scale 6 under a parent of scale 3 becomes local 2.
                LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
            else LocalScale = scale;
        }
        // Without keepWorldPose no setter has run, and the cached pose would still be that of the
        // old parent.
        MarkDirty();
        SceneObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>Moves a pooled copy's root between parents with no activation calls: it is out of play on both ends.</summary>
    internal void SetParentQuietly(Transform? parent)
    {
        // Keeps the local values, so the world pose follows the new parent; the world's root list
        // is not touched.
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// A divisor near zero leaves the value undivided instead of giving infinity or a huge scale.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Detaches from the parent, keeping the world pose.</summary>
    public void DetachFromParent() => SetParent(null, true);

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes each child from this list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Top/Time").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // The first child of that name wins, with no return to a later namesake if the rest of
            // the path fails. An empty path gives this transform.
            foreach (var c in t.children) if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        // The index applies after removal: in A, B, C, moving A to 2 gives B, C, A, and 9 is
        // clamped to 2.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    void MarkDirty()
    {
        _dirty = true;
        Version++;
        // Goes on through nodes already dirty, since their Version must rise with each change too.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left, so scale comes first and translation last: with scale 2
        // and position (10,0,0), point (1,0,0) lands at (12,0,0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        // Reading the parent's pose refreshes it first; normalizing keeps rounding errors from
        // growing down the chain.
        if (Parent == null) { _world = local; _worldRotation = _localRotation; }
        else { _world = local * Parent.LocalToWorld; _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation); }
        _dirty = false;
    }
}
