using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>
/// The on-screen drag stick: a ring drawn near the bottom-left corner in the GUI pass and a knob that a
/// finger (the mouse is finger 0) drags inside it. It yields a move vector of length at most 1 —
/// <see cref="position"/> with y up, or <see cref="MoveInput"/> as (x, 0, z) — and, unless told not to,
/// writes it into the virtual input's "Horizontal" and "Vertical" axes. While it holds the finger it
/// takes the pointer, so the drag does not also count as a click of the game.
/// </summary>
public class DragStick : Component, IMoveStick
{
    /// <summary>Centre of the ring: reference pixels from the left edge and up from the bottom edge (the HUD's scale applies).</summary>
    public Vector2 offset = new(150, 330);
    /// <summary>Ring radius in reference pixels; the knob travels this far for a full push.</summary>
    public float radius = 70f;
    public float knobRadius = 30f;
    /// <summary>A press this far out from the centre (in radii) still grabs the stick.</summary>
    public float grabReach = 1.35f;
    /// <summary>Lengths below this read as zero.</summary>
    public float deadZone = 0.08f;
    public bool feedVirtualAxes = true;
    public bool visible = true;
    public Color ringColor = new(0.1f, 0.1f, 0.2f, 0.35f);
    public Color knobColor = new(1f, 0.97f, 0.88f, 0.8f);

    /// <summary>This frame's output, each axis -1..1, length at most 1, y up.</summary>
    public Vector2 position;
    /// <summary>The latched finger; -1 for none.</summary>
    public int lastFingerId = -1;

    GuiStyle? _ring, _knob;
    bool _fed;

    /// <summary>The move vector as the hero reads it: x sideways, z forward.</summary>
    public Vector3 MoveInput => new(position.X, 0f, position.Y);
    public bool IsFingerDown() => lastFingerId != -1;

    /// <summary>The ring's centre in window pixels (origin top left).</summary>
    public Vector2 Center(Vector2 screen)
    {
        var canvas = _hud?.PlayerControls;
        if (canvas == null || !canvas.IsAlive) return new(offset.X, screen.Y - offset.Y);
        // Placed in the controls' own area, so it keeps its place among the buttons at any window size.
        var area = canvas.GetScreenRect(screen);
        float k = canvas.GetScale(screen);
        return new(area.x + offset.X * k, area.y + area.height - offset.Y * k);
    }

    /// <summary>The ring's radius in window pixels.</summary>
    public float Radius(Vector2 screen) => radius * Scale(screen);

    /// <summary>Reference pixels to window pixels, as the HUD's controls are scaled, so the stick grows with them.</summary>
    float Scale(Vector2 screen)
    {
        var canvas = _hud?.PlayerControls;
        return canvas != null && canvas.IsAlive ? canvas.GetScale(screen) : 1f;
    }

    protected internal override void OnEnabled() => VirtualInput.Of(World).Add(this);

    protected internal override void OnDisabled()
    {
        ResetStick();
        var vi = VirtualInput.Of(World);
        vi.Drop(this);
        Unfeed(vi);
    }

    protected internal override void OnRemoved() => VirtualInput.Of(World).Drop(this);

    public void ResetStick()
    {
        lastFingerId = -1;
        position = Vector2.Zero;
    }

    /// <summary>
    /// Reads the fingers (the mouse is one of them); the virtual input calls it before the frame's steps.
    /// The stick latches a finger that lands in its ring and follows it until it lifts, so other fingers
    /// can press buttons meanwhile.
    /// </summary>
    internal void Track(Input input)
    {
        var screen = input.ScreenSize;
        var c = Center(screen);
        float r = Radius(screen);
        int held = lastFingerId == -1 ? -1 : IndexOfFinger(input, lastFingerId);
        if (lastFingerId != -1 && (held < 0 || input.GetRawTouch(held).phase is TouchPhase.Ended or TouchPhase.Canceled))
        {
            ResetStick();
            held = -1;
        }
        if (lastFingerId == -1 && Shown)
        {
            for (int i = 0; i < input.RawTouchCount; i++)
            {
                var t = input.GetRawTouch(i);
                // The first finger is the pointer: a UI control that already has it keeps it.
                if (t.phase != TouchPhase.Began || (i == 0 && input.PointerCaptured)) continue;
                if (Vector2.Distance(t.position, c) > r * grabReach) continue;
                lastFingerId = t.fingerId;
                held = i;
                break;
            }
        }

        if (lastFingerId != -1 && held >= 0)
        {
            if (held == 0) input.CapturePointer();
            var d = (input.GetRawTouch(held).position - c) / MathF.Max(1f, r);
            d.Y = -d.Y;
            float len = d.Length();
            if (len > 1f) d /= len;
            position = len < deadZone ? Vector2.Zero : d;
        }

        var vi = VirtualInput.Of(World);
        if (!feedVirtualAxes) { Unfeed(vi); return; }
        if (lastFingerId != -1)
        {
            vi.SetAxis("Horizontal", position.X);
            vi.SetAxis("Vertical", position.Y);
            _fed = true;
        }
        else Unfeed(vi);
    }

    static int IndexOfFinger(Input input, int id)
    {
        for (int i = 0; i < input.RawTouchCount; i++) if (input.GetRawTouch(i).fingerId == id) return i;
        return -1;
    }

    void Unfeed(VirtualInput vi)
    {
        if (!_fed) return;
        vi.ReleaseAxis("Horizontal");
        vi.ReleaseAxis("Vertical");
        _fed = false;
    }

    HUD_PopupManager? _hud;

    protected internal override void OnStart()
        => _hud = LevelContext.Of(World).Hud;

    /// <summary>Shown while the level's on-foot controls are (not during the introduction, a pause or a drive).</summary>
    bool Shown => visible && (_hud == null || ((_hud.HUD?.Enabled ?? true) && (_hud.PlayerControls?.Enabled ?? true)));

    protected internal override void OnGui()
    {
        World.Gui.Depth = GuiDepth.Hud; // with the HUD, under panels and cards
        if (!Shown) return;
        var gui = World.Gui;
        var screen = Input.ScreenSize;
        var c = Center(screen);
        float r = Radius(screen), knob = knobRadius * Scale(screen);
        _ring ??= new GuiStyle { background = ringColor, borderWidth = 3, borderColor = knobColor.WithAlpha(0.5f) };
        _knob ??= new GuiStyle { background = knobColor };
        _ring.cornerRadius = r;
        _knob.cornerRadius = knob;
        gui.Box(new Rect(c.X - r, c.Y - r, r * 2, r * 2), "", _ring);
        var k = c + new Vector2(position.X, -position.Y) * r;
        gui.Box(new Rect(k.X - knob, k.Y - knob, knob * 2, knob * 2), "", _knob);
    }
}
