using Engine;

namespace Game.Scripting;

/// <summary>A plain element of a chain; its only operation is the hand-over.</summary>
public class SimpleCheckpoint : Component
{
    public TriggerType triggerType;
    public LevelManager? LM;

    protected internal override void OnStart() => LM = LevelContext.Of(World).Mission;

    public void ActivateNext() => ChainElement.ActivateNext(this);
}
