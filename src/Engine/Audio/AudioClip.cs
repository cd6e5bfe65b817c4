namespace Engine;

/// <summary>
/// A sound: mono float samples in -1..1 at a sample rate. Shared between copies of objects; the
/// desktop backend uploads the samples once per clip.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>Mono samples in -1..1. Treat as read-only once the clip is made.</summary>
    public float[] Samples { get; }
    /// <summary>A hint that the clip is meant to repeat seamlessly (music, engine hum).</summary>
    public bool Loop { get; set; }

    public AudioClip(string name, int sampleRate, float[] samples, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loop = loop;
    }

    /// <summary>Seconds of sound.</summary>
    public float Length => Samples.Length / (float)SampleRate;
    public int SampleCount => Samples.Length;

    // Lower-case names as game code reads them.
    public string name => Name;
    public float length => Length;
    public bool loop => Loop;

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
