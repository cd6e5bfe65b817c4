using Engine;

namespace Game.Platform;

/// <summary>The desktop's clipboard, as the host provides it.</summary>
public interface IClipboard
{
    void SetText(string text);
}
