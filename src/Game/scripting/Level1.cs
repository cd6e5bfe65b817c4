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
        var holder = World.FindWithTag(Tags.GameManager);
        GM = holder?.GetComponent<GameManager>();
        LM = holder?.GetComponent<levelmanager>();
        hudM = holder?.GetComponent<HUD_PopupManager>();
    }
}
