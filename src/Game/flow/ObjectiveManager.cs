namespace Game.Flow;

/// <summary>The level's objective table: objectives in the order they must be completed.</summary>
public class ObjectiveManager : Engine.Component
{
    /// <summary>One row of the table.</summary>
    public struct Objectives
    {
        /// <summary>The task name that completes this objective (exact, case-sensitive).</summary>
        public string ObjectiveName;
        public string ObjectiveDescription;
        /// <summary>Seconds allowed in a timed level; must be above 0 to count.</summary>
        public float ObjectiveTime;
        public bool ObjectiveStatus;
    }

    public Objectives[] objectives = Array.Empty<Objectives>();

    const string NotFound = "No Objective Found";

    public int getObjectivesCount() => objectives?.Length ?? 0;

    public string getObjectiveName(int ObjectiveValue)
    {
        if (ObjectiveValue >= 0 && ObjectiveValue < getObjectivesCount() && !string.IsNullOrEmpty(objectives[ObjectiveValue].ObjectiveName))
            return objectives[ObjectiveValue].ObjectiveName;
        World.Log.Debug(NotFound);
        return "";
    }

    public string getObjectiveDescription(int ObjectiveValue)
    {
        if (ObjectiveValue >= 0 && ObjectiveValue < getObjectivesCount() && !string.IsNullOrEmpty(objectives[ObjectiveValue].ObjectiveDescription))
            return objectives[ObjectiveValue].ObjectiveDescription;
        World.Log.Debug(NotFound);
        return "";
    }

    public float getObjectiveTime(int ObjectiveValue)
    {
        if (ObjectiveValue >= 0 && ObjectiveValue < getObjectivesCount() && objectives[ObjectiveValue].ObjectiveTime > 0f)
            return objectives[ObjectiveValue].ObjectiveTime;
        World.Log.Debug(NotFound);
        return 0f;
    }

    /// <summary>Overwrites name, description and time of an existing row; the status flag stays.</summary>
    public void setObjective(int index, string name, string description, float time)
    {
        if (index < 0 || index >= getObjectivesCount()) return;
        objectives[index].ObjectiveName = name;
        objectives[index].ObjectiveDescription = description;
        objectives[index].ObjectiveTime = time;
    }
}
