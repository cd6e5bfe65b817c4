/*
 * Runs each frame on the object's UiRect, stepping anchoredPosition and sizeDelta at a constant
 * rate per second while their flags are set; without a UiRect it does nothing.
 */
using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>Moves and resizes a UI image toward a place and a size; neither switches itself off.</summary>
public class MoveImage : Component
{
    public bool onMoving;
    public bool onScaling;
    public Vector3 destinationPosition;
    public Vector2 size = new(100, 100);
    public float speed = 5f;
    public float scalingSpeed = 5f;

    protected internal override void OnFrame()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        if (onMoving) rect.anchoredPosition = Towards(rect.anchoredPosition, new Vector2(destinationPosition.X, destinationPosition.Y), speed * Time.Delta);
        if (onScaling) rect.sizeDelta = Towards(rect.sizeDelta, size, scalingSpeed * Time.Delta);
    }

    static Vector2 Towards(Vector2 from, Vector2 to, float maxStep)
    {
        // Landing exactly on the goal when it is within one step prevents overshoot. From (0,0) to
        // (30,40) with maxStep 5, len is 50 and the result (3,4).
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len == 0f ? to : from + d / len * maxStep;
    }
}
