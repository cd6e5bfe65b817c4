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
    /// <summary>Prefix of a key binding: "bind_" and the action's name hold the key's name ("bind_Jump": "Space").</summary>
    public const string BindingPrefix = "bind_";
    /// <summary>Int 1 or 0: the window fills the screen.</summary>
    public const string Fullscreen = "fullscreen";
    /// <summary>Ints: the window's size in pixels when it does not fill the screen.</summary>
    public const string WindowWidth = "window_width";
    public const string WindowHeight = "window_height";
    public const string MusicVolume = Engine.AudioSystem.MusicVolumeKey;
    public const string EffectsVolume = Engine.AudioSystem.EffectsVolumeKey;
}
