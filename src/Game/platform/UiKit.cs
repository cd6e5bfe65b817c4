using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>
/// The game's look on top of the engine's UI builder: its palette, rounded panels and pill buttons with cream
/// captions, placed by their centre at an anchor point of the parent.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.12f, 0.1f, 0.16f);
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);
    public static readonly Color Leaf = new(0.36f, 0.74f, 0.32f);
    public static readonly Color Sun = new(1f, 0.72f, 0.16f);
    public static readonly Color Berry = new(0.86f, 0.28f, 0.36f);
    public static readonly Color Sky = new(0.26f, 0.6f, 0.92f);
    public static readonly Color Dusk = new(0.16f, 0.14f, 0.3f, 0.92f);

    /// <summary>A rectangle centred on a point of its parent (fractions, top left is 0,0): the game's way of placing.</summary>
    static SceneObject Place(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => UiBuilder.Rect(parent, name, anchor, Center, position, size).SceneObject;

    public static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 18f)
    {
        var o = Place(parent, name, anchor, position, size);
        UiBuilder.AddImage(o, color).cornerRadius = radius;
        return o;
    }

    /// <summary>
    /// A full-screen tinted backdrop. It reaches past its canvas's area: a window of another shape than the
    /// canvas's (1024 x 600 on a 1280 x 720 canvas) leaves strips beside the area, and those are dimmed too.
    /// </summary>
    public static SceneObject Backdrop(Transform parent, string name, Color color)
    {
        var o = UiBuilder.Rect(parent, name, Anchor.Stretch, Vector2.Zero, new Vector2(-BackdropBleed, -BackdropBleed)).SceneObject; // a negative inset
        UiBuilder.AddImage(o, color);
        return o;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 28, Color? color = null, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
        => UiBuilder.AddLabel(Place(parent, name, anchor, position, size), text, fontSize, align, color ?? Cream, bold);

    /// <summary>How far a backdrop reaches past its parent on each axis, in reference pixels.</summary>
    const float BackdropBleed = 4000f;

    /// <summary>A big rounded button with a caption.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, int fontSize = 30)
    {
        var o = Panel(parent, name, anchor, position, size, color, MathF.Min(size.X, size.Y) * 0.45f);
        var b = o.AddComponent<Button>();
        b.targetGraphic = o.GetComponent<Image>();
        b.colors.normalColor = Engine.Color.White;
        if (onClick != null) b.onClick.AddListener(onClick);
        Label(o.Transform, "Text", caption, Center, Vector2.Zero, size, fontSize, Cream, TextAlign.MiddleCenter, true);
        return b;
    }

    /// <summary>Anchor points of the parent; the game hangs its rectangles by their centre from them.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}
