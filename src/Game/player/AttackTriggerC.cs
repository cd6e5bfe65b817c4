using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// The hero's attack controller: the melee combo with its lockouts and damage carriers, the guard paid
/// with stamina, the hit reaction (knock-back and hurt animation), the interaction prompt and its "e"
/// key, the skill table and its casts, and the hero's set-up (tag, camera, minimap, the shared hero
/// reference). Its GUI pass draws the aim icon, the skill bar, the prompt and the status icons.
/// </summary>
public partial class AttackTriggerC : Component
{
    public GameManager? gameManager;
    public LevelManager? levelManager;
    /// <summary>The model that carries the clip player or the animation state machine; the hero itself when empty.</summary>
    public SceneObject? mainModel;
    /// <summary>Where damage carriers spawn; made as a child of the hero when empty.</summary>
    public Transform? attackPoint;
    /// <summary>The damage carrier of one combo hit.</summary>
    public SceneObject? attackPrefab;
    /// <summary>The frame step does no attack, guard, aim or key handling (knock-back and lunge still move).</summary>
    public bool notActive;
    public bool useStatix;
    /// <summary>The hero's animation back end, chosen at set-up (the model's state machine, else its clip player).</summary>
    public ICharacterAnimation Animation
        => _animation != null && _animation.Owner == SceneObject ? _animation : _animation = ChooseAnimation();
    ICharacterAnimation? _animation;

    /// <summary>
    /// The hero's animation component decides (the state-machine one or the clip one; with both, the one
    /// that starts last, as its start sets <see cref="useStatix"/>); without either, a state machine on
    /// the model, else <see cref="useStatix"/>.
    /// </summary>
    ICharacterAnimation ChooseAnimation()
    {
        var model = mainModel ?? SceneObject;
        bool decided = false;
        foreach (var c in SceneObject.Components)
        {
            if (c is PlayerStatixAnimationC) { useStatix = true; decided = true; }
            else if (c is PlayerAnimationC) { useStatix = false; decided = true; }
        }
        if (!decided && model.GetComponent<StateMachineAnimator>() != null) useStatix = true;
        return CharacterAnimation.For(SceneObject, model, useStatix);
    }
    public AtkStatix statixSetting = new();
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public AimType aimingType = AimType.Raycast;
    /// <summary>The after-combo lockout is running.</summary>
    public bool atkDelay;
    /// <summary>Attacks and skills are refused.</summary>
    public bool freeze;
    /// <summary>Lockout after each hit, and the hold after a non-final hit.</summary>
    public float attackSpeed = 0.15f;
    /// <summary>Game time after which the next attack or aimed skill may start.</summary>
    public float nextFire;
    /// <summary>Seconds from the start of a hit's animation to the spawn of its carrier.</summary>
    public float atkDelay1 = 0.1f;
    /// <summary>One clip per combo hit; the array's length is the combo's length.</summary>
    public AnimationClip?[] attackCombo = new AnimationClip?[3];
    public AnimationClip? blockingAnimation;
    public float attackAnimationSpeed = 1f;
    public AudioClip? attackSoundEffect;
    public SkillSetting[] skill = { new(), new(), new(), new(), new(), new(), new(), new() };
    public AnimationClip? hurt;
    /// <summary>The forward lunge is running.</summary>
    public bool meleefwd;
    /// <summary>A combo hit or a skill is in progress.</summary>
    public bool isCasting;
    /// <summary>Index of the next combo hit.</summary>
    public int c;
    /// <summary>The camera spawned for the hero, shared by every hero: kept in the running world's shared record.</summary>
    public static Transform? Maincam
    {
        get => SharedGameState.Current.heroCamera;
        set => SharedGameState.Current.heroCamera = value;
    }
    public SceneObject? MaincamPrefab;
    /// <summary>Attack power handed to carriers.</summary>
    public int str;
    /// <summary>Magic power handed to carriers.</summary>
    public int matk;
    public Texture? aimIcon;
    /// <summary>The knock-back is running.</summary>
    public bool flinch;
    /// <summary>Direction and speed factor of the knock-back.</summary>
    public Vector3 knock;
    public AtkSound sound = new();
    public SceneObject? pet;
    public SceneObject? castEff;
    public Texture? braveIcon;
    public Texture? barrierIcon;
    public Texture? faithIcon;
    public Texture? magicBarrierIcon;
    /// <summary>Draw the skill bar.</summary>
    public bool drawGUI;
    /// <summary>Touch controls: attacks come from buttons only.</summary>
    public bool mobileMode;
    public int[] skillCoolDown = Array.Empty<int>();
    public float[] wait = Array.Empty<float>();
    public bool skillAim;
    public SceneObject? skillAimProjector;
    public Transform? skillAimProj;
    public float dist;
    public Vector3 skillSpawnPos;
    public float skillRange = 25f;
    public int skSelect;
    public bool canBlock = true;
    public int blockStamina = 30;
    public bool raycastAiming = true;
    public SceneObject? actvateObj;
    public string actvateMsg = "";
    public Texture? button;
    public string buttonText = "";
    public bool showButton;
    public GuiStyle? buttonTextStyle;
    public int weaponType;
    public int requireItemId;
    public string requireItemName = "";
    public StatusC? stat;
    public CharacterMover? controller;
    /// <summary>An attack's active phase; read by the state-machine animation.</summary>
    public bool onAttacking;
    /// <summary>The HUD's guard control is held.</summary>
    public bool Block;

