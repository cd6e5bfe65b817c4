using Engine;

namespace Game.Player;

/// <summary>How the hero aims; <see cref="Raycast"/> draws a centred aim icon.</summary>
public enum AimType { Normal = 0, Raycast = 1 }
