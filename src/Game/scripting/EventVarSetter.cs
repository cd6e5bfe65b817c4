using Engine;

namespace Game.Scripting;

/// <summary>
/// Raises a shared event variable when its object becomes active (a checkpoint switching it on, a level
/// root starting), so that condition objects waiting for that variable act.
/// </summary>
public class EventVarSetter : Component
{
    public int eventId = 1;
    public int value = 1;

    protected internal override void OnEnabled()
    {
        SharedGameState.Of(World).SetEventVar(eventId, value);
    }
}
