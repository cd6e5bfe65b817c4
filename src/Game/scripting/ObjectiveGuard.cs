using Engine;

namespace Game.Scripting;

/// <summary>
/// Keeps a character from being beaten before its objective comes up: until the mission's current
/// objective is <see cref="objectiveName"/> (and at least <see cref="objectivesDone"/> are done, where
/// several objectives share the name) the target takes no damage, so a kill is never reported while
/// another objective would let the report go by.
/// </summary>
public class ObjectiveGuard : Component
{
    public SceneObject? target;
    public string objectiveName = "Enemy";
    public int objectivesDone;

    StatusC? _status;

    protected internal override void OnStart()
    {
        _status = target?.GetComponent<StatusC>();
        if (_status == null) { World.Log.Warning($"Objective guard '{Name}' has no character to guard"); Enabled = false; return; }
        _status.immortal = true;
    }

    protected internal override void OnFrame()
    {
        if (_status == null || !_status.IsAlive) { Enabled = false; return; }
        var mission = LevelContext.Of(World).Mission;
        if (mission == null || mission.ObjectiveName != objectiveName || mission.ObjectiveCompleted < objectivesDone) return;
        _status.immortal = false;
        Enabled = false;
    }
}
