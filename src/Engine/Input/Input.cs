using System.Numerics;

namespace Engine;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// What the devices said this frame: the host fills it before each <see cref="World.Step"/> (the desktop
/// host from Raylib, tests from a script). Positions are window pixels, origin top left.
/// </summary>
public sealed class InputFrame
{
    public readonly bool[] KeysHeld = new bool[(int)Key.Count];
    public readonly bool[] MouseHeld = new bool[3];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float Scroll;
    /// <summary>Gamepad sticks: left (x, y) and right (x, y), y up positive; zero without a pad.</summary>
    public Vector2 PadLeft, PadRight;
    public bool PadJump, PadFire, PadAlt, PadGuard;
    public string TypedText = "";

    public void Clear()
    {
        Array.Clear(KeysHeld);
        Array.Clear(MouseHeld);
        MouseDelta = Vector2.Zero; Scroll = 0; PadLeft = PadRight = Vector2.Zero;
        PadJump = PadFire = PadAlt = PadGuard = false; TypedText = "";
    }
}

/// <summary>Keys, mouse, touches (the mouse acts as one finger) and the named axes.</summary>
public sealed class Input
{
    readonly bool[] _held = new bool[(int)Key.Count], _prevHeld = new bool[(int)Key.Count];
    readonly bool[] _mouse = new bool[3], _prevMouse = new bool[3];
    readonly bool[] _taken = new bool[(int)Key.Count];
    bool _mouseTaken, _padJumpTaken, _padFireTaken;
    readonly Dictionary<string, float> _axisSmooth = new();
    readonly Touch[] _touches = new Touch[1];
    int _touchCount;
    Vector2 _mousePos, _mouseDelta, _padLeft, _padRight;
    float _scroll;
    bool _padJump, _prevPadJump, _padFire, _prevPadFire;
    bool _uiCaptured;

    /// <summary>The scripted or device input of the next frame; the host writes into it.</summary>
    public InputFrame Next { get; } = new();

    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public string TypedText { get; private set; } = "";

