using Engine;

namespace Game.Player;

/// <summary>
/// Animates the hero through the clip player of its model: cross-fades between idle, run, strafe, back
/// and jump clips from the movement input and the ground state, plays the take-off clip on a jump and
/// offers the air-jump clip.
/// </summary>
public class PlayerAnimationC : Component
{
    /// <summary>Playback speed of <see cref="run"/>, <see cref="right"/> and <see cref="left"/>.</summary>
    public float runMaxAnimationSpeed = 1f;
    /// <summary>Playback speed of <see cref="back"/>.</summary>
    public float backMaxAnimationSpeed = 1f;
    /// <summary>The object whose capsule mover tells the ground state; the own object when empty.</summary>
    public SceneObject? player;
    /// <summary>The model with the clip player; the attack controller's model, else the own object.</summary>
    public SceneObject? mainModel;
    public AnimationClip? idle;
    public AnimationClip? run;
    public AnimationClip? right;
    public AnimationClip? left;
    public AnimationClip? back;
    public AnimationClip? jump;
    public AnimationClip? jumpUp;
    public AnimationClip? hurt;
    public AnimationClip? doubleJump;
    /// <summary>The object carrying the touch joystick.</summary>
    public SceneObject? joyStick;
    public float moveHorizontal;
    public float moveVertical;

    /// <summary>The clip the base layer fades to, for displays and tests.</summary>
    public AnimationClip? Current { get; private set; }

    ClipPlayer? Clips => mainModel?.GetComponent<ClipPlayer>();

    protected internal override void OnStart()
    {
        player ??= SceneObject;
        var attack = GetComponent<AttackTriggerC>();
        mainModel = attack?.mainModel ?? SceneObject;
        if (attack != null) attack.useStatix = false;
        ApplySpeeds();
        var clips = Clips;
        if (hurt != null && clips != null) ClipTools.StateOf(clips, hurt).layer = 5;
    }

    void ApplySpeeds()
    {
        var clips = Clips;
        if (clips == null) return;
        ClipTools.SetSpeed(clips, run, runMaxAnimationSpeed);
        ClipTools.SetSpeed(clips, right, runMaxAnimationSpeed);
        ClipTools.SetSpeed(clips, left, runMaxAnimationSpeed);
        ClipTools.SetSpeed(clips, back, backMaxAnimationSpeed);
    }

    protected internal override void OnFrame()
    {
        if (Time.TimeScale == 0f) return;
        var clips = Clips;
        if (clips == null) return;
        if (SharedGameState.Of(World).freezeAll || SharedGameState.Of(World).freezePlayer)
        {
            FadeTo(clips, idle);
            return;
        }

        var vi = VirtualInput.Of(World);
        bool keysHeld = vi.EngineButton("Horizontal") || vi.EngineButton("Vertical");
        if (joyStick != null && !keysHeld && HeroLinks.StickInput(joyStick, out var stick))
        {
            moveHorizontal = stick.X;
            moveVertical = stick.Z;
        }
        else
        {
            moveHorizontal = Input.GetAxis("Horizontal");
            moveVertical = Input.GetAxis("Vertical");
        }

        var mover = player?.GetComponent<CharacterMover>();
        if (mover != null && (mover.collisionFlags & CollisionFlags.Below) == 0)
        {
            FadeTo(clips, jump);
            return;
        }

        if (moveHorizontal > 0.1f) FadeTo(clips, right);
        else if (moveHorizontal < -0.1f) FadeTo(clips, left);
        else if (moveVertical > 0.1f) FadeTo(clips, run);
        else if (moveVertical < -0.1f) FadeTo(clips, back);
        else FadeTo(clips, idle);

        if (Input.GetButtonDown("Jump") && jumpUp != null) ClipTools.PlayOnLayer(clips, jumpUp, 2);
    }

    /// <summary>
    /// Cross-fades to the clip when it is not already the target (a fade restarted every frame would
    /// only creep towards full weight and never let the old clips stop).
    /// </summary>
    void FadeTo(ClipPlayer clips, AnimationClip? clip)
    {
        if (clip == null) return;
        if (Current == clip && clips.IsPlaying(clip.Name)) return;
        Current = clip;
        ClipTools.CrossFade(clips, clip);
    }

    /// <summary>The air jump: plays its clip at once over the movement clips.</summary>
    public void DoubleJumpAnimation()
    {
        var clips = Clips;
        if (doubleJump != null && clips != null) ClipTools.PlayOnLayer(clips, doubleJump, 2);
    }

    /// <summary>Re-reads the model from the attack controller and reapplies the movement clip speeds (after a weapon change).</summary>
    public void AnimationSpeedSet()
    {
        mainModel = GetComponent<AttackTriggerC>()?.mainModel ?? SceneObject;
        ApplySpeeds();
    }
}
