using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>Random walks of an idle advanced enemy.</summary>
public class PatrollingSetting
{
    public bool enable;
    public float patrolSpeed = 4f;
    /// <summary>Seconds standing before a new walk.</summary>
    public float idleDuration = 1.5f;
    /// <summary>Seconds of one walk.</summary>
    public float moveDuration = 1.5f;
}

/// <summary>
/// The advanced enemy AI: the basic chase with combo attacks (its clips used in turn), a knock-back
/// slide on each flinch, random patrols while idle, and full healing when it loses its target.
/// </summary>
public class AIsetAdvanceC : EnemyAiCore
{
    public AnimationClip?[] attackAnimation = { null };
    /// <summary>Index of the next combo clip.</summary>
    public int c;
    public float comboDelay = 0.3f;
    public PatrollingSetting patrolSetting = new();
    /// <summary>0 standing, 1 walking.</summary>
    public int patrolState;
    public float patrolWait;
    /// <summary>The slide direction of the running flinch.</summary>
    public Vector3 knockBackDirection;

    /// <summary>Units per second of the knock-back slide.</summary>
    public const float KnockBackSpeed = 6f;
    /// <summary>Beyond reach by this much, the combo starts again from its first clip.</summary>
    public const float ComboBreakMargin = 0.55f;

    protected override bool ChasesAfterStun => false;

    protected override AnimationClip? CurrentAttackClip
        => attackAnimation != null && c >= 0 && c < attackAnimation.Length ? attackAnimation[c] : null;

    protected internal override void OnStart()
    {
        base.OnStart();
        if (GetComponent<AudioSource>() == null) SceneObject.AddComponent(new AudioSource { playOnAwake = false });
    }

    protected override IEnumerable<AnimationClip?> AllClips()
    {
        foreach (var clip in base.AllClips()) yield return clip;
        if (attackAnimation != null) foreach (var clip in attackAnimation) yield return clip;
    }

    protected override void WhileFlinching() => Drive(knockBackDirection * KnockBackSpeed * Time.Delta);

    protected override void OnFlinch() => knockBackDirection = -Transform.Forward;

    protected override void OnLostSight()
    {
        if (status != null) status.health = status.maxHealth;
    }

    protected override void IdleStep()
    {
        var p = patrolSetting;
        if (p == null || !p.enable) return;
        if (patrolState == 1) Drive(Transform.Forward * p.patrolSpeed * Time.Delta);
        if (patrolWait >= p.idleDuration && patrolState == 0)
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, World.Random.Range(0, 360), e.Z);
            PlayLoop(movingAnimation, running: true);
            patrolState = 1;
            patrolWait = 0f;
        }
        if (patrolWait >= p.moveDuration && patrolState == 1)
        {
            PlayLoop(idleAnimation, running: false);
            patrolState = 0;
            patrolWait = 0f;
        }
        patrolWait += Time.Delta;
    }

    protected override float RecoveryAfterHit()
    {
        c += 1;
        int count = attackAnimation?.Length ?? 0;
        if (c < count) return comboDelay;
        c = 0;
        return attackDelay;
    }

    protected override void OnAttackCancelled() => c = 0;

    protected override void BeforeDistanceCheck(float d)
    {
        if (d > approachDistance + ComboBreakMargin) c = 0;
    }
}
