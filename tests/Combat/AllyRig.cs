/*
 * Builds a small headless scene for ally tests: ground, a master tagged as the player, and an ally
 * that can move and knows its master. The ally's attack prefab is a bare named object, so each
 * strike leaves a root in the world and Hits gives the number of strikes so far. The rig owns its
 * host, so a test must dispose the rig.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;

/// <summary>A flat world with a master, an ally with a three-hit combo whose carriers stay to be counted, and enemies on call.</summary>
sealed class AllyRig : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public readonly SceneObject Master;
    public readonly AIfriendC Ally;
    public const string HitName = "AllyHit";

    public AllyRig(Vector3 allyAt = default, float frameTime = 0.01f)
    {
        Host = new HeadlessHost { FrameTime = frameTime };
        GameHosts.Ground(World);
        Master = new SceneObject("Master", World) { Tag = Tags.Player };
        Master.AddComponent<BoxCollider>().center = new Vector3(0, 0.5f, 0);
        Master.AddComponent<StatusC>();
        var o = new SceneObject("Ally", World);
        o.Transform.Position = allyAt;
        o.AddComponent<StatusC>();
        var mover = o.AddComponent<CharacterMover>();
        mover.radius = 0.4f; mover.height = 1f; mover.center = new Vector3(0, 0.5f, 0);
        Ally = o.AddComponent<AIfriendC>();
        Ally.master = Master.Transform;
        // Three empty slots: the length gives the combo its three hits, and no clip is needed.
        Ally.attackAnimation = new AnimationClip?[3];
        // Created without a world, so the template itself is not among the roots that Hits counts.
        Ally.attackPrefab = new SceneObject(HitName);
    }

    public StatusC Enemy(Vector3 at, string name = "Foe")
    {
        var o = new SceneObject(name, World) { Tag = Tags.Enemy };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().center = new Vector3(0, 0.5f, 0);
        return o.AddComponent<StatusC>();
    }

    public int Hits => CountNamed(HitName);

    int CountNamed(string name)
    {
        int n = 0;
        foreach (var r in World.Roots) if (r.Name == name && r.IsAlive) n++;
        return n;
    }

    public void Dispose() => Host.Dispose();
}
