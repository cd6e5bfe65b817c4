using Engine;

namespace Game.Combat;

/// <summary>On a death body: gives the hero experience once, whoever landed the last hit.</summary>
public class GainEXPC : Component
{
    public int expGain = 20;
    public SceneObject? player;

    protected internal override void OnStart()
    {
        player = World.FindWithTag(Tags.Player);
        player?.GetComponent<StatusC>()?.gainEXP(expGain);
    }
}
