namespace Engine;

/// <summary>Frame time, scaled and unscaled, the frame count and the fixed physics step.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    float _timeScale = 1f;

    /// <summary>Scaled game time since the world started, at the start of this frame.</summary>
    public float Time { get; internal set; }
    /// <summary>Scaled seconds of this frame (inside a physics step: the fixed step).</summary>
    public float Delta { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    /// <summary>Real seconds since the world started (as unscaled time; kept for readability).</summary>
    public float RealtimeSinceStartup => UnscaledTime;
    public int FrameCount { get; internal set; }
    public float FixedStep { get; set; } = DefaultFixedStep;
    /// <summary>Game time at the start of the current physics step.</summary>
    public float FixedTime { get; internal set; }
    /// <summary>Most physics steps one frame may run; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;
    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }
}
