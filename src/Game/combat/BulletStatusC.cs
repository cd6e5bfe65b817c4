using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>The element of an attack; indexes the target's element table.</summary>
public enum Elementala { Normal = 0, Fire = 1, Ice = 2, Earth = 3, Lightning = 4 }

/// <summary>Whether an attack is taken against defence or magic defence.</summary>
public enum AtkType { Physic = 0, Magic = 1 }

/// <summary>Explosion settings of a carrier.</summary>
public class BombHit
{
    public bool enable;
    public SceneObject? bombEffect;
    public float bombRadius = 20f;
}

/// <summary>One additional hit of a skill, played by the attack controller's skill sequence.</summary>
public class SkillAdditionHit
{
    public SceneObject? skillPrefab;
    public AnimationClip? skillAnimation;
    public string statixTriggerName = "";
    public float castTime = 0.5f;
    public float skillDelay = 0.3f;
    public AudioClip? soundEffect;
}

/// <summary>
/// The damage carrier of an attack: knows its shooter and side, its damage, kind and element and its
/// extras (critical hits, flinch, piercing, explosion, life drain). A collider of the other side that
/// enters its trigger volume takes the damage through its status; a popup shows the hit text.
/// </summary>
public class BulletStatusC : Component
{
    public int damage = 10;
    public int damageMax = 20;
    public int playerAttack = 5;
    public int totalDamage;
    public int variance = 15;
    public int criticalChance;
    public string shooterTag = Tags.Player;
    public SceneObject? shooter;
    public SceneObject? Popup;
    public SceneObject? hitEffect;
    public bool flinch;
    public bool penetrate;
    public string popDamage = "";
    public AtkType AttackType = AtkType.Physic;
    public Elementala element = Elementala.Normal;
    public int drainHp;
    public BombHit bombHitSetting = new();


    protected internal override void OnStart() => variance = Math.Clamp(variance, 1, 100);

    /// <summary>Hands the attacker's power, side and self to the carrier; call right after spawning it.</summary>
    public void Setting(int str, int mag, string tag, SceneObject? owner)
    {
        _spent = false;
        shooterTag = tag;
        shooter = owner;
        playerAttack = AttackType == AtkType.Physic ? str : mag;
        var rnd = World.Random;
        int baseDamage = rnd.Range(damage, damageMax);
        int spread = rnd.Range(100 - variance, 100 + variance);
        totalDamage = spread * (playerAttack + baseDamage) / 100;
    }

    /// <summary>
    /// A carrier that does not go through has struck: it is removed at the end of the frame, and until
    /// then a second overlap (another physics step of a slow frame) must not strike again.
    /// </summary>
    bool _spent;

    protected internal override void OnTriggerEnter(Collider other)
    {
        var target = other.SceneObject;
        if (_spent || !CombatLinks.IsTargetOf(shooterTag, target.Tag)) return;
        if (shooterTag == Tags.Player) HeroSideHit(target);
        else EnemySideHit(target);
    }

    void HeroSideHit(SceneObject target)
    {
        var status = CombatLinks.StatusOf(target);
        if (status == null) return;
        var popup = SpawnPopup(target.Transform.Position, Transform.Rotation);
        if (criticalChance >= 1)
        {
            if (criticalChance > 100) criticalChance = 100;
            int r = World.Random.Range(0, 100);
            if (r <= criticalChance)
            {
                CombatLinks.ShakeMainCamera(World, 0.5f, 0.35f);
                if (popup != null) popup.critical = true;
                totalDamage *= 2;
            }
        }
        var hit = Hand(status, totalDamage);
        popDamage = hit.ToString();
        if (SceneObject.Alive(shooter))
            shooter!.GetComponent<ShowEnemyHealthC>()?.GetHP(status.maxHealth, target, target.Name);
        if (popup != null) popup.damage = popDamage;
        CommonTail(target, hit, popup);
    }

    void EnemySideHit(SceneObject target)
    {
        var status = CombatLinks.StatusOf(target);
        if (status == null) return;
        var hit = Hand(status, totalDamage);
        popDamage = hit.ToString();
        var popup = SpawnPopup(Transform.Position, Transform.Rotation);
        if (popup != null) { popup.damage = popDamage; popup.SetColor(TextColor(hit)); }
        CommonTail(target, hit, popup);
    }

    /// <summary>A blow taken on the guard pops up pale blue, not in the red of damage.</summary>
    static readonly Color GuardedColor = new(0.55f, 0.82f, 1f);

    /// <summary>The colour of a hit on the hero's side: red for damage, pale blue for a blow on the guard.</summary>
    static Color TextColor(HitResult hit) => hit.Kind == HitResult.HitKind.Guard ? GuardedColor : Color.Red;

    HitResult Hand(StatusC status, int amount)
        => AttackType == AtkType.Physic ? status.OnDamage(amount, (int)element, Source) : status.OnMagicDamage(amount, (int)element, Source);

    /// <summary>Who the damage is from, for the log: the shooter while it lives, else the carrier itself.</summary>
    string Source => SceneObject.Alive(shooter) ? shooter!.Name : Name;

