namespace Engine;

/// <summary>How an immediate-mode GUI element looks: font, text colour and alignment, background.</summary>
public sealed class GuiStyle
{
    public int fontSize = 18;
    public Color textColor = Color.White;
    public TextAlign alignment = TextAlign.UpperLeft;
    /// <summary>Fill behind the element; fully transparent draws none.</summary>
    public Color background = Color.Clear;
    /// <summary>Backgrounds under the pointer and while pressed (buttons); transparent ones derive from <see cref="background"/>.</summary>
    public Color hoverBackground = Color.Clear;
    public Color activeBackground = Color.Clear;
    public bool wordWrap;
    public bool bold;
    public bool shadow = true;
    public float cornerRadius;
    public float borderWidth;
    public Color borderColor = Color.Clear;
    /// <summary>Space between the rectangle's edge and the text, in pixels.</summary>
    public float padding = 4f;

    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        fontSize = other.fontSize; textColor = other.textColor; alignment = other.alignment;
        background = other.background; hoverBackground = other.hoverBackground; activeBackground = other.activeBackground;
        wordWrap = other.wordWrap; bold = other.bold; shadow = other.shadow;
        cornerRadius = other.cornerRadius; borderWidth = other.borderWidth; borderColor = other.borderColor; padding = other.padding;
    }

    internal Color Hover => hoverBackground.a > 0 ? hoverBackground : Brighten(background, 1.15f);
    internal Color Active => activeBackground.a > 0 ? activeBackground : Brighten(background, 0.75f);

    static Color Brighten(Color c, float f) => new(MathF.Min(1, c.r * f), MathF.Min(1, c.g * f), MathF.Min(1, c.b * f), c.a);
}

/// <summary>The styles of the immediate-mode GUI elements, in the game's look.</summary>
public sealed class GuiSkin
{
    public GuiStyle label = new() { fontSize = 18, alignment = TextAlign.UpperLeft, wordWrap = true };
    public GuiStyle button = new()
    {
        fontSize = 18, bold = true, alignment = TextAlign.MiddleCenter, background = UiTheme.Accent,
        cornerRadius = 8, padding = 4,
    };
    public GuiStyle box = new()
    {
        fontSize = 18, alignment = TextAlign.UpperCenter, background = UiTheme.PanelFill,
        cornerRadius = 10, borderWidth = 2, borderColor = UiTheme.PanelBorder, padding = 6,
    };
    public GuiStyle window = new()
    {
        fontSize = 20, bold = true, alignment = TextAlign.UpperCenter, background = UiTheme.PanelFill,
        cornerRadius = 12, borderWidth = 2, borderColor = UiTheme.PanelBorder, padding = 8,
    };
    public GuiStyle toggle = new() { fontSize = 18, alignment = TextAlign.MiddleLeft, background = UiTheme.Field, cornerRadius = 5, borderWidth = 2, borderColor = UiTheme.PanelBorder };
    /// <summary>Height of a window's title strip; the contents start below it.</summary>
    public float windowTitleHeight = 32f;

    /// <summary>A fresh skin in the game's look.</summary>
    public static GuiSkin CreateDefault() => new();
}
