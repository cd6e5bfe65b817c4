using System.Collections;
using Engine;

namespace Game.Flow;

/// <summary>Whether the hero walks or sits in the player vehicle (passed around as a plain int).</summary>
public enum PlayerState { onFoot = 0, onRide = 1 }

/// <summary>
/// The mission controller of a level: reads the objective table, places the hero, plays the level-start
/// cutscene and the introduction, counts down the current objective's time, takes task reports and hands
/// the outcome to the game manager.
/// </summary>
public class LevelManager : Component
{
    public string LevelName = "";
    public int LevelNumber;
    public string LevelDescription = "";
    /// <summary>The first objective's line for a hero arriving through a gate (empty: the usual one).</summary>
    public string ObjectiveAfterGate = "";
    public GameManager? gameManager;
    public ObjectiveManager? objectiveManager;
    public HUD_PopupManager? hudPopupManager;
    public CutSceneManager? cutsceneManager;
    public DialogueManager? dialogueManager;
    public AudioManager? AudioManager;
    public SceneObject? Player;
    public SceneObject? Playervehicle;
    public PlayerState PlayerStartState = PlayerState.onFoot;
    public PlayerState PlayerCurrentState = PlayerState.onFoot;
    public bool MovePlayerToTransform;
    public SceneObject? PlayerInitialPosition;
    public bool MoveVehicleToTransform;
    public SceneObject? VehicleInitialPosition;
    /// <summary>The hero's animation state machine, found on the hero when the level starts.</summary>
    public StateMachineAnimator? PlayerAnimator;
    public SceneObject? PlayerCamera;
    public SceneObject? VehiclesCamera;
    public SceneObject? EventCamera;
    public SceneObject? LevelStartCutsceneCamera;
    public SceneObject[] MotionCapturingCamera = Array.Empty<SceneObject>();
    public float LevelStartCutSceneTime;
    public bool UseLevelStartCutscene;
    public bool UseTimer;
    public bool isTimeTrial = true;
    public int minute;
    public int Seconds;
    public int ObjectiveCount;
    public int CurrentObjectiveCount = -1;
    public int ObjectiveCompleted;
    public float ObjectiveTimer;
    public string? ObjectiveName;
    public string[]? AllDescriptions;
    public List<string> des = new();
    public Sequence? crtn;
    public SceneObject? LevelSpecifiedItems;

    /// <summary>Set once the level is won or lost; later reports are ignored.</summary>
    public bool OutcomeDecided { get; private set; }
    /// <summary>Why the level was lost, for the failure panel; empty when it was not, or no reason was given.</summary>
    public string FailureReason { get; private set; } = "";

    public const string ReasonTimeRanOut = "Time ran out";
    public const string ReasonDefeated = "You were defeated";
    public const string ReasonCompanionDefeated = "Your companion was defeated";
    public const string ReasonForbiddenArea = "You entered a forbidden area";
    public const string ReasonRivalFirst = "A rival finished first";
    public const string ObjectiveCompleteNotice = "Objective complete!";

    Sequence? _intro;

    // ---------------- level start ----------------

    protected internal override void OnStart()
    {
        if (Player != null && !Player.ActiveSelf) Player.SetActive(true);
        PlayerAnimator = FindAnimator(Player);
        LevelName = World.Scenes.ActiveSceneName;
        LevelNumber = levelmanager.GetLevel();
        gameManager!.levelManager = this;
        CurrentObjectiveCount = 0;
        ObjectiveCompleted = 0;
        ObjectiveCount = objectiveManager!.getObjectivesCount();
        var shared = SharedGameState.Of(World);
        bool throughGate = shared.gateArrivalScene == World.Scenes.ActiveSceneName;
        shared.gateArrivalScene = null;
        SetObjectiveList();
        if (throughGate && ObjectiveAfterGate.Length > 0 && ObjectiveCount > 0)
        {
            AllDescriptions![0] = des[0] = ObjectiveAfterGate;
            hudPopupManager!.setObjectiveList(des, 0);
        }
        SetPlayerStartState();
        GetObjective();
        if (throughGate) _intro = StartSequence(ArriveThroughGate());
        else if (UseLevelStartCutscene) crtn = StartSequence(StartCutscene(LevelStartCutSceneTime));
        else _intro = StartSequence(StartLevel());
        ResetTimer();
    }

    /// <summary>The hero's animation state machine: the first component on the hero whose type is an animator.</summary>
    static StateMachineAnimator? FindAnimator(SceneObject? hero) => hero?.GetComponentInChildren<StateMachineAnimator>(true);

    public void SetObjectiveList()
    {
        AllDescriptions = new string[ObjectiveCount];
        for (int i = 0; i < ObjectiveCount; i++)
        {
            AllDescriptions[i] = objectiveManager!.getObjectiveDescription(i);
            des.Add(AllDescriptions[i]);
        }
        hudPopupManager!.setObjectiveList(des, 0);
    }

