using Engine;

namespace Game.Shared;

/// <summary>
/// The process-wide game state (freeze flags, event variables, the hero) in static fields, and a
/// condition component that waits for an event variable to reach a value and then acts on a target.
/// </summary>
public class GlobalConditionC : Component
{
    public const int EventVarCount = 20;

    // ---- the shared record: lives for the whole process, kept across scene loads ----
    public static SceneObject? mainPlayer;
    public static int[] eventVar = new int[EventVarCount];
    public static bool freezeAll;
    public static bool freezePlayer;
    public static bool interacting;
    public static bool freezeCam;
    public static int playerId;

    /// <summary>Back to the initial values (a new game, and between tests).</summary>
    public static void ResetShared()
    {
        mainPlayer = null;
        eventVar = new int[EventVarCount];
        freezeAll = freezePlayer = interacting = freezeCam = false;
        playerId = 0;
    }

    /// <summary>True when the id indexes the event variables.</summary>
    public static bool IsEventId(int id) => id >= 0 && id < eventVar.Length;

    /// <summary>Reads an event variable; an id outside the array reads 0 and is logged.</summary>
    public static int GetEventVar(int id, Log? log = null)
    {
        if (IsEventId(id)) return eventVar[id];
        (log ?? World.Current?.Log)?.Error($"Event id {id} is outside 0 to {eventVar.Length - 1}");
        return 0;
    }

    /// <summary>Writes an event variable; an id outside the array changes nothing and is logged.</summary>
    public static void SetEventVar(int id, int value, Log? log = null)
    {
        if (IsEventId(id)) { eventVar[id] = value; return; }
        (log ?? World.Current?.Log)?.Error($"Event id {id} is outside 0 to {eventVar.Length - 1}");
    }

    public enum EvAction { Spawn = 0, Enable = 1, Delete = 2, None = 3 }

    // ---- the condition component ----
    public int eventId = 1;
    public int conditionValue = 1;
    public SceneObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgTo = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool destroyWhenPass = true;

    protected internal override void OnStart()
    {
        if (checkFromStart) CheckCondition();
    }

    protected internal override void OnFrame()
    {
        if (keepUpdate) CheckCondition();
    }

    public void CheckCondition()
    {
        if (!IsEventId(eventId))
        {
            // Reading past the 20 event variables would crash; the condition simply never holds.
            World.Log.Error($"GlobalConditionC on '{Name}': event id {eventId} is outside 0 to {eventVar.Length - 1}");
            return;
        }
        if (eventVar[eventId] < conditionValue) return;

        switch (eventAction)
        {
            case EvAction.Spawn:
                if (targetObject != null)
                {
                    var copy = World.Spawn(targetObject, Transform.Position, Transform.Rotation);
                    if (!string.IsNullOrEmpty(sendMsgTo)) copy.SendMessage(sendMsgTo, null, MessageOptions.DontRequireReceiver);
                }
                break;
            case EvAction.Enable:
                if (SceneObject.Alive(targetObject))
                {
                    targetObject!.SetActive(true);
                    if (!string.IsNullOrEmpty(sendMsgTo)) targetObject.SendMessage(sendMsgTo, null, MessageOptions.DontRequireReceiver);
                }
                break;
            case EvAction.Delete:
                if (SceneObject.Alive(targetObject)) World.Remove(targetObject);
                break;
            case EvAction.None:
                if (SceneObject.Alive(targetObject) && !string.IsNullOrEmpty(sendMsgTo))
                    targetObject!.SendMessage(sendMsgTo, null, MessageOptions.DontRequireReceiver);
                break;
        }

        if (destroyWhenPass) World.Remove(SceneObject);
    }
}
