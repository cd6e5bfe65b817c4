namespace Engine.Desktop;

/// <summary>Draws the retained UI canvases of a world.</summary>
public static class UiRenderer
{
    public static void Draw(Engine.World world, int screenWidth, int screenHeight) { }
}
