using Engine;

namespace Game.Combat;

/// <summary>The experience giver a foe's remains carry: when it starts, the hero gains the experience, whoever landed the last hit.</summary>
public class GainEXPC : Component
{
    public int expGain = 10;

    protected internal override void OnStart()
    {
        var hero = World.FindWithTag(Tags.Player);
        hero?.GetComponent<StatusC>()?.gainEXP(expGain);
    }
}
