using Engine;

namespace Game.Platform;

/// <summary>A landmark the radar shows as a dot of its own colour (a mount, a gate, the way home).</summary>
public class RadarMarker : Component
{
    public Color color = UiKit.Cream;
    /// <summary>The dot's width in reference pixels.</summary>
    public float size = 14f;
}
