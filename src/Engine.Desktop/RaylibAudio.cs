using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The sound device through Raylib. Each clip becomes one device sound the first time it plays; every
/// voice plays an alias of it so one clip can sound several times at once. Looping voices start
/// again when they end.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class Voice
    {
        public Sound Sound;
        public bool Loop, Paused;
    }

    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    int _nextHandle = 1;

    RaylibAudio() { }

    /// <summary>
    /// Opens the device and plugs it into the mixer; null (and a silent game, with one line in the log) when
    /// there is none. Without a backend every sound call of the mixer does nothing.
    /// </summary>
    public static RaylibAudio? TryOpen(World world)
    {
        if (SoundDeviceCheck.Missing() is { } missing)
        {
            world.Log.Info($"No sound device ({missing}): the game runs silent.");
            return null;
        }
        try
        {
            // A device that fails to open has the drivers print their errors and the library a warning:
            // the one line below says it.
            using (new MutedStandardError())
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                try { Raylib.InitAudioDevice(); }
                finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                world.Log.Info("No sound device (it could not be opened): the game runs silent.");
                return null;
            }
        }
        catch (Exception e)
        {
            world.Log.Info($"No sound device ({e.Message}): the game runs silent.");
            return null;
        }
        var audio = new RaylibAudio();
        AudioSystem.Backend = audio;
        return audio;
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        s = Convert(clip);
        _sounds[clip] = s;
        return s;
    }

    static unsafe Sound Convert(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = new short[Math.Max(1, samples.Length)];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32768, 32767);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave); // copies the samples
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.SampleCount == 0) return 0;
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Clamp(pitch, 0.05f, 8f));
        Raylib.PlaySound(alias);
        int handle = _nextHandle++;
        _voices[handle] = new Voice { Sound = alias, Loop = loop };
        return handle;
    }

    public void Stop(int handle)
    {
        if (!_voices.Remove(handle, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int handle, float volume)
    {
        if (_voices.TryGetValue(handle, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int handle, float pitch)
    {
        if (_voices.TryGetValue(handle, out var v)) Raylib.SetSoundPitch(v.Sound, Math.Clamp(pitch, 0.05f, 8f));
    }

    public bool IsPlaying(int handle) => _voices.TryGetValue(handle, out var v) && (v.Paused || v.Loop || Raylib.IsSoundPlaying(v.Sound));

    public void Pause(int handle)
    {
        if (!_voices.TryGetValue(handle, out var v) || v.Paused) return;
        Raylib.PauseSound(v.Sound);
        v.Paused = true;
    }

    public bool Resume(int handle)
    {
        if (!_voices.TryGetValue(handle, out var v)) return false;
        if (v.Paused) { Raylib.ResumeSound(v.Sound); v.Paused = false; }
        return true;
    }

    public void Update()
    {
        _finished.Clear();
        foreach (var (handle, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(handle);
        }
        foreach (var h in _finished) Stop(h);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (AudioSystem.Backend == this) AudioSystem.Backend = null;
        Raylib.CloseAudioDevice();
    }
}
