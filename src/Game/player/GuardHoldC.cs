using Engine;

namespace Game.Player;

/// <summary>
/// Holds the hero's guard while the button on its object is pressed: tells the HUD (<see cref="HUD_PopupManager.OnBlock"/>)
/// when the press begins and ends.
/// </summary>
public class GuardHoldC : Component
{
    public HUD_PopupManager? hud;
    public bool held;

    protected internal override void OnFrame()
    {
        var button = GetComponent<Button>();
        var ui = World.GetSystem<UiSystem>();
        bool now = button != null && ui != null && button.IsInteractive && ui.Pressed == button;
        if (now == held) return;
        held = now;
        hud?.OnBlock(now);
    }

    protected internal override void OnDisabled()
    {
        if (!held) return;
        held = false;
        hud?.OnBlock(false);
    }
}
