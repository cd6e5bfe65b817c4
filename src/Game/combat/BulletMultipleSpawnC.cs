/*
 * Spawns copies of spawnPrefab one at a time, giving them the side, shooter and power that OnStart
 * takes from a BulletStatusC on the same object, if there is one. OnFrame waits out
 * continuousDelay before each shot, the first included. SpawnBullet counts shots in sp and removes
 * the spawner once continuous is reached.
 */
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>Spawns a row of carriers from random points at an interval, then removes itself.</summary>
public class BulletMultipleSpawnC : Component
{
    public SceneObject? spawnPrefab;
    public SceneObject?[] randomSpawnPoint = new SceneObject?[1];
    public int continuous = 3;
    public float continuousDelay = 0.5f;
    public bool setRotation;
    public string shooterTag = Tags.Player;
    public SceneObject? shooter;
    public int playerAttack = 5;
    public float wait;
    public int sp;

    protected internal override void OnStart()
    {
        if (setRotation) Transform.EulerAngles = new Vector3(0, Transform.EulerAngles.Y, 0);
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null)
        {
            shooterTag = carrier.shooterTag;
            shooter = carrier.shooter;
            playerAttack = carrier.playerAttack;
        }
    }

    protected internal override void OnFrame()
    {
        if (wait < continuousDelay) wait += Time.Delta;
        else { SpawnBullet(); wait = 0f; }
    }

    public void SpawnBullet()
    {
        if (spawnPrefab != null)
        {
            // an empty spawn point (the default single entry) spawns from the spawner itself
            var points = randomSpawnPoint ?? Array.Empty<SceneObject?>();
            var point = points.Length > 0 ? points[World.Random.Range(0, points.Length)] : null;
            var from = SceneObject.Alive(point) ? point!.Transform : Transform;
            var copy = World.Spawn(spawnPrefab, from.Position, from.Rotation);
            // The same power goes in as str and mag, so the copy's attack type makes no difference
            // to it; Setting rolls each copy's damage separately.
            copy.GetComponent<BulletStatusC>()?.Setting(playerAttack, playerAttack, shooterTag, shooter);
        }
        // Counted even without a prefab, so the spawner still ends; a continuous of 0 gives one
        // shot.
        sp += 1;
        if (sp >= continuous) World.Remove(SceneObject);
    }
}
