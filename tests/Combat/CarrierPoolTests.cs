/*
 * Checks that a long fight stops allocating once its pools are filled. Two lines of ten characters
 * fire pooled carriers at each other, and the hits bring popups, sparks and flinch messages. The
 * test warms the scene up, takes the allocation figure from SteadyAllocation.Least, and then uses
 * health, flinches and pool counts to prove that the fight was really going on, since an idle
 * scene would also allocate nothing.
 */
using System.Numerics;
using Engine;

namespace Tests.Combat;

public class CarrierPoolTests
{
    /// <summary>Fires a pooled carrier (with a pooled popup) at the other line every half second.</summary>
    sealed class Shooter : Component
    {
        public SceneObject? bolt;
        public string side = Tags.Player;
        public float wait;

        protected internal override void OnFrame()
        {
            wait += Time.Delta;
            // The timer restarts from zero and drops any overshoot, so the interval is half a
            // second rounded up to a whole frame.
            if (wait < 0.5f || bolt == null) return;
            wait = 0f;
            // Starting 1.2 ahead keeps the bolt clear of its own shooter: the half depths of the
            // two boxes add up to 0.5 + 0.25 = 0.75.
            var copy = World.Spawn(bolt, Transform.Position + Transform.Forward * 1.2f, Transform.Rotation);
            copy.GetComponent<BulletStatusC>()!.Setting(10, 10, side, SceneObject);
        }
    }

    sealed class Flincher : Component
    {
        public int flinches;
        /// <summary>
        /// Reached by name through the carrier's flinch message, so the name and the parameter must
        /// stay as they are.
        /// </summary>
        public void Flinch(Vector3 direction) => flinches++;
    }

    /// <summary>A short effect's end.</summary>
    sealed class Fade : Component
    {
        /// <summary>
        /// This delayed removal ends the sparks and lets them go back to the pool.
        /// </summary>
        protected internal override void OnStart() => World.Remove(SceneObject, 0.3f);
    }

    [Fact]
    public void Steady_fighting_with_pooled_carriers_and_popups_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var popup = new SceneObject("Popup") { Poolable = true };
        popup.AddComponent<DamagePopupC>();
        var bolt = new SceneObject("Bolt") { Poolable = true };
        var carrier = bolt.AddComponent<BulletStatusC>();
        carrier.Popup = popup;
        carrier.criticalChance = 10;
        carrier.drainHp = 5;
        carrier.flinch = true; // a named message with a value argument every hit
        var sparks = new SceneObject("Sparks") { Poolable = true };
        var burst = sparks.AddComponent<ParticleEmitter>();
        burst.loop = false; burst.rateOverTime = 0; burst.bursts = new[] { new ParticleBurst(0, 10) }; burst.maxParticles = 16;
        sparks.AddComponent<Fade>();
        carrier.hitEffect = sparks;
        var box = bolt.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.5f);
        bolt.AddComponent<Rigidbody>().isKinematic = true;
        bolt.AddComponent<BulletShotC>().Speed = 25f;
        var statuses = new List<StatusC>();
        for (int i = 0; i < 20; i++)
        {
            bool hero = i % 2 == 0;
            var o = new SceneObject(hero ? "Ally" : "Foe", w) { Tag = hero ? Tags.Ally : Tags.Enemy };
            // Neighbouring indexes face each other across 20 units: i = 4 and i = 5 both get x =
            // (2 - 5) * 1.5 = -4.5, one at z = -10 and one at z = 10.
            o.Transform.Position = new Vector3((i / 2 - 5) * 1.5f, 0, hero ? -10 : 10);
            o.Transform.Rotation = Rotation.Euler(0, hero ? 0 : 180, 0);
            var s = o.AddComponent<StatusC>();
            // Enough health that nobody dies, so the fight stays the same from warm-up to the last
            // check.
            s.maxHealth = s.health = 1_000_000;
            s.atk = 20; s.def = 5;
            statuses.Add(s);
            o.AddComponent<Flincher>();
            o.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
            var f = o.AddComponent<Shooter>();
            f.bolt = bolt;
            f.side = hero ? Tags.Player : Tags.Enemy;
            // Staggers the first shots from 0 to 0.475 s, so the shooters do not all fire in the
            // same frame.
            f.wait = i * 0.025f;
        }
        // The warm-up lets the pools fill; the first copies have to be allocated and must not fall
        // into the measurement.
        host.Step(240);
        int healthBefore = statuses.Sum(s => s.health);
        long spent = SteadyAllocation.Least(host);
        Assert.True(statuses.Sum(s => s.health) < healthBefore); // the carriers do hit
        Assert.True(statuses[0].GetComponent<Flincher>()!.flinches > 0);
        Assert.True(w.PooledCount(bolt) > 0);
        Assert.True(w.PooledCount(sparks) > 0);
        Assert.Equal(0, w.ExceptionCount);
        Assert.Equal(0, spent);
    }
}
