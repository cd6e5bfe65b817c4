namespace Engine;

/// <summary>
/// A world's copies of the changeable registered assets, made on first use and kept across scene loads,
/// as the registered asset itself would be kept while the game runs.
/// </summary>
public sealed class WorldAssets : IWorldSystem
{
    readonly Dictionary<(Type, string), object> _copies = new();

    WorldAssets() { }

    public static WorldAssets Of(World world)
    {
        var s = world.GetSystem<WorldAssets>();
        if (s != null) return s;
        s = new WorldAssets();
        world.AddSystem(s);
        return s;
    }

    /// <summary>The world's copy of a registered asset (the asset itself when it is not changeable).</summary>
    public object Resolve(Type type, string name, object registered)
    {
        if (registered is not IWorldOwnedAsset owned) return registered;
        var key = (type, name);
        if (!_copies.TryGetValue(key, out var copy)) _copies[key] = copy = owned.CopyForWorld();
        return copy;
    }

    /// <summary>The world's copy of a registered asset by name, or null when there is none.</summary>
    public T? Get<T>(string name) where T : class
        => Assets.TryGet(typeof(T), name, out var a) && a != null ? (T)Resolve(typeof(T), name, a) : null;
}