    DamagePopupC? SpawnPopup(Vector3 position, Quaternion rotation)
        => Popup == null ? null : World.Spawn(Popup, position, rotation).GetComponent<DamagePopupC>();

    /// <param name="hit">What the hit did; the life drain takes its share of the last hit dealt (an explosion's, when one follows).</param>
    /// <param name="popup">The direct hit's popup: the blast that follows adds its share to it (see <see cref="_struck"/>).</param>
    void CommonTail(SceneObject target, HitResult hit, DamagePopupC? popup)
    {
        if (hitEffect != null) World.Spawn(hitEffect, Transform.Position, Transform.Rotation);
        if (flinch) SendFlinch(target, Transform.Position);
        if (bombHitSetting != null && bombHitSetting.enable)
        {
            _struck = target; _struckPopup = popup; _struckShown = hit;
            try { hit = Explode(hit); }
            finally { _struck = null; _struckPopup = null; }
        }
        Drain(hit);
        if (!penetrate) { _spent = true; World.Remove(SceneObject); }
    }

    internal static void SendFlinch(SceneObject target, Vector3 from)
        => target.SendMessage("Flinch", MathX.Normalized(target.Transform.Position - from), MessageOptions.DontRequireReceiver);

    void Drain(HitResult hit)
    {
        if (drainHp < 1 || !SceneObject.Alive(shooter) || !hit.Landed) return;
        int product = drainHp * hit.Amount;
        int h = product < 100 ? 1 : product / 100;
        var popup = SpawnPopup(shooter!.Transform.Position + new Vector3(0, 0.75f, 0), Transform.Rotation);
        if (popup != null) { popup.damage = NumberText.Of(h); popup.SetColor(Color.Green); }
        CombatLinks.StatusOf(shooter)?.Heal(h, 0);
    }

    /// <summary>Damages every target of this side within the bomb radius, once; then the carrier explodes no more.</summary>
    public void ExplosionDamage() => Explode(HitResult.Miss);

    /// <summary>The explosion; returns the last hit it dealt, or <paramref name="last"/> when it hit nothing.</summary>
    HitResult Explode(HitResult last)
    {
        var bomb = bombHitSetting ??= new BombHit();
        var hits = CombatScratch.Of(World).Overlaps;
        int start = hits.Count;
        World.Physics.OverlapSphere(Transform.Position, bomb.bombRadius, hits);
        if (bomb.bombEffect != null) World.Spawn(bomb.bombEffect, Transform.Position, Transform.Rotation);
        bool red = shooterTag == Tags.Enemy;
        // explosions may chain into other carriers' explosions: this call works on its own slice of the
        // buffer; a chained one adds its slice after it and takes it away again before it returns
        int end = hits.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = hits[i];
                if (c.IsAlive && CombatLinks.IsTargetOf(shooterTag, c.SceneObject.Tag)) last = DealDamage(c.Transform, red, last);
            }
        }
        finally { hits.RemoveRange(start, hits.Count - start); }
        bomb.enable = false;
        return last;
    }

    /// <summary>Two hits on one target shown as one: the health both took, or the first's text when neither took any.</summary>
    static HitResult Together(HitResult first, HitResult second)
    {
        if (first.Landed && second.Landed) return first.Kind == HitResult.HitKind.Damage ? HitResult.Damage(first.Amount + second.Amount) : HitResult.OnDead(first.Amount + second.Amount);
        return second.Landed ? second : first;
    }

    /// <summary>Damages one target with no critical, drain or removal: popup, hit effect and flinch only.</summary>
    public void DealDamageOnly(Transform other, bool red) => DealDamage(other, red, HitResult.Miss);

    /// <summary>
    /// While a bursting carrier's blast runs: the target it struck directly, that hit's popup and what
    /// the popup shows. The blast hits that target again; one number (the sum) reads as one fireball,
    /// where two equal numbers side by side read as a fireball that struck twice.
    /// </summary>
    SceneObject? _struck;
    DamagePopupC? _struckPopup;
    HitResult _struckShown;

    HitResult DealDamage(Transform other, bool red, HitResult last)
    {
        var status = CombatLinks.StatusOf(other.SceneObject);
        if (status == null) return last;
        var hit = Hand(status, totalDamage);
        popDamage = hit.ToString();
        if (other.SceneObject == _struck && _struckPopup != null && SceneObject.Alive(_struckPopup.SceneObject))
        {
            _struckShown = Together(_struckShown, hit);
            _struckPopup.damage = _struckShown.ToString();
            if (red || _struckShown.Kind == HitResult.HitKind.Guard) _struckPopup.SetColor(TextColor(_struckShown));
        }
        else
        {
            var popup = SpawnPopup(other.Position, other.Rotation);
            if (popup != null) { popup.damage = popDamage; if (red || hit.Kind == HitResult.HitKind.Guard) popup.SetColor(TextColor(hit)); }
        }
        if (hitEffect != null) World.Spawn(hitEffect, other.Position, other.Rotation);
        if (flinch) SendFlinch(other.SceneObject, Transform.Position);
        return hit;
    }
}
