/*
 * Feeds fingers and mouse state into the host for the coming frame, runs it, and reads back the
 * touches the input model reports. Phases come from comparing one frame with the next, so the
 * frames in a test build on each other and cannot be reordered. The last test starts the input
 * frame by itself to look at the state right after a control has captured the pointer.
 */
using System.Numerics;
using Engine;

namespace Tests.UI;

/// <summary>The input model reads every finger; without a touch screen the mouse is the finger.</summary>
public class TouchInputTests
{
    static List<Touch> Touches(Input input)
    {
        var list = new List<Touch>();
        for (int i = 0; i < input.TouchCount; i++) list.Add(input.GetTouch(i));
        return list;
    }

    [Fact]
    public void Every_finger_has_its_own_phase_from_landing_to_lifting()
    {
        using var host = UiTestKit.NewHost();
        // Fingers are given anew for each frame; one that is not added again counts as lifted in
        // that frame.
        host.Next.AddFinger(4, new Vector2(100, 100));
        host.Next.AddFinger(9, new Vector2(900, 300));
        host.Frame();
        Assert.Equal(new[] { (4, TouchPhase.Began), (9, TouchPhase.Began) }, Touches(host.Input).Select(t => (t.fingerId, t.phase)));

        host.Next.AddFinger(4, new Vector2(130, 90));
        host.Next.AddFinger(9, new Vector2(900, 300));
        host.Frame();
        var t2 = Touches(host.Input);
        // The delta is taken from the frame before: (130 - 100, 90 - 100) is (30, -10).
        Assert.Equal((TouchPhase.Moved, new Vector2(30, -10)), (t2[0].phase, t2[0].deltaPosition));
        Assert.Equal(TouchPhase.Stationary, t2[1].phase);

        host.Next.AddFinger(9, new Vector2(900, 300));
        host.Frame();   // finger 4 lifted: reported once as ended, where it was
        // Fingers still down come before the ended one, so finger 4 has moved from index 0 to
        // index 1.
        Assert.Equal(new[] { (9, TouchPhase.Stationary), (4, TouchPhase.Ended) }, Touches(host.Input).Select(t => (t.fingerId, t.phase)));
        Assert.Equal(new Vector2(130, 90), host.Input.GetTouch(1).position);

        host.Frame();   // both gone
        Assert.Equal(new[] { (9, TouchPhase.Ended) }, Touches(host.Input).Select(t => (t.fingerId, t.phase)));
        host.Frame();
        Assert.Equal(0, host.Input.TouchCount);
    }

    [Fact]
    public void Without_fingers_the_left_mouse_button_is_the_finger()
    {
        using var host = UiTestKit.NewHost();
        host.Next.MousePosition = new Vector2(50, 60);
        host.Next.MouseHeld[0] = true;
        host.Frame();
        var t = Assert.Single(Touches(host.Input));
        Assert.Equal((Input.MouseFingerId, TouchPhase.Began, new Vector2(50, 60)), (t.fingerId, t.phase, t.position));
        host.Next.MouseHeld[0] = false;
        host.Frame();
        Assert.Equal(TouchPhase.Ended, Assert.Single(Touches(host.Input)).phase);
    }

    [Fact]
    public void A_ui_control_under_the_first_finger_hides_that_finger_only()
    {
        using var host = UiTestKit.NewHost();
        var probe = new SceneObject("Probe", host.World).AddComponent<PressProbe>();
        host.Next.AddFinger(1, new Vector2(100, 100));
        host.Next.AddFinger(2, new Vector2(800, 400));
        // Starting only the input frame, not a whole host frame, lets the capture be made and
        // checked with no game step in between.
        host.Input.BeginFrame(1f / 60f);
        host.Input.CapturePointer();
        Assert.Equal(1, host.Input.TouchCount);
        // The captured finger leaves the list and the rest move up, so finger 2 is now at index 0,
        // while the raw count still holds both.
        Assert.Equal(2, host.Input.GetTouch(0).fingerId);
        Assert.Equal(2, host.Input.RawTouchCount);
        Assert.NotNull(probe);
    }
}
