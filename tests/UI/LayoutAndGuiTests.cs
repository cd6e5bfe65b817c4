/*
 * Covers where UI rects end up in the window, the GUI that components draw from OnGui, handlers
 * bound by method name, and the memory that steady frames allocate. Layout tests build a canvas in
 * a headless host of a given window size and compare the computed rects with numbers worked out
 * from the 1280 x 720 reference. GuiMenu and GuiWindowUser are small components that the GUI tests
 * put into a world, where running frames calls their OnGui and their counters show which clicks
 * arrived.
 */
using System.Numerics;
using Engine;
using static Tests.UI.UiTestKit;

namespace Tests.UI;

public class CanvasLayoutTests
{
    // Reference 1280 x 720. Rect: window x, y, width, height.
    [Theory]
    [InlineData(1280, 720, Anchor.TopLeft, 20, 20, 200, 50, 20, 20, 200, 50)]
    [InlineData(1920, 1080, Anchor.TopLeft, 20, 20, 200, 50, 30, 30, 300, 75)]
    [InlineData(1280, 720, Anchor.BottomRight, -20, -20, 100, 40, 1160, 660, 100, 40)]
    [InlineData(1920, 1080, Anchor.BottomRight, -20, -20, 100, 40, 1740, 990, 150, 60)]
    [InlineData(1280, 720, Anchor.Center, 0, 0, 200, 60, 540, 330, 200, 60)]
    [InlineData(1920, 1080, Anchor.Center, 100, 0, 200, 60, 960, 495, 300, 90)]
    [InlineData(1280, 720, Anchor.Top, 0, 10, 300, 40, 490, 10, 300, 40)]
    [InlineData(1920, 1080, Anchor.Stretch, 0, 0, 40, 40, 30, 30, 1860, 1020)]
    // A 4:3 window: scale 0.8, the 1024 x 576 reference area centred (96 px bars above and below).
    [InlineData(1024, 768, Anchor.TopLeft, 20, 20, 200, 50, 16, 112, 160, 40)]
    [InlineData(1024, 768, Anchor.BottomRight, 0, 0, 100, 100, 944, 592, 80, 80)]
    public void Anchored_rects_scale_to_the_window(float sw, float sh, Anchor anchor, float px, float py, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        // In these rows the scale is the smaller of sw / 1280 and sh / 720, and a control's own
        // matching corner hangs from the anchor. For BottomRight at 1920 x 1080, x is (1280 - 20 -
        // 100) * 1.5 = 1740 and y is (720 - 20 - 40) * 1.5 = 990. For Stretch the size is the
        // total margin: 40 leaves 20 on each side, so the width is 1240 * 1.5 = 1860.
        using var host = NewHost(new Vector2(sw, sh));
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        var img = UiBuilder.Image(canvas, anchor, new Vector2(px, py), new Vector2(w, h));
        var r = img.GetComponent<UiRect>()!.GetScreenRect(new Vector2(sw, sh));
        Assert.Equal(new Rect(ex, ey, ew, eh), Round(r));
    }

