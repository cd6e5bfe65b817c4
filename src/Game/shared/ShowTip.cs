using Engine;

namespace Game.Shared;

/// <summary>A picture of tips in the lower right corner; "h" shows and hides it.</summary>
public class ShowTip : Component
{
    public Texture? tip;
    public bool show = true;

    protected internal override void OnFrame()
    {
        if (Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.Tips))) show = !show;
    }

    protected internal override void OnGui()
    {
        if (!show || tip == null) return;
        var screen = Input.ScreenSize;
        World.Gui.DrawTexture(new Rect(screen.X - 315, screen.Y - 435, 320, 282), tip);
    }
}
