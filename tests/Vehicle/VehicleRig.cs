using System.Numerics;
using Engine;
using Game;

namespace Tests.Vehicle;

/// <summary>
/// A level built in code around the hero's car: flat ground, the game manager's object with the HUD, the
/// mission controller with its objective table, a hero on a capsule mover with the vehicle entry
/// component, and the car of the content folder (PlayerCar) standing on the ground at the origin, facing +Z.
/// </summary>
sealed class VehicleRig : IDisposable
{
    public readonly HeadlessHost Host = GameHosts.Game(frameTime: 0.02f);
    public World World => Host.World;
    public LevelManager Lm = null!;
    public GameManager Gm = null!;
    public HUD_PopupManager Hud = null!;
    public SceneObject Hero = null!, Car = null!;
    public QVX_EnterExitPlayer Entry = null!;
    public QVX_EnterExitCar Seat = null!;
    public CarController Controller = null!;
    public Rigidbody Body = null!;
    public readonly List<string> Reports = new();

    public VehicleRig(string[]? objectives = null, Action<LevelManager>? configure = null, bool withCar = true)
    {
        var w = World;
        w.Settings.SetInt(levelmanager.OpenLevelKey, 1);
        w.Settings.SetInt(levelmanager.SelectedLevelKey, 1);

        var ground = new SceneObject("Ground", w);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(400, 1, 400) });

        var gmObject = new SceneObject("GameManager", w) { Tag = "GameManager" };
        Gm = gmObject.AddComponent<GameManager>();
        Hud = gmObject.AddComponent<HUD_PopupManager>();
        gmObject.AddComponent<AudioManager>();
        gmObject.AddComponent<LevelHudBuilder>();

        Hero = new SceneObject("Hero", w) { Tag = "Player" };
        Hero.Transform.Position = new Vector3(-30, 0, -30);
        Hero.AddComponent<CharacterMover>();
        Entry = new QVX_EnterExitPlayer { playerType = QVX_EnterExitPlayer.PlayerType.TPS };
        Hero.AddComponent(Entry);

        if (withCar) PlaceCar(Vector3.Zero);

        var lmObject = new SceneObject("LevelManager", w) { Tag = "LevelManager" };
        lmObject.SetActive(false);
        var om = lmObject.AddComponent<ObjectiveManager>();
        objectives ??= new[] { "Goal" };
        om.objectives = objectives.Select(n => new ObjectiveManager.Objectives { ObjectiveName = n, ObjectiveDescription = "Do " + n, ObjectiveTime = 100f }).ToArray();
        Lm = lmObject.AddComponent<LevelManager>();
        Lm.gameManager = Gm; Lm.objectiveManager = om; Lm.hudPopupManager = Hud;
        Lm.Player = Hero;
        Lm.Playervehicle = Car;
        Lm.isTimeTrial = false;
        configure?.Invoke(Lm);
        lmObject.SetActive(true);
        Host.Frame();
        Hud.onShowHUD();
    }

    /// <summary>Spawns the content folder's player car standing on the ground (body origin at axle height).</summary>
    public void PlaceCar(Vector3 at, float yaw = 0f)
    {
        var template = GameContent.Scenes().LoadTemplate("PlayerCar", World);
        Car = World.Spawn(template, at + new Vector3(0, 0.5f, 0), Rotation.Euler(0, yaw, 0));
        Seat = Car.GetComponent<QVX_EnterExitCar>()!;
        Controller = Car.GetComponent<CarController>()!;
        Body = Car.GetComponent<Rigidbody>()!;
    }

    /// <summary>A rival car of the content folder on a course, racing at once.</summary>
    public RivalDriver PlaceRival(Vector3 at, Transform course, float yaw = 0f)
    {
        var template = GameContent.Scenes().LoadTemplate("RivalCar", World);
        var rival = World.Spawn(template, at + new Vector3(0, 0.5f, 0), Rotation.Euler(0, yaw, 0));
        var driver = rival.GetComponent<RivalDriver>()!;
        driver.course = course;
        driver.waitForStart = false;
        driver.startDelay = 0f;
        return driver;
    }

    /// <summary>A course: a parent whose children are the waypoints.</summary>
    public Transform Course(params Vector3[] points)
    {
        var parent = new SceneObject("Course", World);
        for (int i = 0; i < points.Length; i++)
            new SceneObject("WP" + i, World, parent.Transform).Transform.Position = points[i];
        return parent.Transform;
    }

    /// <summary>Stands the hero beside the car's left door, facing it.</summary>
    public void HeroAtDoor()
    {
        var car = Car.Transform;
        Hero.Transform.Position = car.TransformPoint(new Vector3(-2.2f, -0.5f, 0f));
        Hero.Transform.Rotation = Rotation.LookRotation(car.Right);
        Host.Frame();
    }

    /// <summary>The hero at the door presses the enter key; runs past the entry lock.</summary>
    public void EnterByKey(bool waitLock = true)
    {
        HeroAtDoor();
        Host.Press(KeyBindings.Of(World).KeyOf(GameAction.Interact));
        if (waitLock) Host.RunFor(Seat.waitTime + 0.1f);
    }

    /// <summary>Holds the car still at a given speed (kinematic), so speed tests see exactly that speed.</summary>
    public void HoldAtSpeed(float speed)
    {
        Body.isKinematic = true;
        Body.velocity = new Vector3(0, 0, speed);
    }

    public bool HeroSeated => !Hero.ActiveSelf && Hero.Transform.Parent == Car.Transform;
    public int State => Lm.getPlayerState();
    public string Message => Hud.SpecialMessage!.SceneObject.ActiveSelf ? Hud.SpecialMessage.text : "";

    public void Hold(Key key, bool held = true) => Host.Hold(key, held);
    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>Heading of the car in degrees (0 along +Z, 90 along +X).</summary>
    public float Yaw { get { var f = Car.Transform.Forward; return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg; } }

    public void Dispose()
    {
        Host.Dispose();
    }
}
