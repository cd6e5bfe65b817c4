using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>Resources that copies share rather than duplicate (clips, meshes, textures).</summary>
public interface ISharedAsset { }

/// <summary>
/// Copies an object tree: objects, transforms, components and their fields. References that point
/// inside the copied tree are redirected into the copy; references outside stay as they are; nested
/// records, arrays and lists are copied by value; shared assets and delegates are shared.
/// <para>
/// Spawning is frequent (every swing, bolt and popup), so each type's fields are copied by a method
/// compiled once for that type: no field is read or written through reflection, and no value is boxed.
/// </para>
/// </summary>
/// <summary>Runtime state the engine keeps on a component (physics links): a reused copy keeps its own.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class EngineStateAttribute : Attribute { }

public static class ObjectCloner
{
    /// <summary>A world's scratch for its copies: the map from originals to copies and the components to fill.</summary>
    internal sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Pairs = new();
    }

    /// <summary>Copies every field of one type from an instance to another.</summary>
    delegate void FieldCopier(object from, object to, Dictionary<object, object> map);

    // Per-type compiled code, made once: the caches hold no state of any world.
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly ConcurrentDictionary<Type, FieldCopier> copierCache = new();
    static readonly ConcurrentDictionary<Type, Func<object>?> constructorCache = new();
    static readonly ConcurrentDictionary<Type, Func<object, Dictionary<object, object>, object>?> listCopierCache = new();
    static readonly MethodInfo copyMethod = typeof(ObjectCloner).GetMethod(nameof(Copy), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo copyListMethod = typeof(ObjectCloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Copies one per-type field of a reused copy, reusing its own nested records, arrays and lists.</summary>
    delegate void FieldRefiller(object from, object to, Dictionary<object, object> map, HashSet<object> owned);

    static readonly ConcurrentDictionary<Type, FieldRefiller> refillerCache = new();
    static readonly ConcurrentDictionary<Type, Func<object, object, Dictionary<object, object>, HashSet<object>, object>?> listRefillerCache = new();
    static readonly MethodInfo copyIntoMethod = typeof(ObjectCloner).GetMethod(nameof(CopyInto), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo refillListMethod = typeof(ObjectCloner).GetMethod(nameof(RefillList), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject source, World world, Transform? parent) => Clone(source, world, parent, new Scratch());

    /// <param name="owned">When given, receives the nested records, arrays and lists made for the copy (a pool refills them later).</param>
    internal static SceneObject Clone(SceneObject source, World world, Transform? parent, Scratch scratch, HashSet<object>? owned = null)
    {
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        map.Clear();
        pairs.Clear();
        try
        {
            var copy = CopyTree(source, world, parent, map, pairs);
            for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].From, pairs[i].To, map);
            if (owned != null) CollectOwned(map, owned);
            return copy;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
        }
    }

    /// <summary>True when the copy still has the template's shape: the same components, in order, and the same children.</summary>
    internal static bool SameShape(SceneObject template, SceneObject copy)
    {
        var a = template.components;
        var b = copy.components;
        int n = 0;
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].removed) continue;
            while (n < b.Count && b[n].removed) n++;
            if (n >= b.Count || b[n].GetType() != a[i].GetType()) return false;
            n++;
        }
        while (n < b.Count && b[n].removed) n++;
        if (n != b.Count) return false;
        var ac = template.Transform.children;
        var bc = copy.Transform.children;
        int m = 0;
        for (int i = 0; i < ac.Count; i++)
        {
            if (ac[i].SceneObject.removed) continue;
            if (m >= bc.Count || !SameShape(ac[i].SceneObject, bc[m].SceneObject)) return false;
            m++;
        }
        return m == bc.Count;
    }

    /// <summary>
    /// Puts a returned copy back into its template's state: objects (name, tag, layer, active flag, local
    /// pose), components' enabled flags and every field. Nested records, arrays and lists the cloner made
    /// for this copy (<paramref name="owned"/>) are filled in place; engine runtime state is kept.
    /// The copy must have the template's shape (<see cref="SameShape"/>).
    /// </summary>
    internal static void Refill(SceneObject template, SceneObject copy, Scratch scratch, HashSet<object> owned)
    {
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        map.Clear();
        pairs.Clear();
        try
        {
            MapTree(template, copy, map, pairs);
            for (int i = 0; i < pairs.Count; i++) RefillFields(pairs[i].From, pairs[i].To, map, owned);
            CollectOwned(map, owned);
        }
        finally
        {
            map.Clear();
            pairs.Clear();
        }
    }

    static void MapTree(SceneObject src, SceneObject dst, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        dst.ResetForReuse(src);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var a = src.components;
        var b = dst.components;
        int n = 0;
        // every part of a returned copy is marked removed; the ones that went in play left its lists
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].removed) continue;
            var cc = b[n++];
            cc.ResetForReuse(a[i].Enabled);
            if (cc is Rigidbody body) body.ClearPending();
            map[a[i]] = cc;
            pairs.Add((a[i], cc));
        }
        var ac = src.Transform.children;
        var bc = dst.Transform.children;
        int m = 0;
        for (int i = 0; i < ac.Count; i++)
            if (!ac[i].SceneObject.removed) MapTree(ac[i].SceneObject, bc[m++].SceneObject, map, pairs);
    }

    static void CollectOwned(Dictionary<object, object> map, HashSet<object> owned)
    {
        owned.Clear();
        foreach (var made in map.Values)
            if (made is not (SceneObject or Component or Transform)) owned.Add(made);
    }

    static SceneObject CopyTree(SceneObject src, World world, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name, world, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            Source = src.Source,
        };
        if (!src.ActiveSelf) dst.SetActive(false);
        var t = dst.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var comps = src.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.removed) continue;
            var cc = (Component)(New(c.GetType()) ?? Activator.CreateInstance(c.GetType())!);
            cc.Enabled = c.Enabled;
            map[c] = cc;
            pairs.Add((c, cc));
            dst.AddComponent(cc);
        }
        var children = src.Transform.children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].SceneObject.removed) CopyTree(children[i].SceneObject, world, dst.Transform, map, pairs);
        return dst;
    }

    static void CopyFields(object from, object to, Dictionary<object, object> map)
        => copierCache.GetOrAdd(from.GetType(), static t => CompileCopier(t))(from, to, map);

    static void RefillFields(object from, object to, Dictionary<object, object> map, HashSet<object> owned)
        => refillerCache.GetOrAdd(from.GetType(), static t => CompileRefiller(t))(from, to, map, owned);

    internal static FieldInfo[] Fields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// <c>to.f = from.f</c> for value fields and <c>to.f = Copy(from.f, map)</c> for reference fields, for
    /// every field of <see cref="Fields"/>; read-only reference fields too, as the copy of a fresh instance.
    /// </summary>
    static FieldCopier CompileCopier(Type type)
    {
        var method = new DynamicMethod("CopyFields_" + type.Name, typeof(void),
            new[] { typeof(object), typeof(object), typeof(Dictionary<object, object>) }, typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, to);
        foreach (var f in Fields(type))
        {
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            if (!f.FieldType.IsValueType)
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, copyMethod);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (FieldCopier)method.CreateDelegate(typeof(FieldCopier));
    }

    /// <summary>
    /// As <see cref="CompileCopier"/>, but reference fields go through <see cref="CopyInto"/> with the
    /// field's present value, and fields marked <see cref="EngineStateAttribute"/> are left as they are.
    /// </summary>
    static FieldRefiller CompileRefiller(Type type)
    {
        var method = new DynamicMethod("RefillFields_" + type.Name, typeof(void),
            new[] { typeof(object), typeof(object), typeof(Dictionary<object, object>), typeof(HashSet<object>) }, typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, to);
        foreach (var f in Fields(type))
        {
            if (f.IsDefined(typeof(EngineStateAttribute), false)) continue;
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            if (!f.FieldType.IsValueType)
            {
                il.Emit(OpCodes.Ldloc, to);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldarg_3);
                il.Emit(OpCodes.Call, copyIntoMethod);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (FieldRefiller)method.CreateDelegate(typeof(FieldRefiller));
    }

    /// <summary>
    /// The copy of <paramref name="value"/> for a reused copy: <paramref name="existing"/> filled in place
    /// when the cloner made it for this copy and it is of the same kind (and length, for arrays), else a
    /// fresh <see cref="Copy"/>.
    /// </summary>
    static object? CopyInto(object? value, object? existing, Dictionary<object, object> map, HashSet<object> owned)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (type.IsValueType || value is string || value is Type || value is Delegate || value is ISharedAsset) return value;
        if (value is SceneObject or Component or Transform) return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Array { Length: 0 }) return value;
        if (existing == null || existing.GetType() != type || !owned.Contains(existing)) return Copy(value, map);
        if (value is Array array)
        {
            var into = (Array)existing;
            if (into.Length != array.Length || into.Rank != 1) return Copy(value, map);
            map[value] = into;
            if (type.GetElementType()!.IsValueType) Array.Copy(array, into, array.Length);
            else if (array is object?[] items && into is object?[] targets)
                for (int i = 0; i < items.Length; i++) targets[i] = CopyInto(items[i], targets[i], map, owned);
            return into;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var refill = listRefillerCache.GetOrAdd(type, static t =>
                (Func<object, object, Dictionary<object, object>, HashSet<object>, object>)refillListMethod.MakeGenericMethod(t.GetGenericArguments()[0])
                    .CreateDelegate(typeof(Func<object, object, Dictionary<object, object>, HashSet<object>, object>)));
            return refill!(value, existing, map, owned);
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return value;
        map[value] = existing;
        RefillFields(value, existing, map, owned);
        return existing;
    }

    static object RefillList<T>(object value, object existing, Dictionary<object, object> map, HashSet<object> owned)
    {
        var src = (List<T>)value;
        var into = (List<T>)existing;
        map[value] = into;
        if (typeof(T).IsValueType)
        {
            into.Clear();
            into.AddRange(src);
            return into;
        }
        for (int i = 0; i < src.Count; i++)
        {
            var item = (T)CopyInto(src[i], i < into.Count ? into[i] : null, map, owned)!;
            if (i < into.Count) into[i] = item; else into.Add(item);
        }
        if (into.Count > src.Count) into.RemoveRange(src.Count, into.Count - src.Count);
        return into;
    }

    /// <summary>A new instance through its public parameterless constructor, compiled once per type; null when it has none.</summary>
    static object? New(Type type)
    {
        var make = constructorCache.GetOrAdd(type, static t =>
        {
            var ctor = t.IsValueType || t.IsAbstract ? null : t.GetConstructor(Type.EmptyTypes);
            if (ctor == null) return null;
            var method = new DynamicMethod("New_" + t.Name, typeof(object), Type.EmptyTypes, typeof(ObjectCloner).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Newobj, ctor);
            il.Emit(OpCodes.Ret);
            return (Func<object>)method.CreateDelegate(typeof(Func<object>));
        });
        return make?.Invoke();
    }

    static object? Copy(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (type.IsValueType || value is string || value is Type || value is Delegate || value is ISharedAsset) return value;
        if (value is SceneObject or Component or Transform) return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Array { Length: 0 }) return value; // nothing in it to change: shared
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            // Values copy as they stand; references each go through the copy.
            var copy = (Array)array.Clone();
            map[value] = copy;
            if (!element.IsValueType && copy is object?[] items)
                for (int i = 0; i < items.Length; i++) items[i] = Copy(items[i], map);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copyList = listCopierCache.GetOrAdd(type, static t =>
                (Func<object, Dictionary<object, object>, object>)copyListMethod.MakeGenericMethod(t.GetGenericArguments()[0])
                    .CreateDelegate(typeof(Func<object, Dictionary<object, object>, object>)));
            return copyList!(value, map);
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return value;
        var record = New(type);
        if (record == null) return value;
        map[value] = record;
        CopyFields(value, record, map);
        return record;
    }

    static object CopyList<T>(object value, Dictionary<object, object> map)
    {
        var src = (List<T>)value;
        var copy = new List<T>(src.Count);
        map[value] = copy;
        if (typeof(T).IsValueType) copy.AddRange(src);
        else for (int i = 0; i < src.Count; i++) copy.Add((T)Copy(src[i], map)!);
        return copy;
    }
}