    /// <summary>Takes <see cref="Next"/> as this frame's state; the host calls it before stepping.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        Array.Copy(_held, _prevHeld, _held.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(Next.KeysHeld, _held, _held.Length);
        Array.Copy(Next.MouseHeld, _mouse, _mouse.Length);
        _mouseDelta = Next.MouseDelta;
        _mousePos = Next.MousePosition;
        _scroll = Next.Scroll;
        _padLeft = Next.PadLeft; _padRight = Next.PadRight;
        _prevPadJump = _padJump; _padJump = Next.PadJump;
        _prevPadFire = _padFire; _padFire = Next.PadFire;
        TypedText = Next.TypedText;
        Next.MouseDelta = Vector2.Zero; Next.Scroll = 0; Next.TypedText = "";
        _uiCaptured = false;
        Array.Clear(_taken);
        _mouseTaken = _padJumpTaken = _padFireTaken = false;
        UpdateTouch();
        UpdateSmoothing(unscaledDelta);
    }

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _held[(int)k] && !_prevHeld[(int)k] && !_taken[(int)k];

    /// <summary>
    /// A reader acted on this frame's press of <paramref name="k"/>: later readers in the frame no longer
    /// see it go down, so one press has one effect (a window's key does not also reach the prompt).
    /// </summary>
    public void TakeKeyDown(Key k) { if (k > Key.None && k < Key.Count) _taken[(int)k] = true; }

    /// <summary>Takes this frame's press of a named button ("Jump", "Fire1", "Submit", "Cancel") and its keys.</summary>
    public void TakeButtonDown(string name)
    {
        switch (name)
        {
            case "Jump": TakeKeyDown(Key.Space); _padJumpTaken = true; break;
            case "Fire1": TakeKeyDown(Key.LeftControl); _mouseTaken = true; _padFireTaken = true; break;
            case "Fire2": TakeKeyDown(Key.LeftAlt); break;
            case "Submit": TakeKeyDown(Key.Enter); break;
            case "Cancel": TakeKeyDown(Key.Escape); break;
        }
    }
    public bool GetKeyUp(Key k) => !_held[(int)k] && _prevHeld[(int)k];

    /// <summary>Mouse buttons 0 (left), 1 (right), 2 (middle). False while a UI control has the pointer.</summary>
    public bool GetMouseButton(int b) => !_uiCaptured && _mouse[b];
    public bool GetMouseButtonDown(int b) => !_uiCaptured && _mouse[b] && !_prevMouse[b];
    public bool GetMouseButtonUp(int b) => !_uiCaptured && !_mouse[b] && _prevMouse[b];
    /// <summary>Raw pointer state for the UI layer, which sees it before the game does.</summary>
    public bool RawMouseButton(int b) => _mouse[b];
    public bool RawMouseButtonDown(int b) => _mouse[b] && !_prevMouse[b];
    public bool RawMouseButtonUp(int b) => !_mouse[b] && _prevMouse[b];
    public Vector2 MousePosition => _mousePos;
    public Vector2 MouseDelta => _mouseDelta;
    public float ScrollDelta => _scroll;

    /// <summary>Marks this frame's pointer as taken by a UI control, so the game does not also act on it.</summary>
    public void CapturePointer() => _uiCaptured = true;
    public bool PointerCaptured => _uiCaptured;

    public int TouchCount => _uiCaptured ? 0 : _touchCount;
    public Touch GetTouch(int index) => _touches[index];

    void UpdateTouch()
    {
        bool down = _mouse[0], was = _prevMouse[0];
        if (!down && !was) { _touchCount = 0; return; }
        ref var t = ref _touches[0];
        t.fingerId = 0;
        t.deltaPosition = down && was ? _mousePos - t.position : Vector2.Zero;
        t.position = _mousePos;
        t.phase = down && !was ? TouchPhase.Began : !down ? TouchPhase.Ended : t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        _touchCount = 1;
    }

    // ---- named axes and buttons ----

    /// <summary>Axis without smoothing: -1, 0 or 1 from keys, or the pad's value.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Combine(KeyAxis(Key.D, Key.A, Key.RightArrow, Key.LeftArrow), _padLeft.X),
        "Vertical" => Combine(KeyAxis(Key.W, Key.S, Key.UpArrow, Key.DownArrow), _padLeft.Y),
        "Mouse X" => _mouseDelta.X * 0.1f + _padRight.X,
        "Mouse Y" => -_mouseDelta.Y * 0.1f + _padRight.Y,
        "Mouse ScrollWheel" => _scroll * 0.1f,
        "Jump" => GetButton("Jump") ? 1 : 0,
        "Fire1" => GetButton("Fire1") ? 1 : 0,
        _ => 0f,
    };

    /// <summary>Axis with the keyboard smoothing of a game controller (about a fifth of a second to full).</summary>
    public float GetAxis(string name) => name is "Horizontal" or "Vertical"
        ? (_axisSmooth.TryGetValue(name, out var v) ? v : 0f)
        : GetAxisRaw(name);

    public bool GetButton(string name) => name switch
    {
        "Jump" => _held[(int)Key.Space] || _padJump,
        "Fire1" => _held[(int)Key.LeftControl] || (!_uiCaptured && _mouse[0]) || _padFire,
        "Fire2" => _held[(int)Key.LeftAlt] || (!_uiCaptured && _mouse[1]),
        "Submit" => _held[(int)Key.Enter],
        "Cancel" => _held[(int)Key.Escape],
        _ => false,
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Jump" => GetKeyDown(Key.Space) || (_padJump && !_prevPadJump && !_padJumpTaken),
        "Fire1" => GetKeyDown(Key.LeftControl) || (!_uiCaptured && !_mouseTaken && _mouse[0] && !_prevMouse[0]) || (_padFire && !_prevPadFire && !_padFireTaken),
        "Fire2" => GetKeyDown(Key.LeftAlt) || (!_uiCaptured && _mouse[1] && !_prevMouse[1]),
        "Submit" => GetKeyDown(Key.Enter),
        "Cancel" => GetKeyDown(Key.Escape),
        _ => false,
    };

    public bool GetButtonUp(string name) => name switch
    {
        "Jump" => GetKeyUp(Key.Space) || (!_padJump && _prevPadJump),
        "Fire1" => GetKeyUp(Key.LeftControl) || (!_mouse[0] && _prevMouse[0]) || (!_padFire && _prevPadFire),
        _ => false,
    };

    float KeyAxis(Key pos, Key neg, Key pos2, Key neg2)
        => ((_held[(int)pos] || _held[(int)pos2]) ? 1f : 0f) - ((_held[(int)neg] || _held[(int)neg2]) ? 1f : 0f);

    static float Combine(float keys, float pad) => MathF.Abs(pad) > MathF.Abs(keys) ? pad : keys;

    void UpdateSmoothing(float dt)
    {
        Smooth("Horizontal", dt);
        Smooth("Vertical", dt);
    }

    void Smooth(string axis, float dt)
    {
        float target = GetAxisRaw(axis);
        _axisSmooth.TryGetValue(axis, out var v);
        const float sensitivity = 5f, gravity = 5f;
        if (target != 0 && MathF.Sign(target) != MathF.Sign(v) && v != 0) v = 0; // snap on reversal
        float rate = target == 0 ? gravity : sensitivity;
        v = MathX.MoveTowards(v, target, rate * dt);
        _axisSmooth[axis] = v;
    }
}
