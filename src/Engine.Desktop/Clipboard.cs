using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The desktop's clipboard, for the game's share action.</summary>
public static class Clipboard
{
    public static void SetText(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }
}
