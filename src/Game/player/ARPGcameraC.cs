using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// The orbiting third-person camera. The look axes turn it and the wheel zooms it; while the hero moves,
/// casts or is locked on, the hero turns to the camera's heading; solid scenery between the hero's head and
/// the camera pulls it in front of it at once and lets it back out smoothly, the ground under it keeps it
/// above, and it never comes nearer the hero (or the mount it rides) than a minimum; a shake moves it up
/// and down for a while. An eye
/// view orbits with its own pair of angles. The camera's object is kept when another scene loads; a kept
/// camera gives way to the main camera the new scene brings.
/// </summary>
public class ARPGcameraC : Component
{
    public Transform? target;
    public float targetHeight = 1.2f;
    public float targetSide = -0.15f;
    public float distance = 4f;
    public float maxDistance = 6f;
    public float minDistance = 1f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -10f;
    public float yMaxLimit = 70f;
    public float zoomRate = 80f;
    public float x;
    public float y;
    public float a;
    public float b;
    public RaycastHit hit;
    public float shakeValue;
    public bool onShaking;
    public float shakingv;
    public bool lockOn;
    public bool EyeView;
    /// <summary>Nearest the camera comes to the hero's head on foot (clear of its ears and tail), and while riding (clear of the mount's back and rump).</summary>
    public float nearestDistance = 2.4f;
    public float nearestRidingDistance = 3f;
    /// <summary>Gap kept in front of scenery and above the ground.</summary>
    public float obstacleMargin = 0.3f;
    public float groundMargin = 0.4f;
    /// <summary>How fast (units a second) a pulled-in camera goes back out once the way is clear.</summary>
    public float returnSpeed = 4f;
    /// <summary>The distance scenery allows this frame, eased back out after a pull-in.</summary>
    public float shownDistance = -1f;
    /// <summary>Degrees the view may rise to look over a low wall behind the hero, and how fast it rises and settles.</summary>
    public float maxRaise = 50f;
    public float raiseSpeed = 120f;
    public float settleSpeed = 45f;
    /// <summary>The rise shown this frame: a wall (tagged "Wall") behind the hero lifts the camera over it rather than pressing it against the hero.</summary>
    public float shownRaise;
    /// <summary>Nearer than this to the hero's head, the camera is inside the body: the body is hidden.</summary>
    public float seeThroughDistance = 1.1f;
    readonly HeroSeeThrough _seeThrough = new();

    readonly List<RaycastHit> _hits = new();
    bool _pulledInByWall;
    VirtualInput _vi = null!;
    Action<string>? _onSceneLoaded;

    protected internal override void OnCreate()
    {
        SceneObject.KeepOnSceneLoad();
        if (target == null) target = World.FindWithTag(Tags.Player)?.Transform;
        var e = Transform.EulerAngles;
        // Angles read in -180..180, so a camera placed looking slightly up does not start at the top limit.
        x = a = MathX.DeltaAngle(0f, e.Y);
        y = b = MathX.DeltaAngle(0f, e.X);
        var body = GetComponent<Rigidbody>();
        if (body != null) body.freezeRotation = true;
        _vi = VirtualInput.Of(World);
        _onSceneLoaded = _ => GiveWayToNewMainCamera();
        _onSceneLeaving = _ => _fromEarlierScene = true;
        World.Scenes.SceneLoaded += _onSceneLoaded;
        World.Scenes.SceneLeaving += _onSceneLeaving;
    }

    protected internal override void OnRemoved()
    {
        if (_onSceneLoaded != null) World.Scenes.SceneLoaded -= _onSceneLoaded;
        if (_onSceneLeaving != null) World.Scenes.SceneLeaving -= _onSceneLeaving;
    }

    Action<string>? _onSceneLeaving;
    /// <summary>This camera was kept from the scene before the one loaded last.</summary>
    bool _fromEarlierScene;

    /// <summary>
    /// After a scene load: when the new scene has a main camera of its own, this kept one leaves. The new
    /// scene's orbit camera keeps itself too, so "new" means built by this load, not "not kept"; otherwise
    /// every reload of a scene added a camera.
    /// </summary>
    void GiveWayToNewMainCamera()
    {
        if (!IsAlive || !CompareTag(Tags.MainCamera) || !_fromEarlierScene) return;
        foreach (var other in World.FindAllWithTag(Tags.MainCamera))
        {
            if (other == SceneObject) continue;
            var orbit = other.GetComponent<ARPGcameraC>();
            bool newcomer = orbit != null ? !orbit._fromEarlierScene : !other.SurvivesSceneLoad;
            if (!newcomer) continue;
            World.Remove(SceneObject);
            return;
        }
    }

