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

    public static SceneObject Clone(SceneObject source, World world, Transform? parent) => Clone(source, world, parent, new Scratch());

    internal static SceneObject Clone(SceneObject source, World world, Transform? parent, Scratch scratch)
    {
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        map.Clear();
        pairs.Clear();
        try
        {
            var copy = CopyTree(source, world, parent, map, pairs);
            for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].From, pairs[i].To, map);
            return copy;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
        }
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
