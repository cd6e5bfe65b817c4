namespace Engine;

/// <summary>A persistent binding set in scene data: call the named method on a target object or component.</summary>
public sealed class UiBinding
{
    /// <summary>The component whose method is called; when null, <see cref="targetObject"/> gets a named message.</summary>
    public Component? target;
    public SceneObject? targetObject;
    public string method = "";
    /// <summary>Optional argument given in the scene data (a number, string or bool).</summary>
    public object? argument;
}

/// <summary>A UI event: bindings from scene data plus handlers added in code.</summary>
public class UiEvent
{
    public List<UiBinding> bindings = new();
    readonly List<Action> _handlers = new();

    public int HandlerCount => _handlers.Count;
    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke()
    {
        foreach (var b in bindings) UiBindingCall.Call(b, null);
        // Copy: a handler may add or remove handlers.
        var snapshot = _handlers.ToArray();
        foreach (var h in snapshot) h();
    }
}

/// <summary>A UI event with a value (a toggle's state, a dropdown's index).</summary>
public class UiEvent<T>
{
    public List<UiBinding> bindings = new();
    readonly List<Action<T>> _handlers = new();

    public int HandlerCount => _handlers.Count;
    public void AddListener(Action<T> handler) => _handlers.Add(handler);
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke(T value)
    {
        foreach (var b in bindings) UiBindingCall.Call(b, value);
        var snapshot = _handlers.ToArray();
        foreach (var h in snapshot) h(value);
    }
}

internal static class UiBindingCall
{
    public static void Call(UiBinding b, object? value)
    {
        object? arg = b.argument ?? value;
        if (b.target != null)
        {
            if (!b.target.IsAlive) return;
            if (!MethodCache.Invoke(b.target, b.method, arg, arg != null))
                b.target.World.Log.Error($"UI binding: {b.target.GetType().Name} has no method '{b.method}'");
        }
        else if (b.targetObject != null && b.targetObject.IsAlive)
            b.targetObject.SendMessage(b.method, arg, MessageOptions.RequireReceiver);
    }
}
