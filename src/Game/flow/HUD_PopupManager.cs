using Engine;

namespace Game.Flow;

/// <summary>
/// The in-level HUD: its canvases (main layer, on-foot and vehicle controls, pop-up layer), the objective
/// list, the timer, the message line, the introduction's description and OK button, the cutscene skip
/// button, the pause and outcome panels and the screen fader. Sits beside <see cref="GameManager"/>.
/// </summary>
public class HUD_PopupManager : Component, IReadingState
{
    public Canvas? HUD;
    public Canvas? VehicleCanvas;
    public Canvas? PlayerControls;
    public SceneObject? Minimap;
    public Text? ScoreText;
    /// <summary>The backing of the score line; shown with it.</summary>
    public SceneObject? ScorePanel;
    public Image? TimeBar;
    public Text? TimeText;
    public Text? SpecialMessage;
    public Button? PauseButton;
    public Button? SitInCar;
    /// <summary>Gets on a mount in reach and off the one ridden (hidden otherwise).</summary>
    public Button? MountButton;
    public Button? GetOutOfCar;
    public Button? ActionButton;
    public Toggle? WalkModeToggle;
    public Button? AttackB;
    public Button? SAttack1;
    public Button? SAttack2;
    public Button? JumpUp;
    public Image? HealthBar;
    /// <summary>The hero's health in numbers ("HP 120/150"), on the health bar.</summary>
    public Text? HealthText;
    public Image? staminaBar;
    public Canvas? PopCanvas;
    public SceneObject? PausePopup;
    public SceneObject? LevelUpPopup;
    /// <summary>The success panel's summary: time, health left, what the mission gave.</summary>
    public Text? SuccessSummaryText;
    public SceneObject? LevelFailPopup;
    /// <summary>The line on the failure panel that says why the level was lost.</summary>
    public Text? FailReasonText;
    public SceneObject? RateUsPopup;
    public Button? StartOKButton;
    public Text? LevelDescptionT;
    /// <summary>The card behind the briefing; shown and hidden with it.</summary>
    public SceneObject? BriefingCard;
    public SceneObject? faderPrefab;
    public ScreenFader? fader;
    public AudioManager? AM;
    public Dropdown? ObjectiveList;
    public List<string> ml = new();
    public Button? CutSceneSkip;

    readonly HashSet<object> _storyHolders = new();

    LevelManager? Mission => GetComponent<GameManager>()?.levelManager;

    protected internal override void OnStart()
    {
        onHideHUD();
        fader = FindSquaredFader() ?? MakeFader();
        fader.FadeOut(1f);
        AdService.Of(World).readingState = this;
    }

    protected internal override void OnRemoved()
    {
        var ads = AdService.Of(World);
        if (ads.readingState == this) ads.readingState = null;
    }

    /// <summary>
    /// The briefing, the pause panel or a result panel is up, or the level is decided and its result panel
    /// is on its way: no sponsor card goes over it.
    /// </summary>
    public bool PlayerIsReading =>
        (LevelDescptionT != null && LevelDescptionT.SceneObject.ActiveInHierarchy)
        || GetComponent<GameManager>() is { Paused: true }
        || LevelContext.Of(World).Mission is { OutcomeDecided: true }
        || (LevelUpPopup != null && LevelUpPopup.ActiveInHierarchy)
        || (LevelFailPopup != null && LevelFailPopup.ActiveInHierarchy);

    /// <summary>Something covers play: a sponsor card or video, or a panel (pause, briefing, results).</summary>
    public bool PlayCovered
    {
        get
        {
            var ads = AdService.Of(World);
            return ads.IsShowingInterstitial || ads.IsShowingVideo || (PopCanvas != null && PopCanvas.IsActiveAndEnabled);
        }
    }

    ScreenFader? FindSquaredFader()
    {
        foreach (var f in World.FindObjectsOfType<ScreenFader>())
            if (f.style == FaderStyle.Squared) return f;
        return null;
    }

    ScreenFader MakeFader()
    {
        if (faderPrefab != null)
        {
            var copy = Spawn(faderPrefab, faderPrefab.Transform.LocalPosition, faderPrefab.Transform.LocalRotation);
            var made = copy.GetComponentInChildren<ScreenFader>();
            if (made != null) return made;
            World.Log.Warning("The fader template has no screen fader; a plain one is used");
        }
        return ScreenFader.Create(World, FaderStyle.Squared, covered: true);
    }

    // ---------------- briefing ----------------

    /// <summary>Shows the briefing on its card, the player's keys filled into the text.</summary>
    public void ShowBriefing(string text)
    {
        BriefingCard?.SetActive(true);
        if (LevelDescptionT == null) return;
        LevelDescptionT.text = KeyBindings.Of(World).FillLine(text, LevelDescptionT.SceneObject);
        LevelDescptionT.SceneObject.SetActive(true);
    }

    public void HideBriefing()
    {
        LevelDescptionT?.SceneObject.SetActive(false);
        BriefingCard?.SetActive(false);
    }

    // ---------------- objective list ----------------

    public void setObjectiveList(List<string> l, int Val)
    {
        if (ObjectiveList == null) return;
        ObjectiveList.ClearOptions();
        // A description may name an action ("hold {Guard}"): the list reads the keys bound now.
        var keys = KeyBindings.Of(World);
        var shown = new List<string>(l.Count);
        foreach (var d in l) shown.Add(keys.FillLine(d, ObjectiveList.SceneObject));
        ObjectiveList.AddOptions(shown);
        ObjectiveList.SetValueWithoutNotify(Val);
    }

    /// <summary>What a finished objective's line begins with in the list.</summary>
    public const string DoneMark = "\u2713 ";

