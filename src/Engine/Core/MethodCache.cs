using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Methods called by name (delayed calls, named messages, UI bindings), resolved once per type and name.</summary>
public static class MethodCache
{
    public sealed class Entry
    {
        public MethodInfo? NoArgs;
        public MethodInfo? OneArg;
        public Type? ArgType;
    }

    static readonly ConcurrentDictionary<(Type, string), Entry> cache = new();

    public static Entry Find(Type type, string name) => cache.GetOrAdd((type, name), static key =>
    {
        var e = new Entry();
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && e.NoArgs == null) e.NoArgs = m;
                else if (ps.Length == 1 && e.OneArg == null) { e.OneArg = m; e.ArgType = ps[0].ParameterType; }
            }
        }
        return e;
    });

    /// <summary>Invokes the method on the target; returns false when the type has no such method.</summary>
    public static bool Invoke(object target, string name, object? argument, bool hasArgument)
    {
        var e = Find(target.GetType(), name);
        try
        {
            if (hasArgument && e.OneArg != null && (argument == null ? !e.ArgType!.IsValueType : e.ArgType!.IsInstanceOfType(argument)))
            { e.OneArg.Invoke(target, new[] { argument }); return true; }
            if (e.NoArgs != null) { e.NoArgs.Invoke(target, null); return true; }
            if (!hasArgument && e.OneArg != null && e.OneArg.GetParameters()[0].HasDefaultValue)
            { e.OneArg.Invoke(target, new[] { e.OneArg.GetParameters()[0].DefaultValue }); return true; }
        }
        catch (TargetInvocationException tie) when (tie.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
        }
        return false;
    }
}
