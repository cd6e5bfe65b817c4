using Engine;
using Game.Vehicle;

namespace Game.Scripting;

/// <summary>The goal of a race: a rival that reaches it first loses the level for the player.</summary>
public class RaceDestination : Component
{
    public LevelManager? LM;

    protected internal override void OnStart()
        => LM = LevelContext.Of(World).Mission;

    protected internal override void OnTriggerEnter(Collider other)
    {
        World.Log.Debug(other.SceneObject.Name);
        if (!other.CompareTag(Tags.Rival)) return;
        // A rival that crosses the line before it has driven its course (off the grid, or cutting back)
        // has not finished.
        var driver = other.SceneObject.GetComponentInParent<RivalDriver>();
        if (driver != null && !driver.HasDrivenMostOfCourse) return;
        if (LM == null) { World.Log.Error($"Race destination '{Name}': no mission controller"); return; }
        LM.Failed(LevelManager.ReasonRivalFirst);
    }
}
