using Engine;

namespace Game.Scripting;

/// <summary>
/// A lesson of the first mission: each time the hero raises its guard while this object is active, the
/// task <see cref="taskName"/> is reported to the mission controller. The report only counts while it is
/// the current objective, so a guard raised too early is simply tried again later.
/// </summary>
public class GuardLesson : Component
{
    public string taskName = "Guard";
    bool _wasGuarding;

    protected internal override void OnFrame()
    {
        var hero = World.FindWithTag(Tags.Player);
        var status = hero?.GetComponent<StatusC>();
        bool guarding = status != null && status.block;
        if (guarding && !_wasGuarding)
            LevelContext.Of(World).Mission?.TaskCompleted(taskName);
        _wasGuarding = guarding;
    }
}
