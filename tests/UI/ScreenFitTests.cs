/*
 * Enters missions with a chosen window size and checks, in pixel rectangles, that the controls
 * stay inside the window and do not cover one another. The size goes into the host's input before
 * the level is entered, and the same vector is then passed to the calls that work out where a
 * control stands. The checks on the stick, the stall window and the bag share the strict overlap
 * test below, and named parts of the minimap are found by walking its object tree.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.UI;

/// <summary>The level's screens at the window sizes players use: everything inside the window, nothing over a control.</summary>
public class ScreenFitTests
{
    static HeadlessHost Mission(int number, Vector2 screen)
    {
        // The size must be set before the mission is entered, or the level would be built and
        // stepped at another size than the one the test measures with.
        var host = GameHosts.Game();
        host.Input.ScreenSize = screen;
        host.InMission(number).PastBriefing();
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge: one from x 0 with width 100 and one from x
    /// 100 do not overlap, since 100 &lt; 100 is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_stick_grows_with_the_controls_and_stays_off_every_button(int w, int h)
    {
        var screen = new Vector2(w, h);
        using var host = Mission(1, screen);
        var hud = LevelContext.Of(host.World).Hud!;
        var stick = host.World.FindObjectOfType<DragStick>()!;
        var c = stick.Center(screen);
        float r = stick.Radius(screen);
        // The square around the round stick is tested, so a button in its empty corner also counts
        // as covered.
        var ring = new Rect(c.X - r, c.Y - r, 2 * r, 2 * r);
        Assert.True(ring.x >= 0 && ring.y >= 0 && ring.x + ring.width <= w && ring.y + ring.height <= h, $"ring {ring} off a {w}x{h} window");
        Assert.Equal(stick.radius * hud.PlayerControls!.GetScale(screen), r, 2);

        var buttons = new List<Selectable>();
        hud.PlayerControls.SceneObject.GetComponentsInChildren(buttons, false);
        // Without this check an empty list would let the loop below pass with nothing compared.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var rect = b.GetComponent<UiRect>()!.GetScreenRect(screen);
            Assert.False(Overlap(ring, rect), $"the stick {ring} covers {b.Name} {rect} at {w}x{h}");
        }
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_stall_window_of_the_berry_mission_keeps_clear_of_the_controls_and_the_navigation(int w, int h)
    {
        var screen = new Vector2(w, h);
        using var host = Mission(2, screen);
        var hud = LevelContext.Of(host.World).Hud!;
        var stall = host.World.FindObjectOfType<VendorStallC>()!;
        var window = stall.WindowOn(screen);
        Assert.True(window.x >= 0 && window.y >= 0 && window.x + window.width <= w && window.y + window.height <= h, $"stall {window} off a {w}x{h} window");
        var others = new List<UiRect>();
        foreach (var b in hud.PlayerControls!.SceneObject.GetComponentsInChildren<Selectable>()) others.Add(b.GetComponent<UiRect>()!);
        var nav = hud.Minimap!.GetComponent<NavigationHud>()!;
        foreach (var name in new[] { "Compass", "Radar" })
            others.Add(FindRect(nav.Transform, name)!);
        others.Add(hud.PauseButton!.GetComponent<UiRect>()!);
        foreach (var r in others)
        {
            var rect = r.GetScreenRect(screen);
            Assert.False(Overlap(window, rect), $"the stall {window} covers {r.SceneObject.Name} {rect} at {w}x{h}");
        }
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_bag_opens_whole_in_the_middle_of_the_screen_clear_of_the_pause_button_and_the_radar(int w, int h)
    {
        var screen = new Vector2(w, h);
        using var host = Mission(2, screen);
        var hud = LevelContext.Of(host.World).Hud!;
        var bag = host.World.FindObjectOfType<InventoryC>()!;
        bag.OnOffMenu();
        host.Frame();
        var r = bag.windowRect;
        // With 50 on the left and 198 on the right, the middle of the whole lies 74 right of the
        // window's own middle, so the centring check below must use the whole.
        var whole = new Rect(r.x - 50, r.y, r.width + 8 + 190 + 50, r.height); // the tabs, the window and the status box
        Assert.True(whole.x >= 0 && whole.y >= 0 && whole.x + whole.width <= w && whole.y + whole.height <= h, $"bag {whole} off a {w}x{h} window");
        Assert.InRange(whole.x + whole.width / 2 - w / 2f, -30f, 30f);
        var nav = hud.Minimap!.GetComponent<NavigationHud>()!;
        foreach (var other in new[] { hud.PauseButton!.GetComponent<UiRect>()!, FindRect(nav.Transform, "Radar")! })
            Assert.False(Overlap(whole, other.GetScreenRect(screen)), $"the bag {whole} covers {other.SceneObject.Name} at {w}x{h}");
        // The same call that opened the bag closes it again.
        bag.OnOffMenu();
    }

    /// <summary>
    /// Searches depth first and returns the first UiRect found on an object of that name. A match
    /// without a UiRect gives null, its children are skipped, and the search goes on with its
    /// siblings.
    /// </summary>
    static UiRect? FindRect(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject.GetComponent<UiRect>();
        for (int i = 0; i < t.ChildCount; i++) if (FindRect(t.GetChild(i), name) is { } r) return r;
        return null;
    }
}
