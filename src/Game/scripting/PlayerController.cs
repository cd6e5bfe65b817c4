using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>Records a start point ahead of its object; carried by scenes, it has no effect on play.</summary>
public class PlayerController : Component
{
    public StateMachineAnimator? animator;
    public float MaxRay;
    public Vector3 offset;
    public Vector3 startP;

    protected internal override void OnStart() => startP = Transform.Position + offset;
}
