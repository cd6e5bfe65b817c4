/*
 * Subscribes to the OK button at start, enables whichever of the two walker components its object
 * carries when the button is pressed, and unsubscribes on removal.
 */
using Engine;

namespace Game.Scripting;

/// <summary>Holds the walkers on its object until the player presses the HUD's OK button after the introduction.</summary>
public class startNavmesh : Component
{
    public GameManager? GM;

    Button? _button;
    Action? _handler;

    protected internal override void OnStart()
    {
        GM = LevelContext.Of(World).Manager;
        _button = GM?.hudPopupManager?.StartOKButton;
        if (_button == null) { World.Log.Error($"Walkers '{Name}': no start button to wait for"); return; }
        _handler = startNM;
        _button.onClick.AddListener(_handler);
    }

    /// <summary>
    /// Only enables, never disables: a walker waits for the button only if it starts out disabled.
    /// </summary>
    public void startNM()
    {
        var patrol = GetComponent<NM_Patrol>();
        if (patrol != null) patrol.Enabled = true;
        var walker = GetComponent<NM_MoveToDes>();
        if (walker != null) walker.Enabled = true;
    }

    protected internal override void OnRemoved()
    {
        // Without a button OnStart returned before setting the handler, so there is no listener to
        // take off.
        if (_button != null && _handler != null) _button.onClick.RemoveListener(_handler);
    }
}