    public void SetPlayerStartState()
    {
        var nav = hudPopupManager?.Minimap?.GetComponent<NavigationHud>();
        if (nav != null)
        {
            nav.player = Player?.Transform;
            nav.playerCamera = PlayerCamera?.GetComponent<Camera>();
        }
        if (PlayerStartState == PlayerState.onRide)
        {
            if (MovePlayerToTransform && Playervehicle != null && PlayerInitialPosition != null)
            {
                Playervehicle.Transform.Position = PlayerInitialPosition.Transform.Position;
                Playervehicle.Transform.Rotation = PlayerInitialPosition.Transform.Rotation;
            }
            // The vehicle components seat the hero and report the riding state themselves.
            Player?.GetComponentInChildren<QVX_EnterExitPlayer>(true)?.startSitIn(Playervehicle);
            // Seating switched the vehicle controls on; the introduction comes first, and OK shows them.
            hudPopupManager?.onHideHUD();
            return;
        }
        if (MovePlayerToTransform && Player != null && PlayerInitialPosition != null)
            Player.Transform.SetPositionAndRotation(PlayerInitialPosition.Transform.Position, PlayerInitialPosition.Transform.Rotation);
        if (MoveVehicleToTransform && Playervehicle != null && VehicleInitialPosition != null)
            Playervehicle.Transform.SetPositionAndRotation(VehicleInitialPosition.Transform.Position, VehicleInitialPosition.Transform.Rotation);
        PlayerCurrentState = PlayerStartState;
    }

    public void GetObjective()
    {
        ObjectiveName = objectiveManager!.getObjectiveName(CurrentObjectiveCount);
        ObjectiveTimer = objectiveManager.getObjectiveTime(CurrentObjectiveCount);
        CurrentObjectiveCount++;
        if (isTimeTrial) PrepareCountdownTexts(ObjectiveTimer);
    }

    public void ResetTimer()
    {
        Seconds = (int)ObjectiveTimer % 60;
        minute = (int)(ObjectiveTimer / 60f) % 60;
        var text = hudPopupManager?.TimeText;
        if (text != null) text.text = minute + " : " + Seconds;
        var bar = hudPopupManager?.TimeBar;
        if (bar != null) bar.fillAmount = 1f;
    }

    // ---------------- countdown ----------------

    int _shownMinute = -1, _shownSeconds = -1;
    string? _shownText;

    protected internal override void OnFrame()
    {
        if (!UseTimer) return;
        // The clock stands still while a card, a video or a panel covers play.
        if (hudPopupManager != null && hudPopupManager.PlayCovered) return;
        ObjectiveTimer -= Time.Delta;
        Seconds = (int)ObjectiveTimer % 60;
        minute = (int)(ObjectiveTimer / 60f) % 60;
        var text = hudPopupManager?.TimeText;
        if (text != null && (minute != _shownMinute || Seconds != _shownSeconds || text.text != _shownText))
        {
            // The text changes once a second; it is made again only then.
            _shownMinute = minute; _shownSeconds = Seconds;
            text.text = _shownText = CountdownText(minute, Seconds);
        }
        var bar = hudPopupManager?.TimeBar;
        if (bar != null)
        {
            float full = objectiveManager!.getObjectiveTime(CurrentObjectiveCount - 1);
            bar.fillAmount = full > 0f ? MathX.Clamp01(ObjectiveTimer / full) : 0f;
        }
        if (ObjectiveTimer <= 0f)
        {
            UseTimer = false;
            if (!OutcomeDecided) FailureReason = ReasonTimeRanOut;
            TaskFailed(ObjectiveCompleted);
        }
    }

    // Every text the clock will show, made when an objective's time is set: the running clock makes none.
    readonly string?[] _countdownTexts = new string?[60 * 60];

    void PrepareCountdownTexts(float seconds)
    {
        int last = Math.Min((int)seconds, _countdownTexts.Length - 1);
        for (int s = 0; s <= last; s++) CountdownText(s / 60, s % 60);
    }

    string CountdownText(int minute, int seconds)
    {
        if (minute < 0 || seconds < 0) return FormatCountdown(minute, seconds);
        return _countdownTexts[minute * 60 + seconds] ??= FormatCountdown(minute, seconds);
    }

    /// <summary>The running timer's text: " 0" + minutes + " : 0" or " : " + seconds.</summary>
    public static string FormatCountdown(int minute, int seconds)
        => " 0" + minute + (seconds < 10 ? " : 0" : " : ") + seconds;

    // ---------------- reports ----------------

    public void TaskCompleted(string TaskName)
    {
        if (OutcomeDecided) return;
        if (!string.Equals(TaskName, ObjectiveName, StringComparison.Ordinal)) return;
        ObjectiveCompleted++;
        var list = hudPopupManager?.ObjectiveList;
        if (list != null) hudPopupManager!.MarkObjectiveDone(list.value);
        if (ObjectiveCompleted == ObjectiveCount)
        {
            Succeeded();
            return;
        }
        GetObjective();
        if (list != null) hudPopupManager!.SelectObjective(list.value + 1);
        hudPopupManager?.ShowMessage(ObjectiveCompleteNotice, 2f);
        AudioManager?.PlaySound(AudioManager.TaskSound);
    }

