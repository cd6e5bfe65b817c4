using System.Numerics;

namespace Engine;

/// <summary>Where a rectangle hangs in its parent. <see cref="Stretch"/> fills the parent less the size given as insets.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }

/// <summary>The parent of a built UI object: a transform, a component or a scene object.</summary>
public readonly struct UiParent
{
    public readonly Transform Transform;
    public UiParent(Transform t) => Transform = t;
    public static implicit operator UiParent(Transform t) => new(t);
    public static implicit operator UiParent(Component c) => new(c.Transform);
    public static implicit operator UiParent(SceneObject o) => new(o.Transform);
}

/// <summary>The colours of the game's UI: dark-teal glass panels, a light rim, a warm amber accent, white text.</summary>
public static class UiTheme
{
    public static readonly Color PanelFill = new(0.05f, 0.2f, 0.23f, 0.86f);
    public static readonly Color PanelBorder = new(0.72f, 0.95f, 0.93f, 0.55f);
    public static readonly Color Accent = new(1f, 0.6f, 0.16f);
    public static readonly Color Secondary = new(0.13f, 0.42f, 0.45f, 0.95f);
    public static readonly Color Field = new(0.02f, 0.12f, 0.14f, 0.9f);
    public static readonly Color Track = new(0f, 0f, 0f, 0.45f);
    public static readonly Color TextColor = new(1f, 1f, 1f);
    public static readonly Color MutedText = new(0.8f, 0.9f, 0.9f);
    public static readonly Color Good = new(0.36f, 0.86f, 0.42f);
    public const float PanelRadius = 14f;
    public const float ControlRadius = 10f;

    /// <summary>State colours that tint a control's own colour: brighter on hover, darker when pressed.</summary>
    public static ColorBlock ControlColors() => new()
    {
        normalColor = Color.White,
        highlightedColor = new(1.15f, 1.12f, 1.08f),
        pressedColor = new(0.75f, 0.72f, 0.7f),
        disabledColor = new(0.55f, 0.55f, 0.55f, 0.6f),
    };
}

/// <summary>
/// Builds UI in code: canvases, panels, labels and controls wired the way scene data wires them.
/// Positions and sizes are reference pixels; the position is the offset of the rectangle's pivot from
/// its anchor (for a corner preset, the pivot is that corner; y grows downwards). A rectangle may also be
/// placed by an anchor point and a pivot of its own (fractions of the parent and of itself, top left 0,0).
/// </summary>
public static class UiBuilder
{
    public static Canvas Canvas(World world, string name, int sortOrder = 0, Vector2? referenceResolution = null)
    {
        var obj = new SceneObject(name, world);
        return SetUpCanvas(obj, sortOrder, referenceResolution);
    }

    /// <summary>A canvas on a new child object (under a component that owns its UI).</summary>
    public static Canvas Canvas(UiParent parent, string name, int sortOrder = 0, Vector2? referenceResolution = null)
        => SetUpCanvas(new SceneObject(name, null, parent.Transform), sortOrder, referenceResolution);

    static Canvas SetUpCanvas(SceneObject obj, int sortOrder, Vector2? referenceResolution)
    {
        var c = obj.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        Stretch(obj);
        if (referenceResolution is { } r) c.referenceResolution = r;
        return c;
    }

