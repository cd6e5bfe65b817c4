using System.Collections;
using Engine;

namespace Game.Scripting;

/// <summary>Which volume event fires a checkpoint or a task trigger.</summary>
public enum TriggerType { Enter = 0, Stay = 1, Exit = 2 }

/// <summary>
/// One link of a level's checkpoint chain. The checkpoints of a level are the children of one parent,
/// in order, with only the current one active. When the right collider (the hero on foot, or the hero's
/// vehicle) enters, stays in or leaves its volume, the checkpoint acts, at once or on the HUD's action
/// button, and then hands over: it activates its next sibling and removes itself. The last checkpoint of a
/// chain never hands over and stays current.
/// </summary>
public class CheckPointSystem : Component
{
    /// <summary>The action kind.</summary>
    public enum CheckPoint { Simple = 0, ObjectiveTask = 1, Cutscene = 2, Dialogue = 3, SetActive = 4, animation = 5, fader = 6 }

    /// <summary>How an <see cref="CheckPoint.ObjectiveTask"/> checkpoint completes its objective.</summary>
    public enum ObjectiveTaskType { None = 0, PickORPlace = 1, OnlyAnimation = 2, CallAFunction = 3 }

    /// <summary>Which collider may fire the checkpoint.</summary>
    public enum Trigger { Player = 0, Vehicle = 1 }

    public const string CurrentTag = Tags.CP;
    /// <summary>A place the player must find alone (a quiz's answer): no marker, nothing on the compass.</summary>
    public bool hiddenTarget;
    /// <summary>A gate of a driven course: the navigation counts these ("Gate 2 of 6").</summary>
    public bool isGate;
    /// <summary>What the navigation calls this gate instead of its count ("Lap 2: gate 1 of 4", "Finish"); empty for the count.</summary>
    public string gateLabel = "";
    public const string OutOfVehicleMessage = "you need to be out of your vehicle";
    public const string InVehicleMessage = "you need to be in the vehicle";

    public Trigger trigger;
    public TriggerType triggerType;
    public CheckPoint checkPointType;
    public bool AutoAction;
    public Button? ActionTriggerButton;
    public LevelManager? LM;
    public string ObjectiveName = "";
    public ObjectiveTaskType objectiveTaskType;
    public bool PostionToCheckpoint;
    public bool RotationToCheckpoint;
    public SceneObject? BeforeActionObject;
    public SceneObject? AfterActionObject;
    public float ActionDelay;
    public SceneObject? ActionParticle;
    public string ActionAnimationName = "";
    public StateMachineAnimator? PlayerAnimator;
    public float ObjectiveCompletionDelay;
    public int waittime;
    public bool activateearly;
    public SceneObject? dialogueinput;
    public bool usetimer;
    public float time;
    public SetActiveObjects[] Objects = Array.Empty<SetActiveObjects>();
    public Collider? otherTrigger;
    public string funcionname = "";
    public string animationname = "";
    public int timebeforeanim;
    public int timeafteranim;
    public bool ACTIVATEBEFORE;
    /// <summary>
    /// When set, the checkpoint waits with the hero inside until this objective is current or done: a
    /// player who runs ahead of a lesson meets it again where they stand once the lesson before is done.
    /// </summary>
    public string heldUntilObjective = "";

    /// <summary>The operations a delayed call by name may reach.</summary>
    static readonly HashSet<string> CallableOperations = new(StringComparer.Ordinal)
    {
        nameof(Triggered), nameof(PerformAction), nameof(ActivateNextCheckPoint), nameof(TaskOK),
        nameof(faderOut), nameof(OnSetActiveObjects),
    };

    Action? _pressHandler;
    /// <summary>A carry-and-place staging has started and not yet swapped its objects.</summary>
    bool _stagingPending;
    /// <summary>Set once this checkpoint has handed over; it is leaving the chain.</summary>
    bool _handedOver;

    HUD_PopupManager? Hud => LM?.hudPopupManager;
    HUD_PopupManager? GameHud => LM?.gameManager?.hudPopupManager;

    /// <summary>True while this checkpoint has a next sibling to hand over to.</summary>
    public bool HasNext => NextCheckpoint() != null;

