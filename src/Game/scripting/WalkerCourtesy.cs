using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>
/// Keeps a walker from walking through the hero: while the hero stands in the walker's way (close ahead,
/// within its width) the walker waits, and it goes on once the hero has stepped clear by a margin, so it
/// does not stutter at the edge. Only the stop this helper made is undone.
/// </summary>
public sealed class WalkerCourtesy
{
    /// <summary>How far ahead of the walker the hero counts as in the way (the walker stops within it).</summary>
    public const float LookAhead = 1.6f;
    /// <summary>Half the width of the way: the walker's and the hero's radii and a little room.</summary>
    public const float HalfWidth = 0.95f;
    /// <summary>How much farther the hero must be to let the walker on.</summary>
    public const float ClearMargin = 0.35f;
    /// <summary>A hero this far above or below (a bridge, a roof) is not in the way.</summary>
    const float HeightReach = 1.8f;

    SceneObject? _hero;
    bool _waiting;

    public bool Waiting => _waiting;

    /// <summary>Stops or frees the agent by where the hero stands; call once a frame step.</summary>
    public void Update(World world, NavAgent agent, Transform walker)
    {
        bool inWay = HeroInWay(world, walker, _waiting ? ClearMargin : 0f);
        if (inWay == _waiting) return;
        _waiting = inWay;
        agent.isStopped = inWay;
    }

    /// <summary>Lets the agent go if this helper held it (the walker is switched off or removed).</summary>
    public void Release(NavAgent? agent)
    {
        if (_waiting && agent != null) agent.isStopped = false;
        _waiting = false;
    }

    bool HeroInWay(World world, Transform walker, float margin)
    {
        var hero = Hero(world);
        if (hero == null) return false;
        var offset = hero.Transform.Position - walker.Position;
        if (MathF.Abs(offset.Y) > HeightReach) return false;
        offset.Y = 0f;
        var ahead = walker.Forward;
        ahead.Y = 0f;
        if (ahead.LengthSquared() < 1e-6f) return false;
        ahead = Vector3.Normalize(ahead);
        float along = Vector3.Dot(offset, ahead);
        if (along <= -margin || along > LookAhead + margin) return false;
        float across = (offset - ahead * along).Length();
        return across < HalfWidth + margin;
    }

    SceneObject? Hero(World world)
    {
        if (_hero != null && SceneObject.Alive(_hero) && _hero.ActiveInHierarchy) return _hero;
        _hero = SharedGameState.Of(world).mainPlayer;
        if (_hero == null || !SceneObject.Alive(_hero) || !_hero.ActiveInHierarchy) _hero = world.FindWithTag(Tags.Player);
        return _hero;
    }
}
