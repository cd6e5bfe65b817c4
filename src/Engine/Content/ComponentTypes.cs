/*
 * Resolves component class names from data to types and caches the settable fields of a type. Find
 * searches two name tables under a lock; Rescan fills them on first use, loading the assemblies
 * that game assemblies refer to before it walks the loaded ones. An unknown name causes another
 * scan if the number of loaded assemblies has changed since the last one. Fields works apart from
 * this, with a concurrent cache of its own and no lock.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Component classes by name, found among the Engine assembly and the loaded assemblies that reference it,
/// and the settable public fields of each type (reflection once per type).
/// </summary>
public static class ComponentTypes
{
    /// <summary>
    /// Guards both name tables and the count. Lookup and Rescan take no lock themselves and rely on
    /// Find holding it.
    /// </summary>
    static readonly object _lock = new();
    static Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    static Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    /// <summary>
    /// Number of loaded assemblies at the last scan; -1 means no scan has run yet.
    /// </summary>
    static int _assemblyCount = -1;
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> _fields = new();

    /// <summary>
    /// The component type of that class name (or full name). Null with a reason when unknown or ambiguous.
    /// </summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (_lock)
        {
            if (_assemblyCount < 0) Rescan();
            var t = Lookup(name, out problem);
            // An ambiguous name has its problem set already and is not retried. An unknown one is
            // worth a new scan if the assembly count differs, so repeated misses stay cheap.
            if (t == null && problem == null && AppDomain.CurrentDomain.GetAssemblies().Length != _assemblyCount)
            {
                Rescan();
                t = Lookup(name, out problem);
            }
            if (t == null && problem == null) problem = $"unknown component type \"{name}\"";
            return t;
        }
    }

    /// <summary>
    /// Tries the full name first, then the short one. With A.Door and B.Door loaded, "A.Door" gives
    /// that type, while "Door" gives null and a problem listing both.
    /// </summary>
    static Type? Lookup(string name, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out var exact)) return exact;
        if (!_byName.TryGetValue(name, out var list)) return null;
        if (list.Count == 1) return list[0];
        problem = $"ambiguous component type \"{name}\": {string.Join(" or ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))} (write the full name)";
        return null;
    }

    static void Rescan()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        // Must run before the snapshot below, so that newly loaded assemblies are scanned and
        // counted.
        LoadReferencedGameAssemblies(engine, engineName);
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            if (asm != engine && !References(asm, engineName)) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            // When some types of an assembly fail to load, the array from the exception holds null
            // in their places, hence the null test.
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (!byName.TryGetValue(t.Name, out var list)) byName[t.Name] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
                // A nested class has the full name "Outer+Inner"; it is entered as "Outer.Inner"
                // too, so data may use either form.
                byFull[t.FullName!.Replace('+', '.')] = t;
                byFull[t.FullName!] = t;
            }
        }
        _byName = byName;
        _byFullName = byFull;
        _assemblyCount = assemblies.Length;
    }

    static bool References(Assembly asm, string? engineName)
    {
        if (asm.IsDynamic) return false;
        foreach (var r in asm.GetReferencedAssemblies()) if (r.Name == engineName) return true;
        return false;
    }

    /// <summary>Assemblies referenced by game assemblies may not be loaded yet when only data names their types.</summary>
    static void LoadReferencedGameAssemblies(Assembly engine, string? engineName)
    {
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        // Walks the assemblies loaded at this point; the references of one loaded inside the loop
        // are not followed in this call.
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm == engine || !References(asm, engineName)) continue;
            foreach (var r in asm.GetReferencedAssemblies())
            {
                var n = r.Name ?? "";
                if (loaded.Contains(n) || n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
                    || n.StartsWith("xunit", StringComparison.OrdinalIgnoreCase) || n is "netstandard" or "mscorlib") continue;
                try { Assembly.Load(r); loaded.Add(n); } catch (Exception) { /* not ours to load */ }
            }
        }
    }

    /// <summary>Public instance fields that data may set, by name (inherited ones included).</summary>
    public static IReadOnlyDictionary<string, FieldInfo> Fields(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var d = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // A field hidden with "new" can be returned twice under one name; TryAdd keeps the first
        // where Add would throw.
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly && !f.IsLiteral) d.TryAdd(f.Name, f);
        return d;
    });
}
