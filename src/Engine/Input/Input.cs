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

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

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
    /// <summary>
    /// The meaning of an input frame, as recordings keep it: raised only when keys, buttons or fields are
    /// added, removed or read differently, so that an old recording is refused rather than misplayed.
    /// </summary>
    public const int InputVersion = 1;

    public readonly bool[] KeysHeld = new bool[(int)Key.Count];
    public readonly bool[] MouseHeld = new bool[3];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float Scroll;
    /// <summary>Gamepad sticks: left (x, y) and right (x, y), y up positive; zero without a pad.</summary>
    public Vector2 PadLeft, PadRight;
    public bool PadJump, PadFire, PadAlt, PadGuard;
    public string TypedText = "";

    /// <summary>Fingers on a touch screen this frame (ids and positions); with none, the left mouse button is the finger.</summary>
    public readonly int[] FingerIds = new int[Input.MaxTouches];
    public readonly Vector2[] FingerPositions = new Vector2[Input.MaxTouches];
    public int FingerCount;

    /// <summary>Adds a finger that is down this frame; fingers past <see cref="Input.MaxTouches"/> are dropped.</summary>
    public void AddFinger(int id, Vector2 position)
    {
        if (FingerCount >= FingerIds.Length) return;
        FingerIds[FingerCount] = id;
        FingerPositions[FingerCount] = position;
        FingerCount++;
    }

    public void Clear()
    {
        Array.Clear(KeysHeld);
        Array.Clear(MouseHeld);
        FingerCount = 0;
        MouseDelta = Vector2.Zero; Scroll = 0; PadLeft = PadRight = Vector2.Zero;
        PadJump = PadFire = PadAlt = PadGuard = false; TypedText = "";
    }
}

/// <summary>Keys, mouse, touches (every finger; without a touch screen the mouse acts as one finger) and the named axes.</summary>
/// <summary>
/// The keys behind the named axes and buttons. The arrow keys always move as well; the game rebinds the
/// rest from its stored settings.
/// </summary>
public sealed class InputKeyMap
{
    public Key Forward = Key.W, Back = Key.S, Left = Key.A, Right = Key.D;
    public Key Jump = Key.Space, Fire = Key.LeftControl;
}

public sealed class Input
{
    public const int MaxTouches = 10;
    /// <summary>The finger id of the mouse when it stands in for a finger.</summary>
    public const int MouseFingerId = 0;

    readonly bool[] _held = new bool[(int)Key.Count], _prevHeld = new bool[(int)Key.Count];
    readonly bool[] _mouse = new bool[3], _prevMouse = new bool[3];
    readonly bool[] _taken = new bool[(int)Key.Count];
    bool _mouseTaken, _padJumpTaken, _padFireTaken;
    readonly Dictionary<string, float> _axisSmooth = new();
    // This frame's touches: the fingers down, then those that lifted since the last frame (phase Ended).
    readonly Touch[] _touches = new Touch[MaxTouches * 2];
    readonly Touch[] _prevTouches = new Touch[MaxTouches * 2];
    int _touchCount, _prevTouchCount;
    Vector2 _mousePos, _mouseDelta, _padLeft, _padRight;
    float _scroll;
    bool _padJump, _prevPadJump, _padFire, _prevPadFire, _padAlt, _prevPadAlt;
    bool _uiCaptured;

    /// <summary>The keys the named axes and buttons read.</summary>
    public InputKeyMap Keys { get; } = new();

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
        _prevPadAlt = _padAlt; _padAlt = Next.PadAlt;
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
            case "Jump": TakeKeyDown(Keys.Jump); _padJumpTaken = true; break;
            case "Fire1": TakeKeyDown(Keys.Fire); _mouseTaken = true; _padFireTaken = true; break;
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
    /// <summary>The pad's second face button went down this frame.</summary>
    public bool PadAltDown => _padAlt && !_prevPadAlt;
    /// <summary>The pad's bottom face button went down this frame (menus confirm with it).</summary>
    public bool PadJumpDown => _padJump && !_prevPadJump && !_padJumpTaken;
    /// <summary>The pad's left stick (and d-pad) alone, without the keys.</summary>
    public Vector2 PadLeft => _padLeft;

    /// <summary>Marks this frame's pointer as taken by a UI control, so the game does not also act on it.</summary>
    public void CapturePointer() => _uiCaptured = true;
    public bool PointerCaptured => _uiCaptured;

