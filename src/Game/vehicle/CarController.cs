using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>One wheel of a car: where its suspension is mounted on the chassis and what it does.</summary>
public sealed class CarWheel
{
    /// <summary>The top of the suspension, in the chassis' own frame.</summary>
    public Vector3 mount;
    /// <summary>Turns with the steering.</summary>
    public bool steer;
    /// <summary>The engine drives it.</summary>
    public bool drive;
    /// <summary>The handbrake locks it (and its grip falls away: the car drifts).</summary>
    public bool handbrake;
    /// <summary>The shown wheel; placed, steered and spun every frame.</summary>
    public Transform? visual;
}

/// <summary>Where a car's driving input comes from.</summary>
public enum CarInputSource { Player = 0, Script = 1 }

/// <summary>
/// A car on the physics engine: a dynamic chassis body carried by ray-cast wheels with spring and damper
/// suspension, tyre grip across and along each wheel, a motor on the driven wheels, brakes, reverse and a
/// handbrake that lets the rear slide. The driver's input comes from the keys, a pad and the on-screen
/// buttons (<see cref="CarInputSource.Player"/>) or from a script such as an AI driver. It drives only while
/// <see cref="canControl"/> and <see cref="engineRunning"/> are both set. The body's origin is its centre of
/// mass, so a chassis box set above the origin gives a low, stable car.
/// </summary>
public class CarController : Component
{
    // ---- the package's flags ----
    /// <summary>The driver's input moves the car.</summary>
    public bool canControl;
    /// <summary>The engine runs: the motor pulls and the engine sound plays.</summary>
    public bool engineRunning;
    public CarInputSource inputSource = CarInputSource.Player;

    // ---- wheels and suspension ----
    public CarWheel[] wheels = Array.Empty<CarWheel>();
    public float wheelRadius = 0.45f;
    /// <summary>Travel of the suspension from fully stretched to fully compressed.</summary>
    public float suspensionLength = 0.45f;
    public float spring = 30000f;
    public float damper = 3200f;

    // ---- motor, brakes, steering ----
    /// <summary>Pull of all driven wheels together, in newtons.</summary>
    public float motorForce = 9000f;
    public float reverseForce = 5000f;
    public float brakeForce = 14000f;
    /// <summary>Top speed forwards, in metres per second.</summary>
    public float maxSpeed = 22f;
    public float maxReverseSpeed = 7f;
    public float maxSteerAngle = 32f;
    /// <summary>Steering lock left at top speed, as a fraction of <see cref="maxSteerAngle"/>.</summary>
    public float highSpeedSteer = 0.35f;
    /// <summary>Degrees per second the front wheels turn.</summary>
    public float steerSpeed = 160f;

    // ---- tyres ----
    /// <summary>Friction of the tyres against the ground (force per unit of wheel load).</summary>
    public float grip = 1.4f;
    /// <summary>The friction of a locked wheel under the handbrake.</summary>
    public float driftGrip = 0.35f;
    /// <summary>How much of a wheel's sideways slip is taken out in one physics step (0 to 1).</summary>
    public float sideStiffness = 0.6f;
    /// <summary>Resistance of the rolling car with the throttle released, per metre per second.</summary>
    public float coastDrag = 0.6f;
    /// <summary>Below this speed a car with no throttle holds still, as if parked.</summary>
    public float holdSpeed = 1.2f;
    /// <summary>
    /// Tyre forces act this far up from the ground towards the centre of mass (0 to 1): the higher, the
    /// less the body leans in corners.
    /// </summary>
    public float antiRoll = 0.7f;

    // ---- sound ----
    public AudioSource? engineSound;
    public float idlePitch = 0.75f;
    public float topPitch = 1.9f;

    // ---- on-screen controls (set by whoever owns the HUD) ----
    public Button? gasButton;
    public Button? brakeButton;
    public Button? steerLeftButton;
    public Button? steerRightButton;
    public Button? handbrakeButton;

    /// <summary>Layers the wheels stand on: everything but cars, the hero and rays-ignored objects.</summary>
    public const int WheelMask = Layers.DefaultRaycastLayers & ~(1 << Layers.Vehicle) & ~(1 << Layers.Player);

    Rigidbody? _body;
    Collider? _chassis;
    Vector3 _invInertia = Vector3.One;
    float[] _compression = Array.Empty<float>();
    float[] _travel = Array.Empty<float>();
    float[] _spin = Array.Empty<float>();
    bool[] _grounded = Array.Empty<bool>();
    float _steer;
    float _scriptThrottle, _scriptSteer;
    bool _scriptHandbrake;

