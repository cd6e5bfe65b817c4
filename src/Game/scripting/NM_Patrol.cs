using Engine;

namespace Game.Scripting;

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

    /// <summary>Waits while the hero stands in the way.</summary>
    readonly WalkerCourtesy _courtesy = new();
    public bool WaitingForHero => _courtesy.Waiting;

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
        _courtesy.Update(World, agent, Transform);
        if (!agent.pathPending && agent.remainingDistance < ArrivedDistance) GotoNextPoint();
        if (anim != null) WalkerAnimation.Feed(anim, agent, Transform);
    }

    protected internal override void OnDisabled() => _courtesy.Release(agent);
}
