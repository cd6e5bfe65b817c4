using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Flow;

/// <summary>
/// The settings screen over the main menu or the pause panel: volumes, the display, sponsor cards, and the
/// controls page where a key is rebound by pressing its row and then a key. Every change is stored and
/// applied at once. Works with the mouse, the keyboard (arrows or Tab to move, Enter to press, left and
/// right to change a value, Escape goes back) and the pad (stick or d-pad, bottom button presses, right
/// button goes back).
/// </summary>
public class SettingsScreen : Component
{
    /// <summary>One focusable row: pressing it, and stepping its value left or right.</summary>
    sealed class Row
    {
        public required Button Button;
        public Action? Press;
        public Action<int>? Step;
        public Text? Value;
        public Func<string>? Show;
        public GameAction? Action;
    }

    public enum Page { Closed, General, Controls, Capture, Clash }

    public const int SortOrder = 30;
    static readonly float[] RenderScales = { 0.5f, 0.75f, 1f };
    const float VolumeStep = 0.1f;

    SceneObject? _canvas, _general, _controls, _capture, _clash;
    Text? _captureText, _clashText;
    readonly List<Row> _generalRows = new(), _controlRows = new(), _clashRows = new();
    List<Row> _rows = new();
    Action? _onBack;
    GameAction _pending;
    Key _clashKey;
    readonly MenuNavigation _nav = new();

    public Page Shown { get; private set; } = Page.Closed;
    public bool IsOpen => Shown != Page.Closed;
    /// <summary>The focused row of the page shown (an index into its rows).</summary>
    public int Focus { get; private set; }
    /// <summary>The caption of the focused row, for tests and the log.</summary>
    public string FocusedName => Focus < _rows.Count ? _rows[Focus].Button.SceneObject.Name : "";

    /// <summary>A settings screen on its own canvas under <paramref name="parent"/>, closed.</summary>
    public static SettingsScreen Build(Transform parent)
    {
        var canvas = UiBuilder.Canvas(parent, "SettingsCanvas", SortOrder).SceneObject;
        var screen = canvas.AddComponent<SettingsScreen>();
        screen.BuildPages(canvas);
        return screen;
    }

    /// <summary>Shows the screen; <paramref name="onBack"/> runs when the player leaves it.</summary>
    public void Open(Action? onBack)
    {
        _onBack = onBack;
        // The menu's banner sits above every canvas: it steps aside while the screen is up.
        AdService.Of(World).HideBanner();
        MenuFocusLayers.Of(World).Cover(this, true);
        _canvas?.SetActive(true);
        // Over the pause panel play goes on: the hero, camera and windows leave the keys to this screen.
        var shared = SharedGameState.Of(World);
        if (!shared.IsHeldBy(FreezeKind.All, this)) { shared.Hold(FreezeKind.All, this); shared.Hold(FreezeKind.Camera, this); }
        ShowPage(Page.General, 0);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Shown = Page.Closed;
        _canvas?.SetActive(false);
        SharedGameState.Of(World).ReleaseAll(this);
        MenuFocusLayers.Of(World).Cover(this, false);
        // Back as the scene asked for it: sponsor cards turned on here bring the banner back at once.
        AdService.Of(World).RestoreBanner();
        var back = _onBack;
        _onBack = null;
        back?.Invoke();
    }

    /// <summary>A scene that goes while the screen is up takes its freeze with it.</summary>
    protected internal override void OnRemoved()
    {
        SharedGameState.Of(World).ReleaseAll(this);
        MenuFocusLayers.Of(World).Cover(this, false);
    }

    // ---------------- building ----------------