    /// <summary>
    /// The sibling after this one. A checkpoint that has handed over leaves at the end of the frame, so the
    /// next can fire in the same frame while its predecessor is still the first child.
    /// </summary>
    Transform? NextCheckpoint()
    {
        var parent = Transform.Parent;
        if (parent == null) return null;
        int next = Transform.SiblingIndex + 1;
        return next < parent.ChildCount ? parent.GetChild(next) : null;
    }

    // ---------------- engine callbacks ----------------

    protected internal override void OnStart() => EnsureLinked();

    bool _linked, _heroInside;

    /// <summary>
    /// Finds the mission controller and the action button. A checkpoint switched on during a physics step
    /// can meet the hero in a later step of the same frame, before its start call: it links then.
    /// </summary>
    void EnsureLinked()
    {
        if (_linked) return;
        _linked = true;
        LM = LevelContext.Of(World).Mission;
        if (LM == null) World.Log.Error($"Checkpoint '{Name}': no mission controller on an object tagged \"LevelManager\"");
        ActionTriggerButton = LM?.hudPopupManager?.ActionButton;
        SceneObject.Tag = hiddenTarget ? Tags.Untagged : CurrentTag;
        if (hiddenTarget && Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        else if (IsGoal && Transform.ChildCount > 0) GoalLook.Apply(Transform.GetChild(0).SceneObject);
    }

    /// <summary>This checkpoint completes the objective that wins the mission.</summary>
    public bool IsGoal => checkPointType == CheckPoint.ObjectiveTask && LM != null
                          && ObjectiveName.Length > 0 && ObjectiveName == LM.LastObjectiveName;

    /// <summary>True while the objective this checkpoint waits for has not come up yet.</summary>
    bool Held => heldUntilObjective.Length > 0 && LM != null && !LM.OutcomeDecided && !LM.ObjectiveReached(heldUntilObjective);

    /// <summary>The one this checkpoint waits for, without the wrong-form message.</summary>
    bool IsAwaited(Collider other)
        => (trigger == Trigger.Player && other.CompareTag(Tags.Player)) || (trigger == Trigger.Vehicle && other.CompareTag(Tags.PlayerVehicle));

    protected internal override void OnFrame() => RefillAnimator();

    /// <summary>Takes the hero's animation state machine from the mission controller while it is empty.</summary>
    void RefillAnimator()
    {
        if (PlayerAnimator != null || LM == null) return;
        PlayerAnimator = LM.PlayerAnimator
                         ?? LM.Player?.GetComponentInChildren<StateMachineAnimator>(true);
    }

    /// <summary>The hero's animation state machine, refilled first: a checkpoint may act before its first frame step.</summary>
    bool HaveAnimator()
    {
        RefillAnimator();
        return Need(PlayerAnimator, "the hero's animation state machine");
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        EnsureLinked();
        World.Log.Debug("In Trigger Enter", other.Name);
        if (triggerType == TriggerType.Enter && !Held && CheckTriggerType(other))
        {
            World.Log.Debug("In Trigger Enter with right player", other.Name);
            _heroInside = true;
            Triggered();
        }
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        EnsureLinked();
        if (triggerType == TriggerType.Stay) CheckTriggerType(other);
        // Switched on with the hero already inside: no entry comes, so the first stay stands in for it.
        // Held: the same once the objective it waits for comes up.
        else if (triggerType == TriggerType.Enter && !_heroInside && !Held && IsAwaited(other) && CheckTriggerType(other))
        {
            _heroInside = true;
            Triggered();
        }
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (IsAwaited(other)) _heroInside = false;
        if (triggerType == TriggerType.Exit && CheckTriggerType(other)) Triggered();
        if (triggerType == TriggerType.Enter && CheckTriggerType(other)
            && ActionTriggerButton != null && ActionTriggerButton.IsActiveAndEnabled)
        {
            // Walked away from the prompt: take the button back.
            ActionTriggerButton.SceneObject.SetActive(false);
        }
    }

    protected internal override void OnRemoved()
    {
        if (_pressHandler != null) ActionTriggerButton?.onClick.RemoveListener(_pressHandler);
    }

    // ---------------- firing ----------------

    /// <summary>The collider check: accepts the collider that may fire this checkpoint and remembers it.</summary>
    public bool CheckTriggerType(Collider other)
    {
        bool hero = other.CompareTag(Tags.Player), vehicle = other.CompareTag(Tags.PlayerVehicle);
        if (trigger == Trigger.Player && hero) { otherTrigger = other; return true; }
        if (trigger == Trigger.Vehicle && vehicle) { otherTrigger = other; return true; }
        if (trigger == Trigger.Player && vehicle) { ShowMessage(OutOfVehicleMessage); return false; }
        if (trigger == Trigger.Vehicle && hero) { ShowMessage(InVehicleMessage); return false; }
        return false;
    }

    void ShowMessage(string text)
    {
        var hud = Hud;
        if (hud == null) { World.Log.Error($"Checkpoint '{Name}': no HUD for the message \"{text}\""); return; }
        hud.ShowMessage(text, 2.0f);
    }

    /// <summary>The checkpoint has fired: act now, or offer the action button.</summary>
    public void Triggered()
    {
        EnsureLinked();
        if (AutoAction) { PerformAction(); return; }
        if (!Need(ActionTriggerButton, "the action button")) return;
        // The controls stay: the pause, a bite or a jump may be wanted while the prompt waits.
        ActionTriggerButton!.SceneObject.SetActive(true);
        // One handler per checkpoint: a prompt offered again must not make one press act twice.
        _pressHandler ??= OnActionPressed;
        ActionTriggerButton.onClick.RemoveListener(_pressHandler);
        ActionTriggerButton.onClick.AddListener(_pressHandler);
    }

    void OnActionPressed()
    {
        if (!IsAlive) return;
        PerformAction();
    }

    /// <summary>Runs the action of this checkpoint's kind.</summary>
    public void PerformAction()
    {
        if (ActionTriggerButton != null) ActionTriggerButton.SceneObject.SetActive(false);
        Snap();
        if (Transform.ChildCount > 0) Remove(Transform.GetChild(0).SceneObject);
        switch (checkPointType)
        {
            case CheckPoint.Simple:
                ActivateNextCheckPoint();
                break;
            case CheckPoint.ObjectiveTask: StartSequence(ObjectiveCompletion()); break;
            case CheckPoint.Cutscene: StartSequence(playcutscene()); break;
            case CheckPoint.Dialogue: StartSequence(startdialogue()); break;
            case CheckPoint.SetActive: OnSetActiveObjects(); break;
            case CheckPoint.animation: StartSequence(onanimplay()); break;
            case CheckPoint.fader: StartSequence(fadergo()); break;
        }
    }

    /// <summary>
    /// Kinds that do not show the controls again by themselves still must not leave the player without
    /// them when the prompt hid them.
    /// </summary>

    // ---------------- hand-over ----------------

    /// <summary>Activates the next sibling and removes this checkpoint; the last checkpoint stays.</summary>
    public void ActivateNextCheckPoint() => HandOver(removeNow: true);

    bool HandOver(bool removeNow)
    {
        var next = NextCheckpoint();
        if (next == null) return false;
        Snap(logRotation: true);
        next.SceneObject.SetActive(true);
        _handedOver = true;
        if (removeNow) Remove(SceneObject);
        return true;
    }

    /// <summary>Reports the objective and hands over.</summary>
    public void TaskOK()
    {
        if (!Need(LM, "the mission controller")) return;
        // A carry-and-place cut short by the hand-over still puts the object in its place.
        if (_stagingPending && HasNext) FinishStaging();
        LM!.TaskCompleted(ObjectiveName);
        ActivateNextCheckPoint();
        if (Need(Hud, "the HUD")) Hud!.onshowcontrol();
    }

    /// <summary>Clears the screen fader over one second.</summary>
    public void faderOut()
    {
        var fader = GameHud?.fader;
        if (!Need(fader, "the screen fader")) return;
        fader!.FadeOut(1f);
    }

    /// <summary>Switches the listed objects, then hands over.</summary>
    public void OnSetActiveObjects()
    {
        foreach (var entry in Objects)
        {
            if (!Need(entry.gameObject, "an object to switch")) return;
            entry.gameObject!.SetActive(entry.state);
        }
        ActivateNextCheckPoint();
        if (Need(GameHud, "the HUD")) GameHud!.onshowcontrol();
    }

    void Snap(bool logRotation = false)
    {
        if (!PostionToCheckpoint && !RotationToCheckpoint) return;
        if (!Need(otherTrigger, "the collider to place")) return;
        var target = otherTrigger!.Transform;
        if (PostionToCheckpoint) target.Position = Transform.Position;
        if (RotationToCheckpoint)
        {
            target.Rotation = Transform.Rotation;
            if (logRotation) LogRotated(target);
        }
    }

    void LogRotated(Transform target)
    {
        if (World.Log.DebugEnabled) World.Log.Debug("rotated" + target.Rotation + "   " + Transform.Rotation);
    }

    // ---------------- timed sequences ----------------

    IEnumerator ObjectiveCompletion()
    {
        World.Log.Debug("", Transform.ChildCount);
        bool hero = otherTrigger != null && otherTrigger.CompareTag(Tags.Player);
        var kind = objectiveTaskType;
        // The hero's animations cannot play on a vehicle: such a checkpoint completes plainly instead of
        // stopping the chain.
        if ((kind == ObjectiveTaskType.PickORPlace || kind == ObjectiveTaskType.OnlyAnimation) && !hero && otherTrigger != null)
            kind = ObjectiveTaskType.None;

        switch (kind)
        {
            case ObjectiveTaskType.None:
                TaskOK();
                yield break;

            case ObjectiveTaskType.PickORPlace:
            {
                World.Log.Debug(otherTrigger!.Name);
                var target = otherTrigger.Transform;
                CallLater(nameof(TaskOK), ObjectiveCompletionDelay);
                _stagingPending = true;
                if (PostionToCheckpoint)
                {
                    target.Position = Transform.Position;
                    yield return Wait.Seconds(0.35f);
                }
                if (RotationToCheckpoint)
                {
                    target.Rotation = Transform.Rotation;
                    LogRotated(target);
                    yield return Wait.Seconds(0.35f);
                }
                if (!HaveAnimator()) { _stagingPending = false; yield break; }
                PlayerAnimator!.Play(ActionAnimationName, 0);
                yield return Wait.Seconds(ActionDelay);
                if (_stagingPending) FinishStaging();
                yield break;
            }

            case ObjectiveTaskType.OnlyAnimation:
            {
                CallLater(nameof(TaskOK), ObjectiveCompletionDelay);
                var target = otherTrigger!.Transform;
                if (PostionToCheckpoint) target.Position = Transform.Position;
                if (RotationToCheckpoint) target.Rotation = Transform.Rotation;
                if (!HaveAnimator()) yield break;
                PlayerAnimator!.Play(ActionAnimationName, 0);
                PlayerAnimator.CrossFadeInFixedTime(ActionAnimationName, 0.1f, 0);
                yield break;
            }

            case ObjectiveTaskType.CallAFunction:
                if (CallableOperations.Contains(funcionname)) CallLater(funcionname, 0f);
                ActivateNextCheckPoint();
                yield break;
        }
    }

    /// <summary>The end of a carry-and-place: the after object appears with its effect, the before object goes.</summary>
    void FinishStaging()
    {
        _stagingPending = false;
        if (AfterActionObject != null) AfterActionObject.SetActive(true);
        if (ActionParticle != null)
        {
            if (Need(AfterActionObject, "the after-action object") && Need(BeforeActionObject, "the before-action object"))
            {
                var effect = Spawn(ActionParticle, AfterActionObject!.Transform.Position, BeforeActionObject!.Transform.Rotation);
                var emitter = ActionParticle.GetComponentInChildren<ParticleEmitter>(true);
                Remove(effect, emitter?.TotalDuration ?? 0f);
            }
        }
        if (BeforeActionObject != null) BeforeActionObject.SetActive(false);
    }

    IEnumerator playcutscene()
    {
        // Handed over early, this checkpoint leaves the chain now but keeps its cutscene running.
        if (activateearly && HandOver(removeNow: false)) LeaveChainFor(waittime);
        var cut = GetComponent<LevelStartCutscene>() ?? GetComponentInChildren<LevelStartCutscene>();
        if (!Need(cut, "the cutscene camera component")) yield break;
        var cam = cut!.SceneObject.GetComponent<Camera>();
        if (!Need(cam, "the cutscene camera")) yield break;
        cam!.Enabled = true;
        cut.Enabled = true;
        // The player cannot see the hero while the cutscene films: its seconds are not taken from the countdown.
        var mission = LM;
        bool countdownWasRunning = mission != null && mission.UseTimer;
        if (mission != null) mission.UseTimer = false;
        yield return Wait.Seconds(waittime);
        if (mission != null && countdownWasRunning && !mission.OutcomeDecided) mission.UseTimer = true;
        if (!activateearly) ActivateNextCheckPoint();
        // A checkpoint that stays (the last of its chain) gives the view back instead of filming forever.
        if (!_handedOver) { cut.Enabled = false; cam.Enabled = false; }
    }

    /// <summary>
    /// Takes this checkpoint out of its chain at once (so the next one is the current one) and removes it
    /// only after the given seconds; in between it is no longer the current checkpoint and does not fire.
    /// </summary>
    void LeaveChainFor(float seconds)
    {
        SceneObject.Tag = Tags.Untagged;
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = false;
        Transform.SetParent(Transform.Parent?.Parent, true);
        Remove(SceneObject, seconds);
    }

    IEnumerator startdialogue()
    {
        World.Log.Debug("ok hy");
        var hud = GameHud;
        if (!Need(hud, "the HUD")) yield break;
        // The controls stay: a warning may come in the middle of a fight, and the pause button must stay reachable.
        if (!Need(dialogueinput, "the dialogue panel")) yield break;
        dialogueinput!.SetActive(true);
        if (!Need(LM, "the mission controller")) yield break;
        bool countdownWasRunning = LM!.UseTimer;
        LM.UseTimer = false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        // The player may read on at once.
        for (float shown = 0f; shown < time && !DialogueDismissed(); shown += Time.Delta) yield return null;

        Remove(dialogueinput);
        World.Log.Debug("ok hy");
        // The countdown comes back as it was: a dialogue must not start the clock of an untimed level.
        if (!usetimer) LM.UseTimer = countdownWasRunning;
        ActivateNextCheckPoint();
        hud!.onshowcontrol();
    }

    /// <summary>The interact key (E unless rebound), Enter or a click in the game closes a dialogue panel early; the press is taken.</summary>
    bool DialogueDismissed()
    {
        var interact = KeyBindings.Of(World).KeyOf(GameAction.Interact);
        if (Input.GetKeyDown(interact)) { Input.TakeKeyDown(interact); return true; }
        if (Input.GetKeyDown(Key.Enter)) { Input.TakeKeyDown(Key.Enter); return true; }
        if (Input.GetMouseButtonDown(0)) { Input.TakeButtonDown("Fire1"); return true; }
        return false;
    }

    IEnumerator onanimplay()
    {
        yield return Wait.Seconds(timebeforeanim);
        if (!HaveAnimator()) yield break;
        PlayerAnimator!.CrossFadeInFixedTime(animationname, 0.1f, 1);
        yield return Wait.Seconds(timeafteranim);
        ActivateNextCheckPoint();
        if (Need(GameHud, "the HUD")) GameHud!.onshowcontrol();
    }

    IEnumerator fadergo()
    {
        var hud = GameHud;
        var fader = hud?.fader;
        if (!Need(fader, "the screen fader")) yield break;
        fader!.FadeIn(1f);
        if (ACTIVATEBEFORE)
        {
            // The fade out must outlive this checkpoint, which leaves at the end of this frame step.
            if (HasNext) hud!.StartSequence(FadeOutAfter(fader, 1f));
            else CallLater(nameof(faderOut), 1f);
            ActivateNextCheckPoint();
        }
        yield return Wait.Seconds(1f);
        CallLater(nameof(faderOut), 0f);
        if (!ACTIVATEBEFORE) ActivateNextCheckPoint();
    }

    static IEnumerator FadeOutAfter(ScreenFader fader, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (Component.Alive(fader)) fader.FadeOut(1f);
    }

    bool Need(object? reference, string what)
    {
        if (reference is SceneObject o ? SceneObject.Alive(o) : reference is Component c ? Component.Alive(c) : reference != null)
            return true;
        World.Log.Error($"Checkpoint '{Name}': {what} is missing");
        return false;
    }
}
