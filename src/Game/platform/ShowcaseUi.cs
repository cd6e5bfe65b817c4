/*
 * Fills a panel with sample widgets and draws a small status box beside it. OnStart builds the
 * panel once and keeps the widgets in public fields; their callbacks report through SetStatus,
 * which writes to the label at the panel's foot. OnGui draws the status box afresh on each GUI
 * pass from fixed sample values, and its button reports through SetStatus as well.
 */
using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>
/// A sample mission panel that shows every kind of UI element in the game's look: title, body text,
/// a half-full bar, a radial gauge, a button, a toggle and an open dropdown. Built under its own object.
/// </summary>
public class ShowcaseUi : Component
{
    public Canvas? canvas;
    public Button? startButton;
    public Toggle? runToggle;
    public Dropdown? objectives;
    public Image? staminaFill, skillGauge;
    public Text? status;

    protected internal override void OnStart()
    {
        canvas = UiBuilder.Canvas(this, "Showcase Canvas", sortOrder: 10);
        var panel = UiBuilder.Panel(canvas, Anchor.Left, new Vector2(30, 0), new Vector2(460, 660), name: "Mission Panel");

        UiBuilder.Label(panel, "Wildpaw: Missions", Anchor.Top, new Vector2(0, 20), new Vector2(420, 44), 34, bold: true, name: "Title");
        UiBuilder.Label(panel, "Guide the fox through the village, find the lost lantern and bring it home before sunset.",
            Anchor.Top, new Vector2(0, 72), new Vector2(412, 76), 19, TextAlign.UpperLeft, UiTheme.MutedText, name: "Body");

        UiBuilder.Label(panel, "Stamina", Anchor.TopLeft, new Vector2(24, 160), new Vector2(200, 26), 19, TextAlign.MiddleLeft, bold: true, name: "Stamina Label");
        var track = UiBuilder.Image(panel, Anchor.TopLeft, new Vector2(24, 192), new Vector2(290, 24), UiTheme.Track, name: "Stamina Bar");
        // Half of the 24 pixel height, so the ends of the bar are round; the skill ring below
        // likewise uses 42 for its 84 pixel square, which makes it a circle.
        track.cornerRadius = 12;
        // With Anchor.Stretch the size is an inset from the track, not a width and height, so the
        // fill follows the track if that is resized.
        staminaFill = UiBuilder.FilledImage(track, Anchor.Stretch, Vector2.Zero, new Vector2(6, 6), UiTheme.Good, FillMethod.Horizontal, 0.5f);
        staminaFill.cornerRadius = 9;

        var ring = UiBuilder.Image(panel, Anchor.TopRight, new Vector2(-30, 150), new Vector2(84, 84), UiTheme.Track, name: "Skill");
        ring.cornerRadius = 42;
        skillGauge = UiBuilder.FilledImage(ring, Anchor.Stretch, Vector2.Zero, new Vector2(12, 12), UiTheme.Accent, FillMethod.Radial360, 0.65f, "Cooldown");
        UiBuilder.Label(ring, "3", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 30, bold: true, name: "Seconds");

        // The status label is made further down, so a change reported before then is dropped by
        // the null check in SetStatus.
        runToggle = UiBuilder.Toggle(panel, "Run mode", Anchor.TopLeft, new Vector2(24, 234), new Vector2(300, 36), true, on => SetStatus(on ? "Running" : "Walking"));

        // The callback's index counts from 0 and the entries from 1, hence i + 1: picking "2. Find
        // the lost lantern" gives index 1 and shows "Objective 2".
        objectives = UiBuilder.Dropdown(panel, new[]
        {
            "1. Talk to the baker", "2. Find the lost lantern", "3. Cross the old bridge",
            "4. Chase off the crows", "5. Light the square", "6. Bring the lantern home", "7. Rest by the fountain",
        }, Anchor.Top, new Vector2(0, 284), new Vector2(412, 42), 1, i => SetStatus($"Objective {i + 1}"), name: "Objectives");

        status = UiBuilder.Label(panel, "", Anchor.Bottom, new Vector2(0, -88), new Vector2(412, 26), 18, color: UiTheme.MutedText, name: "Status");
        startButton = UiBuilder.Button(panel, "Start Mission", Anchor.Bottom, new Vector2(0, -24), new Vector2(412, 56), () => SetStatus("Mission started!"), fontSize: 26);

        // Opens the list straight away, so its open look is on show without a click.
        objectives.Show();
    }

    /// <summary>The hero's status drawn in the GUI pass, in the same look, at the bottom right.</summary>
    protected internal override void OnGui()
    {
        var gui = World.Gui;
        var screen = Input.ScreenSize;
        // Measured from the bottom right corner: 330 less the width of 310, and 130 less the
        // height of 110, leave a 20 pixel gap on both sides. On a 1280 x 720 screen the box starts
        // at 950, 590.
        var box = new Rect(screen.X - 330, screen.Y - 130, 310, 110);
        gui.Box(box, "");
        gui.Label(new Rect(box.x + 12, box.y + 8, 200, 26), "Lv 3  Fox", _nameStyle);
        // The fill is a fraction and must be kept in step by hand with the "85/100" text below.
        // That text, 26 high from y + 36, and this bar, 18 high from y + 40, share the middle line
        // y + 49.
        gui.Bar(new Rect(box.x + 14, box.y + 40, 200, 18), 0.85f, UiTheme.Good, UiTheme.Track);
        gui.Bar(new Rect(box.x + 14, box.y + 64, 200, 18), 0.4f, new Color(0.3f, 0.6f, 1f), UiTheme.Track);
        gui.Bar(new Rect(box.x + 14, box.y + 88, 200, 8), 0.6f, Color.Yellow, UiTheme.Track);
        gui.Label(new Rect(box.x + 220, box.y + 36, 80, 26), "85/100", _numberStyle);
        gui.Label(new Rect(box.x + 220, box.y + 60, 80, 26), "40/100", _numberStyle);
        // The call both draws the button and tells whether it was pressed in this pass; a press
        // only changes the status text.
        if (gui.Button(new Rect(box.x + 220, box.y + 6, 80, 28), "Pause", _smallButton)) SetStatus("Paused");
    }

    readonly GuiStyle _nameStyle = new() { fontSize = 18, bold = true };
    readonly GuiStyle _numberStyle = new() { fontSize = 15, alignment = TextAlign.MiddleLeft };
    /// <summary>
    /// Starts from the default skin's button and changes just the font size and padding, to fit the
    /// 80 x 28 button.
    /// </summary>
    readonly GuiStyle _smallButton = new(GuiSkin.CreateDefault().button) { fontSize = 15, padding = 2 };

    void SetStatus(string s) { if (status != null) status.text = s; }
}
