using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>
/// Starts the scripted event of its object and runs its steps: the object's <see cref="EventSetting"/>
/// components, in the order they sit on it. Instant steps hand over within the same frame step; a
/// dialogue, a wait or a movement that reports back make the event wait.
/// </summary>
public class EventActivator : Component
{
    public enum StartConditions { KeyTrigger = 0, Collide = 1, TriggerEnter = 2, AutoStart = 3, None = 4 }

    /// <summary>
    /// Instant steps one event may run in one frame step. A jump back that passes no waiting step would
    /// otherwise run for ever; past this the event is logged and ended.
    /// </summary>
    public const int MaxStepsPerFrame = 500;

    public Transform? mainModel;
    public int runEvent;
    public StartConditions startCondition = StartConditions.KeyTrigger;
    public bool lookNpc;
    public bool lookAtPlayer;
    public bool onLooking;
    public bool playerLooking;
    public bool freezePlayerDuringEvent;
    public bool lockCam;
    public string buttonTxt = "Check";
    public bool eventRunning;
    public Transform? mainPlayer;
    public SceneObject? player;

    /// <summary>A process-wide flag of the running world: some event holds the game.</summary>
    public static bool onInteracting => SharedGameState.Current.onInteracting;

    readonly List<EventSetting> _steps = new();
    bool _stepsRead;
    // The trampoline: a step that hands over sets the next index; the loop runs it, so long runs of
    // instant steps never nest on the stack.
    bool _inLoop;
    int _pending = -1;
    int _stepsFrame = -1, _stepsThisFrame;
    int _endedFrame = -1;

    /// <summary>Changes whenever the event starts or ends: a wait or a mover of an older run finds it changed and stays quiet.</summary>
    public int RunId { get; private set; }

    SharedGameState Shared => SharedGameState.Of(World);

    /// <summary>The steps of the event, in their order on the object.</summary>
    public IReadOnlyList<EventSetting> Steps { get { ReadSteps(); return _steps; } }

    void ReadSteps()
    {
        if (_stepsRead) return;
        _steps.Clear();
        SceneObject.GetComponents(_steps);
        _stepsRead = true;
    }

    protected internal override void OnStart()
    {
        mainModel ??= Transform;
        ReadSteps();
        if (startCondition == StartConditions.AutoStart)
        {
            if (freezePlayerDuringEvent) FreezePlayer();
            RunId++;
            Run(runEvent);
        }
    }

    protected internal override void OnRemoved() => LetGo();

    protected internal override void OnDisabled() => LetGo();

    /// <summary>Lifts this event's freezes (others' stay) and gives back the HUD it hid.</summary>
    void LetGo()
    {
        Shared.ReleaseAll(this);
        LevelContext.Of(World).Hud?.ShowAfterStory(this);
    }

