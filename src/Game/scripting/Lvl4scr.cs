using Engine;

namespace Game.Scripting;

/// <summary>Raises a flag and wins the level 5.5 seconds after it starts.</summary>
public class Lvl4scr : Component
{
    public const float WinDelay = 5.5f;

    public SceneObject? gamemanager;
    public SceneObject? flaganimator;
    /// <summary>Shown on the HUD as the flag goes up, so the player knows the wait is the win coming; empty for none.</summary>
    public string announce = "";

    protected internal override void OnStart()
    {
        var flag = flaganimator?.GetComponent<StateMachineAnimator>();
        if (flag != null) flag.Enabled = true;
        else World.Log.Error($"Flag script '{Name}': no animation state machine on the flag");
        if (announce.Length > 0) LevelContext.Of(World).Hud?.ShowMessage(announce, WinDelay);
        CallLater(nameof(win), WinDelay);
    }

    public void win() => LevelScript.Mission(this, gamemanager)?.Succeeded();
}
