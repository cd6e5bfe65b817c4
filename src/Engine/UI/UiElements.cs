using System.Numerics;

namespace Engine;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// The root of a retained UI tree. Its <see cref="UiRect"/> children are laid out in the reference
/// resolution and scaled to the window.
/// </summary>
public class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>Canvases draw in this order, lower first; the highest takes the pointer first.</summary>
    public int sortOrder;
}

/// <summary>
/// A rectangle of the UI, anchored to its parent rectangle (or the canvas). Coordinates are reference
/// pixels with the origin at the top left and y down; anchors and pivot are fractions of the parent.
/// </summary>
public class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size, added to the span between the anchors.</summary>
    public Vector2 sizeDelta = new(100, 30);
}

/// <summary>Something drawn in the UI: a colour and whether it takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;
}

public class Text : Graphic
{
    public string text = "";
    public int fontSize = 24;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool wrap = true;
    public bool bold;
}

public class Image : Graphic
{
    public Texture? texture;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 to 1: how much of a filled image shows.</summary>
    public float fillAmount = 1f;
    /// <summary>Corner rounding in reference pixels, for panels and buttons.</summary>
    public float cornerRadius;
}

/// <summary>Colours of a control's states.</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.9f, 0.9f, 0.9f);
    public Color pressedColor = new(0.7f, 0.7f, 0.7f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 0.6f);
}

/// <summary>Base of the controls that react to the pointer.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = new();
}

public class Button : Selectable
{
    public UiEvent onClick = new();
}

public class Toggle : Selectable
{
    public bool isOn;
    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();
}

public class Dropdown : Selectable
{
    public List<string> options = new();
    public int value;
    /// <summary>The text that shows the selected option.</summary>
    public Text? captionText;
    public UiEvent<int> onValueChanged = new();
}
