namespace Game.Shared;

/// <summary>The stored-settings keys of the game; their texts are what settings files already hold.</summary>
public static class SettingsKeys
{
    /// <summary>The highest unlocked level.</summary>
    public const string OpenLevel = "openlevel";
    /// <summary>The level picked on the level-select screen.</summary>
    public const string SelectedLevel = "key";
    /// <summary>The store page address.</summary>
    public const string StoreUrl = "store_url";
    /// <summary>Ad kinds whose videos are unavailable (a comma list; set by tests and the stand-in).</summary>
    public const string AdsVideoUnavailable = "ads_video_unavailable";
    /// <summary>The hero's last placed position (a spawn point or a new hero).</summary>
    public const string PlayerX = "PlayerX";
    public const string PlayerY = "PlayerY";
    public const string PlayerZ = "PlayerZ";
}
