using System.Numerics;
using Engine;

namespace Game.Shared;

/// <summary>Spins its object about its own axes (pick-ups, rings, a windmill's sails), in degrees per second.</summary>
public class RotateObjectC : Component
{
    public float rotateX;
    public float rotateY = 5f;
    public float rotateZ;

    protected internal override void OnFrame()
    {
        float dt = Time.Delta;
        Transform.Rotate(new Vector3(rotateX * dt, rotateY * dt, rotateZ * dt));
    }
}
