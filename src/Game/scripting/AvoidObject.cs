using Engine;

namespace Game.Scripting;

/// <summary>A volume the hero must not enter: entering it loses the level.</summary>
public class AvoidObject : Component
{
    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        var mission = LevelContext.Of(World).Mission;
        if (mission == null) { World.Log.Error($"Forbidden area '{Name}': no mission controller on an object tagged \"LevelManager\""); return; }
        mission.Failed(LevelManager.ReasonForbiddenArea);
    }
}
