using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>A camera that trails its target across the ground at a fixed distance along the third axis, keeping its own height.</summary>
public class CameraFollow : Component
{
    public const float Follow = 0.1f;

    public Transform? target;
    public float ZOffset;

    protected internal override void OnPhysicsStep()
    {
        if (target == null) return;
        var here = Transform.Position;
        var t = target.Position;
        var wanted = new Vector3(t.X, here.Y, t.Z + ZOffset);
        Transform.Position = Vector3.Lerp(here, wanted, Follow);
    }
}
