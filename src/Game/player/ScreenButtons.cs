using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// A square on-screen button drawn in the GUI pass, <see cref="posX"/> from the right edge and
/// <see cref="posY"/> from the bottom, that shows its pressed image for 0.1 s when it fires.
/// The mouse is one of the touches, so a click fires it once, like a finger.
/// </summary>
public abstract class ScreenButtonC : Component
{
    public SceneObject? player;
    public float posX = 20f;
    public float posY = 20f;
    public float size = 120f;
    public Texture? texture;
    public Texture? downTexture;
    public Texture? originalTexture;
    public bool onMobile;
    /// <summary>The button's rectangle in window pixels.</summary>
    public Rect rect;

    protected AttackTriggerC? Attack => player?.GetComponent<AttackTriggerC>();

    protected internal override void OnStart()
    {
        player ??= World.FindWithTag(Tags.Player);
        originalTexture = texture;
        var screen = Input.ScreenSize;
        rect = new Rect(screen.X - size - posX, screen.Y - size - posY, size, size);
        onMobile = false; // this game runs on desktops; the touches come from a touch screen or the mouse
    }

    protected internal override void OnFrame()
    {
        if (player != null && !SceneObject.Alive(player))
        {
            World.Remove(SceneObject);
            return;
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (!rect.Contains(t.position) || !Fires(t)) continue;
            Press();
            break;
        }
    }

    /// <summary>Whether this touch on the button fires it this frame.</summary>
    protected abstract bool Fires(Touch touch);

    protected abstract void Request();

    void Press()
    {
        Request();
        if (downTexture != null) StartSequence(PressedLook());
    }

    IEnumerator PressedLook()
    {
        texture = downTexture;
        yield return Wait.RealSeconds(0.1f);
        texture = originalTexture;
    }

    protected internal override void OnGui()
    {
        if (texture != null) World.Gui.DrawTexture(rect, texture);
    }
}

/// <summary>Requests a combo hit in every frame a finger is on it; the attack controller's lockouts pace the combo.</summary>
public class AttackButtonC : ScreenButtonC
{
    protected override bool Fires(Touch touch) => touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    protected override void Request() => Attack?.TriggerAttack();
}

/// <summary>
/// Requests skill slot <see cref="skillID"/> once per touch, when the finger lands: a held finger would
/// otherwise switch a ground-aimed slot's aim on and off every frame.
/// </summary>
public class SkillButtonC : ScreenButtonC
{
    public int skillID;
    protected override bool Fires(Touch touch) => touch.phase == TouchPhase.Began;
    protected override void Request() => Attack?.TriggerSkill(skillID);
}

/// <summary>
/// The GUI-pass block of one attack and three skill buttons at the lower right. The attack repeats while
/// held; a skill is requested once per press.
/// </summary>
public class MobileButtonGUIC : Component
{
    public Texture? attackIcon;
    public Texture? skillIcon1;
    public Texture? skillIcon2;
    public Texture? skillIcon3;

    readonly bool[] _held = new bool[3];

    /// <summary>The four rectangles (attack, skills 1 to 3) for a window size.</summary>
    public static Rect ButtonRect(int index, Vector2 screen) => index switch
    {
        0 => new Rect(screen.X - 185, screen.Y - 180, 120, 120),
        1 => new Rect(screen.X - 250, screen.Y - 265, 80, 80),
        2 => new Rect(screen.X - 170, screen.Y - 265, 80, 80),
        _ => new Rect(screen.X - 90, screen.Y - 265, 80, 80),
    };

    protected internal override void OnGui()
    {
        var g = World.Gui;
        var screen = Input.ScreenSize;
        var attack = GetComponent<AttackTriggerC>();
        for (int i = 0; i < 4; i++)
        {
            var r = ButtonRect(i, screen);
            g.Box(r, "");
            var icon = i switch { 0 => attackIcon, 1 => skillIcon1, 2 => skillIcon2, _ => skillIcon3 };
            if (icon != null) g.DrawTexture(r, icon);
            bool held = Held(r);
            if (i == 0)
            {
                if (held) attack?.TriggerAttack();
                continue;
            }
            if (held && !_held[i - 1]) attack?.TriggerSkill(i - 1);
            _held[i - 1] = held;
        }
    }

    bool Held(Rect r)
    {
        for (int i = 0; i < Input.RawTouchCount; i++)
        {
            var t = Input.GetRawTouch(i);
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled) && r.Contains(t.position)) return true;
        }
        return false;
    }
}
