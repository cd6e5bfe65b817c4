/*
 * Holds keys or a HUD button on a VehicleRig, runs the world for a set time and compares speed,
 * heading and position with broad limits. Most tests begin with Seated, which goes through the
 * real entry so that the driver has control; the others build a bare rig with nobody inside. A
 * held key stays down until Hold is called with false, so the order of these calls shapes each
 * run. The car starts out facing positive Z, with right turns giving positive yaw and positive X.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Vehicle;

/// <summary>The car on flat ground: resting on its springs, speeding up, braking, reversing, steering, drifting.</summary>
public class DrivingTests
{
    /// <summary>
    /// The caller disposes the rig. Checking the seat here makes a failed entry show up as such and
    /// not as a car that will not drive.
    /// </summary>
    static VehicleRig Seated()
    {
        var rig = new VehicleRig();
        rig.EnterByKey();
        Assert.True(rig.HeroSeated);
        return rig;
    }

    [Fact]
    public void The_car_settles_on_its_four_springs_and_stands_still()
    {
        using var rig = new VehicleRig();
        rig.Run(3f);
        Assert.Equal(4, rig.Controller.GroundedWheels);
        Assert.InRange(rig.Car.Transform.Position.Y, 0.35f, 0.6f);
        Assert.True(rig.Seat.Speed < QVX_EnterExitCar.ExitSpeed, $"speed {rig.Seat.Speed}");
        // The dot product of the two up directions is the cosine of the tilt, so 0.999 allows
        // about 2.6 degrees.
        Assert.True(Vector3.Dot(rig.Car.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Throttle_speeds_the_car_up_and_the_brake_stops_it()
    {
        using var rig = Seated();
        float z0 = rig.Car.Transform.Position.Z;
        rig.Hold(Key.W);
        rig.Run(3f);
        float fast = rig.Controller.ForwardSpeed;
        Assert.True(fast > 8f, $"after 3 s of throttle: {fast} m/s");
        Assert.True(rig.Car.Transform.Position.Z - z0 > 10f);
        Assert.InRange(MathF.Abs(rig.Car.Transform.Position.X), 0f, 0.5f);
        rig.Hold(Key.W, false);
        rig.Hold(Key.S);
        // Holding back from rest drives the car in reverse, as the next test shows, so S is let go
        // as soon as the car has nearly stopped.
        rig.Host.RunUntil(() => rig.Controller.ForwardSpeed < 0.5f, 4f, "the car to brake to a stop");
        rig.Hold(Key.S, false);
        rig.Run(1f);
        Assert.True(rig.Seat.Speed < QVX_EnterExitCar.ExitSpeed, $"speed after braking {rig.Seat.Speed}");
    }

    [Fact]
    public void Holding_back_from_rest_reverses_up_to_the_reverse_limit()
    {
        using var rig = Seated();
        rig.Hold(Key.DownArrow);
        rig.Run(4f);
        // Reverse speed is negative. The lower bound allows 0.5 of overshoot past the limit, and
        // the upper one proves that the car really moves.
        Assert.InRange(rig.Controller.ForwardSpeed, -rig.Controller.maxReverseSpeed - 0.5f, -3f);
        Assert.Equal("R", rig.Controller.Gear);
    }

    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.RightArrow, 1)]
    public void Steering_turns_the_moving_car_to_that_side(Key key, int side)
    {
        using var rig = Seated();
        rig.Hold(Key.W);
        rig.Run(1.5f);
        rig.Hold(key);
        rig.Run(1.5f);
        // Multiplying by side lets one check serve both directions: a left turn to -40 degrees
        // with side -1 gives 40, which passes.
        Assert.True(rig.Yaw * side > 25f, $"heading {rig.Yaw}");
        Assert.True(rig.Car.Transform.Position.X * side > 1f, $"x {rig.Car.Transform.Position.X}");
        Assert.True(Vector3.Dot(rig.Car.Transform.Up, Vector3.UnitY) > 0.95f, "the car stays on its wheels");
        Assert.True(rig.Controller.SteerAngle * side > 0f);
    }

    [Fact]
    public void The_handbrake_lets_the_rear_slide_round()
    {
        // Each call builds its own rig and repeats the same run-up, so the handbrake is the only
        // difference between the two headings.
        float Turn(bool handbrake)
        {
            using var rig = Seated();
            rig.Hold(Key.W);
            rig.Run(2.5f);
            rig.Hold(Key.W, false);
            rig.Hold(Key.D);
            if (handbrake) rig.Hold(Key.Space);
            rig.Run(0.8f);
            Assert.True(Vector3.Dot(rig.Car.Transform.Up, Vector3.UnitY) > 0.9f, "the car stays on its wheels");
            return rig.Yaw;
        }
        float grip = Turn(false), drift = Turn(true);
        Assert.True(drift > grip + 5f, $"turned {grip} degrees gripping, {drift} drifting");
    }

    [Fact]
    public void Without_control_or_engine_the_car_does_not_drive()
    {
        using var rig = new VehicleRig();
        // Control alone is given by hand, so the throttle is tested against an engine that is not
        // running.
        rig.Controller.canControl = true; // engine off
        rig.Hold(Key.W);
        rig.Run(2f);
        Assert.True(rig.Seat.Speed < 0.2f);
        rig.Controller.StartEngine();
        rig.Run(1f); // nobody inside: the vehicle takes the control away again
        Assert.False(rig.Controller.canControl);
        Assert.True(rig.Seat.Speed < 0.2f);
    }

    [Fact]
    public void The_wheels_spin_with_the_car_and_the_front_pair_steers()
    {
        using var rig = Seated();
        var rear = rig.Controller.wheels[2].visual!;
        // The inverse of the car's rotation takes its own turning out, leaving only how the wheel
        // has moved relative to the body.
        var before = Quaternion.Inverse(rig.Car.Transform.Rotation) * rear.Rotation;
        rig.Hold(Key.W);
        rig.Hold(Key.D);
        rig.Run(1.03f);
        var front = rig.Controller.wheels[0].visual!;
        // AxleHeading gives 0 for an axle along positive X, since atan2(1, 0) is 90 degrees and 90
        // is taken off. The difference from the car's yaw is then the steering angle alone.
        float frontYaw = MathX.DeltaAngle(rig.Yaw, AxleHeading(front));
        Assert.True(frontYaw > 5f, $"front wheel turned {frontYaw} degrees from the heading");
        var after = Quaternion.Inverse(rig.Car.Transform.Rotation) * rear.Rotation;
        // Only the angle between two poses is measured, not the turns made: a wheel stopped after
        // whole turns would read as unmoved. Changing the run time or the car's speed can
        // therefore upset this check.
        Assert.True(Rotation.Angle(before, after) > 10f, "the rear wheel spun");
        Assert.InRange(MathX.DeltaAngle(rig.Yaw, AxleHeading(rear)), -1f, 1f);
    }

    [Theory]
    [InlineData("Gas", 1)]
    [InlineData("Brake", -1)]
    public void Holding_a_drive_button_of_the_HUD_drives_the_car(string button, int direction)
    {
        using var rig = Seated();
        var b = rig.Hud.VehicleCanvas!.Transform.Find(button)!.SceneObject;
        var rect = UiLayout.ScreenRect(b, rig.World.Input.ScreenSize);
        // The pointer is put at the centre of the button's rectangle and held down there, since
        // driving lasts only as long as the button is pressed.
        rig.Host.Next.MousePosition = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
        rig.Host.Next.MouseHeld[0] = true;
        rig.Run(1.5f);
        Assert.True(rig.Controller.ForwardSpeed * direction > 2f, $"speed {rig.Controller.ForwardSpeed}");
    }

    /// <summary>The heading a wheel rolls along, from its axle (which the spin leaves alone).</summary>
    static float AxleHeading(Transform wheel) => MathF.Atan2(wheel.Right.X, wheel.Right.Z) * MathX.Rad2Deg - 90f;
}
