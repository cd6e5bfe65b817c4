using System.Numerics;

namespace Engine;

public enum GuiCommandKind { Box, Text, Texture, Bar, Check }

/// <summary>One thing to draw, recorded during the GUI pass. Rectangles are window pixels.</summary>
public struct GuiCommand
{
    public GuiCommandKind Kind;
    public Rect Rect;
    /// <summary>Fill (box, bar, check), text colour or texture tint, with the GUI colour applied.</summary>
    public Color Color;
    /// <summary>A bar's background; a box's border.</summary>
    public Color Color2;
    public string? Text;
    public GuiStyle? Style;
    public Texture? Texture;
    /// <summary>A bar's fraction; a box's corner radius.</summary>
    public float Value;
    /// <summary>A box's border width.</summary>
    public float Border;
    /// <summary>Where among the UI canvases it draws: under every canvas whose sort order is higher.</summary>
    public int Depth;
}

/// <summary>
/// Depths of the immediate-mode GUI among the canvases: feedback attached to the world draws under the
/// HUD, HUD read-outs with the HUD, windows over the HUD and panels but under advertisements.
/// </summary>
public static class GuiDepth
{
    public const int World = 0;
    public const int Hud = 12;
    public const int Windows = 900;
}

/// <summary>
/// The immediate-mode GUI: controls placed in window pixels (origin top left) during the GUI pass.
/// Each call records draw commands into a list that is reused from frame to frame; the desktop host
/// draws them after the frame, the headless host draws nothing. Buttons respond to the pointer in both.
///
/// Pointer capture: a button or window is known only once the GUI pass has run, after game code. So at
/// the start of each frame the rectangles of the previous pass's buttons and windows capture the pointer
/// when it is over one of them, and the game does not also act on that press.
/// </summary>
public sealed partial class ImmediateGui
{
    readonly List<GuiCommand> _commands = new();
    readonly List<Rect> _pointerRects = new();
    World? _world;
    Vector2 _origin;
    Vector2 _pressPos;
    bool _inPass;

    /// <summary>The styles used when a call gives none.</summary>
    public GuiSkin Skin { get; set; } = GuiSkin.CreateDefault();
    /// <summary>Tint of everything drawn after it is set; reset to white at the start of each pass.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>When false, buttons are drawn dimmed and do not respond; reset to true each pass.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>The depth of what is drawn after it is set; back to <see cref="GuiDepth.Windows"/> for each component.</summary>
    public int Depth { get; set; } = GuiDepth.Windows;

    /// <summary>The commands of the last GUI pass, in drawing order.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;
    /// <summary>The rectangles of the last pass's buttons and windows, which capture the pointer.</summary>
    public IReadOnlyList<Rect> PointerRects => _pointerRects;
    public bool InPass => _inPass;

    internal void BeginPass()
    {
        if (_world == null && World.Current is { } w && ReferenceEquals(w.Gui, this))
        {
            _world = w;
            w.AddSystem(new GuiPointerSystem(this));
        }
        _commands.Clear();
        _pointerRects.Clear();
        Color = Color.White;
        Enabled = true;
        Depth = GuiDepth.Windows;
        _origin = Vector2.Zero;
        _inPass = true;
        if (_world != null && _world.Input.RawMouseButtonDown(0)) _pressPos = _world.Input.MousePosition;
    }

    internal void EndPass() { _inPass = false; _origin = Vector2.Zero; }

    Vector2 Mouse => _world?.Input.MousePosition ?? new Vector2(-1, -1);
    Rect Place(Rect r) => new(r.x + _origin.X, r.y + _origin.Y, r.width, r.height);

    Color Tinted(Color c) { var t = Color; return new(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a); }

    void Add(GuiCommand c) { c.Depth = Depth; _commands.Add(c); }

    void AddBox(Rect r, Color fill, GuiStyle s)
    {
        if (fill.a <= 0 && (s.borderWidth <= 0 || s.borderColor.a <= 0)) return;
        Add(new GuiCommand
        {
            Kind = GuiCommandKind.Box, Rect = r, Color = Tinted(fill), Color2 = Tinted(s.borderColor),
            Value = s.cornerRadius, Border = s.borderWidth, Style = s,
        });
    }

    void AddText(Rect r, string text, GuiStyle s, Color? color = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        Add(new GuiCommand { Kind = GuiCommandKind.Text, Rect = r, Color = Tinted(color ?? s.textColor), Text = text, Style = s });
    }

