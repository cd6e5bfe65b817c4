using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "enemies": crowds of 50 to 400 enemies from the content templates (biters, brutes and
/// casters) on an open field, all hunting a hero who runs in a wide circle; their blows, bolts, skills,
/// popups and head bars included.
/// </summary>
public static class EnemyBenchmark
{
    /// <summary>The crowd doubled from 50 to 400, or the one count given after the case name.</summary>
    public static int Run(string? argument)
    {
        if (argument != null)
        {
            if (!int.TryParse(argument, out int count) || count < 1)
            {
                Console.Error.WriteLine($"enemies: '{argument}' is not a count of enemies");
                return 2;
            }
            WarmUp();
            Measure(count);
            return 0;
        }
        WarmUp();
        for (int count = 50; count <= 400; count *= 2) Measure(count);
        return 0;
    }

    // 100 s of play: the crowd has closed in, and the pools, the physics' contact records and the
    // sound records have grown to what it needs at once
    const int WarmFrames = 6000;

    /// <summary>The case with <paramref name="count"/> enemies, spread over the same field so that the crowd at the hero grows with them.</summary>
    static void Measure(int count)
    {
        using var host = Crowd(count, out var status);
        int healthBefore = status.health;
        BenchmarkSuite.Measure($"enemies: {count} enemies chasing and fighting the hero", host, warmupFrames: WarmFrames);
        Console.WriteLine($"  {Doing(host.World)}; the hero lost {healthBefore - status.health} health in the measured frames");
    }

    /// <summary>
    /// Plays a throwaway crowd until the compiler has settled, so that the measured crowds see the code of
    /// steady play and each measures the same frames every run.
    /// </summary>
    static void WarmUp() => BenchmarkSuite.Settle(() => Crowd(100, out _), WarmFrames + 600);

    /// <summary>The field, a hero running round it and <paramref name="count"/> wounded enemies from the content templates.</summary>
    static HeadlessHost Crowd(int count, out StatusC heroStatus)
    {
        var host = new HeadlessHost(GameContent.Scenes());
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
        heroStatus = status;
        return host;
    }

    /// <summary>What the crowd is doing at the end: a check that a faster AI still chases and attacks.</summary>
    static string Doing(World w)
    {
        int moving = 0, pausing = 0, idle = 0, attacking = 0;
        var enemies = new List<SceneObject>();
        w.FindAllWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
        {
            var ai = e.GetComponent<EnemyAiCore>();
            if (ai == null) continue;
            if (ai.attacking) attacking++;
            switch (ai.followState)
            {
                case EnemyAiCore.AIState.Moving: moving++; break;
                case EnemyAiCore.AIState.Pausing: pausing++; break;
                default: idle++; break;
            }
        }
        return $"{moving} chasing, {pausing} in reach ({attacking} mid-attack), {idle} idle";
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
