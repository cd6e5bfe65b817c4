using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// What the basic and the advanced enemy AI share beyond the body every fighting AI has: target choice,
/// the chase in the frame step, the attack, knock-back and skill sequences. The two AIs differ in their
/// attack clips (one clip or a combo) and in the hooks they override.
/// </summary>
public abstract class EnemyAiCore : CharacterAi, IStagedSequence
{
    /// <summary>Where an AI is in its chase.</summary>
    public enum AIState { Moving = 0, Pausing = 1, Idle = 2, Patrol = 3 }

    public float approachDistance = 2f;
    public SceneObject? bulletPrefab;
    public float attackCast = 0.3f;
    public float attackDelay = 0.5f;
    public AIState followState = AIState.Idle;
    public int matk;
    public bool attacking;
    public bool castSkill;
    public AudioClip? attackVoice;
    public bool aimAtTarget = true;
    public float aimUpward = 0.8f;

    /// <summary>Seconds of the cross-fades between the chase and idle clips.</summary>
    public const float FadeTime = 0.2f;
    /// <summary>Layer of the hurt clip, above the chase and attack clips.</summary>
    public const int HurtLayer = 10;

    public StatusC? Status => status ?? GetComponent<StatusC>();

    /// <summary>The clip (or state name) of the attack that starts next.</summary>
    protected abstract AnimationClip? CurrentAttackClip { get; }

    /// <summary>The AI has the stun rule: a stunned AI resumes its chase when the stun ends.</summary>
    protected virtual bool ChasesAfterStun => true;

    protected internal override void OnStart()
    {
        SetUpBody(Tags.Enemy, idleAnimation);
        if (status != null)
        {
            atk = status.atk;
            matk = status.matk;
        }
        followState = AIState.Idle;
    }

    /// <summary>Makes a clip known to the model's clip player (skill clips of the add-ons).</summary>
    public void EnsureClip(AnimationClip? clip)
    {
        Animation?.AddClip(clip);
    }

    // ---------------- the frame step ----------------

    protected internal override void OnFrame()
    {
        FindClosestEnemy();
        Animation?.Flinching(flinch);
        if (flinch) { WhileFlinching(); return; }
        if (ChasesAfterStun && status != null && status.stun) followState = AIState.Moving;
        if (freeze || (status != null && status.freeze)) return;
        if (SharedGameState.Of(World).freezeAll) { GoIdle(); return; }
        if (followTarget == null)
        {
            if (followState is AIState.Moving or AIState.Pausing) GoIdle();
            else if (followState == AIState.Idle) IdleStep();
            return;
        }

        distance = HorizontalDistance(GetDestination());
        switch (followState)
        {
            case AIState.Idle:
                IdleStep();
                if (followState == AIState.Idle) Detect();
                break;
            case AIState.Moving:
                PlayLoop(movingAnimation, running: true);
                if (distance <= approachDistance)
                {
                    followState = AIState.Pausing;
                    Attack();
                }
                else if (distance < lostSight)
                {
                    Drive(Transform.Forward * speed * Time.Delta);
                    FaceTarget();
                }
                else
                {
                    OnLostSight();
                    GoIdle();
                }
                break;
            case AIState.Pausing:
                PlayLoop(idleAnimation, running: false);
                FaceTarget();
                if (distance > approachDistance) followState = AIState.Moving;
                break;
            case AIState.Patrol:
                break;
        }
    }

    /// <summary>Whether an idle AI starts its chase: a hurt AI always hunts, an unhurt one only a target in reach and height.</summary>
    void Detect()
    {
        int hurt = status != null ? status.maxHealth - status.health : 0;
        if (distance < detectRange)
        {
            if (hurt > 0 || MathF.Abs(followTarget!.Position.Y - Transform.Position.Y) <= MaxNoticeHeight) followState = AIState.Moving;
        }
        else if (hurt >= 1) followState = AIState.Moving;
    }

    /// <summary>Each frame step of a flinch; the basic AI stands still.</summary>
    protected virtual void WhileFlinching() { }

    /// <summary>Each frame step in Idle, before detection (the advanced AI's patrol).</summary>
    protected virtual void IdleStep() { }

    /// <summary>The chase went past <see cref="lostSight"/>.</summary>
    protected virtual void OnLostSight() { }

    protected void GoIdle()
    {
        followState = AIState.Idle;
        PlayLoop(idleAnimation, running: false);
    }

    // ---------------- target choice and geometry ----------------

