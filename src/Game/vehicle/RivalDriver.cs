using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// An AI driver for a rival racer (tag "Rival"): drives its car, on the same car physics as the player's,
/// through the waypoints of a course (the children of <see cref="course"/>, in order). It steers towards
/// the waypoint ahead, slows for sharp bends, backs off an obstacle it is stuck against, and stops after
/// the last waypoint. It starts when the level's HUD comes up after the introduction (or at once without
/// <see cref="waitForStart"/>), after <see cref="startDelay"/> seconds.
/// </summary>
public class RivalDriver : Component
{
    public Transform? course;
    public CarController? car;
    /// <summary>Speed on the straights, metres per second.</summary>
    public float cruiseSpeed = 16f;
    /// <summary>Speed through a right-angled bend.</summary>
    public float cornerSpeed = 8f;
    /// <summary>A waypoint counts as passed within this distance.</summary>
    public float waypointRadius = 5f;
    /// <summary>Distance before a waypoint at which the driver starts to slow for the bend behind it.</summary>
    public float brakingDistance = 18f;
    /// <summary>
    /// Share of its speeds the driver keeps while one gate ahead of the hero (set by the race's starter): the
    /// lead waits for a player who went wrong once; further ahead, against a player who is not racing, the
    /// driver races on at full speed.
    /// </summary>
    public float paceWhileLeading = 1f;
    public bool waitForStart = true;
    public float startDelay = 1f;

    /// <summary>The race's starter, when the level has one: it gives the start instead of the HUD.</summary>
    public RaceStarter? starter;

    public int CurrentWaypoint { get; private set; }
    public bool Started { get; private set; }
    public bool Finished { get; private set; }
    /// <summary>One gate ahead of the hero, as the race's starter counts places.</summary>
    public bool LeadsTheHero { get; set; }

    float _startTimer = -1f;
    float _stuckTime, _reverseTime;

    public int WaypointCount => course?.ChildCount ?? 0;

    /// <summary>True once the rival is past the middle of its course: a lap, not a line it starts behind.</summary>
    public bool HasDrivenMostOfCourse => Finished || CurrentWaypoint * 2 >= WaypointCount;
    Vector3 Waypoint(int i) => course!.GetChild(Math.Clamp(i, 0, WaypointCount - 1)).Position;

    protected internal override void OnCreate()
    {
        car ??= GetComponent<CarController>();
        if (car != null) { car.inputSource = CarInputSource.Script; car.canControl = false; }
    }

    protected internal override void OnStart()
    {
        if (course == null) World.Log.Warning($"Rival '{Name}' has no course to drive");
    }

    /// <summary>The race is on: the engine starts and the driver takes the wheel.</summary>
    public void Go()
    {
        if (Started || car == null) return;
        Started = true;
        car.inputSource = CarInputSource.Script;
        car.canControl = true;
        SendMessage("StartEngine", null, MessageOptions.DontRequireReceiver);
    }

    bool LevelUnderway()
    {
        if (!waitForStart) return true;
        var hud = LevelContext.Of(World).Hud;
        var mission = hud?.GetComponent<GameManager>()?.levelManager;
        if (mission != null && mission.OutcomeDecided) return false;
        return hud?.HUD != null && hud.HUD.Enabled;
    }

    protected internal override void OnFrame()
    {
        if (Started || car == null || starter != null) return;
        if (!LevelUnderway()) { _startTimer = -1f; return; }
        if (_startTimer < 0f) _startTimer = startDelay;
        _startTimer -= Time.Delta;
        if (_startTimer <= 0f) Go();
    }

    protected internal override void OnPhysicsStep()
    {
        if (!Started || car == null) return;
        int count = WaypointCount;
        if (count == 0 || Finished) { Stop(); return; }
        float dt = Time.Delta;
        var t = Transform;
        var pos = t.Position;
        var flat = new Vector3(pos.X, 0f, pos.Z);

        // Passed waypoints: within reach, or already behind the car on the way to the next one.
        while (CurrentWaypoint < count)
        {
            var wp = Waypoint(CurrentWaypoint);
            var to = new Vector3(wp.X, 0f, wp.Z) - flat;
            bool near = to.Length() < waypointRadius;
            bool behind = CurrentWaypoint + 1 < count && Vector3.Dot(to, Flat(Waypoint(CurrentWaypoint + 1) - wp)) < 0f && to.Length() < waypointRadius * 2.5f;
            if (!near && !behind) break;
            CurrentWaypoint++;
        }
        if (CurrentWaypoint >= count) { Finished = true; Stop(); return; }

        var target = Waypoint(CurrentWaypoint);
        var local = t.InverseTransformDirection(target - pos);
        float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        float steer = Math.Clamp(angle / MathF.Max(1f, car.maxSteerAngle * 0.8f), -1f, 1f);

        // Slow for the bend at the waypoint ahead, the sharper the slower.
        float pace = LeadsTheHero ? paceWhileLeading : 1f;
        float cruise = cruiseSpeed * pace, corner = cornerSpeed * pace;
        float wanted = cruise;
        float distance = Flat(target - pos).Length();
        if (CurrentWaypoint + 1 < count)
        {
            var inDir = Flat(target - (CurrentWaypoint > 0 ? Waypoint(CurrentWaypoint - 1) : pos));
            var outDir = Flat(Waypoint(CurrentWaypoint + 1) - target);
            float bend = MathX.Angle(inDir, outDir);
            float bendSpeed = MathX.Lerp(cruise, corner, bend / 90f);
            if (distance < brakingDistance) wanted = MathF.Min(wanted, MathX.Lerp(bendSpeed, cruise, distance / brakingDistance));
        }
        if (MathF.Abs(angle) > 45f) wanted = MathF.Min(wanted, corner);

        float throttle = Math.Clamp((wanted - car.ForwardSpeed) * 0.4f, -1f, 1f);

        // Stuck against something: back off for a moment with the wheel turned the other way.
        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            car.SetDriverInput(-1f, -steer, false);
            return;
        }
        if (throttle > 0.5f && MathF.Abs(car.ForwardSpeed) < 0.4f) _stuckTime += dt; else _stuckTime = 0f;
        if (_stuckTime > 2f) { _stuckTime = 0f; _reverseTime = 1.2f; }
        car.SetDriverInput(throttle, steer, false);
    }

    /// <summary>Brakes to a standstill, then holds the car there.</summary>
    void Stop() => car!.SetDriverInput(car.ForwardSpeed > 0.5f ? -1f : 0f, 0f, false);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
