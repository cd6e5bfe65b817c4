using System.Collections;
using Engine;

namespace Game.Shared;

/// <summary>A moment after it starts, the hero walks through this object's collider (a spawned summon, a prop).</summary>
public class IgnorePlayerCollisionC : Component
{
    public const float Delay = 0.2f;

    protected internal override void OnStart() => StartSequence(IgnoreHero());

    IEnumerator IgnoreHero()
    {
        yield return Wait.Seconds(Delay);
        var hero = SharedGameState.Of(World).mainPlayer;
        if (!SceneObject.Alive(hero)) yield break;
        var theirs = hero!.GetComponent<Collider>();
        var own = GetComponent<Collider>();
        if (theirs != null && own != null) World.Physics.IgnoreCollision(theirs, own);
    }
}
