using System.Collections;
using Engine;

namespace Game.Flow;

/// <summary>
/// What happens around the mission: the OK button after the introduction, pause and resume, the success
/// and failure panels, the ways out of the level, the time scale and the ads at each of these moments.
/// </summary>
public class GameManager : Component
{
    public HUD_PopupManager? hudPopupManager;
    public AudioManager? AudioManager;
    public LevelManager? levelManager;

    public const float FailTimeScale = 0.00001f;

    /// <summary>Ticket of the rewarded video that the skip button started; 0 when none is pending.</summary>
    int _skipTicket;
    AdService? _subscribedTo;
    /// <summary>Set once the player pressed OK after the introduction.</summary>
    bool _inPlay;
    readonly MissionSummary _summary = new();

    /// <summary>True from the OK press after the introduction on.</summary>
    public bool InPlay => _inPlay;
    /// <summary>True while the pause panel is up.</summary>
    public bool Paused { get; private set; }
    float _scaleBeforePause = 1f;
    /// <summary>Set by the first success or failure; a level shows one outcome only.</summary>
    public bool OutcomeShown { get; private set; }
    /// <summary>The outcome taken was a success (false before one, or after a failure).</summary>
    public bool Won { get; private set; }

    AdService Ads => AdService.Of(World);

    protected internal override void OnStart()
    {
        Time.TimeScale = 1f;
        for (int p = 0; p <= 4; p++) Ads.LoadRewardedVideo(p);
    }

    /// <summary>
    /// The developer's shortcuts: key 0 loses the level, key 1 wins it. Off in the game, because the
    /// number keys also cast the hero's skills (a skill on key 1 would win every level).
    /// </summary>
    public bool keyShortcuts;

    protected internal override void OnFrame()
    {
        if (keyShortcuts)
        {
            if (Input.GetKeyUp(Key.Alpha0)) onFail();
            else if (Input.GetKeyUp(Key.Alpha1)) onSuccess();
        }
    }

    /// <summary>
    /// Escape pauses a level in play and resumes it, like the HUD's pause button. Read after every frame
    /// step, so a window that closed on this press (a talk) has taken it and the level does not also pause.
    /// </summary>
    protected internal override void OnLateFrame()
    {
        if (Input.GetKeyDown(Key.Escape) && _inPlay && hudPopupManager != null && !(levelManager?.OutcomeDecided ?? false))
        {
            var hud = hudPopupManager;
            if (hud.PausePopup != null && hud.PausePopup.ActiveInHierarchy) OnResume();
            else if (hud.PopCanvas != null && !hud.PopCanvas.Enabled) OnPause();
            Input.TakeKeyDown(Key.Escape);
        }
    }

    /// <summary>Shows the first rewarded video available among the placements, else the interstitial; returns the video's ticket or 0.</summary>
    int TransitionAd(int interstitial, params int[] rewarded)
    {
        var ads = Ads;
        foreach (var p in rewarded)
            if (ads.IsRewardedVideoAvailable(p)) return ads.ShowRewardedVideo(p);
        ads.ShowInterstitial(interstitial);
        return 0;
    }

    int TransitionAd(int interstitial) => TransitionAd(interstitial, 2, 3, 4);

    void Play(Func<AudioManager, AudioClip?> clip)
    {
        if (AudioManager != null) AudioManager.PlaySound(clip(AudioManager));
    }

    // ---------------- outcome ----------------

    /// <summary>
    /// Takes the level's one outcome: false when a success or failure came first. A call that reaches
    /// here without the mission controller (a shortcut) still decides the mission, so its countdown stops
    /// and no later report changes the result.
    /// </summary>
    bool TakeOutcome()
    {
        if (OutcomeShown) return false;
        OutcomeShown = true;
        levelManager?.DecideOutcome();
        return true;
    }

    public void onSuccess()
    {
        if (!TakeOutcome()) return;
        Won = true;
        // The hero's progress is kept at once, so leaving during the panel's delay loses nothing.
        levelManager?.Player?.GetComponent<IHeroSaveRecords>()?.SaveAtMissionEnd(won: true);
        TransitionAd(3);
        StartSequence(SuccessSequence());
    }

    IEnumerator SuccessSequence()
    {
        hudPopupManager!.onHideHUD();
        int openBefore = World.Settings.GetInt(SettingsKeys.OpenLevel);
        levelmanager.UpdateLevel(LevelNumber + 1);
        if (hudPopupManager.SuccessSummaryText != null)
            hudPopupManager.SuccessSummaryText.text = _summary.Describe(World, levelManager?.Player, NewlyUnlocked(openBefore), IsLastMission);
        yield return Wait.Seconds(2f);
        hudPopupManager.LevelUpPopup?.SetActive(true);
        if (hudPopupManager.PopCanvas != null) hudPopupManager.PopCanvas.Enabled = true;
    }

    public void onFail()
    {
        if (!TakeOutcome()) return;
        TransitionAd(4);
        StartSequence(FailSequence());
    }

    IEnumerator FailSequence()
    {
        hudPopupManager!.onHideHUD();
        yield return Wait.Seconds(2f);
        if (hudPopupManager.FailReasonText != null) hudPopupManager.FailReasonText.text = levelManager?.FailureReason ?? "";
        hudPopupManager.LevelFailPopup?.SetActive(true);
        if (hudPopupManager.PopCanvas != null) hudPopupManager.PopCanvas.Enabled = true;
        Time.TimeScale = FailTimeScale;
    }

    /// <summary>The mission this win unlocked, or 0 (already open, or the last one won).</summary>
    bool IsLastMission => World.FindObjectOfType<lvl>() is { } levels && levels.lvls.Length > 0 && LevelNumber >= levels.lvls.Length;

