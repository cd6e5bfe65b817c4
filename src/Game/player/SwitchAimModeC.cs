using Engine;

namespace Game.Player;

/// <summary>Marker on the hero: riding a mount switches the aim to normal and points the camera at the mount.</summary>
public class SwitchAimModeC : Component
{
}
