using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// On the hero: looks ahead for an enterable vehicle, offers the HUD's enter button (and the package's
/// enter key) while one is within reach and empty, and asks that vehicle to take the hero in. The mission
/// controller seats the hero at once through <see cref="startSitIn"/> in levels that start in the car.
/// </summary>
public class QVX_EnterExitPlayer : Component
{
    public enum PlayerType { FPS = 0, TPS = 1 }

    public VehicleSettings? settings;
    public PlayerType playerType = PlayerType.FPS;
    public SceneObject? rootOfPlayer;
    public float maxRayDistance = 2f;
    public float rayHeight = 1f;
    /// <summary>The on-foot camera; when the scene sets none, the mission controller's hero camera.</summary>
    public SceneObject? TPSCamera;
    public GameManager? gameManager;
    public Button? SitInCar;
    public bool showGui;
    public RaycastHit hit2;

    Action? _enterHandler;
    GuiStyle? _hintStyle;

    VehicleSettings Settings => settings ??= VehicleSettings.For(World);
    LevelManager? Mission => gameManager?.levelManager;

    /// <summary>
    /// The object that stands for the whole hero: the topmost of its ancestors that is still part of the hero
    /// (tagged "Player"). The level root above the hero is not part of it.
    /// </summary>
    public static SceneObject HeroRoot(SceneObject hero)
    {
        var root = hero.Transform;
        while (root.Parent != null && root.Parent.SceneObject.CompareTag(Tags.Player)) root = root.Parent;
        return root.SceneObject;
    }

    void FindGameManager() => gameManager ??= LevelContext.Of(World).Manager;

    protected internal override void OnStart()
    {
        FindGameManager();
        rootOfPlayer ??= HeroRoot(SceneObject);
        World.FindWithTag(Tags.VehicleHint)?.SetActive(false);
        SitInCar = gameManager?.GetComponent<HUD_PopupManager>()?.SitInCar;
        if (SitInCar != null)
        {
            _enterHandler ??= Sitin;
            SitInCar.onClick.RemoveListener(_enterHandler);
            SitInCar.onClick.AddListener(_enterHandler);
        }
        else World.Log.Debug("no button");
    }

    protected internal override void OnRemoved()
    {
        if (SitInCar != null && _enterHandler != null) SitInCar.onClick.RemoveListener(_enterHandler);
    }

    protected internal override void OnEnabled() => OnCamera()?.SetActive(true);
    protected internal override void OnDisabled()
    {
        OnCamera()?.SetActive(false);
        // A hero that has gone (into a car) offers no entry any more.
        if (SitInCar != null && SitInCar.IsAlive) SitInCar.SceneObject.SetActive(false);
    }

    SceneObject? OnCamera()
    {
        if (TPSCamera != null) return TPSCamera;
        FindGameManager();
        return TPSCamera = Mission?.PlayerCamera;
    }

    // ---------------- the probe ----------------

    protected internal override void OnFrame()
    {
        var origin = Transform.Position;
        if (playerType == PlayerType.TPS) origin += Vector3.UnitY * rayHeight;
        bool hit = World.Physics.Raycast(origin, Transform.Forward, out var result, maxRayDistance);
        var vehicle = hit ? result.collider.GetComponentInParent<QVX_EnterExitCar>() : null;
        if (vehicle != null)
        {
            if (SitInCar != null && !SitInCar.SceneObject.ActiveSelf && !vehicle.isPlayerIn) SitInCar.SceneObject.SetActive(true);
            if (Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.Interact)))
                vehicle.SceneObject.SendMessage("Act", rootOfPlayer, MessageOptions.DontRequireReceiver);
        }
        else if (SitInCar != null && SitInCar.SceneObject.ActiveSelf) SitInCar.SceneObject.SetActive(false);
        hit2 = hit ? result : default;
    }

    protected internal override void OnGui()
    {
        if (!showGui || Settings.controllerType != CarControllerType.Keyboard) return;
        var screen = Input.ScreenSize;
        float w = screen.X, h = screen.Y;
        _hintStyle ??= new GuiStyle { fontSize = 26 };
        World.Gui.Label(new Rect(w - w / 1.7f, h - h / 1.2f, 800, 100), "Press ''" + KeyBindings.KeyName(KeyBindings.Of(World).KeyOf(GameAction.Interact)) + "'' key to Get In", _hintStyle);
    }

    // ---------------- entering ----------------

    /// <summary>The enter request of the HUD's button: the vehicle last seen by the probe.</summary>
    public void Sitin()
    {
        FindGameManager();
        var car = hit2.collider;
        if (car == null) return; // nothing in reach when the button was pressed
        StartSequence(SitCar(car));
        World.Log.Debug(gameManager?.SceneObject.Name ?? "");
    }

    public IEnumerator SitCar(Collider car)
    {
        var hud = gameManager?.hudPopupManager ?? gameManager?.GetComponent<HUD_PopupManager>();
        hud?.fader?.FadeIn(1f);
        hud?.fader?.FadeOut(2f);
        if (hud?.PlayerControls != null) hud.PlayerControls.Enabled = false;
        yield return Wait.Seconds(1f);
        var vehicle = car.GetComponentInParent<QVX_EnterExitCar>();
        vehicle?.SceneObject.SendMessage("Act", rootOfPlayer, MessageOptions.DontRequireReceiver);
        SitInCar?.SceneObject.SetActive(false);
    }

    /// <summary>Seats the hero at once, without a fade, in the vehicle that <paramref name="Mycar"/> is part of.</summary>
    public void startSitIn(SceneObject? Mycar)
    {
        FindGameManager();
        rootOfPlayer ??= HeroRoot(SceneObject);
        var vehicle = Mycar?.GetComponentInParent<QVX_EnterExitCar>() ?? Mycar?.GetComponentInChildren<QVX_EnterExitCar>(true);
        if (vehicle == null) { World.Log.Error($"No enterable vehicle on '{Mycar?.Name}'"); return; }
        vehicle.SceneObject.SendMessage("Act", rootOfPlayer, MessageOptions.DontRequireReceiver);
    }
}
