using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>The kind of an event step.</summary>
public enum ParametersType
{
    Dialogue = 0, Wait = 1, ActivateOtherEvent = 2, SpawnPrefabAtObject = 3, GoToEvent = 4, FreezeAll = 5,
    MoveObjectTowards = 6, EnableObject = 7, DisableObject = 8, DeleteObject = 9, PlayLegacyAnimation = 10,
    PlayStatixAnimation = 11, ControlBoolean = 12, ControlVariable = 13, ConditionCheck = 14, PlayBGM = 15,
    PlayOneShotAudio = 16, ChangeScene = 17, SetObjectLocation = 18, SetObjectRotation = 19,
    SetObjectAtObjectPosition = 20, LookAtTarget = 21, StopMovingAndLooking = 22, SetParent = 23, Unparent = 24,
    AmbientEditor = 25, LightEditor = 26, FadeImage = 27, MoveImage = 28, ScreenShake = 29, BreakEvent = 30,
    SetCameraTarget = 31, LockCamera = 32, AddCash = 33, AddSkillPoint = 34, AddStatusPoint = 35, AddItem = 36,
    AddEquipment = 37, SetTimeScale = 38, AddQuest = 39, SendMessage = 40,
}

public enum IntValueSet { Equal = 0, Plus = 1, Minus = 2, Multiply = 3, Divide = 4 }

public enum ConditionChecker { GreaterOrEqual = 0, Greater = 1, Equal = 2, LessOrEqual = 3, Less = 4, NotEqual = 5 }

public enum CondiCheckForm { Variable = 0, Boolean = 1 }

/// <summary>
/// One step of a scripted event. Which fields a step reads depends on its <see cref="type"/>. A step that
/// lacks what it needs logs one line and hands over to the next step without its effect.
/// </summary>
public partial class EventSetting : Component
{
    public const int FlagCount = SharedGameState.EventFlagCount;

    public ParametersType type = ParametersType.Dialogue;
    public string message = "";
    public Transform? target;
    public Transform? target2;
    public bool targetIsPlayer;
    public float floatVar = 2f;
    public float floatVar2;
    public float floatVar3 = 1f;
    public float floatVar4 = 50f;
    public float floatVar5 = 50f;
    public Vector3 vector3Var;
    public Vector3 vector3Var2;
    public Vector2 vector2Var = new(100, 100);
    public SceneObject? objectVar;
    public string msgString = "";
    public string msgString2 = "";
    public int intVar, intVar2, intVar3, intVar4;
    public bool boolVar, boolVar2, boolVar3;
    public bool boolVar4 = true;
    public bool boolVar5, sendBack, stopMoving;
    /// <summary>Camera target step: the orbit camera looks the way the target faces (back to the hero's heading with the hero).</summary>
    public bool lookAlongTarget;
    public AnimationClip? animClip;
    public AudioClip? audiClip;
    public string stringVar = "", stringVar2 = "";
    public Color colorVar = Color.White;
    public Color colorVar2 = Color.Black;
    public Color colorVar3 = Color.White;
    /// <summary>The sky to take (its sky colours), for <see cref="ParametersType.AmbientEditor"/>.</summary>
    public SceneLook? matVar;
    public Light? lightVar;
    public float lightIntesity = 0.5f;
    public Image? imageVar, imageVar2, textBoxVar;
    public Text? showText, nameText;
    public Texture? spriteVar;
    public IntValueSet math = IntValueSet.Equal;
    public ConditionChecker condi = ConditionChecker.GreaterOrEqual;
    public CondiCheckForm condiForm = CondiCheckForm.Variable;
    public string note = "", noteId = "";

    // ---- the flags and counters of the running world, under their usual names ----
    public static SceneObject? mainPlayer { get => SharedGameState.Current.mainPlayer; set => SharedGameState.Current.mainPlayer = value; }
    public static bool[] globalBoolean => SharedGameState.Current.globalBoolean;
    public static int[] globalInt => SharedGameState.Current.globalInt;

    EventActivator? _activator;
    /// <summary>The run of the event this step waits in (dialogue, wait, movement); an older run's report is ignored.</summary>
    int _waitingRun = -1;

    public EventActivator Activator => _activator ??= GetComponent<EventActivator>()
        ?? throw new InvalidOperationException($"Event step on '{Name}' has no EventActivator on its object");

    /// <summary>This step's place in the event.</summary>
    public int Index
    {
        get
        {
            var steps = Activator.Steps;
            for (int i = 0; i < steps.Count; i++) if (steps[i] == this) return i;
            return -1;
        }
    }

    SharedGameState Shared => SharedGameState.Of(World);

