using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// A touch joystick drawn in the GUI pass: it latches one finger and publishes <see cref="position"/>
/// (each axis −1..1) with a per-axis dead zone, and counts taps. As a touch pad it reads the drag of the
/// latched finger inside <see cref="touchZone"/> instead. Rectangles are window pixels from the top left.
/// It reads every touch of the frame, so a second finger elsewhere neither steals nor blocks the stick.
/// </summary>
public class MobileJoyStickC : Component
{
    /// <summary>The corners the stick rectangle may move between.</summary>
    public class Boundary
    {
        public Vector2 min = Vector2.Zero;
        public Vector2 max = Vector2.Zero;
    }

    public const string ResetLog = "Joystick Reset.";

    public SceneObject? player;
    /// <summary>The joysticks of the scene, collected once.</summary>
    public MobileJoyStickC[] joysticks = Array.Empty<MobileJoyStickC>();
    public bool enumeratedJoysticks;
    /// <summary>Seconds within which touches count as one tap sequence.</summary>
    public float tapTimeDelta = 0.3f;
    public bool touchPad;
    public Rect touchZone;
    public Vector2 deadZone = Vector2.Zero;
    public bool normalize;
    public Vector2 position = Vector2.Zero;
    public int tapCount;
    public int lastFingerId = -1;
    public float tapTimeWindow;
    public Vector2 fingerDownPos = Vector2.Zero;
    /// <summary>The stick image, and where it rests (editor-set).</summary>
    public Texture? gui;
    public Rect pixelInset = new(60, 480, 120, 120);
    public Rect defaultRect;
    public Boundary guiBoundary = new();
    public Vector2 guiTouchOffset;
    public Vector2 guiCenter;
    /// <summary>The ring drawn behind the stick, at its rest rectangle; may be empty.</summary>
    public Texture? joyBackground;
    public bool alignRightScreen;
    /// <summary>The stick's current rectangle and the image's opacity (a touch pad fades while idle).</summary>
    public Rect stickRect;
    public float guiAlpha = 1f;

    protected internal override void OnStart()
    {
        player ??= World.FindWithTag(Tags.Player);
        var inset = pixelInset;
        if (alignRightScreen) inset = new Rect(Input.ScreenSize.X - inset.x - inset.width, inset.y, inset.width, inset.height);
        defaultRect = inset;
        stickRect = inset;
        if (!touchPad)
        {
            guiTouchOffset = new Vector2(inset.width / 2, inset.height / 2);
            guiCenter = new Vector2(inset.x + inset.width / 2, inset.y + inset.height / 2);
            guiBoundary.min = new Vector2(inset.x - inset.width / 2, inset.y - inset.height / 2);
            guiBoundary.max = new Vector2(inset.x + inset.width / 2, inset.y + inset.height / 2);
        }
        else
        {
            if (gui != null) touchZone = defaultRect;
            guiAlpha = 0.025f;
        }
    }

    public bool IsFingerDown() => lastFingerId != -1;

    /// <summary>Another joystick latched this finger: let it go.</summary>
    public void LatchedFinger(int fingerId)
    {
        if (lastFingerId == fingerId) ResetJoystick();
    }

    public void ResetJoystick()
    {
        stickRect = defaultRect;
        lastFingerId = -1;
        position = Vector2.Zero;
        fingerDownPos = Vector2.Zero;
        if (touchPad) guiAlpha = 0.025f;
    }

    public void Disable()
    {
        SceneObject.SetActive(false);
        enumeratedJoysticks = false;
    }

    protected internal override void OnFrame()
    {
        if (player != null && !SceneObject.Alive(player))
        {
            World.Remove(SceneObject);
            return;
        }
        float half = Input.ScreenSize.X / 2;
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            // Only the latched finger lifting lets go: with every finger read, another one lifting would
            // re-latch the held finger at once and count a false tap.
            if (t.position.X < half && t.fingerId == lastFingerId && t.phase is TouchPhase.Ended or TouchPhase.Canceled) ResetJoystick();
            // A finger landing on the buttons' side never moves the stick in the frame it lands.
            if (t.position.X > half && t.phase == TouchPhase.Began) return;
        }

        if (!enumeratedJoysticks)
        {
            joysticks = World.FindObjectsOfType<MobileJoyStickC>().ToArray();
            enumeratedJoysticks = true;
        }

        if (tapTimeWindow > 0) tapTimeWindow -= Time.Delta;
        else tapCount = 0;

        if (count == 0) ResetJoystick();
        for (int i = 0; i < count; i++) Track(Input.GetTouch(i));

        if (!touchPad)
            position = new Vector2(
                (stickRect.x + guiTouchOffset.X - guiCenter.X) / MathF.Max(1e-3f, guiTouchOffset.X),
                (stickRect.y + guiTouchOffset.Y - guiCenter.Y) / MathF.Max(1e-3f, guiTouchOffset.Y));
        position = new Vector2(DeadZone(position.X, deadZone.X), DeadZone(position.Y, deadZone.Y));
    }

    void Track(Touch touch)
    {
        var p = touch.position - guiTouchOffset;
        bool hits = touchPad ? touchZone.Contains(touch.position) : stickRect.Contains(touch.position);
        bool ending = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        // A free stick latches the finger that touches it; a held one is not taken over by a second finger.
        if (hits && !ending && lastFingerId == -1)
        {
            if (touchPad)
            {
                guiAlpha = 0.15f;
                fingerDownPos = touch.position;
            }
            lastFingerId = touch.fingerId;
            if (tapTimeWindow > 0) tapCount++;
            else
            {
                tapCount = 1;
                tapTimeWindow = tapTimeDelta;
            }
            foreach (var j in joysticks)
                if (j != this && Component.Alive(j)) j.LatchedFinger(touch.fingerId);
        }
        if (lastFingerId != touch.fingerId) return;
        if (touchPad)
            position = new Vector2(
                Math.Clamp((touch.position.X - fingerDownPos.X) / MathF.Max(1f, touchZone.width / 2), -1f, 1f),
                Math.Clamp((touch.position.Y - fingerDownPos.Y) / MathF.Max(1f, touchZone.height / 2), -1f, 1f));
        else
            stickRect = new Rect(Math.Clamp(p.X, guiBoundary.min.X, guiBoundary.max.X), Math.Clamp(p.Y, guiBoundary.min.Y, guiBoundary.max.Y),
                stickRect.width, stickRect.height);
        if (ending)
        {
            ResetJoystick();
            World.Log.Debug(ResetLog);
        }
    }

    /// <summary>Zero inside the dead zone; with <see cref="normalize"/>, the rest rescaled to 0..1.</summary>
    public float DeadZone(float value, float zone)
    {
        float a = MathF.Abs(value);
        if (a < zone) return 0f;
        if (!normalize || zone >= 1f) return value;
        return MathF.Sign(value) * (a - zone) / (1f - zone);
    }

    protected internal override void OnGui()
    {
        var g = World.Gui;
        if (joyBackground != null && !touchPad) g.DrawTexture(defaultRect, joyBackground);
        if (gui != null) g.DrawTexture(stickRect, gui, new Color(1, 1, 1, guiAlpha));
    }
}
