namespace Game.Scripting;

/// <summary>
/// A line being typed letter by letter: every prefix is made once when the line is set, so typing itself
/// allocates nothing per frame.
/// </summary>
public sealed class TypedLine
{
    string[] _prefixes = { "" };

    public string Full { get; private set; } = "";
    public int Length => Full.Length;

    public void Set(string? text)
    {
        Full = text ?? "";
        if (_prefixes.Length < Full.Length + 1) _prefixes = new string[Full.Length + 1];
        _prefixes[0] = "";
        for (int n = 1; n <= Full.Length; n++) _prefixes[n] = Full.Substring(0, n);
    }

    /// <summary>The first <paramref name="count"/> letters.</summary>
    public string Shown(int count) => count <= 0 ? "" : _prefixes[Math.Min(count, Full.Length)];

    /// <summary>Letters a typewriter shows a second unless told otherwise.</summary>
    public const float DefaultLettersPerSecond = 40f;
    /// <summary>Seconds between two letters at the default pace.</summary>
    public const float DefaultDelay = 1f / DefaultLettersPerSecond;

    /// <summary>
    /// How many letters are due after <paramref name="delta"/> more seconds at one letter each
    /// <paramref name="delay"/>; the time left over waits in <paramref name="wait"/>, so the pace holds
    /// at any frame rate. No delay means all at once.
    /// </summary>
    public static int LettersDue(ref float wait, float delay, float delta)
    {
        if (delay <= 0f) { wait = 0f; return int.MaxValue; }
        wait += delta;
        int due = (int)(wait / delay);
        wait -= due * delay;
        return due;
    }
}
