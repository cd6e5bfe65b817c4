using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "enemies": 100 enemies from the content templates (biters, brutes and casters) on an
/// open field, all hunting a hero who runs in a wide circle; their blows, bolts, skills, popups and
/// head bars included.
/// </summary>
public static class EnemyBenchmark
{
    public static int Run()
    {
        Measure(100);
        Measure(400);
        return 0;
    }

    /// <summary>The case with <paramref name="count"/> enemies, spread over the same field so that the crowd at the hero grows with them.</summary>
    static void Measure(int count)
    {
        using var host = new HeadlessHost(GameContent.Scenes());
        var w = host.World;
        GameContent.Install(w);
        var content = GameContent.Scenes();

        var ground = new SceneObject("Ground", w) { Layer = Layers.Ground };
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(200, 1, 200);

        var cam = new SceneObject("Camera", w) { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30, -45);
        cam.Transform.LookAt(Vector3.Zero);

        var hero = new SceneObject("Hero", w) { Tag = Tags.Player };
        hero.Transform.Position = new Vector3(15, 0, 0);
        hero.AddComponent<CharacterMover>();
        var status = hero.AddComponent<StatusC>();
        status.maxHealth = status.health = status.totalMaxHealth = 1_000_000_000;
        status.def = 2;
        hero.AddComponent<CircleRunner>();

        string[] kinds = { "EnemyBiter", "EnemyBrute", "EnemyCaster" };
        var templates = kinds.Select(k => content.LoadTemplate(k, w)).ToArray();
        var rng = new Random(7);
        for (int i = 0; i < count; i++)
        {
            int kind = i % 10 < 4 ? 0 : i % 10 < 7 ? 1 : 2;
            float angle = (float)(rng.NextDouble() * MathF.Tau);
            float radius = 6f + (float)rng.NextDouble() * 30f;
            var at = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            var enemy = w.Spawn(templates[kind], at, Rotation.Euler(0, rng.Next(360), 0));
            var s = enemy.GetComponent<StatusC>()!;
            s.health -= 1; // wounded: every one of them hunts the hero from wherever it stands
        }
        BenchmarkSuite.Measure($"enemies: {count} enemies chasing and fighting the hero", host);
    }

    /// <summary>Runs the hero round a circle through its capsule mover.</summary>
    sealed class CircleRunner : Component
    {
        public float radius = 15f;
        public float speed = 6f;
        float _angle;
        CharacterMover? _mover;

        protected override void OnStart() => _mover = GetComponent<CharacterMover>();

        protected override void OnFrame()
        {
            _angle += speed / radius * Time.Delta;
            var target = new Vector3(MathF.Cos(_angle) * radius, 0, MathF.Sin(_angle) * radius);
            var step = target - Transform.Position;
            step.Y = 0;
            if (_mover != null) _mover.Move(step); else Transform.Position += step;
        }
    }
}
