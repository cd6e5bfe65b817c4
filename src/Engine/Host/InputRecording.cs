using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>Why a state mark was taken.</summary>
public enum MarkKind : byte { Periodic = 0, SceneLoaded = 1, End = 2 }

/// <summary>
/// A cheap picture of the game after one frame, kept in a recording so that a replay can say where play
/// went another way: the scene, the hero's position (NaN without a hero), the mission and how it stands.
/// </summary>
public readonly record struct StateMark(int Frame, MarkKind Kind, string Scene, Vector3 Hero, int Mission, int Outcome, int ObjectivesDone)
{
    /// <summary>Outcome values: no mission in the scene, in play, won, lost.</summary>
    public const int NoMission = 0, InPlay = 1, Won = 2, Lost = 3;

    /// <summary>Every field that differs from <paramref name="replayed"/>, in words ("" when they agree); the frame and kind are not compared.</summary>
    public string Differences(StateMark replayed) => Differences(replayed, withHero: true);

    /// <summary>The differences in how the play went (scene, mission, its state, objectives), leaving out the hero's position.</summary>
    public string CourseDifferences(StateMark replayed) => Differences(replayed, withHero: false);

    /// <summary>True when <see cref="Differences"/> would find none (<paramref name="withHero"/>) or <see cref="CourseDifferences"/> would; makes no text, for the check at every mark of a replay.</summary>
    public bool Agrees(StateMark replayed, bool withHero)
        => Scene == replayed.Scene && (!withHero || SameBits(Hero, replayed.Hero)) && Mission == replayed.Mission
           && Outcome == replayed.Outcome && ObjectivesDone == replayed.ObjectivesDone;

    string Differences(StateMark replayed, bool withHero)
    {
        var text = new StringBuilder();
        void Add(string what, string recorded, string got)
        {
            if (text.Length > 0) text.Append("; ");
            text.Append(what).Append(" recorded ").Append(recorded).Append(", replayed ").Append(got);
        }
        if (Scene != replayed.Scene) Add("scene", $"'{Scene}'", $"'{replayed.Scene}'");
        if (withHero && !SameBits(Hero, replayed.Hero)) Add("hero position", Show(Hero), Show(replayed.Hero));
        if (Mission != replayed.Mission) Add("mission", Mission.ToString(), replayed.Mission.ToString());
        if (Outcome != replayed.Outcome) Add("mission state", OutcomeName(Outcome), OutcomeName(replayed.Outcome));
        if (ObjectivesDone != replayed.ObjectivesDone) Add("objectives done", ObjectivesDone.ToString(), replayed.ObjectivesDone.ToString());
        return text.ToString();
    }

    public static string OutcomeName(int outcome) => outcome switch
    {
        InPlay => "in play",
        Won => "won",
        Lost => "lost",
        _ => "no mission",
    };

    // Exact: a replay repeats the same arithmetic, so any change at all is a divergence.
    static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static string Show(Vector3 v) => float.IsNaN(v.X)
        ? "none"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.####}, {v.Y:0.####}, {v.Z:0.####})");
}

/// <summary>Takes the game's state marks; the game provides it, the engine knows no missions.</summary>
public interface IStateMarkSource
{
    StateMark Take(World world, int frame, MarkKind kind);
}

/// <summary>
/// The host's hook around each frame: after the devices filled <see cref="World.Input"/>'s next frame and
/// before the step (it may replace the input and the frame time), and after the step.
/// </summary>
public interface IFrameInputHook
{
    /// <summary>Returns the frame time to step with.</summary>
    float BeforeFrame(World world, float frameTime);
    void AfterFrame(World world);
    /// <summary>The hook has nothing more to play: the host stops.</summary>
    bool Finished { get; }
}

/// <summary>What a recording starts from: versions, seed, start scene and window size, the stored settings.</summary>
public sealed record RecordingHeader(int FormatVersion, int InputVersion, int Seed, string Scene, int Width, int Height, string Settings);

