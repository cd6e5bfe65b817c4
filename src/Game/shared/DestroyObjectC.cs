using Engine;

namespace Game.Shared;

/// <summary>Removes its object <see cref="duration"/> seconds after it starts (effects, popups, remains).</summary>
public class DestroyObjectC : Component
{
    public float duration = 1.5f;

    protected internal override void OnStart() => World.Remove(SceneObject, duration);
}
