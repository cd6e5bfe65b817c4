using System.Collections;
using Engine;

namespace Game.Scripting;

/// <summary>One page of a talk: four lines.</summary>
public sealed class TextDialogue
{
    public string textLine1 = "", textLine2 = "", textLine3 = "", textLine4 = "";

    public string Line(int n) => n switch { 0 => textLine1, 1 => textLine2, 2 => textLine3, _ => textLine4 };
}

/// <summary>
/// A character that talks: the hero's prompt offers "Talk" in its volume; the talk is a paged window of
/// four typed lines and a "Next" button, while the game is paused or frozen. After the last page a named
/// message goes to the character (a quest giver hands out or finishes a quest on it).
/// </summary>
public class DialogueC : Component
{
    public TextDialogue[] message = { new() };
    public Transform? mainModel;
    public Texture? textWindow;
    public bool enter;
    public bool showGui;
    public int s;
    public SceneObject? player;
    public bool talkFinish;
    public string sendMessageWhenDone = "";
    public GuiStyle? textStyle;
    public string[] str = { "", "", "", "" };
    public int line;
    public float wait;
    public float delay = TypedLine.DefaultDelay;
    public bool begin;
    public int i;
    public string[] wordComplete = { "", "", "", "" };
    public bool freezeTime = true;
    public bool lookAtNpc;
    public bool npcLookPlayer;
    public bool rot;
    public bool activateSelf = true;
    /// <summary>The name over the lines (the story box's speaker).</summary>
    public string speakerName = "";
    /// <summary>The portrait's colour beside the lines.</summary>
    public Color portraitColor = new(0.70f, 0.35f, 0.12f);

    // What this talk itself changed, so closing it undoes only that (never another's pause or freeze).
    readonly TypedLine[] _typed = { new(), new(), new(), new() };
    bool _pausedTime, _heldFreeze, _cursorTaken, _cursorWasLocked, _cursorWasVisible;
    Sequence? _forceRotation;
    static readonly GuiStyle DefaultTextStyle = new() { fontSize = 22, textColor = new Color(0.16f, 0.13f, 0.19f), shadow = false };
    static readonly GuiStyle WindowStyle = new() { background = new Color(1f, 0.965f, 0.878f), cornerRadius = 26 };
    static readonly GuiStyle SpeakerStyle = new() { fontSize = 26, bold = true, textColor = new Color(0.70f, 0.35f, 0.12f), alignment = TextAlign.MiddleLeft, shadow = false };
    static readonly GuiStyle HintStyle = new() { fontSize = 16, textColor = new Color(0.48f, 0.42f, 0.35f), alignment = TextAlign.MiddleRight, shadow = false };
    static readonly GuiStyle NextStyle = new()
    {
        fontSize = 18, bold = true, textColor = new Color(1f, 0.965f, 0.878f), alignment = TextAlign.MiddleCenter, shadow = false,
        background = new Color(0.70f, 0.35f, 0.12f), hoverBackground = new Color(0.80f, 0.43f, 0.17f), activeBackground = new Color(0.55f, 0.27f, 0.09f), cornerRadius = 16,
    };
    readonly GuiStyle _portraitStyle = new() { cornerRadius = 55 };
    const float BoxWidth = 960, BoxHeight = 160;
    /// <summary>How to go on, as the story box of scripted events says it.</summary>
    public const string GoOnHint = "E / Enter / click: go on";

    SharedGameState Shared => SharedGameState.Of(World);

