using System.Collections.Immutable;

namespace Game.Progression;

/// <summary>
/// The build order of the scenes, behind the stored "Scene" index of a slot.
/// </summary>
public static class SaveScenes
{
    static readonly ImmutableArray<string> BuildOrder = ImmutableArray.Create(SceneNames.Menu, SceneNames.MainMenu, SceneNames.LevelSelect, SceneNames.Loading, SceneNames.Campaign,
        // Added after the missions' scene: stored slots keep their indexes.
        SceneNames.Level1);

    /// <summary>The build index of a scene, or -1 when it is not in the build.</summary>
    public static int IndexOf(string sceneName) => BuildOrder.IndexOf(sceneName);

    /// <summary>A scene the hero plays in (the missions' scene, the open valley), as against the menus.</summary>
    public static bool IsPlayScene(string sceneName) => sceneName == SceneNames.Campaign || sceneName == SceneNames.Level1;

    /// <summary>The scene at a build index, or null for an index outside the build.</summary>
    public static string? NameAt(int index) => index >= 0 && index < BuildOrder.Length ? BuildOrder[index] : null;
}
