using Engine;

namespace Game.Platform;

/// <summary>Keeps the text beside it on its template with the player's keys filled in (see <see cref="KeyBindings.FillIn"/>).</summary>
public class BoundKeyText : Component
{
    public string template = "";
    int _version = -1;

    protected internal override void OnStart() => Follow();
    protected internal override void OnFrame() => Follow();

    void Follow()
    {
        var bindings = KeyBindings.Of(World);
        if (bindings.Version == _version || GetComponent<Text>() is not { } text) return;
        _version = bindings.Version;
        text.text = KeyBindings.FillIn(template, bindings);
    }
}