    int Pages => message?.Length ?? 0;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        s = 0;
        talkFinish = false;
        player = other.SceneObject;
        enter = true;
        player.GetComponent<AttackTriggerC>()?.GetActivator(SceneObject, "Talking", "Talk");
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        s = 0;
        enter = false;
        other.SceneObject.GetComponent<AttackTriggerC>()?.RemoveActivator(SceneObject);
        CloseTalk();
    }

    protected internal override void OnDisabled() => CloseTalk();

    protected internal override void OnRemoved() => CloseTalk();

    /// <summary>Starts or continues the talk (the prompt's named message "Talking").</summary>
    public void Talking()
    {
        player ??= Shared.mainPlayer;
        if (s == 0 && player != null)
        {
            if (Time.TimeScale == 0f || Shared.freezeAll) return;
            StartForceRotation();
        }
        NextPage();
    }

    /// <summary>Completes the typing, or turns to the next page; after the last page the talk closes.</summary>
    public void NextPage()
    {
        if (!enter || Shared.onInteracting) return;
        if (s == 0 && player != null && (_forceRotation == null || !_forceRotation.IsRunning)) StartForceRotation();
        if (begin)
        {
            for (int n = 0; n < 4; n++) str[n] = wordComplete[n];
            begin = false;
            return;
        }
        s++;
        if (s > Pages)
        {
            showGui = false;
            talkFinish = true;
            CloseTalk();
            if (!string.IsNullOrEmpty(sendMessageWhenDone))
                SceneObject.SendMessage(sendMessageWhenDone, null, MessageOptions.DontRequireReceiver);
            return;
        }
        if (freezeTime)
        {
            if (!_pausedTime && Time.TimeScale != 0f) { Time.TimeScale = 0f; _pausedTime = true; }
        }
        else if (!_heldFreeze) { Shared.Hold(FreezeKind.All, this); _heldFreeze = true; }
        talkFinish = false;
        if (!_cursorTaken)
        {
            _cursorTaken = true;
            _cursorWasLocked = Input.CursorLocked;
            _cursorWasVisible = Input.CursorVisible;
        }
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        showGui = true;
        var page = message![s - 1] ?? new TextDialogue();
        // Lines may name actions ("{Jump}"): they read the keys bound when the page shows.
        var keys = KeyBindings.Of(World);
        AnimateText(keys.FillLine(page.textLine1, SceneObject), keys.FillLine(page.textLine2, SceneObject),
            keys.FillLine(page.textLine3, SceneObject), keys.FillLine(page.textLine4, SceneObject));
    }

    /// <summary>Closes the window and undoes the pause, the freeze and the cursor change this talk made.</summary>
    public void CloseTalk()
    {
        showGui = false;
        begin = false;
        if (_pausedTime) { Time.TimeScale = 1f; _pausedTime = false; }
        if (_heldFreeze) { Shared.Release(FreezeKind.All, this); _heldFreeze = false; }
        if (_cursorTaken)
        {
            Input.CursorLocked = _cursorWasLocked;
            Input.CursorVisible = _cursorWasVisible;
            _cursorTaken = false;
        }
        s = 0;
    }

    public void AnimateText(string strComplete, string strComplete2, string strComplete3, string strComplete4)
    {
        i = 0;
        begin = false;
        for (int n = 0; n < 4; n++) str[n] = "";
        line = 0;
        wordComplete[0] = strComplete ?? "";
        wordComplete[1] = strComplete2 ?? "";
        wordComplete[2] = strComplete3 ?? "";
        wordComplete[3] = strComplete4 ?? "";
        for (int n = 0; n < 4; n++) _typed[n].Set(wordComplete[n]);
        begin = true;
    }

    public void LookAtMe()
    {
        if (player != null && player.IsAlive && mainModel != null) EventActivator.TurnToward(player.Transform.Root, mainModel.Position, 1f);
    }

    public void LookPlayer()
    {
        if (player != null && player.IsAlive && mainModel != null) EventActivator.TurnToward(mainModel, player.Transform.Position, 1f);
    }

    void StartForceRotation()
    {
        if (_forceRotation != null && _forceRotation.IsRunning) StopSequence(_forceRotation);
        _forceRotation = StartSequence(ForceRotation());
    }

    IEnumerator ForceRotation()
    {
        rot = true;
        // Real time: with the game paused for the talk, a game-time wait would hold until it closed.
        yield return Wait.RealSeconds(freezeTime ? 0.1f : 1f);
        if (lookAtNpc) LookAtMe();
        if (npcLookPlayer) LookPlayer();
        rot = false;
    }

    protected internal override void OnFrame()
    {
        if (player != null && player.IsAlive && mainModel != null && rot)
        {
            float f = 8f * Time.UnscaledDelta;
            if (lookAtNpc) EventActivator.TurnToward(player.Transform.Root, mainModel.Position, f);
            if (npcLookPlayer) EventActivator.TurnToward(mainModel, player.Transform.Position, f);
        }

        // Under the pause panel the talk waits, and Escape is the panel's.
        if (LevelContext.Of(World).Manager is { Paused: true }) return;
        if (showGui) ReadKeys();
        if (begin) Type();
    }

    /// <summary>While the window is up, "e" or Enter turns the page and Escape closes the talk; each press is taken.</summary>
    void ReadKeys()
    {
        var next = KeyBindings.Of(World).KeyOf(GameAction.Interact);
        if (Input.GetKeyDown(next)) { Input.TakeKeyDown(next); NextPage(); }
        else if (Input.GetKeyDown(Key.Enter)) { Input.TakeKeyDown(Key.Enter); NextPage(); }
        else if (Input.GetKeyDown(Key.Escape))
        {
            Input.TakeKeyDown(Key.Escape);
            CloseTalk();
        }
    }

    void Type()
    {
        int due = TypedLine.LettersDue(ref wait, delay, Time.UnscaledDelta);
        // The letters due run on from one line into the next, as one text.
        while (due > 0 && begin)
        {
            var full = wordComplete[line] ?? "";
            if (_typed[line].Full != full) _typed[line].Set(full);
            int take = Math.Min(due, full.Length - i);
            if (take > 0)
            {
                i += take;
                due -= take;
                str[line] = _typed[line].Shown(i);
            }
            if (i >= full.Length)
            {
                if (line < 3) { i = 0; line++; }
                else { begin = false; wait = 0; }
            }
        }
    }

    protected internal override void OnGui()
    {
        if (player == null || !showGui || s < 1 || s > Pages || LevelContext.Of(World).Manager is { Paused: true }) return;
        var gui = World.Gui;
        var screen = Input.ScreenSize;
        // The story box of scripted events: a wide panel low on the screen, the speaker's portrait and
        // name on its left, the typed lines beside them, Next at its top right and how to go on under it.
        float cx = (int)screen.X / 2, bottom = screen.Y;
        var box = new Rect(cx - BoxWidth / 2, bottom - 200, BoxWidth, BoxHeight);
        if (textWindow != null) gui.DrawTexture(box, textWindow);
        else gui.Box(box, "", WindowStyle);
        _portraitStyle.background = portraitColor;
        gui.Box(new Rect(box.x + 24, box.y + (BoxHeight - 110) / 2, 110, 110), "", _portraitStyle);
        if (speakerName.Length > 0) gui.Label(new Rect(box.x + 160, box.y + 8, 500, 36), speakerName, SpeakerStyle);
        var style = textStyle ?? DefaultTextStyle;
        float top = box.y + (speakerName.Length > 0 ? 44 : 16);
        for (int n = 0; n < 4; n++) gui.Label(new Rect(box.x + 160, top + 27 * n, 660, 30), str[n], style);
        gui.Label(new Rect(box.x + BoxWidth - 320, box.y + BoxHeight - 32, 300, 24), GoOnHint, HintStyle);
        if (gui.Button(new Rect(box.x + BoxWidth - 124, box.y + 14, 100, 32), "Next", NextStyle)) NextPage();
    }
}
