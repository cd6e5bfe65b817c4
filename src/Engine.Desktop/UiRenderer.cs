/*
 * Paints one frame of the game's interface from the node list that UiSystem lays out, in list
 * order, so later nodes cover earlier ones. Draw walks the nodes and hands enabled components to
 * the element methods, which build on the shared shape helpers and on TextureCache and
 * DesktopFonts. Immediate GUI is slotted in between canvases in slices of depth. An open
 * dropdown's list follows the last node, and the remaining GUI slice is drawn after that list.
 * Nothing is kept between frames here; scroll, hover and expansion are read from UiSystem and the
 * dropdown.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the retained UI: canvases in sort order, each object in tree order (images, filled images,
/// texts, control decorations), then an open dropdown list above everything.
/// </summary>
public static class UiRenderer
{
    public static void Draw(Engine.World world, int screenWidth, int screenHeight)
    {
        var ui = world.GetSystem<UiSystem>();
        // Without a UiSystem there are no canvases to interleave with, so the GUI is drawn in one
        // call without depth limits.
        if (ui == null) { GuiRenderer.Draw(world); return; }
        var screen = new Vector2(screenWidth, screenHeight);
        var nodes = ui.Layout(screen);
        // The immediate GUI goes between the canvases by depth: what lies below a canvas's sort order
        // is drawn before that canvas.
        int guiFrom = int.MinValue;
        Canvas? canvas = null;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Canvas != canvas)
            {
                canvas = node.Canvas;
                int order = canvas.sortOrder;
                // Hands the GUI the slice between the last drawn depth and this canvas. Canvases
                // ordered 0, 0, 10 give slices from int.MinValue to 0, then 0 to 10, and the call
                // after the loop takes 10 upwards; the second 0 is skipped, so no slice is
                // repeated. A canvas at int.MaxValue leaves its slice to that final call.
                if (order > guiFrom && order != int.MaxValue) { GuiRenderer.Draw(world, guiFrom, order); guiFrom = order; }
            }
            var comps = node.Object.Components;
            // Components paint in list order, so a Text listed after an Image on the same object
            // lies over it.
            for (int k = 0; k < comps.Count; k++)
            {
                switch (comps[k])
                {
                    case Image img when img.Enabled: DrawImage(img, node.Rect, node.Scale); break;
                    case Text txt when txt.Enabled: DrawText(txt, node.Rect, node.Scale); break;
                    case Dropdown dd when dd.Enabled: DrawArrow(dd, node.Rect, node.Scale); break;
                }
            }
        }
        if (ui.OpenDropdown is { } open) DrawList(open, ui, screen);
        GuiRenderer.Draw(world, guiFrom, int.MaxValue);
    }

    // ---------------- shapes shared with the GUI renderer ----------------

    internal static RColor ToRaylib(Engine.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    static Rectangle R(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Raylib wants corner rounding as a fraction of half the shorter side, not in pixels: radius 8
    /// on a 100 by 40 rectangle gives 16 / 40 = 0.4, and 20 or more gives fully round ends. An
    /// empty rectangle returns 0 instead of dividing by zero.
    /// </summary>
    static float Roundness(Rect r, float radius)
    {
        float m = MathF.Min(r.width, r.height);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    internal static void FillRect(Rect r, Engine.Color color, float radius)
    {
        if (color.a <= 0 || r.width <= 0 || r.height <= 0) return;
        // A radius of half a pixel or less would not show, so the plain rectangle is used.
        if (radius > 0.5f) Raylib.DrawRectangleRounded(R(r), Roundness(r, radius), 10, ToRaylib(color));
        else Raylib.DrawRectangleRec(R(r), ToRaylib(color));
    }

    internal static void Outline(Rect r, Engine.Color color, float radius, float width)
    {
        if (color.a <= 0 || width <= 0 || r.width <= 0 || r.height <= 0) return;
        if (radius > 0.5f) Raylib.DrawRectangleRoundedLinesEx(R(r), Roundness(r, radius), 10, width, ToRaylib(color));
        else Raylib.DrawRectangleLinesEx(R(r), width, ToRaylib(color));
    }

    /// <summary>A soft shadow below a raised panel.</summary>
    internal static void Shadow(Rect r, float radius, float alpha, float offset)
    {
        var s = new Rect(r.x + offset * 0.3f, r.y + offset, r.width, r.height);
        // Two layers of half strength, the second inset by a pixel, give a softer edge than one.
        // With alpha 0.35 each has 0.175, and where they overlap they darken by about 0.32.
        FillRect(s, new Engine.Color(0, 0, 0, alpha * 0.5f), radius + offset);
        FillRect(new Rect(s.x + 1, s.y + 1, s.width - 2, s.height - 2), new Engine.Color(0, 0, 0, alpha * 0.5f), radius);
    }

    internal static void DrawTextureIn(Texture texture, Rect dest, Rect sourceFraction, Engine.Color tint)
    {
        var t = TextureCache.Get(texture);
        // Fractions become texels here, so callers can crop without knowing the texture's size.
        var src = new Rectangle(sourceFraction.x * t.Width, sourceFraction.y * t.Height, sourceFraction.width * t.Width, sourceFraction.height * t.Height);
        Raylib.DrawTexturePro(t, src, R(dest), Vector2.Zero, 0f, ToRaylib(tint));
    }

    // ---------------- elements ----------------

    static void DrawImage(Image img, Rect rect, float scale)
    {
        var color = img.DisplayColor;
        float radius = img.cornerRadius * scale;
        if (img.type == ImageType.Filled)
        {
            // Filled images stop here, so they get neither shadow nor border.
            DrawFilled(img, rect, color, radius);
            return;
        }
        if (radius > 0 && img.borderWidth > 0 && color.a > 0.3f) Shadow(rect, radius, 0.35f * color.a, 4f * scale);
        if (img.texture != null) DrawTextureIn(img.texture, rect, new Rect(0, 0, 1, 1), color);
        else FillRect(rect, color, radius);
        if (img.borderWidth > 0)
        {
            var bc = img.borderColor;
            // Fades the border along with the image: if color.a is 0.8 and DisplayColor.a is 0.4,
            // the border keeps half its alpha. An image whose own alpha is 0 gets no border, and
            // the 0.001 floor keeps the division finite.
            bc.a *= img.DisplayColor.a / MathF.Max(0.001f, img.color.a) * (img.color.a > 0 ? 1 : 0);
            Outline(rect, bc, radius, MathF.Max(1f, img.borderWidth * scale));
        }
    }

    static void DrawFilled(Image img, Rect rect, Engine.Color color, float radius)
    {
        float f = Math.Clamp(img.fillAmount, 0f, 1f);
        if (f <= 0 || color.a <= 0) return;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var part = new Rect(rect.x, rect.y, rect.width * f, rect.height);
                // Crops the texture to the same fraction as the rectangle, so filling reveals the
                // picture instead of squeezing it.
                if (img.texture != null) DrawTextureIn(img.texture, part, new Rect(0, 0, f, 1), color);
                else FillRect(part, color, MathF.Min(radius, part.width / 2));
                break;
            }
            case FillMethod.Vertical:
            {
                // Grows from the bottom edge: at f = 0.25, a rectangle from y 100 to 140 is filled
                // from 130 down, using the texture's lowest quarter.
                var part = new Rect(rect.x, rect.yMax - rect.height * f, rect.width, rect.height * f);
                if (img.texture != null) DrawTextureIn(img.texture, part, new Rect(0, 1 - f, 1, f), color);
                else FillRect(part, color, MathF.Min(radius, part.height / 2));
                break;
            }
            default:
            {
                // Clockwise from the top, as a pie in the largest circle that fits.
                var c = rect.center;
                float r = MathF.Min(rect.width, rect.height) / 2;
                // Raylib measures angles from the right with y pointing down, so -90 is the top
                // and larger angles run clockwise. Segments scale with the arc, 36 for a half
                // circle, but stay at 12 or more so small slices remain round.
                Raylib.DrawCircleSector(c, r, -90f, -90f + 360f * f, Math.Max(12, (int)(72 * f)), ToRaylib(color));
                break;
            }
        }
    }

    static void DrawText(Text t, Rect rect, float scale)
    {
        var c = t.DisplayColor;
        if (c.a <= 0) return;
        DesktopFonts.DrawIn(rect, t.text, t.fontSize * scale, t.bold, ToRaylib(c), t.alignment, t.wrap, t.shadow);
    }

    static void DrawArrow(Dropdown dd, Rect rect, float scale)
    {
        // The height cap keeps the arrow inside low controls: at scale 1 and height 30 it is 6.6
        // instead of 8.
        float s = MathF.Min(8f * scale, rect.height * 0.22f);
        var center = new Vector2(rect.xMax - 20f * scale, rect.y + rect.height / 2);
        float rot = dd.IsExpanded ? -90f : 90f; // the point of the triangle: down when closed, up when open
        // A dark copy one pixel lower, drawn first, serves as the arrow's shadow.
        Raylib.DrawPoly(center + new Vector2(0, 1), 3, s, rot, new RColor((byte)0, (byte)0, (byte)0, (byte)90));
        Raylib.DrawPoly(center, 3, s, rot, ToRaylib(dd.interactable ? UiTheme.TextColor : UiTheme.MutedText));
    }

    static void DrawList(Dropdown dd, UiSystem ui, Vector2 screen)
    {
        var list = dd.GetListRect(screen);
        var canvas = Canvas.Of(dd.SceneObject);
        float scale = canvas?.GetScale(screen) ?? 1f;
        float rowPx = MathF.Max(1f, dd.RowHeightPixels(screen));
        float radius = 8f * scale;
        var pad = 4f * scale;
        var outer = new Rect(list.x, list.y, list.width, list.height);

        Shadow(outer, radius, 0.45f, 6f * scale);
        FillRect(outer, new Engine.Color(0.03f, 0.14f, 0.16f, 0.97f), radius);

        float fontSize = (dd.captionText?.fontSize ?? 22) * scale;
        bool scrolls = dd.options.Count > dd.VisibleRowCount;
        float barW = scrolls ? 6f * scale : 0f;
        // Clips rows that are partly scrolled out at the top or bottom; it must be ended before
        // the outline, which would otherwise be clipped too.
        Raylib.BeginScissorMode((int)outer.x, (int)outer.y, (int)MathF.Ceiling(outer.width), (int)MathF.Ceiling(outer.height));
        int first = Math.Max(0, (int)MathF.Floor(dd.ScrollOffset));
        // Includes one row beyond the visible count, because a fractional scroll shows parts of
        // two edge rows. With 20 options, 8 visible and offset 2.5, rows 2 to 10 are drawn, row 2
        // starting half a row above the list. With no options, last is -1 and the loop is skipped.
        int last = Math.Min(dd.options.Count - 1, first + dd.VisibleRowCount);
        for (int i = first; i <= last; i++)
        {
            var row = new Rect(list.x, list.y + (i - dd.ScrollOffset) * rowPx, list.width - barW, rowPx);
            var inner = new Rect(row.x + pad, row.y + pad * 0.5f, row.width - 2 * pad, row.height - pad);
            if (i == dd.value) FillRect(inner, UiTheme.Accent.WithAlpha(0.38f), 6f * scale);
            else if (i == ui.HoveredRow) FillRect(inner, new Engine.Color(1, 1, 1, 0.12f), 6f * scale);
            if (i == dd.value) FillRect(new Rect(inner.x + 4 * scale, inner.y + inner.height * 0.25f, 4f * scale, inner.height * 0.5f), UiTheme.Accent, 2f * scale);
            var textRect = new Rect(inner.x + 14f * scale, inner.y, inner.width - 18f * scale, inner.height);
            DesktopFonts.DrawIn(textRect, dd.options[i], fontSize, i == dd.value, ToRaylib(UiTheme.TextColor), TextAlign.MiddleLeft, false, true);
            if (i < last) Raylib.DrawLineEx(new Vector2(row.x + 10 * scale, row.yMax), new Vector2(row.xMax - 10 * scale, row.yMax), 1f, ToRaylib(new Engine.Color(1, 1, 1, 0.08f)));
        }
        Raylib.EndScissorMode();

        if (scrolls)
        {
            float track = list.height - 2 * pad;
            // The thumb takes the visible share of the track, 80 of 200 pixels for 8 of 20
            // options, but never less than 20 scaled pixels. It then travels only the remaining
            // 120, so it ends flush with the track at full scroll.
            float thumbH = MathF.Max(20f * scale, track * dd.VisibleRowCount / dd.options.Count);
            float t = dd.MaxScroll > 0 ? dd.ScrollOffset / dd.MaxScroll : 0;
            var thumb = new Rect(list.xMax - barW - 2 * scale, list.y + pad + (track - thumbH) * t, barW, thumbH);
            FillRect(new Rect(thumb.x, list.y + pad, barW, track), new Engine.Color(1, 1, 1, 0.08f), barW / 2);
            FillRect(thumb, UiTheme.PanelBorder, barW / 2);
        }
        // Drawn last so that row highlights and the scroll bar cannot cover the border.
        Outline(outer, UiTheme.PanelBorder, radius, MathF.Max(1f, 1.5f * scale));
    }
}