    /// <summary>
    /// The nearest hero-side collider within the search radius becomes the target; none keeps the old one.
    /// Only objects tagged "Player" or "Ally" are looked at (there are few), each collider of theirs that
    /// touches the search sphere counts, and the nearest by its position wins.
    /// </summary>
    public void FindClosestEnemy()
    {
        if (followTarget != null && !SceneObject.Alive(followTarget.SceneObject)) followTarget = null;
        float radius = detectRange;
        if (status != null && status.health < status.maxHealth) radius = detectRange + lostSight + 3f;
        float radiusSquared = radius * radius;
        var here = Transform.Position;
        Transform? best = null;
        float bestDistance = float.MaxValue;
        var colliders = HeroSideTargets.Of(World).ThisFrame(World);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsRegistered) continue;
            if (Vector3.DistanceSquared(c.ClosestPoint(here), here) > radiusSquared) continue;
            float d = Vector3.Distance(here, c.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = c.Transform; }
        }
        if (best != null) followTarget = best;
    }

    void Aim()
    {
        if (!aimAtTarget || followTarget == null) return;
        var ap = AttackPointOrSelf;
        var p = followTarget.Position;
        if (MathF.Abs(p.Y - ap.Position.Y) > 0.3f) p.Y += aimUpward;
        ap.LookAt(p);
    }

    // ---------------- attack ----------------

    /// <summary>Starts an attack: the clip, the cast time, the carrier, the recovery, then the next attack or the chase.</summary>
    public void Attack() => StartSequence(this, AttackRoutine);

    bool AttackStage(int stage, out float wait)
    {
        wait = 0f;
        switch (stage)
        {
            case 0:
                cancelAttack = false;
                if (flinch || (status != null && status.freeze) || freeze || attacking) return false;
                freeze = true;
                attacking = true;
                PlayOnce(CurrentAttackClip?.Name);
                Aim();
                wait = attackCast;
                return true;
            case 1:
                if (cancelAttack)
                {
                    freeze = false;
                    attacking = false;
                    OnAttackCancelled();
                    return false;
                }
                if (attackVoice != null && !flinch) PlayVoice(attackVoice);
                SpawnCarrier(bulletPrefab, atTarget: false);
                wait = RecoveryAfterHit();
                return true;
            default:
                freeze = false;
                attacking = false;
                CheckDistance();
                return false;
        }
    }

    /// <summary>Seconds to wait after a carrier spawned; the advanced AI counts its combo here.</summary>
    protected virtual float RecoveryAfterHit() => attackDelay;

    protected virtual void OnAttackCancelled() { }

    /// <summary>After an attack: attack again when the target is still in reach, else resume the chase.</summary>
    public void CheckDistance()
    {
        if (followTarget != null && !SharedGameState.Of(World).freezeAll)
        {
            float d = Vector3.Distance(Transform.Position, followTarget.Position);
            BeforeDistanceCheck(d);
            if (d > approachDistance) followState = AIState.Moving;
            else
            {
                FaceTarget();
                Attack();
            }
        }
        else GoIdle();
    }

    protected virtual void BeforeDistanceCheck(float d) { }

    SceneObject? SpawnCarrier(SceneObject? template, bool atTarget)
    {
        var copy = SpawnCarrier(template, matk, Tags.Enemy);
        if (copy != null && atTarget && followTarget != null) copy.Transform.Position = followTarget.Position;
        return copy;
    }

    // ---------------- flinch ----------------

    protected sealed override void StartKnockBack()
    {
        OnFlinch();
        StartSequence(this, KnockBackRoutine);
    }

    protected sealed override void ChaseAfterFlinch() => followState = AIState.Moving;

    /// <summary>A flinch after the AI faced its target; the advanced AI takes its knock-back direction here.</summary>
    protected virtual void OnFlinch() { }

    bool KnockBackStage(int stage, out float wait)
    {
        wait = 0.2f;
        flinch = stage == 0;
        return stage == 0;
    }

    // ---------------- skills ----------------

    /// <summary>What a skill cast is asked to do; the cast under way keeps its own copy, as a new ask may come while it runs.</summary>
    readonly record struct SkillCast(SceneObject? Skill, float CastTime, float Delay, string Anim, float Dist, bool AtTarget);

    SkillCast _askedSkill, _castingSkill;

    /// <summary>Casts a skill carrier (called by the monster skills add-on).</summary>
    public void ActivateSkill(SceneObject? skill, float castTime, float delay, string anim, float dist, bool atTarget)
    {
        _askedSkill = new SkillCast(skill, castTime, delay, anim, dist, atTarget);
        StartSequence(this, SkillRoutine);
    }

    bool SkillStage(int stage, out float wait)
    {
        wait = 0f;
        switch (stage)
        {
            case 0:
                var ask = _askedSkill;
                _askedSkill = default;
                cancelAttack = false;
                if (flinch || followTarget == null) return false;
                if (Vector3.Distance(Transform.Position, followTarget.Position) >= ask.Dist) return false;
                if (status != null && (status.silence || status.freeze)) return false;
                if (castSkill) return false;
                _castingSkill = ask;
                freeze = true;
                castSkill = true;
                PlayOnce(ask.Anim);
                Aim();
                wait = ask.CastTime;
                return true;
            case 1:
                if (cancelAttack)
                {
                    freeze = false;
                    castSkill = false;
                    _castingSkill = default;
                    return false;
                }
                SpawnCarrier(_castingSkill.Skill, _castingSkill.AtTarget);
                wait = _castingSkill.Delay;
                return true;
            default:
                freeze = false;
                castSkill = false;
                _castingSkill = default;
                return false;
        }
    }

    // The attack, flinch and skill run as staged sequences of the AI itself: one starts with every blow,
    // and an iterator per start would be garbage.
    const int AttackRoutine = 0, KnockBackRoutine = 1, SkillRoutine = 2;

    bool IStagedSequence.RunStage(int routine, int stage, out float wait) => routine switch
    {
        AttackRoutine => AttackStage(stage, out wait),
        KnockBackRoutine => KnockBackStage(stage, out wait),
        _ => SkillStage(stage, out wait),
    };
}