    public void Label(Rect position, string text, GuiStyle? style = null)
    {
        var s = style ?? Skin.label;
        var r = Place(position);
        AddBox(r, s.background, s);
        AddText(r, text, s);
    }

    public void Box(Rect position, string text, GuiStyle? style = null)
    {
        var s = style ?? Skin.box;
        var r = Place(position);
        AddBox(r, s.background, s);
        AddText(r, text, s);
    }

    /// <summary>A push button: true on the frame a press that began inside is released inside.</summary>
    public bool Button(Rect position, string text, GuiStyle? style = null)
    {
        var s = style ?? Skin.button;
        var r = Place(position);
        _pointerRects.Add(r);
        var input = _world?.Input;
        bool over = Enabled && input != null && r.Contains(input.MousePosition);
        bool pressedHere = over && input!.RawMouseButton(0) && r.Contains(_pressPos);
        var fill = !Enabled ? s.background.WithAlpha(s.background.a * 0.5f) : pressedHere ? s.Active : over ? s.Hover : s.background;
        AddBox(r, fill, s);
        AddText(r, text, s, Enabled ? null : s.textColor.WithAlpha(s.textColor.a * 0.5f));
        return over && input!.RawMouseButtonUp(0) && r.Contains(_pressPos);
    }

    /// <summary>A check box with a label; returns the new state (flipped on a click).</summary>
    public bool Toggle(Rect position, bool value, string text, GuiStyle? style = null)
    {
        var s = style ?? Skin.toggle;
        var r = Place(position);
        _pointerRects.Add(r);
        float box = MathF.Min(r.height, 24f);
        var boxRect = new Rect(r.x, r.y + (r.height - box) / 2, box, box);
        var input = _world?.Input;
        bool over = Enabled && input != null && r.Contains(input.MousePosition);
        AddBox(boxRect, over ? s.Hover : s.background, s);
        if (value)
            Add(new GuiCommand { Kind = GuiCommandKind.Check, Rect = new Rect(boxRect.x + box * 0.22f, boxRect.y + box * 0.22f, box * 0.56f, box * 0.56f), Color = Tinted(UiTheme.Accent) });
        AddText(new Rect(r.x + box + 6, r.y, r.width - box - 6, r.height), text, s);
        if (over && input!.RawMouseButtonUp(0) && r.Contains(_pressPos)) value = !value;
        return value;
    }

    public void DrawTexture(Rect position, Texture texture, Color? tint = null)
        => Add(new GuiCommand { Kind = GuiCommandKind.Texture, Rect = Place(position), Texture = texture, Color = Tinted(tint ?? Color.White) });

    /// <summary>A status bar: the back over the whole rectangle, the fill over the fraction from the left (not clamped above 1).</summary>
    public void Bar(Rect position, float fraction, Color fill, Color back)
        => Add(new GuiCommand
        {
            Kind = GuiCommandKind.Bar, Rect = Place(position), Value = MathF.Max(0, fraction), Color = Tinted(fill), Color2 = Tinted(back),
        });

    /// <summary>A titled panel; the contents are placed relative to its inside, below the title. Returns the rectangle.</summary>
    public Rect Window(int id, Rect clientRect, Action<int> contents, string title, GuiStyle? style = null)
    {
        var s = style ?? Skin.window;
        var r = Place(clientRect);
        _pointerRects.Add(r);
        AddBox(r, s.background, s);
        AddText(new Rect(r.x, r.y, r.width, Skin.windowTitleHeight), title, s);
        var saved = _origin;
        _origin = new Vector2(r.x, r.y + Skin.windowTitleHeight);
        try { contents(id); }
        finally { _origin = saved; }
        return clientRect;
    }

    /// <summary>Captures the pointer over the previous pass's buttons and windows, before game code runs.</summary>
    sealed class GuiPointerSystem : IWorldSystem
    {
        readonly ImmediateGui _gui;
        public GuiPointerSystem(ImmediateGui gui) => _gui = gui;

        public void EarlyFrame(World world)
        {
            var p = world.Input.MousePosition;
            var rects = _gui._pointerRects;
            for (int i = 0; i < rects.Count; i++)
                if (rects[i].Contains(p)) { world.Input.CapturePointer(); return; }
        }
    }
}
