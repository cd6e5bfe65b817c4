using System.Numerics;

namespace Engine;

/// <summary>
/// The retained UI's pointer handling. Runs early in the frame, before game code, so a click that a
/// control takes never reaches the game: whenever a control or a raycast-target graphic is under the
/// pointer (or a press started on one is still held) the pointer is captured for the frame.
/// The mouse is the finger. Canvases with a higher sort order take the pointer first; within a canvas,
/// objects later in tree order lie on top. An open dropdown list is above everything and modal: a press
/// outside it closes it and is swallowed.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    const float DragThreshold = 6f;

    readonly World _world;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly List<UiNode> _nodes = new();
    readonly List<int> _canvasStarts = new();

    Vector2 _pressPos;
    float _pressScroll;
    bool _pressInList, _pressOnCaption, _dragging, _swallowRelease;

    UiSystem(World world) => _world = world;

    /// <summary>The world's UI system, added on first use.</summary>
    public static UiSystem For(World world)
    {
        var s = world.GetSystem<UiSystem>();
        if (s == null) { s = new UiSystem(world); world.AddSystem(s); }
        return s;
    }

    /// <summary>The interactive control under the pointer.</summary>
    public Selectable? Hovered { get; private set; }
    /// <summary>The control the held press started on.</summary>
    public Selectable? Pressed { get; private set; }
    /// <summary>The dropdown whose list is open, if any (at most one at a time).</summary>
    public Dropdown? OpenDropdown { get; private set; }
    /// <summary>The open list's row under the pointer, or -1.</summary>
    public int HoveredRow { get; private set; } = -1;
    /// <summary>True when the UI took this frame's pointer.</summary>
    public bool PointerOverUi { get; private set; }

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Opened(Dropdown d)
    {
        if (OpenDropdown != null && OpenDropdown != d) OpenDropdown.Hide();
        OpenDropdown = d;
        _pressInList = _pressOnCaption = _dragging = false;
    }

    internal void Closed(Dropdown d) { if (OpenDropdown == d) { OpenDropdown = null; HoveredRow = -1; } }

    /// <summary>The enabled root canvases of this frame, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> SortedCanvases => _sorted;

    /// <summary>
    /// Lays out every enabled canvas for the window size and brings control looks up to date (state
    /// colours, check marks, captions). Returns the objects in drawing order; the list is reused.
    /// </summary>
    public IReadOnlyList<UiNode> Layout(Vector2 screenSize)
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) InsertSorted(c);
        }
        _nodes.Clear();
        _canvasStarts.Clear();
        for (int i = 0; i < _sorted.Count; i++)
        {
            _canvasStarts.Add(_nodes.Count);
            UiLayout.Collect(_sorted[i], screenSize, _nodes);
        }
        _canvasStarts.Add(_nodes.Count);
        if (OpenDropdown != null && !IsLaidOut(OpenDropdown)) OpenDropdown.Hide();
        RefreshLooks();
        return _nodes;
    }

    void InsertSorted(Canvas c)
    {
        int i = _sorted.Count;
        while (i > 0 && Compare(_sorted[i - 1], c) > 0) i--;
        _sorted.Insert(i, c);
    }

    static int Compare(Canvas a, Canvas b)
    {
        int o = a.sortOrder.CompareTo(b.sortOrder);
        return o != 0 ? o : UiLayout.TreeOrder(a.Transform, b.Transform);
    }

    bool IsLaidOut(Dropdown d)
    {
        if (!d.IsActiveAndEnabled) return false;
        for (int i = 0; i < _nodes.Count; i++) if (_nodes[i].Object == d.SceneObject) return true;
        return false;
    }

    /// <summary>
    /// A button's shortcut key presses it, topmost button first and one per frame, and only while nothing
    /// covers the button's middle, so a key never acts through a card or a panel over it.
    /// </summary>
    void PressShortcuts(Input input)
    {
        if (OpenDropdown != null) return;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            var b = node.Object.GetComponent<Button>();
            if (b == null || b.shortcut == Key.None || !input.GetKeyDown(b.shortcut) || !b.IsInteractive) continue;
            if (HitTest(node.Rect.center).control != b) continue;
            // The button has this press: no reader later in the frame acts on it too.
            input.TakeKeyDown(b.shortcut);
            b.Clicked();
            return;
        }
    }

    void RefreshLooks()
    {
        for (int i = 0; i < _nodes.Count; i++)
        {
            var comps = _nodes[i].Object.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Selectable s || !s.IsAlive) continue;
                s.Refresh();
                var g = s.Target;
                if (g != null) g.tint = s.Enabled ? ColorOf(s) : Color.White;
            }
        }
    }

    Color ColorOf(Selectable s)
    {
        if (!s.interactable) return s.colors.disabledColor;
        if (Pressed == s && Hovered == s) return s.colors.pressedColor;
        if (Hovered == s || (s is Dropdown d && d == OpenDropdown)) return s.colors.highlightedColor;
        return s.colors.normalColor;
    }

    public void EarlyFrame(World world)
    {
        var input = world.Input;
        var screen = input.ScreenSize;
        Layout(screen);

        PressShortcuts(input);

        var pos = input.MousePosition;
        bool down = input.RawMouseButtonDown(0), up = input.RawMouseButtonUp(0), held = input.RawMouseButton(0);
        bool capture;

        if (OpenDropdown != null) capture = HandleOpenList(OpenDropdown, input, pos, screen, down, up, held);
        else
        {
            HoveredRow = -1;
            var (control, blocked) = HitTest(pos);
            Hovered = control != null && control.IsInteractive ? control : null;
            bool hadPress = Pressed != null;
            if (down) Pressed = Hovered;
            bool clicked = false;
            if (up)
            {
                var p = Pressed;
                Pressed = null;
                if (p != null && p == Hovered && p.IsInteractive) { clicked = true; p.Clicked(); }
            }
            else if (!held) Pressed = null;
            capture = blocked || Pressed != null || clicked || (up && hadPress);
        }

        if (_swallowRelease)
        {
            capture = true;
            if (up || !held) _swallowRelease = false;
        }
        PointerOverUi = capture;
        if (capture) input.CapturePointer();
        RefreshLooks();
    }

    bool HandleOpenList(Dropdown dd, Input input, Vector2 pos, Vector2 screen, bool down, bool up, bool held)
    {
        var list = dd.GetListRect(screen);
        var caption = UiLayout.ScreenRect(dd.SceneObject, screen);
        float rowPx = MathF.Max(1f, dd.RowHeightPixels(screen));
        Hovered = caption.Contains(pos) ? dd : null;
        HoveredRow = dd.RowAt(pos, screen);

        if (input.ScrollDelta != 0 && list.Contains(pos)) dd.ScrollOffset = MathF.Round(dd.ScrollOffset - input.ScrollDelta);

        if (down)
        {
            _pressPos = pos;
            _pressScroll = dd.ScrollOffset;
            _dragging = false;
            _pressInList = list.Contains(pos);
            _pressOnCaption = !_pressInList && caption.Contains(pos);
            if (!_pressInList && !_pressOnCaption)
            {
                dd.Hide();          // a press outside closes the list and goes nowhere else
                _swallowRelease = held;
                return true;
            }
        }
        if (held && _pressInList)
        {
            float dy = pos.Y - _pressPos.Y;
            if (MathF.Abs(dy) > DragThreshold) _dragging = true;
            if (_dragging) dd.ScrollOffset = _pressScroll - dy / rowPx;
        }
        if (up)
        {
            if (_pressInList && !_dragging)
            {
                int row = dd.RowAt(pos, screen);
                if (row >= 0) dd.Pick(row);
            }
            else if (_pressInList && _dragging) dd.ScrollOffset = MathF.Round(dd.ScrollOffset);
            else if (_pressOnCaption && caption.Contains(pos)) dd.Hide();
            _pressInList = _pressOnCaption = _dragging = false;
        }
        else if (!held) _pressInList = _pressOnCaption = _dragging = false;
        return true;
    }

    /// <summary>The control under a window point and whether any UI blocks the point there.</summary>
    public (Selectable? control, bool blocked) HitTest(Vector2 pos)
    {
        for (int c = _sorted.Count - 1; c >= 0; c--)
        {
            int start = _canvasStarts[c], end = _canvasStarts[c + 1];
            for (int i = end - 1; i >= start; i--)
            {
                var node = _nodes[i];
                if (!node.Rect.Contains(pos) || !TakesPointer(node.Object)) continue;
                return (ControlOf(node.Object, node.Canvas), true);
            }
        }
        return (null, false);
    }

    static bool TakesPointer(SceneObject obj)
    {
        var comps = obj.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c is Selectable s && s.Enabled) return true;
            if (c is Graphic g && g.Enabled && g.raycastTarget) return true;
        }
        return false;
    }

    static Selectable? ControlOf(SceneObject obj, Canvas canvas)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Selectable s && s.Enabled && s.IsAlive) return s;
            if (t == canvas.Transform) break;
        }
        return null;
    }
}
