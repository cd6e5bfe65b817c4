/*
 * Runs a ride as a small state machine over onRiding, freeze and onGetOff. GetOn seats the hero
 * and starts GetOnAnim, which clears freeze at its end; from then on OnFrame turns the axes into a
 * facing and a motor direction. GetOff starts GetOffAnim, which detaches the hero, has OnFrame
 * slide him aside and then gives control back. Shared.freezePlayer is held for the whole ride, so
 * each way out (GetOffAnim, Deactivate, OnRemoved, a vanished rider) has to clear it.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// A rideable creature (tagged "Mount"): seats the hero, is steered relative to the camera through the
/// virtual input layer (keys, pad or the on-screen stick), and lets the hero off with "f", "Jump" or the
/// HUD's mount button. It is kept across scene loads, one of each: a ridden mount carries the hero on.
/// </summary>
public class MountControllerC : Component
{
    public SceneObject? mainModel;
    public float runSpeed = 9f;
    public Transform? getOnPosition;
    public Transform? getOffPosition;
    public Transform? mountPoint;
    public bool useStatix;
    public bool playerStatix;
    public AudioClip? walkingSound;
    public MountLegacyC legacyAnimationSet = new();
    public StateMachineAnimator? statixAnimator;
    /// <summary>
    /// True from the first line of work in GetOn to the start of GetOff, so it is already false
    /// while the get-off animation and slide run.
    /// </summary>
    public bool onRiding;
    /// <summary>
    /// Stays set after a normal get-off, because GetOffAnim still needs the rider once onRiding is
    /// false; the next GetOn replaces it.
    /// </summary>
    public Transform? player;
    public CharacterMotorC? motor;
    /// <summary>
    /// Holds the mount still while a get-on or get-off sequence runs. It is separate from
    /// Shared.freezePlayer, which holds the hero.
    /// </summary>
    public bool freeze;
    public float moveHorizontal;
    public float moveVertical;
    /// <summary>
    /// Opens the short window in which OnFrame slides the hero towards getOffPosition.
    /// </summary>
    public bool onGetOff;
    public bool cameraChangeTarget = true;

    public const float GetOffSlideTime = 0.12f;
    /// <summary>
    /// With the 0.12 second window this covers about 1.8 units (15 * 0.12), so a get-off position
    /// much farther away is not reached.
    /// </summary>
    public const float GetOffSlideSpeed = 15f;
    public const int RiderLayer = 2;

    VirtualInput _vi = null!;
    Action? _mountButtonHandler;
    /// <summary>
    /// The lambda is stored because OnRemoved must unsubscribe the very same delegate.
    /// </summary>
    Action<string>? _onSceneLoaded;
    ClipPlayer? _clips;

    SharedGameState Shared => SharedGameState.Of(World);

    protected internal override void OnCreate()
    {
        _vi = VirtualInput.Of(World);
        _onSceneLoaded = _ => AfterSceneLoad();
        World.Scenes.SceneLoaded += _onSceneLoaded;
    }

    protected internal override void OnRemoved()
    {
        if (_onSceneLoaded != null) World.Scenes.SceneLoaded -= _onSceneLoaded;
        ShowMountButton(false);
        // A mount removed in mid-ride would otherwise leave a living hero frozen. Deactivate
        // clears onRiding before it removes the mount, so this does nothing on that path.
        if (onRiding && SceneObject.Alive(player?.SceneObject)) Shared.freezePlayer = false;
    }

    protected internal override void OnStart()
    {
        if (!KeptObjects.Of(World).KeepTraveller(SceneObject)) return;
        mainModel ??= SceneObject;
        if (statixAnimator == null && useStatix) statixAnimator = mainModel.GetComponent<StateMachineAnimator>();
        if (!useStatix)
        {
            _clips = mainModel.GetComponent<ClipPlayer>();
            AddClip(legacyAnimationSet.idleAnimation);
            AddClip(legacyAnimationSet.movingAnimation);
            if (legacyAnimationSet.idleAnimation != null) _clips?.Play(legacyAnimationSet.idleAnimation.Name);
        }
        motor = GetComponent<CharacterMotorC>();
        if (motor != null)
        {
            // The motor's own limits are overwritten once, here; a later change of runSpeed does
            // not reach the motor.
            motor.movement.maxForwardSpeed = runSpeed;
            motor.movement.maxSidewaysSpeed = runSpeed;
        }
    }

    void AddClip(AnimationClip? clip)
    {
        if (clip != null && _clips != null && !_clips.HasClip(clip.Name)) _clips.AddClip(clip, clip.Name);
    }

    /// <summary>A ride goes on in the next scene: the level change lifted the freezes, the ride needs its own back.</summary>
    void AfterSceneLoad()
    {
        if (!IsAlive || !onRiding) return;
        Shared.freezePlayer = true;
        // PointCamera looks the main camera up again, so the camera present after the load gets
        // the mount as its target.
        if (cameraChangeTarget) PointCamera(Transform);
        ShowMountButton(true);
    }

    // ---------------- getting on ----------------

    public void GetOn(Transform p)
    {
        // A second call during a ride must not swap the rider, or the first one would stay
        // parented with his motor off.
        if (onRiding) return;
        player = p;
        // A hero without an attack controller counts as animated by clips.
        playerStatix = p.SceneObject.GetComponent<AttackTriggerC>()?.useStatix ?? false;
        onRiding = true;
        // Needs player to be set, and comes before the hero is moved onto the mount so that the
        // two colliders do not push each other apart.
        IgnoreRider(true);
        if (getOnPosition != null) p.SetPositionAndRotation(getOnPosition.Position, getOnPosition.Rotation);
        mountPoint ??= Transform;
        p.SetParent(mountPoint, true);
        Shared.freezePlayer = true;
        SetRiderMotor(false);
        freeze = true;
        StartSequence(GetOnAnim());
    }

    /// <summary>
    /// Plays the get-on part, then settles into riding. With clips the wait is the get-on clip's
    /// length, kept even if the model has no clip player, and there is no wait without a clip; a
    /// state machine gets a fixed second. Clearing freeze comes last, so steering starts only when
    /// the hero is seated.
    /// </summary>
    public IEnumerator GetOnAnim()
    {
        var mm = RiderModel();
        if (!playerStatix)
        {
            var clips = mm?.GetComponent<ClipPlayer>();
            var getOn = legacyAnimationSet.getOnAnimation;
            if (getOn != null)
            {
                if (clips != null) PlayRiderClip(clips, getOn);
                yield return Wait.Seconds(getOn.Length);
                clips?.Stop(getOn.Name);
            }
            if (clips != null && legacyAnimationSet.ridingAnimation != null) PlayRiderClip(clips, legacyAnimationSet.ridingAnimation);
        }
        else
        {
            FireRiderTrigger(mm, "riding");
            yield return Wait.Seconds(StateMachineWaitSeconds);
        }
        if (cameraChangeTarget)
        {
            SetCameraMode();
            PointCamera(Transform);
        }
        ShowMountButton(true);
        freeze = false;
    }

    // ---------------- the frame step ----------------

    protected internal override void OnFrame()
    {
        // Stands before the freeze check because freeze is set during the whole get-off; placed
        // after it, the slide would never run.
        if (onGetOff && getOffPosition != null) PlayerMoveTowardsTarget(getOffPosition.Position);
        // Covers a rider removed from the world in mid-ride: no get-off sequence will run for him,
        // so the shared freeze and the button are put back here.
        if (onRiding && (player == null || !SceneObject.Alive(player.SceneObject)))
        {
            Shared.freezePlayer = false;
            onRiding = false;
            player = null;
            ShowMountButton(false);
            PlayMountLoop(moving: false);
        }
        if (Shared.freezeAll || freeze)
        {
            // The motor keeps the last direction it was given, so returning without zeroing it
            // would let the mount run on.
            if (motor != null) motor.inputMoveDirection = Vector3.Zero;
            return;
        }
        if (Time.TimeScale == 0f) return;
        if (onRiding && (Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.Ride)) || _vi.GetButtonDown("Jump"))) GetOff();
        if (!onRiding) return;

        // The raw axes decide whether there is input at all, so a released key stops the mount at
        // once even if the smoothed axis is still falling back to zero.
        if (_vi.GetAxisRaw("Horizontal") != 0f || _vi.GetAxisRaw("Vertical") != 0f)
        {
            moveHorizontal = _vi.GetAxis("Horizontal");
            moveVertical = _vi.GetAxis("Vertical");
        }
        else moveHorizontal = moveVertical = 0f;

        var d = CameraRelative(moveHorizontal, moveVertical);
        bool input = moveHorizontal != 0f || moveVertical != 0f;
        // The length check keeps a zero vector out of Normalize, which would give NaN. Without
        // input the mount keeps its last facing.
        if (input && d.LengthSquared() > 0f) Transform.Forward = Vector3.Normalize(d);
        if (input && walkingSound != null)
        {
            var source = GetComponent<AudioSource>();
            if (source != null && !source.isPlaying) { source.clip = walkingSound; source.Play(); }
        }
        // Normalizing drops the strength of the input: a stick pushed to 0.3 gives the same
        // full-length direction as one pushed to 1.
        if (motor != null) motor.inputMoveDirection = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        PlayMountLoop(_vi.GetAxis("Horizontal") != 0f || _vi.GetAxis("Vertical") != 0f);
    }

    /// <summary>The input turned into the camera's frame on the ground plane.</summary>
    Vector3 CameraRelative(float h, float v)
    {
        // Without a main camera the mount's own forward is used, and a view straight down falls
        // back to +Z. With f = (1, 0, 0) the right vector r is (0, 0, -1), so h = 1, v = 0 steers
        // towards -Z.
        var cam = Camera.Main(World)?.Transform;
        var f = cam != null ? cam.Forward : Transform.Forward;
        f.Y = 0f;
        f = f.LengthSquared() > 0f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var r = new Vector3(f.Z, 0f, -f.X);
        return h * r + v * f;
    }

    /// <summary>
    /// Called on every steered frame, so a clip that is already playing is left alone; a cross-fade
    /// restarted each frame would never finish.
    /// </summary>
    void PlayMountLoop(bool moving)
    {
        if (useStatix)
        {
            if (statixAnimator != null && statixAnimator.HasParameter("run")) statixAnimator.SetBool("run", moving);
            return;
        }
        var clip = moving ? legacyAnimationSet.movingAnimation : legacyAnimationSet.idleAnimation;
        if (_clips == null || clip == null || _clips.IsPlaying(clip.Name)) return;
        _clips.CrossFade(clip.Name, 0.2f);
    }

    // ---------------- getting off ----------------

    public void GetOff()
    {
        if (!onRiding) return;
        // Cleared first, so a second GetOff returns early and OnFrame stops steering.
        onRiding = false;
        PlayMountLoop(moving: false);
        if (motor != null) motor.inputMoveDirection = Vector3.Zero;
        // The rider's motor runs again from here, but Shared.freezePlayer still blocks his input
        // until GetOffAnim ends.
        SetRiderMotor(true);
        freeze = true;
        ShowMountButton(false);
        StartSequence(GetOffAnim());
    }

    /// <summary>
    /// The order matters: the hero is detached before the slide, collisions between the two return
    /// only after the slide has moved him off the mount, and both freezes are lifted last.
    /// </summary>
    public IEnumerator GetOffAnim()
    {
        var mm = RiderModel();
        if (!playerStatix)
        {
            var clips = mm?.GetComponent<ClipPlayer>();
            if (clips != null && legacyAnimationSet.ridingAnimation != null) clips.Stop(legacyAnimationSet.ridingAnimation.Name);
            var getOff = legacyAnimationSet.getOffAnimation;
            if (getOff != null)
            {
                if (clips != null) PlayRiderClip(clips, getOff);
                yield return Wait.Seconds(getOff.Length);
                clips?.Stop(getOff.Name);
            }
        }
        else
        {
            FireRiderTrigger(mm, "getoff");
            yield return Wait.Seconds(StateMachineWaitSeconds);
        }
        player?.DetachFromParent();
        onGetOff = true;
        yield return Wait.Seconds(GetOffSlideTime);
        onGetOff = false;
        IgnoreRider(false);
        if (cameraChangeTarget && player != null)
        {
            // SetCameraMode aims the camera at the mount, so PointCamera has to follow it; in the
            // other order the camera would stay on the mount.
            SetCameraMode();
            PointCamera(player);
        }
        freeze = false;
        Shared.freezePlayer = false;
    }

    /// <summary>Ends a ride at once, without animation, and removes the mount (a save being loaded).</summary>
    public void Deactivate()
    {
        // Must come before World.Remove, as OnRemoved reads it. The hero is also detached first,
        // so that he is not removed along with his parent.
        onRiding = false;
        SetRiderMotor(true);
        player?.DetachFromParent();
        if (player != null) IgnoreRider(false);
        if (cameraChangeTarget && player != null)
        {
            SetCameraMode();
            PointCamera(player);
        }
        var mm = RiderModel();
        if (!playerStatix)
        {
            if (legacyAnimationSet.ridingAnimation != null) mm?.GetComponent<ClipPlayer>()?.Stop(legacyAnimationSet.ridingAnimation.Name);
        }
        else FireRiderTrigger(mm, "getoff");
        freeze = false;
        Shared.freezePlayer = false;
        ShowMountButton(false);
        World.Remove(SceneObject);
    }

    /// <summary>Before a scene change: a free mount goes, a ridden one stays and carries the hero.</summary>
    public void DestroySelf()
    {
        if (!onRiding) World.Remove(SceneObject);
    }

    // ---------------- camera, rider and HUD ----------------

    public void SetCameraMode()
    {
        // Only a hero with SwitchAimModeC has an aim mode to reset; for others the callers'
        // PointCamera alone moves the camera.
        if (player == null || player.SceneObject.GetComponent<SwitchAimModeC>() == null) return;
        var attack = player.SceneObject.GetComponent<AttackTriggerC>();
        if (attack != null) attack.aimingType = AimType.Normal;
        var orbit = Camera.Main(World)?.SceneObject.GetComponent<ARPGcameraC>();
        if (orbit != null)
        {
            orbit.target = Transform;
            orbit.lockOn = false;
        }
    }

    void PointCamera(Transform target)
    {
        var orbit = Camera.Main(World)?.SceneObject.GetComponent<ARPGcameraC>();
        if (orbit != null) orbit.target = target;
    }

    /// <summary>
    /// One frame's step of the get-off slide: at 60 frames per second 15 / 60 = 0.25 units, and
    /// none within 0.1 of the target. An active mover is preferred to writing the position
    /// directly.
    /// </summary>
    public void PlayerMoveTowardsTarget(Vector3 target)
    {
        if (player == null) return;
        var v = target - player.Position;
        if (v.Length() <= 0.1f) return;
        var step = Vector3.Normalize(v) * GetOffSlideSpeed * Time.Delta;
        var mover = player.SceneObject.GetComponent<CharacterMover>();
        if (mover != null && mover.IsActiveAndEnabled) mover.Move(step);
        else player.Position += step;
    }

    SceneObject? RiderModel() => player?.SceneObject.GetComponent<AttackTriggerC>()?.mainModel;

    void SetRiderMotor(bool on)
    {
        var riderMotor = player?.SceneObject.GetComponent<CharacterMotorC>();
        if (riderMotor == null) return;
        // Zeroed on both switches, so a direction left from before the ride does not move the hero
        // when the motor comes back on.
        riderMotor.inputMoveDirection = Vector3.Zero;
        riderMotor.Enabled = on;
    }

    void IgnoreRider(bool ignore)
    {
        var own = GetComponent<Collider>();
        var rider = player?.SceneObject.GetComponent<Collider>();
        if (own != null && rider != null) World.Physics.IgnoreCollision(own, rider, ignore);
    }

    /// <summary>
    /// Adds the clip on first use, lifts it to the rider layer and stops it before playing, so a
    /// clip that is still running starts over.
    /// </summary>
    static void PlayRiderClip(ClipPlayer clips, AnimationClip clip)
    {
        if (!clips.HasClip(clip.Name)) clips.AddClip(clip, clip.Name);
        clips[clip.Name].layer = RiderLayer;
        clips.Stop(clip.Name);
        clips.Play(clip.Name);
    }

    static void FireRiderTrigger(SceneObject? model, string trigger)
    {
        var sm = model?.GetComponent<StateMachineAnimator>();
        if (sm != null && sm.HasParameter(trigger)) sm.SetTrigger(trigger);
    }

    /// <summary>The wait of a state-machine get-on or get-off: the state's one clip, taken as one second.</summary>
    const float StateMachineWaitSeconds = 1f;

    /// <summary>The HUD's mount button reads "Get off" and dismounts while the hero rides.</summary>
    void ShowMountButton(bool riding)
    {
        var button = LevelContext.Of(World).Hud?.MountButton;
        if (button == null || !button.IsAlive) return;
        _mountButtonHandler ??= OnMountButton;
        // Removing before adding keeps a single subscription when the button is shown twice in one
        // ride, as after a scene load; a doubled one would call the handler twice per click.
        button.onClick.RemoveListener(_mountButtonHandler);
        if (riding)
        {
            button.onClick.AddListener(_mountButtonHandler);
            MountButton.SetCaption(button, MountButton.GetOffCaption);
        }
        button.SceneObject.SetActive(riding);
    }

    void OnMountButton()
    {
        // Clicks do not pass through OnFrame's freeze check, so the get-on sequence is protected
        // here.
        if (onRiding && !freeze) GetOff();
    }
}
