namespace Game.Shared;

/// <summary>The scenes the game loads by name (files of content/scenes/).</summary>
public static class SceneNames
{
    /// <summary>The title screen the game opens on.</summary>
    public const string Menu = "Menu";
    public const string MainMenu = "MainMenu";
    public const string LevelSelect = "levelselecion";
    public const string Loading = "Loading";
    /// <summary>The campaign scene: every mission, picked by the selected level.</summary>
    public const string Campaign = "1";
    /// <summary>The open map.</summary>
    public const string Level1 = "Level1";
}
