using System.Numerics;

namespace Engine;

/// <summary>
/// A component that plays sounds through the world's <see cref="AudioSystem"/>: one main clip
/// (<see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/>) and any number of overlapping one-shots.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public AudioCategory category = AudioCategory.Effects;

    AudioSystem.Voice? _main;
    float _pendingTime;

    AudioSystem? System => SceneObject.World is { } w ? AudioSystem.Of(w) : null;

    bool CanPlay(string what)
    {
        if (SceneObject.World == null || !IsAlive) return false;
        if (!Enabled || !SceneObject.ActiveInHierarchy)
        {
            World.Log.Warning($"Can not {what}: the audio source on '{Name}' is disabled");
            return false;
        }
        return true;
    }

    /// <summary>True while the main clip plays: a looping clip until stopped, another for its length of unscaled time.</summary>
    public bool isPlaying => _main is { Done: false, Paused: false };

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => _main is { Done: false } v ? AudioSystem.TimeOf(v) : _pendingTime;
        set
        {
            float t = MathF.Max(0f, value);
            if (_main is { Done: false } v) v.Position = t; else _pendingTime = t;
        }
    }

    /// <summary>Starts the main clip from its start (or continues it after <see cref="Pause"/>).</summary>
    public void Play()
    {
        if (!CanPlay("play")) return;
        var sys = System!;
        if (_main is { Done: false, Paused: true } paused) { sys.ResumeVoice(paused); return; }
        if (_main != null) sys.StopVoice(_main);
        _main = null;
        if (clip == null) return;
        _main = sys.Start(this, Name, clip, 1f, pitch, loop, false, category);
        _main.Position = _pendingTime;
        _pendingTime = 0f;
    }

    /// <summary>Starts the main clip after a delay of game time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0f) { Play(); return; }
        CallLater(nameof(Play), seconds);
    }

    public void Stop()
    {
        CancelCall(nameof(Play));
        if (_main != null && SceneObject.World != null) System!.StopVoice(_main);
        _main = null;
        _pendingTime = 0f;
    }

    public void Pause()
    {
        if (_main != null && SceneObject.World != null) System!.PauseVoice(_main);
    }

    public void UnPause()
    {
        if (_main is { Paused: true } v && SceneObject.World != null) System!.ResumeVoice(v);
    }

    /// <summary>Plays a clip once over whatever plays already; does not touch the main clip.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay("play a one-shot")) return;
        System!.Start(this, Name, oneShot, MathF.Max(0f, volumeScale), pitch, false, true, category);
    }

    /// <summary>Plays a clip once with no source (the sound is left where it was made).</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null || World.Current == null) return;
        AudioSystem.Of(World.Current).PlayDetached(clip, volume);
    }

    protected internal override void OnEnabled()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisabled()
    {
        if (SceneObject.World == null) return;
        System!.StopAllOf(this);
        _main = null;
    }

    protected internal override void OnRemoved()
    {
        if (SceneObject.World == null) return;
        System!.StopAllOf(this);
        _main = null;
    }
}
