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
}
