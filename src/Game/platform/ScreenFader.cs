using System.Numerics;
using Engine;

namespace Game.Platform;

public enum FaderStyle { Plain, Squared }

/// <summary>
/// A full-screen overlay that fades in (covers the screen) and out (clears) over a number of seconds of
/// unscaled time, so a fade finishes even while the world almost stands still. Fades start and return at once.
/// </summary>
public class ScreenFader : Component
{
    public FaderStyle style = FaderStyle.Squared;
    public Color color = new(0.08f, 0.06f, 0.12f);
    /// <summary>Cover the screen from the start (a scene that opens from black).</summary>
    public bool startCovered;
    public int sortOrder = 900;

    const int Columns = 16, Rows = 9;
    const float Cell = 80f;

    float _alpha, _from, _to, _duration, _elapsed;
    bool _fading;
    readonly List<(UiRect Rect, Image Image, float Delay)> _cells = new();
    Image? _plain;
    SceneObject? _overlay;

    bool _heldBack;

    /// <summary>
    /// Keeps the cover off the screen while a panel the player asked for (the pause) is up: the fader draws
    /// over every panel, and a pause under a wipe would look like a hang. The fade itself goes on as it was.
    /// </summary>
    public void HoldBack(bool held)
    {
        _heldBack = held;
        Apply();
    }

    /// <summary>0 clear, 1 fully covered.</summary>
    public float Alpha => _alpha;
    public bool IsFading => _fading;
    public bool IsCovering => _alpha >= 1f;

    /// <summary>Makes a fader of that style in the world.</summary>
    public static ScreenFader Create(World world, FaderStyle style, bool covered = false)
    {
        var o = new SceneObject("ScreenFader", world);
        var f = new ScreenFader { style = style, startCovered = covered };
        o.AddComponent(f);
        return f;
    }

    protected internal override void OnCreate()
    {
        BuildOverlay();
        _alpha = startCovered ? 1f : 0f;
        Apply();
    }

    void BuildOverlay()
    {
        if (_overlay != null) return;
        _overlay = UiBuilder.Canvas(Transform, "Overlay", sortOrder).SceneObject;
        if (style == FaderStyle.Plain)
        {
            _plain = UiKit.Backdrop(_overlay.Transform, "Shade", color).GetComponent<Image>()!;
            _plain.raycastTarget = false;
            return;
        }
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
            {
                var o = UiBuilder.Rect(_overlay.Transform, $"Cell{x}_{y}", UiKit.TopLeft, UiKit.Center, new((x + 0.5f) * Cell, (y + 0.5f) * Cell), new(Cell, Cell)).SceneObject;
                var img = o.AddComponent<Image>();
                img.color = color; img.raycastTarget = false; img.cornerRadius = 6f;
                float delay = (x + y) / (float)(Columns + Rows - 2);
                _cells.Add((o.GetComponent<UiRect>()!, img, delay));
            }
    }

    /// <summary>Covers the screen over the given seconds of unscaled time.</summary>
    public void FadeIn(float seconds) => Begin(1f, seconds);

    /// <summary>Clears the screen over the given seconds of unscaled time.</summary>
    public void FadeOut(float seconds) => Begin(0f, seconds);

    /// <summary>A fade the other way asked for while one runs: it follows when the running one is done.</summary>
    (float To, float Seconds)? _next;

    void Begin(float to, float seconds)
    {
        // "Fade in, then out", asked for at once, must show the dip rather than cancel it.
        // A running fade that is already where it goes (clearing a clear screen) has nothing to show.
        if (_fading && to != _to && _alpha != _to) { _next = (to, seconds); return; }
        _next = null;
        Start(to, seconds);
    }

    void Start(float to, float seconds)
    {
        _from = _alpha; _to = to; _duration = MathF.Max(0f, seconds); _elapsed = 0f;
        _fading = true;
        if (_duration <= 0f) { _alpha = to; _fading = false; }
        Apply();
    }

    protected internal override void OnFrame()
    {
        if (!_fading) return;
        _elapsed += Time.UnscaledDelta;
        float t = _duration <= 0f ? 1f : MathX.Clamp01(_elapsed / _duration);
        _alpha = _from + (_to - _from) * t;
        if (t >= 1f)
        {
            _alpha = _to; _fading = false;
            if (_next is { } next) { _next = null; Start(next.To, next.Seconds); }
        }
        Apply();
    }

    void Apply()
    {
        if (_overlay == null) return;
        bool visible = _alpha > 0f && !_heldBack;
        if (_overlay.ActiveSelf != visible) _overlay.SetActive(visible);
        if (!visible) return;
        if (_plain != null) { _plain.color = color.WithAlpha(color.a * _alpha); return; }
        foreach (var (rect, img, delay) in _cells)
        {
            // Cells grow from the top-left corner outwards; all are full at alpha 1.
            float s = MathX.Clamp01(_alpha * 1.6f - delay * 0.6f);
            rect.sizeDelta = new Vector2(Cell * s + (s > 0.99f ? 2f : 0f));
            img.color = color.WithAlpha(color.a * MathX.Clamp01(s * 1.5f));
        }
    }
}
