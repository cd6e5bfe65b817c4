/*
 * Checks the generated game sounds by their samples, since nobody listens to a test run. One test
 * goes through the registered clips and bounds length, peak and edges; another generates them
 * afresh and compares sample by sample; the last estimates pitch at two moments of a jingle.
 */
using Engine;

namespace Tests.Audio;

public class SoundSynthTests
{
    [Fact]
    public void Every_game_clip_is_registered_in_range_and_starts_and_ends_quietly()
    {
        SoundSynth.RegisterAll();
        SoundSynth.RegisterAll(); // again: same clips
        foreach (var name in new[] { "Click", "Win", "Lose", "popUpSound", "TaskSound", "correct", "wrong", "hit", "hit_heavy",
                     "swing", "footstep", "jump", "explosion", "pickup", "engine", "music_menu", "music_level" })
        {
            var clip = Assets.Get<AudioClip>(name);
            Assert.NotNull(clip);
            Assert.Same(SoundSynth.Get(name), clip);
            Assert.Equal(22050, clip.SampleRate);
            Assert.True(clip.Length > 0.03f && clip.Length < 12f, $"{name}: {clip.Length} s");
            float peak = 0f;
            foreach (var s in clip.Samples) { Assert.True(float.IsFinite(s)); peak = MathF.Max(peak, MathF.Abs(s)); }
            Assert.True(peak is > 0.2f and <= 1f, $"{name}: peak {peak}");
            // A looping clip may start and end at any level as long as the two meet closely; one
            // that plays once has to be near zero at both ends.
            if (clip.Loop)
                Assert.True(MathF.Abs(clip.Samples[0] - clip.Samples[^1]) < 0.05f, $"{name}: loop seam");
            else
                Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name}: click at an edge");
        }
        Assert.True(SoundSynth.Get("engine")!.Loop && SoundSynth.Get("music_level")!.Loop && !SoundSynth.Get("Win")!.Loop);
        var menu = SoundSynth.Get("music_menu")!.Length;
        Assert.True(menu is > 2f and < 12f);
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        // a fresh generation (bypassing the process cache) gives the same samples
        var generate = typeof(SoundSynth).GetMethod("Generate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // Found by name through reflection, so renaming Generate, giving it parameters or changing
        // its result type breaks this test only at run time.
        var fresh = (Dictionary<string, AudioClip>)generate.Invoke(null, null)!;
        foreach (var (name, clip) in SoundSynth.All)
            Assert.True(clip.Samples.AsSpan().SequenceEqual(fresh[name].Samples), name);
    }

    [Fact]
    public void Rising_and_falling_jingles_go_the_way_they_say()
    {
        Assert.True(Pitch(SoundSynth.Get("Win")!, 0.05f) < Pitch(SoundSynth.Get("Win")!, 0.5f));
        Assert.True(Pitch(SoundSynth.Get("Lose")!, 0.1f) > Pitch(SoundSynth.Get("Lose")!, 0.9f));
    }

    /// <summary>A rough pitch: zero crossings per second in a 40 ms window.</summary>
    static float Pitch(AudioClip clip, float at)
    {
        // At 22050 samples per second the window is 882 samples. It has to fit inside the clip
        // after the start, or the loop reads past the end.
        int start = (int)(at * clip.SampleRate), n = clip.SampleRate / 25, crossings = 0;
        for (int i = start + 1; i < start + n; i++)
            if ((clip.Samples[i - 1] < 0) != (clip.Samples[i] < 0)) crossings++;
        // A cycle crosses zero twice, hence the half: 40 crossings in 0.04 s give 20 / 0.04 = 500
        // Hz. One crossing is worth 12.5 Hz, which is fine for telling up from down.
        return crossings / 2f / (n / (float)clip.SampleRate);
    }
}
