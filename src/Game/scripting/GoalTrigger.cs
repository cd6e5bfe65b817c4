using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A goal volume: when the hero walks in, it reports its task name to the mission controller. It reports
/// again on each new entry until a report is accepted; then it is done (and may hide itself).
/// </summary>
public class GoalTrigger : Component
{
    public string TaskName = "";
    /// <summary>Horizontal radius of the volume around this object.</summary>
    public float radius = 2.5f;
    public float height = 4f;
    public bool hideWhenDone = true;

    bool _inside;
    public bool Done { get; private set; }

    protected internal override void OnFrame()
    {
        if (Done) return;
        var hero = World.FindWithTag("Player");
        bool inside = hero != null && Contains(hero.Transform.Position);
        if (inside && !_inside) Report();
        _inside = inside;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (Done || _inside) return;
        if (other.SceneObject.GetComponentInParent<PlaceholderHero>() == null && !other.CompareTag("Player")) return;
        _inside = true;
        Report();
    }

    bool Contains(Vector3 p)
    {
        var c = Transform.Position;
        float dx = p.X - c.X, dz = p.Z - c.Z;
        return dx * dx + dz * dz <= radius * radius && p.Y >= c.Y - height && p.Y <= c.Y + height;
    }

    void Report()
    {
        var mission = World.FindWithTag("LevelManager")?.GetComponent<LevelManager>();
        if (mission == null) return;
        int before = mission.ObjectiveCompleted;
        mission.TaskCompleted(TaskName);
        if (mission.ObjectiveCompleted == before) return;
        Done = true;
        if (hideWhenDone) SceneObject.SetActive(false);
    }
}
