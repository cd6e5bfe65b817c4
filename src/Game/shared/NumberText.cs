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
        if (a != _a || b != _b || !_ratio) { _a = a; _b = b; _ratio = true; _text = RatioText(a, b); }
        return _text;
    }

    // Every text of a ratio's whole (health out of its most), made when the whole changes: health going
    // up and down in a fight then makes no text. Wholes past this are made one text at a time.
    const int MostTabled = 4096;
    string[]? _ratios;
    int _ratiosOf = -1;

    string RatioText(int a, int b)
    {
        if (b < 0 || b > MostTabled) return _prefix + a + "/" + b;
        if (b != _ratiosOf)
        {
            _ratios = new string[b + 1];
            for (int i = 0; i <= b; i++) _ratios[i] = _prefix + i + "/" + b;
            _ratiosOf = b;
        }
        return a >= 0 && a <= b ? _ratios![a] : _prefix + a + "/" + b;
    }

    static string[] MakeSmall(int count)
    {
        var s = new string[count];
        for (int i = 0; i < count; i++) s[i] = i.ToString();
        return s;
    }
}
