using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>
/// Water too deep to wade, on a trigger box over it: a hero on foot who steps in is put back out across
/// the nearest side of the box, so the way over is the bridge. A trigger rather than a wall, so the
/// cameras and cars are not stopped by something nobody sees.
/// </summary>
public class DeepWater : Component
{
    /// <summary>How far past the edge the hero is set down, so the next step does not meet the water again.</summary>
    public float margin = 0.05f;

    BoxCollider? _box;

    protected internal override void OnStart() => _box = GetComponent<BoxCollider>();

    protected internal override void OnTriggerEnter(Collider other) => PushOut(other);
    protected internal override void OnTriggerStay(Collider other) => PushOut(other);

    void PushOut(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        _box ??= GetComponent<BoxCollider>();
        if (_box == null) return;
        var hero = other.Transform;
        float reach = other is CharacterMover mover ? mover.radius : 0f;
        var at = OutsidePoint(hero.Position, reach);
        if (at is not Vector3 outside) return;
        hero.Position = outside;
    }

    /// <summary>
    /// The point just outside the box along the axis of least depth, or null when the hero's centre with its
    /// reach is not inside the box's ground outline.
    /// </summary>
    public Vector3? OutsidePoint(Vector3 position, float reach)
    {
        if (_box == null) return null;
        var t = Transform;
        var local = Vector3.Transform(position - t.Position, Quaternion.Inverse(t.Rotation));
        var half = _box.size * t.LocalScale * 0.5f + new Vector3(reach, 0f, reach);
        var centre = _box.center * t.LocalScale;
        float dx = local.X - centre.X, dz = local.Z - centre.Z;
        float depthX = half.X - MathF.Abs(dx), depthZ = half.Z - MathF.Abs(dz);
        if (depthX <= 0f || depthZ <= 0f) return null;
        if (depthX <= depthZ) local.X = centre.X + MathF.CopySign(half.X + margin, dx);
        else local.Z = centre.Z + MathF.CopySign(half.Z + margin, dz);
        return t.Position + Vector3.Transform(local, t.Rotation);
    }
}
