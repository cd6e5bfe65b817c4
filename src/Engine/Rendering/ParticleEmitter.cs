using System.Numerics;

namespace Engine;

public enum EmitterShape { Sphere, Cone, Point }

/// <summary>A burst of particles at a time of the emitter's cycle.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst() { }
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>One live particle as the renderer reads it.</summary>
public struct Particle
{
    public Vector3 position, velocity;
    public float age, lifetime, startSize;
    /// <summary>Size and colour of this frame (start values shaped by the over-life curves).</summary>
    public float size;
    public Color color;
}

/// <summary>
/// A simple particle system simulated in the frame step with the world's seeded random. Particles live
/// in a pooled array of <see cref="maxParticles"/>; nothing is allocated per frame. The desktop draws
/// them as camera-facing soft round billboards.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 1.5f;
    /// <summary>0..1: each particle's lifetime, speed and size vary by up to this fraction.</summary>
    public float variation = 0.3f;
    public float startSpeed = 3f;
    public float startSize = 0.3f;
    public Color startColor = Color.White;
    /// <summary>Multiples of the world's gravity (9.81 down).</summary>
    public float gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public EmitterShape shape = EmitterShape.Cone;
    /// <summary>Half-angle in degrees of the cone around the transform's forward.</summary>
    public float angle = 25f;
    public float radius = 0.2f;
    /// <summary>Colour multiplied onto the start colour at birth and at death.</summary>
    public Color colorOverLifeStart = Color.White;
    public Color colorOverLifeEnd = new(1, 1, 1, 0);
    public float sizeOverLifeStart = 1f;
    public float sizeOverLifeEnd = 1f;
    public int maxParticles = 1000;
    /// <summary>Particles stay where they were born when the emitter moves; otherwise they move with it.</summary>
    public bool worldSpace = true;
    /// <summary>Adds light (sparks, magic) instead of covering (dust, smoke).</summary>
    public bool additive;

    // a pooled copy keeps its buffer: every use starts with no live particle and fills it from the front
    [EngineState] Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _time, _rateAccumulator;
    bool _emitting;

    public bool isPlaying => _emitting || _count > 0;
    public bool isEmitting => _emitting;
    public int particleCount => _count;
    /// <summary>Seconds from play until the last particle of one cycle has died.</summary>
    public float TotalDuration => duration + startLifetime * (1f + MathF.Max(0f, variation));
    /// <summary>The live particles (positions in world space when <see cref="worldSpace"/>, else local).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    protected internal override void OnCreate()
    {
        EnsurePool();
        _count = 0;
        _emitting = false;
        if (playOnAwake) Play();
    }

    void EnsurePool()
    {
        int n = Math.Max(1, maxParticles);
        if (_particles.Length != n) _particles = new Particle[n];
        if (_count > n) _count = n;
    }

    /// <summary>Starts a new cycle from time 0 (live particles go on).</summary>
    public void Play()
    {
        EnsurePool();
        _emitting = true;
        _time = 0f;
        _rateAccumulator = 0f;
    }

    /// <summary>Stops emitting; live particles fade out. With <paramref name="clear"/> they vanish at once.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    protected internal override void OnFrame() => Simulate(Time.Delta);

    /// <summary>Advances the system by dt seconds: emission, then motion and ageing.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsurePool();
        if (_emitting) Emission(dt);
        Step(dt);
    }

    void Emission(float dt)
    {
        float end = _time + dt;
        while (true)
        {
            float cycleEnd = MathF.Min(end, duration);
            FireBursts(cycleEnd);
            _rateAccumulator += rateOverTime * (cycleEnd - _time);
            int n = (int)_rateAccumulator;
            _rateAccumulator -= n;
            Emit(n);
            _time = cycleEnd;
            if (end < duration) break;
            if (!loop) { _emitting = false; break; }
            end -= duration;
            _time = 0f;
                if (duration <= 0f) break;
        }
    }

    /// <summary>Fires the bursts whose time falls in [cycle time, upTo).</summary>
    void FireBursts(float upTo)
    {
        var b = bursts;
        if (b == null) return;
        for (int i = 0; i < b.Length; i++)
            if (b[i] != null && b[i].time >= _time && b[i].time < upTo) Emit(b[i].count);
    }

    void Step(float dt)
    {
        var g = new Vector3(0, -9.81f * gravity, 0);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count]; // swap with the last: order does not matter
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            Shade(ref p);
            i++;
        }
    }

    void Shade(ref Particle p)
    {
        float t = p.lifetime > 0f ? p.age / p.lifetime : 1f;
        var over = Color.Lerp(colorOverLifeStart, colorOverLifeEnd, t);
        p.color = new Color(startColor.r * over.r, startColor.g * over.g, startColor.b * over.b, startColor.a * over.a);
        p.size = p.startSize * MathX.Lerp(sizeOverLifeStart, sizeOverLifeEnd, t);
    }

    void Spawn()
    {
        var rnd = World.Random;
        var t = Transform;
        Vector3 dir, offset;
        switch (shape)
        {
            case EmitterShape.Cone:
            {
                float a = angle * MathX.Deg2Rad;
                // Uniform over the cap of the cone: cos of the polar angle from 1 down to cos(a).
                float cosT = 1f - rnd.Value * (1f - MathF.Cos(a));
                float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                float phi = rnd.Value * MathF.PI * 2f;
                dir = new Vector3(MathF.Cos(phi) * sinT, MathF.Sin(phi) * sinT, cosT);
                float rr = radius * MathF.Sqrt(rnd.Value);
                offset = new Vector3(MathF.Cos(phi) * rr, MathF.Sin(phi) * rr, 0f);
                break;
            }
            case EmitterShape.Sphere:
            {
                var v = rnd.InsideUnitSphere();
                dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
                offset = v * radius;
                break;
            }
            default:
            {
                var v = rnd.InsideUnitSphere();
                dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
                offset = Vector3.Zero;
                break;
            }
        }
        float vary = Math.Clamp(variation, 0f, 1f);
        float k1 = 1f + (rnd.Value * 2f - 1f) * vary, k2 = 1f + (rnd.Value * 2f - 1f) * vary, k3 = 1f + (rnd.Value * 2f - 1f) * vary;
        ref var p = ref _particles[_count++];
        if (worldSpace)
        {
            var rot = t.Rotation;
            p.position = t.Position + Vector3.Transform(offset, rot);
            p.velocity = Vector3.Transform(dir, rot) * startSpeed * k1;
        }
        else
        {
            p.position = offset;
            p.velocity = dir * startSpeed * k1;
        }
        p.age = 0f;
        p.lifetime = MathF.Max(0.01f, startLifetime * k2);
        p.startSize = startSize * k3;
        Shade(ref p);
    }

    // ---------------- presets ----------------

    static ParticleEmitter Add(SceneObject on, Action<ParticleEmitter> setUp)
    {
        var e = new ParticleEmitter { playOnAwake = false };
        setUp(e);
        on.AddComponent(e);
        return e;
    }

    /// <summary>A short spray of bright sparks where a blow lands.</summary>
    public static ParticleEmitter HitSparks(SceneObject on) => Add(on, e =>
    {
        e.playOnAwake = true; e.loop = false; e.duration = 0.1f; e.rateOverTime = 0f;
        e.bursts = new[] { new ParticleBurst(0f, 24) };
        e.shape = EmitterShape.Sphere; e.radius = 0.1f;
        e.startLifetime = 0.35f; e.startSpeed = 6f; e.startSize = 0.12f; e.gravity = 0.6f; e.drag = 2f;
        e.startColor = new Color(1f, 0.85f, 0.4f); e.colorOverLifeEnd = new Color(1f, 0.4f, 0.1f, 0f);
        e.sizeOverLifeEnd = 0.3f; e.additive = true; e.maxParticles = 64;
    });

    /// <summary>A fireball of orange puffs with a shower of embers.</summary>
    public static ParticleEmitter Explosion(SceneObject on) => Add(on, e =>
    {
        e.playOnAwake = true; e.loop = false; e.duration = 0.2f; e.rateOverTime = 0f;
        e.bursts = new[] { new ParticleBurst(0f, 80), new ParticleBurst(0.1f, 40) };
        e.shape = EmitterShape.Sphere; e.radius = 0.5f;
        e.startLifetime = 1.1f; e.startSpeed = 5f; e.startSize = 0.9f; e.gravity = -0.1f; e.drag = 2.5f;
        e.startColor = new Color(1f, 0.62f, 0.2f); e.colorOverLifeEnd = new Color(0.3f, 0.25f, 0.25f, 0f);
        e.sizeOverLifeStart = 0.6f; e.sizeOverLifeEnd = 1.8f; e.additive = true; e.maxParticles = 160;
    });

    /// <summary>A steady stream of soft dust puffs (feet, wheels); points along the transform's forward.</summary>
    public static ParticleEmitter Dust(SceneObject on) => Add(on, e =>
    {
        e.playOnAwake = true; e.loop = true; e.duration = 2f; e.rateOverTime = 30f;
        e.shape = EmitterShape.Cone; e.angle = 30f; e.radius = 0.3f;
        e.startLifetime = 1.6f; e.startSpeed = 1.2f; e.startSize = 0.6f; e.gravity = -0.02f; e.drag = 0.8f;
        e.startColor = new Color(0.82f, 0.72f, 0.55f, 0.6f); e.colorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        e.sizeOverLifeStart = 0.5f; e.sizeOverLifeEnd = 2f; e.maxParticles = 100;
    });

    /// <summary>Twinkles that rise from a collected item.</summary>
    public static ParticleEmitter PickupSparkle(SceneObject on) => Add(on, e =>
    {
        e.playOnAwake = true; e.loop = false; e.duration = 0.5f; e.rateOverTime = 40f;
        e.bursts = new[] { new ParticleBurst(0f, 16) };
        e.shape = EmitterShape.Sphere; e.radius = 0.4f;
        e.startLifetime = 0.8f; e.startSpeed = 1.5f; e.startSize = 0.18f; e.gravity = -0.25f; e.drag = 1f;
        e.startColor = new Color(1f, 0.95f, 0.5f); e.colorOverLifeEnd = new Color(0.6f, 1f, 0.9f, 0f);
        e.sizeOverLifeEnd = 0.2f; e.additive = true; e.maxParticles = 64;
    });
}