    protected internal override void OnDisabled() => _seeThrough.Show();

    protected internal override void OnEnabled()
    {
        shakingv = 0f;
        shakeValue = 0f;
        onShaking = false;
    }

    protected internal override void OnLateFrame()
    {
        if (onShaking && SharedGameState.Of(World).freezeCam)
        {
            shakeValue = World.Random.Range(-shakingv, shakingv) * 0.2f;
            Transform.Position += new Vector3(0f, shakeValue, 0f);
        }
        if (target == null || !target.SceneObject.IsAlive || SharedGameState.Of(World).freezeCam || Time.TimeScale == 0f) return;

        x += _vi.GetAxis("Mouse X") * xSpeed * 0.02f;
        y -= _vi.GetAxis("Mouse Y") * ySpeed * 0.02f;
        a += _vi.GetAxis("Mouse a") * xSpeed * 0.02f;
        b -= _vi.GetAxis("Mouse b") * ySpeed * 0.02f;

        distance -= Input.GetAxis("Mouse ScrollWheel") * Time.Delta * zoomRate * MathF.Abs(distance);
        distance = Math.Clamp(distance, minDistance, maxDistance);

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        b = ClampAngle(b, yMinLimit, yMaxLimit);

        TurnHero();

        // The camera sits on a line from the head, a little to the side; casts go along that line.
        var from = target.Position + new Vector3(0f, targetHeight, 0f);
        CameraBlockers.Of(World).ScanScenery(World);
        var mount = MountOf(target);
        float nearest = mount != null ? nearestRidingDistance : nearestDistance;
        float allowed = MathF.Max(distance, nearest);
        // Only after a frame pulled in by a wall (a low one, like a ring's), so a clear view costs no extra casts.
        if (!EyeView && (_pulledInByWall || shownRaise > 0f)) RiseOverWalls(from, allowed, mount);

        Quaternion r;
        if (EyeView) r = Rotation.Euler(b, a, 0f);
        else
        {
            r = Rotation.Euler(MathF.Min(y + shownRaise, yMaxLimit), x, 0f);
            a = x;
            b = y;
        }
        Transform.Rotation = r;

        var back = -Vector3.Transform(new Vector3(targetSide, 0f, 1f), r);
        float stretch = back.Length();
        var dir = back / stretch;
        float reach = allowed * stretch + obstacleMargin;
        float wantedReach = reach;
        reach = CameraSight.Clear(World, _hits, from, dir, reach, target, mount, out var wall, out bool byWall);
        if (wall.collider != null) hit = wall;
        _pulledInByWall = reach < wantedReach && byWall;
        if (reach < wantedReach) allowed = MathF.Max(0.05f, (reach - obstacleMargin) / stretch);
        // In at once so nothing shows through; back out over time so it does not pop.
        if (shownDistance < 0f || allowed <= shownDistance) shownDistance = allowed;
        else shownDistance = MathF.Min(allowed, shownDistance + returnSpeed * Time.Delta);
        var position = from + back * shownDistance;
        Transform.Position = KeepAboveGround(from, position, mount);
        _seeThrough.Update(target.SceneObject, !EyeView && Vector3.Distance(Transform.Position, from) < seeThroughDistance);
        if (onShaking)
        {
            shakeValue = World.Random.Range(-shakingv, shakingv) * 0.2f;
            Transform.Position += new Vector3(0f, shakeValue, 0f);
        }
    }

