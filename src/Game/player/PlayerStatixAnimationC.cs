using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// Animates the hero through the animation state machine of its model: feeds the movement input into
/// the "horizontal" and "vertical" floats, the flight into the "jump" bool and turning into the
/// "Mouse X" integer, plays named states for attacks, skills, dodge rolls and guards, and switches
/// weapon sets ("weaponType", "changeWeapon").
/// </summary>
public class PlayerStatixAnimationC : Component
{
    /// <summary>The object whose capsule mover tells the ground state; the own object when empty.</summary>
    public SceneObject? player;
    /// <summary>The model with the state machine; the attack controller's model, else the own object.</summary>
    public SceneObject? mainModel;
    public StateMachineAnimator? animator;
    public CharacterMover? controller;
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";
    /// <summary>The jump parameter was set and is cleared on landing.</summary>
    public bool jumping;
    public bool attacking;
    public bool flinch;
    /// <summary>The object carrying the joystick package's stick.</summary>
    public SceneObject? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    public StatusC? stat;
    public float walkSpeed;
    public CharacterMotorC? CharacterMotorC;

    protected internal override void OnStart()
    {
        player ??= SceneObject;
        var attack = GetComponent<AttackTriggerC>();
        mainModel = attack?.mainModel ?? SceneObject;
        animator ??= mainModel.GetComponent<StateMachineAnimator>();
        controller = player.GetComponent<CharacterMover>();
        if (attack != null) attack.useStatix = true;
        stat = GetComponent<StatusC>();
        walkSpeed = GetComponent<PlayerInputControllerC>()?.walkSpeed ?? 6f;
        CharacterMotorC = GetComponent<CharacterMotorC>();
    }

    protected internal override void OnFrame()
    {
        var attack = GetComponent<AttackTriggerC>();
        attacking = attack?.onAttacking ?? false;
        flinch = attack?.flinch ?? false;
        if (attacking || flinch) return;
        if (SharedGameState.Of(World).freezeAll || SharedGameState.Of(World).freezePlayer) return;
        if (stat != null && stat.dodge) return;
        if (animator == null) return;

        if (controller != null && (controller.collisionFlags & CollisionFlags.Below) == 0)
        {
            jumping = true;
            SetBool(jumpState, true);
            return;
        }

        if (joyStick != null && HeroLinks.StickInput(joyStick, out var stick))
        {
            moveHorizontal = stick.X;
            float walk = walkSpeed > 0f ? walkSpeed : 6f;
            moveVertical = stick.Z * ((CharacterMotorC?.movement.maxForwardSpeed ?? walk) / walk);
        }
        else
        {
            var vi = VirtualInput.Of(World);
            moveHorizontal = vi.GetAxis("Horizontal");
            moveVertical = vi.GetAxis("Vertical");
        }

        SetFloat(moveHorizontalState, moveHorizontal);
        SetFloat(moveVerticalState, moveVertical);
        if (animator.HasParameter("Mouse X")) animator.SetInteger("Mouse X", (int)MathF.Ceiling(VirtualInput.Of(World).GetAxis("Mouse X")));

        if (jumping)
        {
            jumping = false;
            SetBool(jumpState, false);
        }
    }

    void SetFloat(string name, float value) { if (animator!.HasParameter(name)) animator.SetFloat(name, value); }
    void SetBool(string name, bool value) { if (animator!.HasParameter(name)) animator.SetBool(name, value); }

    /// <summary>Plays the named state at once (attacks, skills, dodge rolls, guards) and drops the jump.</summary>
    public void AttackAnimation(string anim)
    {
        if (animator == null) return;
        SetBool(jumpState, false);
        animator.Play(anim);
    }

    /// <summary>Plays the named state.</summary>
    public void PlayAnim(string anim) => animator?.Play(anim);

    /// <summary>Switches the weapon set: "weaponType" gets the value and "changeWeapon" fires.</summary>
    public void SetWeaponType(int val)
    {
        mainModel = GetComponent<AttackTriggerC>()?.mainModel ?? SceneObject;
        animator ??= mainModel.GetComponent<StateMachineAnimator>();
        if (animator == null) return;
        animator.SetInteger("weaponType", val);
        animator.SetTrigger("changeWeapon");
    }
}