    /// <summary>A new object under the parent with a rectangle placed by the preset.</summary>
    public static UiRect Rect(UiParent parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, null, parent.Transform);
        var r = obj.AddComponent<UiRect>();
        SetAnchor(r, anchor, position, size);
        return r;
    }

    /// <summary>A new object under the parent with a rectangle at an anchor point of the parent, hung by its pivot.</summary>
    public static UiRect Rect(UiParent parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, null, parent.Transform);
        var r = obj.AddComponent<UiRect>();
        r.anchorMin = anchor; r.anchorMax = anchor; r.pivot = pivot;
        r.anchoredPosition = position; r.sizeDelta = size;
        return r;
    }

    /// <summary>Gives the object a rectangle (its own, or a new one) that fills its parent.</summary>
    public static UiRect Stretch(SceneObject obj)
    {
        var r = obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();
        SetAnchor(r, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        return r;
    }

    public static void SetAnchor(UiRect r, Anchor anchor, Vector2 position, Vector2 size)
    {
        Vector2 a = anchor switch
        {
            Anchor.TopLeft => new(0, 0), Anchor.Top => new(0.5f, 0), Anchor.TopRight => new(1, 0),
            Anchor.Left => new(0, 0.5f), Anchor.Center => new(0.5f, 0.5f), Anchor.Right => new(1, 0.5f),
            Anchor.BottomLeft => new(0, 1), Anchor.Bottom => new(0.5f, 1), Anchor.BottomRight => new(1, 1),
            _ => new(0.5f, 0.5f),
        };
        if (anchor == Anchor.Stretch)
        {
            r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; r.pivot = new(0.5f, 0.5f);
            r.sizeDelta = -size; // the size given is the total inset
        }
        else
        {
            r.anchorMin = r.anchorMax = r.pivot = a;
            r.sizeDelta = size;
        }
        r.anchoredPosition = position;
    }

    /// <summary>A rounded dark-teal panel with a light rim.</summary>
    public static Image Panel(UiParent parent, Anchor anchor, Vector2 position, Vector2 size, Color? color = null, string name = "Panel")
    {
        var img = Image(parent, anchor, position, size, color ?? UiTheme.PanelFill, name: name);
        img.cornerRadius = UiTheme.PanelRadius;
        img.borderWidth = 2f;
        img.borderColor = UiTheme.PanelBorder;
        return img;
    }

    public static Image Image(UiParent parent, Anchor anchor, Vector2 position, Vector2 size, Color? color = null, Texture? texture = null, string name = "Image")
        => AddImage(Rect(parent, name, anchor, position, size).SceneObject, color ?? Color.White, texture);

    /// <summary>Puts an image on an object that already has its rectangle.</summary>
    public static Image AddImage(SceneObject obj, Color color, Texture? texture = null)
    {
        var img = obj.AddComponent<Image>();
        img.color = color;
        img.texture = texture;
        return img;
    }

    /// <summary>A filled image (bar, gauge or cooldown) at the given fill amount.</summary>
    public static Image FilledImage(UiParent parent, Anchor anchor, Vector2 position, Vector2 size, Color color,
        FillMethod method = FillMethod.Horizontal, float fillAmount = 1f, string name = "Fill")
    {
        var img = Image(parent, anchor, position, size, color, name: name);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillAmount = fillAmount;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A text; labels let the pointer through to what lies below.</summary>
    public static Text Label(UiParent parent, string text, Anchor anchor, Vector2 position, Vector2 size,
        int fontSize = 24, TextAlign alignment = TextAlign.MiddleCenter, Color? color = null, bool bold = false, string name = "Label")
        => AddLabel(Rect(parent, name, anchor, position, size).SceneObject, text, fontSize, alignment, color ?? UiTheme.TextColor, bold);

    /// <summary>Puts a text on an object that already has its rectangle; it lets the pointer through.</summary>
    public static Text AddLabel(SceneObject obj, string text, int fontSize, TextAlign alignment, Color color, bool bold = false)
    {
        var t = obj.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color;
        t.bold = bold;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A text filling its parent less the insets (left/right, top/bottom).</summary>
    public static Text FillLabel(UiParent parent, string text, int fontSize, TextAlign alignment, Vector2 insets, bool bold = false, string name = "Text")
        => Label(parent, text, Anchor.Stretch, Vector2.Zero, insets * 2, fontSize, alignment, bold: bold, name: name);

    /// <summary>A rounded button with a centred caption in the child "Text"; primary buttons wear the accent colour.</summary>
    public static Button Button(UiParent parent, string caption, Anchor anchor, Vector2 position, Vector2 size,
        Action? onClick = null, bool primary = true, int fontSize = 24, string name = "Button")
    {
        var bg = Image(parent, anchor, position, size, primary ? UiTheme.Accent : UiTheme.Secondary, name: name);
        bg.cornerRadius = UiTheme.ControlRadius;
        bg.borderWidth = primary ? 0f : 1.5f;
        bg.borderColor = UiTheme.PanelBorder;
        var b = bg.SceneObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.colors = UiTheme.ControlColors();
        FillLabel(bg, caption, fontSize, TextAlign.MiddleCenter, new Vector2(8, 2), bold: true);
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A check box ("Background" with a "Checkmark") and a label to its right.</summary>
    public static Toggle Toggle(UiParent parent, string label, Anchor anchor, Vector2 position, Vector2 size,
        bool isOn = false, Action<bool>? onValueChanged = null, int fontSize = 22, string name = "Toggle")
    {
        var root = Rect(parent, name, anchor, position, size);
        float box = MathF.Min(size.Y, 40f);
        var bg = Image(root, Anchor.Left, Vector2.Zero, new Vector2(box, box), UiTheme.Field, name: "Background");
        bg.cornerRadius = 7f;
        bg.borderWidth = 2f;
        bg.borderColor = UiTheme.PanelBorder;
        var check = Image(bg, Anchor.Stretch, Vector2.Zero, new Vector2(box * 0.44f, box * 0.44f), UiTheme.Accent, name: "Checkmark");
        check.cornerRadius = 4f;
        check.raycastTarget = false;
        Label(root, label, Anchor.Stretch, new Vector2((box + 10) / 2, 0), new Vector2(box + 10, 0), fontSize, TextAlign.MiddleLeft, name: "Label");
        var t = root.SceneObject.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.graphic = check;
        t.colors = UiTheme.ControlColors();
        t.SetIsOnWithoutNotify(isOn);
        if (onValueChanged != null) t.onValueChanged.AddListener(onValueChanged);
        return t;
    }

    /// <summary>A dropdown: a field with the selected option in the child "Label"; the list opens below it.</summary>
    public static Dropdown Dropdown(UiParent parent, IEnumerable<string> options, Anchor anchor, Vector2 position, Vector2 size,
        int value = 0, Action<int>? onValueChanged = null, int fontSize = 22, string name = "Dropdown")
    {
        var bg = Image(parent, anchor, position, size, UiTheme.Secondary, name: name);
        bg.cornerRadius = UiTheme.ControlRadius;
        bg.borderWidth = 1.5f;
        bg.borderColor = UiTheme.PanelBorder;
        var caption = Label(bg, "", Anchor.Stretch, new Vector2(-12, 0), new Vector2(14 + 2 * 24 + 10, 4), fontSize, TextAlign.MiddleLeft, name: "Label");
        var d = bg.SceneObject.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        d.colors = UiTheme.ControlColors();
        d.captionText = caption;
        d.options.AddRange(options);
        d.SetValueWithoutNotify(value);
        if (onValueChanged != null) d.onValueChanged.AddListener(onValueChanged);
        return d;
    }
}
