using Engine;
using Game;

namespace Tests.Vehicle;

/// <summary>The view a driver gets on entering the car, and the change-camera key going on from it.</summary>
public class CarViewTests
{
    [Theory]
    [InlineData(5, CarCamera.CameraMode.High, CarCamera.CameraMode.Chase)] // a course read from above
    [InlineData(6, CarCamera.CameraMode.High, CarCamera.CameraMode.Chase)]
    [InlineData(7, CarCamera.CameraMode.Chase, CarCamera.CameraMode.Bonnet)] // into the barn: behind the car
    public void The_car_starts_in_its_missions_view_and_the_key_goes_on_from_it(int mission, CarCamera.CameraMode first, CarCamera.CameraMode next)
    {
        using var host = GameHosts.Mission(mission, frameTime: 0.02f);
        host.PastBriefing();
        var car = host.World.FindObjectOfType<QVX_EnterExitCar>()!;
        if (!car.isPlayerIn) car.GetIn();
        host.RunFor(0.5f);
        var cam = car.carCamera!.GetComponent<CarCamera>()!;
        Assert.Equal(first, cam.mode);
        cam.ChangeCamera();
        Assert.Equal(next, cam.mode);
    }
}
