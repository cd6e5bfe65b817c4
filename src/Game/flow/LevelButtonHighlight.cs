using Engine;

namespace Game.Flow;

/// <summary>The highlight of the selected level button: a gentle pulse while enabled.</summary>
public class LevelButtonHighlight : Component
{
    public float amount = 0.08f;
    public float speed = 4f;
    float _t;

    protected internal override void OnFrame()
    {
        _t += Time.UnscaledDelta;
        float s = 1f + amount * (0.5f + 0.5f * MathF.Sin(_t * speed));
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    protected internal override void OnDisabled() => Transform.LocalScale = System.Numerics.Vector3.One;
}
