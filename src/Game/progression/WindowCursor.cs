using Engine;

namespace Game.Progression;

/// <summary>
/// The pointer while a pausing window is open: free and shown, then given back as it was. The game's
/// HUD is worked with the pointer, so a window must not leave it locked and hidden when it closes.
/// </summary>
public struct WindowCursor
{
    bool _locked, _visible, _held;

    public void Free(Input input)
    {
        if (!_held) { _locked = input.CursorLocked; _visible = input.CursorVisible; _held = true; }
        input.CursorLocked = false;
        input.CursorVisible = true;
    }

    public void GiveBack(Input input)
    {
        if (!_held) return;
        input.CursorLocked = _locked;
        input.CursorVisible = _visible;
        _held = false;
    }
}
