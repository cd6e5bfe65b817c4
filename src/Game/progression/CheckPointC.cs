using Engine;

namespace Game.Progression;

/// <summary>A trigger volume that keeps the hero's position as the respawn point when the hero walks in.</summary>
public class CheckPointC : Component
{
    /// <summary>The hero that last entered.</summary>
    public SceneObject? player;

    protected internal override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag(Tags.Player)) return;
        player = obj;
        SaveData();
    }

    /// <summary>Stores the respawn position of <see cref="player"/> in one write.</summary>
    public void SaveData()
    {
        if (!SceneObject.Alive(player)) return;
        var p = player!.Transform.Position;
        World.Settings.Apply(new SettingsBatch()
            .SetFloat(SaveKeys.PlayerX, p.X).SetFloat(SaveKeys.PlayerY, p.Y).SetFloat(SaveKeys.PlayerZ, p.Z)
            .SetInt(SaveKeys.PreviousSave, SaveKeys.SavedMarker));
        World.Log.Info("Saved");
    }
}
