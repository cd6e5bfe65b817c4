using Engine;

namespace Game.Scripting;

/// <summary>A plain element of a chain that stands for a completed objective; its only operation is the hand-over.</summary>
public class ObjectiveComplete : Component
{
    public LevelManager? LM;
    public string ObjectiveName = "";
    public TriggerType triggerType;

    protected internal override void OnStart() => LM = LevelContext.Of(World).Mission;

    public void ActivateNext() => ChainElement.ActivateNext(this);
}