    /// <summary>
    /// Keyboard-mode attacks start while this button is held ("Fire1": left mouse button, left Control,
    /// the pad's attack button); empty attacks whenever ready.
    /// </summary>
    public string attackButton = "Fire1";
    /// <summary>Keys that hold the guard besides the HUD's control (the pad's shoulder buttons always do).</summary>
    /// <summary>The hero's collision layer, and a layer whose colliders it passes through.</summary>
    public int heroLayer = Layers.Player;
    public int passThroughLayer = Layers.Ally;

    bool _hudHooked;
    Button? _hookedAttackButton;

    // ---------------- A. set-up ----------------

    protected internal override void OnCreate()
    {
        var hero = SceneObject;
        if (mainModel == null) mainModel = hero;
        gameManager ??= LevelContext.Of(World).Manager;
        levelManager ??= LevelContext.Of(World).Mission;
        stat = GetComponent<StatusC>();
        SharedGameState.Of(World).mainPlayer = hero;
        if (stat != null) stat.mainModel = mainModel;

        if (stat != null) { stat.Animation = Animation; stat.useStatix = useStatix; }

        hero.Tag = Tags.Player;
        HookHud();

        skillCoolDown = new int[skill.Length];
        wait = new float[skill.Length];

        controller = GetComponent<CharacterMover>();

        if (MaincamPrefab != null)
        {
            foreach (var cam in World.FindAllWithTag(Tags.MainCamera)) World.Remove(cam);
            SharedGameState.Of(World).heroCamera = Spawn(MaincamPrefab, Transform.Position, Transform.Rotation).Transform;
        }
        var heroCamera = SharedGameState.Of(World).heroCamera;
        if (heroCamera != null && SceneObject.Alive(heroCamera.SceneObject))
            if (heroCamera.SceneObject.GetComponent<ARPGcameraC>() is { } gameCam) gameCam.target = Transform;

        if (stat != null) { str = stat.addAtk; matk = stat.addMatk; }

        Animation.SetUpHero(attackCombo, blockingAnimation);

        if (attackPoint == null)
        {
            var point = new SceneObject("AttackPoint", World, Transform);
            point.Transform.Position = Transform.Position;
            point.Transform.Rotation = Transform.Rotation;
            attackPoint = point.Transform;
        }

        if (Animation.TryHeroHurtClip(out var heroHurt)) hurt = heroHurt;

        if (skillAimProjector != null)
        {
            var proj = Spawn(skillAimProjector, Transform.Position, skillAimProjector.Transform.LocalRotation, Transform);
            skillAimProj = proj.Transform;
            proj.SetActive(false);
        }

        if (GetComponent<AudioSource>() == null) hero.AddComponent<AudioSource>().playOnAwake = false;

        hero.Layer = heroLayer;
        World.Physics.IgnoreLayerCollision(heroLayer, passThroughLayer);

        HeroLinks.AimMinimap(World, Transform);
    }

    protected internal override void OnStart()
    {
        // The HUD may be built after the hero when the hero comes first in its scene.
        levelManager ??= LevelContext.Of(World).Mission;
        gameManager ??= LevelContext.Of(World).Manager;
        HookHud();
    }

    protected internal override void OnRemoved()
    {
        _hookedAttackButton?.onClick.RemoveListener(TriggerAttack);
        if (SharedGameState.Of(World).mainPlayer == SceneObject) SharedGameState.Of(World).mainPlayer = null;
    }

    /// <summary>Registers <see cref="TriggerAttack"/> as the click handler of the HUD's attack button, once.</summary>
    void HookHud()
    {
        if (_hudHooked) return;
        var attackB = levelManager?.hudPopupManager?.AttackB;
        if (attackB == null) return;
        attackB.onClick.AddListener(TriggerAttack);
        _hookedAttackButton = attackB;
        _hudHooked = true;
    }

