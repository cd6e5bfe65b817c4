using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// On a death body: after <see cref="delay"/> seconds brings a new enemy back near a random spawn point
/// (an object tagged <see cref="pointName"/>), then goes. Without spawn points it only goes.
/// </summary>
public class RespawnMonsterC : Component
{
    public SceneObject? enemy;
    public string pointName = Tags.SpawnPoint;
    public float delay = 3f;
    public float randomPoint = 10f;

    protected internal override void OnStart()
    {
        var points = CombatScratch.Of(World).Tagged;
        points.Clear();
        World.FindAllWithTag(pointName, points);
        if (points.Count == 0)
        {
            World.Remove(SceneObject, delay + 1f);
            return;
        }
        var point = points[World.Random.Range(0, points.Count)].Transform;
        points.Clear();
        StartSequence(Respawn(point));
    }

    IEnumerator Respawn(Transform point)
    {
        yield return Wait.Seconds(delay);
        if (enemy != null && SceneObject.Alive(point.SceneObject))
        {
            var offset = new Vector3(World.Random.Range(0f, randomPoint), 0f, World.Random.Range(0f, randomPoint));
            var copy = World.Spawn(enemy, point.Position + offset, point.Rotation);
            copy.Name = enemy.Name;
        }
        World.Remove(SceneObject, 1f);
    }
}
