using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Scripting;

/// <summary>
/// Orbits a target at a fixed angle per frame step while looking at it (the win camera); scenery between
/// the target and the orbit brings the camera in front of it, the orbit itself keeping its radius.
/// </summary>
public class EventCamera : Component
{
    public Transform? StartPoint;
    public Transform? Target;
    public Vector3 Offset;
    /// <summary>Degrees per frame step at time scale 1.</summary>
    public float RotateSpeed;
    /// <summary>Gap kept in front of scenery.</summary>
    public float margin = 0.3f;

    readonly List<RaycastHit> _hits = new();
    Vector3 _orbit;
    bool _orbiting;

    protected internal override void OnStart()
    {
        if (StartPoint != null) Transform.SetPositionAndRotation(StartPoint.Position, StartPoint.Rotation);
    }

    protected internal override void OnFrame()
    {
        if (Target == null || !Target.SceneObject.IsAlive) return;
        var centre = Target.Position + Offset;
        if (_orbiting) Transform.Position = _orbit;
        Transform.RotateAround(centre, Vector3.UnitY, RotateSpeed * Time.TimeScale);
        _orbit = Transform.Position;
        _orbiting = true;
        Transform.Position = CameraSight.InFront(World, _hits, centre, _orbit, margin, Target);
        Transform.LookAt(centre, Vector3.UnitY);
    }
}
