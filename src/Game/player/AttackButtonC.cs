using Engine;

namespace Game.Player;

/// <summary>Requests a combo hit in every frame a finger is on it; the attack controller's lockouts pace the combo.</summary>
public class AttackButtonC : ScreenButtonC
{
    protected override bool Fires(Touch touch) => touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    protected override void Request() => Attack?.TriggerAttack();
}
