using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// On the hero: looks straight ahead for a mount, offers "Press [F] to ride." while one is in reach and
/// seats the hero on it when "f" is pressed (or the HUD's ride button, which shares the prompt).
/// </summary>
public class MountActivatorC : Component
{
    public const string Prompt = "Press [F] to ride.";

    public float checkDistance = 1.5f;
    public Transform? player;
    public bool showUi;
    public GuiStyle? textStyle;

    protected internal override void OnStart()
    {
        player ??= Transform.Root;
        textStyle ??= new GuiStyle { fontSize = 30, alignment = TextAlign.MiddleCenter, bold = true, textColor = new Color(1f, 0.95f, 0.8f) };
    }

    Action? _rideHandler;
    Button? _shownButton;

    protected internal override void OnFrame()
    {
        if (SharedGameState.Of(World).freezePlayer) { showUi = false; return; }
        if (Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.Ride))) ActivateMount();
        showUi = MountAhead(out _) != null;
        OfferRideButton(showUi);
    }

    protected internal override void OnDisabled() => OfferRideButton(false);

    /// <summary>Touch players get on with the HUD's mount button, shown while the prompt is.</summary>
    void OfferRideButton(bool offer)
    {
        var button = offer ? LevelContext.Of(World).Hud?.MountButton : _shownButton;
        if (button == null || !button.IsAlive) { _shownButton = null; return; }
        _rideHandler ??= ActivateMount;
        if (offer == (_shownButton == button)) return;
        button.onClick.RemoveListener(_rideHandler);
        if (offer)
        {
            button.onClick.AddListener(_rideHandler);
            MountButton.SetCaption(button, MountButton.RideCaption);
            _shownButton = button;
        }
        else _shownButton = null;
        button.SceneObject.SetActive(offer);
    }

    /// <summary>The mount the forward look meets within <see cref="checkDistance"/>, if any.</summary>
    public MountControllerC? MountAhead(out Collider? hitCollider)
    {
        hitCollider = null;
        if (!World.Physics.Raycast(Transform.Position, Transform.Forward, out var hit, checkDistance)) return null;
        hitCollider = hit.collider;
        var obj = hit.collider.SceneObject;
        var mountObject = obj.CompareTag(Tags.Mount) ? obj : obj.Transform.Root.SceneObject;
        return mountObject.CompareTag(Tags.Mount) ? mountObject.GetComponent<MountControllerC>() : null;
    }

    public void ActivateMount()
    {
        var mount = MountAhead(out var hit);
        if (hit != null) World.Log.Debug(hit.SceneObject.Name);
        if (mount == null || player == null) return;
        OfferRideButton(false);
        mount.GetOn(player);
        showUi = false;
    }

    protected internal override void OnGui()
    {
        if (!showUi || SharedGameState.Of(World).freezePlayer) return;
        var screen = Input.ScreenSize;
        int halfWidth = (int)screen.X / 2;
        World.Gui.Label(new Rect(halfWidth - 250, screen.Y - 110, 500, 50), Prompt, textStyle);
    }
}
