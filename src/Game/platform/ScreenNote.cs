/*
 * Shows a brief message on a card that is built once and reused. Show finds the component or
 * creates its object, which outlives scene loads, and Set fills the card and starts the countdown
 * that OnFrame runs down.
 */
using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>A short note at the bottom of the screen that goes away by itself (unscaled time).</summary>
public class ScreenNote : Component
{
    Text? _text;
    SceneObject? _card;
    float _left;

    public string? CurrentText => _card is { ActiveSelf: true } ? _text?.text : null;

    public static ScreenNote Show(World world, string message, float seconds = 2.5f)
    {
        var note = world.FindObjectOfType<ScreenNote>();
        if (note == null)
        {
            var o = new SceneObject("ScreenNote", world);
            o.KeepOnSceneLoad();
            note = o.AddComponent<ScreenNote>();
        }
        note.Set(message, seconds);
        return note;
    }

    void Set(string message, float seconds)
    {
        // Only the first message builds the card; _text is set in the same branch, so it exists
        // whenever _card does.
        if (_card == null)
        {
            var canvas = UiBuilder.Canvas(Transform, "NoteCanvas", 960).SceneObject;
            _card = UiKit.Panel(canvas.Transform, "Note", UiKit.BottomCenter, new(0, -130), new(720, 64), UiKit.Dusk, 30);
            _text = UiKit.Label(_card.Transform, "Text", "", UiKit.Center, Vector2.Zero, new(700, 56), 26, UiKit.Cream);
        }
        _text!.text = message;
        _card.SetActive(true);
        // Replaces the time left: a 2.5 s message arriving with 1 s to go gets 2.5 s, not 3.5.
        _left = seconds;
    }

    protected internal override void OnFrame()
    {
        if (_card == null || !_card.ActiveSelf) return;
        _left -= Time.UnscaledDelta;
        if (_left <= 0f) _card.SetActive(false);
    }
}
