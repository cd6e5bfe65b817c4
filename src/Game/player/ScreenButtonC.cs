using System.Collections;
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
