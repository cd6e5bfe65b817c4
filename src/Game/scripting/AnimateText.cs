using Engine;

namespace Game.Scripting;

/// <summary>
/// Types an event line letter by letter in unscaled time (a paused game still types). The first press of
/// "e", Return, "Fire1" or "Jump" shows the whole line; the next one finishes the dialogue step.
/// </summary>
public class AnimateText : Component
{
    public EventSetting? source;
    public Text? textUI;
    public float wait;
    public float delay = TypedLine.DefaultDelay;
    public bool begin;
    public string wordComplete = "";
    public string showText = "";
    public int i;
    readonly TypedLine _typed = new();

    protected internal override void OnStart()
    {
        textUI ??= GetComponent<Text>();
        begin = true;
    }

    public void StartAnimate(string strComplete)
    {
        textUI ??= GetComponent<Text>();
        i = 0;
        showText = "";
        wordComplete = strComplete ?? "";
        _typed.Set(wordComplete);
        begin = true;
    }

    protected internal override void OnFrame()
    {
        if (textUI == null) return;
        // Under the pause panel the lines wait, and its presses are the panel's.
        if (LevelContext.Of(World).Manager is { Paused: true }) return;
        if ((begin || source != null) && TakePress()) { DoneText(); if (!IsActiveAndEnabled) return; }
        if (!begin) return;
        int due = TypedLine.LettersDue(ref wait, delay, Time.UnscaledDelta);
        if (_typed.Full != wordComplete) _typed.Set(wordComplete);
        if (due > 0 && i < wordComplete.Length)
        {
            i = (int)Math.Min((long)i + due, wordComplete.Length);
            showText = _typed.Shown(i);
        }
        if (i >= wordComplete.Length) { begin = false; wait = 0; }
        textUI.text = showText;
    }

    /// <summary>This frame's press of a dismiss key or button, taken so no later reader acts on it too.</summary>
    bool TakePress()
    {
        var input = Input;
        var interact = KeyBindings.Of(World).KeyOf(GameAction.Interact);
        if (input.GetKeyDown(interact)) { input.TakeKeyDown(interact); return true; }
        if (input.GetKeyDown(Key.Enter)) { input.TakeKeyDown(Key.Enter); return true; }
        if (input.GetButtonDown("Fire1")) { input.TakeButtonDown("Fire1"); return true; }
        if (input.GetButtonDown("Jump")) { input.TakeButtonDown("Jump"); return true; }
        return false;
    }

    /// <summary>Shows the whole line while typing; otherwise finishes the dialogue step.</summary>
    public void DoneText()
    {
        if (begin)
        {
            showText = wordComplete;
            i = wordComplete.Length;
            if (textUI != null) textUI.text = showText;
            begin = false;
            return;
        }
        var step = source;
        source = null;
        step?.FinishDialogue();
    }

    /// <summary>Resumes time and stops typing 1.5 seconds later.</summary>
    public void Baga() => StartSequence(DelayNextPage());

    System.Collections.IEnumerator DelayNextPage()
    {
        Time.TimeScale = 1f;
        yield return Wait.Seconds(1.5f);
        begin = false;
    }
}
