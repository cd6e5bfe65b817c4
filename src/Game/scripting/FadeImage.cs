using Engine;

namespace Game.Scripting;

/// <summary>Fades a UI image from one colour to another over <see cref="lerpSpeed"/> seconds of game time.</summary>
public class FadeImage : Component
{
    public bool fading;
    public Color startColor = Color.White;
    public Color endColor = Color.Black;
    public float lerpSpeed = 1f;
    public float t;

    public void SetFirstColor(Color c)
    {
        t = 0;
        var image = GetComponent<Image>();
        if (image != null) image.color = c;
    }

    protected internal override void OnFrame()
    {
        if (!fading) return;
        var image = GetComponent<Image>();
        if (image == null) return;
        image.color = Color.Lerp(startColor, endColor, t);
        // Progress is clamped, and the fade ends when it reaches 1: waiting for an exact colour match
        // could run for ever.
        if (t >= 1f) { image.color = endColor; fading = false; return; }
        t = lerpSpeed > 0f ? Math.Min(1f, t + Time.Delta / lerpSpeed) : 1f;
    }
}
