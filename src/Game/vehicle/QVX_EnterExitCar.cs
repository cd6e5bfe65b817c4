using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// On each enterable vehicle: takes the hero in and lets it out again. Entering switches the car's
/// controls, camera and dashboard on, seats the hero, shows the vehicle controls, sets the riding state and
/// reports <see cref="sitInObjectiveName"/>; leaving undoes it, under the screen fader, and reports
/// <see cref="GetOutObjectiveName"/>. After an entry no exit is taken for <see cref="waitTime"/> seconds;
/// the exit button shows only while the car stands still.
/// </summary>
public class QVX_EnterExitCar : Component
{
    public VehicleSettings? settings;
    public CarController? carController;
    public SceneObject? carCamera;
    public SceneObject? player;
    public SceneObject? dashboard;
    public Transform? getOutPosition;
    public SceneObject? Driver;
    public GameManager? gameManager;
    public Button? GetOutCar;
    public bool isPlayerIn;
    public bool opened;
    public float waitTime = 1f;
    public bool temp;
    public string sitInObjectiveName = "SitInCar";
    public string GetOutObjectiveName = "GetOutofCar";
    /// <summary>Gives the hero the entry component when it has none (levels built on the placeholder hero).</summary>
    public bool equipHero = true;

    /// <summary>Speed below which the exit button shows and is taken.</summary>
    public const float ExitSpeed = 0.1f;
    /// <summary>Speed below which the keyboard's exit key is taken.</summary>
    public const float KeyExitSpeed = 0.5f;
    /// <summary>Seconds a get-out press made while the car still rolls is kept, to be taken once it stops.</summary>
    public const float ExitWaitTime = 2.5f;
    public const string StopToGetOutMessage = "Stop the car: you get out once it stands still";
    float _exitWaitLeft;

    Transform? _heroHome;
    Action? _exitHandler;

    VehicleSettings Settings => settings ??= VehicleSettings.For(World);
    LevelManager? Mission => gameManager?.levelManager;
    HUD_PopupManager? Hud => gameManager?.hudPopupManager ?? gameManager?.GetComponent<HUD_PopupManager>();

    /// <summary>The length of the vehicle's physics velocity.</summary>
    public float Speed => carController?.Body?.velocity.Length() ?? GetComponent<Rigidbody>()?.velocity.Length() ?? 0f;

    // ---------------- set-up ----------------

    protected internal override void OnCreate()
    {
        carController ??= GetComponent<CarController>();
        carCamera ??= VehicleLookup.Find<CarCamera>(SceneObject)?.SceneObject;
        gameManager ??= LevelContext.Of(World).Manager;
        HookExitButton();
        dashboard ??= VehicleLookup.Find<CarDashboard>(SceneObject)?.SceneObject;
        if (getOutPosition == null)
        {
            var marker = new SceneObject("Get Out Position", World, Transform);
            marker.Transform.LocalPosition = new Vector3(-1.5f, 0f, 0f);
            marker.Transform.LocalRotation = Quaternion.Identity;
            getOutPosition = marker.Transform;
        }
        if (equipHero) EquipHero();
    }

    protected internal override void OnStart()
    {
        HookExitButton(); // the HUD may have been built after this vehicle was created
        WireTouchControls();
        if (dashboard != null) StartSequence(HideDashboard());
    }

    IEnumerator HideDashboard()
    {
        yield return Wait.EndOfFrame;
        // A hero seated during the level start keeps its dashboard.
        if (!isPlayerIn) dashboard?.SetActive(false);
    }

    void HookExitButton()
    {
        if (GetOutCar != null && _exitHandler != null) return;
        GetOutCar ??= gameManager?.GetComponent<HUD_PopupManager>()?.GetOutOfCar;
        if (GetOutCar == null) return;
        _exitHandler ??= () => GetOutofCar();
        GetOutCar.onClick.RemoveListener(_exitHandler);
        GetOutCar.onClick.AddListener(_exitHandler);
    }

    /// <summary>The HUD's drive buttons (on the vehicle controls, by name) steer this car.</summary>
    void WireTouchControls()
    {
        var canvas = Hud?.VehicleCanvas?.Transform;
        if (carController == null || canvas == null) return;
        carController.gasButton ??= ButtonAt(canvas, "Gas");
        carController.brakeButton ??= ButtonAt(canvas, "Brake");
        carController.steerLeftButton ??= ButtonAt(canvas, "SteerLeft");
        carController.steerRightButton ??= ButtonAt(canvas, "SteerRight");
        carController.handbrakeButton ??= ButtonAt(canvas, "Handbrake");
    }

    static Button? ButtonAt(Transform canvas, string name) => canvas.Find(name)?.SceneObject.GetComponent<Button>();

    void EquipHero()
    {
        var hero = World.FindWithTag(Tags.Player);
        if (hero == null) return;
        var root = QVX_EnterExitPlayer.HeroRoot(hero);
        if (root.GetComponentInChildren<QVX_EnterExitPlayer>(true) != null) return;
        var entry = new QVX_EnterExitPlayer { playerType = QVX_EnterExitPlayer.PlayerType.TPS };
        root.AddComponent(entry);
    }

