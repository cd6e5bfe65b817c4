using System.Numerics;
using Engine;

namespace Game.Flow;

/// <summary>
/// Builds the in-level HUD on its object (the one tagged "GameManager") when it is created: the HUD layer
/// with timer, objective list, pause button and navigation, the on-foot and vehicle controls, the pop-up
/// layer with the introduction and the pause, success and failure panels, and the cutscene skip button.
/// It wires them into the <see cref="HUD_PopupManager"/> and binds the buttons to the <see cref="GameManager"/>
/// beside it; fields already set in the scene are kept.
/// </summary>
public class LevelHudBuilder : Component
{
    public string successTitle = "Mission Complete!";
    public string failTitle = "Mission Failed";
    /// <summary>How long a result panel ignores presses after it shows.</summary>
    public const float ResultPanelArmSeconds = 0.8f;

    public bool Built { get; private set; }

    protected internal override void OnCreate() => Build();

    public void Build()
    {
        if (Built) return;
        Built = true;
        var hud = GetComponent<HUD_PopupManager>() ?? SceneObject.AddComponent<HUD_PopupManager>();
        var gm = GetComponent<GameManager>() ?? SceneObject.AddComponent<GameManager>();
        var am = GetComponent<AudioManager>() ?? SceneObject.AddComponent<AudioManager>();
        FillSounds(am);
        gm.hudPopupManager ??= hud;
        gm.AudioManager ??= am;
        hud.AM ??= am;

        BuildHud(hud, gm);
        BuildControls(hud);
        BuildPopups(hud, gm);
    }

    /// <summary>Gives the sound table a source and the named clips it lacks (a missing clip stays empty).</summary>
    public static void FillSounds(AudioManager am)
    {
        if (am.SoundManagerGameObject == null)
        {
            var src = am.SceneObject.GetComponent<AudioSource>() ?? am.SceneObject.AddComponent<AudioSource>();
            src.playOnAwake = false;
            am.SoundManagerGameObject = src;
        }
        am.Click ??= Assets.Get<AudioClip>("Click");
        am.Win ??= Assets.Get<AudioClip>("Win");
        am.Lose ??= Assets.Get<AudioClip>("Lose");
        am.popUpSound ??= Assets.Get<AudioClip>("popUpSound");
        am.TaskSound ??= Assets.Get<AudioClip>("TaskSound");
        am.correct ??= Assets.Get<AudioClip>("correct");
        am.wrong ??= Assets.Get<AudioClip>("wrong");
    }

    void BuildHud(HUD_PopupManager hud, GameManager gm)
    {
        var root = UiBuilder.Canvas(Transform, "HUD", 10).SceneObject;
        hud.HUD ??= root.GetComponent<Canvas>();

        var pause = UiKit.Button(root.Transform, "PauseButton", "II", UiKit.TopLeft, new(50, 45), new(70, 70), UiKit.Berry, gm.OnPause, 30);
        hud.PauseButton ??= pause;

        var timer = UiKit.Panel(root.Transform, "Timer", UiKit.TopLeft, new(215, 45), new(200, 70), UiKit.Dusk, 20);
        hud.TimeText ??= UiKit.Label(timer.Transform, "TimeText", "0 : 0", UiKit.TopCenter, new(0, 24), new(190, 36), 30, UiKit.Sun, bold: true);
        UiKit.Panel(timer.Transform, "Track", UiKit.BottomCenter, new(0, -14), new(170, 12), new Color(0, 0, 0, 0.5f), 6);
        // The bar sits in the timer panel beside the text, so an untimed level hides both with the panel.
        var bar = UiBuilder.Rect(timer.Transform, "TimeBar", UiKit.BottomCenter, UiKit.Center, new(0, -14), new(170, 12)).SceneObject;
        var barImage = bar.AddComponent<Image>();
        barImage.color = UiKit.Leaf; barImage.type = ImageType.Filled; barImage.fillMethod = FillMethod.Horizontal; barImage.cornerRadius = 6;
        barImage.raycastTarget = false;
        hud.TimeBar ??= barImage;

        var listObj = UiKit.Panel(root.Transform, "Objectives", UiKit.TopLeft, new(295, 112), new(470, 44), new Color(1f, 0.97f, 0.88f, 0.95f), 14);
        var dd = listObj.AddComponent<Dropdown>();
        dd.targetGraphic = listObj.GetComponent<Image>();
        dd.rowHeight = 40; dd.visibleRows = 6;
        // Wide enough for the longest objective of the campaign on one line.
        dd.captionText = UiKit.Label(listObj.Transform, "Caption", "", UiKit.Center, new(-12, 0), new(430, 40), 20, UiKit.Ink, TextAlign.MiddleLeft);
        UiKit.Label(listObj.Transform, "Arrow", "v", UiKit.Center, new(216, 0), new(30, 40), 20, UiKit.Ink, bold: true);
        hud.ObjectiveList ??= dd;

        var msg = UiKit.Label(root.Transform, "SpecialMessage", "", UiKit.TopCenter, new(0, 190), new(860, 50), 30, UiKit.Sun, bold: true);
        msg.SceneObject.SetActive(false);
        hud.SpecialMessage ??= msg;
        // A score or a race place sits on a pill of its own under the compass, shown only while it has a text.
        var scorePanel = UiKit.Panel(root.Transform, "ScorePanel", UiKit.TopCenter, new(0, 72), new(260, 36), UiKit.Dusk, 18);
        scorePanel.SetActive(false);
        hud.ScorePanel ??= scorePanel;
        hud.ScoreText ??= UiKit.Label(scorePanel.Transform, "ScoreText", "", UiKit.Center, Vector2.Zero, new(250, 36), 22, UiKit.Sun, bold: true);

        if (hud.Minimap == null)
        {
            var map = new SceneObject("Minimap", null, root.Transform);
            map.Tag = Tags.Minimap;
            map.AddComponent<NavigationHud>();
            hud.Minimap = map;
        }
    }

