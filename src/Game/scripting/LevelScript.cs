using Engine;

namespace Game.Scripting;

/// <summary>How the small level scripts reach the mission: through the game manager on their game manager object.</summary>
static class LevelScript
{
    /// <summary>The mission controller the game manager on that object works with, else the level's; logged when there is none.</summary>
    public static LevelManager? Mission(Component script, SceneObject? gamemanager)
    {
        var mission = gamemanager?.GetComponent<GameManager>()?.levelManager ?? LevelContext.Of(script.World).Mission;
        if (mission == null) script.World.Log.Error($"Level script '{script.Name}': no mission controller for the level's result");
        return mission;
    }
}
