using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// The camera of the player's car. Modes, in switching order: a chase view behind and above the car, a view
/// from the bonnet, and a high view from far behind. <see cref="cameraSwitchCount"/> is the index of the
/// mode; <see cref="ChangeCamera"/> moves it on and wraps past the last mode, so a count set beyond the
/// modes comes back to the chase view. Scenery between the car and the camera (a barn's walls) pulls the view in front of it. The change-camera key of the package switches modes while a car is set.
/// </summary>
public class CarCamera : Component
{
    public enum CameraMode { Chase = 0, Bonnet = 1, High = 2 }

    public Transform? playerCar;
    public int cameraSwitchCount;
    public CameraMode mode = CameraMode.Chase;
    /// <summary>The view a driver gets on entering the car; a course read best from above (the rally, the race) starts high.</summary>
    public CameraMode startMode = CameraMode.Chase;

    public float chaseDistance = 7f;
    public float chaseHeight = 2.8f;
    public float lookHeight = 1.1f;
    public float highDistance = 14f;
    public float highHeight = 9f;
    /// <summary>On the bonnet, ahead of the windscreen: from inside the cabin its rim cut a band across the view.</summary>
    public Vector3 bonnetOffset = new(0f, 1.6f, 0.95f);
    /// <summary>How quickly the chase views catch up (per second).</summary>
    public float smoothing = 6f;
    /// <summary>
    /// How quickly (per second) the chase views swing round behind the car. Quick enough that the view keeps
    /// up with a bend: a lagging view pointed away from the gate the compass shows.
    /// </summary>
    public float yawFollow = 7f;

    public const int ModeCount = 3;

    /// <summary>Gap kept in front of a wall (a barn's) between the car and the camera.</summary>
    public float wallMargin = 0.3f;

    readonly List<RaycastHit> _hits = new();
    Vector3 _position;
    float _yaw;
    bool _placed;

    /// <summary>Sets the car to follow; the view jumps to it at once.</summary>
    public void SetPlayerCar(SceneObject? car)
    {
        playerCar = car?.Transform;
        _placed = false;
    }

    /// <summary>The next mode (after the last, the first).</summary>
    public void ChangeCamera()
    {
        cameraSwitchCount++;
        if (cameraSwitchCount >= ModeCount || cameraSwitchCount < 0) cameraSwitchCount = 0;
        mode = (CameraMode)cameraSwitchCount;
        _placed = false;
    }

    /// <summary>Puts the view to <see cref="startMode"/>; the change-camera key goes on from there.</summary>
    public void ShowStartView()
    {
        cameraSwitchCount = (int)startMode;
        mode = startMode;
        _placed = false;
    }

    protected internal override void OnEnabled() => _placed = false;

    protected internal override void OnFrame()
    {
        if (playerCar != null && Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.CarCamera))) ChangeCamera();
    }

    protected internal override void OnLateFrame()
    {
        if (playerCar == null || !playerCar.SceneObject.IsAlive) return;
        var car = playerCar;
        var carFwd = car.Forward;
        float carYaw = MathF.Atan2(carFwd.X, carFwd.Z) * MathX.Rad2Deg;
        if (mode == CameraMode.Bonnet)
        {
            Transform.Position = car.TransformPoint(bonnetOffset);
            Transform.Rotation = car.Rotation * Rotation.Euler(4f, 0f, 0f);
            _placed = false;
            return;
        }
        float dt = Time.UnscaledDelta;
        if (!_placed) { _yaw = carYaw; }
        else _yaw += MathX.DeltaAngle(_yaw, carYaw) * MathX.Clamp01(yawFollow * dt);
        if (Input.GetMouseButton(1)) _yaw += Input.GetAxisRaw("Mouse X") * 3f;
        float distance = mode == CameraMode.High ? highDistance : chaseDistance;
        float height = mode == CameraMode.High ? highHeight : chaseHeight;
        var back = Vector3.Transform(-Vector3.UnitZ, Rotation.Euler(0f, _yaw, 0f));
        var wanted = car.Position + back * distance + Vector3.UnitY * height;
        if (!_placed) { _position = wanted; _placed = true; }
        else _position = Vector3.Lerp(_position, wanted, 1f - MathF.Exp(-smoothing * dt));
        // The chase point follows freely; what is shown stays in front of scenery between it and the car.
        var look = car.Position + Vector3.UnitY * lookHeight;
        CameraBlockers.Of(World).ScanScenery(World);
        Transform.Position = CameraSight.InFront(World, _hits, look, _position, wallMargin, car);
        Transform.LookAt(look, Vector3.UnitY);
    }
}