    void BuildControls(HUD_PopupManager hud)
    {
        var foot = UiBuilder.Canvas(Transform, "PlayerControls", 11).SceneObject;
        hud.PlayerControls ??= foot.GetComponent<Canvas>();
        hud.AttackB ??= UiKit.Button(foot.Transform, "AttackB", "Bite", UiKit.BottomRight, new(-120, -120), new(150, 150), UiKit.Berry, null, 32);
        hud.JumpUp ??= UiKit.Button(foot.Transform, "JumpUp", "Jump", UiKit.BottomRight, new(-290, -80), new(100, 100), UiKit.Sky, null, 24);
        hud.SAttack1 ??= UiKit.Button(foot.Transform, "SAttack1", "S1", UiKit.BottomRight, new(-270, -210), new(80, 80), UiKit.Sun, null, 24);
        hud.SAttack2 ??= UiKit.Button(foot.Transform, "SAttack2", "S2", UiKit.BottomRight, new(-150, -290), new(80, 80), UiKit.Sun, null, 24);
        // The action button sits on the main layer: a checkpoint's prompt hides the on-foot controls while it is offered.
        var action = UiKit.Button(hud.HUD?.Transform ?? foot.Transform, "ActionButton", "Act", UiKit.BottomRight, new(-420, -90), new(90, 90), UiKit.Leaf, null, 24);
        action.shortcut = KeyBindings.Of(World).KeyOf(GameAction.Interact);
        action.SceneObject.AddComponent<BoundShortcut>().action = GameAction.Interact;
        action.SceneObject.SetActive(false);
        hud.ActionButton ??= action;
        var guard = UiKit.Button(foot.Transform, "GuardB", "Guard", UiKit.BottomRight, new(-55, -290), new(85, 85), UiKit.Sky, null, 20);
        guard.SceneObject.AddComponent<GuardHoldC>().hud = hud;
        var sit = UiKit.Button(foot.Transform, "SitInCar", "Get in", UiKit.BottomRight, new(-420, -200), new(120, 70), UiKit.Sky, null, 22);
        sit.SceneObject.SetActive(false);
        hud.SitInCar ??= sit;
        // On the main layer: it stays while riding, when the hero's own controls do nothing.
        var mount = UiKit.Button(hud.HUD?.Transform ?? foot.Transform, "MountButton", "Ride", UiKit.BottomRight, new(-430, -300), new(130, 70), UiKit.Leaf, null, 24);
        mount.SceneObject.SetActive(false);
        hud.MountButton ??= mount;

        var walk = UiKit.Panel(foot.Transform, "WalkModeToggle", UiKit.BottomLeft, new(90, -210), new(130, 56), UiKit.Dusk, 28);
        var toggle = walk.AddComponent<Toggle>();
        // Off shows an empty ring, on the filled dot; the label stays whatever the state.
        var ring = UiKit.Panel(walk.Transform, "Off", UiKit.Center, new(-36, 0), new(36, 36), new Color(1f, 0.97f, 0.88f, 0.18f), 18);
        var ringImage = ring.GetComponent<Image>()!;
        ringImage.borderWidth = 3; ringImage.borderColor = UiKit.Cream;
        var check = UiKit.Panel(walk.Transform, "Check", UiKit.Center, new(-36, 0), new(36, 36), UiKit.Leaf, 18);
        toggle.graphic = check.GetComponent<Image>();
        UiKit.Label(walk.Transform, "Label", "Walk", UiKit.Center, new(18, 0), new(80, 40), 22, UiKit.Cream);
        toggle.targetGraphic = ringImage;
        var hudRef = hud;
        toggle.onValueChanged.AddListener(_ => hudRef.ChangeWalkState());
        hud.WalkModeToggle ??= toggle;

        var bars = UiKit.Panel(foot.Transform, "Status", UiKit.BottomLeft, new(170, -70), new(300, 60), UiKit.Dusk, 16);
        hud.HealthBar ??= FilledBar(bars.Transform, "HealthBar", new(0, -12), UiKit.Berry);
        hud.HealthText ??= UiKit.Label(bars.Transform, "HealthText", "", UiKit.Center, new(0, -12), new(270, 18), 14, UiKit.Cream, bold: true);
        hud.staminaBar ??= FilledBar(bars.Transform, "StaminaBar", new(0, 14), UiKit.Sun);

        var car = UiBuilder.Canvas(Transform, "VehicleCanvas", 11).SceneObject;
        hud.VehicleCanvas ??= car.GetComponent<Canvas>();
        hud.GetOutOfCar ??= UiKit.Button(car.Transform, "GetOutOfCar", "Get out", UiKit.BottomRight, new(-120, -80), new(160, 80), UiKit.Sky, null, 24);
        // Drive buttons, held down: the car finds them here by name.
        UiKit.Button(car.Transform, "Gas", "Gas", UiKit.BottomRight, new(-120, -210), new(130, 130), UiKit.Leaf, null, 28);
        UiKit.Button(car.Transform, "Brake", "Brake", UiKit.BottomRight, new(-280, -150), new(120, 100), UiKit.Berry, null, 24);
        UiKit.Button(car.Transform, "Handbrake", "Drift", UiKit.BottomRight, new(-420, -120), new(100, 80), UiKit.Sun, null, 22);
        UiKit.Button(car.Transform, "SteerLeft", "<", UiKit.BottomLeft, new(90, -110), new(120, 120), UiKit.Sky, null, 48);
        UiKit.Button(car.Transform, "SteerRight", ">", UiKit.BottomLeft, new(240, -110), new(120, 120), UiKit.Sky, null, 48);
    }

