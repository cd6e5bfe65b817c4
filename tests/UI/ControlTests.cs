/*
 * Drives buttons, toggles and dropdowns with simulated mouse and key input and checks both the
 * control's own reaction and whether the press got through to game code. The two Setup methods
 * build a host, a canvas, one control and a PressProbe on a plain scene object, run a frame and
 * hand everything to the test, which then owns the host. Handlers append to lists, so a test can
 * tell a missing call from a repeated one. Positions are window pixels in a 1280 x 720 window,
 * with y growing downwards.
 */
using System.Numerics;
using Engine;
using static Tests.UI.UiTestKit;

namespace Tests.UI;

public class ButtonTests
{
    // A 200 x 60 button centred on the 1280 x 720 window: (540, 330) to (740, 390).
    static (HeadlessHost host, Button button, List<int> clicks, PressProbe probe) Setup()
    {
        var host = NewHost();
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        var clicks = new List<int>();
        // The handler stores the frame number of the click, but it is the length of the list that
        // the tests compare: one entry per time the handler ran.
        var button = UiBuilder.Button(canvas, "Go", Anchor.Center, Vector2.Zero, new Vector2(200, 60), () => clicks.Add(host.World.Time.FrameCount));
        var probe = new SceneObject("Game", host.World).AddComponent<PressProbe>();
        host.Frame();
        return (host, button, clicks, probe);
    }

