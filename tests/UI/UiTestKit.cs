/*
 * Supplies the UI tests with a host at a known screen size, pointer gestures, and components that
 * record what reached them. The gestures write the pointer state for the next frame and then run
 * that frame, so their effect can be checked as soon as they return.
 */
using System.Numerics;
using Engine;

namespace Tests.UI;

/// <summary>Counts the presses that reach game code in its frame step.</summary>
public class PressProbe : Component
{
    /// <summary>
    /// The touches field counts frames with at least one visible touch, not fingers: two fingers
    /// held for three frames give 3.
    /// </summary>
    public int downs, ups, touches;
    protected internal override void OnFrame()
    {
        if (Input.GetMouseButtonDown(0)) downs++;
        if (Input.GetMouseButtonUp(0)) ups++;
        if (Input.TouchCount > 0) touches++;
    }
}

/// <summary>Method targets for bindings by name.</summary>
public class BindingTarget : Component
{
    /// <summary>
    /// Holds the calls in the order they came, with the argument in the text, so Add(3) leaves
    /// "add3".
    /// </summary>
    public readonly List<string> calls = new();
    public void Ping() => calls.Add("ping");
    public void Add(int n) => calls.Add($"add{n}");
    public void Say(string s) => calls.Add($"say:{s}");
    public void Flag(bool on) => calls.Add($"flag:{on}");
}

static class UiTestKit
{
    /// <summary>
    /// The middle of the default 1280 by 720 screen only; a host made with another size needs its
    /// own point.
    /// </summary>
    public static readonly Vector2 Center = new(640, 360);

    public static HeadlessHost NewHost(Vector2? screen = null)
    {
        var host = new HeadlessHost();
        host.Input.ScreenSize = screen ?? new Vector2(1280, 720);
        return host;
    }

    /// <summary>Presses at one point and releases at another, a frame each.</summary>
    public static void PressRelease(this HeadlessHost host, Vector2 press, Vector2 release)
    {
        // The button goes down in one frame and up in the next, so equal points make a click and
        // different ones a drag.
        host.Next.MousePosition = press;
        host.Next.MouseHeld[0] = true; host.Frame();
        host.Next.MousePosition = release;
        host.Next.MouseHeld[0] = false; host.Frame();
    }

    public static void MoveTo(this HeadlessHost host, Vector2 at) { host.Next.MousePosition = at; host.Frame(); }

    public static void Scroll(this HeadlessHost host, Vector2 at, float wheel)
    {
        host.Next.MousePosition = at;
        host.Next.Scroll = wheel;
        host.Frame();
    }

    public static Vector2 CenterOf(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);
}
