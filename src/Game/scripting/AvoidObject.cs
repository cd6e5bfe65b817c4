using Engine;

namespace Game.Scripting;

/// <summary>A volume the hero must not enter: entering it loses the level.</summary>
public class AvoidObject : Component
{
    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var mission = World.FindWithTag("LevelManager")?.GetComponent<LevelManager>();
        if (mission == null) { World.Log.Error($"Forbidden area '{Name}': no mission controller on an object tagged \"LevelManager\""); return; }
        mission.Failed();
    }
}
