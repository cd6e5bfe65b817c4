using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>
/// Keyboard and pad steering of one panel's buttons (the main menu, the save slots, the level select, the
/// in-level panels, the sponsor cards, the exit question): arrows and the stick move to the nearest button
/// that way, Tab and Shift+Tab go through them in order, Enter, Space or the pad's bottom button presses the
/// focused one, Escape or the pad's right button runs <see cref="back"/>. The mouse is untouched. Only the
/// top panel on screen steers (see <see cref="MenuFocusLayers"/>); a settings screen over it takes the keys.
/// </summary>
public class MenuFocus : Component
{
    /// <summary>The buttons in Tab order; left empty, every button under this object in tree order.</summary>
    public readonly List<Button> buttons = new();
    /// <summary>Buttons the focus passes over (a locked level).</summary>
    public readonly HashSet<Button> skipped = new();
    /// <summary>What going back does; null leaves Escape to others.</summary>
    public Action? back;
    /// <summary>The button the focus starts on; null for the first.</summary>
    public Button? first;
    /// <summary>Shows the focus as soon as the panel opens (a popup) instead of at the first step.</summary>
    public bool focusAtOnce;
    /// <summary>
    /// Seconds after the panel opens in which a press does nothing: a panel that comes up by itself (a
    /// result) must not take a key the player was pressing for play (Space to drift) as a choice.
    /// </summary>
    public float pressArmSeconds;
    float _armedAt;
    /// <summary>
    /// Whether Space presses the focused button. The pause panel turns it off: a player pausing mid-drift or
    /// mid-jump presses Space again by habit and would resume without meaning to.
    /// </summary>
    public bool spacePresses = true;

    /// <summary>Lets a panel steer by keys: <paramref name="back"/> on Escape, the focus shown at once when <paramref name="atOnce"/>.</summary>
    public static MenuFocus On(SceneObject panel, Action? back = null, Button? first = null, bool atOnce = true)
    {
        var f = panel.GetComponent<MenuFocus>() ?? panel.AddComponent<MenuFocus>();
        f.back = back;
        f.first = first;
        f.focusAtOnce = atOnce;
        return f;
    }

    readonly MenuNavigation _nav = new();
    readonly List<Button> _found = new();
    Button? _focused;

    /// <summary>The focused button's index among <see cref="buttons"/>, -1 until the player steers.</summary>
    public int Focus => _focused == null ? -1 : buttons.IndexOf(_focused);
    public Button? Focused => _focused;

    protected internal override void OnEnabled()
    {
        MenuFocusLayers.Of(World).Opened(this);
        _armedAt = Time.UnscaledTime + pressArmSeconds;
        if (focusAtOnce) MoveTo(Start());
    }

    protected internal override void OnDisabled() { MenuFocusLayers.Of(World).Closed(this); MoveTo(null); }
    protected internal override void OnRemoved() => MenuFocusLayers.Of(World).Closed(this);

    protected internal override void OnFrame()
    {
        if (!MenuFocusLayers.Of(World).Steers(this)) return;
        var command = _nav.Read(Input, Time.UnscaledTime, spacePresses);
        if (command == NavCommand.None) return;
        if (command == NavCommand.Press && Time.UnscaledTime < _armedAt) return;
        if (command == NavCommand.Back) { back?.Invoke(); return; }
        var list = Focusable();
        if (list.Count == 0) return;
        if (_focused == null || !list.Contains(_focused))
        {
            // The first step shows where the focus is; pressing at once presses it.
            MoveTo(Start());
            if (command != NavCommand.Press || _focused == null) return;
        }
        switch (command)
        {
            case NavCommand.Press: _focused.Press(); break;
            case NavCommand.Next: MoveTo(Along(list, 1)); break;
            case NavCommand.Previous: MoveTo(Along(list, -1)); break;
            // Up and down go round past the end of a column; left and right stop at the edge.
            case NavCommand.Up or NavCommand.Down: MoveTo(Toward(list, command) ?? Along(list, command == NavCommand.Up ? -1 : 1)); break;
            default: MoveTo(Toward(list, command) ?? _focused); break;
        }
    }

    /// <summary>The buttons the focus may land on now: shown, pressable and not skipped.</summary>
    List<Button> Focusable()
    {
        _found.Clear();
        if (buttons.Count == 0) SceneObject.GetComponentsInChildren(_found);
        else _found.AddRange(buttons);
        for (int i = _found.Count - 1; i >= 0; i--)
        {
            var b = _found[i];
            if (!b.IsActiveAndEnabled || !b.interactable || skipped.Contains(b)) _found.RemoveAt(i);
        }
        return _found;
    }

    Button? Start()
    {
        var list = Focusable();
        if (first != null && list.Contains(first)) return first;
        return list.Count > 0 ? list[0] : null;
    }

    Button Along(List<Button> list, int by) => list[(list.IndexOf(_focused!) + by + list.Count) % list.Count];

    /// <summary>The nearest button on screen in the direction asked, else null (the caller steps in order).</summary>
    Button? Toward(List<Button> list, NavCommand command)
    {
        var screen = Input.ScreenSize;
        var from = Centre(_focused!, screen);
        var dir = command switch { NavCommand.Up => new Vector2(0, -1), NavCommand.Down => new Vector2(0, 1), NavCommand.Left => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in list)
        {
            if (b == _focused) continue;
            var d = Centre(b, screen) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            // Straight on beats off to the side.
            float score = along + 2f * MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    static Vector2 Centre(Button b, Vector2 screen)
    {
        var r = UiLayout.ScreenRect(b.SceneObject, screen);
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    void MoveTo(Button? b)
    {
        if (_focused != null) MenuNavigation.Outline(_focused, false);
        _focused = b;
        if (b != null) MenuNavigation.Outline(b, true);
    }
}

/// <summary>
/// The panels that steer by keys, in the order they opened: the one on the highest canvas steers, and of
/// panels on one canvas the last opened (a question over its screen). A settings screen open takes over.
/// </summary>
public sealed class MenuFocusLayers : IWorldSystem
{
    readonly List<MenuFocus> _open = new();
    readonly List<object> _covers = new();

    public static MenuFocusLayers Of(World world)
    {
        var s = world.GetSystem<MenuFocusLayers>();
        if (s == null) world.AddSystem(s = new MenuFocusLayers());
        return s;
    }

    internal void Opened(MenuFocus f) { _open.Remove(f); _open.Add(f); }
    internal void Closed(MenuFocus f) => _open.Remove(f);

    /// <summary>A screen with its own keys (the settings) covers every panel while it is up.</summary>
    public void Cover(object owner, bool up) { _covers.Remove(owner); if (up) _covers.Add(owner); }

    /// <summary>The panel that steers now, or null.</summary>
    public MenuFocus? Top
    {
        get
        {
            if (_covers.Count > 0) return null;
            MenuFocus? top = null;
            int topLayer = int.MinValue;
            for (int i = 0; i < _open.Count; i++)
            {
                int layer = UiLayout.RootCanvasOf(_open[i].SceneObject)?.sortOrder ?? 0;
                if (layer >= topLayer) { topLayer = layer; top = _open[i]; }
            }
            return top;
        }
    }

    public bool Steers(MenuFocus f) => Top == f;
}
