using System.Numerics;

namespace Game.Player;

/// <summary>An on-screen or other joystick the hero's input and animation read.</summary>
public interface IMoveStick
{
    /// <summary>The move vector: x sideways, z forward, each -1 to 1; y is 0.</summary>
    Vector3 MoveInput { get; }
}
