using Engine;

namespace Game.Player;

/// <summary>
/// Shows a faint shell round the hero for as long as its guard is up, so a held guard reads before a
/// blow lands on it (a blocked blow still flashes brighter, <see cref="StatusC.guardFlash"/>).
/// </summary>
public class GuardShellC : Component
{
    /// <summary>The shell: a child of the hero, shown only while the guard is up.</summary>
    public SceneObject? shell;

    StatusC? _status;

    protected internal override void OnStart()
    {
        _status = GetComponent<StatusC>();
        shell?.SetActive(false);
    }

    protected internal override void OnLateFrame()
    {
        if (shell == null) return;
        bool up = _status is { block: true, dead: false };
        if (shell.ActiveSelf != up) shell.SetActive(up);
    }
}
