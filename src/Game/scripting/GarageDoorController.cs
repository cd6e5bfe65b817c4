using Engine;

namespace Game.Scripting;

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
        LM = LevelContext.Of(World).Mission;
    }

    LevelManager? Mission()
    {
        if (!Alive(LM)) LM = LevelContext.Of(World).Mission;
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
        World.Log.Debug("enter");
    }

    void Close()
    {
        if (anim == null || anim.GetInteger(DoorParameter) == 0) return;
        anim.SetInteger(DoorParameter, 0);
        World.Log.Debug("exit");
    }
}
