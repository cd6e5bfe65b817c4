using System.Collections;
using Engine;

namespace Game.Scripting;

/// <summary>
/// A door that opens to its state <see cref="value"/> when anything enters its volume and closes 3 seconds
/// after the last one has left; someone still standing in the doorway keeps it open.
/// </summary>
public class MainDoor : Component
{
    public const string DoorParameter = "MainDoor";
    public const float CloseDelay = 3f;

    public StateMachineAnimator? MainDoorAnim;
    public int value;

    readonly Occupants _inside = new();

    protected internal override void OnStart()
    {
        MainDoorAnim = GetComponentInParent<StateMachineAnimator>();
        if (MainDoorAnim == null) World.Log.Error($"Door '{Name}': no animation state machine on it or above it");
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        _inside.Add(other);
        MainDoorAnim?.SetInteger(DoorParameter, value);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        _inside.Remove(other);
        StartSequence(Close());
    }

    IEnumerator Close()
    {
        yield return Wait.Seconds(CloseDelay);
        if (_inside.Any) yield break;
        MainDoorAnim?.SetInteger(DoorParameter, 0);
    }
}
