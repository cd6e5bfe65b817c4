using Engine;

namespace Game.Player;

/// <summary>A short-lived effect of the hero (sparks, flashes): its object is removed after its lifetime.</summary>
public class HeroEffectC : Component
{
    public float lifetime = 0.6f;

    protected internal override void OnStart() => World.Remove(SceneObject, lifetime);
}
