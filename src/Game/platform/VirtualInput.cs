using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>
/// The cross-platform input layer of a world: named axes and buttons that on-screen controls drive and
/// that fall back to the engine's own axes and buttons (keyboard, mouse, gamepad). An on-screen value
/// wins over the device's when it is the larger of the two, so the keyboard keeps working while a stick
/// rests. The look axes ("Mouse X", "Mouse Y", "Mouse a", "Mouse b") follow the mouse only while the
/// right button is held or the cursor is locked, and the gamepad's right stick always.
/// </summary>
public sealed class VirtualInput : IWorldSystem
{
    readonly World _world;
    readonly Dictionary<string, float> _axes = new();
    readonly Dictionary<string, bool> _held = new(), _prevHeld = new();
    readonly List<string> _buttonNames = new();
    readonly List<DragStick> _sticks = new();
    bool _padH, _padV, _prevPadH, _prevPadV;

    VirtualInput(World world) => _world = world;

    /// <summary>The layer of a world, made on first use.</summary>
    public static VirtualInput Of(World world)
    {
        var s = world.GetSystem<VirtualInput>();
        if (s != null) return s;
        s = new VirtualInput(world);
        world.AddSystem(s);
        return s;
    }

    Input Input => _world.Input;
    InputKeyMap Keys => _world.Input.Keys;

    /// <summary>Before the physics and frame steps: buttons roll over and the on-screen sticks read the pointer.</summary>
    public void EarlyFrame(World world)
    {
        for (int i = 0; i < _buttonNames.Count; i++)
        {
            var n = _buttonNames[i];
            _prevHeld[n] = _held[n];
        }
        _prevPadH = _padH; _prevPadV = _padV;
        _padH = PadHeld("Horizontal");
        _padV = PadHeld("Vertical");
        for (int i = _sticks.Count - 1; i >= 0; i--)
        {
            var s = _sticks[i];
            if (!s.IsActiveAndEnabled) continue;
            s.Track(Input);
        }
    }

    internal void Add(DragStick stick) { if (!_sticks.Contains(stick)) _sticks.Add(stick); }
    internal void Drop(DragStick stick) => _sticks.Remove(stick);

    // ---------------- what on-screen controls write ----------------

    /// <summary>Sets an on-screen axis value; it stays until set again or released.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;
    public void ReleaseAxis(string name) => _axes.Remove(name);
    public float OnScreenAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Holds or releases an on-screen button.</summary>
    public void SetButton(string name, bool held)
    {
        if (!_held.ContainsKey(name)) { _buttonNames.Add(name); _prevHeld[name] = false; }
        _held[name] = held;
    }

    // ---------------- what the game reads ----------------

    public float GetAxis(string name) => Combine(OnScreenAxis(name), EngineAxis(name, smoothed: true));
    public float GetAxisRaw(string name) => Combine(OnScreenAxis(name), EngineAxis(name, smoothed: false));

    public bool GetButton(string name) => Held(name) || EngineButton(name);
    public bool GetButtonDown(string name) => (Held(name) && !PrevHeld(name)) || EngineButtonDown(name);
    public bool GetButtonUp(string name) => (!Held(name) && PrevHeld(name)) || EngineButtonUp(name);

    bool Held(string name) => _held.TryGetValue(name, out var h) && h;
    bool PrevHeld(string name) => _prevHeld.TryGetValue(name, out var h) && h;

    static float Combine(float onScreen, float device) => MathF.Abs(onScreen) > MathF.Abs(device) ? onScreen : device;

    float EngineAxis(string name, bool smoothed)
    {
        switch (name)
        {
            case "Mouse X":
            case "Mouse a":
                return (Looking ? Input.MouseDelta.X * 0.1f : 0f) + PadLook().X;
            case "Mouse Y":
            case "Mouse b":
                return (Looking ? -Input.MouseDelta.Y * 0.1f : 0f) + PadLook().Y;
            default:
                return smoothed ? Input.GetAxis(name) : Input.GetAxisRaw(name);
        }
    }

    /// <summary>The mouse turns the view while the right button is held or the cursor is locked.</summary>
    bool Looking => Input.CursorLocked || Input.GetMouseButton(1);

    /// <summary>The right stick: the engine's look axes less their mouse part.</summary>
    Vector2 PadLook()
        => new(Input.GetAxisRaw("Mouse X") - Input.MouseDelta.X * 0.1f, Input.GetAxisRaw("Mouse Y") + Input.MouseDelta.Y * 0.1f);

    // ---------------- the engine's buttons, axes as buttons included ----------------

    /// <summary>The engine's button of that name; "Horizontal" and "Vertical" are held while one of their keys is (or the left stick is pushed past half).</summary>
    public bool EngineButton(string name) => name switch
    {
        "Horizontal" => AnyKey(Keys.Left, Keys.Right, Key.LeftArrow, Key.RightArrow) || _padH,
        "Vertical" => AnyKey(Keys.Forward, Keys.Back, Key.UpArrow, Key.DownArrow) || _padV,
        _ => Input.GetButton(name),
    };

    public bool EngineButtonDown(string name) => name switch
    {
        "Horizontal" => AnyKeyDown(Keys.Left, Keys.Right, Key.LeftArrow, Key.RightArrow) || (_padH && !_prevPadH),
        "Vertical" => AnyKeyDown(Keys.Forward, Keys.Back, Key.UpArrow, Key.DownArrow) || (_padV && !_prevPadV),
        _ => Input.GetButtonDown(name),
    };

    public bool EngineButtonUp(string name) => name switch
    {
        "Horizontal" => AnyKeyUp(Keys.Left, Keys.Right, Key.LeftArrow, Key.RightArrow) || (!_padH && _prevPadH),
        "Vertical" => AnyKeyUp(Keys.Forward, Keys.Back, Key.UpArrow, Key.DownArrow) || (!_padV && _prevPadV),
        _ => Input.GetButtonUp(name),
    };

    bool PadHeld(string axis)
    {
        bool keys = axis == "Horizontal" ? AnyKey(Keys.Left, Keys.Right, Key.LeftArrow, Key.RightArrow) : AnyKey(Keys.Forward, Keys.Back, Key.UpArrow, Key.DownArrow);
        return !keys && MathF.Abs(Input.GetAxisRaw(axis)) > 0.5f;
    }

    bool AnyKey(Key a, Key b, Key c, Key d) => Input.GetKey(a) || Input.GetKey(b) || Input.GetKey(c) || Input.GetKey(d);
    bool AnyKeyDown(Key a, Key b, Key c, Key d) => Input.GetKeyDown(a) || Input.GetKeyDown(b) || Input.GetKeyDown(c) || Input.GetKeyDown(d);
    bool AnyKeyUp(Key a, Key b, Key c, Key d) => Input.GetKeyUp(a) || Input.GetKeyUp(b) || Input.GetKeyUp(c) || Input.GetKeyUp(d);
}
