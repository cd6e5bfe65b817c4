using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>A 3D arrow that keeps pointing at the current checkpoint.</summary>
public class ArrowPointer : Component
{
    protected internal override void OnFrame()
    {
        var current = World.FindWithTag(CheckPointSystem.CurrentTag);
        if (current == null) return;
        var to = current.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.LookAt(current.Transform.Position, Vector3.UnitY);
    }
}
