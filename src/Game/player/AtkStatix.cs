using Engine;

namespace Game.Player;

/// <summary>State-machine settings of the combo: fire a trigger instead of playing the clip's state.</summary>
public class AtkStatix
{
    public bool useSetTriggerAtk;
    public string triggerName = "attack";
}
