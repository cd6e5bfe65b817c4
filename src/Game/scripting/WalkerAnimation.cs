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