    /// <summary>
    /// Touches of this frame. While a UI control has the pointer, the primary finger (the mouse, or the
    /// first finger that the platform also reports as the mouse) is left out; other fingers still count.
    /// </summary>
    public int TouchCount => HidesPrimary ? _touchCount - 1 : _touchCount;
    public Touch GetTouch(int index) => _touches[HidesPrimary ? index + 1 : index];
    /// <summary>Every touch of this frame, the one under a UI control included.</summary>
    public int RawTouchCount => _touchCount;
    public Touch GetRawTouch(int index) => _touches[index];

    // The primary finger is the first entry: fingers down come before those that lifted.
    bool HidesPrimary => _uiCaptured && _touchCount > 0;

    void UpdateTouch()
    {
        Array.Copy(_touches, _prevTouches, _touchCount);
        _prevTouchCount = _touchCount;
        _touchCount = 0;
        if (Next.FingerCount == 0)
        {
            if (_mouse[0]) AddCurrent(MouseFingerId, _mousePos);
        }
        else
        {
            for (int i = 0; i < Next.FingerCount; i++) AddCurrent(Next.FingerIds[i], Next.FingerPositions[i]);
        }
        Next.FingerCount = 0;
        // Fingers that were down (not already ended) and are gone now end this frame.
        for (int i = 0; i < _prevTouchCount; i++)
        {
            var p = _prevTouches[i];
            if (p.phase is TouchPhase.Ended or TouchPhase.Canceled || IndexOfCurrent(p.fingerId) >= 0) continue;
            if (_touchCount >= _touches.Length) break;
            p.phase = TouchPhase.Ended;
            p.deltaPosition = Vector2.Zero;
            _touches[_touchCount++] = p;
        }
    }

    void AddCurrent(int id, Vector2 pos)
    {
        if (_touchCount >= MaxTouches || IndexOfCurrent(id) >= 0) return;
        int prev = IndexOfPrevious(id);
        ref var t = ref _touches[_touchCount++];
        t.fingerId = id;
        t.position = pos;
        if (prev < 0)
        {
            t.phase = TouchPhase.Began;
            t.deltaPosition = Vector2.Zero;
        }
        else
        {
            t.deltaPosition = pos - _prevTouches[prev].position;
            t.phase = t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
    }

    int IndexOfCurrent(int id)
    {
        for (int i = 0; i < _touchCount; i++) if (_touches[i].fingerId == id) return i;
        return -1;
    }

    int IndexOfPrevious(int id)
    {
        for (int i = 0; i < _prevTouchCount; i++)
            if (_prevTouches[i].fingerId == id && _prevTouches[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return i;
        return -1;
    }

    // ---- named axes and buttons ----

    /// <summary>Axis without smoothing: -1, 0 or 1 from keys, or the pad's value.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Combine(KeyAxis(Keys.Right, Keys.Left, Key.RightArrow, Key.LeftArrow), _padLeft.X),
        "Vertical" => Combine(KeyAxis(Keys.Forward, Keys.Back, Key.UpArrow, Key.DownArrow), _padLeft.Y),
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
        "Jump" => _held[(int)Keys.Jump] || _padJump,
        "Fire1" => _held[(int)Keys.Fire] || (!_uiCaptured && _mouse[0]) || _padFire,
        "Fire2" => _held[(int)Key.LeftAlt] || (!_uiCaptured && _mouse[1]),
        "Submit" => _held[(int)Key.Enter],
        "Cancel" => _held[(int)Key.Escape],
        _ => false,
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Jump" => GetKeyDown(Keys.Jump) || (_padJump && !_prevPadJump && !_padJumpTaken),
        "Fire1" => GetKeyDown(Keys.Fire) || (!_uiCaptured && !_mouseTaken && _mouse[0] && !_prevMouse[0]) || (_padFire && !_prevPadFire && !_padFireTaken),
        "Fire2" => GetKeyDown(Key.LeftAlt) || (!_uiCaptured && _mouse[1] && !_prevMouse[1]),
        "Submit" => GetKeyDown(Key.Enter),
        "Cancel" => GetKeyDown(Key.Escape),
        _ => false,
    };

    public bool GetButtonUp(string name) => name switch
    {
        "Jump" => GetKeyUp(Keys.Jump) || (!_padJump && _prevPadJump),
        "Fire1" => GetKeyUp(Keys.Fire) || (!_mouse[0] && _prevMouse[0]) || (!_padFire && _prevPadFire),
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
