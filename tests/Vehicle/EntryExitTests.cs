/*
 * Checks what changes when the hero enters and leaves the car: the seat's flags, the player state,
 * the HUD, the cameras and the objectives reported to the level. Entry and exit both take about a
 * second, so tests look once right after the action and again after running past that time.
 * Objectives are passed to the rig as a list of names, and the completed count reveals whether a
 * report was made, and made only once. Some tests call the seat directly, others go through keys
 * or HUD buttons, because these routes differ in timing and limits.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Vehicle;

/// <summary>The hero getting into and out of the car: probe, buttons, keys, lock, speed limits, reports.</summary>
public class EntryExitTests
{
    [Fact]
    public void The_enter_key_at_the_door_seats_the_hero_and_switches_everything_to_driving()
    {
        using var rig = new VehicleRig();
        // Returns without waiting for the entry lock to run out, which is why temp is still true
        // in the checks below.
        rig.EnterByKey(waitLock: false);

        Assert.True(rig.HeroSeated);
        // The hero is now a child of the car's seat, so a local position of zero means that it
        // sits exactly on it.
        Assert.Equal(Vector3.Zero, rig.Hero.Transform.LocalPosition);
        Assert.Equal((int)PlayerState.onRide, rig.State);
        Assert.True(rig.Seat.isPlayerIn && rig.Seat.opened && rig.Seat.temp);
        Assert.True(rig.Controller.canControl && rig.Controller.engineRunning);
        Assert.True(rig.Controller.engineSound!.isPlaying);
        Assert.True(rig.Hud.VehicleCanvas!.Enabled);
        Assert.False(rig.Hud.PlayerControls!.Enabled);
        Assert.True(rig.Seat.carCamera!.ActiveSelf);
        Assert.Equal(CarCamera.CameraMode.Chase, rig.Seat.carCamera.GetComponent<CarCamera>()!.mode);
        Assert.False(rig.Car.Transform.GetChild(0).SceneObject.ActiveSelf); // the enter marker
        Assert.True(rig.Seat.Driver!.ActiveSelf);
        Assert.True(rig.Seat.dashboard!.ActiveSelf);
        Assert.Same(rig.Controller, rig.Seat.dashboard.GetComponent<CarDashboard>()!.car);
    }

    /// <summary>
    /// A report counts only if it names the objective that is next in line. With Drive first,
    /// SitInCar is ignored and the count stays 0; with SitInCar as the sole objective, 1 of 1 also
    /// decides the outcome.
    /// </summary>
    [Theory]
    [InlineData(new[] { "SitInCar", "GetOutofCar" }, 1)]
    [InlineData(new[] { "Drive", "SitInCar" }, 0)]
    [InlineData(new[] { "SitInCar" }, 1)]
    public void Entering_reports_SitInCar_which_completes_only_the_current_objective(string[] objectives, int completed)
    {
        using var rig = new VehicleRig(objectives);
        rig.EnterByKey();
        Assert.Equal(completed, rig.Lm.ObjectiveCompleted);
        Assert.Equal(completed == objectives.Length, rig.Lm.OutcomeDecided);
    }

    [Fact]
    public void A_second_entry_during_the_lock_changes_nothing()
    {
        // Three equal objectives make a repeated report visible: a second accepted entry would
        // raise the count to 2.
        using var rig = new VehicleRig(new[] { "SitInCar", "SitInCar", "SitInCar" });
        rig.Seat.Act(rig.Hero);
        Assert.Equal(1, rig.Lm.ObjectiveCompleted);
        rig.Run(0.5f);
        rig.Seat.Act(rig.Hero);
        rig.Host.Press(Key.E); // neither the exit key
        Assert.Equal(1, rig.Lm.ObjectiveCompleted);
        Assert.True(rig.Seat.opened && rig.HeroSeated);
        // Together with the first half second this makes 1.1 s, by which time the lock must be
        // over.
        rig.Run(0.6f);
        Assert.False(rig.Seat.temp);
        rig.Seat.Act(rig.Hero); // nor an entry once seated
        Assert.Equal(1, rig.Lm.ObjectiveCompleted);
    }

    /// <summary>
    /// The two routes have different limits. The direct call is refused at 0.2 and taken at 0.05,
    /// while the key is still taken at 0.3 and refused at 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false, false)]
    [InlineData(0.05f, false, true)]
    [InlineData(0.3f, true, true)]
    [InlineData(0.6f, true, false)]
    public void Leaving_is_refused_while_rolling_and_taken_at_rest(float speed, bool byKey, bool taken)
    {
        using var rig = new VehicleRig(new[] { "SitInCar", "GetOutofCar", "Walk" });
        rig.EnterByKey();
        rig.HoldAtSpeed(speed);
        // The HUD needs a frame at this speed before its exit button shows or hides.
        rig.Host.Frame();
        // The button follows ExitSpeed whichever route is used, so at 0.3 the key works although
        // the button is hidden.
        Assert.Equal(speed < QVX_EnterExitCar.ExitSpeed, rig.Hud.GetOutOfCar!.SceneObject.ActiveSelf);
        if (byKey) rig.Host.Press(Key.E);
        else rig.Seat.GetOutofCar();

        // State, HUD and objective change at once, while the hero leaves the seat only about a
        // second later, which is why HeroSeated is checked after the run below.
        Assert.Equal(!taken, rig.Seat.opened);
        Assert.Equal(taken ? 2 : 1, rig.Lm.ObjectiveCompleted);
        Assert.Equal(taken ? (int)PlayerState.onFoot : (int)PlayerState.onRide, rig.State);
        Assert.Equal(!taken, rig.Hud.VehicleCanvas!.Enabled);
        Assert.Equal(taken, rig.Hud.PlayerControls!.Enabled);
        rig.Run(1.1f);
        Assert.Equal(!taken, rig.HeroSeated);
        if (!taken) return;
        // One second later the hero stands beside the car, upright, and the car is left alone.
        Assert.True(rig.Hero.ActiveSelf);
        Assert.Null(rig.Hero.Transform.Parent);
        Assert.True(Vector3.Distance(rig.Hero.Transform.Position, rig.Seat.getOutPosition!.Position) < 0.05f);
        Assert.True(Vector3.Dot(rig.Hero.Transform.Up, Vector3.UnitY) > 0.9999f);
        Assert.False(rig.Seat.carCamera!.ActiveSelf);
        Assert.False(rig.Controller.canControl);
        Assert.False(rig.Controller.engineRunning);
        Assert.False(rig.Seat.dashboard!.ActiveSelf);
        Assert.True(rig.Car.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_exit_button_leads_out_of_the_car_once_it_stands_still()
    {
        using var rig = new VehicleRig(new[] { "SitInCar", "GetOutofCar" });
        rig.EnterByKey();
        rig.Hold(Key.W);
        rig.Run(1f);
        Assert.False(rig.Hud.GetOutOfCar!.SceneObject.ActiveSelf);
        rig.Hold(Key.W, false);
        rig.Hold(Key.S);
        rig.Host.RunUntil(() => rig.Controller.ForwardSpeed < 0.3f, 4f, "the car to stop");
        rig.Hold(Key.S, false);
        // The button may appear later than the moment forward speed drops below 0.3, so it is
        // waited for separately before being pressed.
        rig.Host.RunUntil(() => rig.Hud.GetOutOfCar.SceneObject.ActiveSelf, 3f, "the exit button");
        rig.Hud.GetOutOfCar.Press();
        rig.Run(1.1f);
        Assert.True(rig.Lm.OutcomeDecided);
        Assert.True(rig.Hero.ActiveSelf);
    }

    [Fact]
    public void The_enter_button_shows_for_an_empty_car_in_reach_and_seats_the_hero_after_a_second()
    {
        using var rig = new VehicleRig();
        var button = rig.Hud.SitInCar!;
        rig.Host.Frame();
        Assert.False(button.SceneObject.ActiveSelf);
        rig.HeroAtDoor();
        Assert.True(button.SceneObject.ActiveSelf);
        // Being near is not enough: the hero must also face the car, so turning away hides the
        // button.
        rig.Hero.Transform.Rotation = Rotation.LookRotation(-rig.Car.Transform.Right); // turned away
        rig.Host.Frame();
        Assert.False(button.SceneObject.ActiveSelf);
        rig.HeroAtDoor();

        button.Press();
        // The press takes the walking controls away immediately, but the hero is seated only after
        // the delay.
        Assert.False(rig.Hud.PlayerControls!.Enabled);
        Assert.False(rig.HeroSeated);
        rig.Run(1.05f);
        Assert.True(rig.HeroSeated);
        Assert.False(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_enter_button_never_shows_for_a_car_that_holds_the_hero()
    {
        using var rig = new VehicleRig();
        rig.EnterByKey();
        // A second looker at the occupied car's door.
        var looker = new SceneObject("Looker", rig.World) { Tag = "Player" };
        // In the car's own space this is 2.2 to its right, and the looker is turned back along
        // that line toward the car.
        looker.Transform.Position = rig.Car.Transform.TransformPoint(new Vector3(2.2f, -0.5f, 0f));
        looker.Transform.Rotation = Rotation.LookRotation(-rig.Car.Transform.Right);
        looker.AddComponent(new QVX_EnterExitPlayer { playerType = QVX_EnterExitPlayer.PlayerType.TPS });
        rig.Run(0.5f);
        Assert.False(rig.Hud.SitInCar!.SceneObject.ActiveSelf);
        // Proves that the looker's probe does hit the car, so the button is hidden because of the
        // occupant and not because nothing was found.
        Assert.Same(rig.Car, looker.GetComponent<QVX_EnterExitPlayer>()!.hit2.collider?.SceneObject);

        rig.Seat.GetOutofCar();
        rig.Run(0.5f);
        Assert.False(rig.Hud.SitInCar.SceneObject.ActiveSelf); // the hero is not out yet
        // 1.2 s after the exit call the seat is empty, and the looker, still at the door, gets the
        // button.
        rig.Run(0.7f);
        Assert.True(rig.Hud.SitInCar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_level_that_starts_seated_puts_the_car_on_the_hero_marker_and_the_hero_in_it()
    {
        Vector3 marker = new(12, 0.5f, 30);
        // The start settings are made in the callback because the rig is already running by the
        // time its constructor returns, with the hero in the seat.
        using var rig = new VehicleRig(new[] { "SitInCar", "Drive" }, lm =>
        {
            var start = new SceneObject("Start", lm.World);
            start.Transform.SetPositionAndRotation(marker, Rotation.Euler(0, 90, 0));
            lm.PlayerInitialPosition = start;
            lm.MovePlayerToTransform = true;
            lm.PlayerStartState = PlayerState.onRide;
        });
        Assert.True(rig.HeroSeated);
        // The car comes to the marker, not the hero to the car, and it also takes the marker's
        // heading of 90 degrees, as checked at the end.
        Assert.True(Vector3.Distance(marker, rig.Car.Transform.Position) < 0.1f);
        Assert.Equal((int)PlayerState.onRide, rig.State);
        // The hero is seated before the mission controller takes its first objective: that report counts for nothing.
        Assert.Equal(0, rig.Lm.ObjectiveCompleted);
        rig.Run(0.5f);
        Assert.True(rig.Seat.dashboard!.ActiveSelf);
        Assert.InRange(MathX.DeltaAngle(90f, rig.Yaw), -1f, 1f);
    }

    [Fact]
    public void The_hero_s_own_camera_goes_off_while_it_drives()
    {
        using var rig = new VehicleRig(configure: lm =>
        {
            var cam = new SceneObject("PlayerCamera", lm.World) { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            lm.PlayerCamera = cam;
        });
        rig.EnterByKey();
        Assert.False(rig.Lm.PlayerCamera!.ActiveSelf);
        // With the hero's camera off, the car's has to be the one found as the main camera.
        Assert.Same(rig.Seat.carCamera!.GetComponent<Camera>(), Camera.Main(rig.World));
        rig.Seat.GetOutofCar();
        rig.Run(1.1f);
        Assert.True(rig.Lm.PlayerCamera.ActiveSelf);
    }
}
