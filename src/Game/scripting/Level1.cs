using Engine;

namespace Game.Scripting;

/// <summary>Looks up the level's game manager, level-progress store and HUD when it starts; nothing more.</summary>
public class Level1 : Component
{
    public GameManager? GM;
    public levelmanager? LM;
    public HUD_PopupManager? hudM;

    protected internal override void OnStart()
    {
        var level = LevelContext.Of(World);
        GM = level.Manager;
        LM = GM?.GetComponent<levelmanager>();
        hudM = level.Hud;
    }
}