    [Theory]
    [InlineData(640, 360, 640, 360, 1)]   // press and release inside
    [InlineData(541, 331, 739, 389, 1)]   // corners, still inside
    [InlineData(100, 100, 640, 360, 0)]   // pressed outside, released inside
    [InlineData(640, 360, 100, 100, 0)]   // pressed inside, released outside
    [InlineData(539, 360, 539, 360, 0)]   // just left of the button
    public void Click_runs_only_for_a_press_and_release_on_the_button(float px, float py, float rx, float ry, int expected)
    {
        var (host, _, clicks, _) = Setup();
        // Taking the host out of the tuple does not dispose it; this second variable exists to do
        // that when the test ends, also after a failed assert.
        using var _h = host;
        host.PressRelease(new Vector2(px, py), new Vector2(rx, ry));
        // Extra frames after the release give a click that fires late or twice the time to show up
        // in the count.
        host.Step(3);
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void A_click_the_button_takes_does_not_reach_game_code_and_one_beside_it_does()
    {
        var (host, _, clicks, probe) = Setup();
        using var _h = host;
        host.Click(Center);
        Assert.Single(clicks);
        Assert.Equal((0, 0, 0), (probe.downs, probe.ups, probe.touches));

        // This point lies left of x = 540 and above y = 330, so it misses the button: the click
        // list stays at one entry while the probe's down and up counts go from 0 to 1.
        host.Click(new Vector2(100, 100));
        Assert.Single(clicks);
        Assert.Equal((1, 1), (probe.downs, probe.ups));
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("object inactive")]
    [InlineData("canvas disabled")]
    [InlineData("component disabled")]
    public void A_button_that_cannot_be_used_does_not_click(string how)
    {
        var (host, button, clicks, probe) = Setup();
        using var _h = host;
        var canvas = button.GetComponentInParent<Canvas>()!;
        switch (how)
        {
            case "not interactable": button.interactable = false; break;
            case "object inactive": button.SceneObject.SetActive(false); break;
            case "canvas disabled": canvas.Enabled = false; break;
            default: button.Enabled = false; break;
        }
        // Two routes to the handler are tried, the pointer and a direct call to Press. Both have
        // to respect the disabled state, so an empty list afterwards covers them together.
        host.Click(Center);
        button.Press();
        Assert.Empty(clicks);
        // A visible but disabled button still covers the game; hidden ones let the press through.
        int expectedDowns = how is "object inactive" or "canvas disabled" ? 1 : 0;
        // "component disabled" expects 0 as well: with the Button component off, its object and
        // canvas are still shown and still take the press away from the game.
        Assert.Equal(expectedDowns, probe.downs);
    }

    [Fact]
    public void Looks_follow_hover_press_and_disabled_states()
    {
        var (host, button, _, _) = Setup();
        using var _h = host;
        var g = button.targetGraphic!;
        var c = button.colors;
        // The shown colour is the graphic's own colour multiplied, channel by channel, by the tint
        // of the current state. A channel of 0.5 under a tint of 0.8 is shown as 0.4, so a tint
        // can darken a graphic but does not replace its colour.
        Color Times(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

        Assert.Equal(Times(g.color, c.normalColor), g.DisplayColor);
        host.MoveTo(Center);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(Times(g.color, c.highlightedColor), g.DisplayColor);
        host.Next.MouseHeld[0] = true; host.Frame();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(Times(g.color, c.pressedColor), g.DisplayColor);
        // The mouse button is still down here, yet the state must fall back to Normal: Pressed
        // needs the pointer over the control as well as the held button.
        host.Next.MousePosition = new Vector2(10, 10); host.Frame();   // dragged off while held
        Assert.Equal(SelectionState.Normal, button.State);
        // Releasing first, away from the button, ends the press, so the disabled look is checked
        // without a held mouse button mixed in.
        host.Next.MouseHeld[0] = false; host.Frame();
        button.interactable = false; host.Frame();
        Assert.Equal(Times(g.color, c.disabledColor), g.DisplayColor);
    }

    [Fact]
    public void The_top_most_control_takes_the_click()
    {
        using var host = NewHost();
        var low = UiBuilder.Canvas(host.World, "Low", sortOrder: 5);
        var high = UiBuilder.Canvas(host.World, "High", sortOrder: 10);
        var log = new List<string>();
        // Created first but on the higher canvas: it must win.
        UiBuilder.Button(high, "H", Anchor.Center, Vector2.Zero, new Vector2(100, 100), () => log.Add("high"));
        // L covers (490, 210) to (790, 510) and H covers (590, 310) to (690, 410). The window
        // centre hits both, and there sort order 10 has to beat 5 whatever the order of creation;
        // (640, 230) lies above H and hits L alone.
        UiBuilder.Button(low, "L", Anchor.Center, Vector2.Zero, new Vector2(300, 300), () => log.Add("low"));
        // Within one canvas the later sibling lies on top.
        UiBuilder.Button(low, "A", Anchor.TopLeft, Vector2.Zero, new Vector2(100, 100), () => log.Add("first"));
        // A spans x from 0 to 100 and B from 50 to 150. At x = 75 both are hit and B, the later
        // sibling, wins; at x = 25 A is alone, which shows that B blocks no more than its own
        // area.
        UiBuilder.Button(low, "B", Anchor.TopLeft, new Vector2(50, 0), new Vector2(100, 100), () => log.Add("second"));
        host.Frame();

        host.Click(Center);
        host.Click(new Vector2(640, 230));   // only the low canvas's big button
        host.Click(new Vector2(75, 50));     // the overlap of A and B
        host.Click(new Vector2(25, 50));     // A alone
        Assert.Equal(new[] { "high", "low", "second", "first" }, log);
    }

    [Fact]
    public void A_shortcut_key_presses_its_button_once_and_never_through_a_panel_over_it()
    {
        var (host, button, clicks, _) = Setup();
        using var _h = host;
        button.shortcut = Key.E;
        host.Press(Key.E);
        // Frames after the key press would reveal a shortcut that goes on firing once the key has
        // been handled.
        host.Step(2);
        Assert.Single(clicks);

        var cover = UiBuilder.Canvas(host.World, "Card", sortOrder: 50);
        // The panel covers (440, 210) to (840, 510) and so the whole button. A key has no position
        // of its own, so the shortcut must be held back because its button is covered, just as a
        // click there would be.
        UiBuilder.Panel(cover, Anchor.Center, Vector2.Zero, new Vector2(400, 300));
        host.Frame();
        host.Press(Key.E);
        Assert.Single(clicks);

        // The cover goes away first; otherwise it would stop the key by itself and the check of
        // interactable would prove nothing.
        cover.SceneObject.SetActive(false);
        button.interactable = false;
        host.Press(Key.E);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_panel_that_is_a_raycast_target_blocks_the_game_but_a_label_does_not()
    {
        using var host = NewHost();
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        UiBuilder.Panel(canvas, Anchor.TopLeft, Vector2.Zero, new Vector2(200, 200));
        UiBuilder.Label(canvas, "Score", Anchor.TopRight, Vector2.Zero, new Vector2(200, 200));
        var probe = new SceneObject("Game", host.World).AddComponent<PressProbe>();
        host.Frame();
        host.Click(new Vector2(100, 100));
        Assert.Equal(0, probe.downs);
        // The label covers (1080, 0) to (1280, 200) and this is its middle, so the press passes
        // through the text and does not merely miss it.
        host.Click(new Vector2(1180, 100));
        Assert.Equal(1, probe.downs);
    }
}

public class ToggleAndDropdownTests
{
    [Fact]
    public void A_click_flips_the_toggle_shows_its_mark_and_notifies()
    {
        using var host = NewHost();
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        var seen = new List<bool>();
        // The handler gets the new value, so the list records the direction of each flip and not
        // just that one happened.
        var toggle = UiBuilder.Toggle(canvas, "Run", Anchor.Center, Vector2.Zero, new Vector2(200, 40), false, seen.Add);
        host.Frame();
        Assert.False(toggle.graphic!.Enabled);

        host.Click(Center);
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.Enabled);
        // x = 730 is still inside the toggle, which spans 540 to 740: the whole rect flips it, not
        // just the box with the mark.
        host.Click(new Vector2(640 + 90, 360));   // on the label part
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic.Enabled);
        Assert.Equal(new[] { true, false }, seen);

        // The quiet setter has to update the mark as well as the value; the count stays at the two
        // entries made by the clicks.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.graphic.Enabled);
        Assert.Equal(2, seen.Count);
    }

    static (HeadlessHost host, Dropdown dd, List<int> picked, PressProbe probe) Setup(int count)
    {
        var host = NewHost();
        var canvas = UiBuilder.Canvas(host.World, "HUD");
        var picked = new List<int>();
        var options = Enumerable.Range(0, count).Select(i => $"Objective {i}");
        // 300 x 40 field at the top centre: (490, 40)..(790, 80); rows of 40 below from y = 82.
        var dd = UiBuilder.Dropdown(canvas, options, Anchor.Top, new Vector2(0, 40), new Vector2(300, 40), 0, picked.Add);
        var probe = new SceneObject("Game", host.World).AddComponent<PressProbe>();
        host.Frame();
        return (host, dd, picked, probe);
    }

    /// <summary>
    /// Centre of a row of the open list, counted from the first row on show and not from the first
    /// option. Row(2) is y = 82 + 80 + 20 = 182. Once the list is scrolled by two, Row(0) points at
    /// option 2.
    /// </summary>
    static Vector2 Row(int shownRow) => new(640, 82 + 40 * shownRow + 20);

    [Fact]
    public void Opening_and_picking_an_option_sets_value_caption_and_handler()
    {
        var (host, dd, picked, _) = Setup(4);
        using var _h = host;
        Assert.Equal("Objective 0", dd.captionText!.text);
        host.Click(new Vector2(640, 60));
        Assert.True(dd.IsExpanded);
        host.Click(Row(2));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("Objective 2", dd.captionText.text);
        Assert.Equal(new[] { 2 }, picked);

        // Picking the shown option again closes without a change notice.
        host.Click(new Vector2(640, 60));
        host.Click(Row(2));
        Assert.Equal(new[] { 2 }, picked);
    }

    [Fact]
    public void A_click_outside_closes_the_list_without_picking_and_the_game_does_not_see_it()
    {
        var (host, dd, picked, probe) = Setup(4);
        using var _h = host;
        dd.Show();
        // Four rows end at y = 82 + 4 * 40 = 242, so this point is clear of both field and list.
        // The click that closes the list is used up by closing it; the same click repeated below
        // reaches the game.
        host.Click(new Vector2(100, 600));
        Assert.False(dd.IsExpanded);
        Assert.Empty(picked);
        Assert.Equal((0, 0), (probe.downs, probe.ups));
        host.Click(new Vector2(100, 600));   // closed now: the game gets it
        Assert.Equal(1, probe.downs);
    }

    [Fact]
    public void Code_can_open_close_and_set_the_value_quietly()
    {
        var (host, dd, picked, _) = Setup(4);
        using var _h = host;
        dd.Show();
        Assert.True(dd.IsExpanded);
        Assert.Same(dd, host.World.GetSystem<UiSystem>()!.OpenDropdown);
        dd.Hide();
        Assert.False(dd.IsExpanded);
        dd.SetValueWithoutNotify(3);
        Assert.Equal("Objective 3", dd.captionText!.text);
        // Assigning Value notifies, whereas SetValueWithoutNotify(3) above changed just the value
        // and caption. That is why the handler list holds 1 and no 3.
        dd.Value = 1;
        Assert.Equal(new[] { 1 }, picked);
        dd.SceneObject.SetActive(false);
        dd.SceneObject.SetActive(true);
        // The list is opened on an object that has been switched off and on again, then the object
        // is switched off with the list open, which must close it.
        dd.Show();
        dd.SceneObject.SetActive(false);
        Assert.False(dd.IsExpanded);
    }

    [Fact]
    public void A_long_list_scrolls_with_the_wheel_and_by_dragging()
    {
        var (host, dd, picked, _) = Setup(20);
        using var _h = host;
        dd.Show();
        Assert.Equal(6, dd.VisibleRowCount);
        host.Scroll(Row(1), -3f);            // wheel down: later rows come up
        Assert.Equal(3f, dd.ScrollOffset);
        // The offset counts rows and is clamped: 20 options less 6 visible rows leave 14 as the
        // last offset, and scrolling back stops at 0.
        host.Scroll(Row(1), -100f);          // no further than the last page
        Assert.Equal(14f, dd.ScrollOffset);
        host.Scroll(Row(1), 100f);
        Assert.Equal(0f, dd.ScrollOffset);

        // Drag up by two rows: the list follows the finger and nothing is picked.
        host.Next.MousePosition = Row(4); host.Next.MouseHeld[0] = true; host.Frame();
        // The pointer goes up one row, 40 pixels, per frame with the button held: from y = 262
        // through 222 to 182. That makes 80 pixels, or an offset of 2.
        host.Next.MousePosition = Row(3); host.Frame();
        host.Next.MousePosition = Row(2); host.Frame();
        // The release happens over a row, which would pick it after a plain click. Having been
        // dragged, the list must stay open and leave the value alone.
        host.Next.MouseHeld[0] = false; host.Frame();
        Assert.Equal(2f, dd.ScrollOffset);
        Assert.True(dd.IsExpanded);
        Assert.Empty(picked);

        host.Click(Row(0));                  // the first shown row is option 2
        Assert.Equal(new[] { 2 }, picked);

        dd.SetValueWithoutNotify(15);
        dd.Show();                           // opens scrolled to the selected row
        // With six rows on show, the visible options run from the offset to the offset plus 5.
        // Option 15 is among them for offsets 10 to 14, so the test does not fix where in the page
        // the selected row appears.
        Assert.InRange(15, dd.ScrollOffset, dd.ScrollOffset + 5);
    }
}
