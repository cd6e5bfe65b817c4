using Engine;

namespace Game.Progression;

/// <summary>A chest that opens when the hero walks up to it: the lid swings up and its loot drops out.</summary>
public class TreasureChestC : Component
{
    public Transform? lid;
    public float openAngle = -110f;
    public float openSeconds = 0.6f;
    public bool opened;

    float _t;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (opened || !other.SceneObject.CompareTag(Tags.Player)) return;
        opened = true;
        GetComponent<LootDropC>()?.Drop();
        HudMessages.Show(World, "The chest springs open!");
    }

    protected internal override void OnFrame()
    {
        if (!opened || lid == null || _t >= openSeconds) return;
        _t = MathF.Min(openSeconds, _t + Time.Delta);
        lid.LocalRotation = Rotation.Euler(openAngle * (_t / openSeconds), 0, 0);
    }
}
