namespace Engine;

/// <summary>Which volume slider a sound follows.</summary>
public enum AudioCategory { Effects, Music }

/// <summary>One sound that was started: what, from which object, how loud (after all volumes), in which frame.</summary>
public readonly record struct PlayedSound(string Clip, string Source, float Volume, int Frame);

/// <summary>
/// The world's sound mixer. Keeps the master, effects and music volumes (the last two in the stored
/// settings), tracks every playing sound and hands it to the device backend when there is one, and
/// records what was played so tests can read it. Without a backend, or with one that fails, sounds
/// are tracked and recorded but silent.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    public const string EffectsVolumeKey = "volume_effects";
    public const string MusicVolumeKey = "volume_music";
    public const float DefaultEffectsVolume = 1f;
    public const float DefaultMusicVolume = 0.6f;

    /// <summary>The sound device, set by the desktop host; null plays nothing.</summary>
    public static IAudioBackend? Backend { get; set; }

    /// <summary>A device for this world alone (tests); when null the host's <see cref="Backend"/> plays.</summary>
    public IAudioBackend? Device { get; set; }

    /// <summary>The mixer of a world, made and added on first use.</summary>
    public static AudioSystem Of(World world)
    {
        var s = world.GetSystem<AudioSystem>();
        if (s != null) return s;
        s = new AudioSystem(world);
        world.AddSystem(s);
        return s;
    }

    readonly World _world;
    float _master = 1f, _effects, _music;
    bool _backendFailed;
    readonly List<Voice> _voices = new();
    readonly Stack<Voice> _freeOneShots = new();
    // sounds are made all through play: the ring has its full room from the start, so no record grows it
    readonly RecentList<PlayedSound> _played = new(4096, room: 4096);

    /// <summary>Most records kept in <see cref="Played"/>; the oldest go first.</summary>
    public int MaxPlayedRecords { get => _played.Limit; set => _played.Limit = value; }

    AudioSystem(World world)
    {
        _world = world;
        _effects = Clamp01(ReadVolume(EffectsVolumeKey, DefaultEffectsVolume));
        _music = Clamp01(ReadVolume(MusicVolumeKey, DefaultMusicVolume));
    }

    float ReadVolume(string key, float fallback)
    {
        var st = _world.Settings;
        if (!st.HasKey(key)) return fallback;
        float f = st.GetFloat(key, float.NaN);
        if (float.IsNaN(f) && st.GetInt(key, int.MinValue) is var i && i != int.MinValue) f = i;
        if (f is >= 0f and <= 1f) return f;
        _world.Log.Warning($"Stored setting '{key}' should be a number from 0 to 1; the default {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used");
        return fallback;
    }

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    // ---------------- volumes ----------------

    /// <summary>Scales every sound; not stored.</summary>
    public float MasterVolume { get => _master; set => _master = Clamp01(value); }

    /// <summary>Volume of effects, 0..1, stored under "volume_effects".</summary>
    public float EffectsVolume
    {
        get => _effects;
        set { _effects = Clamp01(value); _world.Settings.SetFloat(EffectsVolumeKey, _effects); }
    }

    /// <summary>Volume of music, 0..1, stored under "volume_music".</summary>
    public float MusicVolume
    {
        get => _music;
        set { _music = Clamp01(value); _world.Settings.SetFloat(MusicVolumeKey, _music); }
    }

    public float CategoryVolume(AudioCategory category) => category == AudioCategory.Music ? _music : _effects;

    // ---------------- record ----------------

    /// <summary>Every sound started, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;
    public void ClearPlayed() => _played.Clear();

    /// <summary>True when a sound of that clip was started at or after the given frame.</summary>
    public bool WasPlayed(string clipName, int sinceFrame = 0)
    {
        for (int i = _played.Count - 1; i >= 0; i--)
        {
            if (_played[i].Frame < sinceFrame) break;
            if (_played[i].Clip == clipName) return true;
        }
        return false;
    }

    /// <summary>How many sounds are playing now (tracked, whether or not a device plays them).</summary>
    public int ActiveVoiceCount { get { int n = 0; foreach (var v in _voices) if (!v.Done && !v.Paused) n++; return n; } }

    /// <summary>True when any tracked sound of that clip is playing.</summary>
    public bool IsClipPlaying(string clipName)
    {
        foreach (var v in _voices) if (!v.Done && !v.Paused && v.Clip.Name == clipName) return true;
        return false;
    }

    // ---------------- voices ----------------

    internal sealed class Voice
    {
        public AudioSource? Source;
        public string SourceName = "";
        public AudioClip Clip = null!;
        public AudioCategory Category;
        public float VolumeScale, FixedVolume, FixedPitch;
        public bool Loop, OneShot, Paused, Done;
        public float Position;
        public int StartFrame, Handle;
        public float SentVolume, SentPitch;
    }

    internal Voice Start(AudioSource? source, string sourceName, AudioClip clip, float volumeScale, float pitch,
        bool loop, bool oneShot, AudioCategory category)
    {
        // a one-shot's voice is held by no caller, so a finished one is used again
        var v = oneShot && _freeOneShots.Count > 0 ? _freeOneShots.Pop() : new Voice();
        v.Source = source; v.SourceName = sourceName; v.Clip = clip; v.Category = category;
        v.VolumeScale = volumeScale; v.FixedVolume = 1f; v.FixedPitch = pitch;
        v.Loop = loop; v.OneShot = oneShot; v.Paused = false; v.Done = false;
        v.Position = 0f; v.StartFrame = _world.Time.FrameCount; v.Handle = 0;
        float volume = VolumeOf(v), p = PitchOf(v);
        v.SentVolume = volume; v.SentPitch = p;
        _voices.Add(v);
        Record(clip.Name, sourceName, volume);
        var b = LiveBackend;
        if (b != null && clip.Samples.Length > 0)
        {
            try { v.Handle = b.Play(clip, volume, p, loop); }
            catch (Exception e) { Fail(e); }
        }
        return v;
    }

    /// <summary>Plays a clip once with no source object (a sound left at a place).</summary>
    public void PlayDetached(AudioClip? clip, float volume = 1f, AudioCategory category = AudioCategory.Effects, string sourceName = "One shot audio")
    {
        if (clip == null) return;
        Start(null, sourceName, clip, Clamp01(volume), 1f, false, true, category);
    }

    void Record(string clip, string source, float volume)
    {
        _played.Add(new PlayedSound(clip, source, volume, _world.Time.FrameCount));
    }

    float VolumeOf(Voice v)
    {
        var s = v.Source;
        float own = s == null ? 1f : (s.mute ? 0f : Clamp01(s.volume));
        return own * v.VolumeScale * CategoryVolume(s?.category ?? v.Category) * _master;
    }

    static float PitchOf(Voice v) => v.Source?.pitch ?? v.FixedPitch;

    internal void StopVoice(Voice v)
    {
        if (v.Done) return;
        v.Done = true;
        if (v.Handle > 0)
        {
            var b = LiveBackend;
            try { b?.Stop(v.Handle); }
            catch (Exception e) { Fail(e); }
        }
        v.Handle = 0;
    }

    internal void PauseVoice(Voice v)
    {
        if (v.Done || v.Paused) return;
        v.Paused = true;
        if (v.Handle <= 0) return;
        var b = LiveBackend;
        try { b?.Pause(v.Handle); }
        catch (Exception e) { Fail(e); }
    }

    internal void ResumeVoice(Voice v)
    {
        if (v.Done || !v.Paused) return;
        v.Paused = false;
        v.StartFrame = _world.Time.FrameCount;
        if (v.Handle <= 0) return;
        var b = LiveBackend;
        if (b == null) return;
        try
        {
            if (!b.Resume(v.Handle))
            {
                b.Stop(v.Handle);
                v.Handle = b.Play(v.Clip, VolumeOf(v), PitchOf(v), v.Loop);
            }
        }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>Stops every sound of a source (when it stops, is disabled or removed).</summary>
    internal void StopAllOf(AudioSource source)
    {
        foreach (var v in _voices) if (v.Source == source) StopVoice(v);
    }

    /// <summary>Stops every sound of the world.</summary>
    public void StopAll()
    {
        foreach (var v in _voices) StopVoice(v);
    }

    IAudioBackend? LiveBackend => _backendFailed ? null : Device ?? Backend;

    void Fail(Exception e)
    {
        if (_backendFailed) return;
        _backendFailed = true;
        _world.Log.Warning($"Audio device failed, sound is off: {e.Message}");
    }

    /// <summary>Advances the tracked sounds by unscaled time, ends finished ones, passes volume and pitch changes on.</summary>
    public void AfterFrame(World world)
    {
        float dt = world.Time.UnscaledDelta;
        int frame = world.Time.FrameCount;
        var b = LiveBackend;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Done) continue;
            if (v.Source != null && !v.Source.IsAlive) { StopVoice(v); continue; }
            if (v.Paused) continue;
            float pitch = PitchOf(v);
            if (v.StartFrame != frame) v.Position += dt * MathF.Abs(pitch);
            float len = v.Clip.Length;
            if (!v.Loop && v.Position >= len - 1e-5f) { StopVoice(v); continue; }
            if (b == null || v.Handle <= 0) continue;
            float vol = VolumeOf(v);
            try
            {
                if (vol != v.SentVolume) { b.SetVolume(v.Handle, vol); v.SentVolume = vol; }
                if (pitch != v.SentPitch) { b.SetPitch(v.Handle, pitch); v.SentPitch = pitch; }
            }
            catch (Exception e) { Fail(e); b = null; }
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Done) continue;
            _voices.RemoveAt(i);
            if (v.OneShot) { v.Source = null; v.Clip = null!; _freeOneShots.Push(v); }
        }
        if (b != null)
        {
            try { b.Update(); } catch (Exception e) { Fail(e); }
        }
    }

    /// <summary>Where a playing sound is, in seconds into its clip.</summary>
    internal static float TimeOf(Voice v)
    {
        float len = v.Clip?.Length ?? 0f;
        if (len <= 0f) return 0f;
        return v.Loop ? v.Position % len : MathF.Min(v.Position, len);
    }
}
