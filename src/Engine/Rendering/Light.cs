using System.Numerics;

namespace Engine;

/// <summary>A directional light (the sun): it shines along the transform's forward.</summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1.1f;
    /// <summary>Used when the scene has no <see cref="SceneLook"/>.</summary>
    public Color ambient = new(0.42f, 0.45f, 0.52f);

    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light of the world, or null.</summary>
    public static Light? Main(World world) => world.FindObjectOfType<Light>();
}

/// <summary>One per scene: the sky, the fog and the ambient light it is drawn with.</summary>
public sealed class SceneLook : Component
{
    public Color skyTop = new(0.36f, 0.58f, 0.86f);
    public Color skyHorizon = new(0.78f, 0.87f, 0.93f);
    /// <summary>What faces turned down pick up (light bounced off the ground).</summary>
    public Color groundBounce = new(0.55f, 0.5f, 0.4f);
    public Color fogColor = new(0.78f, 0.86f, 0.92f);
    public float fogStart = 40f;
    public float fogEnd = 180f;
    public bool fog = true;
    public Color ambient = new(0.48f, 0.5f, 0.56f);

    /// <summary>The values a scene without a look is drawn with.</summary>
    public static readonly SceneLook Defaults = new();

    public static SceneLook Find(World world) => world.FindObjectOfType<SceneLook>() ?? Defaults;
}
