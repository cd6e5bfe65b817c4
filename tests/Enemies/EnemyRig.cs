using System.Numerics;
using Engine;
using Game;

namespace Tests.Enemies;

/// <summary>Notes every copy of a carrier template the moment it is spawned, in its world's record.</summary>
public sealed class CarrierProbe : Component
{
    public string label = "";

    sealed class Record : IWorldSystem
    {
        public readonly List<(string Label, float Time, SceneObject Copy)> Spawned = new();
    }

    static Record Of(World w)
    {
        var r = w.GetSystem<Record>();
        if (r == null) w.AddSystem(r = new Record());
        return r;
    }

    /// <summary>The spawns noted in the world running this test.</summary>
    public static List<(string Label, float Time, SceneObject Copy)> Spawned => Of(World.Current).Spawned;

    protected internal override void OnCreate() => Of(World).Spawned.Add((label, World.Time.Time, SceneObject));
}

/// <summary>A headless world with targets (a status and a box) and enemies built in code.</summary>
sealed class EnemyRig : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;

    public EnemyRig(int seed = 3, float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost { FrameTime = frameTime };
        World.Random.Reseed(seed);
    }

    public float Now => World.Time.Time;

    /// <summary>A hero-side character: a status and a character-sized box, feet at the point.</summary>
    public StatusC Target(Vector3 at, string tag = "Player", int health = 10_000)
    {
        var o = new SceneObject(tag + "Target", World) { Tag = tag };
        o.Transform.Position = at;
        var s = o.AddComponent<StatusC>();
        s.maxHealth = s.health = s.totalMaxHealth = health;
        var box = o.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(1, 2, 1);
        return s;
    }

    /// <summary>An enemy with a status, a capsule mover and the AI; its attack carrier is a probe labelled "Hit".</summary>
    public T Enemy<T>(Vector3 at, float yaw = 0f, int health = 100, Action<T>? configure = null) where T : EnemyAiCore, new()
    {
        var o = new SceneObject(typeof(T).Name, World);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        var s = o.AddComponent<StatusC>();
        s.maxHealth = s.health = s.totalMaxHealth = health;
        s.atk = 7; s.matk = 3;
        o.AddComponent<CharacterMover>();
        var ai = o.AddComponent<T>();
        ai.bulletPrefab = Probe("Hit");
        configure?.Invoke(ai);
        return ai;
    }

    /// <summary>A carrier template that never touches anything: it only reports its spawn.</summary>
    public static SceneObject Probe(string label)
    {
        var t = new SceneObject(label);
        t.AddComponent<BulletStatusC>();
        t.AddComponent<CarrierProbe>().label = label;
        return t;
    }

    public static List<float> SpawnTimes(string label = "Hit")
        => CarrierProbe.Spawned.Where(s => s.Label == label).Select(s => s.Time).ToList();

    public void Frame() => Host.Frame();
    public void Step(int frames) => Host.Step(frames);
    public void RunFor(float seconds) => Host.RunFor(seconds);
    public void RunUntil(Func<bool> condition, float maxSeconds, string what) => Host.RunUntil(condition, maxSeconds, what);

    public void Dispose() => Host.Dispose();

    public static float Horizontal(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