    // ---------------- starting ----------------

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (startCondition == StartConditions.KeyTrigger)
        {
            player = other.SceneObject;
            player.GetComponent<AttackTriggerC>()?.GetActivator(SceneObject, "ActivateTrigger", buttonTxt);
        }
        else if (startCondition == StartConditions.TriggerEnter) ActivateEvent();
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (startCondition != StartConditions.KeyTrigger || !other.CompareTag(Tags.Player)) return;
        if (other.SceneObject.GetComponent<AttackTriggerC>() == null) return;
        (player ?? other.SceneObject).GetComponent<AttackTriggerC>()?.RemoveActivator(SceneObject);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (startCondition == StartConditions.Collide) ActivateEvent();
    }

    /// <summary>A start request from a prompt: only for a key-triggered event, and not while paused or frozen.</summary>
    public void ActivateTrigger()
    {
        if (startCondition != StartConditions.KeyTrigger) return;
        if (Shared.freezeAll || Time.TimeScale == 0f) return;
        // The press that ended the event this frame does not start it again.
        if (_endedFrame == Time.FrameCount) return;
        ActivateEvent();
    }

    /// <summary>Starts the event from its current step, unless it is running.</summary>
    public void ActivateEvent()
    {
        if (runEvent > 0 || eventRunning) return;
        if (lookAtPlayer) StartSequence(LookPlayer());
        if (lookNpc) StartSequence(LookAtMe());
        if (freezePlayerDuringEvent) FreezePlayer();
        eventRunning = true;
        RunId++;
        Run(runEvent);
    }

    /// <summary>Starts, or restarts, the event at step <paramref name="id"/>.</summary>
    public void ActivateEventId(int id)
    {
        if (!IsStep(id)) { World.Log.Error($"Event '{Name}': step {id} is outside 0 to {Steps.Count - 1}"); return; }
        runEvent = id;
        eventRunning = true;
        if (freezePlayerDuringEvent) FreezePlayer();
        RunId++;
        Run(id);
    }

    /// <summary>Ends the event: its freezes go (others' stay), and it is idle at step 0 again.</summary>
    public void EndEvent()
    {
        LetGo();
        eventRunning = false;
        runEvent = 0;
        _pending = -1;
        _endedFrame = Time.FrameCount;
        RunId++;
    }

    /// <summary>Freezes the game (and with <see cref="lockCam"/> the camera) until this event ends.</summary>
    public void FreezePlayer()
    {
        Shared.Hold(FreezeKind.All, this);
        Shared.Hold(FreezeKind.Interacting, this);
        if (lockCam) Shared.Hold(FreezeKind.Camera, this);
    }

    public void FindPlayer()
    {
        if (mainPlayer != null && mainPlayer.SceneObject.IsAlive) return;
        var hero = EventSetting.FindHero(World);
        mainPlayer = hero?.Transform;
        player ??= hero;
    }

    // ---------------- running steps ----------------

    public bool IsStep(int index) => index >= 0 && index < Steps.Count;

    /// <summary>Runs step <paramref name="index"/>, and after it every step that it hands over to at once.</summary>
    public void Run(int index)
    {
        _pending = index;
        if (_inLoop) return;
        _inLoop = true;
        try
        {
            while (_pending >= 0)
            {
                int i = _pending;
                _pending = -1;
                if (!IsStep(i))
                {
                    World.Log.Error($"Event '{Name}': step {i} is outside 0 to {Steps.Count - 1}; the event ends");
                    EndEvent();
                    break;
                }
                if (_stepsFrame != Time.FrameCount) { _stepsFrame = Time.FrameCount; _stepsThisFrame = 0; }
                if (++_stepsThisFrame > MaxStepsPerFrame)
                {
                    World.Log.Error($"Event '{Name}': more than {MaxStepsPerFrame} steps in one frame (a jump back that never waits); the event ends");
                    EndEvent();
                    break;
                }
                runEvent = i;
                _steps[i].Activate();
            }
        }
        finally { _inLoop = false; }
    }

    /// <summary>Goes on after step <paramref name="from"/>: the next step, or the end after the last one.</summary>
    public void Next(int from)
    {
        if (from < Steps.Count - 1) Run(from + 1);
        else EndEvent();
    }

    // ---------------- turning toward each other ----------------

    protected internal override void OnFrame()
    {
        var hero = player != null && player.IsAlive ? player.Transform : mainPlayer;
        if (hero == null || !hero.SceneObject.IsAlive || mainModel == null) return;
        float f = 20f * Time.UnscaledDelta;
        if (lookAtPlayer && onLooking) TurnToward(mainModel, hero.Position, f);
        if (lookNpc && playerLooking) TurnToward(hero.Root, mainModel.Position, f);
    }

    /// <summary>Turns <paramref name="who"/> about the vertical toward <paramref name="point"/>; factor 1 or more faces it at once.</summary>
    internal static void TurnToward(Transform who, Vector3 point, float factor)
    {
        var d = point - who.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-8f) return;
        var look = Rotation.LookRotation(Vector3.Normalize(d));
        who.Rotation = factor >= 1f ? look : Quaternion.Slerp(who.Rotation, look, factor);
    }

    IEnumerator LookPlayer()
    {
        FindPlayer();
        while (mainPlayer == null)
        {
            yield return Wait.RealSeconds(0.01f);
            FindPlayer();
        }
        player ??= mainPlayer.SceneObject;
        onLooking = true;
        // Real time: the event may have set the time scale to 0.
        yield return Wait.RealSeconds(1f);
        onLooking = false;
        if (mainModel != null && SceneObject.Alive(player)) TurnToward(mainModel, player!.Transform.Position, 1f);
    }

    IEnumerator LookAtMe()
    {
        FindPlayer();
        playerLooking = true;
        yield return Wait.RealSeconds(1f);
        playerLooking = false;
        if (mainModel != null && SceneObject.Alive(player)) TurnToward(player!.Transform.Root, mainModel.Position, 1f);
    }
}
