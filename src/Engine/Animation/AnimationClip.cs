using System.Numerics;

namespace Engine;

/// <summary>What a clip does past its end. <see cref="Default"/> defers to the player's setting (else Once).</summary>
public enum WrapMode { Default, Once, Loop, PingPong, ClampForever }

/// <summary>How values between two keyframes are found.</summary>
public enum KeyInterpolation { Linear, Smooth, Constant }

/// <summary>Anything with a time on a curve.</summary>
public interface ITimedKey { float Time { get; } }

public readonly record struct VectorKey(float Time, Vector3 Value) : ITimedKey;

/// <summary>A rotation key, authored as Euler degrees (Z, then X, then Y) and blended as a quaternion.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value) : ITimedKey
{
    public static RotationKey FromEuler(float time, Vector3 degrees) => new(time, Rotation.Euler(degrees));
}

/// <summary>The keyframes of one transform of the animated model, found by its path below the model's root.</summary>
public sealed class TransformCurve
{
    /// <summary>"Body/Head"; empty for the root itself.</summary>
    public string Path { get; }
    public VectorKey[] Position { get; set; } = [];
    public RotationKey[] Rotation { get; set; } = [];
    public VectorKey[] Scale { get; set; } = [];
    public KeyInterpolation Interpolation { get; set; }

    public TransformCurve(string path, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        Path = path ?? "";
        Interpolation = interpolation;
    }

    public bool HasPosition => Position.Length > 0;
    public bool HasRotation => Rotation.Length > 0;
    public bool HasScale => Scale.Length > 0;

    public Vector3 SamplePosition(float time) => SampleVector(Position, time, Interpolation);
    public Vector3 SampleScale(float time) => SampleVector(Scale, time, Interpolation);

    public Quaternion SampleRotation(float time)
    {
        var keys = Rotation;
        if (keys.Length == 0) return Quaternion.Identity;
        int i = Segment(keys, time, out float f);
        if (f <= 0f || i + 1 >= keys.Length) return keys[i].Value;
        return Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, Ease(f, Interpolation));
    }

    static Vector3 SampleVector(VectorKey[] keys, float time, KeyInterpolation mode)
    {
        if (keys.Length == 0) return Vector3.Zero;
        int i = Segment(keys, time, out float f);
        if (f <= 0f || i + 1 >= keys.Length) return keys[i].Value;
        return Vector3.Lerp(keys[i].Value, keys[i + 1].Value, Ease(f, mode));
    }

    static float Ease(float f, KeyInterpolation mode) => mode switch
    {
        KeyInterpolation.Smooth => f * f * (3f - 2f * f),
        KeyInterpolation.Constant => 0f,
        _ => f,
    };

    /// <summary>The key at or before the time (binary search) and the fraction towards the next one.</summary>
    static int Segment<T>(T[] keys, float time, out float fraction) where T : struct, ITimedKey
    {
        fraction = 0f;
        int count = keys.Length;
        if (time <= keys[0].Time) return 0;
        if (time >= keys[count - 1].Time) return count - 1;
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        float t0 = keys[lo].Time, t1 = keys[hi].Time;
        fraction = t1 > t0 ? (time - t0) / (t1 - t0) : 0f;
        return lo;
    }
}

/// <summary>A named message sent to the animated object when playback passes a time of the clip.</summary>
public readonly record struct ClipEvent(float Time, string Message, object? Argument = null);

/// <summary>
/// Keyframed motion of a model's transforms: per transform path, position, rotation and scale keys.
/// Clips are shared data; players keep their own time and weight per clip.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    public string Name { get; }
    /// <summary>Seconds; at least the time of the last key.</summary>
    public float Length { get; set; }
    public WrapMode WrapMode { get; set; }
    public List<TransformCurve> Curves { get; } = new();
    /// <summary>Sorted by time once the clip is in use.</summary>
    public List<ClipEvent> Events { get; } = new();

    public AnimationClip(string name, float length = 0f, WrapMode wrapMode = WrapMode.Default)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Length = length;
        WrapMode = wrapMode;
    }

    // Lower-case names as game code reads them.
    public string name => Name;
    public float length => Length;
    public WrapMode wrapMode { get => WrapMode; set => WrapMode = value; }

    public TransformCurve? CurveFor(string path)
    {
        foreach (var c in Curves) if (c.Path == path) return c;
        return null;
    }

    /// <summary>Adds (or returns) the curve of a path.</summary>
    public TransformCurve Curve(string path, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        var c = CurveFor(path);
        if (c != null) return c;
        c = new TransformCurve(path, interpolation);
        Curves.Add(c);
        return c;
    }

    public AnimationClip AddEvent(float time, string message, object? argument = null)
    {
        Events.Add(new ClipEvent(time, message, argument));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Makes the length cover every key.</summary>
    public void FitLength()
    {
        float end = Length;
        foreach (var c in Curves)
        {
            if (c.Position.Length > 0) end = MathF.Max(end, c.Position[^1].Time);
            if (c.Rotation.Length > 0) end = MathF.Max(end, c.Rotation[^1].Time);
            if (c.Scale.Length > 0) end = MathF.Max(end, c.Scale[^1].Time);
        }
        Length = end;
    }

    /// <summary>Maps a playback time (seconds since the start, may exceed the length) into the clip.</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
            {
                float t = time % length;
                return t < 0f ? t + length : t;
            }
            case WrapMode.PingPong:
            {
                float p = time % (2f * length);
                if (p < 0f) p += 2f * length;
                return p <= length ? p : 2f * length - p;
            }
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    public override string ToString() => $"AnimationClip({Name}, {Length:0.###} s, {WrapMode})";
}
