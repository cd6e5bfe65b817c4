using System.Numerics;

namespace Engine;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>How a canvas maps its reference resolution to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale by the smaller of the width and height ratios; the reference area is centred in the window.</summary>
    Fit,
    /// <summary>Scale between the width ratio (0) and the height ratio (1) by <see cref="Canvas.matchWidthOrHeight"/>; the canvas covers the whole window.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a retained UI tree. Its <see cref="UiRect"/> children are laid out in the reference
/// resolution and scaled to the window. A canvas inside another canvas's tree is laid out as part of
/// that tree; disabling it hides and mutes its subtree.
/// </summary>
public class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>Canvases draw in this order, lower first; the highest takes the pointer first.</summary>
    public int sortOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.Fit;
    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    protected internal override void OnCreate() => UiSystem.For(World).Register(this);
    protected internal override void OnRemoved() => World.GetSystem<UiSystem>()?.Unregister(this);

    /// <summary>Reference pixels to window pixels.</summary>
    public float GetScale(Vector2 screenSize)
    {
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1, rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1;
        float sx = screenSize.X / rw, sy = screenSize.Y / rh;
        if (scaleMode == CanvasScaleMode.Fit) return MathF.Min(sx, sy);
        if (sx <= 0 || sy <= 0) return 1f;
        float t = MathX.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, MathF.Log2(sx) * (1 - t) + MathF.Log2(sy) * t);
    }

    /// <summary>The canvas area in window pixels (the scaled reference area, or the whole window).</summary>
    public Rect GetScreenRect(Vector2 screenSize)
    {
        float s = GetScale(screenSize);
        if (scaleMode == CanvasScaleMode.MatchWidthOrHeight) return new Rect(0, 0, screenSize.X, screenSize.Y);
        float w = referenceResolution.X * s, h = referenceResolution.Y * s;
        return new Rect((screenSize.X - w) / 2, (screenSize.Y - h) / 2, w, h);
    }

    /// <summary>The nearest canvas at or above the object, or null.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }
}

/// <summary>
/// A rectangle of the UI, anchored to its parent rectangle (or the canvas). Coordinates are reference
/// pixels with the origin at the top left and y down; anchors and pivot are fractions of the parent.
/// An object without one fills its parent's rectangle.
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

    /// <summary>This rectangle in window pixels.</summary>
    public Rect GetScreenRect(Vector2 screenSize) => UiLayout.ScreenRect(SceneObject, screenSize);

    /// <summary>This rectangle laid into a parent rectangle, both in the same units.</summary>
    public Rect Place(Rect parent)
    {
        float ax0 = parent.x + anchorMin.X * parent.width, ay0 = parent.y + anchorMin.Y * parent.height;
        float ax1 = parent.x + anchorMax.X * parent.width, ay1 = parent.y + anchorMax.Y * parent.height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }
}

/// <summary>Something drawn in the UI: a colour and whether it takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;
    /// <summary>The state colour of the control this graphic shows (white when it belongs to none).</summary>
    internal Color tint = Color.White;

    /// <summary>The colour it is drawn with: its own colour times the state colour of its control.</summary>
    public Color DisplayColor => new(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a);
}

public class Text : Graphic
{
    public string text = "";
    public int fontSize = 24;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool wrap = true;
    public bool bold;
    /// <summary>A soft dark shadow under the letters, for reading over the 3D view.</summary>
    public bool shadow = true;
}

public class Image : Graphic
{
    public Texture? texture;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 to 1: how much of a filled image shows (from the left, from the bottom, or clockwise from the top).</summary>
    public float fillAmount = 1f;
    /// <summary>Corner rounding in reference pixels, for panels and buttons.</summary>
    public float cornerRadius;
    /// <summary>An outline in reference pixels; none when 0.</summary>
    public float borderWidth;
    public Color borderColor = new(1, 1, 1, 0.5f);
}

/// <summary>Colours of a control's states.</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.9f, 0.9f, 0.9f);
    public Color pressedColor = new(0.7f, 0.7f, 0.7f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 0.6f);
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Base of the controls that react to the pointer.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = new();

    /// <summary>The graphic tinted by the state: <see cref="targetGraphic"/>, else a graphic on the same object.</summary>
    public Graphic? Target => targetGraphic ?? GetComponent<Graphic>();

    /// <summary>Takes clicks: interactable, enabled, on an active object and under enabled canvases only.</summary>
    public bool IsInteractive
    {
        get
        {
            if (!interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && !c.Enabled) return false;
            }
            return true;
        }
    }

    public SelectionState State
    {
        get
        {
            if (!interactable) return SelectionState.Disabled;
            var ui = World.GetSystem<UiSystem>();
            if (ui == null) return SelectionState.Normal;
            if (ui.Pressed == this && ui.Hovered == this) return SelectionState.Pressed;
            if (ui.Hovered == this) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public Color StateColor => State switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    };

    /// <summary>The pointer was pressed and released on this control.</summary>
    internal abstract void Clicked();
    /// <summary>Keeps the shown parts in step with the control's value.</summary>
    internal virtual void Refresh() { }
}

