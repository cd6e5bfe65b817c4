using Engine;

namespace Game.Platform;

/// <summary>
/// Keeps the text beside it on its template with the player's keys filled in (see <see cref="KeyBindings.FillLine"/>).
/// Without a template of its own it takes the text's content when it first shows: a content line such as
/// "press {Jump}" then reads the key bound at that moment, and follows a rebind while it stays up.
/// </summary>
public class BoundKeyText : Component
{
    public string template = "";
    int _version = -1;
    string? _filledFrom;

    // Filled the moment the line shows, so no frame shows the bare token.
    protected internal override void OnEnabled()
    {
        if (template.Length == 0 && GetComponent<Text>() is { } text) template = text.text;
        Follow();
    }

    protected internal override void OnFrame() => Follow();

    void Follow()
    {
        var bindings = KeyBindings.Of(World);
        if ((bindings.Version == _version && ReferenceEquals(template, _filledFrom)) || GetComponent<Text>() is not { } text) return;
        _version = bindings.Version;
        _filledFrom = template;
        text.text = bindings.FillLine(template, SceneObject);
    }
}
