using System.Numerics;
using Engine;

namespace Game.Player;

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