    AudioSource? Voice => GetComponent<AudioSource>();

    // ---------------- B. frame step ----------------

    protected internal override void OnFrame()
    {
        TickCooldowns();
        bool guardHeld = GuardHeld();
        if (stat != null) stat.holdGuard = guardHeld;
        if (!guardHeld) _toldNoStamina = false;
        if (!freeze && Time.TimeScale != 0f) TellSkillKeysHeldBack();

        if (freeze || atkDelay || Time.TimeScale == 0f) return;
        if (stat != null && (stat.freeze || stat.block)) return;
        if (SharedGameState.Of(World).freezeAll || SharedGameState.Of(World).freezePlayer) return;

        if (controller != null && controller.IsActiveAndEnabled)
        {
            if (flinch)
            {
                controller.Move(knock * 6f * Time.Delta);
                return;
            }
            if (meleefwd) controller.Move(Transform.Forward * 5f * Time.Delta);
        }

        if (notActive) return;

        float now = Time.Time;
        if (now > nextFire && !isCasting && !mobileMode && !skillAim && AttackHeld())
        {
            if (now > nextFire + 0.5f) c = 0;
            if (attackCombo.Length > 0) StartSequence(AttackCombo());
        }

        if (GuardHeld()) TryGuard();

        SkillKeysAndAiming();

        if (Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.SwapWeapon)) && !isCasting)
        {
            GetComponent<IHeroInventory>()?.SwapWeapon();
        }
    }

    bool AttackHeld() => string.IsNullOrEmpty(attackButton) || VirtualInput.Of(World).GetButton(attackButton);

    /// <summary>The HUD's guard control, the guard key, an on-screen "Guard" button or the pad's shoulder buttons.</summary>
    bool GuardHeld()
        => Block || Input.GetKey(KeyBindings.Of(World).KeyOf(GameAction.Guard)) || VirtualInput.Of(World).GetButton("Guard") || Input.Next.PadGuard;

    /// <summary>Raises the guard for its stamina; the status keeps it up for as long as it is held (<see cref="StatusC.holdGuard"/>).</summary>
    void TryGuard()
    {
        var input = GetComponent<PlayerInputControllerC>();
        if (input == null || !canBlock || Time.Time <= nextFire || isCasting || skillAim) return;
        if (stat == null || stat.block || input.dodging) return;
        if (input.stamina <= blockStamina)
        {
            if (!_toldNoStamina) HudMessages.Show(World, NoStaminaToGuard);
            _toldNoStamina = true;
            return;
        }
        input.stamina -= blockStamina;
        stat.StartGuardUp(blockingAnimation?.Name ?? "");
        input.recover = true;
        input.recoverStamina = 0f;
    }

    /// <summary>Told when a press of the guard finds too little stamina for it (once per press).</summary>
    public const string NoStaminaToGuard = "No stamina to guard";
    bool _toldNoStamina;

    /// <summary>A bite turns the hero to the nearest foe within this reach...</summary>
    public float faceFoeReach = 4f;
    /// <summary>...and within this angle either side of its heading (foes behind are left alone).</summary>
    public float faceFoeAngle = 110f;

    /// <summary>The bite under way turned the hero to a foe: the camera leaves its heading alone meanwhile.</summary>
    public bool FacesFoe { get; private set; }

    /// <summary>Turns the hero to the nearest foe in front within a short reach, so one at its side can be bitten without turning the camera.</summary>
    void FaceNearestFoe()
    {
        FacesFoe = false;
        var foes = CombatScratch.Of(World).Tagged;
        foes.Clear();
        World.FindAllWithTag(Tags.Enemy, foes);
        var at = Transform.Position;
        var heading = Transform.Forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-6f) { foes.Clear(); return; }
        heading = Vector3.Normalize(heading);
        float minCos = MathF.Cos(faceFoeAngle * MathF.PI / 180f);
        Vector3 best = default;
        float bestDist = faceFoeReach;
        for (int i = 0; i < foes.Count; i++)
        {
            var foe = foes[i];
            if (!foe.ActiveInHierarchy || foe.GetComponent<StatusC>() is not { dead: false }) continue;
            var to = foe.Transform.Position - at;
            to.Y = 0f;
            float d = to.Length();
            if (d < 1e-3f || d > bestDist || Vector3.Dot(to / d, heading) < minCos) continue;
            bestDist = d;
            best = to / d;
        }
        foes.Clear();
        if (best == default) return;
        Transform.Rotation = Rotation.LookRotation(best);
        FacesFoe = true;
    }

    // ---------------- C. attack request ----------------

    /// <summary>Requests one combo hit (the HUD's attack button, the touch controls).</summary>
    public void TriggerAttack()
    {
        if (freeze || atkDelay || Time.TimeScale == 0f) return;
        if (stat != null && stat.freeze) return;
        float now = Time.Time;
        if (now > nextFire && !isCasting && !skillAim)
        {
            if (now > nextFire + 0.5f) c = 0;
            if (attackCombo.Length > 0) StartSequence(AttackCombo());
        }
    }

    // ---------------- D. one combo hit ----------------

    IEnumerator AttackCombo()
    {
        if (c >= attackCombo.Length) c = 0;
        if (stat != null && stat.dodge) yield break;

        if (requireItemId >= 1)
        {
            if (GetComponent<IHeroInventory>()?.RemoveItem(requireItemId, 1) != true)
            {
                World.Log.Info("Require " + requireItemName);
                yield break;
            }
        }

        float w = 0f;
        var clip = attackCombo[c];
        if (clip == null && Animation.NeedsClips)
        {
            World.Log.Info("Please assign attack animation in Attack Combo");
            yield break;
        }

        RefreshPower();
        FaceNearestFoe();
        isCasting = true;
        onAttacking = true;

        BodyDuringAction(whileAttack, lungeSeconds: 0.2f);

        var voice = Voice;
        if (sound.attackComboVoice != null && c < sound.attackComboVoice.Length && sound.attackComboVoice[c] != null)
            voice?.PlayOneShot(sound.attackComboVoice[c]);
        if (attackSoundEffect != null) voice?.PlayOneShot(attackSoundEffect);

        w = Animation.Attack(clip, attackAnimationSpeed, statixSetting);

        yield return Wait.Seconds(atkDelay1);

        c += 1;
        nextFire = Time.Time + attackSpeed;
        SpawnCarrier();

        if (c < attackCombo.Length)
        {
            yield return Wait.Seconds(attackSpeed);
        }
        else
        {
            c = 0;
            atkDelay = true;
            yield return Wait.Seconds(w);
            atkDelay = false;
        }

        isCasting = false;
        onAttacking = false;
        if (stat != null) stat.canControl = true;
    }

    void RefreshPower()
    {
        if (stat == null) return;
        str = stat.addAtk;
        matk = stat.addMatk;
    }

    /// <summary>Takes control away for an attack or cast, and starts the lunge of a forward attack.</summary>
    void BodyDuringAction(whileAtk body, float lungeSeconds)
    {
        switch (body)
        {
            case whileAtk.MeleeFwd:
                if (stat != null) stat.canControl = false;
                if (lungeSeconds > 0f) StartSequence(Lunge(lungeSeconds));
                else meleefwd = true;
                break;
            case whileAtk.Immobile:
                if (stat != null) stat.canControl = false;
                break;
        }
    }

    IEnumerator Lunge(float seconds)
    {
        meleefwd = true;
        yield return Wait.Seconds(seconds);
        meleefwd = false;
    }

    /// <summary>Spawns one combo carrier at the attack point with the hero's current powers.</summary>
    public void SpawnAttackPrefab()
    {
        RefreshPower();
        SpawnCarrier();
    }

    BulletStatusC? SpawnCarrier()
    {
        if (attackPrefab == null)
        {
            World.Log.Warning($"{Name}: no attack carrier to spawn");
            return null;
        }
        var at = attackPoint ?? Transform;
        var copy = Spawn(attackPrefab, at.Position, at.Rotation);
        var bullet = copy.GetComponent<BulletStatusC>();
        if (bullet == null)
        {
            World.Log.Warning($"{Name}: the attack carrier '{attackPrefab.Name}' has no damage carrier");
            return null;
        }
        bullet.Setting(str, matk, Tags.Player, SceneObject);
        if (stat?.hiddenStatus is { drainTouch: >= 1 } hidden) bullet.drainHp += hidden.drainTouch;
        return bullet;
    }

    // ---------------- E. hit reaction ----------------

    /// <summary>A damage carrier hit the hero: knock it back along the direction and play the hurt animation.</summary>
    public void Flinch(Vector3 dir)
    {
        if (sound.hurtVoice != null && stat != null && stat.health >= 1) Voice?.PlayOneShot(sound.hurtVoice);
        if (SharedGameState.Of(World).freezePlayer) return;
        knock = dir;
        if (isCasting && stat != null && !stat.canControl) return;
        if (stat != null) stat.canControl = false;
        StartSequence(KnockBack());
        Animation.HeroHurt(hurt);
        if (stat != null) stat.canControl = true;
    }

    IEnumerator KnockBack()
    {
        flinch = true;
        yield return Wait.Seconds(0.2f);
        flinch = false;
    }

    // ---------------- F. interaction prompt ----------------

    /// <summary>A trigger volume offers an action: the prompt shows the text and "e" sends the message to the object.</summary>
    public void GetActivator(SceneObject obj, string msg, string btn)
    {
        actvateObj = obj;
        actvateMsg = msg ?? "";
        buttonText = btn ?? "";
        showButton = true;
    }

    /// <summary>The hero left the volume of that object; a newer prompt of another object stays.</summary>
    public void RemoveActivator(SceneObject obj)
    {
        if (obj != actvateObj) return;
        actvateObj = null;
        actvateMsg = "";
        buttonText = "";
        showButton = false;
    }

    /// <summary>
    /// The prompt's "e" is read after every frame step, so an open window that took this press (a talk,
    /// an event's line) keeps it to itself; the prompt acts only while it is shown, and takes the press.
    /// </summary>
    protected internal override void OnLateFrame()
    {
        var interact = KeyBindings.Of(World).KeyOf(GameAction.Interact);
        if (!Input.GetKeyDown(interact) || !PromptShown) return;
        Input.TakeKeyDown(interact);
        Activate();
    }

    string? _promptText, _promptFor;
    Key _promptKey;

    /// <summary>"[E] Talk" with the key the interact action is bound to, made again only when either changes.</summary>
    string PromptText()
    {
        var key = KeyBindings.Of(World).KeyOf(GameAction.Interact);
        if (_promptText == null || key != _promptKey || !ReferenceEquals(_promptFor, buttonText))
        {
            _promptKey = key; _promptFor = buttonText;
            _promptText = $"[{KeyBindings.KeyName(key)}] {buttonText}";
        }
        return _promptText;
    }

    bool PromptShown => showButton && SceneObject.Alive(actvateObj) && !SharedGameState.Of(World).freezeAll && Time.TimeScale != 0f;

    /// <summary>Sends the prompt's message to its object (the "e" key, or the prompt itself).</summary>
    public void Activate()
    {
        if (actvateObj == null || string.IsNullOrEmpty(actvateMsg)) return;
        if (stat != null && stat.freeze) return;
        if (!SceneObject.Alive(actvateObj)) { RemoveActivator(actvateObj); return; }
        actvateObj.SendMessage(actvateMsg, null, MessageOptions.DontRequireReceiver);
    }

    /// <summary>The equipped weapon's body rule: 2 walks free, 1 stands, anything else lunges.</summary>
    public void WhileAttackSet(int watk)
    {
        whileAttack = watk switch
        {
            2 => whileAtk.WalkFree,
            1 => whileAtk.Immobile,
            _ => whileAtk.MeleeFwd,
        };
    }

    // ---------------- G. GUI pass ----------------

    protected internal override void OnGui()
    {
        var gui = World.Gui;
        var screen = Input.ScreenSize;
        float sw = screen.X, sh = screen.Y;

        if (aimingType == AimType.Raycast && aimIcon != null)
            gui.DrawTexture(new Rect(sw / 2 - 20, sh / 2 - 20, 40, 40), aimIcon);

        if (drawGUI)
        {
            for (int i = 0; i < 8; i++)
            {
                if (i >= 3 && skill.Length <= i) continue;
                var r = new Rect(sw - 630 + 60 * i, sh - 105, 60, 60);
                gui.Box(r, "");
                if (i < skill.Length && skill[i]?.icon is { } icon) gui.DrawTexture(r, icon);
                if (i < skillCoolDown.Length && skillCoolDown[i] >= 1) gui.Box(r, NumberText.Of(skillCoolDown[i]));
            }
        }

        // The prompt is drawn in front of the other GUI of this pass (it comes last among the boxes here).
        if (PromptShown)
        {
            if (button != null) gui.DrawTexture(new Rect(sw / 2 - 130, sh - 180, 260, 80), button);
            gui.Label(new Rect(sw / 2 - 140, sh - 180, 260, 80), PromptText(), buttonTextStyle);
        }

        if (stat != null)
        {
            if (stat.brave && braveIcon != null) gui.DrawTexture(new Rect(30, 200, 60, 60), braveIcon);
            if (stat.barrier && barrierIcon != null) gui.DrawTexture(new Rect(30, 260, 60, 60), barrierIcon);
            if (stat.faith && faithIcon != null) gui.DrawTexture(new Rect(30, 320, 60, 60), faithIcon);
            if (stat.mbarrier && magicBarrierIcon != null) gui.DrawTexture(new Rect(30, 380, 60, 60), magicBarrierIcon);
        }
    }
}
