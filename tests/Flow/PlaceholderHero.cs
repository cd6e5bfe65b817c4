using System.Numerics;
using Engine;

namespace Tests.Flow;

/// <summary>
/// A stand-in hero for the mission-flow tests: walks on the ground with the arrow keys or WASD, relative to the camera's heading,
/// and turns to face where it goes. With a capsule mover on its object it slides along what it meets.
/// </summary>
public class PlaceholderHero : Component
{
    public float speed = 6f;
    public float turnSpeed = 720f;
    /// <summary>The camera whose heading the keys follow; the main camera when empty.</summary>
    public Transform? view;

    public Vector3 LastMove { get; private set; }

    protected internal override void OnFrame()
    {
        float h = Input.GetAxisRaw("Horizontal"), v = Input.GetAxisRaw("Vertical");
        LastMove = Vector3.Zero;
        if (h == 0f && v == 0f) return;
        var cam = view ?? Camera.Main(World)?.Transform;
        var fwd = cam != null ? cam.Forward : Vector3.UnitZ;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(fwd);
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        var dir = fwd * v + right * h;
        if (dir.LengthSquared() > 1f) dir = Vector3.Normalize(dir);
        var step = dir * speed * Time.Delta;
        var mover = GetComponent<CharacterMover>();
        if (mover != null && mover.IsActiveAndEnabled) mover.Move(step);
        else Transform.Position += step;
        LastMove = step;
        if (dir.LengthSquared() > 1e-6f)
            Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, Rotation.LookRotation(dir), turnSpeed * Time.Delta);
    }
}

/// <summary>A simple camera that follows a target from behind and above; the right mouse button orbits it.</summary>
public class PlaceholderFollowCamera : Component
{
    public Transform? target;
    public float distance = 9f;
    public float height = 5f;
    public float yaw;
    public float smoothing = 8f;
    public float lookHeight = 1.2f;

    protected internal override void OnStart() => Snap();

    public void Snap()
    {
        if (target == null) return;
        Transform.Position = Wanted();
        Transform.LookAt(target.Position + Vector3.UnitY * lookHeight, Vector3.UnitY);
    }

    Vector3 Wanted()
    {
        var back = Vector3.Transform(-Vector3.UnitZ, Rotation.Euler(0, yaw, 0));
        return target!.Position + back * distance + Vector3.UnitY * height;
    }

    protected internal override void OnLateFrame()
    {
        if (target == null || !target.SceneObject.IsAlive) return;
        if (Input.GetMouseButton(1)) yaw += Input.GetAxisRaw("Mouse X") * 3f;
        float k = 1f - MathF.Exp(-smoothing * Time.UnscaledDelta);
        Transform.Position = Vector3.Lerp(Transform.Position, Wanted(), k);
        Transform.LookAt(target.Position + Vector3.UnitY * lookHeight, Vector3.UnitY);
    }
}