    /// <summary>
    /// Wins the level: the way every win goes, the last objective's as well as a level script's. The first
    /// outcome of a level wins; later ones are ignored.
    /// </summary>
    public void Succeeded()
    {
        if (!DecideOutcome()) return;
        EventCamera?.SetActive(true);
        PlayerCamera?.SetActive(false);
        VehiclesCamera?.SetActive(false);
        gameManager!.onSuccess();
        AudioManager?.PlaySound(AudioManager.Win);
    }

    /// <summary>Loses the level (a death, a forbidden area, a rival, a level script), unless its outcome is decided.</summary>
    public void Failed() => Failed("");

    /// <summary>Loses the level and says why on the failure panel.</summary>
    public void Failed(string reason)
    {
        if (OutcomeDecided) return;
        FailureReason = reason;
        TaskFailed(ObjectiveCompleted);
        AudioManager?.PlaySound(AudioManager.Lose);
    }

    public void TaskFailed(int FailedTaskNumber)
    {
        if (!DecideOutcome()) return;
        CurrentObjectiveCount = FailedTaskNumber;
        gameManager!.onFail();
    }

    /// <summary>Takes the outcome for this call: false when one was taken before. The countdown stops.</summary>
    internal bool DecideOutcome()
    {
        if (OutcomeDecided) return false;
        OutcomeDecided = true;
        UseTimer = false;
        return true;
    }

    /// <summary>True once the named objective is the current one or done.</summary>
    /// <summary>The name of the objective that wins the mission (empty for a table without rows).</summary>
    public string LastObjectiveName
        => objectiveManager != null && objectiveManager.getObjectivesCount() > 0
            ? objectiveManager.getObjectiveName(objectiveManager.getObjectivesCount() - 1) : "";

    public bool ObjectiveReached(string name)
    {
        if (objectiveManager == null) return true;
        int upTo = Math.Min(ObjectiveCompleted, ObjectiveCount - 1);
        for (int i = 0; i <= upTo; i++)
            if (string.Equals(objectiveManager.getObjectiveName(i), name, StringComparison.Ordinal)) return true;
        return string.Equals(ObjectiveName, name, StringComparison.Ordinal);
    }

    public int getPlayerState() => (int)PlayerCurrentState;
    public void SetPlayerState(int ps) => PlayerCurrentState = (PlayerState)ps;
    public int getLevelNumber() => LevelNumber;
    public void ResumeCheckPoint() { }

    // ---------------- cutscene and introduction ----------------

    public IEnumerator StartCutscene(float time)
    {
        var hud = hudPopupManager!;
        var cut = LevelStartCutsceneCamera?.GetComponent<LevelStartCutscene>();
        if (cut != null && cut.IsSkipAble && hud.CutSceneSkip != null)
        {
            hud.CutSceneSkip.SceneObject.SetActive(true);
            hud.CutSceneSkip.onClick.RemoveListener(EndCutscene);
            hud.CutSceneSkip.onClick.AddListener(EndCutscene);
        }
        hud.onHideHUD();
        hud.StartOKButton?.SceneObject.SetActive(false);
        LevelStartCutsceneCamera?.SetActive(true);
        yield return Wait.Seconds(time);
        hud.fader?.FadeIn(1f);
        yield return Wait.Seconds(1f);
        EndCutscene();
    }

    public void EndCutscene()
    {
        // The skip button and the sequence's own end both land here; the introduction starts once.
        if (_intro != null) return;
        AudioManager?.PlaySound(AudioManager.Click);
        StopSequence(crtn);
        LevelStartCutsceneCamera?.SetActive(false);
        _intro = StartSequence(StartLevel());
        var skip = hudPopupManager?.CutSceneSkip;
        if (skip != null)
        {
            skip.onClick.RemoveListener(EndCutscene);
            skip.SceneObject.SetActive(false);
        }
    }

    public IEnumerator StartLevel()
    {
        var hud = hudPopupManager!;
        LevelSpecifiedItems?.SetActive(false);
        yield return Wait.Seconds(1f);
        hud.fader?.FadeOut(1f);
        hud.ShowBriefing(LevelDescription);
        if (hud.PopCanvas != null) hud.PopCanvas.Enabled = true;
        yield return Wait.Seconds(5f);
        // The briefing stays up with OK, so a player back from a card can still read it.
        hud.StartOKButton?.SceneObject.SetActive(true);
    }

    /// <summary>A hero back through a gate has read the briefing: play goes on after one frame (the HUD is built).</summary>
    IEnumerator ArriveThroughGate()
    {
        yield return null;
        hudPopupManager?.fader?.FadeOut(1f);
        gameManager!.StartPlay();
    }

    protected internal override void OnRemoved()
    {
        hudPopupManager?.CutSceneSkip?.onClick.RemoveListener(EndCutscene);
    }
}
