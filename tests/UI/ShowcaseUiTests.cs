/*
 * Drives the showcase panel and nested canvases with simulated clicks and reads the outcome from
 * status text, toggle state and click counters. Click points come from the laid-out rectangles or
 * from fixed points that fit the kit's default 1280 by 720 screen. The order of clicks matters,
 * because an open list or a disabled canvas changes where the next one lands.
 */
using System.Numerics;
using Engine;
using Game;
using static Tests.UI.UiTestKit;

namespace Tests.UI;

public class ShowcaseUiTests
{
    [Fact]
    public void The_showcase_builds_its_panel_with_an_open_list_that_a_click_outside_closes_first()
    {
        using var host = NewHost();
        var ui = new SceneObject("UI", host.World).AddComponent<ShowcaseUi>();
        host.Step(2);

        Assert.NotNull(ui.canvas);
        Assert.Same(ui.SceneObject, ui.canvas!.Transform.Parent!.SceneObject);
        Assert.Equal(0.5f, ui.staminaFill!.fillAmount);
        Assert.Equal(FillMethod.Radial360, ui.skillGauge!.fillMethod);
        Assert.True(ui.objectives!.IsExpanded);
        Assert.Equal("2. Find the lost lantern", ui.objectives.captionText!.text);

        var start = CenterOf(ui.startButton!.GetComponent<UiRect>()!.GetScreenRect(host.Input.ScreenSize));
        host.Click(start);                    // the open list is modal: this only closes it
        Assert.False(ui.objectives.IsExpanded);
        // The empty status proves that the first click never reached the start button under it;
        // the second click at the same point does.
        Assert.Equal("", ui.status!.text);
        host.Click(start);
        Assert.Equal("Mission started!", ui.status.text);

        var toggle = CenterOf(ui.runToggle!.GetComponent<UiRect>()!.GetScreenRect(host.Input.ScreenSize));
        host.Click(toggle);
        Assert.False(ui.runToggle.isOn);
        Assert.Equal("Walking", ui.status.text);
    }

    [Fact]
    public void Disabling_an_inner_canvas_hides_and_mutes_its_subtree_only()
    {
        using var host = NewHost();
        var root = UiBuilder.Canvas(host.World, "HUD");
        var controls = UiBuilder.Canvas(root, "Controls");
        int inner = 0, outer = 0;
        // Jump is centred on the screen, so Center hits it; Pause fills the top left 100 by 100,
        // so (50, 50) hits its middle.
        UiBuilder.Button(controls, "Jump", Anchor.Center, Vector2.Zero, new Vector2(100, 100), () => inner++);
        UiBuilder.Button(root, "Pause", Anchor.TopLeft, Vector2.Zero, new Vector2(100, 100), () => outer++);
        host.Frame();
        host.Click(Center);
        // The click before this line counts once for Jump, the same click after it must count
        // nothing, and Pause on the outer canvas still answers, which gives (1, 1).
        controls.Enabled = false;
        host.Click(Center);
        host.Click(new Vector2(50, 50));
        Assert.Equal((1, 1), (inner, outer));
        var nodes = host.World.GetSystem<UiSystem>()!.Layout(host.Input.ScreenSize);
        Assert.DoesNotContain(nodes, n => n.Object.Name == "Jump");
    }
}
