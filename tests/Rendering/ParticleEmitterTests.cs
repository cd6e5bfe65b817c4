/*
 * Checks the particle emitter's timing, ageing, motion, repeatability and allocations, and its
 * ready-made effects. Make builds an emitter with everything random or continuous switched off, so
 * a test turns on only what it measures. Some tests let the headless host advance time frame by
 * frame; others call Emit and Simulate themselves where the exact age of a particle matters.
 * Results are read from particleCount, the playing flags and the Particles data.
 */
using System.Numerics;
using Engine;

namespace Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    readonly HeadlessHost _host = new();
    World W => _host.World;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The setup runs before the emitter joins its object, so it is complete before the world first
    /// steps it. A world can be passed for tests that need one apart from the shared host.
    /// </summary>
    ParticleEmitter Make(Action<ParticleEmitter> setUp, World? world = null)
    {
        var e = new ParticleEmitter { rateOverTime = 0f, variation = 0f, loop = false, duration = 2f };
        setUp(e);
        new SceneObject("Emitter", world ?? W).AddComponent(e);
        return e;
    }

    [Fact]
    public void Bursts_fire_once_each_at_their_time_and_loop_with_the_cycle()
    {
        var e = Make(e =>
        {
            e.bursts = new[] { new ParticleBurst(0f, 10), new ParticleBurst(0.5f, 5) };
            e.startLifetime = 10f; e.duration = 1f;
        });
        // One frame is enough for the burst at time 0; the one at 0.5 s must still be waiting at
        // about 0.4 s.
        _host.Frame();
        Assert.Equal(10, e.particleCount);
        _host.RunFor(0.4f);
        Assert.Equal(10, e.particleCount);
        _host.RunFor(0.2f);
        Assert.Equal(15, e.particleCount);
        _host.RunFor(1f);
        Assert.Equal(15, e.particleCount); // no loop: the cycle ended
        // Emitting and playing end separately: the cycle is over after 1 s, but particles living
        // 10 s are still there.
        Assert.False(e.isEmitting);
        Assert.True(e.isPlaying, "live particles keep it playing");

        var looping = Make(e =>
        {
            e.bursts = new[] { new ParticleBurst(0f, 3) };
            e.startLifetime = 10f; e.duration = 0.5f; e.loop = true;
        });
        _host.RunFor(1.2f); // cycles starting at 0, 0.5 and 1.0
        // Three cycles of 3 particles make 9, and none has died, since they live 10 s.
        Assert.Equal(9, looping.particleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_the_pool_caps_the_count()
    {
        var e = Make(e => { e.rateOverTime = 100f; e.startLifetime = 0.5f; e.duration = 1f; e.maxParticles = 20; });
        _host.RunFor(0.3f);
        Assert.Equal(20, e.particleCount); // 30 wanted, the pool holds 20
        _host.RunFor(1.3f);                // emission ended at 1 s, the last died half a second later
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
        // The total is the emission time plus the lifetime of the last particle: 1 + 0.5.
        Assert.Equal(1.5f, e.TotalDuration, 4);
    }

    [Fact]
    public void Colour_and_size_follow_the_over_life_ramps()
    {
        var e = Make(e =>
        {
            e.startLifetime = 1f; e.startSize = 2f; e.startSpeed = 0f;
            e.startColor = new Color(1f, 0.5f, 0.2f, 1f);
            e.colorOverLifeStart = Color.White; e.colorOverLifeEnd = new Color(0f, 1f, 1f, 0f);
            e.sizeOverLifeStart = 1f; e.sizeOverLifeEnd = 3f;
        });
        e.Emit(1);
        // A quarter of the 1 s life. The ramp gives (0.75, 1, 1, 0.75), which multiplies the start
        // colour, and a size factor of 1 + 0.25 x 2 = 1.5, so size 2 becomes 3.
        e.Simulate(0.25f);
        var p = e.Particles[0];
        Assert.Equal(0.75f, p.color.r, 4);
        Assert.Equal(0.5f, p.color.g, 4);
        Assert.Equal(0.2f, p.color.b, 4);
        Assert.Equal(0.75f, p.color.a, 4);
        Assert.Equal(2f * 1.5f, p.size, 4);
    }

    [Fact]
    public void Motion_follows_speed_direction_and_gravity()
    {
        var e = Make(e =>
        {
            // With no angle and no radius the particle starts at the emitter and flies straight
            // along its forward axis, which makes the path predictable.
            e.shape = EmitterShape.Cone; e.angle = 0f; e.radius = 0f;
            e.startSpeed = 4f; e.gravity = 1f; e.startLifetime = 5f;
        });
        e.Transform.Position = new Vector3(1, 2, 3);
        e.Transform.Rotation = Rotation.Euler(0, 90, 0); // cone points along +X
        e.Emit(1);
        // One second in 100 steps. Gravity takes 9.81 x 0.5, about 4.9, off the height; stepping
        // can miss that by about 0.05, which the allowed 0.1 covers.
        for (int i = 0; i < 100; i++) e.Simulate(0.01f);
        var p = e.Particles[0];
        Assert.Equal(1f + 4f, p.position.X, 2);
        Assert.Equal(3f, p.position.Z, 2);
        Assert.InRange(p.position.Y, 2f - 9.81f * 0.5f - 0.1f, 2f - 9.81f * 0.5f + 0.1f);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        Vector3[] Run()
        {
            // Each run has its own host and world, so nothing carries over from the first to the
            // second.
            using var host = new HeadlessHost();
            var e = Make(e => { e.shape = EmitterShape.Sphere; e.radius = 1f; e.rateOverTime = 50f; e.variation = 0.5f; e.duration = 3f; }, host.World);
            host.RunFor(1f);
            // Copied to an array before the host is disposed at the end of the run.
            return e.Particles.ToArray().Select(p => p.position).ToArray();
        }
        var a = Run();
        var b = Run();
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        // Guards the comparison above: two runs with all particles at one point would also be
        // equal.
        Assert.True(a.Distinct().Count() > a.Length / 2, "positions are spread, not all the same");
    }

    [Fact]
    public void Simulating_allocates_nothing_after_warm_up()
    {
        var e = ParticleEmitter.Dust(new SceneObject("Dust", W));
        e.bursts = new[] { new ParticleBurst(0.1f, 5) };
        e.loop = true;
        // Two simulated seconds of warm-up, so that first-use allocations fall outside the
        // measurement.
        for (int i = 0; i < 120; i++) e.Simulate(1f / 60f);
        // The better of two windows: a one-off (the runtime recompiling a hot method) is not a per-frame cost.
        long spent = long.MaxValue;
        for (int window = 0; window < 2; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) e.Simulate(1f / 60f);
            // Keeps the smaller result, so one clean window of 300 steps is enough, while a cost
            // in each step would show in both.
            spent = Math.Min(spent, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Shows that the measured steps had live particles to work on; an idle emitter would prove
        // nothing.
        Assert.True(e.particleCount > 10);
        Assert.Equal(0, spent);
    }

    [Theory]
    [InlineData("HitSparks")]
    [InlineData("Explosion")]
    [InlineData("Dust")]
    [InlineData("PickupSparkle")]
    public void Presets_play_on_creation_and_one_shots_end_within_their_total_duration(string preset)
    {
        var o = new SceneObject(preset, W);
        var e = preset switch
        {
            "HitSparks" => ParticleEmitter.HitSparks(o),
            "Explosion" => ParticleEmitter.Explosion(o),
            "Dust" => ParticleEmitter.Dust(o),
            _ => ParticleEmitter.PickupSparkle(o),
        };
        _host.RunFor(0.2f);
        Assert.True(e.particleCount > 0);
        // A looping preset has no end to wait for, so for it the test stops at having seen
        // particles.
        if (e.loop) return;
        // The 0.2 s already run and the extra 0.05 s leave a margin for the last frame.
        _host.RunFor(e.TotalDuration + 0.05f);
        Assert.False(e.isPlaying);
    }
}
