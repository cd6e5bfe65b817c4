using Engine;

namespace Game.Shared;

/// <summary>
/// Keeps its root object across scene loads, one of it: when the scene is loaded again, the copy the
/// scene brings gives way to the one kept.
/// </summary>
public class DontDestroyOnloadC : Component
{
    protected internal override void OnCreate() => KeptObjects.Of(World).KeepOne(SceneObject);
}