public class Button : Selectable
{
    public UiEvent onClick = new();
    /// <summary>A key that presses the button while it shows uncovered on screen; None for none.</summary>
    public Key shortcut = Key.None;

    /// <summary>Acts as a click: runs the click handlers when the button is interactive.</summary>
    public void Press() { if (IsInteractive) onClick.Invoke(); }

    internal override void Clicked() => onClick.Invoke();
}

public class Toggle : Selectable
{
    public bool isOn;
    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    /// <summary>The on state; setting a new value notifies <see cref="onValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) { Refresh(); return; }
            isOn = value;
            Refresh();
            onValueChanged.Invoke(isOn);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { isOn = value; Refresh(); }

    protected internal override void OnStart() => Refresh();
    internal override void Clicked() => IsOn = !isOn;
    internal override void Refresh() { if (graphic != null && graphic.Enabled != isOn) graphic.Enabled = isOn; }
}

public class Dropdown : Selectable
{
    public List<string> options = new();
    public int value;
    /// <summary>The text that shows the selected option.</summary>
    public Text? captionText;
    public UiEvent<int> onValueChanged = new();
    /// <summary>Rows shown at once by the open list; a longer list scrolls.</summary>
    public int visibleRows = 6;
    /// <summary>Height of a list row in reference pixels; 0 uses the caption's height.</summary>
    public float rowHeight;

    bool _expanded;
    float _scroll;

    public bool IsExpanded => _expanded && IsActiveAndEnabled;
    /// <summary>The first row shown by the open list, in rows (fractions while dragged).</summary>
    public float ScrollOffset { get => _scroll; set => _scroll = Math.Clamp(value, 0, MaxScroll); }
    public float MaxScroll => Math.Max(0, options.Count - Math.Max(1, visibleRows));
    public int VisibleRowCount => Math.Min(options.Count, Math.Max(1, visibleRows));

    /// <summary>The selected index; setting a new value updates the caption and notifies.</summary>
    public int Value
    {
        get => value;
        set
        {
            int v = Math.Clamp(value, 0, Math.Max(0, options.Count - 1));
            if (v == this.value) { Refresh(); return; }
            this.value = v;
            Refresh();
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int index) { value = Math.Clamp(index, 0, Math.Max(0, options.Count - 1)); Refresh(); }
    public void ClearOptions() { options.Clear(); value = 0; Refresh(); }
    public void AddOptions(IEnumerable<string> items) { options.AddRange(items); Refresh(); }
    public void RefreshShownValue() => Refresh();

    /// <summary>Opens the list, scrolled so the selected row shows.</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled) return;
        var ui = UiSystem.For(World);
        _expanded = true;
        int rows = VisibleRowCount;
        if (value < _scroll) ScrollOffset = value;
        else if (value >= _scroll + rows) ScrollOffset = value - rows + 1;
        ui.Opened(this);
    }

    public void Hide()
    {
        if (!_expanded) return;
        _expanded = false;
        World.GetSystem<UiSystem>()?.Closed(this);
    }

    /// <summary>Picks an option as the player does: sets the value (notifying on change) and closes the list.</summary>
    public void Pick(int index)
    {
        Hide();
        Value = index;
    }

    protected internal override void OnStart() => Refresh();
    protected internal override void OnDisabled() => Hide();

    internal override void Clicked() { if (_expanded) Hide(); else Show(); }

    internal override void Refresh()
    {
        if (captionText == null) return;
        string shown = value >= 0 && value < options.Count ? options[value] : "";
        if (!ReferenceEquals(captionText.text, shown)) captionText.text = shown;
    }

    /// <summary>The open list in window pixels: below the caption, or above it when there is no room below.</summary>
    public Rect GetListRect(Vector2 screenSize)
    {
        var r = UiLayout.ScreenRect(SceneObject, screenSize);
        float row = RowHeightPixels(screenSize, r);
        float h = row * VisibleRowCount;
        float y = r.yMax + 2;
        if (y + h > screenSize.Y && r.y - h - 2 >= 0) y = r.y - h - 2;
        return new Rect(r.x, y, r.width, h);
    }

    public float RowHeightPixels(Vector2 screenSize) => RowHeightPixels(screenSize, UiLayout.ScreenRect(SceneObject, screenSize));

    float RowHeightPixels(Vector2 screenSize, Rect captionRect)
    {
        if (rowHeight <= 0) return captionRect.height;
        var canvas = Canvas.Of(SceneObject);
        return rowHeight * (canvas?.GetScale(screenSize) ?? 1f);
    }

    /// <summary>The option row under a window point of the open list, or -1.</summary>
    public int RowAt(Vector2 point, Vector2 screenSize)
    {
        var list = GetListRect(screenSize);
        if (!list.Contains(point)) return -1;
        float row = RowHeightPixels(screenSize);
        int i = (int)MathF.Floor((point.Y - list.y) / row + _scroll);
        return i >= 0 && i < options.Count ? i : -1;
    }
}
