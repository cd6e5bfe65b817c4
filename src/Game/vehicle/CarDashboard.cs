using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// The driving dashboard: the speed in km/h, the gear and a rev bar of the car it has been handed
/// (<see cref="GetVehicle"/>), on a canvas of its own at the bottom of the screen.
/// </summary>
public class CarDashboard : Component
{
    public CarController? car;
    public int sortOrder = 12;

    Text? _speed, _gear;
    Image? _revs;
    int _shownSpeed = -1;
    string _shownGear = "";

    public string SpeedText => _speed?.text ?? "";
    public string GearText => _gear?.text ?? "";

    /// <summary>Hands the dashboard the car whose figures it shows.</summary>
    public void GetVehicle(CarController? vehicle)
    {
        car = vehicle;
        _shownSpeed = -1;
        Refresh();
    }

    protected internal override void OnCreate() => Build();

    void Build()
    {
        if (_speed != null) return;
        var canvas = UiBuilder.Canvas(Transform, "DashboardCanvas", sortOrder).SceneObject;
        var panel = UiKit.Panel(canvas.Transform, "Dial", UiKit.BottomCenter, new(0, -70), new(300, 110), UiKit.Dusk, 30);
        _speed = UiKit.Label(panel.Transform, "Speed", "0", UiKit.Center, new(-40, -10), new(150, 70), 54, UiKit.Cream, TextAlign.MiddleRight, true);
        UiKit.Label(panel.Transform, "Unit", "km/h", UiKit.Center, new(72, 8), new(70, 30), 20, UiKit.Sun, TextAlign.MiddleLeft);
        var gearBox = UiKit.Panel(panel.Transform, "GearBox", UiKit.Center, new(112, -14), new(52, 52), UiKit.Sun, 14);
        _gear = UiKit.Label(gearBox.Transform, "Gear", "N", UiKit.Center, Vector2.Zero, new(52, 52), 34, UiKit.Ink, TextAlign.MiddleCenter, true);
        UiKit.Panel(panel.Transform, "RevTrack", UiKit.BottomCenter, new(0, -16), new(250, 12), new Color(0, 0, 0, 0.45f), 6);
        var bar = UiBuilder.Rect(panel.Transform, "Revs", UiKit.BottomCenter, UiKit.Center, new(0, -16), new(250, 12)).SceneObject;
        _revs = bar.AddComponent<Image>();
        _revs.color = UiKit.Berry; _revs.type = ImageType.Filled; _revs.fillMethod = FillMethod.Horizontal; _revs.cornerRadius = 6;
        _revs.raycastTarget = false;
    }

    protected internal override void OnFrame() => Refresh();

    void Refresh()
    {
        if (_speed == null || _gear == null) return;
        if (car == null || !car.IsAlive)
        {
            if (_shownSpeed != 0) { _speed.text = "0"; _shownSpeed = 0; }
            return;
        }
        int kmh = (int)MathF.Round(car.SpeedKmh);
        if (kmh != _shownSpeed) { _speed.text = kmh.ToString(); _shownSpeed = kmh; }
        var gear = car.Gear;
        if (gear != _shownGear) { _gear.text = gear; _shownGear = gear; }
        if (_revs != null)
        {
            // Revs climb through each of the five gears and fall back at the change.
            float s = MathX.Clamp01(MathF.Abs(car.ForwardSpeed) / MathF.Max(1f, car.maxSpeed)) * 5f;
            float inGear = s - MathF.Floor(MathF.Min(s, 4.999f));
            _revs.fillAmount = MathX.Clamp01(0.15f + 0.85f * inGear * (car.engineRunning ? 1f : 0f));
        }
    }
}
