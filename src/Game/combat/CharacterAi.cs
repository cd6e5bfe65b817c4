using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// What the enemy and the ally AI share: the body's fields set in the scenes, the set-up of status and
/// animation, the geometry of chasing and facing on the AI's own level, moving through the capsule
/// mover, the flinch, the damage carrier and the voices. Each side keeps its states, its target choice
/// and its attacks.
/// </summary>
public abstract class CharacterAi : Component
{
    public SceneObject? mainModel;
    public Transform? followTarget;
    public float detectRange = 15f;
    public float lostSight = 100f;
    public float speed = 4f;
    public bool useStatix;
    public StateMachineAnimator? animator;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip? hurtAnimation;
    public bool flinch;
    public bool stability;
    public bool freeze;
    public Transform? attackPoint;
    public float distance;
    public int atk;
    public bool cancelAttack;
    public AudioClip? hurtVoice;

    /// <summary>A target this much higher or lower does not draw an unhurt idle AI.</summary>
    public const float MaxNoticeHeight = 4f;

    protected StatusC? status;
    protected CharacterMover? mover;
    /// <summary>The animation back end, chosen at set-up from <see cref="useStatix"/>.</summary>
    ICharacterAnimation? _animation;
    protected ICharacterAnimation? Animation => _animation;

    /// <summary>
    /// Tags the object for its side, fills the empty model and attack point, gives the status the same
    /// model and animation, and starts <paramref name="firstLoop"/>.
    /// </summary>
    protected void SetUpBody(string sideTag, AnimationClip? firstLoop)
    {
        SceneObject.Tag = sideTag;
        mainModel ??= SceneObject;
        attackPoint ??= Transform;
        status = GetComponent<StatusC>();
        mover = GetComponent<CharacterMover>();
        if (status != null)
        {
            status.useStatix = useStatix;
            status.mainModel = mainModel;
        }
        if (useStatix) animator ??= mainModel.GetComponent<StateMachineAnimator>();
        _animation = CharacterAnimation.For(SceneObject, mainModel, useStatix, animator);
        if (status != null) status.Animation = _animation;
        _animation.SetUpEnemy(AllClips(), hurtAnimation, firstLoop);
    }

    /// <summary>Every clip the AI may play, so the clip player knows them all.</summary>
    protected virtual IEnumerable<AnimationClip?> AllClips()
    {
        yield return movingAnimation;
        yield return idleAnimation;
        yield return hurtAnimation;
    }

    // ---------------- geometry and moving ----------------

    /// <summary>The target's x and z at the AI's own height.</summary>
    public Vector3 GetDestination()
    {
        var p = followTarget != null ? followTarget.Position : Transform.Position;
        return new Vector3(p.X, Transform.Position.Y, p.Z);
    }

    protected float HorizontalDistance(Vector3 point)
    {
        var d = point - Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    /// <summary>Turns to face the target on the level of the AI.</summary>
    protected void FaceTarget()
    {
        if (followTarget != null) Transform.LookAt(GetDestination());
    }

    /// <summary>Moves through the capsule mover when there is one, else sets the position.</summary>
    protected void Drive(Vector3 motion)
    {
        if (mover != null && mover.IsActiveAndEnabled) mover.Move(motion);
        else Transform.Position += motion;
    }

    protected Transform AttackPointOrSelf => attackPoint != null && SceneObject.Alive(attackPoint.SceneObject) ? attackPoint : Transform;

    /// <summary>Spawns a damage carrier at the attack point on the given side, with this AI as its shooter.</summary>
    protected SceneObject? SpawnCarrier(SceneObject? template, int magic, string side)
    {
        if (template == null) return null;
        var at = AttackPointOrSelf;
        var copy = World.Spawn(template, at.Position, at.Rotation);
        copy.GetComponent<BulletStatusC>()?.Setting(atk, magic, side, SceneObject);
        return copy;
    }

    // ---------------- flinch ----------------

    /// <summary>Receiver of the carriers' "Flinch" message; the direction of the hit is not used.</summary>
    public void Flinch(Vector3 direction)
    {
        if (stability) return;
        if (hurtVoice != null && status != null && status.health >= 1) PlayVoice(hurtVoice);
        cancelAttack = true;
        FaceTarget();
        StartKnockBack();
        _animation?.EnemyHurt(hurtAnimation, movingAnimation);
        ChaseAfterFlinch();
    }

    /// <summary>Starts the 0.2 s of <see cref="flinch"/> after the AI has turned to its target.</summary>
    protected abstract void StartKnockBack();

    /// <summary>A flinch sends the AI after its target.</summary>
    protected abstract void ChaseAfterFlinch();

    // ---------------- animation and sound ----------------

    /// <summary>Cross-fades to a looping clip (chase or idle) unless it is already the one playing.</summary>
    protected void PlayLoop(AnimationClip? clip, bool running) => _animation?.Loop(clip, running);

    /// <summary>Plays an attack or skill clip from its start at once (a state of the state machine with one).</summary>
    protected void PlayOnce(string? name) => _animation?.Once(name);

    protected void PlayVoice(AudioClip clip)
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.PlayOneShot(clip);
        else AudioSource.PlayClipAtPoint(clip, Transform.Position);
    }
}