    /// <summary>Ticks a finished objective in the list; its line keeps the tick until the list is set again.</summary>
    public void MarkObjectiveDone(int index)
    {
        var list = ObjectiveList;
        if (list == null || index < 0 || index >= list.options.Count) return;
        if (!list.options[index].StartsWith(DoneMark, StringComparison.Ordinal)) list.options[index] = DoneMark + list.options[index];
        list.RefreshShownValue();
    }

    /// <summary>Marks the current objective in the list.</summary>
    public void SelectObjective(int index) => ObjectiveList?.SetValueWithoutNotify(index);

    // ---------------- control sets ----------------

    public void onHideHUD()
    {
        if (HUD != null) HUD.Enabled = false;
        if (VehicleCanvas != null) VehicleCanvas.Enabled = false;
        if (PlayerControls != null) PlayerControls.Enabled = false;
    }

    public void onShowHUD()
    {
        // A story that holds the camera keeps the screen to itself; the HUD comes back when it lets go.
        if (_storyHolders.Count > 0) return;
        if (HUD != null) HUD.Enabled = true;
        int state = Mission?.getPlayerState() ?? (int)PlayerState.onFoot;
        if (state == (int)PlayerState.onFoot) { if (PlayerControls != null) PlayerControls.Enabled = true; }
        else if (state == (int)PlayerState.onRide) { if (VehicleCanvas != null) VehicleCanvas.Enabled = true; }
    }

    /// <summary>Hides the HUD while <paramref name="holder"/> (a scripted event) shows the scene its own way.</summary>
    public void HideForStory(object holder)
    {
        _storyHolders.Add(holder);
        onHideHUD();
    }

    /// <summary>
    /// <paramref name="holder"/> lets go of the screen; once no story holds it, the HUD comes back if play
    /// goes on (not under the pause panel, the briefing or a result).
    /// </summary>
    public void ShowAfterStory(object holder)
    {
        if (!_storyHolders.Remove(holder) || _storyHolders.Count > 0 || !SceneObject.IsAlive) return;
        var manager = GetComponent<GameManager>();
        if (manager is { InPlay: true, Paused: false } && Mission is not { OutcomeDecided: true }) onShowHUD();
    }

    /// <summary>Whether a scripted event has the HUD hidden.</summary>
    public bool HiddenForStory => _storyHolders.Count > 0;

    public void onhideControl()
    {
        PauseButton?.SceneObject.SetActive(false);
        if (PlayerControls != null) PlayerControls.Enabled = false;
        if (VehicleCanvas != null) VehicleCanvas.Enabled = false;
        // The mouse already acts as a touch in this engine; nothing to switch on.
    }

    public void onshowcontrol()
    {
        int state = Mission?.getPlayerState() ?? (int)PlayerState.onFoot;
        if (state == (int)PlayerState.onFoot)
        {
            PauseButton?.SceneObject.SetActive(true);
            if (PlayerControls != null)
            {
                PlayerControls.Enabled = true;
                PlayerControls.SceneObject.SetActive(true);
            }
        }
        else if (state == (int)PlayerState.onRide)
        {
            if (VehicleCanvas != null) VehicleCanvas.Enabled = true;
        }
    }

    // ---------------- message line ----------------

    /// <summary>
    /// The lowest window row (in pixels) taken by the top of the HUD: pause button, timer, compass strip and
    /// score pill, those that show. Bars that sit at the top of the screen go below it.
    /// </summary>
    public float TopBandBottom(System.Numerics.Vector2 screen)
    {
        float bottom = 0f;
        if (HUD is not { IsActiveAndEnabled: true }) return bottom;
        bottom = Lower(bottom, PauseButton?.SceneObject, screen);
        bottom = Lower(bottom, TimeText?.Transform.Parent?.SceneObject, screen);
        bottom = Lower(bottom, ScorePanel, screen);
        bottom = Lower(bottom, Minimap?.GetComponent<NavigationHud>()?.CompassStrip?.SceneObject, screen);
        return bottom;
    }

    static float Lower(float bottom, SceneObject? part, System.Numerics.Vector2 screen)
    {
        if (part == null || !part.ActiveInHierarchy) return bottom;
        var r = UiLayout.ScreenRect(part, screen);
        return MathF.Max(bottom, r.y + r.height);
    }

    public void ShowMessage(string Message, float time)
    {
        if (SpecialMessage == null) return;
        SpecialMessage.text = Message;
        SpecialMessage.SceneObject.SetActive(true);
        CallLater(nameof(HideMessage), time);
    }

    public void ShowMessage(string Message)
    {
        if (SpecialMessage != null) SpecialMessage.text = Message;
    }

    public void HideMessage() => SpecialMessage?.SceneObject.SetActive(false);

    /// <summary>Shows a score or a place on the HUD; an empty text hides the line.</summary>
    public void ShowScore(string score)
    {
        if (ScoreText == null) return;
        ScoreText.text = score;
        (ScorePanel ?? ScoreText.SceneObject).SetActive(score.Length > 0);
    }

    // ---------------- hero switches ----------------

    public void ChangeWalkState()
    {
        if (WalkModeToggle == null) return;
        bool on = WalkModeToggle.isOn;
        var hero = Mission?.Player;
        hero?.SendMessage("OnSprint", on, MessageOptions.DontRequireReceiver);
        var g = WalkModeToggle.targetGraphic;
        if (g != null) g.Enabled = !on;
    }

    public void OnBlock(bool val)
    {
        var attack = Mission?.Player?.GetComponent<AttackTriggerC>();
        if (attack != null) attack.Block = val;
    }
}
