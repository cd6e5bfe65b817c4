using System.Numerics;
using Engine;

namespace Game.Shared;

/// <summary>Sets its object's world rotation once when it starts, whatever it was spawned with.</summary>
public class AutoSetRotation : Component
{
    public Vector3 rotationSet;

    protected internal override void OnStart() => Transform.EulerAngles = rotationSet;
}
