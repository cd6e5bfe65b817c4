namespace Game.Shared;

/// <summary>The object tags the game looks objects up by; scenes and templates carry the same texts.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Ally = "Ally";
    public const string Wall = "Wall";
    public const string PlayerVehicle = "PlayerVehicle";
    public const string LevelManager = "LevelManager";
    public const string GameManager = "GameManager";
    public const string MainCamera = "MainCamera";
    public const string Minimap = "Minimap";
    public const string CP = "CP";
    public const string Rival = "Rival";
    public const string Mount = "Mount";
    /// <summary>Where monsters come back after they fall (the respawner's default).</summary>
    public const string SpawnPoint = "SpawnPoint";
    public const string TriggerEvent = "TriggerEvent";
    /// <summary>An object of the vehicle package that the hero's car entry hides when it starts.</summary>
    public const string VehicleHint = "qvxam";
    /// <summary>The tag of an object that carries none.</summary>
    public const string Untagged = "Untagged";
}
