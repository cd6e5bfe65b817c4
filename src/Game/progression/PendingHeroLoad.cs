using Engine;

namespace Game.Progression;

/// <summary>
/// A loaded slot waiting for the scene its load asked for: the world keeps it across the scene load,
/// and the next scene's save records give it to their hero.
/// </summary>
public sealed class PendingHeroLoad : IWorldSystem
{
    public readonly record struct Entry(int Slot, HeroSaveRecord Record, bool FullHealth);

    Entry? _entry;

    public static void Put(World world, Entry entry)
    {
        var p = world.GetSystem<PendingHeroLoad>();
        if (p == null) world.AddSystem(p = new PendingHeroLoad());
        p._entry = entry;
    }

    /// <summary>The waiting entry, once; null when none waits.</summary>
    public static Entry? Take(World world)
    {
        var p = world.GetSystem<PendingHeroLoad>();
        if (p?._entry is not { } e) return null;
        p._entry = null;
        return e;
    }
}
