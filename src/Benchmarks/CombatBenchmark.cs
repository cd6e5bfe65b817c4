using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "combat": two lines of 100 characters facing each other, each firing a flying carrier
/// at the other line every half second; hits go through the statuses, popups and regeneration.
/// Copies made anew and pooled copies are measured in turns, three times each, so both see the same machine.
/// </summary>
public static class CombatBenchmark
{
    public static int Run()
    {
        BenchmarkSuite.Settle(() => Lines(pooled: false), 1200);
        BenchmarkSuite.Settle(() => Lines(pooled: true), 1200);
        for (int round = 0; round < 3; round++)
        {
            Measure(pooled: false);
            Measure(pooled: true);
        }
        return 0;
    }

    static void Measure(bool pooled)
    {
        using var host = Lines(pooled);
        // warmed until the pools hold what the lines fire at once
        BenchmarkSuite.Measure(pooled ? "combat: 200 characters exchanging carriers, pooled" : "combat: 200 characters exchanging carriers, made anew", host, warmupFrames: 600);
    }

    static HeadlessHost Lines(bool pooled)
    {
        var host = new HeadlessHost();
        var w = host.World;
        var cam = new SceneObject("Camera", w) { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30, -40);
        cam.Transform.LookAt(Vector3.Zero);

        var popup = new SceneObject("Popup");
        popup.AddComponent<DamagePopupC>();
        popup.Poolable = pooled;
        var bolt = new SceneObject("Bolt") { Poolable = pooled };
        var carrier = bolt.AddComponent<BulletStatusC>();
        carrier.Popup = popup;
        carrier.criticalChance = 10;
        carrier.drainHp = 5;
        var box = bolt.AddComponent<BoxCollider>();
        box.isTrigger = true; box.size = new Vector3(0.5f);
        bolt.AddComponent<Rigidbody>().isKinematic = true;
        var shot = bolt.AddComponent<BulletShotC>();
        shot.Speed = 25f; shot.duration = 1.2f;

        for (int i = 0; i < 200; i++)
        {
            bool hero = i % 2 == 0;
            var o = new SceneObject(hero ? $"Ally{i}" : $"Enemy{i}", w) { Tag = hero ? Tags.Ally : Tags.Enemy };
            o.Transform.Position = new Vector3((i / 2 - 50) * 1.5f, 0, hero ? -10 : 10);
            o.Transform.Rotation = Rotation.Euler(0, hero ? 0 : 180, 0);
            var s = o.AddComponent<StatusC>();
            s.maxHealth = s.health = 1_000_000;
            s.atk = 20; s.def = 5;
            o.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
            o.AddComponent<HpMpRegenC>().hpRegen = 1;
            var f = o.AddComponent<Shooter>();
            f.bolt = bolt;
            f.side = hero ? Tags.Player : Tags.Enemy;
            f.wait = i * 0.0025f;
        }
        return host;
    }

    /// <summary>Fires the carrier template along its heading at an interval, as an attacker does.</summary>
    sealed class Shooter : Component
    {
        public SceneObject? bolt;
        public string side = Tags.Player;
        public float wait;

        protected override void OnFrame()
        {
            wait += Time.Delta;
            if (wait < 0.5f || bolt == null) return;
            wait = 0f;
            var copy = World.Spawn(bolt, Transform.Position + Transform.Forward * 1.2f, Transform.Rotation);
            var s = GetComponent<StatusC>()!;
            copy.GetComponent<BulletStatusC>()!.Setting(s.addAtk, s.addMatk, side, SceneObject);
        }
    }
}
