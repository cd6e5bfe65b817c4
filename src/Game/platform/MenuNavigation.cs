using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>A step through a menu without the pointer.</summary>
public enum NavCommand { None, Up, Down, Left, Right, Next, Previous, Press, Back }

/// <summary>
/// Reads one menu step a frame from the keyboard (arrows, Tab and Shift+Tab, Enter or Space, Escape) and the pad
/// (stick or d-pad, the bottom face button presses, the right one goes back), taking the keys it acts on.
/// The stick steps once when pushed and again every <see cref="RepeatSeconds"/> while held.
/// </summary>
public sealed class MenuNavigation
{
    public const float RepeatSeconds = 0.35f;
    int _stickDir;
    float _repeatAt;

    /// <param name="spacePresses">False on a panel opened in the middle of play (the pause), where Space is still the jump or drift key under the player's thumb.</param>
    public NavCommand Read(Input input, float now, bool spacePresses = true)
    {
        if (Taken(input, Key.Escape) || input.PadAltDown) return NavCommand.Back;
        if (Taken(input, Key.Enter) || (spacePresses && Taken(input, Key.Space)) || PadPress(input)) return NavCommand.Press;
        if (Taken(input, Key.Tab)) return input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? NavCommand.Previous : NavCommand.Next;
        if (Taken(input, Key.UpArrow)) return NavCommand.Up;
        if (Taken(input, Key.DownArrow)) return NavCommand.Down;
        if (Taken(input, Key.LeftArrow)) return NavCommand.Left;
        if (Taken(input, Key.RightArrow)) return NavCommand.Right;
        return Stick(input.PadLeft, now);
    }

    NavCommand Stick(Vector2 stick, float now)
    {
        var dir = stick.Y > 0.5f ? NavCommand.Up : stick.Y < -0.5f ? NavCommand.Down
            : stick.X > 0.5f ? NavCommand.Right : stick.X < -0.5f ? NavCommand.Left : NavCommand.None;
        if (dir == NavCommand.None) { _stickDir = 0; return dir; }
        if ((int)dir == _stickDir && now < _repeatAt) return NavCommand.None;
        _repeatAt = now + RepeatSeconds;
        _stickDir = (int)dir;
        return dir;
    }

    /// <summary>The bottom face button, taken so the hero does not also jump on it.</summary>
    static bool PadPress(Input input)
    {
        if (!input.PadJumpDown) return false;
        input.TakeButtonDown("Jump");
        return true;
    }

    static bool Taken(Input input, Key key)
    {
        if (!input.GetKeyDown(key)) return false;
        input.TakeKeyDown(key);
        return true;
    }

    /// <summary>
    /// The focus outline of a button: the game's sun colour around the focused one, ink around a button
    /// that is sunny itself or sits on a sunny panel (a sponsor card), where a sun ring would not show.
    /// </summary>
    public static void Outline(Button button, bool focused)
    {
        if (button.targetGraphic is not Image img) return;
        img.borderWidth = focused ? 5f : 0f;
        bool onSun = button.Transform.Parent?.SceneObject.GetComponent<Image>() is { } panel && Sunny(panel.color);
        img.borderColor = Sunny(img.color) || onSun ? UiKit.Ink : UiKit.Sun;
    }

    static bool Sunny(Color c) => c.r > 0.8f && c.g > 0.55f && c.b < 0.45f;
}