    void BuildPages(SceneObject canvas)
    {
        _canvas = canvas;
        UiKit.Backdrop(canvas.Transform, "Dim", new Color(0.03f, 0.03f, 0.08f, 0.75f));

        _general = Card(canvas.Transform, "GeneralPage", "Settings", new(900, 640));
        float y = 125;
        AddValueRow(_general, "Music", "Music volume", ref y, () => Percent(AudioSystem.Of(World).MusicVolume), d => StepVolume(music: true, d));
        AddValueRow(_general, "Effects", "Effects volume", ref y, () => Percent(AudioSystem.Of(World).EffectsVolume), d => StepVolume(music: false, d));
        AddValueRow(_general, "Fullscreen", "Fullscreen", ref y, () => OnOff(DisplayPreferences.Current(World).Fullscreen), _ => ChangeDisplay(m => m with { Fullscreen = !m.Fullscreen }));
        AddValueRow(_general, "WindowSize", "Window size", ref y, () => SizeText(DisplayPreferences.Current(World)), StepWindowSize);
        AddValueRow(_general, "Antialias", "Anti-aliasing", ref y, () => OnOff(DisplayPreferences.Current(World).Graphics.Antialias),
            _ => ChangeDisplay(m => m with { Graphics = m.Graphics with { Antialias = !m.Graphics.Antialias } }));
        AddValueRow(_general, "RenderScale", "Render scale", ref y, () => Percent(DisplayPreferences.Current(World).Graphics.RenderScale), StepRenderScale);
        AddValueRow(_general, "SponsorCards", "Sponsor cards", ref y, () => OnOff(AdService.Of(World).CardsEnabled), _ => ToggleSponsorCards());
        AddButtonRow(_generalRows, _general, "Controls", "Controls", new(-160, 580), UiKit.Sky, () => ShowPage(Page.Controls, 0));
        AddButtonRow(_generalRows, _general, "Back", "Back", new(160, 580), UiKit.Leaf, Close);

        _controls = Card(canvas.Transform, "ControlsPage", "Controls", new(1180, 700));
        int perColumn = (KeyBindings.ActionCount + 1) / 2;
        for (int i = 0; i < KeyBindings.ActionCount; i++)
        {
            var action = (GameAction)i;
            float x = i < perColumn ? -285 : 285, ry = 100 + (i % perColumn) * 42;
            var row = RowButton(_controls, action.ToString(), new(x, ry), new(550, 38));
            UiKit.Label(row.Transform, "Label", KeyBindings.LabelOf(action), UiKit.Center, new(-105, 0), new(300, 36), 20, UiKit.Cream, TextAlign.MiddleLeft);
            var value = UiKit.Label(row.Transform, "Key", "", UiKit.Center, new(175, 0), new(170, 36), 20, UiKit.Sun, TextAlign.MiddleCenter, true);
            _controlRows.Add(new Row { Button = row, Action = action, Value = value, Show = () => KeyBindings.KeyName(KeyBindings.Of(World).KeyOf(action)), Press = () => StartCapture(action) });
            row.onClick.AddListener(() => { FocusOn(_controlRows, row); StartCapture(action); });
        }
        UiKit.Label(_controls.Transform, "Note", "Press a row, then the new key. The arrow keys always move.", UiKit.TopCenter, new(0, 610), new(1100, 30), 19, UiKit.Cream);
        AddButtonRow(_controlRows, _controls, "Reset", "Reset to defaults", new(-180, 655), UiKit.Berry, ResetBindings, 320);
        AddButtonRow(_controlRows, _controls, "Back", "Back", new(180, 655), UiKit.Leaf, () => ShowPage(Page.General, _generalRows.Count - 2), 320);

        _capture = Card(canvas.Transform, "CapturePopup", "Rebind", new(640, 320));
        _captureText = UiKit.Label(_capture.Transform, "Prompt", "", UiKit.TopCenter, new(0, 145), new(600, 100), 26, UiKit.Cream);
        // The pointer cancels here; the keys and the pad cancel in Capture.
        UiKit.Button(_capture.Transform, "Cancel", "Cancel", UiKit.TopCenter, new(0, 255), new(220, 56), UiKit.Sky, () => ShowPage(Page.Controls, (int)_pending), 26);

        _clash = Card(canvas.Transform, "ClashPopup", "Key in use", new(640, 320));
        _clashText = UiKit.Label(_clash.Transform, "Question", "", UiKit.TopCenter, new(0, 140), new(600, 100), 26, UiKit.Cream);
        AddButtonRow(_clashRows, _clash, "Swap", "Swap", new(-130, 255), UiKit.Sun, ConfirmSwap, 220);
        AddButtonRow(_clashRows, _clash, "Cancel", "Cancel", new(130, 255), UiKit.Sky, () => ShowPage(Page.Controls, (int)_pending), 220);

        _general.SetActive(false); _controls.SetActive(false); _capture.SetActive(false); _clash.SetActive(false);
        canvas.SetActive(false);
    }

