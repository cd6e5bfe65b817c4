using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>A walker that keeps heading for a goal object on the navigation grid, and animates by its speed.</summary>
public class NM_MoveToDes : Component
{
    /// <summary>How far the goal may move before the way to it is found again.</summary>
    public const float ReplanDistance = 0.25f;

    public Transform? goal;
    public NavAgent? agent;
    public StateMachineAnimator? anim;

    /// <summary>Waits while the hero stands in the way.</summary>
    readonly WalkerCourtesy _courtesy = new();
    public bool WaitingForHero => _courtesy.Waiting;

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
        _courtesy.Update(World, agent, Transform);
        // The goal's current place; the way is found again only when it has moved.
        if (goal != null && Vector3.DistanceSquared(goal.Position, _headingFor) > ReplanDistance * ReplanDistance) HeadFor(goal.Position);
        if (anim != null) WalkerAnimation.Feed(anim, agent, Transform);
    }

    protected internal override void OnDisabled() => _courtesy.Release(agent);
}
