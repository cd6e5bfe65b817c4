namespace Engine;

/// <summary>The one seeded random source of the world, so tests and replays repeat.</summary>
public sealed class GameRandom
{
    Random _random;
    public int Seed { get; private set; }

    public GameRandom(int seed) { Seed = seed; _random = new Random(seed); }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An int in [min, max), as the game code expects of integer ranges.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
