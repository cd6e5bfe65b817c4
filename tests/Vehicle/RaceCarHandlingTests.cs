using Engine;
using Game;

namespace Tests.Vehicle;

/// <summary>The race's car, tuned in the mission's content, against the car every other mission drives.</summary>
public class RaceCarHandlingTests
{
    /// <summary>How a car driven to 47 km/h (near the race car's top speed) on flat ground answers a second of full right lock.</summary>
    static (float Heading, float Travel, float Kmh) TurnAtSpeed(bool raceCar, bool drift)
    {
        using var rig = new VehicleRig();
        if (raceCar)
        {
            using var race = GameHosts.Mission(6);
            var tuned = race.World.FindObjectOfType<QVX_EnterExitCar>()!.carController!;
            rig.Controller.maxSpeed = tuned.maxSpeed;
            rig.Controller.grip = tuned.grip;
            rig.Controller.highSpeedSteer = tuned.highSpeedSteer;
            rig.Controller.driftGrip = tuned.driftGrip;
            rig.Controller.steerSpeed = tuned.steerSpeed;
        }
        rig.EnterByKey();
        rig.Hold(Key.W);
        rig.Host.RunUntil(() => rig.Controller.ForwardSpeed > 13f, 20f, "47 km/h");
        float start = rig.Yaw;
        rig.Hold(Key.D);
        rig.Hold(Key.Space, drift);
        rig.Run(1f);
        var v = rig.Body.velocity;
        return (rig.Yaw - start, MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg - start, rig.Controller.SpeedKmh);
    }

    [Fact]
    public void At_speed_the_race_car_turns_further_and_its_drift_is_a_tighter_turn_not_a_swing()
    {
        var plain = TurnAtSpeed(raceCar: false, drift: false);
        var plainDrift = TurnAtSpeed(raceCar: false, drift: true);
        var race = TurnAtSpeed(raceCar: true, drift: false);
        var raceDrift = TurnAtSpeed(raceCar: true, drift: true);
        Assert.True(race.Travel > plain.Travel + 5f, $"the race car's way turned {race.Travel:0} deg, the other car's {plain.Travel:0}");
        // The other missions' car swings round under the handbrake, its nose far from its way; the race car's
        // drift turns its way further than steering alone, with the nose a little inside.
        Assert.True(plainDrift.Heading - plainDrift.Travel > 40f, $"the other car's drift: nose {plainDrift.Heading:0}, way {plainDrift.Travel:0}, {plainDrift.Kmh:0} km/h");
        Assert.True(raceDrift.Travel > race.Travel + 5f, $"the race car's drift turned its way {raceDrift.Travel:0} deg, steering alone {race.Travel:0}");
        Assert.True(raceDrift.Heading - raceDrift.Travel < 15f, $"the race car's nose {raceDrift.Heading:0} deg against its way {raceDrift.Travel:0}");
        Assert.True(raceDrift.Heading < 75f && raceDrift.Kmh > 25f, $"the race car's drift: nose {raceDrift.Heading:0} deg, {raceDrift.Kmh:0} km/h");
    }
}