    static SceneObject Card(Transform parent, string name, string title, Vector2 size)
    {
        // Opaque: a popup over the controls page reads on its own.
        var card = UiKit.Panel(parent, name, UiKit.Center, Vector2.Zero, size, UiKit.Dusk with { a = 1f }, 36);
        var band = UiKit.Panel(card.Transform, "Band", UiKit.TopCenter, new(0, 45), new(size.X - 60, 64), UiKit.Sky, 28);
        UiKit.Label(band.Transform, "Title", title, UiKit.Center, Vector2.Zero, new(size.X - 80, 60), 36, UiKit.Cream, bold: true);
        return card;
    }

    /// <summary>A flat button the width of a row: the label and value sit on it.</summary>
    static Button RowButton(SceneObject card, string name, Vector2 position, Vector2 size)
    {
        var o = UiKit.Panel(card.Transform, name, UiKit.TopCenter, position, size, new Color(1f, 1f, 1f, 0.08f), 14);
        var b = o.AddComponent<Button>();
        b.targetGraphic = o.GetComponent<Image>();
        b.colors.normalColor = Engine.Color.White;
        return b;
    }

    void AddValueRow(SceneObject card, string name, string label, ref float y, Func<string> show, Action<int> step)
    {
        var row = RowButton(card, name, new(0, y), new(780, 50));
        UiKit.Label(row.Transform, "Label", label, UiKit.Center, new(-170, 0), new(400, 46), 24, UiKit.Cream, TextAlign.MiddleLeft);
        UiKit.Button(row.Transform, "Less", "<", UiKit.Center, new(120, 0), new(50, 42), UiKit.Sky, () => { FocusOn(_generalRows, row); step(-1); Refresh(); }, 24);
        var value = UiKit.Label(row.Transform, "Value", "", UiKit.Center, new(235, 0), new(170, 46), 24, UiKit.Sun, TextAlign.MiddleCenter, true);
        UiKit.Button(row.Transform, "More", ">", UiKit.Center, new(350, 0), new(50, 42), UiKit.Sky, () => { FocusOn(_generalRows, row); step(1); Refresh(); }, 24);
        _generalRows.Add(new Row { Button = row, Step = step, Press = () => step(1), Value = value, Show = show });
        row.onClick.AddListener(() => { FocusOn(_generalRows, row); step(1); Refresh(); });
        y += 58;
    }

    void AddButtonRow(List<Row> rows, SceneObject card, string name, string caption, Vector2 position, Color color, Action press, float width = 280)
    {
        var b = UiKit.Button(card.Transform, name, caption, UiKit.TopCenter, position, new(width, 56), color, () => { press(); if (IsOpen) Refresh(); }, 26);
        rows.Add(new Row { Button = b, Press = press });
    }

    // ---------------- pages and focus ----------------

