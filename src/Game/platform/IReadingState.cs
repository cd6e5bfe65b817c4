namespace Game.Platform;

/// <summary>Whether the player is reading something on screen that an advertisement must not cover.</summary>
public interface IReadingState
{
    bool PlayerIsReading { get; }
}
