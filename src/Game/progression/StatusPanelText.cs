/*
 * Builds the panel's text from the hero's figures and keeps it, so a call with unchanged figures
 * returns the same string.
 */
namespace Game.Progression;

/// <summary>The hero's figures beside the inventory window: base value and what the equipment adds.</summary>
public sealed class StatusPanelText
{
    readonly int[] _last = new int[14];
    string _text = "";

    public string Of(StatusC s, int cash)
    {
        // addAtk and addMatk include the base, so it is subtracted; addDef and addMdef are used as
        // bonuses directly. The count must match the length of _last.
        Span<int> now = stackalloc int[]
        {
            s.level, s.health, s.totalMaxHealth, s.mana, s.totalMaxMana, s.atk, s.addAtk - s.atk, s.def, s.addDef,
            s.matk, s.addMatk - s.matk, s.mdef, s.addMdef, cash,
        };
        // The length test covers the first call, when all-zero figures would equal the fresh
        // array.
        if (_text.Length > 0 && now.SequenceEqual(_last)) return _text;
        now.CopyTo(_last);
        _text = "Status\n"
            + "Level " + s.level + "\n"
            + "HP " + s.health + "/" + s.totalMaxHealth + "\n"
            + "MP " + s.mana + "/" + s.totalMaxMana + "\n"
            + "ATK " + s.atk + Plus(s.addAtk - s.atk) + "\n"
            + "DEF " + s.def + Plus(s.addDef) + "\n"
            + "MATK " + s.matk + Plus(s.addMatk - s.matk) + "\n"
            + "MDEF " + s.mdef + Plus(s.addMdef) + "\n"
            + "$ " + cash;
        return _text;
    }

    static string Plus(int n) => n == 0 ? "" : n > 0 ? " +" + n : " " + n;
}