    // ---- what the car does now ----
    /// <summary>Throttle of this step: 1 full ahead, -1 full back (brake, then reverse).</summary>
    public float Throttle { get; private set; }
    /// <summary>Steering input of this step, -1 left to 1 right.</summary>
    public float SteerInput { get; private set; }
    public bool Handbrake { get; private set; }
    /// <summary>The front wheels' angle now, in degrees (positive to the right).</summary>
    public float SteerAngle => _steer;
    /// <summary>Speed along the car's heading, metres per second (negative when rolling backwards).</summary>
    public float ForwardSpeed { get; private set; }
    /// <summary>Length of the body's velocity, metres per second.</summary>
    public float Speed => _body != null ? _body.velocity.Length() : 0f;
    public float SpeedKmh => Speed * 3.6f;
    public int GroundedWheels { get; private set; }
    public bool IsGrounded(int wheel) => wheel >= 0 && wheel < _grounded.Length && _grounded[wheel];
    /// <summary>Spin of a wheel, in degrees.</summary>
    public float WheelSpin(int wheel) => wheel >= 0 && wheel < _spin.Length ? _spin[wheel] : 0f;
    public Rigidbody? Body => _body;

    static readonly string[] gears = { "N", "1", "2", "3", "4", "5" };

    /// <summary>The gear the dashboard shows: "R" backwards, "N" at rest, else 1 to 5 by speed.</summary>
    public string Gear
    {
        get
        {
            if (ForwardSpeed < -0.3f) return "R";
            if (MathF.Abs(ForwardSpeed) < 0.3f && Throttle <= 0f) return "N";
            int g = 1 + (int)(MathF.Max(0f, ForwardSpeed) / MathF.Max(1f, maxSpeed) * 5f);
            return gears[Math.Clamp(g, 1, 5)];
        }
    }

    /// <summary>Input for <see cref="CarInputSource.Script"/> drivers.</summary>
    public void SetDriverInput(float throttle, float steer, bool handbrake)
    {
        _scriptThrottle = Math.Clamp(throttle, -1f, 1f);
        _scriptSteer = Math.Clamp(steer, -1f, 1f);
        _scriptHandbrake = handbrake;
    }

    // ---------------- set-up ----------------

    protected internal override void OnCreate()
    {
        _body = GetComponent<Rigidbody>();
        _chassis = GetComponent<BoxCollider>();
        if (_chassis != null) PassableScenery.Of(World).AddVehicle(_chassis);
        engineSound ??= GetComponent<AudioSource>();
        if (wheels.Length == 0) wheels = DefaultWheels();
        int n = wheels.Length;
        _compression = new float[n];
        _travel = new float[n];
        _spin = new float[n];
        _grounded = new bool[n];
        for (int i = 0; i < n; i++) _travel[i] = suspensionLength;
        ComputeInertia();
    }