    /// <summary>The hero: the shared record's, else the object tagged "Player" (then kept in the record).</summary>
    internal static SceneObject? FindHero(World world)
    {
        var shared = SharedGameState.Of(world);
        if (SceneObject.Alive(shared.mainPlayer)) return shared.mainPlayer;
        var hero = world.FindWithTag(Tags.Player);
        if (hero != null) shared.mainPlayer = hero;
        return hero;
    }

    SceneObject? HeroOrLog()
    {
        var hero = FindHero(World);
        if (hero == null) World.Log.Warning("No Player in the scene");
        return hero;
    }

    /// <summary>Goes on with the next step, or ends the event after the last one.</summary>
    public void NextEvent()
    {
        int i = Index;
        if (i < 0) return;
        Activator.Next(i);
    }

    /// <summary>Goes on from a step that waited, unless its event has ended or restarted meanwhile.</summary>
    internal void ResumeFromWait()
    {
        if (_waitingRun != Activator.RunId) return;
        _waitingRun = -1;
        NextEvent();
    }

    void WaitHere() => _waitingRun = Activator.RunId;

    /// <summary>Jumps to step <paramref name="id"/>; a step outside the event is logged and the event goes on.</summary>
    public void GoToEvent(int id)
    {
        if (!Activator.IsStep(id))
        {
            World.Log.Error($"Event '{Name}': jump to step {id}, outside 0 to {Activator.Steps.Count - 1}; skipped");
            NextEvent();
            return;
        }
        Activator.Run(id);
    }

    /// <summary>The step's resolved target: the hero with <see cref="targetIsPlayer"/>, else <see cref="target"/>.</summary>
    public Transform? SetTarget()
    {
        if (targetIsPlayer)
        {
            var hero = FindHero(World);
            if (hero == null) World.Log.Warning("No Player in the scene");
            return hero?.Transform;
        }
        if (target == null || !target.SceneObject.IsAlive) { World.Log.Warning("You didn't assign Target yet"); return null; }
        return target;
    }

    /// <summary>The counter test of <see cref="ParametersType.ConditionCheck"/>.</summary>
    public bool CheckCondition()
    {
        if (!IsFlag(intVar)) return false;
        int v = Shared.globalInt[intVar];
        return condi switch
        {
            ConditionChecker.GreaterOrEqual => v >= intVar2,
            ConditionChecker.Greater => v > intVar2,
            ConditionChecker.Equal => v == intVar2,
            ConditionChecker.LessOrEqual => v <= intVar2,
            ConditionChecker.Less => v < intVar2,
            ConditionChecker.NotEqual => v != intVar2,
            _ => false,
        };
    }

    bool IsFlag(int index)
    {
        if (index >= 0 && index < FlagCount) return true;
        World.Log.Error($"Event '{Name}': flag or counter {index} is outside 0 to {FlagCount - 1}; skipped");
        return false;
    }

    /// <summary>The value <paramref name="math"/> makes of a counter and an operand (a divisor of 0 gives 0).</summary>
    public static int Apply(IntValueSet math, int value, int operand) => math switch
    {
        IntValueSet.Equal => operand,
        IntValueSet.Plus => value + operand,
        IntValueSet.Minus => value - operand,
        IntValueSet.Multiply => value * operand,
        IntValueSet.Divide => operand == 0 ? 0 : value / operand,
        _ => value,
    };

    IEnumerator Waiting()
    {
        yield return Wait.Seconds(floatVar);
        ResumeFromWait();
    }

    // ---------------- dialogue ----------------

    /// <summary>Opens this step's line: portraits, name and box shown, the text typed by an <see cref="AnimateText"/>.</summary>
    public void StartDialogue()
    {
        if (showText == null)
        {
            // Stopping here would leave the game frozen for good: the event ends instead.
            World.Log.Error("You didn't Text source yet");
            Activator.EndEvent();
            return;
        }
        showText.SceneObject.SetActive(true);
        if (imageVar != null) { imageVar.color = colorVar; imageVar.SceneObject.SetActive(true); }
        if (imageVar2 != null) { imageVar2.color = colorVar3; imageVar2.SceneObject.SetActive(true); }
        textBoxVar?.SceneObject.SetActive(true);
        if (nameText != null) { nameText.text = stringVar; nameText.SceneObject.SetActive(true); }

        var typer = showText.SceneObject.GetComponent<AnimateText>() ?? showText.SceneObject.AddComponent<AnimateText>();
        showText.text = "";
        typer.Enabled = true;
        typer.source = this;
        WaitHere();
        typer.StartAnimate(KeyBindings.Of(World).FillLine(message, SceneObject));
    }

    /// <summary>Hides the line's objects and goes on.</summary>
    public void FinishDialogue()
    {
        imageVar?.SceneObject.SetActive(false);
        imageVar2?.SceneObject.SetActive(false);
        textBoxVar?.SceneObject.SetActive(false);
        showText?.SceneObject.SetActive(false);
        nameText?.SceneObject.SetActive(false);
        ResumeFromWait();
    }
}
