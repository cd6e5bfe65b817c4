/*
 * Turns input into motor commands, with OnFrame as a chain of early exits whose order sets the
 * priority: stamina recovery, freezes, pause, a running roll, a running air jump, then normal
 * walking and jumping. Rolls and air jumps are coroutines that only set flags and wait; OnFrame
 * reads those flags and does the moving. OnFrame also gathers airTime and yPos, which OnLand turns
 * into damage. OnMoverContact ends a flight by allowing the next air jump.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// The hero's input controller: each frame step it reads the controls (keyboard and gamepad axes through
/// the virtual input, the on-screen stick, the touch jump button) and writes the motor's move direction and
/// jump flag. On top it keeps the sprint mode toggled from the HUD, a stamina value, dodge rolls on double
/// taps of a direction, one air jump per flight, and fall damage.
/// </summary>
public class PlayerInputControllerC : Component, IMoverContactReceiver
{
    public class DodgeSetting
    {
        public bool canDodgeRoll;
        public int staminaUse = 25;
        public AnimationClip? dodgeForward;
        public AnimationClip? dodgeLeft;
        public AnimationClip? dodgeRight;
        public AnimationClip? dodgeBack;
    }

    /// <summary>
    /// minSurviveFall is in seconds of flight, surviveHeight in units below the last ground height,
    /// and damageForSeconds is the damage percent added per second of flight.
    /// </summary>
    public class FallDamage
    {
        public bool enable;
        public float minSurviveFall = 0.45f;
        public int damageForSeconds = 30;
        public float surviveHeight = 0.3f;
        public SceneObject? hitEffect;
    }

    /// <summary>Stamina a dodge roll needs, whatever it costs.</summary>
    public const float DodgeStaminaNeeded = 25f;
    /// <summary>
    /// With DodgeSeconds this makes a roll of about 4 units (8 * 0.5).
    /// </summary>
    public const float DodgeSpeed = 8f;
    public const float DodgeSeconds = 0.5f;

    public LevelManager? levelManager;
    /// <summary>
    /// While set, OnFrame leaves the motor's move direction as it is and does not move a roll;
    /// jumping still works.
    /// </summary>
    public bool unableToMove;
    public SceneObject? mainModel;
    public float walkSpeed = 6f;
    public float sprintSpeed = 12f;
    public bool canSprint = true;
    public bool sprint;
    /// <summary>
    /// Recovery is armed. It pauses while sprinting or rolling and is cleared when stamina reaches
    /// its maximum.
    /// </summary>
    public bool recover;
    public float staminaRecover = 1.4f;
    public bool dodging;
    public float maxStamina = 100f;
    public float stamina = 100f;
    /// <summary>
    /// Time of the last direction tap, shared by all four directions.
    /// </summary>
    public float lastTime;
    /// <summary>
    /// A timer in seconds compared with staminaRecover, not an amount of stamina.
    /// </summary>
    public float recoverStamina;
    /// <summary>
    /// Roll direction in the hero's local space, so turning during a roll bends its path.
    /// </summary>
    public Vector3 dir = Vector3.UnitZ;
    public bool doubleJump;
    /// <summary>
    /// airJump is true only for the quarter second of upward push, while airMove stays true until
    /// the hero touches ground and so limits him to one air jump per flight.
    /// </summary>
    public bool airJump;
    public bool airMove;
    public bool useStatix;
    /// <summary>
    /// Kept while its Owner is this object; otherwise the property looks the back end up again.
    /// </summary>
    ICharacterAnimation? _animation;
    /// <summary>The hero's animation back end (the attack controller's choice), taken on first use.</summary>
    ICharacterAnimation Animation
        => _animation != null && _animation.Owner == SceneObject
            ? _animation
            : _animation = HeroParts.AttackController(SceneObject)?.Animation ?? CharacterAnimation.For(SceneObject, mainModel, useStatix);
    public bool mobileMode;
    public bool mobileJumping;
    public DodgeSetting dodgeRollSetting = new();
    public FallDamage fallingDamage = new();
    public CharacterMotorC motor = null!;
    public CharacterMover controller = null!;
    public SceneObject? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    /// <summary>
    /// Seconds in the air since the last landing, counted only with fall damage enabled. It can
    /// start negative after a jump.
    /// </summary>
    public float airTime;
    public float yPos;

    StatusC? _status;
    VirtualInput _vi = null!;

    // ---------------- start ----------------

    protected internal override void OnStart()
    {
        motor = GetComponent<CharacterMotorC>()!;
        controller = GetComponent<CharacterMover>()!;
        stamina = maxStamina;
        _status = GetComponent<StatusC>();
        _vi = VirtualInput.Of(World);
        if (mainModel == null) mainModel = _status?.mainModel;
        var attack = HeroParts.AttackController(SceneObject);
        useStatix = attack?.useStatix ?? false;
        mobileMode = attack?.mobileMode ?? false;

        levelManager = LevelContext.Of(World).Mission;
        levelManager?.hudPopupManager?.JumpUp?.onClick.AddListener(MobileJump);
    }

    protected internal override void OnRemoved()
    {
        // Takes the listener off the same manager that OnStart stored, so the HUD button does not
        // go on calling a removed hero.
        levelManager?.hudPopupManager?.JumpUp?.onClick.RemoveListener(MobileJump);
    }

    // ---------------- the frame step ----------------

    protected internal override void OnFrame()
    {
        float dt = Time.Delta;
        var st = _status;

        // Stamina comes back one point at a time once recovery has waited staminaRecover seconds.
        if (recover && !sprint && !dodging)
        {
            // After the first wait the timer is set just 0.02 below the limit, so further points
            // follow quickly. At 60 frames per second it goes from 1.38 to 1.397 to 1.413, and the
            // next point comes on the third frame, about 20 points per second. This stands above
            // the freeze check, so stamina also returns while the hero is frozen.
            if (recoverStamina >= staminaRecover)
            {
                stamina += 1f;
                if (stamina >= maxStamina)
                {
                    stamina = maxStamina;
                    recover = false;
                    recoverStamina = 0f;
                }
                else recoverStamina = staminaRecover - 0.02f;
            }
            else recoverStamina += dt;
        }

        // A missing level manager does not block control, since the pattern matches only an
        // existing one that is out of play.
        if ((st != null && (st.freeze || !st.canControl)) || SharedGameState.Of(World).freezeAll || SharedGameState.Of(World).freezePlayer
            || LevelContext.Of(World).Manager is { InPlay: false })
        {
            motor.inputMoveDirection = Vector3.Zero;
            if (sprint)
            {
                sprint = false;
                ArmRecovery(restart: true);
                motor.movement.maxForwardSpeed = walkSpeed;
            }
            return;
        }
        if (Time.TimeScale == 0f) return;

        if (dodging && !unableToMove)
        {
            // Returning here keeps walking, jumping and a new dodge tap out of a running roll.
            controller.Move(Transform.TransformDirection(dir) * (DodgeSpeed * dt));
            return;
        }

        if (dodgeRollSetting.canDodgeRoll) DetectDodge();

        if (!sprint || _vi.GetAxis("Vertical") < 0.02f || (sprint && stamina <= 0f) || _vi.GetButtonDown("Fire1")
            || (sprint && Input.GetKeyUp(Key.LeftShift)))
        {
            // This runs on every walking frame, so it must not restart the timer; a restart each
            // frame would hold it near zero and stamina would never return.
            ArmRecovery(restart: false);
            motor.movement.maxForwardSpeed = walkSpeed;
        }

        if (fallingDamage.enable)
        {
            // yPos follows the ground while the hero stands, so in flight it holds the height he
            // left from.
            if (motor.grounded) yPos = Transform.Position.Y;
            else airTime += dt;
        }

        if (airJump)
        {
            var rise = new Vector3(Input.GetAxis("Horizontal"), 2f, Input.GetAxis("Vertical"));
            // Pushes upward at 8 units per second (2 * 4) for a quarter second, about 2 units,
            // while DoubleJumping holds gravity off.
            controller.Move(Transform.TransformDirection(rise) * (4f * dt));
            return;
        }

        // DoubleJumping itself refuses a second jump in one flight, so no check is needed here.
        if (_vi.GetButtonDown("Jump") && !motor.grounded && (doubleJump || (st != null && st.hiddenStatus.doubleJump)))
            StartSequence(DoubleJumping());

        // The stick wins when it reports input; otherwise the axes are read, so both can be used
        // side by side.
        if (joyStick != null && HeroLinks.StickInput(joyStick, out var stick))
        {
            moveHorizontal = stick.X;
            moveVertical = stick.Z;
        }
        else
        {
            moveHorizontal = _vi.GetAxis("Horizontal");
            moveVertical = _vi.GetAxis("Vertical");
        }

        // A jump starts with 0.75 seconds of credit, so its own flight is not counted as a fall:
        // 1.5 seconds in the air leave airTime at about 0.75.
        if (motor.grounded && _vi.GetButton("Jump") && !(st?.freeze ?? false) && fallingDamage.enable)
            airTime = -0.75f;

        if (!unableToMove)
        {
            var d = new Vector3(moveHorizontal, 0f, moveVertical);
            if (d != Vector3.Zero)
            {
                float l = d.Length();
                float m = MathF.Min(1f, l);
                // Limits the length to 1 and squares it for finer control at small tilts: a stick
                // at 0.5 gives 0.25, and two keys at (1, 1) give length 1 rather than 1.41.
                d = d / l * (m * m);
            }
            motor.inputMoveDirection = Transform.TransformDirection(d);
        }

        if (mobileMode)
        {
            motor.inputJump = mobileJumping;
            Animation.MobileJump();
        }
        else
        {
            // The HUD's jump button jumps on the desktop too, beside the keyboard's and the pad's.
            motor.inputJump = _vi.GetButton("Jump") || mobileJumping;
        }

        if (sprint) motor.movement.maxForwardSpeed = sprintSpeed;
    }

    /// <summary>
    /// Arms stamina recovery. The timer restarts when recovery is newly armed (or asked to restart), so
    /// stamina comes back once staminaRecover seconds have passed without sprinting, rolling or guarding.
    /// </summary>
    void ArmRecovery(bool restart)
    {
        if (restart || !recover) recoverStamina = 0f;
        recover = true;
    }

    // ---------------- dodge rolls ----------------

    void DetectDodge()
    {
        // No taps are recorded in the air, so both taps of a roll must fall on the ground.
        if (!controller.isGrounded) return;
        float v = Input.GetAxis("Vertical"), h = Input.GetAxis("Horizontal");
        bool vDown = _vi.EngineButtonDown("Vertical"), hDown = _vi.EngineButtonDown("Horizontal");
        bool vHeld = _vi.EngineButton("Vertical");
        if (vDown && v > 0f && h == 0f) Tap(0.1f, 0.4f, v > 0.03f, Vector3.UnitZ, dodgeRollSetting.dodgeForward);
        if (vDown && v < 0f && h == 0f) Tap(0.1f, 0.4f, v < -0.03f, -Vector3.UnitZ, dodgeRollSetting.dodgeBack);
        if (hDown && h < 0f && !vHeld) Tap(0.15f, 0.3f, h < -0.03f, -Vector3.UnitX, dodgeRollSetting.dodgeLeft);
        if (hDown && h > 0f && !vHeld) Tap(0.15f, 0.3f, h > 0.03f, Vector3.UnitX, dodgeRollSetting.dodgeRight);
    }

    /// <summary>
    /// Two taps roll when the gap lies strictly between the limits, for example 0.25 seconds with
    /// 0.1 and 0.4; a shorter or longer gap only restarts the measurement. The time is stored
    /// either way, so each tap can be the first of a new pair.
    /// </summary>
    void Tap(float minGap, float maxGap, bool pastThreshold, Vector3 rollDir, AnimationClip? clip)
    {
        float now = Time.Time;
        float gap = now - lastTime;
        if (gap < maxGap && gap > minGap && pastThreshold)
        {
            dir = rollDir;
            StartSequence(DodgeRoll(clip));
        }
        lastTime = now;
    }

    public IEnumerator DodgeRoll(AnimationClip? anim)
    {
        // Refuses a roll while another runs, so stamina is not charged twice and the first roll's
        // end does not cut a second one short.
        if (stamina < DodgeStaminaNeeded || dodging || !motor.canControl) yield break;
        Animation.Dodge(anim);
        dodging = true;
        stamina -= dodgeRollSetting.staminaUse;
        if (_status != null) _status.dodge = true;
        // The motor is held because OnFrame moves the hero itself; canControl must come back after
        // the wait or he stays locked.
        motor.canControl = false;
        yield return Wait.Seconds(DodgeSeconds);
        if (_status != null) _status.dodge = false;
        recover = true;
        motor.canControl = true;
        dodging = false;
        // The wait for stamina starts when the roll ends, not when it began.
        recoverStamina = 0f;
    }

    // ---------------- air jump ----------------

    public IEnumerator DoubleJumping()
    {
        if (airMove) yield break;
        airMove = true;
        airJump = true;
        Animation.DoubleJump();
        motor.freezeGravity = true;
        yield return Wait.Seconds(0.25f);
        motor.freezeGravity = false;
        airJump = false;
    }

    public void OnMoverContact(MoverContact contact)
    {
        // Contacts with walls also arrive in flight, so only one made while grounded allows the
        // next air jump.
        if (airMove && controller.isGrounded)
        {
            airMove = false;
            motor.freezeGravity = false;
        }
    }

    // ---------------- HUD ----------------

    /// <summary>The HUD's walk-mode toggle: sprint comes on only from walking on the ground with stamina left.</summary>
    public void OnSprint(bool val)
    {
        // The argument is not read: each call toggles. Turning sprint off always succeeds, turning
        // it on needs all the conditions.
        sprint = !sprint && controller.isGrounded && canSprint && stamina > 0f;
    }

    public void MobileJump()
    {
        // Held for one second rather than one frame, so the motor sees the jump as a held button
        // until the release.
        mobileJumping = true;
        CallLater(nameof(MobileJumpRelease), 1f);
    }

    public void MobileJumpRelease() => mobileJumping = false;

    // ---------------- fall damage ----------------

    public void OnLand()
    {
        var fd = fallingDamage;
        if (!fd.enable) return;
        // Both a long flight and a landing clearly below the starting height are needed, so a long
        // jump on level ground does no harm.
        if (airTime > fd.minSurviveFall && Transform.Position.Y < yPos - fd.surviveHeight)
        {
            // Half the survivable time is taken off before scaling. With the defaults, 1.2 seconds
            // give (1.2 - 0.225) * 30 = 29.25, cut to 29.
            int percent = (int)((airTime - 0.5f * fd.minSurviveFall) * fd.damageForSeconds);
            _status?.FallingDamage(percent);
            if (fd.hitEffect != null) Spawn(fd.hitEffect, Transform.Position, fd.hitEffect.Transform.Rotation);
        }
        // Reset after harmless landings too, or short hops would add up to a damaging fall.
        airTime = 0f;
    }
}

/// <summary>
/// The hero's companions of other rooms (the attack controller and the two animation components);
/// each may be absent, so callers get null and carry on.
/// </summary>
public static class HeroParts
{
    /// <summary>
    /// A null hero gives null just like a missing component, so callers need only one check.
    /// </summary>
    public static AttackTriggerC? AttackController(SceneObject? hero) => hero?.GetComponent<AttackTriggerC>();
    public static PlayerStatixAnimationC? StatixAnimation(SceneObject? hero) => hero?.GetComponent<PlayerStatixAnimationC>();
    public static PlayerAnimationC? ClipAnimation(SceneObject? hero) => hero?.GetComponent<PlayerAnimationC>();
}
