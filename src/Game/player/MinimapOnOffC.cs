using Engine;

namespace Game.Player;

/// <summary>The "m" key switches the minimap camera on and off.</summary>
public class MinimapOnOffC : Component
{
    public SceneObject? minimapCam;

    protected internal override void OnFrame()
    {
        if (Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.Minimap)) && minimapCam != null) OnOffCamera();
    }

    public void OnOffCamera()
    {
        if (minimapCam != null) minimapCam.SetActive(!minimapCam.ActiveSelf);
    }
}