    // Hung by a pivot of its own from an anchor point (the game's way: the centre): 1280 x 720.
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f, 50, 50, 100, 100, 0, 0, 100, 100)]
    [InlineData(0.5f, 1f, 0.5f, 0.5f, 0, -14, 170, 12, 555, 700, 170, 12)]
    [InlineData(1f, 0f, 1f, 0f, -10, 10, 100, 20, 1170, 10, 100, 20)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 40, 750, 320, 265, 240, 750, 320)]
    public void Rects_hang_by_their_pivot_from_an_anchor_point(float ax, float ay, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var screen = new Vector2(1280, 720);
        using var host = NewHost(screen);
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        // Anchor and pivot are fractions of the parent and of the rect itself: left = ax * 1280 +
        // x - px * w, and likewise for the top. In the second row that is 640 + 0 - 85 = 555 and
        // 720 - 14 - 6 = 700.
        var r = UiBuilder.Rect(canvas, "R", new Vector2(ax, ay), new Vector2(px, py), new Vector2(x, y), new Vector2(w, h));
        Assert.Equal(new Rect(ex, ey, ew, eh), Round(r.GetScreenRect(screen)));
    }

    [Fact]
    public void Children_anchor_to_their_parent_and_objects_without_a_rect_fill_it()
    {
        var screen = new Vector2(1920, 1080);
        using var host = NewHost(screen);
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        var panel = UiBuilder.Panel(canvas, Anchor.TopRight, new Vector2(-10, 10), new Vector2(400, 200));
        var child = UiBuilder.Image(panel, Anchor.BottomLeft, new Vector2(10, -10), new Vector2(100, 20));
        // Image is added without a UiRect, so there is no anchor or size to read and the object
        // takes over its parent's rect.
        var bare = new SceneObject("Bare", null, panel.Transform).AddComponent<Image>();
        // Panel: reference (870, 10, 400, 200) -> window (1305, 15, 600, 300).
        Assert.Equal(new Rect(1305, 15, 600, 300), Round(UiLayout.ScreenRect(panel.SceneObject, screen)));
        // Child: reference (880, 180, 100, 20) -> window (1320, 270, 150, 30).
        Assert.Equal(new Rect(1320, 270, 150, 30), Round(UiLayout.ScreenRect(child.SceneObject, screen)));
        Assert.Equal(new Rect(1305, 15, 600, 300), Round(UiLayout.ScreenRect(bare.SceneObject, screen)));
    }

    [Fact]
    public void Match_mode_covers_the_whole_window()
    {
        var screen = new Vector2(1024, 768);
        using var host = NewHost(screen);
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        canvas.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.matchWidthOrHeight = 0;   // follow the width: scale 0.8, reference area 1280 x 960
        var img = UiBuilder.Image(canvas, Anchor.BottomRight, new Vector2(-20, -20), new Vector2(100, 40));
        Assert.Equal(0.8f, canvas.GetScale(screen), 4);
        // Unlike the centred area of the 4:3 rows above, this one has no bars, so the corner is
        // that of the window: x is (1280 - 20 - 100) * 0.8 = 928 and y is (960 - 20 - 40) * 0.8 =
        // 720.
        Assert.Equal(new Rect(928, 720, 80, 32), Round(UiLayout.ScreenRect(img.SceneObject, screen)));
    }

    [Fact]
    public void A_click_lands_on_the_scaled_button()
    {
        using var host = NewHost(new Vector2(1920, 1080));
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        int clicks = 0;
        UiBuilder.Button(canvas, "Pause", Anchor.TopRight, new Vector2(-20, 20), new Vector2(80, 80), () => clicks++);
        host.Frame();
        host.Click(new Vector2(1780, 40));   // inside the 1.5x rect (1770, 30)..(1890, 150) but outside the unscaled one
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Scales such as 0.8 have no exact float form, so results are rounded to hundredths of a pixel
    /// before they are compared for equality.
    /// </summary>
    static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}

public class GuiMenu : Component
{
    public int clicks;
    public bool disabled;
    public Rect rect = new(100, 100, 200, 50);
    /// <summary>
    /// The controls are declared anew on each pass and keep no object of their own; what has to
    /// outlast a pass, such as the click count, lives in this component's fields.
    /// </summary>
    protected internal override void OnGui()
    {
        var gui = World.Gui;
        gui.Label(new Rect(10, 10, 300, 30), "Level 3");
        gui.Bar(new Rect(10, 50, 160, 19), 0.85f, UiTheme.Good, UiTheme.Track);
        // Enabled belongs to the GUI and not to one control, so it applies to what is drawn next.
        // It is set back to true after the button, or later controls would be disabled too.
        if (disabled) gui.Enabled = false;
        // Drawing and asking are one call: the return value is true when a click on this rect has
        // been completed, so the count goes up once per click.
        if (gui.Button(rect, "Start")) clicks++;
        gui.Enabled = true;
    }
}

public class GuiTests
{
    [Fact]
    public void A_gui_button_clicks_through_the_pass_and_keeps_the_press_from_the_game()
    {
        using var host = NewHost();
        var menu = new SceneObject("Menu", host.World).AddComponent<GuiMenu>();
        var probe = new SceneObject("Game", host.World).AddComponent<PressProbe>();
        host.Frame();

        host.Click(new Vector2(200, 125));
        Assert.Equal(1, menu.clicks);
        Assert.Equal(0, probe.downs);

        // Each of these has one half of a click on the button, at (200, 125), and the other half
        // outside it. Neither may count, so clicks stays at 1.
        host.PressRelease(new Vector2(50, 300), new Vector2(200, 125));   // pressed elsewhere
        host.PressRelease(new Vector2(200, 125), new Vector2(50, 300));   // released elsewhere
        Assert.Equal(1, menu.clicks);

        menu.disabled = true;
        host.Click(new Vector2(200, 125));
        Assert.Equal(1, menu.clicks);
    }

    [Fact]
    public void The_pass_records_commands_into_a_reused_list()
    {
        using var host = NewHost();
        new SceneObject("Menu", host.World).AddComponent<GuiMenu>();
        host.Step(2);
        var cmds = host.World.Gui.Commands;
        Assert.Contains(cmds, c => c.Kind == GuiCommandKind.Text && c.Text == "Level 3");
        Assert.Contains(cmds, c => c.Kind == GuiCommandKind.Bar && c.Value == 0.85f);
        // A button records its caption as a text command that carries the button's full rect,
        // which is how this entry can be told from the label's.
        Assert.Contains(cmds, c => c.Kind == GuiCommandKind.Text && c.Text == "Start" && c.Rect.Equals(new Rect(100, 100, 200, 50)));
        int count = cmds.Count;
        host.Step(5);
        // The menu draws the same things each frame, so an unchanged count shows that commands are
        // replaced from pass to pass; if they were appended, five more frames would make the list
        // longer.
        Assert.Equal(count, host.World.Gui.Commands.Count);
    }

