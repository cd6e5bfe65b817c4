using System.Numerics;
using Engine;

namespace Game.Shared;

/// <summary>Swings its object back and forth along its own axes, reversing every <see cref="duration"/> seconds.</summary>
public class UpDownObjectC : Component
{
    public float moveX;
    public float moveY = 5f;
    public float moveZ;
    public float wait;
    public float duration = 1f;

    protected internal override void OnFrame()
    {
        float dt = Time.Delta;
        Transform.Translate(new Vector3(moveX * dt, moveY * dt, moveZ * dt));
        if (wait >= duration)
        {
            moveX = -moveX;
            moveY = -moveY;
            moveZ = -moveZ;
            wait = 0f;
        }
        else wait += dt;
    }
}
