using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Scripting;

/// <summary>How a cutscene camera moves.</summary>
public enum CutSceneType { none = 0, lerpFwd = 1, lerpBwd = 2, slerp = 3, rotateAround = 4, Animated = 5 }

/// <summary>
/// A cutscene camera: every frame step it faces its target and, by its type, glides toward it, glides
/// along its own first child, swings toward it spherically, orbits it, or leaves the motion to an animation.
/// Scenery between the target's chest and the camera brings the camera in front of it; the move itself
/// goes on along its own path.
/// </summary>
public class LevelStartCutscene : Component
{
    public CutSceneType cutSceneType = CutSceneType.none;
    public Transform? Target;
    public float Speed = 1f;
    public float StopDistance;
    public bool UsePlayerTarget;
    public bool UseLookAt;
    public bool IsSkipAble;
    public Vector3 offset;
    /// <summary>Gap kept in front of scenery; the height over the target's feet the camera must see.</summary>
    public float margin = 0.3f;
    public float lookHeight = 1f;

    readonly List<RaycastHit> _hits = new();
    Vector3 _path;
    bool _onPath;

    protected internal override void OnStart()
    {
        var hero = World.FindWithTag(Tags.Player);
        if (hero != null && UsePlayerTarget)
        {
            Target = hero.Transform;
            if (UseLookAt) hero.Transform.Position += offset;
        }
        if (cutSceneType == CutSceneType.Animated)
        {
            // The authored move is played by the animation state machine on this object.
            var animator = GetComponent<StateMachineAnimator>();
            if (animator != null) animator.Enabled = true;
        }
    }

    protected internal override void OnFrame()
    {
        float dt = Time.Delta;
        bool hasTarget = Target != null && Target.SceneObject.IsAlive;
        if (_onPath && cutSceneType != CutSceneType.Animated) Transform.Position = _path;
        Move(dt);
        _path = Transform.Position;
        _onPath = true;
        if (!hasTarget) return;
        Transform.Position = CameraSight.InFront(World, _hits, Target!.Position + new Vector3(0f, lookHeight, 0f), _path, margin, Target);
        Transform.LookAt(Target.Position, Vector3.UnitY);
    }

    void Move(float dt)
    {
        if (Target != null && Target.SceneObject.IsAlive) Transform.LookAt(Target.Position, Vector3.UnitY);
        float k = MathX.Clamp01(Speed * 0.1f * dt);
        switch (cutSceneType)
        {
            case CutSceneType.lerpFwd:
                if (!NeedTarget()) return;
                if (Vector3.Distance(Transform.Position, Target!.Position) > StopDistance)
                    Transform.Position = Vector3.Lerp(Transform.Position, Target.Position, k);
                break;
            case CutSceneType.lerpBwd:
                if (Transform.ChildCount == 0) { World.Log.Error($"Cutscene camera '{Name}' needs a child to glide toward"); return; }
                Transform.Position = Vector3.Lerp(Transform.Position, Transform.GetChild(0).Position, k);
                break;
            case CutSceneType.slerp:
                if (!NeedTarget()) return;
                if (Vector3.Distance(Transform.Position, Target!.Position) > StopDistance)
                    Transform.Position = MathX.Slerp(Transform.Position, Target.Position, k);
                break;
            case CutSceneType.rotateAround:
                if (!NeedTarget()) return;
                Transform.RotateAround(Target!.Position, Vector3.UnitY, Speed * 10f * dt);
                break;
        }
    }

    bool NeedTarget()
    {
        if (Target != null && Target.SceneObject.IsAlive) return true;
        World.Log.Error($"Cutscene camera '{Name}' has no target");
        return false;
    }
}
