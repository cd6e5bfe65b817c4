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
    public const string AdsSponsorCards = "ads_sponsor_cards";
    /// <summary>The hero's last placed position (a spawn point or a new hero).</summary>
    public const string PlayerX = "PlayerX";
    public const string PlayerY = "PlayerY";
    public const string PlayerZ = "PlayerZ";
    /// <summary>Int 1 or 0: edge smoothing of the 3D view; unset, it suits the renderer (read by the window as it opens).</summary>
    public const string Antialias = Engine.GraphicsSettings.AntialiasKey;
    /// <summary>Float 0.5 to 1: the 3D view's resolution as a share of the window's; unset, it suits the renderer.</summary>
    public const string RenderScale = Engine.GraphicsSettings.RenderScaleKey;
}
