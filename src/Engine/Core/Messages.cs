/*
 * Delivers a message in two steps: Collect gathers the components into a per-thread list, then
 * Send invokes the method on each through MethodCache.
 */
namespace Engine;

/// <summary>Named messages: a call by method name to all components of an object (and its children).</summary>
internal static class Messages
{
    [ThreadStatic] static List<Component>? _buffer;

    public static void Send<T>(SceneObject obj, string method, T argument, MessageOptions options, bool toChildren)
    {
        var buffer = _buffer ??= new List<Component>(16);
        // A handler may send again on this thread; the nested send works past this index and trims
        // its own tail, so the outer loop finds its range unchanged.
        int start = buffer.Count;
        Collect(obj, buffer, toChildren);
        bool received = false;
        try
        {
            for (int i = start; i < buffer.Count; i++)
            {
                var c = buffer[i];
                // An earlier receiver may have removed this one since it was collected.
                if (c.removed) continue;
                if (MethodCache.Invoke(c, method, argument)) received = true;
            }
        }
        finally { buffer.RemoveRange(start, buffer.Count - start); }
        if (!received && options == MessageOptions.RequireReceiver)
            (obj.World?.Log ?? World.Current?.Log)?.Error($"SendMessage {method} has no receiver on '{obj.Name}'");
    }

    static void Collect(SceneObject obj, List<Component> into, bool toChildren)
    {
        into.AddRange(obj.components);
        if (!toChildren) return;
        // An inactive child is skipped with its whole subtree; the starting object is not checked.
        foreach (var c in obj.Transform.children)
            if (c.SceneObject.ActiveInHierarchy) Collect(c.SceneObject, into, true);
    }
}
