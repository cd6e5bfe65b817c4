using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// The orbiting third-person camera. The look axes turn it and the wheel zooms it; while the hero moves,
/// casts or is locked on, the hero turns to the camera's heading; walls (colliders tagged "Wall") between
/// the hero and the camera pull it in front of them; a shake moves it up and down for a while. An eye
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

    readonly List<RaycastHit> _hits = new();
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

        Quaternion r;
        if (EyeView) r = Rotation.Euler(b, a, 0f);
        else
        {
            r = Rotation.Euler(y, x, 0f);
            a = x;
            b = y;
        }
        Transform.Rotation = r;

        TurnHero();

        var position = target.Position - Vector3.Transform(new Vector3(targetSide, 0f, 1f), r) * distance + new Vector3(0f, targetHeight, 0f);
        Transform.Position = position;

        var from = target.Position + new Vector3(-targetSide, targetHeight, 0f);
        if (WallBetween(from, position, out var wall))
        {
            hit = wall;
            Transform.Position = wall.point + wall.normal * 0.1f;
        }

        if (onShaking)
        {
            shakeValue = World.Random.Range(-shakingv, shakingv) * 0.2f;
            Transform.Position += new Vector3(0f, shakeValue, 0f);
        }
    }

    /// <summary>While the hero moves, casts or is locked on (and may act), it faces the camera's heading.</summary>
    void TurnHero()
    {
        var hero = target!.SceneObject;
        bool wants = _vi.GetAxis("Horizontal") != 0f || _vi.GetAxis("Vertical") != 0f
                     || (HeroParts.AttackController(hero)?.isCasting ?? false) || lockOn;
        if (!wants || SharedGameState.Of(World).freezeAll || SharedGameState.Of(World).freezePlayer) return;
        var status = hero.GetComponent<StatusC>();
        if (status == null || status.freeze) return;
        target.Rotation = Rotation.Euler(0f, x, 0f);
    }

    /// <summary>The nearest collider tagged "Wall" on the line; other colliders do not count.</summary>
    bool WallBetween(Vector3 from, Vector3 to, out RaycastHit wall)
    {
        wall = default;
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return false;
        _hits.Clear();
        World.Physics.RaycastAll(from, d, _hits, len);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (!_hits[i].collider.SceneObject.CompareTag(Tags.Wall)) continue;
            wall = _hits[i];
            _hits.Clear();
            return true;
        }
        _hits.Clear();
        return false;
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

    public void EyeViewEnable(bool val)
    {
        EyeView = val;
        World.Log.Info(val.ToString());
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
