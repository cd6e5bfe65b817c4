using System.Collections;
using Engine;

namespace Game.Scripting;

/// <summary>Who is inside a door's volume: colliders counted in and out, the ones gone from play dropped.</summary>
sealed class Occupants
{
    readonly List<Collider> _inside = new();

    public void Add(Collider c) { if (!_inside.Contains(c)) _inside.Add(c); }
    public void Remove(Collider c) => _inside.Remove(c);

    /// <summary>True while someone counted in is still in play (a collider switched off never leaves the volume).</summary>
    public bool Any
    {
        get
        {
            for (int i = _inside.Count - 1; i >= 0; i--)
                if (!_inside[i].IsActiveAndEnabled) _inside.RemoveAt(i);
            return _inside.Count > 0;
        }
    }
}

/// <summary>
/// A garage door that opens when the hero comes in the form the level expects at that moment (on foot
/// while on foot, in the vehicle while riding) and closes when the last of them has left.
/// </summary>
public class GarageDoorController : Component
{
    public const string DoorParameter = "door";

    public SceneObject? GarageDoor;
    public StateMachineAnimator? anim;
    public LevelManager? LM;

    readonly Occupants _inside = new();

    protected internal override void OnStart()
    {
        anim = GarageDoor?.GetComponent<StateMachineAnimator>();
        if (anim == null) World.Log.Error($"Garage door '{Name}': no animation state machine on its door");
        LM = World.FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>();
    }

    LevelManager? Mission()
    {
        if (!Alive(LM)) LM = World.FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>();
        return LM;
    }

    /// <summary>The hero on foot while on foot, or the hero's vehicle while riding.</summary>
    public bool Qualifies(Collider other)
    {
        var mission = Mission();
        if (mission == null) return false;
        int state = mission.getPlayerState();
        return (other.CompareTag(Tags.Player) && state == (int)PlayerState.onFoot)
               || (other.CompareTag(Tags.PlayerVehicle) && state == (int)PlayerState.onRide);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!Qualifies(other)) return;
        _inside.Add(other);
        Open();
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        // The hero may change form inside (get into the car there): whoever qualifies now holds it open.
        if (Qualifies(other)) { _inside.Add(other); Open(); }
        else _inside.Remove(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        _inside.Remove(other);
        if (!_inside.Any) Close();
    }

    public bool IsOpen => anim != null && anim.GetInteger(DoorParameter) == 1;

    void Open()
    {
        if (anim == null || IsOpen) return;
        anim.SetInteger(DoorParameter, 1);
        World.Log.Info("enter");
    }

    void Close()
    {
        if (anim == null || anim.GetInteger(DoorParameter) == 0) return;
        anim.SetInteger(DoorParameter, 0);
        World.Log.Info("exit");
    }
}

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
