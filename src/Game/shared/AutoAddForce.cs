using System.Numerics;
using Engine;

namespace Game.Shared;

/// <summary>Pushes a physics body once when it starts (debris flying off), along a direction in its own space.</summary>
public class AutoAddForce : Component
{
    public float force = 3500f;
    public Rigidbody? target;
    public Vector3 direction = new(0f, 0f, -1f);

    protected internal override void OnStart()
    {
        target ??= GetComponent<Rigidbody>();
        if (target == null) return;
        target.AddForce(Transform.TransformDirection(direction) * force);
    }
}
