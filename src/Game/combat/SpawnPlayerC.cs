using Engine;

namespace Game.Combat;

/// <summary>
/// Placed in a level: moves the hero that came along from the last scene to its named spawn point, or
/// spawns a hero here when there is none. The hero is kept across scene loads while scenes with a hero
/// placement follow (so a teleporter's spawn point reaches it), and its position is stored.
/// </summary>
public class SpawnPlayerC : Component
{
    public SceneObject? player;
    public Transform? mainCam;

    protected internal override void OnCreate() => KeptObjects.Of(World).ScenePlacesHero();

    protected internal override void OnStart()
    {
        var shared = SharedGameState.Of(World);
        var hero = World.FindWithTag(Tags.Player);
        if (hero != null)
        {
            var status = hero.GetComponent<StatusC>();
            var point = status != null && !string.IsNullOrEmpty(status.spawnPointName) ? World.Find(status.spawnPointName) : null;
            if (point != null && !shared.onLoadGame)
            {
                var root = QVX_EnterExitPlayer.HeroRoot(hero).Transform.Root;
                root.SetPositionAndRotation(point.Transform.Position, point.Transform.Rotation);
            }
            shared.onLoadGame = false;
            if (shared.heroCamera is { } cam && SceneObject.Alive(cam.SceneObject)) RemoveOtherCameras(cam.SceneObject);
            else AimCamera(hero);
        }
        else if (player != null)
        {
            hero = World.Spawn(player, Transform.Position, Transform.Rotation);
            // The cursor stays free: the HUD's buttons and on-screen stick need the pointer.
            AimCamera(hero);
        }
        if (hero == null) return;
        KeptObjects.Of(World).KeepTraveller(hero);
        shared.mainPlayer = hero;
        var mission = LevelContext.Of(World).Mission;
        if (mission != null && !SceneObject.Alive(mission.Player)) mission.Player = hero;
        StorePosition(hero.Transform.Position);
    }

    /// <summary>
    /// Every main camera follows the hero: while a scene is built the camera kept from the last one is
    /// still there beside the scene's own, and only after the load does one of them give way.
    /// </summary>
    void AimCamera(SceneObject hero)
    {
        var cameras = CombatScratch.Of(World).Tagged;
        cameras.Clear();
        World.FindAllWithTag(Tags.MainCamera, cameras);
        for (int i = 0; i < cameras.Count; i++)
        {
            var orbit = cameras[i].GetComponent<ARPGcameraC>();
            if (orbit != null) orbit.target = hero.Transform;
        }
        mainCam = cameras.Count > 0 ? cameras[cameras.Count - 1].Transform : null;
        cameras.Clear();
    }

    void RemoveOtherCameras(SceneObject keep)
    {
        var cameras = CombatScratch.Of(World).Tagged;
        cameras.Clear();
        World.FindAllWithTag(Tags.MainCamera, cameras);
        for (int i = 0; i < cameras.Count; i++) if (cameras[i] != keep) World.Remove(cameras[i]);
        cameras.Clear();
    }

    void StorePosition(System.Numerics.Vector3 p)
    {
        var settings = World.Settings;
        settings.SetFloat(SettingsKeys.PlayerX, p.X);
        settings.SetFloat(SettingsKeys.PlayerY, p.Y);
        settings.SetFloat(SettingsKeys.PlayerZ, p.Z);
    }
}
