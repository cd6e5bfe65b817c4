namespace Engine;

/// <summary>
/// Named shared assets (sound clips, animation clips, textures, ...) that scene data refers to as
/// "asset:Name". Registered at start-up; looked up by the field's type and the name.
/// </summary>
public static class Assets
{
    static readonly object _lock = new();
    static readonly Dictionary<Type, Dictionary<string, object>> _byType = new();

    /// <summary>Registers (or replaces) an asset under a name for its type T.</summary>
    public static void Register<T>(string name, T asset) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(asset);
        lock (_lock)
        {
            if (!_byType.TryGetValue(typeof(T), out var names)) _byType[typeof(T)] = names = new(StringComparer.Ordinal);
            names[name] = asset;
        }
    }

    /// <summary>
    /// Finds an asset of that name that can be stored in a field of <paramref name="type"/>: first one
    /// registered under exactly that type, else one registered under another type that is assignable to it.
    /// </summary>
    public static bool TryGet(Type type, string name, out object? asset)
    {
        lock (_lock)
        {
            if (_byType.TryGetValue(type, out var names) && names.TryGetValue(name, out var found)) { asset = found; return true; }
            foreach (var (registeredAs, others) in _byType)
            {
                if (registeredAs == type || !type.IsAssignableFrom(registeredAs)) continue;
                if (others.TryGetValue(name, out found)) { asset = found; return true; }
            }
        }
        asset = null;
        return false;
    }

    /// <summary>The asset of that name for type T, or null when there is none.</summary>
    public static T? Get<T>(string name) where T : class
        => TryGet(typeof(T), name, out var a) ? a as T : null;

    /// <summary>The names registered for type T (sorted).</summary>
    public static List<string> Names<T>() where T : class
    {
        lock (_lock)
        {
            var list = _byType.TryGetValue(typeof(T), out var names) ? names.Keys.ToList() : new List<string>();
            list.Sort(StringComparer.Ordinal);
            return list;
        }
    }

    /// <summary>True when anything of type T is registered under the name.</summary>
    public static bool Contains<T>(string name) where T : class => TryGet(typeof(T), name, out _);

    /// <summary>Forgets every asset (tests).</summary>
    public static void Clear() { lock (_lock) _byType.Clear(); }
}
