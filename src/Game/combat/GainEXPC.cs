using Engine;

namespace Game.Combat;

/// <summary>Spawned where an enemy dies: gives its experience to the hero, whoever landed the last hit.</summary>
public class GainEXPC : Component
{
    public int expGain = 20;
    public SceneObject? player;

    protected internal override void OnStart()
    {
        player ??= World.FindWithTag(Tags.Player);
        if (player == null) return;
        player.GetComponent<StatusC>()?.gainEXP(expGain);
    }
}
