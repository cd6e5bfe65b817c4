using Engine;

namespace Game.Flow;

/// <summary>
/// Keyboard and pad steering of the main menu's buttons: the first step shows the focus on the first
/// button, Enter or the pad's bottom button presses the focused one. Idle while a panel covers the menu
/// (the save slots, the exit question, the settings screen).
/// </summary>
public class MenuFocus : Component
{
    public readonly List<Button> buttons = new();
    public SceneObject? exitPopup;
    public SettingsScreen? settings;
    readonly MenuNavigation _nav = new();

    /// <summary>The focused button's index, -1 until the player steers.</summary>
    public int Focus { get; private set; } = -1;

    bool Covered => (exitPopup != null && exitPopup.ActiveSelf) || (settings != null && settings.IsOpen)
        || GetComponent<SaveSlotScreen>() is { IsOpen: true };

    protected internal override void OnFrame()
    {
        if (buttons.Count == 0 || Covered) return;
        switch (_nav.Read(Input, Time.UnscaledTime))
        {
            case NavCommand.Up: case NavCommand.Left: Step(-1); break;
            case NavCommand.Down: case NavCommand.Right: Step(1); break;
            case NavCommand.Press when Focus >= 0: buttons[Focus].Press(); break;
        }
    }

    void Step(int by)
    {
        Focus = Focus < 0 ? 0 : (Focus + by + buttons.Count) % buttons.Count;
        for (int i = 0; i < buttons.Count; i++) MenuNavigation.Outline(buttons[i], i == Focus);
    }
}
