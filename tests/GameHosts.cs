using System.Numerics;
using Engine;
using Game;

namespace Tests;

/// <summary>
/// The one way tests make a headless game: a host on the content folder with the game's services
/// installed, optionally in a mission of the level scene, and a flat ground for rigs built in code.
/// Every host has a world of its own, so tests run side by side.
/// </summary>
static class GameHosts
{
    /// <summary>A host on the content folder's scenes (or the given ones) with the game installed.</summary>
    public static HeadlessHost Game(ISceneSource? scenes = null, string? dataDir = null, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(scenes ?? GameContent.Scenes(), dataDir) { FrameTime = frameTime };
        GameContent.Install(host.World);
        return host;
    }

    /// <summary>Unlocks and selects a mission and loads the level scene, its first frames stepped.</summary>
    public static HeadlessHost InMission(this HeadlessHost host, int level)
    {
        var s = host.World.Settings;
        if (s.GetInt(SettingsKeys.OpenLevel) < level) s.SetInt(SettingsKeys.OpenLevel, level);
        s.SetInt(SettingsKeys.SelectedLevel, level);
        host.Load(SceneNames.Campaign);
        host.Step(2);
        return host;
    }

    /// <summary>A fresh game host in that mission.</summary>
    public static HeadlessHost Mission(int level, float frameTime = 1f / 60f) => Game(frameTime: frameTime).InMission(level);

    /// <summary>Waits for the briefing's OK and presses it, as a player does: the mission is in play after it.</summary>
    public static HeadlessHost PastBriefing(this HeadlessHost host)
    {
        var hud = host.World.FindObjectOfType<HUD_PopupManager>()!;
        host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15f, "the OK button");
        hud.StartOKButton!.Press();
        host.Frame();
        return host;
    }

    /// <summary>A flat ground box on the ground layer with its top at y = 0.</summary>
    public static SceneObject Ground(World world, float size = 200f, string name = "Ground")
    {
        var ground = new SceneObject(name, world) { Layer = Layers.Ground };
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(size, 1, size);
        return ground;
    }
}
