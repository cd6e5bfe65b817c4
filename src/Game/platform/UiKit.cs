using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>Small helpers to build retained UI objects in code: canvases, panels, labels, buttons.</summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.12f, 0.1f, 0.16f);
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);
    public static readonly Color Leaf = new(0.36f, 0.74f, 0.32f);
    public static readonly Color Sun = new(1f, 0.72f, 0.16f);
    public static readonly Color Berry = new(0.86f, 0.28f, 0.36f);
    public static readonly Color Sky = new(0.26f, 0.6f, 0.92f);
    public static readonly Color Dusk = new(0.16f, 0.14f, 0.3f, 0.92f);

    public static SceneObject Canvas(World world, string name, int sortOrder, Transform? parent = null)
    {
        var o = new SceneObject(name, world, parent);
        o.AddComponent<Canvas>().sortOrder = sortOrder;
        Stretch(o);
        return o;
    }

    /// <summary>Adds a rectangle that fills its parent.</summary>
    public static UiRect Stretch(SceneObject o)
    {
        var r = o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();
        r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; r.pivot = new(0.5f, 0.5f);
        r.anchoredPosition = Vector2.Zero; r.sizeDelta = Vector2.Zero;
        return r;
    }

    /// <summary>A rectangle anchored at a point of its parent (fractions, top left is 0,0).</summary>
    public static SceneObject Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, null, parent);
        var r = o.AddComponent<UiRect>();
        r.anchorMin = anchor; r.anchorMax = anchor; r.pivot = pivot ?? new(0.5f, 0.5f);
        r.anchoredPosition = position; r.sizeDelta = size;
        return o;
    }

    public static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 18f)
    {
        var o = Rect(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.color = color; img.cornerRadius = radius;
        return o;
    }

    /// <summary>A full-screen tinted backdrop.</summary>
    public static SceneObject Backdrop(Transform parent, string name, Color color)
    {
        var o = new SceneObject(name, null, parent);
        Stretch(o);
        o.AddComponent<Image>().color = color;
        return o;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 28, Color? color = null, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var o = Rect(parent, name, anchor, position, size);
        var t = o.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.color = color ?? Cream; t.alignment = align; t.bold = bold; t.raycastTarget = false;
        return t;
    }

    /// <summary>A big rounded button with a caption.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, int fontSize = 30)
    {
        var o = Panel(parent, name, anchor, position, size, color, MathF.Min(size.X, size.Y) * 0.45f);
        var b = o.AddComponent<Button>();
        b.targetGraphic = o.GetComponent<Image>();
        b.colors.normalColor = Engine.Color.White;
        if (onClick != null) b.onClick.AddListener(onClick);
        Label(o.Transform, "Text", caption, new(0.5f, 0.5f), Vector2.Zero, size, fontSize, Cream, TextAlign.MiddleCenter, true);
        return b;
    }

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}