    void ShowPage(Page page, int focus)
    {
        Shown = page;
        _general?.SetActive(page == Page.General);
        _controls?.SetActive(page is Page.Controls or Page.Capture or Page.Clash);
        _capture?.SetActive(page == Page.Capture);
        _clash?.SetActive(page == Page.Clash);
        // Under a popup the page's rows take no clicks.
        for (int i = 0; i < _controlRows.Count; i++) _controlRows[i].Button.interactable = page == Page.Controls;
        var rows = page switch { Page.General => _generalRows, Page.Controls => _controlRows, Page.Clash => _clashRows, _ => null };
        _rows = rows ?? new List<Row>();
        Focus = Math.Clamp(focus, 0, Math.Max(0, _rows.Count - 1));
        Refresh();
    }

    void FocusOn(List<Row> rows, Button button)
    {
        if (rows != _rows) return;
        for (int i = 0; i < rows.Count; i++) if (rows[i].Button == button) Focus = i;
    }

    /// <summary>Values shown again and the focus outline moved; after every change, never per frame.</summary>
    void Refresh()
    {
        foreach (var list in new[] { _generalRows, _controlRows, _clashRows })
            foreach (var r in list)
            {
                if (r.Value != null && r.Show != null) r.Value.text = r.Show();
                MenuNavigation.Outline(r.Button, list == _rows && _rows.IndexOf(r) == Focus);
            }
    }

    // ---------------- input ----------------

    protected internal override void OnFrame()
    {
        if (!IsOpen) return;
        var input = Input;
        if (Shown == Page.Capture) { Capture(input); return; }

        // Clicks are the UI's; the keyboard and the pad are read here.
        switch (_nav.Read(input, Time.UnscaledTime))
        {
            case NavCommand.Back: Back(); break;
            case NavCommand.Press: Press(); break;
            case NavCommand.Previous: Move(-1); break;
            case NavCommand.Next: Move(1); break;
            case NavCommand.Up: Vertical(-1); break;
            case NavCommand.Down: Vertical(1); break;
            case NavCommand.Left: Sideways(-1); break;
            case NavCommand.Right: Sideways(1); break;
        }
    }

    void Move(int by)
    {
        if (_rows.Count == 0) return;
        Focus = (Focus + by + _rows.Count) % _rows.Count;
        Refresh();
    }

    /// <summary>Left and right change a value on the first page, cross the columns on the controls page and pick a button on a popup.</summary>
    void Sideways(int by)
    {
        if (Focus >= _rows.Count) return;
        var r = _rows[Focus];
        if (r.Step != null) { r.Step(by); Refresh(); return; }
        if (Shown != Page.Controls) { Move(by); return; }
        int count = KeyBindings.ActionCount, perColumn = (count + 1) / 2;
        if (r.Action is { } a)
        {
            int column = Math.Clamp((int)a / perColumn + by, 0, 1);
            // The right column may be a row shorter: its last row stands in.
            Focus = Math.Min(column * perColumn + (int)a % perColumn, count - 1);
        }
        else Focus = count + Math.Clamp(Focus - count + by, 0, 1);
        Refresh();
    }

    /// <summary>
    /// Up and down on the controls page stay in a column and go on to the button under it (Reset under the
    /// left column, Back under the right); elsewhere they step through the rows.
    /// </summary>
    void Vertical(int by)
    {
        if (Shown != Page.Controls) { Move(by); return; }
        int count = KeyBindings.ActionCount, perColumn = (count + 1) / 2;
        int column = Focus < count ? Focus / perColumn : Focus - count;
        int top = column * perColumn, last = column == 0 ? perColumn - 1 : count - 1;
        if (Focus >= count) Focus = by > 0 ? top : last;
        else if (Focus + by > last || Focus + by < top) Focus = count + column;
        else Focus += by;
        Refresh();
    }

    void Press()
    {
        if (Focus >= _rows.Count) return;
        _rows[Focus].Press?.Invoke();
        if (IsOpen) Refresh();
    }

    void Back()
    {
        switch (Shown)
        {
            case Page.Controls: ShowPage(Page.General, _generalRows.Count - 2); break;
            case Page.Clash: ShowPage(Page.Controls, (int)_pending); break;
            default: Close(); break;
        }
    }

