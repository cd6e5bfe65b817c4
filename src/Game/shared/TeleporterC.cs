using Engine;

namespace Game.Shared;

/// <summary>
/// A trigger volume that carries the hero to a named spawn point of a scene: the hero's status takes the
/// spawn point's name, free mounts are sent away and the scene loads. A scene that is not in the content
/// is refused before anything changes.
/// </summary>
public class TeleporterC : Component
{
    public string teleportToMap = SceneNames.Level1;
    public string spawnPointName = "PlayerSpawn1";
    public bool allowMountEnter = true;

    readonly List<SceneObject> _mounts = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        if (SharedGameState.Of(World).freezePlayer && !allowMountEnter) return;
        if (!World.Scenes.Exists(teleportToMap))
        {
            World.Log.Error($"Teleporter '{Name}': scene '{teleportToMap}' is not in the content; the hero stays");
            return;
        }
        var status = other.SceneObject.GetComponent<StatusC>();
        if (status != null) status.spawnPointName = spawnPointName;
        _mounts.Clear();
        World.FindAllWithTag(Tags.Mount, _mounts);
        for (int i = 0; i < _mounts.Count; i++) _mounts[i].SendMessage("DestroySelf", null, MessageOptions.DontRequireReceiver);
        _mounts.Clear();
        SharedGameState.Of(World).gateArrivalScene = teleportToMap;
        World.Scenes.Load(teleportToMap);
    }
}
