using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>Turns its object about the world's up axis (a pick-up that catches the eye).</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 90f;
    protected internal override void OnFrame() => Transform.Rotate(new Vector3(0, degreesPerSecond * Time.Delta, 0), worldSpace: true);
}
