#pragma warning disable CS8981 // lower-case class names are the scene data's names
using Engine;

namespace Game.Scripting;

/// <summary>Swaps two environment objects half a second after the hero, on foot or in the vehicle, enters its volume.</summary>
public class changeenv : Component
{
    public const float SwapDelay = 0.5f;

    public string tagname = "";
    public SceneObject? env1;
    public SceneObject? env2;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player) || other.CompareTag(Tags.PlayerVehicle)) CallLater(nameof(st), SwapDelay);
    }

    public void st()
    {
        if (env1 == null || env2 == null) { World.Log.Error($"Scenery swap '{Name}': an environment is missing"); return; }
        env1.SetActive(false);
        env2.SetActive(true);
    }
}
