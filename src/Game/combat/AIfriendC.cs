/*
 * Drives an allied fighter with a state machine stepped once per frame and a combo that runs
 * beside it as a sequence. Each free frame picks the nearest enemy, then the step of followState
 * walks, waits, idles or returns to the master. Attack sets freeze, which stops those steps until
 * the combo is over, and CheckDistance then chooses the next state. The flags freeze, flinch,
 * cancelAttack, meleefwd and _inCombo are how the sequences and the frame step talk to each other,
 * so their order of setting and testing matters.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// The ally AI (a companion or a summoned pet): follows its master, engages the nearest enemy in combo
/// attacks on the hero's side and walks back when it strays too far. It shares the enemies' animation
/// back end and body. While an enemy stays in reach after a combo the ally strikes again.
/// </summary>
public class AIfriendC : CharacterAi
{
    /// <summary>
    /// Escape has an empty step in OnFrame: an ally put in that state stands until something else
    /// changes followState.
    /// </summary>
    public enum AIStatef { Moving = 0, Pausing = 1, Escape = 2, Idle = 3, FollowMaster = 4 }
    public enum AIatkType { Immobile = 0, MeleeDash = 1 }

    public Transform? master;
    public float approachDistance = 3f;
    /// <summary>
    /// One entry per strike. The default single null entry still gives one strike, only without a
    /// clip.
    /// </summary>
    public AnimationClip?[] attackAnimation = { null };
    public SceneObject? attackPrefab;
    public float attackCast = 0.5f;
    public float attackDelay = 1.0f;
    /// <summary>
    /// Strikes per combo; OnStart overwrites it with the length of attackAnimation, so a value set
    /// earlier is lost.
    /// </summary>
    public int continueAttack;
    public float continueAttackDelay = 0.8f;
    public AIStatef followState = AIStatef.FollowMaster;
    public float masterDistance;
    public int mag;
    /// <summary>
    /// True while a lunge lasts: MeleeDash sets and clears it, OnFrame does the moving.
    /// </summary>
    public bool meleefwd;
    public AIatkType attackType = AIatkType.Immobile;
    /// <summary>
    /// Indexed by strike; a strike past the end, or with a null entry, is silent.
    /// </summary>
    public AudioClip?[] attackVoice = { null, null, null };
    public SceneObject? castEffect;

    /// <summary>Farther than this from its master, the ally is put beside it at once.</summary>
    public const float LeashDistance = 150f;
    public const float CatchUpHeight = 1.7f;
    /// <summary>Within this of its master the ally idles.</summary>
    public const float NearMaster = 7f;
    public const float PausingLeash = 12f;
    public const float LungeSpeed = 5f;

    /// <summary>
    /// Stays true through the closing attackDelay, even after a cancel has released freeze, so the
    /// frame steps cannot start a second combo over the first.
    /// </summary>
    bool _inCombo;

    public StatusC? Status => status;
    /// <summary>A combo is running.</summary>
    public bool InCombo => _inCombo;

    protected internal override void OnStart()
    {
        SetUpBody(Tags.Ally, movingAnimation);
        // An unassigned master falls back to the object tagged Player. If there is none, the first
        // OnFrame ends the ally.
        if (master == null)
        {
            master = World.FindWithTag(Tags.Player)?.Transform;
            World.Log.Debug("Please Assign It's Master first");
        }
        continueAttack = attackAnimation?.Length ?? 0;
        RefreshPowers();
        followState = AIStatef.FollowMaster;
        Walk();
        if (master != null) IgnoreMaster(true);
    }

    protected override IEnumerable<AnimationClip?> AllClips()
    {
        foreach (var c in base.AllClips()) yield return c;
        if (attackAnimation == null) yield break;
        foreach (var c in attackAnimation) yield return c;
    }

    /// <summary>
    /// Copies the attack values from the status at the start and again before each combo, so a
    /// changed status counts from the next combo on. Without a status the values already set stay.
    /// </summary>
    void RefreshPowers()
    {
        if (status == null) return;
        atk = status.atk;
        mag = status.matk;
    }

    /// <summary>The ally and its master walk through each other.</summary>
    void IgnoreMaster(bool ignore)
    {
        var own = GetComponent<Collider>();
        var theirs = master?.SceneObject.GetComponent<Collider>();
        if (own != null && theirs != null && own != theirs) World.Physics.IgnoreCollision(own, theirs, ignore);
    }

    // ---------------- the frame step ----------------

    protected internal override void OnFrame()
    {
        // An ally does not outlive its master. Setting dead before Death keeps later frames from
        // calling Death again; an ally with no status is simply removed.
        if (master == null || !SceneObject.Alive(master.SceneObject))
        {
            master = null;
            if (status != null && !status.dead) { status.dead = true; status.Death(); }
            else if (status == null) World.Remove(SceneObject);
            return;
        }
        // Tested before freeze because the combo that starts the lunge has set freeze; below that
        // test the ally would never move. At speed 5 for 0.2 seconds a lunge covers about 1 unit.
        if (meleefwd)
        {
            if (status == null || !status.freeze) Drive(Transform.Forward * LungeSpeed * Time.Delta);
            return;
        }
        // During a combo this also skips FindClosest, so the target stays the same from strike to
        // strike.
        if (freeze || (status != null && status.freeze) || SharedGameState.Of(World).freezeAll) return;
        Animation?.Flinching(flinch);
        if (flinch) { cancelAttack = true; return; }

        if (Vector3.Distance(Transform.Position, master.Position) > LeashDistance)
            Transform.Position = master.Position + Vector3.UnitY * CatchUpHeight;

        FindClosest();
        switch (followState)
        {
            case AIStatef.Moving: MovingStep(); break;
            case AIStatef.Pausing: PausingStep(); break;
            case AIStatef.Escape: break;
            case AIStatef.Idle: IdleStep(); break;
            case AIStatef.FollowMaster: FollowMasterStep(); break;
        }
    }

    void MovingStep()
    {
        if (followTarget == null) { GoIdle(); return; }
        masterDistance = HorizontalDistance(GetMasterPosition());
        // The chase may lead 5 units past detectRange from the master: with a range of 20, it is
        // given up beyond 25.
        if (masterDistance > detectRange + 5f) { GoFollow(); return; }
        float d = Vector3.Distance(Transform.Position, followTarget.Position);
        if (d <= approachDistance)
        {
            followState = AIStatef.Pausing;
            Idle();
            if (!_inCombo) StartSequence(Attack());
        }
        else if (d < lostSight)
        {
            FaceTarget();
            Drive(Transform.Forward * speed * Time.Delta);
        }
        else
        {
            // Losing sight of the enemy ends the fight and restores full health.
            if (status != null) status.health = status.maxHealth;
            GoIdle();
        }
    }

    void PausingStep()
    {
        if (followTarget == null) { GoIdle(); return; }
        FaceTarget();
        distance = HorizontalDistance(GetDestination());
        masterDistance = HorizontalDistance(GetMasterPosition());
        // A waiting ally is held on a shorter leash than a chasing one, and the master is tested
        // before the enemy, so following wins.
        if (masterDistance > PausingLeash) GoFollow();
        else if (distance > approachDistance) { followState = AIStatef.Moving; Walk(); }
        // Still in reach with no combo running (it ended without a distance check): strike again.
        else if (!_inCombo) StartSequence(Attack());
    }

    void IdleStep()
    {
        distance = HorizontalDistance(GetDestination());
        masterDistance = HorizontalDistance(GetMasterPosition());
        // The distance ignores height, so the height difference is tested apart; otherwise an
        // enemy on another floor would be noticed.
        if (followTarget != null && distance < detectRange
            && MathF.Abs(followTarget.Position.Y - Transform.Position.Y) <= MaxNoticeHeight)
        {
            followState = AIStatef.Moving;
            Walk();
        }
        else if (masterDistance > NearMaster) GoFollow();
    }

    void FollowMasterStep()
    {
        // Enemies are ignored on the way back; only the idle step, entered within NearMaster,
        // looks for a fight again.
        if (Vector3.Distance(Transform.Position, master!.Position) <= NearMaster) { GoIdle(); return; }
        // The point lies at the ally's own height, so it turns without tilting up or down.
        Transform.LookAt(GetMasterPosition());
        Drive(Transform.Forward * speed * Time.Delta);
        masterDistance = HorizontalDistance(GetMasterPosition());
        Walk();
    }

    void GoIdle() { followState = AIStatef.Idle; Idle(); }
    void GoFollow() { followState = AIStatef.FollowMaster; Walk(); }
    void Walk() => PlayLoop(movingAnimation, running: true);
    void Idle() => PlayLoop(idleAnimation, running: false);

    // ---------------- targets and geometry ----------------

    /// <summary>The nearest object tagged "Enemy", however far; none while no enemy exists.</summary>
    public void FindClosest()
    {
        // The list is shared through the world, so it is emptied before use and again afterwards,
        // leaving no scene objects held in it.
        var enemies = CombatScratch.Of(World).Tagged;
        enemies.Clear();
        World.FindAllWithTag(Tags.Enemy, enemies);
        var here = Transform.Position;
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            float d = Vector3.Distance(here, enemies[i].Transform.Position);
            // Strictly nearer, so of two enemies at equal distance the first found is kept.
            if (d < bestDistance) { bestDistance = d; best = enemies[i].Transform; }
        }
        enemies.Clear();
        followTarget = best;
    }

    /// <summary>The master's x and z at the ally's own height; zero without a master.</summary>
    public Vector3 GetMasterPosition()
    {
        if (master == null) return Vector3.Zero;
        var p = master.Position;
        return new Vector3(p.X, Transform.Position.Y, p.Z);
    }

    // ---------------- the combo ----------------

    public IEnumerator Attack()
    {
        RefreshPowers();
        cancelAttack = false;
        if (flinch || _inCombo) yield break;
        _inCombo = true;
        bool cancelled = false;
        int i = 0;
        // With two clips and the default times the ally is held for 2 x (0.5 + 0.8) + 1.0 = 3.6
        // seconds. The target is tested again before each strike, so its death ends the combo
        // early.
        while (i < continueAttack && followTarget != null && SceneObject.Alive(followTarget.SceneObject))
        {
            freeze = true;
            if (attackType == AIatkType.MeleeDash) StartSequence(MeleeDash());
            FaceTarget();
            PlayOnce(attackAnimation[i]?.Name);
            if (castEffect != null) castEffect.SetActive(true);
            yield return Wait.Seconds(attackCast);
            // A cancel is only looked at after the cast time and before the carrier is spawned, so
            // the cancelled strike does no harm. It is passed over while the status itself is
            // frozen.
            if (cancelAttack && (status == null || !status.freeze))
            {
                freeze = false;
                cancelled = true;
                break;
            }
            if (attackVoice != null && i < attackVoice.Length && attackVoice[i] is { } voice) PlayVoice(voice);
            // Passes the Player tag, not the ally's own, so the strike counts for the hero's side.
            SpawnCarrier(attackPrefab, mag, Tags.Player);
            i += 1;
            yield return Wait.Seconds(continueAttackDelay);
        }
        if (castEffect != null) castEffect.SetActive(false);
        yield return Wait.Seconds(attackDelay);
        freeze = false;
        // Must be cleared before CheckDistance, which may start the next Attack; that one would
        // end at once if it still saw a combo running.
        _inCombo = false;
        // After a cancel the frame steps have been running again during the delay and have chosen
        // the state themselves.
        if (!cancelled) CheckDistance();
    }

    public IEnumerator MeleeDash()
    {
        meleefwd = true;
        yield return Wait.Seconds(0.2f);
        meleefwd = false;
    }

    /// <summary>After a combo: back to the master, on to the enemy, or another combo when it is still in reach.</summary>
    public void CheckDistance()
    {
        // The same limit as in MovingStep, so a chase chosen here is not dropped on the next frame
        // for the same distance.
        if (HorizontalDistance(GetMasterPosition()) > detectRange + 5f) { GoFollow(); return; }
        if (followTarget == null) { GoIdle(); return; }
        if (Vector3.Distance(Transform.Position, followTarget.Position) > approachDistance)
        {
            followState = AIStatef.Moving;
            Walk();
        }
        else
        {
            FaceTarget();
            followState = AIStatef.Pausing;
            StartSequence(Attack());
        }
    }

    // ---------------- flinch ----------------

    protected override void StartKnockBack() => StartSequence(KnockBack());

    /// <summary>
    /// Moving suits any outcome of the flinch, since its step goes idle without a target and back
    /// to a master too far away.
    /// </summary>
    protected override void ChaseAfterFlinch() => followState = AIStatef.Moving;

    /// <summary>
    /// Raises flinch for 0.2 seconds; an OnFrame that gets as far as the flinch test then sets
    /// cancelAttack and skips the state step.
    /// </summary>
    public IEnumerator KnockBack()
    {
        flinch = true;
        yield return Wait.Seconds(0.2f);
        flinch = false;
    }
}
