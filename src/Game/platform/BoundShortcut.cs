using Engine;

namespace Game.Platform;

/// <summary>Keeps the shortcut of the button beside it on the key the player bound to an action.</summary>
public class BoundShortcut : Component
{
    public GameAction action = GameAction.Interact;
    int _version = -1;

    protected internal override void OnStart() => Follow();
    protected internal override void OnFrame() => Follow();

    void Follow()
    {
        var bindings = KeyBindings.Of(World);
        if (bindings.Version == _version || GetComponent<Button>() is not { } button) return;
        _version = bindings.Version;
        button.shortcut = bindings.KeyOf(action);
    }
}
