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
    public float delay = 0.05f;
    public bool begin;
    public int i;
    public string[] wordComplete = { "", "", "", "" };
    public bool freezeTime = true;
    public bool lookAtNpc;
    public bool npcLookPlayer;
    public bool rot;
    public bool activateSelf = true;

    // What this talk itself changed, so closing it undoes only that (never another's pause or freeze).
    readonly TypedLine[] _typed = { new(), new(), new(), new() };
    bool _pausedTime, _heldFreeze, _cursorTaken, _cursorWasLocked, _cursorWasVisible;
    Sequence? _forceRotation;
    static readonly GuiStyle DefaultTextStyle = new() { fontSize = 22, textColor = new Color(0.16f, 0.13f, 0.19f) };
    static readonly GuiStyle WindowStyle = new() { background = new Color(1f, 0.96f, 0.88f) };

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
        AnimateText(page.textLine1, page.textLine2, page.textLine3, page.textLine4);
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

    /// <summary>While the window is up, "e" turns the page and Escape closes the talk; each press is taken.</summary>
    void ReadKeys()
    {
        var next = KeyBindings.Of(World).KeyOf(GameAction.Interact);
        if (Input.GetKeyDown(next)) { Input.TakeKeyDown(next); NextPage(); }
        else if (Input.GetKeyDown(Key.Escape))
        {
            Input.TakeKeyDown(Key.Escape);
            CloseTalk();
        }
    }

    void Type()
    {
        if (wait < delay) { wait += Time.UnscaledDelta; return; }
        var full = wordComplete[line];
        if (_typed[line].Full != full) _typed[line].Set(full);
        if (!string.IsNullOrEmpty(full) && i < full.Length)
        {
            i++;
            str[line] = _typed[line].Shown(i);
        }
        wait = 0;
        if (i >= (full?.Length ?? 0))
        {
            if (line < 3) { i = 0; line++; }
            else begin = false;
        }
    }

    protected internal override void OnGui()
    {
        if (player == null || !showGui || s < 1 || s > Pages || LevelContext.Of(World).Manager is { Paused: true }) return;
        var gui = World.Gui;
        var screen = Input.ScreenSize;
        float w = (int)screen.X / 2, h = screen.Y;
        var window = new Rect(w - 308, h - 255, 615, 220);
        if (textWindow != null) gui.DrawTexture(window, textWindow);
        else gui.Box(window, "", WindowStyle);
        var style = textStyle ?? DefaultTextStyle;
        for (int n = 0; n < 4; n++) gui.Label(new Rect(w - 263, h - 220 + 30 * n, 500, 200), str[n], style);
        if (gui.Button(new Rect(w + 160, h - 100, 100, 30), "Next")) NextPage();
    }
}
