using Engine;

namespace Game.Shared;

/// <summary>
/// A condition component that waits for an event variable to reach a value and then acts on a target.
/// Its static names reach the shared record of the running world (<see cref="SharedGameState"/>); code
/// with a component at hand uses <c>SharedGameState.Of(World)</c>.
/// </summary>
public class GlobalConditionC : Component
{
    public const int EventVarCount = SharedGameState.EventVarCount;

    // ---- the shared record of the running world, under its usual names ----
    static SharedGameState Shared => SharedGameState.Current;

    public static SceneObject? mainPlayer { get => Shared.mainPlayer; set => Shared.mainPlayer = value; }
    public static int[] eventVar => Shared.eventVar;
    public static bool freezeAll { get => Shared.freezeAll; set => Shared.freezeAll = value; }
    public static bool freezePlayer { get => Shared.freezePlayer; set => Shared.freezePlayer = value; }
    public static bool interacting { get => Shared.interacting; set => Shared.interacting = value; }
    public static bool freezeCam { get => Shared.freezeCam; set => Shared.freezeCam = value; }
    public static int playerId { get => Shared.playerId; set => Shared.playerId = value; }

    /// <summary>True when the id indexes the event variables.</summary>
    public static bool IsEventId(int id) => id >= 0 && id < EventVarCount;

    /// <summary>Reads an event variable of the running world; an id outside the array reads 0 and is logged.</summary>
    public static int GetEventVar(int id) => Shared.GetEventVar(id);

    /// <summary>Writes an event variable of the running world; an id outside the array changes nothing and is logged.</summary>
    public static void SetEventVar(int id, int value) => Shared.SetEventVar(id, value);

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
            World.Log.Error($"GlobalConditionC on '{Name}': event id {eventId} is outside 0 to {EventVarCount - 1}");
            return;
        }
        if (SharedGameState.Of(World).eventVar[eventId] < conditionValue) return;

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
