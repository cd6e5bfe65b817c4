using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// Methods called by name (delayed calls, named messages, UI bindings), resolved once per type and name.
/// The calls go through code compiled once per method, so a call makes no argument array and, through
/// <see cref="Invoke{T}"/>, boxes no value.
/// </summary>
public static class MethodCache
{
    public sealed class Entry
    {
        public MethodInfo? NoArgs;
        public MethodInfo? OneArg;
        public Type? ArgType;
        Action<object>? _callNoArgs;
        Action<object, object?>? _callOneArg;
        Delegate? _callTyped;

        // compiled on first use: content checks look many methods up that play never calls
        internal Action<object> CallNoArgs => _callNoArgs ??= (Action<object>)Compile(NoArgs!, typeof(object), typeof(Action<object>));
        /// <summary>Null for a by-reference parameter.</summary>
        internal Action<object, object?>? CallOneArg => ArgType!.IsByRef ? null
            : _callOneArg ??= (Action<object, object?>)Compile(OneArg!, typeof(object), typeof(Action<object, object?>));
        /// <summary>An <c>Action&lt;object, ArgType&gt;</c>, for arguments handed over unboxed; null for a by-reference parameter.</summary>
        internal Delegate? CallTyped => ArgType!.IsByRef ? null
            : _callTyped ??= Compile(OneArg!, ArgType, typeof(Action<,>).MakeGenericType(typeof(object), ArgType));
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

    /// <summary><c>((Declaring)target).Method((ArgType)argument)</c>, the argument taken as <paramref name="argumentAs"/>.</summary>
    static Delegate Compile(MethodInfo m, Type argumentAs, Type delegateType)
    {
        var ps = m.GetParameters();
        var args = ps.Length == 0 ? new[] { typeof(object) } : new[] { typeof(object), argumentAs };
        var method = new DynamicMethod("Call_" + m.Name, typeof(void), args, typeof(MethodCache).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(m.DeclaringType!.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, m.DeclaringType);
        if (ps.Length == 1)
        {
            il.Emit(OpCodes.Ldarg_1);
            var p = ps[0].ParameterType;
            if (argumentAs != p) il.Emit(p.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, p);
        }
        il.Emit(m.IsVirtual && !m.DeclaringType.IsValueType ? OpCodes.Callvirt : OpCodes.Call, m);
        if (m.ReturnType != typeof(void)) il.Emit(OpCodes.Pop);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate(delegateType);
    }

    /// <summary>Invokes the method on the target; returns false when the type has no such method.</summary>
    public static bool Invoke(object target, string name, object? argument, bool hasArgument)
    {
        var e = Find(target.GetType(), name);
        if (hasArgument && e.OneArg != null && (argument == null ? !e.ArgType!.IsValueType : e.ArgType!.IsInstanceOfType(argument)))
        { CallOne(e, target, argument); return true; }
        if (e.NoArgs != null) { e.CallNoArgs(target); return true; }
        if (!hasArgument && e.OneArg != null && e.OneArg.GetParameters()[0].HasDefaultValue)
        { CallOne(e, target, e.OneArg.GetParameters()[0].DefaultValue); return true; }
        return false;
    }

    /// <summary>As <see cref="Invoke"/> with an argument; one of the method's own parameter type goes over unboxed.</summary>
    public static bool Invoke<T>(object target, string name, T argument)
    {
        var e = Find(target.GetType(), name);
        if (argument != null && e.OneArg != null && e.CallTyped is Action<object, T> typed) { typed(target, argument); return true; }
        if (e.OneArg == null)
        {
            // no argument to hand over: nothing to box (most components of an object have no such method)
            if (e.NoArgs == null) return false;
            e.CallNoArgs(target);
            return true;
        }
        return Invoke(target, name, argument, argument != null);
    }

    static void CallOne(Entry e, object target, object? argument)
    {
        var call = e.CallOneArg;
        if (call != null) { call(target, argument); return; }
        try { e.OneArg!.Invoke(target, new[] { argument }); } // a by-reference parameter
        catch (TargetInvocationException tie) when (tie.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
        }
    }
}
