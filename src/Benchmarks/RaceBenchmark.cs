/*
 * Times car driving in two scenarios, one after the other, and returns 0 once both have printed
 * their figures. Each scenario pairs a builder, which returns a host with its cars ready to drive,
 * with a method that passes that builder to Settle for throwaway copies, then measures and
 * disposes a fresh host. Both builders give their RivalDriver components a course transform and
 * switch off the wait for a start.
 */
using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "race": the valley race of the level scene (mission 6) with the hero's car, driven by an
/// AI driver on the inside line, and the two rivals; then the three cars alone on bare ground, for the
/// cost of the car physics itself.
/// </summary>
public static class RaceBenchmark
{
    public static int Run()
    {
        MissionRace();
        BareCars();
        return 0;
    }

    static void MissionRace()
    {
        // Each throwaway copy plays up to 720 frames, matching the 120 warm-up and 600 measured
        // frames, so code reached late in the race can be compiled before timing.
        BenchmarkSuite.Settle(RaceUnderWay);
        using var host = RaceUnderWay();
        BenchmarkSuite.Measure("race: mission 6, the hero's car and two rivals round the valley", host);
    }

    static HeadlessHost RaceUnderWay()
    {
        var host = new HeadlessHost(GameContent.Scenes());
        GameContent.Install(host.World);
        var w = host.World;
        w.Settings.SetInt(levelmanager.OpenLevelKey, 6);
        w.Settings.SetInt(levelmanager.SelectedLevelKey, 6);
        host.Load(SceneNames.Campaign);
        var hud = w.FindObjectOfType<HUD_PopupManager>()!;
        // Frames must run until the button is shown, since the press follows at once; 15f bounds
        // the wait.
        host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15f, "the OK button");
        hud.StartOKButton!.Press();
        var seat = w.FindObjectOfType<QVX_EnterExitCar>()!;
        Pilot(seat.SceneObject, w.FindByPath("Level6/Courses/Inside")!.Transform, 19f);
        return host;
    }

    static void BareCars()
    {
        BenchmarkSuite.Settle(ThreeCars);
        using var host = ThreeCars();
        BenchmarkSuite.Measure("race: three cars alone on bare ground", host);
    }

    static HeadlessHost ThreeCars()
    {
        var host = new HeadlessHost(GameContent.Scenes());
        GameContent.Install(host.World);
        var w = host.World;
        var ground = new SceneObject("Ground", w) { Layer = Layers.Ground };
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, level with the course
        // points.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(600, 1, 600) });
        var course = new SceneObject("Course", w);
        var points = new[] { new Vector3(0, 0, 80), new Vector3(60, 0, 140), new Vector3(120, 0, 80), new Vector3(120, 0, -80), new Vector3(0, 0, -80), new Vector3(0, 0, 200) };
        foreach (var p in points) new SceneObject("WP", w, course.Transform).Transform.Position = p;
        var rival = GameContent.Scenes().LoadTemplate("RivalCar", w);
        for (int i = 0; i < 3; i++)
        {
            // The grid is staggered: the cars start at (-4, 0.5, 0), (0, 0.5, -4) and (4, 0.5,
            // -8), with cruise speeds 14, 15 and 16.
            var car = w.Spawn(rival, new Vector3(-4 + 4 * i, 0.5f, -4 * i), Quaternion.Identity);
            var d = car.GetComponent<RivalDriver>()!;
            d.course = course.Transform; d.waitForStart = false; d.startDelay = 0f; d.cruiseSpeed = 14f + i;
        }
        return host;
    }

    /// <summary>An AI driver at the wheel of the hero's car.</summary>
    static void Pilot(SceneObject car, Transform course, float cruise)
    {
        var controller = car.GetComponent<CarController>()!;
        // Set to scripted input because the driver added next, not a player, steers this car.
        controller.inputSource = CarInputSource.Script;
        car.AddComponent(new RivalDriver { course = course, cruiseSpeed = cruise, cornerSpeed = 11f, waitForStart = false, startDelay = 0f });
    }
}
