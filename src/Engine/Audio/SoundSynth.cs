namespace Engine;

/// <summary>
/// Makes the game's sounds from code at start-up: interface blips and jingles, combat effects, an engine
/// hum and two short music loops. Deterministic (a fixed-seed noise source), 22050 Hz mono, every sound
/// shaped by envelopes so it starts and ends at silence; loops are built from whole periods so they repeat
/// without a seam. Generated once per process.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>The names of every generated clip.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Click", "Win", "Lose", "popUpSound", "TaskSound", "correct", "wrong",
        "hit", "hit_heavy", "swing", "footstep", "jump", "explosion", "pickup", "engine",
        "skill_cast", "skill_ember", "skill_pounce", "skill_mend", "skill_thorns", "skill_venom", "skill_howl", "skill_learned",
        "music_menu", "music_level",
    ];

    static readonly object _lock = new();
    static Dictionary<string, AudioClip>? _clips;

    /// <summary>Every generated clip by name (made on first use).</summary>
    public static IReadOnlyDictionary<string, AudioClip> All
    {
        get
        {
            lock (_lock) return _clips ??= Generate();
        }
    }

    public static AudioClip? Get(string name) => All.TryGetValue(name, out var c) ? c : null;

    /// <summary>Registers every clip in <see cref="Assets"/> by name; safe to call again.</summary>
    public static void RegisterAll()
    {
        foreach (var (name, clip) in All) Assets.Register(name, clip);
    }

    // ---------------- building blocks ----------------

    enum Wave { Sine, Triangle, Soft }

    static float Osc(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        switch (wave)
        {
            case Wave.Triangle: return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
            case Wave.Soft: // a rounded square: odd harmonics rolling off
                double x = 2 * Math.PI * p;
                return (float)((Math.Sin(x) + Math.Sin(3 * x) / 3 * 0.6 + Math.Sin(5 * x) / 5 * 0.3) * 0.8);
            default: return (float)Math.Sin(2 * Math.PI * p);
        }
    }

    /// <summary>Attack, then exponential decay; the release fades the last part linearly to zero.</summary>
    static float Env(float t, float dur, float attack, float decay, float release)
    {
        if (t < 0 || t >= dur) return 0f;
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float d = decay > 0 ? MathF.Exp(-MathF.Max(0f, t - attack) / decay) : 1f;
        float r = release > 0 ? MathF.Min(1f, (dur - t) / release) : 1f;
        return a * d * r;
    }

    static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>Adds a note whose pitch may glide from f0 to f1.</summary>
    static void Note(float[] buf, float start, float dur, float f0, float f1, float amp, Wave wave,
        float attack = 0.01f, float decay = 0f, float release = 0.03f, float vibrato = 0f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(dur * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = f0 + (f1 - f0) * (t / dur);
            if (vibrato > 0) f *= 1f + vibrato * MathF.Sin(2 * MathF.PI * 5.5f * t);
            phase += f / SampleRate;
            buf[s0 + i] += amp * Env(t, dur, attack, decay, release) * Osc(wave, phase);
        }
    }

    /// <summary>A bell: a few inharmonic partials, each decaying at its own rate.</summary>
    static void Bell(float[] buf, float start, float dur, float f, float amp)
    {
        Note(buf, start, dur, f, f, amp, Wave.Sine, 0.003f, dur * 0.35f, 0.05f);
        Note(buf, start, dur, f * 2.01f, f * 2.01f, amp * 0.35f, Wave.Sine, 0.003f, dur * 0.2f, 0.05f);
        Note(buf, start, dur * 0.6f, f * 3.02f, f * 3.02f, amp * 0.15f, Wave.Sine, 0.003f, dur * 0.1f, 0.03f);
    }

    /// <summary>Filtered noise: a one-pole low pass whose cutoff glides from c0 to c1 (Hz).</summary>
    static void Noise(float[] buf, ref uint seed, float start, float dur, float amp, float c0, float c1,
        float attack = 0.005f, float decay = 0f, float release = 0.02f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(dur * SampleRate);
        float y = 0f;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = c0 + (c1 - c0) * (t / dur);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            y += a * (NextNoise(ref seed) - y);
            buf[s0 + i] += amp * Env(t, dur, attack, decay, release) * y;
        }
    }

    static float NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Scales to the peak, then softens the edges so the sound starts and ends at zero.</summary>
    static float[] Finish(float[] buf, float peak, bool loop = false)
    {
        float max = 0f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 1e-6f ? peak / max : 0f;
        for (int i = 0; i < buf.Length; i++) buf[i] = Math.Clamp(buf[i] * k, -1f, 1f);
        if (!loop)
        {
            int edge = Math.Min(buf.Length / 4, SampleRate / 200); // 5 ms
            for (int i = 0; i < edge; i++)
            {
                float g = i / (float)edge;
                buf[i] *= g;
                buf[buf.Length - 1 - i] *= g;
            }
        }
        return buf;
    }

    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // ---------------- the sounds ----------------

    static Dictionary<string, AudioClip> Generate()
    {
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        void Add(string name, float[] samples, bool loop = false) => d[name] = new AudioClip(name, SampleRate, samples, loop);
        uint seed = 0x9E3779B9u;

        { var b = Buffer(0.06f); Note(b, 0, 0.06f, 1400, 1100, 1f, Wave.Sine, 0.002f, 0.015f, 0.01f); Add("Click", Finish(b, 0.6f)); }

        {
            var b = Buffer(1.0f);
            int[] notes = [72, 76, 79, 84];
            for (int i = 0; i < 3; i++) Note(b, i * 0.12f, 0.16f, Midi(notes[i]), Midi(notes[i]), 0.8f, Wave.Triangle, 0.005f, 0.12f, 0.04f);
            Note(b, 0.36f, 0.6f, Midi(84), Midi(84), 0.9f, Wave.Triangle, 0.005f, 0.3f, 0.2f);
            Note(b, 0.36f, 0.6f, Midi(88), Midi(88), 0.35f, Wave.Sine, 0.01f, 0.3f, 0.2f);
            Add("Win", Finish(b, 0.8f));
        }

        {
            var b = Buffer(1.3f);
            int[] notes = [67, 66, 65];
            for (int i = 0; i < 3; i++) Note(b, i * 0.22f, 0.24f, Midi(notes[i]), Midi(notes[i]), 0.8f, Wave.Triangle, 0.01f, 0.2f, 0.05f);
            Note(b, 0.66f, 0.64f, Midi(64), Midi(62), 0.85f, Wave.Triangle, 0.01f, 0.4f, 0.25f, 0.01f);
            Add("Lose", Finish(b, 0.75f));
        }

        { var b = Buffer(0.18f); Note(b, 0, 0.18f, 420, 900, 1f, Wave.Sine, 0.01f, 0.1f, 0.05f); Add("popUpSound", Finish(b, 0.6f)); }

        { var b = Buffer(1.0f); Bell(b, 0, 0.9f, Midi(88), 0.8f); Bell(b, 0.12f, 0.88f, Midi(95), 0.6f); Add("TaskSound", Finish(b, 0.7f)); }

        {
            var b = Buffer(0.36f);
            Note(b, 0, 0.12f, Midi(76), Midi(76), 0.8f, Wave.Sine, 0.005f, 0.1f, 0.03f);
            Note(b, 0.1f, 0.26f, Midi(81), Midi(81), 0.9f, Wave.Sine, 0.005f, 0.15f, 0.08f);
            Add("correct", Finish(b, 0.7f));
        }

        {
            var b = Buffer(0.45f);
            Note(b, 0, 0.16f, 220, 215, 0.8f, Wave.Soft, 0.008f, 0.15f, 0.04f);
            Note(b, 0.17f, 0.28f, 185, 175, 0.8f, Wave.Soft, 0.008f, 0.2f, 0.08f);
            Add("wrong", Finish(b, 0.6f));
        }

        {
            var b = Buffer(0.16f);
            Note(b, 0, 0.16f, 160, 60, 1f, Wave.Sine, 0.002f, 0.05f, 0.03f);
            Noise(b, ref seed, 0, 0.1f, 0.7f, 3000, 600, 0.001f, 0.03f, 0.02f);
            Add("hit", Finish(b, 0.8f));
        }

        {
            var b = Buffer(0.34f);
            Note(b, 0, 0.34f, 110, 40, 1f, Wave.Sine, 0.002f, 0.12f, 0.06f);
            Noise(b, ref seed, 0, 0.25f, 0.9f, 2200, 300, 0.001f, 0.08f, 0.05f);
            Add("hit_heavy", Finish(b, 0.85f));
        }

        { var b = Buffer(0.26f); Noise(b, ref seed, 0, 0.26f, 1f, 500, 2500, 0.12f, 0f, 0.12f); Add("swing", Finish(b, 0.55f)); }

        {
            var b = Buffer(0.09f);
            Noise(b, ref seed, 0, 0.09f, 1f, 900, 250, 0.002f, 0.025f, 0.02f);
            Note(b, 0, 0.07f, 90, 60, 0.5f, Wave.Sine, 0.002f, 0.02f, 0.02f);
            Add("footstep", Finish(b, 0.5f));
        }

        { var b = Buffer(0.22f); Note(b, 0, 0.22f, 260, 620, 1f, Wave.Triangle, 0.01f, 0.12f, 0.06f); Add("jump", Finish(b, 0.55f)); }

        {
            var b = Buffer(1.3f);
            Noise(b, ref seed, 0, 1.3f, 1f, 1800, 120, 0.003f, 0.35f, 0.3f);
            Note(b, 0, 1.0f, 70, 35, 0.8f, Wave.Sine, 0.005f, 0.3f, 0.3f);
            Add("explosion", Finish(b, 0.85f));
        }

        {
            var b = Buffer(0.3f);
            int[] notes = [81, 86, 91];
            for (int i = 0; i < 3; i++) Note(b, i * 0.06f, 0.12f, Midi(notes[i]), Midi(notes[i]), 0.8f, Wave.Sine, 0.003f, 0.06f, 0.03f);
            Add("pickup", Finish(b, 0.6f));
        }

        {
            // 1 s of whole periods: 50 Hz and its harmonics, a 4 Hz throb, noise kept periodic by repeating.
            var b = Buffer(1f);
            for (int i = 0; i < b.Length; i++)
            {
                double t = i / (double)SampleRate;
                double throb = 1 + 0.15 * Math.Sin(2 * Math.PI * 4 * t);
                double v = Math.Sin(2 * Math.PI * 50 * t) + 0.5 * Math.Sin(2 * Math.PI * 100 * t + 0.3)
                         + 0.3 * Math.Sin(2 * Math.PI * 150 * t + 1.1) + 0.12 * Math.Sin(2 * Math.PI * 250 * t + 2.0);
                b[i] = (float)(v * throb);
            }
            Add("engine", Finish(b, 0.5f, loop: true), loop: true);
        }

        // ---- skills ----
        {
            // a rising shimmer while a skill gathers
            var b = Buffer(0.5f);
            Note(b, 0, 0.5f, 330, 990, 0.5f, Wave.Sine, 0.05f, 0f, 0.2f, 0.02f);
            Note(b, 0.05f, 0.45f, 495, 1480, 0.25f, Wave.Sine, 0.05f, 0f, 0.2f);
            Noise(b, ref seed, 0, 0.5f, 0.25f, 2000, 6000, 0.1f, 0f, 0.2f);
            Add("skill_cast", Finish(b, 0.5f));
        }
        {
            // fire: a roaring whoosh with crackle
            var b = Buffer(0.6f);
            Noise(b, ref seed, 0, 0.6f, 1f, 600, 2400, 0.02f, 0.25f, 0.15f);
            for (int i = 0; i < 7; i++) Noise(b, ref seed, 0.05f + i * 0.07f, 0.02f, 0.6f, 6000, 4000, 0.001f, 0.005f, 0.01f);
            Note(b, 0, 0.4f, 180, 90, 0.4f, Wave.Triangle, 0.01f, 0.15f, 0.1f);
            Add("skill_ember", Finish(b, 0.75f));
        }
        {
            // a pounce: three quick slashes and a thump
            var b = Buffer(0.55f);
            for (int i = 0; i < 3; i++) Noise(b, ref seed, i * 0.12f, 0.12f, 0.9f, 1500, 5000, 0.01f, 0.04f, 0.03f);
            Note(b, 0.36f, 0.19f, 140, 50, 1f, Wave.Sine, 0.002f, 0.06f, 0.04f);
            Add("skill_pounce", Finish(b, 0.8f));
        }
        {
            // healing: a bright rising arpeggio with bells
            var b = Buffer(1.1f);
            int[] notes = [72, 76, 79, 84, 88];
            for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.1f, 0.6f, Midi(notes[i]), 0.6f);
            Note(b, 0, 1.1f, Midi(60), Midi(60), 0.2f, Wave.Sine, 0.2f, 0f, 0.4f);
            Add("skill_mend", Finish(b, 0.7f));
        }
        {
            // thorns: a ground rumble and cracking spikes
            var b = Buffer(0.9f);
            Note(b, 0, 0.9f, 60, 38, 1f, Wave.Soft, 0.02f, 0.35f, 0.3f);
            Noise(b, ref seed, 0, 0.9f, 0.6f, 300, 150, 0.02f, 0.3f, 0.3f);
            for (int i = 0; i < 4; i++) Noise(b, ref seed, 0.08f + i * 0.09f, 0.05f, 0.8f, 5000, 1200, 0.001f, 0.015f, 0.02f);
            Add("skill_thorns", Finish(b, 0.85f));
        }
        {
            // venom: a wet spit and bubbles
            var b = Buffer(0.6f);
            Noise(b, ref seed, 0, 0.12f, 1f, 3000, 900, 0.003f, 0.04f, 0.03f);
            for (int i = 0; i < 5; i++) Note(b, 0.12f + i * 0.08f, 0.07f, 300 + 90 * i, 700 + 120 * i, 0.5f, Wave.Sine, 0.005f, 0.03f, 0.02f);
            Add("skill_venom", Finish(b, 0.7f));
        }
        {
            // a howl: a gliding, wavering voice
            var b = Buffer(1.2f);
            Note(b, 0, 1.2f, 330, 520, 0.8f, Wave.Soft, 0.15f, 0f, 0.45f, 0.03f);
            Note(b, 0, 1.2f, 660, 1040, 0.25f, Wave.Sine, 0.15f, 0f, 0.45f, 0.03f);
            Noise(b, ref seed, 0, 1.2f, 0.12f, 800, 1600, 0.2f, 0f, 0.4f);
            Add("skill_howl", Finish(b, 0.7f));
        }
        {
            // a new skill: a short fanfare
            var b = Buffer(0.8f);
            int[] notes = [79, 84, 88, 91];
            for (int i = 0; i < notes.Length; i++) Note(b, i * 0.09f, 0.3f, Midi(notes[i]), Midi(notes[i]), 0.7f, Wave.Triangle, 0.005f, 0.15f, 0.08f);
            Bell(b, 0.36f, 0.44f, Midi(96), 0.5f);
            Add("skill_learned", Finish(b, 0.7f));
        }

        Add("music_menu", Music(ref seed, bpm: 96, chords: [48, 45, 41, 43],
            melody: [72, -1, 76, 74, 72, -1, 69, -1, 72, -1, 69, 67, 65, -1, 69, -1, 69, 67, 65, 64, 65, -1, 72, -1, 71, -1, 67, -1, 74, -1, 71, -1],
            lead: Wave.Sine, hats: false), loop: true);
        Add("music_level", Music(ref seed, bpm: 128, chords: [45, 41, 48, 43],
            melody: [69, 72, 76, 72, 74, 72, 69, -1, 65, 69, 72, 69, 67, 65, 64, -1, 67, 72, 76, 79, 76, 72, 71, 72, 71, 67, 74, 71, 67, -1, 74, -1],
            lead: Wave.Triangle, hats: true), loop: true);
        return d;
    }

    /// <summary>
    /// Four bars of 4/4: a bass line on the chord roots, soft chord pads and an eighth-note melody
    /// (-1 rests). Every note ends inside its slot, so the loop repeats without a seam.
    /// </summary>
    static float[] Music(ref uint seed, float bpm, int[] chords, int[] melody, Wave lead, bool hats)
    {
        float beat = 60f / bpm, bar = 4 * beat, eighth = beat / 2;
        var b = Buffer(bar * chords.Length);
        for (int c = 0; c < chords.Length; c++)
        {
            float t0 = c * bar;
            int root = chords[c];
            int third = root % 12 == 9 ? 3 : 4; // A is minor here, the rest major
            // pad: root, third, fifth an octave up, gently swelling
            foreach (int n in new[] { root + 12, root + 12 + third, root + 19 })
                Note(b, t0, bar * 0.98f, Midi(n), Midi(n), 0.12f, Wave.Sine, 0.25f, 0f, 0.3f);
            // bass: root on beats, fifth on the off-beat of beat 3
            for (int k = 0; k < 4; k++)
            {
                int n = k == 2 ? root + 7 : root;
                Note(b, t0 + k * beat, beat * 0.85f, Midi(n - 12), Midi(n - 12), 0.45f, Wave.Triangle, 0.01f, beat * 0.8f, 0.06f);
            }
            if (hats)
                for (int k = 0; k < 8; k++)
                    Noise(b, ref seed, t0 + k * eighth, 0.04f, k % 2 == 1 ? 0.08f : 0.05f, 7000, 5000, 0.001f, 0.012f, 0.01f);
        }
        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] < 0) continue;
            int len = 1;
            while (i + len < melody.Length && melody[i + len] < 0 && len < 2) len++;
            float dur = eighth * len * 0.92f;
            Note(b, i * eighth, dur, Midi(melody[i]), Midi(melody[i]), 0.35f, lead, 0.01f, dur * 0.9f, 0.05f, 0.004f);
        }
        return Finish(b, 0.7f, loop: true);
    }
}
