/*
 * Drives the touch controls on a headless host by queuing fingers and running frames. A finger
 * lasts one frame, so a hold is the same id given again and a lift is leaving it out; the order of
 * the calls is the gesture. StickRig runs a joystick alone in its own host, while TouchButtonTests
 * put an attack button beside a full hero from HeroRig.
 */
using System.Numerics;
using Engine;

namespace Tests.Player;

/// <summary>The touch joystick: latching, the screen halves, the dead zone and tap counts.</summary>
public class TouchJoystickTests
{
    sealed class StickRig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly MobileJoyStickC Stick;

        public StickRig(Action<MobileJoyStickC>? configure = null)
        {
            Host.Input.ScreenSize = new Vector2(1280, 720);
            // The rect spans 100 to 200 across and 500 to 600 down, so its centre is (150, 550)
            // and full deflection is 50 pixels away: a finger at x = 175 reads 25 / 50 = 0.5.
            var s = new MobileJoyStickC { pixelInset = new Rect(100, 500, 100, 100) };
            // Runs before the stick joins the world, so its first frame already sees the test's
            // settings.
            configure?.Invoke(s);
            Stick = (MobileJoyStickC)new SceneObject("Stick", Host.World).AddComponent(s);
            Host.Frame();
        }

        /// <summary>One frame with these fingers down.</summary>
        public void Fingers(params (int id, float x, float y)[] fingers)
        {
            foreach (var (id, x, y) in fingers) Host.Next.AddFinger(id, new Vector2(x, y));
            Host.Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_latched_finger_drags_the_stick_within_its_bounds()
    {
        using var rig = new StickRig();
        rig.Fingers((1, 150, 550));
        Assert.Equal(1, rig.Stick.lastFingerId);
        rig.Fingers((1, 175, 550));
        Assert.Equal(new Vector2(0.5f, 0f), rig.Stick.position);
        // The finger is 250 pixels from the centre on both axes, which would be 5 and -5 without
        // the bound. Y grows downwards, so -1 is up.
        rig.Fingers((1, 400, 300));           // far outside: held at the bound
        Assert.Equal(new Vector2(1f, -1f), rig.Stick.position);
        rig.Fingers();                        // lifted
        // An id of -1 means that no finger is latched.
        Assert.Equal((-1, Vector2.Zero), (rig.Stick.lastFingerId, rig.Stick.position));
    }

    [Fact]
    public void A_finger_landing_on_the_right_half_keeps_the_stick_still_for_that_frame_and_a_second_finger_does_not_steal_it()
    {
        using var rig = new StickRig();
        rig.Fingers((1, 150, 550));
        rig.Fingers((1, 175, 550), (2, 1000, 400));   // the buttons' side: the stick does not follow this frame
        Assert.Equal(Vector2.Zero, rig.Stick.position);
        // Finger 2 is still down but no longer landing, so the stick follows finger 1 again.
        rig.Fingers((1, 175, 550), (2, 1000, 400));
        Assert.Equal((1, 0.5f), (rig.Stick.lastFingerId, rig.Stick.position.X));
        rig.Fingers((1, 175, 550), (2, 1000, 400), (3, 150, 550));
        Assert.Equal(1, rig.Stick.lastFingerId);
    }

    [Fact]
    public void Another_finger_lifting_on_the_left_half_neither_resets_the_stick_nor_counts_a_tap()
    {
        using var rig = new StickRig();
        // Finger 2 lands left of the middle (400 of 1280) but outside the stick's rect, so it is
        // on the stick's half without being latched.
        rig.Fingers((1, 150, 550), (2, 400, 200));
        rig.Fingers((1, 175, 550), (2, 400, 200));
        Assert.Equal(0.5f, rig.Stick.position.X);
        rig.Fingers((1, 175, 550));           // finger 2 was never latched
        Assert.Equal((1, 0.5f, 1), (rig.Stick.lastFingerId, rig.Stick.position.X, rig.Stick.tapCount));
        rig.Fingers();
        Assert.Equal(-1, rig.Stick.lastFingerId);
    }

    [Theory]
    [InlineData(true, 0.6f, 0.5f)]
    [InlineData(true, 0.1f, 0f)]
    [InlineData(true, -0.6f, -0.5f)]
    [InlineData(false, 0.6f, 0.6f)]
    public void The_dead_zone_zeroes_small_values_and_may_rescale_the_rest(bool normalize, float raw, float expected)
    {
        // With normalize on, the range beyond the zone is stretched back to 0..1 and the sign is
        // kept: (0.6 - 0.2) / (1 - 0.2) = 0.5. With it off, 0.6 passes unchanged.
        using var rig = new StickRig(s => { s.deadZone = new Vector2(0.2f, 0.2f); s.normalize = normalize; });
        Assert.Equal(expected, rig.Stick.DeadZone(raw, 0.2f), 4);
    }

    [Fact]
    public void Taps_within_the_window_count_up_and_a_late_tap_starts_again()
    {
        using var rig = new StickRig();
        rig.Fingers((1, 150, 550));
        rig.Fingers();
        rig.Host.RunFor(0.1f);
        // A different finger id still continues the count: the time between taps decides, not the
        // finger.
        rig.Fingers((2, 150, 550));
        Assert.Equal(2, rig.Stick.tapCount);
        rig.Fingers();
        rig.Host.RunFor(0.5f);
        // The count falls back to 0 once the window has passed, without waiting for another touch.
        Assert.Equal(0, rig.Stick.tapCount);
        rig.Fingers((3, 150, 550));
        Assert.Equal(1, rig.Stick.tapCount);
    }

    [Fact]
    public void A_touch_pad_reads_the_drag_from_where_the_finger_went_down()
    {
        using var rig = new StickRig(s => { s.touchPad = true; s.touchZone = new Rect(700, 200, 400, 400); });
        rig.Fingers((1, 800, 300));
        rig.Fingers((1, 800, 300));
        // The drag is (100, -50) from where the finger went down, divided by half the 400-pixel
        // zone: 0.5 and -0.25. The rect of the stick plays no part.
        rig.Fingers((1, 900, 250));
        Assert.Equal(new Vector2(0.5f, -0.25f), rig.Stick.position);
        Assert.Equal(0.15f, rig.Stick.guiAlpha);
    }
}

/// <summary>The attack button asks every frame it is held; the combo still advances at the controller's pace.</summary>
public class TouchButtonTests
{
    [Fact]
    public void Holding_the_attack_button_requests_every_frame_and_the_combo_keeps_its_pace()
    {
        using var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.4f, 0.4f, 0.4f));
        var button = (AttackButtonC)new SceneObject("AttackButton", rig.World).AddComponent(new AttackButtonC { player = rig.Hero });
        rig.Frame();
        // Despite its name this is a point 10 pixels in from the corner, which is enough to be on
        // the button.
        var centre = new Vector2(button.rect.x + 10, button.rect.y + 10);
        for (int i = 0; i < 30; i++) { rig.Host.Next.AddFinger(2, centre); rig.Frame(); }  // half a second: two hits, not thirty
        Assert.Equal(2, rig.Carriers().Count);
    }
}