    /// <summary>Four wheels at the corners of the chassis box, the front pair steering, the rear pair driven.</summary>
    CarWheel[] DefaultWheels()
    {
        var box = _chassis as BoxCollider;
        float halfW = box != null ? box.size.X * 0.5f - 0.1f : 0.85f;
        float halfL = box != null ? box.size.Z * 0.5f - 0.5f : 1.3f;
        var list = new List<CarWheel>();
        foreach (var (name, x, z) in new[] { ("FL", -halfW, halfL), ("FR", halfW, halfL), ("RL", -halfW, -halfL), ("RR", halfW, -halfL) })
        {
            list.Add(new CarWheel
            {
                mount = new Vector3(x, 0.3f, z),
                steer = z > 0, drive = z < 0, handbrake = z < 0,
                visual = FindDeep(Transform, "Wheel" + name),
            });
        }
        return list.ToArray();
    }

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name == name) return c;
            var f = FindDeep(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Inertia of the chassis box about the body's origin (the centre of mass), as diagonal inverses.</summary>
    void ComputeInertia()
    {
        float m = MathF.Max(1f, _body?.mass ?? 1f);
        var size = new Vector3(2f, 1f, 4f);
        var c = Vector3.Zero;
        if (_chassis is BoxCollider box) { size = box.size * Transform.LossyScale; c = box.center * Transform.LossyScale; }
        float w = size.X, h = size.Y, d = size.Z;
        float ixx = m / 12f * (h * h + d * d) + m * (c.Y * c.Y + c.Z * c.Z);
        float iyy = m / 12f * (w * w + d * d) + m * (c.X * c.X + c.Z * c.Z);
        float izz = m / 12f * (w * w + h * h) + m * (c.X * c.X + c.Y * c.Y);
        _invInertia = new Vector3(1f / ixx, 1f / iyy, 1f / izz);
    }

    // ---------------- engine ----------------

    /// <summary>The named message "StartEngine": the engine runs and its sound starts.</summary>
    public void StartEngine()
    {
        engineRunning = true;
        if (engineSound == null) return;
        engineSound.clip ??= Assets.Get<AudioClip>("engine");
        engineSound.loop = true;
        engineSound.pitch = idlePitch;
        if (!engineSound.isPlaying && engineSound.IsActiveAndEnabled) engineSound.Play();
    }

    public void KillEngine()
    {
        engineRunning = false;
        if (engineSound != null && engineSound.isPlaying) engineSound.Stop();
    }

    // ---------------- input ----------------

    void ReadInput()
    {
        float throttle = 0f, steer = 0f;
        bool handbrake = false;
        if (canControl && inputSource == CarInputSource.Player)
        {
            throttle = Input.GetAxis("Vertical");
            steer = Input.GetAxis("Horizontal");
            handbrake = Input.GetButton("Jump");
            if (Held(gasButton)) throttle = 1f;
            if (Held(brakeButton)) throttle = -1f;
            if (Held(steerLeftButton)) steer = -1f;
            if (Held(steerRightButton)) steer = 1f;
            if (Held(handbrakeButton)) handbrake = true;
        }
        else if (canControl)
        {
            throttle = _scriptThrottle; steer = _scriptSteer; handbrake = _scriptHandbrake;
        }
        Throttle = Math.Clamp(throttle, -1f, 1f);
        SteerInput = Math.Clamp(steer, -1f, 1f);
        Handbrake = handbrake;
    }

    static bool Held(Button? b) => b != null && b.IsInteractive && b.State == SelectionState.Pressed;

    // ---------------- physics ----------------

    protected internal override void OnPhysicsStep()
    {
        if (_body == null || !_body.IsActiveAndEnabled || _body.isKinematic) return;
        float dt = Time.Delta;
        if (dt <= 0f) return;
        ReadInput();

        var t = Transform;
        var rot = t.Rotation;
        var pos = t.Position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var v = _body.velocity;
        var w = _body.angularVelocity;
        float mass = MathF.Max(1f, _body.mass);
        ForwardSpeed = Vector3.Dot(v, fwd);

        // Steering eases towards the input; less lock at speed.
        float lockFraction = MathX.Lerp(1f, highSpeedSteer, MathF.Abs(ForwardSpeed) / MathF.Max(1f, maxSpeed));
        _steer = MathX.MoveTowards(_steer, SteerInput * maxSteerAngle * lockFraction, steerSpeed * dt);

        bool drives = canControl && engineRunning;
        float throttle = drives ? Throttle : 0f;
        bool braking = (throttle < 0f && ForwardSpeed > 0.5f) || (throttle > 0f && ForwardSpeed < -0.5f);
        bool holding = throttle == 0f && MathF.Abs(ForwardSpeed) < holdSpeed && !Handbrake;
        int driven = 0;
        foreach (var wh in wheels) if (wh.drive) driven++;
        float share = mass / MathF.Max(1, wheels.Length);

        var force = Vector3.Zero;
        var torque = Vector3.Zero;
        int grounded = 0;
        var physics = World.Physics;
        float reach = suspensionLength + wheelRadius;
        for (int i = 0; i < wheels.Length; i++)
        {
            var wh = wheels[i];
            var mountW = t.TransformPoint(wh.mount);
            if (!physics.Raycast(mountW, -up, out var hit, reach, WheelMask, false, _chassis))
            {
                _grounded[i] = false;
                _compression[i] = 0f;
                _travel[i] = suspensionLength;
                _spin[i] += ForwardSpeed / wheelRadius * dt * MathX.Rad2Deg * 0.98f;
                continue;
            }
            grounded++;
            _grounded[i] = true;
            float compression = MathF.Min(suspensionLength, reach - hit.distance);
            float compressionSpeed = (compression - _compression[i]) / dt;
            _compression[i] = compression;
            _travel[i] = suspensionLength - compression;
            float load = MathF.Max(0f, spring * compression + damper * compressionSpeed);
            var contact = hit.point;
            var n = hit.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.normal) : up;

            // The wheel's heading on the ground.
            var heading = wh.steer ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, _steer * MathX.Deg2Rad)) : fwd;
            heading -= n * Vector3.Dot(heading, n);
            if (heading.LengthSquared() < 1e-8f) continue;
            heading = Vector3.Normalize(heading);
            var side = Vector3.Cross(n, heading);

            var arm = contact - pos;
            var pointVelocity = v + Vector3.Cross(w, arm);
            float vLong = Vector3.Dot(pointVelocity, heading);
            float vSide = Vector3.Dot(pointVelocity, side);

            bool locked = Handbrake && wh.handbrake;
            float mu = (locked ? driftGrip : grip) * load;

            // Across the wheel: take out part of the slip, as far as the tyre holds.
            float fSide = Math.Clamp(-vSide * share / dt * sideStiffness, -mu, mu);

            // Along the wheel: motor, brakes, coasting.
            float fLong = 0f;
            float stopAll = -vLong * share / dt; // the force that stops this wheel's share within the step
            if (locked || braking) fLong = Math.Clamp(stopAll, -brakeForce / wheels.Length, brakeForce / wheels.Length);
            else if (holding) fLong = stopAll;
            else if (throttle > 0f && wh.drive && ForwardSpeed < maxSpeed)
                fLong = throttle * motorForce / MathF.Max(1, driven) * MathX.Clamp01((maxSpeed - ForwardSpeed) / 2f);
            else if (throttle < 0f && wh.drive && ForwardSpeed > -maxReverseSpeed)
                fLong = throttle * reverseForce / MathF.Max(1, driven) * MathX.Clamp01((maxReverseSpeed + ForwardSpeed) / 1.5f);
            else if (throttle == 0f) fLong = Math.Clamp(-vLong * coastDrag * share, -MathF.Abs(stopAll), MathF.Abs(stopAll));

            // The friction circle: together the two may not exceed what the tyre holds.
            float total = MathF.Sqrt(fSide * fSide + fLong * fLong);
            float limit = grip * load;
            if (total > limit && total > 1e-6f)
            {
                float k = limit / total;
                fSide *= k; fLong *= k;
            }

            var tyre = heading * fLong + side * fSide;
            var suspension = up * load;
            // Tyre forces act raised towards the centre of mass, so corners lean the body less.
            var tyrePoint = contact + up * (Vector3.Dot(pos - contact, up) * antiRoll);
            force += suspension + tyre;
            torque += Vector3.Cross(arm, suspension) + Vector3.Cross(tyrePoint - pos, tyre);

            _spin[i] += (locked ? 0f : vLong) / wheelRadius * dt * MathX.Rad2Deg;
        }
        GroundedWheels = grounded;
        for (int i = 0; i < _spin.Length; i++) _spin[i] %= 360f;

        v += force / mass * dt;
        var localTorque = Vector3.Transform(torque, Quaternion.Inverse(rot));
        var localDw = localTorque * _invInertia * dt;
        w += Vector3.Transform(localDw, rot);
        _body.velocity = v;
        _body.angularVelocity = w;
    }

    // ---------------- what is shown ----------------

    protected internal override void OnFrame()
    {
        if (engineSound != null && engineRunning)
        {
            float s = MathX.Clamp01(MathF.Abs(ForwardSpeed) / MathF.Max(1f, maxSpeed));
            engineSound.pitch = idlePitch + (topPitch - idlePitch) * s + (Throttle != 0f ? 0.08f : 0f);
        }
    }

    protected internal override void OnLateFrame()
    {
        var t = Transform;
        var rot = t.Rotation;
        for (int i = 0; i < wheels.Length; i++)
        {
            var vis = wheels[i].visual;
            if (vis == null) continue;
            var local = wheels[i].mount - Vector3.UnitY * (i < _travel.Length ? _travel[i] : suspensionLength);
            vis.Position = t.TransformPoint(local);
            var steer = wheels[i].steer ? Rotation.Euler(0f, _steer, 0f) : Quaternion.Identity;
            vis.Rotation = rot * steer * Rotation.Euler(i < _spin.Length ? _spin[i] : 0f, 0f, 0f);
        }
    }
}
