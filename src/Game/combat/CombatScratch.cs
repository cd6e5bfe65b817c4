using Engine;

namespace Game.Combat;

/// <summary>
/// Lists that combat queries fill and empty within one call, one set per world: carriers and AIs spawn
/// often, and lists of their own would be new garbage with every copy.
/// </summary>
public sealed class CombatScratch : IWorldSystem
{
    /// <summary>Colliders of an overlap; explosions that chain work on their own slice of it.</summary>
    public readonly List<Collider> Overlaps = new();
    public readonly List<SceneObject> Tagged = new();
    public readonly List<Collider> Colliders = new();
    /// <summary>Hits of a ray that is read and cleared at once (the head bars' looks to the camera), made with room enough for them.</summary>
    public readonly List<RaycastHit> Hits = new(16);

    public static CombatScratch Of(World world)
    {
        var s = world.GetSystem<CombatScratch>();
        if (s != null) return s;
        s = new CombatScratch();
        world.AddSystem(s);
        return s;
    }
}