    [Fact]
    public void Window_contents_are_placed_inside_the_window()
    {
        using var host = NewHost();
        var gui = host.World.Gui;
        var win = new SceneObject("W", host.World).AddComponent<GuiWindowUser>();
        host.Frame();
        // The button sits at (10, 10) inside the contents, which begin below the title bar. The
        // click is therefore 10 pixels in from the button's left edge and 5 down from its top.
        // Were the rect taken as window pixels, the button would be near the screen's corner and
        // the click would miss.
        host.Click(new Vector2(300 + 20, 200 + gui.Skin.windowTitleHeight + 15));
        Assert.Equal(1, win.clicks);
    }
}

public class GuiWindowUser : Component
{
    public int clicks;
    protected internal override void OnGui()
        => World.Gui.Window(1, new Rect(300, 200, 300, 200), _ => { if (World.Gui.Button(new Rect(10, 10, 100, 30), "OK")) clicks++; }, "Shop");
}

public class BindingTests
{
    [Fact]
    public void Bindings_call_methods_by_name_with_the_event_value_or_their_own_argument()
    {
        using var host = NewHost();
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        var target = new SceneObject("Target", host.World).AddComponent<BindingTarget>();
        var button = UiBuilder.Button(canvas, "Go", Anchor.Center, Vector2.Zero, new Vector2(200, 60));
        button.onClick.bindings.Add(new UiBinding { target = target, method = "Ping" });
        button.onClick.bindings.Add(new UiBinding { target = target, method = "Say", argument = "hi" });
        // Here the binding names a scene object instead of a component, and the method has to be
        // found on a component of that object.
        button.onClick.bindings.Add(new UiBinding { targetObject = target.SceneObject, method = "Add", argument = 7 });
        var toggle = UiBuilder.Toggle(canvas, "Run", Anchor.TopLeft, Vector2.Zero, new Vector2(200, 40));
        // With no argument set, the binding passes on the event's own value: switching the toggle
        // on yields "flag:True".
        toggle.onValueChanged.bindings.Add(new UiBinding { target = target, method = "Flag" });
        host.Frame();

        host.Click(Center);
        host.Click(new Vector2(20, 20));
        // Bindings run in the order they were added. The second click, at (20, 20), falls inside
        // the toggle's (0, 0) to (200, 40).
        Assert.Equal(new[] { "ping", "say:hi", "add7", "flag:True" }, target.calls);
    }

    [Fact]
    public void A_binding_to_a_missing_method_is_logged_and_the_other_handlers_still_run()
    {
        using var host = NewHost();
        var target = new SceneObject("Target", host.World).AddComponent<BindingTarget>();
        var ev = new UiEvent();
        int coded = 0;
        ev.bindings.Add(new UiBinding { target = target, method = "NoSuchMethod" });
        // A listener added in code shares the event with the broken binding; it must still run
        // once, and the bad name must not surface as an exception in the world.
        ev.AddListener(() => coded++);
        ev.Invoke();
        Assert.Equal(1, coded);
        Assert.Equal(0, host.World.ExceptionCount);
    }
}

public class SteadyStateTests
{
    [Fact]
    public void Ui_and_gui_passes_do_not_allocate_once_warm()
    {
        using var host = NewHost();
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        UiBuilder.Button(canvas, "Go", Anchor.Center, Vector2.Zero, new Vector2(200, 60));
        UiBuilder.Toggle(canvas, "Run", Anchor.TopLeft, Vector2.Zero, new Vector2(200, 40));
        var dd = UiBuilder.Dropdown(canvas, new[] { "a", "b", "c" }, Anchor.Top, new Vector2(0, 60), new Vector2(300, 40));
        new SceneObject("Menu", host.World).AddComponent<GuiMenu>();
        // Resting the pointer on the button keeps hit testing and the hover look in the measured
        // work.
        host.Next.MousePosition = Center;
        host.Step(30);
        // The better of two windows: a one-off (the runtime recompiling a hot method) is not a per-frame cost.
        long spent = long.MaxValue;
        for (int window = 0; window < 2; window++)
        {
            // The counter covers this thread alone, so allocations by tests running on other
            // threads do not count as allocated here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            spent = Math.Min(spent, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The limit is about 17 bytes a frame. On a 64-bit runtime even the smallest object takes
        // 24 bytes, so one allocation per frame comes to 1440 bytes and fails.
        Assert.True(spent < 1024, $"{spent} bytes allocated over 60 frames");
    }
}