    protected internal override void OnRemoved()
    {
        if (GetOutCar != null && _exitHandler != null) GetOutCar.onClick.RemoveListener(_exitHandler);
    }

    // ---------------- every frame ----------------

    protected internal override void OnFrame()
    {
        float speed = Speed;
        if (Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.Interact)) && opened && !temp)
        {
            // A car still rolling after the brake: the press waits for the stop instead of being lost.
            if (speed < KeyExitSpeed) ExitRequest(KeyExitSpeed);
            else
            {
                _exitWaitLeft = ExitWaitTime;
                Hud?.ShowMessage(StopToGetOutMessage, 2f);
            }
        }
        else if (_exitWaitLeft > 0f)
        {
            _exitWaitLeft -= Time.Delta;
            if (!opened || temp) _exitWaitLeft = 0f;
            else if (speed < KeyExitSpeed && ExitRequest(KeyExitSpeed)) _exitWaitLeft = 0f;
        }
        if (GetOutCar != null)
        {
            bool show = speed < ExitSpeed && opened;
            if (GetOutCar.SceneObject.ActiveSelf != show) GetOutCar.SceneObject.SetActive(show);
        }
        if (!isPlayerIn && carController != null) carController.canControl = false;
    }

    // ---------------- entering ----------------

    /// <summary>The named message "Act": the hero's root object asks to get in.</summary>
    public void Act(SceneObject? fpsplayer = null) => StartSequence(Entering(fpsplayer));

    IEnumerator Entering(SceneObject? fpsplayer)
    {
        player = fpsplayer ?? Mission?.Player;
        if (opened || temp) yield break;
        GetIn();
        opened = true;
        temp = true;
        yield return Wait.Seconds(waitTime);
        temp = false;
    }

    public void GetIn()
    {
        isPlayerIn = true;
        var cam = carCamera?.GetComponent<CarCamera>();
        cam?.SetPlayerCar(SceneObject);
        carCamera?.SetActive(true);
        Mission?.SetPlayerState((int)PlayerState.onRide);
        // A driver getting in always meets the car's own first view, whatever was shown last time.
        cam?.ShowStartView();
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        (carCamera?.GetComponent<CarCamera>())?.SetPlayerCar(SceneObject);
        if (player != null)
        {
            _heroHome = player.Transform.Parent;
            player.Transform.SetParent(Transform, false);
            player.Transform.LocalPosition = Vector3.Zero;
            player.Transform.LocalRotation = Quaternion.Identity;
            player.SetActive(false);
        }
        if (carController != null) carController.canControl = true;
        Driver?.SetActive(true);
        var hud = Hud;
        if (hud?.VehicleCanvas != null) hud.VehicleCanvas.Enabled = true;
        // The on-foot controls go away while driving (the keyboard entry has no fade that would hide them).
        if (hud?.PlayerControls != null) hud.PlayerControls.Enabled = false;
        Mission?.TaskCompleted(sitInObjectiveName);
        if (dashboard != null)
        {
            dashboard.SetActive(true);
            dashboard.GetComponent<CarDashboard>()?.GetVehicle(carController);
        }
        if (carController != null && !carController.engineRunning) SendMessage("StartEngine", null, MessageOptions.DontRequireReceiver);
        Input.CursorLocked = false;
    }

    // ---------------- leaving ----------------

    /// <summary>The exit request of the HUD's button: taken only at a standstill, after the entry lock.</summary>
    public void GetOutofCar() => ExitRequest(ExitSpeed);

    /// <summary>The exit steps, for a vehicle slower than the limit; true when taken.</summary>
    bool ExitRequest(float speedLimit)
    {
        if (!opened || temp || Speed >= speedLimit) return false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
        var hud = Hud;
        hud?.fader?.FadeIn(1f);
        Mission?.SetPlayerState((int)PlayerState.onFoot);
        if (hud?.VehicleCanvas != null) hud.VehicleCanvas.Enabled = false;
        var nav = hud?.Minimap?.GetComponent<NavigationHud>();
        if (nav != null) nav.player = Mission?.Player?.Transform;
        hud?.fader?.FadeOut(2f);
        CallLater(nameof(GetOut), 1f);
        opened = false;
        temp = false;
        if (hud?.PlayerControls != null) hud.PlayerControls.Enabled = true;
        Mission?.TaskCompleted(GetOutObjectiveName);
        return true;
    }

    public void GetOut()
    {
        isPlayerIn = false;
        if (player != null)
        {
            var home = _heroHome != null && _heroHome.SceneObject.IsAlive ? _heroHome : null;
            player.Transform.SetParent(home, true);
            var at = getOutPosition ?? Transform;
            player.Transform.Position = at.Position;
            player.Transform.Rotation = at.Rotation;
            var e = player.Transform.EulerAngles;
            player.Transform.Rotation = Rotation.Euler(0f, e.Y, 0f);
        }
        carCamera?.SetActive(false);
        player?.SetActive(true);
        if (carController != null)
        {
            carController.canControl = false;
            if (!Settings.keepEnginesAlive) carController.KillEngine();
        }
        dashboard?.SetActive(false);
    }
}
