using Engine;

namespace Game.Scripting;

/// <summary>
/// The button-prompt minigame of a level: the hero dances while one of four on-screen buttons lights up
/// every 4 seconds; pressing the lit one scores, a wrong press or a prompt left unanswered costs a life.
/// 10 points win the level, losing the 3 lives loses it. The level's HUD stays hidden meanwhile.
/// Prompts come only while the level is in play: from 3 seconds after the OK press, never while paused,
/// and no more once the level is decided. The hero holds its place while it dances: the player's input is
/// frozen from the start of the minigame to its result.
/// </summary>
public class Lvl7scr : Component
{
    public const int StartLives = 3;
    public const int WinningScore = 10;
    public const float FirstPromptDelay = 3f;
    public const float PromptInterval = 4f;
    public const string DanceState = "dan";
    public static readonly Color Dim = new(1f, 1f, 1f, 120f / 255f);
    /// <summary>The lit button glows sun-yellow, so it stands out from the dimmed ones at a glance.</summary>
    public static readonly Color Lit = new(1f, 0.82f, 0.18f, 1f);

    public SceneObject? gamemanager;
    public AudioManager? AM;
    public Button[] buttons = Array.Empty<Button>();
    public int lives;
    public int score;
    public int currentval;
    public bool canpress;
    public bool runonce;
    public Text[] livesnscore = Array.Empty<Text>();
    public StateMachineAnimator? playeranimator;
    /// <summary>Says how the last prompt went ("Nice!", "Miss!"), so a lost life is not only a number going down; optional.</summary>
    public Text? feedback;
    public const string HitText = "Nice!", MissText = "Miss!";
    /// <summary>A lit caption reads dark on the glow (a yellow caption vanished on it); its own colour comes back when dimmed.</summary>
    public static readonly Color LitCaption = new(0.12f, 0.1f, 0.2f, 1f);
    Text?[] _captions = Array.Empty<Text?>();
    Color[] _captionColors = Array.Empty<Color>();

    GameManager? _gm;
    HUD_PopupManager? _hud;
    /// <summary>Game time until the next prompt, counted only while prompts run.</summary>
    float _untilPrompt;
    readonly NumberText _livesText = new(), _scoreText = new();
    bool _froze;

    protected internal override void OnStart()
    {
        _gm = gamemanager?.GetComponent<GameManager>();
        _hud = gamemanager?.GetComponent<HUD_PopupManager>();
        if (_gm == null) World.Log.Error($"Minigame '{Name}': no game manager on its game manager object");
        if (buttons.Length != 4 || livesnscore.Length != 2)
            World.Log.Error($"Minigame '{Name}' needs 4 buttons and 2 texts, has {buttons.Length} and {livesnscore.Length}");
        _untilPrompt = FirstPromptDelay;
        lives = StartLives;
        _captions = new Text?[buttons.Length];
        _captionColors = new Color[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            _captions[i] = buttons[i] != null ? buttons[i].GetComponentInChildren<Text>() : null;
            if (_captions[i] is { } c) _captionColors[i] = c.color;
        }
        Say("");
        HoldHero(true);
        DimAll();
        if (playeranimator == null) { World.Log.Error($"Minigame '{Name}': no animation state machine for the hero's dance"); return; }
        // The dance plays on whichever layer of the hero's state machine carries it.
        playeranimator.CrossFadeInFixedTime(DanceState, 0.1f);
        playeranimator.Play(DanceState);
    }

    /// <summary>True while prompts come: the level is in play, not paused and not yet decided.</summary>
    public bool PromptsRun
        => !runonce && _gm != null && _gm.InPlay && !_gm.Paused && !_gm.OutcomeShown
           && !(_gm.levelManager?.OutcomeDecided ?? false);

    protected internal override void OnFrame()
    {
        if (PromptsRun)
        {
            _untilPrompt -= Time.Delta;
            if (_untilPrompt <= 0f)
            {
                _untilPrompt += PromptInterval;
                chooserand();
            }
        }
        if (livesnscore.Length > 0 && livesnscore[0] != null) livesnscore[0].text = _livesText.Number(lives);
        if (livesnscore.Length > 1 && livesnscore[1] != null) livesnscore[1].text = _scoreText.Number(score);
        HideHud();
        ReportResult();
    }

    /// <summary>
    /// The level's HUD stays hidden while the minigame runs; the on-foot controls, which this HUD keeps on
    /// a canvas of their own, go with it, so the prompt buttons are the only ones on screen.
    /// </summary>
    void HideHud()
    {
        var hudObject = _hud?.HUD?.SceneObject;
        if (hudObject != null && hudObject.ActiveSelf) hudObject.SetActive(false);
        var controls = _hud?.PlayerControls;
        if (controls != null && controls.Enabled) controls.Enabled = false;
    }

    /// <summary>Reports the result once, through the mission's one outcome path; a lost game goes first.</summary>
    void ReportResult()
    {
        if (runonce) return;
        if (lives >= 1 && score < WinningScore) return;
        runonce = true;
        DimAll();
        HoldHero(false);
        var mission = _gm?.levelManager;
        if (mission == null) { World.Log.Error($"Minigame '{Name}': no mission controller for the result"); return; }
        if (lives < 1) mission.Failed();
        else mission.Succeeded();
    }

    /// <summary>Freezes the player's input for the dance and gives it back, leaving a freeze that others made alone.</summary>
    void HoldHero(bool hold)
    {
        var shared = SharedGameState.Of(World);
        if (hold && !shared.freezePlayer) { shared.freezePlayer = true; _froze = true; }
        else if (!hold && _froze) { shared.freezePlayer = false; _froze = false; }
    }

    protected internal override void OnRemoved() => HoldHero(false);

    /// <summary>A new prompt: an open one left unanswered costs a life first.</summary>
    public void chooserand()
    {
        if (canpress)
        {
            lives--;
            Play(AM?.wrong);
            Say(MissText);
        }
        else Say("");
        DimAll();
        currentval = World.Random.Range(0, 4);
        SetTint(currentval, lit: true);
        canpress = true;
    }

    public void dance0() => Answer(0);
    public void dance1() => Answer(1);
    public void dance2() => Answer(2);
    public void dance3() => Answer(3);

    /// <summary>Each prompt takes one answer; presses after it only dim the buttons.</summary>
    void Answer(int k)
    {
        if (canpress)
        {
            canpress = false;
            if (currentval == k) { score++; Play(AM?.correct); Say(HitText); }
            else { lives--; Play(AM?.wrong); Say(MissText); }
        }
        DimAll();
    }

    void Play(AudioClip? clip)
    {
        if (AM != null) AM.PlaySound(clip);
    }

    void DimAll()
    {
        for (int i = 0; i < buttons.Length; i++) SetTint(i, lit: false);
    }

    void SetTint(int index, bool lit)
    {
        if (index < 0 || index >= buttons.Length || buttons[index] == null) return;
        var image = buttons[index].GetComponent<Image>();
        if (image != null) image.color = lit ? Lit : Dim;
        if (index < _captions.Length && _captions[index] is { } caption)
            caption.color = lit ? LitCaption : _captionColors[index];
    }

    void Say(string text)
    {
        if (feedback == null) return;
        feedback.text = text;
        feedback.color = ReferenceEquals(text, MissText) ? UiKit.Berry : UiKit.Leaf;
        feedback.SceneObject.SetActive(text.Length > 0);
    }
}