    static Image FilledBar(Transform parent, string name, Vector2 pos, Color color)
    {
        var o = UiBuilder.Rect(parent, name, UiKit.Center, UiKit.Center, pos, new(270, 16)).SceneObject;
        var img = o.AddComponent<Image>();
        img.color = color; img.type = ImageType.Filled; img.cornerRadius = 8; img.raycastTarget = false;
        return img;
    }

    void BuildPopups(HUD_PopupManager hud, GameManager gm)
    {
        var pop = UiBuilder.Canvas(Transform, "PopCanvas", 20).SceneObject;
        var popCanvas = pop.GetComponent<Canvas>()!;
        popCanvas.Enabled = false;
        hud.PopCanvas ??= popCanvas;
        UiKit.Backdrop(pop.Transform, "Dim", new Color(0.04f, 0.03f, 0.08f, 0.55f)).GetComponent<Image>()!.raycastTarget = false;

        // The briefing reads on a card of the panels' look; the card and OK fit the 720-high reference area.
        var card = UiKit.Panel(pop.Transform, "BriefingCard", UiKit.Center, new(0, -50), new(1040, 390), UiKit.Dusk, 36);
        var cardImage = card.GetComponent<Image>()!;
        cardImage.borderWidth = 3; cardImage.borderColor = new Color(1f, 0.97f, 0.88f, 0.35f); cardImage.raycastTarget = false;
        card.SetActive(false);
        hud.BriefingCard ??= card;
        var desc = UiKit.Label(card.Transform, "LevelDescription", "", UiKit.Center, Vector2.Zero, new(960, 340), 34, UiKit.Cream, TextAlign.MiddleCenter, true);
        desc.SceneObject.SetActive(false);
        hud.LevelDescptionT ??= desc;
        var ok = UiKit.Button(pop.Transform, "StartOKButton", "OK", UiKit.Center, new(0, 200), new(260, 90), UiKit.Leaf, gm.StartOK, 40);
        MenuFocus.On(ok.SceneObject);
        ok.SceneObject.SetActive(false);
        hud.StartOKButton ??= ok;

        var controls = HeroControlsHelp.Build(pop.Transform, () => hud.PausePopup);
        var settings = SettingsScreen.Build(Transform);
        hud.PausePopup ??= Card(pop.Transform, "PausePopup", "Paused", UiKit.Sky,
            ("Resume", UiKit.Leaf, gm.OnResume), ("Restart", UiKit.Sun, gm.onReload), ("Home", UiKit.Berry, gm.onHome),
            ("Controls", UiKit.Sky, () => HeroControlsHelp.Open(controls, hud.PausePopup)),
            ("Settings", UiKit.Leaf, () => { hud.PausePopup?.SetActive(false); settings.Open(() => hud.PausePopup?.SetActive(true)); }),
            ("Save / Load", UiKit.Sun, () => SaveLoadC.OpenFromPause(gm.levelManager?.Player, hud.PausePopup)));
        MenuFocus.On(hud.PausePopup, gm.OnResume).spacePresses = false;
        var success = Card(pop.Transform, "LevelUpPopup", successTitle, UiKit.Leaf, subtitleSpace: 76,
            ("Next", UiKit.Sun, gm.onNextLevel), ("Home", UiKit.Sky, gm.onHomeSuccess), ("Rate", UiKit.Berry, gm.onRateUs));
        var summary = UiKit.Label(success.Transform, "Summary", "", UiKit.TopCenter, new(0, 138), new(520, 72), 24, UiKit.Cream);
        if (hud.LevelUpPopup == null) { hud.LevelUpPopup = success; hud.SuccessSummaryText ??= summary; }
        var fail = Card(pop.Transform, "LevelFailPopup", failTitle, UiKit.Berry, subtitleSpace: 44,
            ("Retry", UiKit.Leaf, gm.onReload), ("Home", UiKit.Sky, gm.onHome), ("Skip level (video)", UiKit.Sun, gm.onVideoSkip));
        var reason = UiKit.Label(fail.Transform, "Reason", "", UiKit.TopCenter, new(0, 122), new(500, 40), 26, UiKit.Cream);
        if (hud.LevelFailPopup == null) { hud.LevelFailPopup = fail; hud.FailReasonText ??= reason; }
        // The result panels come up by themselves: a key held for play at that moment is not a choice.
        MenuFocus.On(hud.LevelUpPopup).pressArmSeconds = ResultPanelArmSeconds;
        MenuFocus.On(hud.LevelFailPopup).pressArmSeconds = ResultPanelArmSeconds;
        hud.RateUsPopup ??= Card(pop.Transform, "RateUsPopup", "Enjoying Wildpaw?", UiKit.Sun,
            ("Rate", UiKit.Leaf, gm.onRateUs), ("Later", UiKit.Sky, gm.OnRateUsLater));
        MenuFocus.On(hud.RateUsPopup, gm.OnRateUsLater);

        var cut = UiBuilder.Canvas(Transform, "CutsceneCanvas", 15).SceneObject;
        var skip = UiKit.Button(cut.Transform, "CutSceneSkip", "Skip >>", UiKit.BottomRight, new(-110, -60), new(180, 70), UiKit.Dusk, null, 28);
        skip.SceneObject.SetActive(false);
        hud.CutSceneSkip ??= skip;
    }

