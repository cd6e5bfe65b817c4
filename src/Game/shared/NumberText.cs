namespace Game.Shared;

/// <summary>
/// The text of a number, or of "a/b", that a HUD shows every frame: made again only when the numbers
/// change, so drawing the same values allocates nothing.
/// </summary>
public sealed class NumberText
{
    // Damage, healing and counts of play stay far below this; a hit's popup then allocates no text.
    static readonly string[] small = MakeSmall(10_000);
    int _a = int.MinValue, _b = int.MinValue;
    bool _ratio;
    string _text = "";
    readonly string _prefix;

    /// <param name="prefix">Put before a ratio ("HP " gives "HP 120/150").</param>
    public NumberText(string prefix = "") => _prefix = prefix;

    /// <summary>The decimal text of a number; numbers below 10,000 come from a shared table.</summary>
    public static string Of(int n) => n >= 0 && n < small.Length ? small[n] : n.ToString();

    public string Number(int a)
    {
        if (a != _a || _ratio) { _a = a; _ratio = false; _text = Of(a); }
        return _text;
    }

    public string Ratio(int a, int b)
    {
        if (a != _a || b != _b || !_ratio) { _a = a; _b = b; _ratio = true; _text = _prefix + a + "/" + b; }
        return _text;
    }

    static string[] MakeSmall(int count)
    {
        var s = new string[count];
        for (int i = 0; i < count; i++) s[i] = i.ToString();
        return s;
    }
}
