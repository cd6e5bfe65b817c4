namespace Game.Combat;

/// <summary>
/// What a hit did to a status: its kind and, for damage, the health taken. Its text is the damage
/// popup's: the amount, or "Evaded", "Invulnerable", "Guard", "Miss".
/// </summary>
public readonly record struct HitResult
{
    public enum HitKind
    {
        /// <summary>Health was taken: <see cref="Amount"/>.</summary>
        Damage,
        /// <summary>The target was already dead: nothing taken; the popup shows the amount offered.</summary>
        OnDead,
        Evaded,
        Invulnerable,
        Guard,
        Miss,
    }

    public HitKind Kind { get; }
    /// <summary>Health taken (or, on a dead target, offered).</summary>
    public int Amount { get; }

    HitResult(HitKind kind, int amount) { Kind = kind; Amount = amount; }

    public static HitResult Damage(int amount) => new(HitKind.Damage, amount);
    public static HitResult OnDead(int amount) => new(HitKind.OnDead, amount);
    public static readonly HitResult Evaded = new(HitKind.Evaded, 0);
    public static readonly HitResult Invulnerable = new(HitKind.Invulnerable, 0);
    public static readonly HitResult Guard = new(HitKind.Guard, 0);
    public static readonly HitResult Miss = new(HitKind.Miss, 0);

    /// <summary>True when the hit dealt (or, on a dead target, showed) a number: status effects and life drain follow.</summary>
    public bool Landed => Kind is HitKind.Damage or HitKind.OnDead;

    /// <summary>The popup's text.</summary>
    public override string ToString() => Kind switch
    {
        HitKind.Evaded => StatusC.Evaded,
        HitKind.Invulnerable => StatusC.Invulnerable,
        HitKind.Guard => StatusC.Guard,
        HitKind.Miss => StatusC.Miss,
        _ => NumberText.Of(Amount),
    };
}