    static SceneObject Card(Transform parent, string name, string title, Color color, params (string Caption, Color Color, Action Click)[] buttons)
        => Card(parent, name, title, color, 0f, buttons);

    /// <summary>A panel with a coloured title band and a column of buttons; <paramref name="subtitleSpace"/> leaves room for a line under the title.</summary>
    static SceneObject Card(Transform parent, string name, string title, Color color, float subtitleSpace, params (string Caption, Color Color, Action Click)[] buttons)
    {
        // Six buttons and more sit closer, so the card fits a 600-pixel-high window.
        float step = buttons.Length > 5 ? 82 : 96, height = buttons.Length > 5 ? 72 : 80;
        var card = UiKit.Panel(parent, name, UiKit.Center, Vector2.Zero, new(560, 200 + subtitleSpace + buttons.Length * step), UiKit.Dusk, 36);
        var band = UiKit.Panel(card.Transform, "Band", UiKit.TopCenter, new(0, 50), new(500, 80), color, 30);
        UiKit.Label(band.Transform, "Title", title, UiKit.Center, Vector2.Zero, new(480, 70), 40, UiKit.Cream, bold: true);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (caption, c, click) = buttons[i];
            UiKit.Button(card.Transform, caption.Split(' ')[0], caption, UiKit.TopCenter, new(0, 150 + subtitleSpace + i * step), new(380, height), c, click, 30);
        }
        card.SetActive(false);
        return card;
    }
}