    // ---------------- rebinding ----------------

    void StartCapture(GameAction action)
    {
        _pending = action;
        ShowPage(Page.Capture, 0);
        if (_captureText != null) _captureText.text = $"Press the key for \"{KeyBindings.LabelOf(action)}\".\nEscape cancels.";
    }

    /// <summary>The first key that goes down is the new key; a key of another action asks first.</summary>
    void Capture(Input input)
    {
        if (input.PadAltDown) { ShowPage(Page.Controls, (int)_pending); return; }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            input.TakeKeyDown(k);
            if (k == Key.Escape) { ShowPage(Page.Controls, (int)_pending); return; }
            var bindings = KeyBindings.Of(World);
            switch (bindings.Rebind(_pending, k))
            {
                case RebindResult.Reserved:
                    if (_captureText != null) _captureText.text = $"{KeyBindings.KeyName(k)} is kept for the game: press another key.\nEscape cancels.";
                    return;
                case RebindResult.Clash:
                    _clashKey = k;
                    var other = bindings.ActionOn(k, _pending)!.Value;
                    ShowPage(Page.Clash, 1);
                    if (_clashText != null)
                        _clashText.text = $"{KeyBindings.KeyName(k)} is used by \"{KeyBindings.LabelOf(other)}\".\nSwap the keys of the two?";
                    return;
                default:
                    ShowPage(Page.Controls, (int)_pending);
                    return;
            }
        }
    }

    void ConfirmSwap()
    {
        KeyBindings.Of(World).Swap(_pending, _clashKey);
        ShowPage(Page.Controls, (int)_pending);
    }

    void ResetBindings()
    {
        KeyBindings.Of(World).ResetToDefaults();
        Refresh();
    }

    // ---------------- the values ----------------

    void StepVolume(bool music, int by)
    {
        var audio = AudioSystem.Of(World);
        float v = (music ? audio.MusicVolume : audio.EffectsVolume) + by * VolumeStep;
        v = MathF.Round(Math.Clamp(v, 0f, 1f) * 10f) / 10f;
        if (music) audio.MusicVolume = v; else audio.EffectsVolume = v;
    }

    void ChangeDisplay(Func<DisplayMode, DisplayMode> change)
        => DisplayPreferences.Apply(World, change(DisplayPreferences.Current(World)));

    void StepWindowSize(int by)
    {
        var sizes = DisplayPreferences.WindowSizes;
        var m = DisplayPreferences.Current(World);
        int at = -1;
        for (int i = 0; i < sizes.Length; i++) if (sizes[i].Width == m.Width && sizes[i].Height == m.Height) at = i;
        // A size not on the list steps to the nearest listed one.
        at = at < 0 ? (by > 0 ? 0 : sizes.Length - 1) : (at + by + sizes.Length) % sizes.Length;
        ChangeDisplay(d => d with { Width = sizes[at].Width, Height = sizes[at].Height });
    }

    void StepRenderScale(int by)
    {
        var m = DisplayPreferences.Current(World);
        int at = 0;
        for (int i = 0; i < RenderScales.Length; i++) if (MathF.Abs(RenderScales[i] - m.Graphics.RenderScale) < 0.13f) at = i;
        at = Math.Clamp(at + by, 0, RenderScales.Length - 1);
        ChangeDisplay(d => d with { Graphics = d.Graphics with { RenderScale = RenderScales[at] } });
    }

    void ToggleSponsorCards()
    {
        var ads = AdService.Of(World);
        bool on = !ads.CardsEnabled;
        World.Settings.SetInt(SettingsKeys.AdsSponsorCards, on ? 1 : 0);
        if (!on) ads.HideBanner();
    }

    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
    static string OnOff(bool on) => on ? "On" : "Off";
    static string SizeText(DisplayMode m) => $"{m.Width} x {m.Height}";
}