/// <summary>A recorded play session: its header, the encoded input frames and the state marks.</summary>
public sealed class InputRecording
{
    public required RecordingHeader Header { get; init; }
    /// <summary>The frames, encoded one after another (see docs/recordings.md).</summary>
    public required byte[] Frames { get; init; }
    public required int FrameCount { get; init; }
    public required IReadOnlyList<StateMark> Marks { get; init; }
}

/// <summary>A file that is not a recording this game can play: the message names the file and why.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>
/// The recording file: a header, the input frames and the state marks, then a checksum of all before it.
/// Little-endian; strings are UTF-8 with a 7-bit encoded length. The layout is described in docs/recordings.md.
/// </summary>
public static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "WPRP"u8;
    public const int FormatVersion = 1;
    /// <summary>The longest text the reader accepts (a settings snapshot included), so a damaged length cannot ask for gigabytes.</summary>
    const int MostText = 16 * 1024 * 1024;
    const int KeyBytes = ((int)Key.Count + 7) / 8;
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    [Flags]
    enum Extras : byte { None = 0, MouseDelta = 1, Scroll = 2, Sticks = 4, Fingers = 8, Text = 16, Screen = 32 }

    // ---------------- frames ----------------

    /// <summary>Appends one input frame: the state the devices left in <paramref name="next"/>, and the screen size when it changed.</summary>
    public static void WriteFrame(BinaryWriter w, InputFrame next, float frameTime, Vector2 screen, bool screenChanged)
    {
        w.Write(frameTime);
        Span<byte> keys = stackalloc byte[KeyBytes];
        keys.Clear();
        for (int k = 0; k < next.KeysHeld.Length; k++) if (next.KeysHeld[k]) keys[k >> 3] |= (byte)(1 << (k & 7));
        w.Write(keys);
        int buttons = (next.MouseHeld[0] ? 1 : 0) | (next.MouseHeld[1] ? 2 : 0) | (next.MouseHeld[2] ? 4 : 0)
                      | (next.PadJump ? 8 : 0) | (next.PadFire ? 16 : 0) | (next.PadAlt ? 32 : 0) | (next.PadGuard ? 64 : 0);
        w.Write((byte)buttons);
        w.Write(next.MousePosition.X); w.Write(next.MousePosition.Y);
        var extras = Extras.None;
        if (next.MouseDelta != Vector2.Zero) extras |= Extras.MouseDelta;
        if (next.Scroll != 0) extras |= Extras.Scroll;
        if (next.PadLeft != Vector2.Zero || next.PadRight != Vector2.Zero) extras |= Extras.Sticks;
        if (next.FingerCount > 0) extras |= Extras.Fingers;
        if (next.TypedText.Length > 0) extras |= Extras.Text;
        if (screenChanged) extras |= Extras.Screen;
        w.Write((byte)extras);
        if ((extras & Extras.MouseDelta) != 0) { w.Write(next.MouseDelta.X); w.Write(next.MouseDelta.Y); }
        if ((extras & Extras.Scroll) != 0) w.Write(next.Scroll);
        if ((extras & Extras.Sticks) != 0)
        {
            w.Write(next.PadLeft.X); w.Write(next.PadLeft.Y); w.Write(next.PadRight.X); w.Write(next.PadRight.Y);
        }
        if ((extras & Extras.Fingers) != 0)
        {
            w.Write((byte)next.FingerCount);
            for (int i = 0; i < next.FingerCount; i++)
            {
                w.Write(next.FingerIds[i]); w.Write(next.FingerPositions[i].X); w.Write(next.FingerPositions[i].Y);
            }
        }
        if ((extras & Extras.Text) != 0) w.Write(next.TypedText);
        if ((extras & Extras.Screen) != 0) { w.Write((ushort)screen.X); w.Write((ushort)screen.Y); }
    }

    /// <summary>
    /// Reads one frame into <paramref name="next"/> (every field of it) and returns its frame time; the
    /// screen size is updated when the frame carries one.
    /// </summary>
    public static float ReadFrame(BinaryReader r, InputFrame next, ref Vector2 screen)
    {
        float frameTime = r.ReadSingle();
        if (!float.IsFinite(frameTime) || frameTime <= 0 || frameTime > 1f) throw new InvalidDataException($"a frame time of {frameTime} s");
        Span<byte> keys = stackalloc byte[KeyBytes];
        r.BaseStream.ReadExactly(keys);
        for (int k = 0; k < next.KeysHeld.Length; k++) next.KeysHeld[k] = (keys[k >> 3] & (1 << (k & 7))) != 0;
        int buttons = r.ReadByte();
        next.MouseHeld[0] = (buttons & 1) != 0; next.MouseHeld[1] = (buttons & 2) != 0; next.MouseHeld[2] = (buttons & 4) != 0;
        next.PadJump = (buttons & 8) != 0; next.PadFire = (buttons & 16) != 0; next.PadAlt = (buttons & 32) != 0; next.PadGuard = (buttons & 64) != 0;
        next.MousePosition = new Vector2(r.ReadSingle(), r.ReadSingle());
        var extras = (Extras)r.ReadByte();
        if (extras > (Extras)63) throw new InvalidDataException($"unknown frame parts {(int)extras}");
        next.MouseDelta = (extras & Extras.MouseDelta) != 0 ? new Vector2(r.ReadSingle(), r.ReadSingle()) : Vector2.Zero;
        next.Scroll = (extras & Extras.Scroll) != 0 ? r.ReadSingle() : 0f;
        if ((extras & Extras.Sticks) != 0)
        {
            next.PadLeft = new Vector2(r.ReadSingle(), r.ReadSingle());
            next.PadRight = new Vector2(r.ReadSingle(), r.ReadSingle());
        }
        else next.PadLeft = next.PadRight = Vector2.Zero;
        next.FingerCount = 0;
        if ((extras & Extras.Fingers) != 0)
        {
            int count = r.ReadByte();
            if (count > Input.MaxTouches) throw new InvalidDataException($"{count} fingers");
            for (int i = 0; i < count; i++) next.AddFinger(r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()));
        }
        next.TypedText = (extras & Extras.Text) != 0 ? ReadText(r) : "";
        if ((extras & Extras.Screen) != 0)
        {
            int width = r.ReadUInt16(), height = r.ReadUInt16();
            if (width == 0 || height == 0) throw new InvalidDataException($"a screen of {width}x{height}");
            screen = new Vector2(width, height);
        }
        return frameTime;
    }

    // ---------------- whole files ----------------

    /// <summary>The file's bytes: header, frames, marks, checksum.</summary>
    public static byte[] Encode(InputRecording recording)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            var h = recording.Header;
            w.Write(Magic);
            w.Write((ushort)h.FormatVersion);
            w.Write((ushort)h.InputVersion);
            w.Write(h.Seed);
            w.Write(h.Scene);
            w.Write(h.Width); w.Write(h.Height);
            w.Write(h.Settings);
            w.Write(recording.FrameCount);
            w.Write(recording.Frames.Length);
            w.Write(recording.Frames);
            w.Write(recording.Marks.Count);
            foreach (var m in recording.Marks)
            {
                w.Write(m.Frame); w.Write((byte)m.Kind); w.Write(m.Scene);
                w.Write(m.Hero.X); w.Write(m.Hero.Y); w.Write(m.Hero.Z);
                w.Write(m.Mission); w.Write(m.Outcome); w.Write(m.ObjectivesDone);
            }
        }
        var bytes = buffer.ToArray();
        var sum = Checksum(bytes);
        buffer.Write(BitConverter.GetBytes(sum));
        return buffer.ToArray();
    }

    /// <summary>Writes the file atomically: a crash leaves the old file or the whole new one.</summary>
    public static void Save(string path, InputRecording recording) => AtomicFile.WriteAllBytes(path, Encode(recording));

    /// <summary>Reads and checks a recording; throws <see cref="RecordingException"/> naming the file and the fault.</summary>
    public static InputRecording Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"Recording {path} cannot be read: {e.Message}");
        }
        return Decode(bytes, path);
    }

    public static InputRecording Decode(byte[] bytes, string name)
    {
        string Unfit(string why) => $"Recording {name} does not fit this game: {why}";
        if (bytes.Length < Magic.Length + 4 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingException(Unfit("it is not a recording (wrong magic)"));
        int format = BitConverter.ToUInt16(bytes, Magic.Length), input = BitConverter.ToUInt16(bytes, Magic.Length + 2);
        if (format != FormatVersion) throw new RecordingException(Unfit($"file format {format}, this game reads format {FormatVersion}"));
        if (input != InputFrame.InputVersion) throw new RecordingException(Unfit($"input version {input}, this game's input is version {InputFrame.InputVersion}"));
        if (bytes.Length < 16) throw new RecordingException(Unfit("the file is truncated"));
        int body = bytes.Length - 8;
        if (BitConverter.ToUInt64(bytes, body) != Checksum(bytes.AsSpan(0, body)))
            throw new RecordingException(Unfit("the file is truncated or damaged (its checksum does not match)"));
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, body), Encoding.UTF8);
            r.BaseStream.Position = Magic.Length + 4;
            int seed = r.ReadInt32();
            string scene = ReadText(r);
            int width = r.ReadInt32(), height = r.ReadInt32();
            if (width <= 0 || height <= 0 || width > ushort.MaxValue || height > ushort.MaxValue) throw new InvalidDataException($"a window of {width}x{height}");
            string settings = ReadText(r);
            int frameCount = r.ReadInt32(), frameBytes = r.ReadInt32();
            if (frameCount < 0 || frameBytes < 0 || frameBytes > body) throw new InvalidDataException("the frame counts");
            var frames = r.ReadBytes(frameBytes);
            if (frames.Length != frameBytes) throw new EndOfStreamException();
            CheckFrames(frames, frameCount);
            int markCount = r.ReadInt32();
            if (markCount < 0 || markCount > frameCount + 1) throw new InvalidDataException($"{markCount} marks for {frameCount} frames");
            var marks = new List<StateMark>(markCount);
            for (int i = 0; i < markCount; i++)
            {
                int frame = r.ReadInt32();
                var kind = (MarkKind)r.ReadByte();
                var markScene = ReadText(r);
                var hero = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                marks.Add(new StateMark(frame, kind, markScene, hero, r.ReadInt32(), r.ReadInt32(), r.ReadInt32()));
            }
            if (r.BaseStream.Position != body) throw new InvalidDataException("bytes after the marks");
            return new InputRecording
            {
                Header = new RecordingHeader(format, input, seed, scene, width, height, settings),
                Frames = frames, FrameCount = frameCount, Marks = marks,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or ArgumentException or DecoderFallbackException)
        {
            throw new RecordingException(Unfit($"the file is damaged ({e.Message})"));
        }
    }

    /// <summary>Every frame decodes and they fill the frame bytes exactly.</summary>
    static void CheckFrames(byte[] frames, int count)
    {
        var scratch = new InputFrame();
        var screen = Vector2.Zero;
        using var r = new BinaryReader(new MemoryStream(frames), Encoding.UTF8);
        for (int i = 0; i < count; i++) ReadFrame(r, scratch, ref screen);
        if (r.BaseStream.Position != frames.Length) throw new InvalidDataException("the frames do not fill their bytes");
    }

    static string ReadText(BinaryReader r)
    {
        // The length first, so that a damaged one is refused before anything is allocated for it.
        int length = r.Read7BitEncodedInt();
        if (length < 0 || length > MostText || length > r.BaseStream.Length - r.BaseStream.Position)
            throw new InvalidDataException($"a text of {length} bytes");
        return StrictUtf8.GetString(r.ReadBytes(length));
    }

    /// <summary>64-bit FNV-1a: enough to tell a damaged or cut file from a whole one.</summary>
    static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (var b in bytes) { hash ^= b; hash *= 1099511628211UL; }
        return hash;
    }
}