    int NewlyUnlocked(int openBefore)
    {
        int next = LevelNumber + 1;
        int missions = World.FindObjectOfType<lvl>()?.lvls.Length ?? int.MaxValue;
        return next > openBefore && next <= missions && World.Settings.GetInt(SettingsKeys.OpenLevel) >= next ? next : 0;
    }

    int LevelNumber => levelManager != null ? levelManager.getLevelNumber() : levelmanager.GetLevel();

    // ---------------- introduction, pause ----------------

    public void StartOK()
    {
        TransitionAd(0);
        StartPlay();
        Play(a => a.Click);
    }

    /// <summary>The briefing goes and play begins: the HUD shows, a time trial's countdown runs.</summary>
    public void StartPlay()
    {
        _inPlay = true;
        _summary.Begin(World, levelManager?.Player);
        var hud = hudPopupManager!;
        levelManager?.LevelSpecifiedItems?.SetActive(true);
        hud.StartOKButton?.SceneObject.SetActive(false);
        hud.HideBriefing();
        if (hud.PopCanvas != null) hud.PopCanvas.Enabled = false;
        if (levelManager?.getPlayerState() == (int)PlayerState.onRide) hud.VehicleCanvas?.SceneObject.SetActive(true);
        hud.onShowHUD();
        if (levelManager != null && levelManager.isTimeTrial)
        {
            levelManager.UseTimer = true;
            return;
        }
        var hudObject = hud.HUD?.SceneObject;
        var textParent = hud.TimeText?.Transform.Parent?.SceneObject;
        if (textParent != null && textParent != hudObject) textParent.SetActive(false);
        var barParent = hud.TimeBar?.Transform.Parent?.SceneObject;
        if (barParent != null && barParent != hudObject) barParent.SetActive(false);
    }

    public void OnPause()
    {
        // The world stops under the panel (a pause that let the hero walk, foes bite and missions be won
        // under it would be none); the time scale it had comes back on resume, so a talk's freeze holds.
        if (!Paused) _scaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        // Paused first: a card never covers the pause panel the player asked for.
        Paused = true;
        TransitionAd(1);
        var hud = hudPopupManager!;
        if (hud.PopCanvas != null) hud.PopCanvas.Enabled = true;
        hud.onHideHUD();
        hud.PausePopup?.SetActive(true);
        hud.fader?.HoldBack(true);
        Paused = true;
        Play(a => a.popUpSound);
        if (levelManager != null) levelManager.UseTimer = false;
    }

    public void OnResume()
    {
        TransitionAd(2);
        Play(a => a.Click);
        var hud = hudPopupManager!;
        if (hud.PopCanvas != null) hud.PopCanvas.Enabled = false;
        hud.onShowHUD();
        hud.PausePopup?.SetActive(false);
        hud.fader?.HoldBack(false);
        if (Paused) Time.TimeScale = _scaleBeforePause;
        Paused = false;
        // A level decided meanwhile keeps its countdown stopped.
        if (levelManager != null && levelManager.isTimeTrial && !levelManager.OutcomeDecided) levelManager.UseTimer = true;
    }

    // ---------------- ways out ----------------

    public void onReload()
    {
        TransitionAd(4);
        Play(a => a.Click);
        var name = levelManager != null && levelManager.LevelName.Length > 0 ? levelManager.LevelName : World.Scenes.ActiveSceneName;
        KeptObjects.Of(World).StartAfresh();
        World.Scenes.Load(name);
    }

    public void onHome()
    {
        TransitionAd(1);
        Play(a => a.Click);
        World.Scenes.Load(SceneNames.Menu);
    }

    public void onHomeSuccess()
    {
        Play(a => a.Click);
        World.Scenes.Load(SceneNames.Menu);
    }

    public void onNextLevel()
    {
        Play(a => a.Click);
        levelmanager.setLevel(LevelNumber + 1);
        World.Scenes.Load(SceneNames.LevelSelect);
    }

    /// <summary>
    /// Skips the level by a rewarded video. Only the video this press started earns the skip; the handler
    /// is subscribed once, and dropped when the reward is paid or this game manager goes away.
    /// </summary>
    public void onVideoSkip()
    {
        Play(a => a.Click);
        _skipTicket = TransitionAd(1, 0, 1, 2, 3, 4);
        var ads = Ads;
        if (_subscribedTo != ads)
        {
            Unsubscribe();
            ads.RewardedVideoCompleted += OnRewardedVideo;
            _subscribedTo = ads;
        }
    }

    void OnRewardedVideo(RewardedVideoResult result)
    {
        if (!IsAlive) { Unsubscribe(); return; }
        if (_skipTicket == 0 || result.Ticket != _skipTicket) return;
        _skipTicket = 0;
        Unsubscribe();
        ggggg();
    }

    void Unsubscribe()
    {
        if (_subscribedTo != null) _subscribedTo.RewardedVideoCompleted -= OnRewardedVideo;
        _subscribedTo = null;
    }

    protected internal override void OnRemoved() => Unsubscribe();

    /// <summary>The reward of the skip video: the next level is selected and the level select follows.</summary>
    public void ggggg()
    {
        levelmanager.setLevel(LevelNumber + 1);
        World.Scenes.Load(SceneNames.LevelSelect);
    }

    public void onRateUs()
    {
        Play(a => a.Click);
        PlatformServices.Of(World).OpenStorePage();
    }

    public void OnRateUsLater() => Play(a => a.Click);

    public void onHideObjective()
    {
        if (hudPopupManager?.PopCanvas != null) hudPopupManager.PopCanvas.Enabled = false;
        hudPopupManager?.ObjectiveList?.Hide();
    }
}
