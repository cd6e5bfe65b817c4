using Engine;

namespace Game.Player;

/// <summary>Shakes the main camera once when it starts (explosions, impacts).</summary>
public class ShakeCameraC : Component
{
    public float shakeValue = 0.3f;
    public float shakeDuration = 0.3f;

    protected internal override void OnStart()
    {
        var cam = Camera.Main(World)?.GetComponent<ARPGcameraC>();
        cam?.Shake(shakeValue, shakeDuration);
    }
}
