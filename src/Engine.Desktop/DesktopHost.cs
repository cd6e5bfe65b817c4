using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The game in a native window: the headless loop with the keyboard, mouse and gamepad read into the
/// world's input before each frame, and the world drawn after it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public World World { get; }
    public GameOptions Options { get; }
    public string Title { get; }
    /// <summary>Draws as fast as it can (benchmarks); otherwise 60 frames a second.</summary>
    public bool Uncapped { get; set; }
    /// <summary>Called after the devices are read, before the world's step (benchmarks script the input here).</summary>
    public Action<DesktopHost>? BeforeStep { get; set; }
    /// <summary>Called after the world, UI and GUI are drawn, before the frame is shown.</summary>
    public Action<DesktopHost>? AfterDraw { get; set; }
    /// <summary>Records or replaces each frame's input and frame time after the devices are read (recording, replay).</summary>
    public IFrameInputHook? InputHook { get; set; }
    public SceneRenderer? Renderer => _renderer;
    public int FramesRun { get; private set; }
    /// <summary>A PNG shown as the window's icon; none when null or missing.</summary>
    public string? IconPath { get; set; }
    /// <summary>How long the world's step of the last frame took, in milliseconds (the rest of a frame is drawing).</summary>
    public double LastStepMs { get; private set; }
    /// <summary>The OpenGL renderer string of the open window ("llvmpipe (LLVM 15.0.7, 256 bits)", a GPU's name), or "".</summary>
    public string RendererName { get; private set; } = "";
    /// <summary>How the 3D view is drawn: the stored choices over the renderer's defaults, read as the window opens, then as the game requests.</summary>
    public GraphicsSettings Graphics { get; private set; }
    /// <summary>How the 3D view is drawn, in words (for benchmarks and the log).</summary>
    public string Look => Graphics.ToString();
    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    SceneRenderer? _renderer;
    /// <summary>The 3D view when it is not drawn straight into the window (render scale or anti-aliasing).</summary>
    RenderTexture2D _view;
    bool _viewDrawn;
    RaylibAudio? _audio;
    bool _requestedShotWritten;
    /// <summary>Raylib saves a capture of its own on every F12, named by its count, into the working folder it opened in.</summary>
    string _libraryShotFolder = "";
    int _libraryShots;
    bool _open, _cursorLocked, _cursorHidden, _uiFailed;
    readonly StringBuilder _typed = new();

    const float PadDeadZone = 0.2f;

    public DesktopHost(World world, GameOptions options, string title)
    {
        World = world; Options = options; Title = title;
    }

    /// <summary>Opens the window, the drawing resources and the sound device.</summary>
    public void Open()
    {
        if (_open) return;
        using (var display = new DisplayCheck())
        {
            if (display.DisplayProblem != null) throw new WindowException(display.DisplayProblem, noDisplay: true);
            if (display.Problem(Options.Width, Options.Height) is { } tooLarge) throw new WindowException(tooLarge, noDisplay: false);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampled window: anti-aliasing, when on, is the 3D view drawn at twice the size and
            // filtered down, which can be chosen once the driver is known.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            _libraryShotFolder = Directory.GetCurrentDirectory();
            Raylib.InitWindow(Options.Width, Options.Height, Title);
        }
        if (!Raylib.IsWindowReady()) throw new WindowException("The window could not be opened (is there a display?)", noDisplay: true);
        _open = true;
        ApplyIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Uncapped ? 0 : 60);
        if (Options.Fullscreen) ToggleFullscreen();
        RendererName = GraphicsInfo.RendererName();
        Graphics = GraphicsSettings.Read(World.Settings, RendererName, World.Log);
        World.Log.Info($"Renderer {RendererName}: {Graphics}");
        _renderer = new SceneRenderer();
        if (!DesktopFonts.HasTrueType) World.Log.Warning($"No UI font at {DesktopFonts.RegularPath}: the text uses the built-in font");
        World.Headless = false;
        _audio = RaylibAudio.TryOpen(World);
        World.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _display = DisplayRequest.Of(World);
        _appliedRequest = _display.Version;
        ReportShown();
    }

    DisplayRequest? _display;
    int _appliedRequest;

    /// <summary>A display change the game asked for since the last frame: fullscreen, window size, the 3D view's drawing.</summary>
    void ApplyDisplayRequest()
    {
        if (_display == null || _display.Version == _appliedRequest || _display.Wanted is not { } want) return;
        _appliedRequest = _display.Version;
        if (want.Fullscreen != IsFullscreen)
        {
            // Back to a window at the size asked for, not the screen's.
            if (!want.Fullscreen) { ToggleFullscreen(); Resize(want.Width, want.Height); }
            else ToggleFullscreen();
        }
        else if (!want.Fullscreen && (want.Width != Raylib.GetScreenWidth() || want.Height != Raylib.GetScreenHeight()))
            Resize(want.Width, want.Height);
        if (want.Graphics != Graphics)
        {
            Graphics = want.Graphics;
            World.Log.Info($"The 3D view: {Graphics}");
        }
        // This frame already lays out for the new size, paused or not.
        World.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ReportShown();
    }

    /// <summary>A new window size, centred on its screen so a larger window does not grow off it.</summary>
    static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        int m = Raylib.GetCurrentMonitor();
        Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(m) - width) / 2), Math.Max(0, (Raylib.GetMonitorHeight(m) - height) / 2));
    }

    /// <summary>
    /// Fullscreen is a borderless window over the whole monitor: no video mode change, so the picture always
    /// fills the screen at its own size, and going back restores the window.
    /// </summary>
    static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    void ReportShown()
    {
        if (_display == null) return;
        bool full = IsFullscreen;
        int w = _display.Shown is { } s && full ? s.Width : Raylib.GetScreenWidth(), h = _display.Shown is { } t && full ? t.Height : Raylib.GetScreenHeight();
        _display.Shown = new DisplayMode(full, w, h, Graphics);
    }

    /// <summary>
    /// Runs until the window closes, the game asks to quit or the frame count of the options is reached;
    /// 1 when the screenshot the options ask for could not be written.
    /// </summary>
    public int Run()
    {
        Open();
        try
        {
            while (!Raylib.WindowShouldClose() && !World.QuitRequested && !(InputHook?.Finished ?? false))
            {
                float dt = Options.Frames.HasValue ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 1e-4f, 0.1f);
                if (FramesRun == 0) dt = 1f / 60f;
                bool last = Options.Frames.HasValue && FramesRun + 1 >= Options.Frames.Value;
                Frame(dt, last ? Options.Screenshot : null);
                if (last) break;
            }
        }
        finally { Close(); }
        return Options.Screenshot != null && !_requestedShotWritten && Options.Frames.HasValue ? 1 : 0;
    }

    /// <summary>One frame: input, the world's step, drawing; writes the frame as PNG when a path is given.</summary>
    public void Frame(float dt, string? screenshotPath = null)
    {
        ReadInput();
        BeforeStep?.Invoke(this);
        // F11 is the game's: it asks through the display request like its settings do, applied here.
        ApplyDisplayRequest();
        bool shot = Raylib.IsKeyPressed(KeyboardKey.F12);
        World.Current = World;
        if (InputHook != null) dt = InputHook.BeforeFrame(World, dt);
        World.Input.BeginFrame(dt);
        long stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
        World.Step(dt);
        LastStepMs = System.Diagnostics.Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
        InputHook?.AfterFrame(World);
        ApplyCursor();

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        DrawView(w, h);
        // The retained UI and the immediate GUI draw together, interleaved by depth.
        try { UiRenderer.Draw(World, w, h); }
        catch (Exception e) { if (!_uiFailed) World.ReportException(e, "UI drawing"); _uiFailed = true; }
        AfterDraw?.Invoke(this);
        Rlgl.DrawRenderBatchActive();
        if (screenshotPath != null) _requestedShotWritten = SaveScreenshot(screenshotPath);
        if (shot)
            SaveScreenshot(Path.Combine(World.DataDir, "screenshots", $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        DrawNotice(w); // after the captures: a notice is not part of the picture
        Raylib.EndDrawing();
        if (shot) RemoveLibraryShot();
        if (FramesRun == 0) LogFirstFrame();
        FramesRun++;
    }

    /// <summary>
    /// The world's cameras: straight into the window at full size, else into the view texture at the
    /// settings' size and stretched over the window with bilinear filtering (the HUD is drawn after it, sharp).
    /// </summary>
    void DrawView(int w, int h)
    {
        var (vw, vh) = Graphics.ViewSize(w, h);
        if (vw == w && vh == h)
        {
            _renderer!.Draw(World, w, h);
            return;
        }
        if (!_viewDrawn || _view.Texture.Width != vw || _view.Texture.Height != vh)
        {
            if (_viewDrawn) Raylib.UnloadRenderTexture(_view);
            _view = Raylib.LoadRenderTexture(vw, vh);
            if (_view.Id == 0)
            {
                // The driver refused the texture: the view goes straight into the window.
                World.Log.Warning($"The 3D view's texture of {vw}x{vh} could not be made; drawing at the window's size");
                Graphics = Graphics with { Antialias = false, RenderScale = 1f };
                _renderer!.Draw(World, w, h);
                return;
            }
            Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
            _viewDrawn = true;
        }
        Raylib.BeginTextureMode(_view);
        _renderer!.Draw(World, vw, vh);
        Raylib.EndTextureMode();
        // The view replaces what is under it: no blending with its alpha, no tint.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_renderer.Plain.Copy);
        Raylib.DrawTexturePro(_view.Texture, new Rectangle(0, 0, vw, -vh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>How long the start took, from the process's start to the first frame on screen (tools/startup-time.sh reads it).</summary>
    void LogFirstFrame()
    {
        double seconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        World.Log.Info($"First frame of '{World.Scenes.ActiveSceneName}' shown {seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the start");
    }

    void ApplyIcon()
    {
        if (IconPath == null) return;
        if (!File.Exists(IconPath)) { World.Log.Warning($"The window icon {IconPath} is missing"); return; }
        var image = Raylib.LoadImage(IconPath);
        if (image.Width > 0)
        {
            // The window system wants 32-bit RGBA.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        else World.Log.Warning($"The window icon {IconPath} could not be read");
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes what has been drawn of the current frame as a PNG; a failure is reported and play goes on.</summary>
    public bool SaveScreenshot(string path)
    {
        if (ScreenshotFolderProblem(path, out var full) is { } problem) return Screenshot(false, $"The screenshot {full} cannot be written: {problem}");
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok ? Screenshot(true, $"Screenshot written to {full}") : Screenshot(false, $"Could not write the screenshot {full}");
    }

    /// <summary>F12 keeps only our screenshot: the library's own capture of the same frame is taken away.</summary>
    void RemoveLibraryShot()
    {
        var path = Path.Combine(_libraryShotFolder, $"screenshot{_libraryShots:000}.png");
        _libraryShots++;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    bool Screenshot(bool ok, string text)
    {
        if (ok) World.Log.Info(text); else World.Log.Error(text);
        ShowNotice(text);
        return ok;
    }

    /// <summary>
    /// Makes the folder of a screenshot path. Null when it is there; otherwise why it cannot be made
    /// (a file in the way, no permission, a full disk).
    /// </summary>
    public static string? ScreenshotFolderProblem(string path, out string fullPath)
    {
        fullPath = path;
        try
        {
            fullPath = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"its folder cannot be made ({e.Message})";
        }
    }

    // ---------------- notices ----------------

    string? _notice;
    double _noticeUntil;
    const double NoticeSeconds = 6;

    /// <summary>Shows a line at the top of the window for a few seconds: what the player should know.</summary>
    public void ShowNotice(string text)
    {
        _notice = text;
        _noticeUntil = double.NaN; // counted from the first frame that shows it
    }

    void DrawNotice(int width)
    {
        if (_notice == null) return;
        if (double.IsNaN(_noticeUntil)) _noticeUntil = Raylib.GetTime() + NoticeSeconds;
        if (Raylib.GetTime() > _noticeUntil) { _notice = null; return; }
        const float size = 16;
        var rect = new Rect(8, 8, width - 16, 48); // room for a long path on a second line
        Raylib.DrawRectangle((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)180));
        DesktopFonts.DrawIn(new Rect(rect.x + 8, rect.y + 6, rect.width - 16, rect.height - 12), _notice, size, false, Raylib_cs.Color.White, TextAlign.UpperLeft, true, false);
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        _audio?.Dispose();
        _audio = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_viewDrawn) Raylib.UnloadRenderTexture(_view);
        _viewDrawn = false;
        TextureCache.Unload();
        // The fonts' textures go with the window: a window opened later loads them again.
        DesktopFonts.Unload();
        Raylib.CloseWindow();
    }

    public void Dispose() => Close();

    // ---------------- devices ----------------

    static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    static readonly Key[] KeyByCode = BuildKeyByCode();

    static Key[] BuildKeyByCode()
    {
        var byCode = new Key[400];
        for (int i = 1; i < KeyMap.Length; i++)
        {
            int code = (int)KeyMap[i];
            if (code > 0 && code < byCode.Length) byCode[code] = (Key)i;
        }
        return byCode;
    }

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space; map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape; map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift; map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl; map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt; map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.UpArrow] = KeyboardKey.Up; map[(int)Key.DownArrow] = KeyboardKey.Down;
        map[(int)Key.LeftArrow] = KeyboardKey.Left; map[(int)Key.RightArrow] = KeyboardKey.Right;
        return map;
    }

    void ReadInput()
    {
        var next = World.Input.Next;
        for (int i = 1; i < KeyMap.Length; i++)
            next.KeysHeld[i] = KeyMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(KeyMap[i]);
        // Keys pressed and released between two frames still count as held for one frame: the window
        // queues every press, so a quick tap is never lost.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code > 0 && code < KeyByCode.Length && KeyByCode[code] != Key.None) next.KeysHeld[(int)KeyByCode[code]] = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) next.KeysHeld[(int)Key.Enter] = true;
        next.MouseHeld[0] = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        next.MouseHeld[1] = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right);
        next.MouseHeld[2] = Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonPressed(MouseButton.Middle);
        next.MousePosition = Raylib.GetMousePosition();
        // A touch screen reports every finger; without one the engine takes the mouse as the finger. The
        // desktop back end mirrors a held mouse button as one touch point: that one stays the mouse.
        int fingers = Raylib.GetTouchPointCount();
        bool mouseHeld = next.MouseHeld[0] || next.MouseHeld[1] || next.MouseHeld[2];
        if (fingers == 1 && mouseHeld) fingers = 0;
        for (int i = 0; i < fingers; i++) next.AddFinger(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        next.MouseDelta += Raylib.GetMouseDelta();
        next.Scroll += Raylib.GetMouseWheelMove();

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32) _typed.Append(char.ConvertFromUtf32(c));
        next.TypedText = _typed.Length > 0 ? next.TypedText + _typed : next.TypedText;

        if (Raylib.IsGamepadAvailable(0))
        {
            next.PadLeft = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // The d-pad steers like the stick pushed all the way (menus step with it).
            var dpad = new Vector2(
                (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) ? 1 : 0) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) ? 1 : 0),
                (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) ? 1 : 0) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) ? 1 : 0));
            if (dpad != Vector2.Zero) next.PadLeft = Vector2.Normalize(dpad);
            next.PadRight = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            next.PadJump = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            next.PadFire = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft);
            next.PadAlt = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            next.PadGuard = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1) || Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1);
        }
        else
        {
            next.PadLeft = next.PadRight = Vector2.Zero;
            next.PadJump = next.PadFire = next.PadAlt = next.PadGuard = false;
        }
        World.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>A stick with a radial dead zone, rescaled so that just outside it reads as zero.</summary>
    public static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        float len = v.Length();
        if (len < PadDeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - PadDeadZone) / (1f - PadDeadZone));
        return v / len * scaled;
    }

    void ApplyCursor()
    {
        var input = World.Input;
        if (input.CursorLocked != _cursorLocked)
        {
            _cursorLocked = input.CursorLocked;
            if (_cursorLocked) Raylib.DisableCursor(); else Raylib.EnableCursor();
        }
        bool hide = !input.CursorVisible && !_cursorLocked;
        if (hide != _cursorHidden)
        {
            _cursorHidden = hide;
            if (hide) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
    }
}

/// <summary>The window cannot be opened here: no display, or a size the screen cannot hold.</summary>
public sealed class WindowException(string message, bool noDisplay) : Exception(message)
{
    /// <summary>No display could be reached (rather than a size it cannot hold).</summary>
    public bool NoDisplay { get; } = noDisplay;
}
