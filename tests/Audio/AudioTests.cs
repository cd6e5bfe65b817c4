/*
 * Exercises AudioSource and AudioSystem in a headless world, mostly without a sound device. What
 * was played is read from the system's Played list, which holds the clip, the source's name and
 * the final volume, even when nothing can be heard. Whether a sound is still playing follows from
 * the clip's length and the frames stepped, so tests choose lengths and frame times that divide
 * easily. Where the traffic to a device matters, FakeDevice is plugged in and its call log is
 * compared as text.
 */
using Engine;

namespace Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Records calls as short strings and hands out handles counting up from 1. A handle stays live
    /// until Stop is called, so a sound never ends by itself here, and an empty Live set proves
    /// that the system sent the stop.
    /// </summary>
    sealed class FakeDevice : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public readonly HashSet<int> Live = new();
        public bool Throw;
        int _next;
        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            // Throws before anything is recorded, so a failed play leaves neither a call nor a
            // live handle.
            if (Throw) throw new InvalidOperationException("device gone");
            Calls.Add($"play {clip.Name} {volume:0.##}{(loop ? " loop" : "")}");
            Live.Add(++_next);
            return _next;
        }
        public void Stop(int handle) { Calls.Add($"stop {handle}"); Live.Remove(handle); }
        public void SetVolume(int handle, float volume) => Calls.Add($"volume {handle} {volume:0.##}");
        public void SetPitch(int handle, float pitch) => Calls.Add($"pitch {handle} {pitch:0.##}");
        public bool IsPlaying(int handle) => Live.Contains(handle);
    }

    /// <summary>
    /// Silent samples at 1000 per second, so 0.5 s becomes 500 samples; only the length matters to
    /// these tests.
    /// </summary>
    static AudioClip Tone(string name, float seconds) => new(name, 1000, new float[(int)(seconds * 1000)]);

    /// <summary>
    /// Play on awake is turned off so that a test decides when sound starts. The clip may be null
    /// for sources that only play one-shots.
    /// </summary>
    static AudioSource Source(HeadlessHost host, string name = "Speaker", AudioClip? clip = null)
    {
        var obj = new SceneObject(name, host.World);
        var src = obj.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        return src;
    }

    [Fact]
    public void One_shots_overlap_and_are_recorded_with_their_volume()
    {
        using var host = new HeadlessHost();
        var src = Source(host);
        src.volume = 0.5f;
        var hit = Tone("hit", 0.5f);
        host.Frame();
        src.PlayOneShot(hit);
        // The second argument multiplies the source's volume: 0.5 × 0.5 = 0.25, against 0.5 for
        // the call above.
        src.PlayOneShot(hit, 0.5f);
        var audio = AudioSystem.Of(host.World);
        Assert.Equal(2, audio.ActiveVoiceCount);
        Assert.Equal([new PlayedSound("hit", "Speaker", 0.5f, 1), new PlayedSound("hit", "Speaker", 0.25f, 1)], audio.Played);
        Assert.False(src.isPlaying); // one-shots are not the source's own clip
        host.RunFor(0.6f);
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void Volumes_default_then_persist_in_stored_settings()
    {
        // A fresh folder for each run, since settings left by an earlier one would break the check
        // of the defaults.
        var dir = Path.Combine(Path.GetTempPath(), "audio-test-" + Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(dataDir: dir))
        {
            var audio = AudioSystem.Of(host.World);
            Assert.Equal((1f, 0.6f), (audio.EffectsVolume, audio.MusicVolume));
            audio.EffectsVolume = 0.3f;
            audio.MusicVolume = 7f; // clamped
            Assert.Equal(0.3f, host.World.Settings.GetFloat(AudioSystem.EffectsVolumeKey));
        }
        // The first host is disposed before this one opens the same folder, so the values can only
        // come from storage. Music reads 1, which shows that the clamped value was kept and not
        // the 7.
        using (var host = new HeadlessHost(dataDir: dir))
        {
            var audio = AudioSystem.Of(host.World);
            Assert.Equal((0.3f, 1f), (audio.EffectsVolume, audio.MusicVolume));
            var music = Source(host, "Music", Tone("music_menu", 2f));
            music.category = AudioCategory.Music;
            music.loop = true;
            audio.MusicVolume = 0.5f;
            audio.MasterVolume = 0.5f;
            music.Play();
            // Music 0.5 × master 0.5 × the source's own 1 = 0.25; the effects volume of 0.3 plays
            // no part for this category.
            Assert.Equal(0.25f, audio.Played[^1].Volume);
        }
    }

    [Fact]
    public void Is_playing_lasts_the_clip_length_in_unscaled_time_and_loops_until_stopped()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var once = Source(host, "Once", Tone("jingle", 1f));
        var looped = Source(host, "Loop", Tone("engine", 0.25f));
        looped.loop = true;
        host.Frame();
        host.World.Time.TimeScale = 0f; // a paused game still finishes its sounds
        once.Play(); looped.Play();
        host.Step(5);
        Assert.True(once.isPlaying);
        Assert.Equal(0.5f, once.time, 3);
        // 11 frames are 1.1 s: past the end of the 1 s clip, and four full loops plus 0.1 s of the
        // other.
        host.Step(6);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.Equal(0.1f, looped.time, 3); // 1.1 s into a 0.25 s loop
        looped.Pause();
        Assert.False(looped.isPlaying);
        looped.Play(); // continues
        Assert.True(looped.isPlaying);
        looped.Stop();
        Assert.False(looped.isPlaying);
    }

    [Fact]
    public void Headless_with_no_device_is_silent_and_quiet()
    {
        using var host = new HeadlessHost();
        var src = Source(host, "Speaker", Tone("Click", 0.1f));
        src.playOnAwake = true;
        // Switching off and on again after playOnAwake is set makes the source go through
        // enabling, which starts its clip.
        src.Enabled = false; src.Enabled = true; // plays on enable
        src.PlayOneShot(null);
        host.Step(3);
        Assert.True(AudioSystem.Of(host.World).WasPlayed("Click"));
        Assert.Equal(0, host.World.ExceptionCount);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_device_gets_volumes_changes_and_stops_of_removed_sources()
    {
        var device = new FakeDevice();
        using var host = new HeadlessHost();
        AudioSystem.Of(host.World).Device = device;
        var src = Source(host, "Car", Tone("engine", 1f));
        src.loop = true;
        src.Play();
        host.Frame();
        // The new volume reaches the device with the next frame. The exact list below also shows
        // that unchanged values are not sent again.
        src.volume = 0.5f;
        host.Frame();
        // The source loops, so its sound would not run out; removing the object has to stop it.
        host.World.Remove(src.SceneObject);
        host.Frame();
        Assert.Equal(["play engine 1 loop", "volume 1 0.5", "stop 1"], device.Calls);
        Assert.Empty(device.Live);
    }

    [Fact]
    public void A_failing_device_is_logged_once_and_the_game_goes_on()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        AudioSystem.Of(host.World).Device = new FakeDevice { Throw = true };
        var src = Source(host, "Speaker", Tone("hit", 0.2f));
        src.Play();
        src.PlayOneShot(src.clip);
        // 0.3 s outlasts the 0.2 s clip, so the source counts as finished although the device
        // never played it. Both plays are still recorded, but the error is logged once.
        host.Step(3);
        Assert.Equal(0, host.World.ExceptionCount);
        Assert.Single(host.World.Log.Lines, l => l.Text.Contains("device gone"));
        Assert.Equal(2, AudioSystem.Of(host.World).Played.Count);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Disabled_sources_do_not_play()
    {
        using var host = new HeadlessHost();
        var src = Source(host, "Speaker", Tone("hit", 0.2f));
        // The whole object is made inactive, not just the component. Both calls then record
        // nothing and leave a log line.
        src.SceneObject.SetActive(false);
        src.Play();
        src.PlayOneShot(src.clip);
        Assert.Empty(AudioSystem.Of(host.World).Played);
        Assert.True(host.World.Log.Contains("disabled"));
    }
}
