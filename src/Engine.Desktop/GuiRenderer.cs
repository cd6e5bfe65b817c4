/*
 * Replays the GUI commands a world has recorded, turning each into shapes, text or a texture
 * through UiRenderer and DesktopFonts. List order is paint order, so later commands cover earlier
 * ones. A caller can draw one depth range at a time and put other drawing in between; the list is
 * only read, so several passes can share it.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Draws the immediate-mode GUI commands recorded in the last GUI pass, in the UI's look.</summary>
public static class GuiRenderer
{
    public static void Draw(Engine.World world) => Draw(world, int.MinValue, int.MaxValue);

    /// <summary>Draws the commands whose depth lies in [from, below), in the order they were made; below = int.MaxValue takes the rest.</summary>
    public static void Draw(Engine.World world, int from, int below)
    {
        var cmds = world.Gui.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            // Half-open ranges that meet draw a command once: with [0, 10) and then [10,
            // int.MaxValue), depth 10 falls in the second. The extra test lets in a depth of
            // int.MaxValue itself.
            if (c.Depth < from || (c.Depth >= below && below != int.MaxValue)) continue;
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    // Value is the corner radius here. The shadow fades with the box: alpha 0.5
                    // gives 0.15.
                    if (c.Border > 0 && c.Value > 0 && c.Color.a > 0.3f) UiRenderer.Shadow(c.Rect, c.Value, 0.3f * c.Color.a, 3f);
                    UiRenderer.FillRect(c.Rect, c.Color, c.Value);
                    UiRenderer.Outline(c.Rect, c.Color2, c.Value, c.Border);
                    break;
                case GuiCommandKind.Text:
                {
                    var s = c.Style!;
                    var r = new Rect(c.Rect.x + s.padding, c.Rect.y + s.padding, c.Rect.width - 2 * s.padding, c.Rect.height - 2 * s.padding);
                    DesktopFonts.DrawIn(r, c.Text!, s.fontSize, s.bold, UiRenderer.ToRaylib(c.Color), s.alignment, s.wordWrap, s.shadow);
                    break;
                }
                case GuiCommandKind.Texture:
                    if (c.Texture != null) UiRenderer.DrawTextureIn(c.Texture, c.Rect, new Rect(0, 0, 1, 1), c.Color);
                    break;
                case GuiCommandKind.Bar:
                {
                    float radius = MathF.Min(c.Rect.height / 2, 5f);
                    UiRenderer.FillRect(c.Rect, c.Color2, radius);
                    // Value is the filled fraction here: 0.25 of a 200 wide bar fills 50.
                    var fill = new Rect(c.Rect.x, c.Rect.y, c.Rect.width * c.Value, c.Rect.height);
                    UiRenderer.FillRect(fill, c.Color, MathF.Min(radius, fill.width / 2));
                    // The sheen is inset 2 on each side, so a fill of 4 or less would leave it no
                    // width.
                    if (fill.width > 4 && c.Rect.height > 6)   // a faint sheen on the top half
                        UiRenderer.FillRect(new Rect(fill.x + 2, fill.y + 1, fill.width - 4, fill.height * 0.4f), new Engine.Color(1, 1, 1, 0.18f * c.Color.a), MathF.Min(radius, 3f));
                    break;
                }
                case GuiCommandKind.Check:
                    UiRenderer.FillRect(c.Rect, c.Color, 3f);
                    break;
            }
        }
    }
}
