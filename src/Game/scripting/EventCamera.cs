using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>Orbits a target at a fixed angle per frame step while looking at it (the win camera).</summary>
public class EventCamera : Component
{
    public Transform? StartPoint;
    public Transform? Target;
    public Vector3 Offset;
    /// <summary>Degrees per frame step at time scale 1.</summary>
    public float RotateSpeed;

    protected internal override void OnStart()
    {
        if (StartPoint != null) Transform.SetPositionAndRotation(StartPoint.Position, StartPoint.Rotation);
    }

    protected internal override void OnFrame()
    {
        if (Target == null || !Target.SceneObject.IsAlive) return;
        var centre = Target.Position + Offset;
        Transform.RotateAround(centre, Vector3.UnitY, RotateSpeed * Time.TimeScale);
        Transform.LookAt(centre, Vector3.UnitY);
    }
}
