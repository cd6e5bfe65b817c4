using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>What the walkers tell their animation: the agent's speed across ("x") and ahead ("y") of the walker.</summary>
static class WalkerAnimation
{
    public const string Across = "x";
    public const string Ahead = "y";

    /// <summary>
    /// Feeds the walk cycle. The speed ahead goes under "y", where the walk transitions look, so a walker
    /// on flat ground walks rather than idles (its vertical speed there is 0).
    /// </summary>
    public static void Feed(StateMachineAnimator anim, NavAgent agent, Transform walker)
    {
        var v = agent.velocity;
        anim.SetFloat(Across, Vector3.Dot(v, walker.Right));
        anim.SetFloat(Ahead, Vector3.Dot(v, walker.Forward));
    }
}

/// <summary>A walker that keeps heading for a goal object on the navigation grid, and animates by its speed.</summary>
public class NM_MoveToDes : Component
{
    /// <summary>How far the goal may move before the way to it is found again.</summary>
    public const float ReplanDistance = 0.25f;

    public Transform? goal;
    public NavAgent? agent;
    public StateMachineAnimator? anim;

    Vector3 _headingFor;

    protected internal override void OnStart()
    {
        agent = GetComponent<NavAgent>();
        anim = GetComponent<StateMachineAnimator>();
        if (agent == null) World.Log.Error($"Walker '{Name}': no navigation agent");
        if (anim == null) World.Log.Error($"Walker '{Name}': no animation state machine");
        if (goal == null) { World.Log.Error($"Walker '{Name}': no goal"); return; }
        HeadFor(goal.Position);
    }

    void HeadFor(Vector3 point)
    {
        _headingFor = point;
        agent?.SetDestination(point);
    }

    protected internal override void OnFrame()
    {
        if (agent == null) return;
        // The goal's current place; the way is found again only when it has moved.
        if (goal != null && Vector3.DistanceSquared(goal.Position, _headingFor) > ReplanDistance * ReplanDistance) HeadFor(goal.Position);
        if (anim != null) WalkerAnimation.Feed(anim, agent, Transform);
    }
}

/// <summary>
/// A walker that patrols a list of points on the navigation grid: in order (wrapping to the first when
/// <see cref="MoveToStart"/> is set) or at random, and animates by its speed.
/// </summary>
public class NM_Patrol : Component
{
    /// <summary>Remaining distance below which a point counts as reached.</summary>
    public const float ArrivedDistance = 0.5f;

    public Transform[] points = Array.Empty<Transform>();
    public int destPoint;
    public NavAgent? agent;
    public bool MoveToStart;
    public bool isRandom;
    public StateMachineAnimator? anim;

    /// <summary>The point last headed for; -1 before the first.</summary>
    int _current = -1;

    public int CurrentPoint => _current;

    protected internal override void OnStart()
    {
        agent = GetComponent<NavAgent>();
        anim = GetComponent<StateMachineAnimator>();
        if (agent == null) World.Log.Error($"Walker '{Name}': no navigation agent");
        if (anim == null) World.Log.Error($"Walker '{Name}': no animation state machine");
        GotoNextPoint();
    }

    public void GotoNextPoint()
    {
        if (points.Length == 0 || agent == null) return;
        int index = isRandom ? RandomPoint() : destPoint;
        if (index < 0 || index >= points.Length || points[index] == null) { World.Log.Error($"Walker '{Name}': patrol point {index} is missing"); return; }
        _current = index;
        agent.SetDestination(points[index].Position);
        if (MoveToStart) destPoint = (destPoint + 1) % points.Length;
    }

    /// <summary>Any point but the one just reached, so that even a patrol of two points walks between them.</summary>
    int RandomPoint()
    {
        int n = points.Length;
        if (n == 1 || _current < 0) return World.Random.Range(0, n);
        int pick = World.Random.Range(0, n - 1);
        return pick >= _current ? pick + 1 : pick;
    }

    protected internal override void OnFrame()
    {
        if (agent == null) return;
        if (!agent.pathPending && agent.remainingDistance < ArrivedDistance) GotoNextPoint();
        if (anim != null) WalkerAnimation.Feed(anim, agent, Transform);
    }
}

/// <summary>Holds the walkers on its object until the player presses the HUD's OK button after the introduction.</summary>
public class startNavmesh : Component
{
    public GameManager? GM;

    Button? _button;
    Action? _handler;

    protected internal override void OnStart()
    {
        GM = World.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        _button = GM?.hudPopupManager?.StartOKButton;
        if (_button == null) { World.Log.Error($"Walkers '{Name}': no start button to wait for"); return; }
        _handler = startNM;
        _button.onClick.AddListener(_handler);
    }

    public void startNM()
    {
        var patrol = GetComponent<NM_Patrol>();
        if (patrol != null) patrol.Enabled = true;
        var walker = GetComponent<NM_MoveToDes>();
        if (walker != null) walker.Enabled = true;
    }

    protected internal override void OnRemoved()
    {
        if (_button != null && _handler != null) _button.onClick.RemoveListener(_handler);
    }
}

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

/// <summary>Records a start point ahead of its object; carried by scenes, it has no effect on play.</summary>
public class PlayerController : Component
{
    public StateMachineAnimator? animator;
    public float MaxRay;
    public Vector3 offset;
    public Vector3 startP;

    protected internal override void OnStart() => startP = Transform.Position + offset;
}