    /// <summary>
    /// Eases <see cref="shownRaise"/> toward the least rise (in 10-degree steps) at which the way from the head
    /// to the camera is clear, so a low wall behind the hero is looked over; where no rise helps (a roof
    /// above), it settles back and the pull-in alone keeps the camera out of the scenery.
    /// </summary>
    void RiseOverWalls(Vector3 from, float allowed, Transform? mount)
    {
        const float step = 10f;
        float top = MathF.Min(maxRaise, yMaxLimit - y);
        float needed = 0f;
        for (float rise = 0f; rise <= top + 0.01f; rise += step)
        {
            var back = -Vector3.Transform(new Vector3(targetSide, 0f, 1f), Rotation.Euler(y + rise, x, 0f));
            float stretch = back.Length();
            float want = allowed * stretch + obstacleMargin;
            if (CameraSight.Clear(World, _hits, from, back / stretch, want, target, mount, out _) >= want) { needed = rise; break; }
            needed = -1f;
        }
        if (needed < 0f) needed = 0f;
        float dt = Time.Delta;
        shownRaise = needed > shownRaise ? MathF.Min(needed, shownRaise + raiseSpeed * dt) : MathF.Max(needed, shownRaise - settleSpeed * dt);
    }

    /// <summary>While the hero moves, casts or is locked on (and may act), it faces the camera's heading.</summary>
    void TurnHero()
    {
        var hero = target!.SceneObject;
        bool wants = _vi.GetAxis("Horizontal") != 0f || _vi.GetAxis("Vertical") != 0f
                     || HeroParts.AttackController(hero) is { isCasting: true, FacesFoe: false } || lockOn;
        if (!wants || SharedGameState.Of(World).freezeAll || SharedGameState.Of(World).freezePlayer) return;
        var status = hero.GetComponent<StatusC>();
        if (status == null || status.freeze) return;
        target.Rotation = Rotation.Euler(0f, x, 0f);
    }

    /// <summary>Lifts the camera to stay a margin above the ground (or scenery top) straight under it.</summary>
    Vector3 KeepAboveGround(Vector3 from, Vector3 position, Transform? mount)
    {
        var start = new Vector3(position.X, MathF.Max(from.Y, position.Y) + 0.5f, position.Z);
        float len = start.Y - position.Y + groundMargin;
        _hits.Clear();
        World.Physics.RaycastAll(start, -Vector3.UnitY, _hits, len, CameraSight.BlockerLayers);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (!CameraSight.Blocks(_hits[i].collider, target, mount)) continue;
            float floor = _hits[i].point.Y + groundMargin;
            if (floor > position.Y) position.Y = floor;
            break;
        }
        _hits.Clear();
        return position;
    }

    /// <summary>The mount the hero rides (the nearest parent with a mount controller), or null on foot.</summary>
    static Transform? MountOf(Transform hero)
    {
        for (var t = hero; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<MountControllerC>() != null) return t;
        return null;
    }

    public void Shake(float val, float dur)
    {
        if (onShaking) return;
        shakingv = val;
        StartSequence(Shaking(dur));
    }

    IEnumerator Shaking(float dur)
    {
        onShaking = true;
        yield return Wait.Seconds(dur);
        shakingv = 0f;
        shakeValue = 0f;
        onShaking = false;
    }

    public void SetNewTarget(Transform p) => target = p;

    /// <summary>
    /// Turns the orbit to look along a heading at a pitch, at once and for good (an arrival that should
    /// face what lies ahead instead of wherever the camera looked before).
    /// </summary>
    public void FaceHeading(float yaw, float pitch)
    {
        x = a = MathX.DeltaAngle(0f, yaw);
        y = b = ClampAngle(pitch, yMinLimit, yMaxLimit);
        _headingHeld = false;
        shownDistance = -1f;
        shownRaise = 0f;
        _pulledInByWall = false;
    }

    bool _headingHeld;
    float _heldX, _heldY;

    /// <summary>
    /// Turns the orbit to look the way <paramref name="rotation"/> faces (a scripted shot); the player's
    /// heading is kept for <see cref="RestoreHeading"/>.
    /// </summary>
    public void LookAlong(Quaternion rotation)
    {
        if (!_headingHeld) { _heldX = x; _heldY = y; _headingHeld = true; }
        var e = Rotation.ToEuler(rotation);
        x = a = MathX.DeltaAngle(0f, e.Y);
        y = b = ClampAngle(MathX.DeltaAngle(0f, e.X), yMinLimit, yMaxLimit);
        shownDistance = -1f;
    }

    /// <summary>Gives back the heading the player had before <see cref="LookAlong"/>.</summary>
    public void RestoreHeading()
    {
        if (!_headingHeld) return;
        x = a = _heldX;
        y = b = _heldY;
        _headingHeld = false;
        shownDistance = -1f;
    }

    public void EyeViewEnable(bool val)
    {
        EyeView = val;
        World.Log.Debug(val.ToString());
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
