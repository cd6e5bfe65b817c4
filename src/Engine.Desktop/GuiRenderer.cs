namespace Engine.Desktop;

/// <summary>Draws the immediate-mode GUI commands recorded in the last GUI pass.</summary>
public static class GuiRenderer
{
    public static void Draw(Engine.World world) { }
}
