using Engine;

namespace Game.Platform;

/// <summary>A clipboard that only remembers what was put on it (headless runs and tests).</summary>
public sealed class RecordingClipboard : IClipboard
{
    public string? Text { get; private set; }
    public int Count { get; private set; }
    public void SetText(string text) { Text = text; Count++; }
}
