using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Resources that copies share rather than duplicate (clips, meshes, textures).</summary>
public interface ISharedAsset { }

/// <summary>
/// Copies an object tree: objects, transforms, components and their fields. References that point
/// inside the copied tree are redirected into the copy; references outside stay as they are; nested
/// records, arrays and lists are copied by value; shared assets and delegates are shared.
/// </summary>
public static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject source, World world, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, world, parent, map, isRoot: true);
        var pairs = new List<(Component From, Component To)>();
        foreach (var (from, to) in map)
            if (from is Component fc) pairs.Add((fc, (Component)to));
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, World world, Transform? parent, Dictionary<object, object> map, bool isRoot)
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
        foreach (var c in src.components)
        {
            if (c.removed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Enabled = c.Enabled;
            map[c] = cc;
            dst.AddComponent(cc);
        }
        foreach (var child in src.Transform.children)
            if (!child.SceneObject.removed) CopyTree(child.SceneObject, world, dst.Transform, map, false);
        return dst;
    }

    static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in Fields(from.GetType()))
            f.SetValue(to, Copy(f.GetValue(from), map));
    }

    internal static FieldInfo[] Fields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
        return list.ToArray();
    });

    static object? Copy(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (type.IsValueType || value is string || value is Type || value is Delegate || value is ISharedAsset) return value;
        if (value is SceneObject or Component or Transform) return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(Copy(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = copy;
            foreach (var item in src) copy.Add(Copy(item, map));
            return copy;
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return value;
        if (type.GetConstructor(Type.EmptyTypes) == null) return value;
        var record = Activator.CreateInstance(type)!;
        map[value] = record;
        CopyFields(value, record, map);
        return record;
    }
}
