using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Scenes built in code: "Showcase" (a small lit village with an animal figure, effects, gizmos and a
/// corner minimap) and "AxesCheck" (red box at +X, blue at +Z, green at +Y, for checking the axes).
/// </summary>
public sealed class ShowcaseScene : ISceneSource
{
    public const string Name = "Showcase";
    public const string AxesCheckName = "AxesCheck";

    public bool Exists(string name) => name is Name or AxesCheckName;
    public object Prepare(string name) => Exists(name) ? name : throw new ArgumentException($"Not a built-in scene: '{name}'");

    public void Build(object prepared, World world)
    {
        if ((string)prepared == AxesCheckName) BuildAxesCheck(world);
        else BuildShowcase(world);
    }

    // ---- palette ----
    static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : Color.White;
    static readonly Color GrassA = Hex("#78a848"), GrassB = Hex("#6e9e41"), Sand = Hex("#e2c98f"), SandDark = Hex("#d4b57a");
    static readonly Color Wall = Hex("#f1e4c8"), Roof = Hex("#c8643c"), RoofDark = Hex("#a94f2f"), Wood = Hex("#8a5a3b");
    static readonly Color Leaf = Hex("#4f9a3a"), LeafLight = Hex("#78b843"), LeafDark = Hex("#3c7d33");
    static readonly Color Water = Hex("#2fb3b0"), Stone = Hex("#a8a49a"), Fur = Hex("#e8842c"), FurLight = Hex("#fbe9d2");
    static readonly Color Dark = Hex("#3a2a24"), Gold = Hex("#ffd045"), Flower = Hex("#f26d8a"), Sky = Hex("#6fa8e0");

    static SceneObject Obj(World w, string name, Transform? parent, Vector3 pos, Vector3 euler = default, Vector3? scale = null)
    {
        var o = new SceneObject(name, w, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalRotation = Rotation.Euler(euler);
        o.Transform.LocalScale = scale ?? Vector3.One;
        return o;
    }

    static MeshRenderer Shape(World w, string name, Transform? parent, PrimitiveShape shape, Color color,
        Vector3 pos, Vector3 scale, Vector3 euler = default)
    {
        var o = Obj(w, name, parent, pos, euler, scale);
        var r = o.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        return r;
    }

    static void BuildShowcase(World w)
    {
        var look = new SceneObject("Look", w).AddComponent<SceneLook>();
        look.skyTop = Hex("#4f8fd8"); look.skyHorizon = Hex("#cfe3ef"); look.fogColor = Hex("#cfe0ea");
        look.fogStart = 30f; look.fogEnd = 140f; look.ambient = Hex("#8a8f9c"); look.groundBounce = Hex("#9a9060");

        var sun = Obj(w, "Sun", null, new Vector3(0, 20, 0), new Vector3(48, -35, 0)).AddComponent<Light>();
        sun.color = Hex("#fff0d0"); sun.intensity = 1.0f;

        var camObj = Obj(w, "Main Camera", null, new Vector3(-3.2f, 3.4f, -4.2f));
        camObj.Tag = "MainCamera";
        camObj.Transform.LookAt(new Vector3(1.2f, 1.1f, 5.5f));
        camObj.AddComponent<Camera>().fieldOfView = 55f;

        var mapObj = Obj(w, "Minimap Camera", null, new Vector3(0, 60, 4), new Vector3(90, 0, 0));
        mapObj.Tag = "Minimap";
        var map = mapObj.AddComponent<Camera>();
        map.orthographic = true; map.orthographicSize = 22f; map.depth = 1f;
        map.viewport = new Rect(0.78f, 0.03f, 0.2f, 0.3f);
        map.clearMode = CameraClearMode.SolidColor; map.backgroundColor = Hex("#2b3a2f");
        map.farClip = 200f;

        // Ground, path and water.
        var world = Obj(w, "Environment", null, Vector3.Zero).Transform;
        var ground = Shape(w, "Ground", world, PrimitiveShape.Plane, Color.White, Vector3.Zero, new Vector3(120, 1, 120));
        ground.texture = new Texture { name = "grass", kind = TextureKind.Checker, colorA = GrassA, colorB = GrassB, width = 128, height = 128, parameter = 2 };
        ground.textureTiling = new Vector2(24, 24);
        var path = Shape(w, "Path", world, PrimitiveShape.Box, Sand, new Vector3(0.5f, 0.02f, 10f), new Vector3(3.2f, 0.04f, 34f));
        path.texture = new Texture { name = "sand", kind = TextureKind.Noise, colorA = Sand, colorB = SandDark, width = 128, height = 128, parameter = 8 };
        path.textureTiling = new Vector2(1, 8);
        Shape(w, "Plaza", world, PrimitiveShape.Cylinder, Sand, new Vector3(0.5f, 0.03f, 4f), new Vector3(9f, 0.05f, 9f)).texture = path.texture;
        var pond = Shape(w, "Pond", world, PrimitiveShape.Cylinder, Water.WithAlpha(0.88f), new Vector3(9.5f, 0.05f, 9f), new Vector3(9f, 0.06f, 6.5f));
        pond.emissive = 0.15f;
        Shape(w, "Pond Bank", world, PrimitiveShape.Cylinder, SandDark, new Vector3(9.5f, 0.02f, 9f), new Vector3(10f, 0.04f, 7.5f));

        // Huts with terracotta roofs.
        void Hut(string name, Vector3 at, float yaw, float size)
        {
            var hut = Obj(w, name, world, at, new Vector3(0, yaw, 0), new Vector3(size)).Transform;
            Shape(w, "Walls", hut, PrimitiveShape.Cylinder, Wall, new Vector3(0, 1f, 0), new Vector3(3f, 2f, 3f));
            Shape(w, "Roof", hut, PrimitiveShape.Cone, Roof, new Vector3(0, 2.9f, 0), new Vector3(4f, 1.8f, 4f));
            Shape(w, "Roof Band", hut, PrimitiveShape.Torus, RoofDark, new Vector3(0, 2.05f, 0), new Vector3(4f, 0.8f, 4f));
            Shape(w, "Door", hut, PrimitiveShape.Box, Wood, new Vector3(0, 0.7f, -1.45f), new Vector3(0.8f, 1.4f, 0.2f));
            Shape(w, "Window", hut, PrimitiveShape.Box, Hex("#5a8fb0"), new Vector3(1.05f, 1.3f, -1.02f), new Vector3(0.5f, 0.5f, 0.1f), new Vector3(0, -45, 0));
        }
        Hut("Hut A", new Vector3(-6.5f, 0, 6f), 25f, 1f);
        Hut("Hut B", new Vector3(-9f, 0, 17f), -10f, 1.2f);
        Hut("Hut C", new Vector3(7.5f, 0, 19f), 200f, 1.1f);

        // Trees, rocks and flowers.
        var rnd = new Random(7);
        void Tree(Vector3 at, float h)
        {
            var t = Obj(w, "Tree", world, at, new Vector3(0, rnd.Next(360), 0), new Vector3(h)).Transform;
            Shape(w, "Trunk", t, PrimitiveShape.Cylinder, Wood, new Vector3(0, 0.8f, 0), new Vector3(0.35f, 1.6f, 0.35f));
            Shape(w, "Crown", t, PrimitiveShape.Sphere, Leaf, new Vector3(0, 2.2f, 0), new Vector3(2.0f, 1.8f, 2.0f));
            Shape(w, "Crown Top", t, PrimitiveShape.Sphere, LeafLight, new Vector3(0.3f, 2.9f, 0.1f), new Vector3(1.3f, 1.2f, 1.3f));
        }
        void Pine(Vector3 at, float h)
        {
            var t = Obj(w, "Pine", world, at, default, new Vector3(h)).Transform;
            Shape(w, "Trunk", t, PrimitiveShape.Cylinder, Wood, new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.8f, 0.3f));
            Shape(w, "Lower", t, PrimitiveShape.Cone, LeafDark, new Vector3(0, 1.4f, 0), new Vector3(1.8f, 1.8f, 1.8f));
            Shape(w, "Upper", t, PrimitiveShape.Cone, Leaf, new Vector3(0, 2.4f, 0), new Vector3(1.3f, 1.5f, 1.3f));
        }
        Tree(new Vector3(4.5f, 0, 0f), 1.0f); Tree(new Vector3(-3.5f, 0, 20f), 1.3f); Tree(new Vector3(14f, 0, 2f), 1.2f);
        Tree(new Vector3(-12f, 0, 4f), 1.4f); Tree(new Vector3(3.5f, 0, 26f), 1.1f);
        Pine(new Vector3(-10f, 0, 10f), 1.3f); Pine(new Vector3(-11.5f, 0, 16f), 1.6f); Pine(new Vector3(12f, 0, 14f), 1.4f);
        Pine(new Vector3(15f, 0, 22f), 1.7f); Pine(new Vector3(-14f, 0, 24f), 1.5f); Pine(new Vector3(-7f, 0, -1f), 1.1f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 0.8f;
            var at = new Vector3(9.5f + MathF.Cos(a) * 5f, 0.15f, 9f + MathF.Sin(a) * 3.6f);
            Shape(w, "Rock", world, PrimitiveShape.Sphere, i % 2 == 0 ? Stone : Hex("#938f86"), at,
                new Vector3(0.6f + (i % 3) * 0.25f, 0.45f, 0.7f), new Vector3(0, i * 40, 0));
        }
        for (int i = 0; i < 10; i++)
        {
            var at = new Vector3(-2.2f + (i % 2) * 5.4f, 0.25f, -2f + i * 1.6f);
            var f = Obj(w, "Flower", world, new Vector3(at.X, 0, at.Z)).Transform;
            Shape(w, "Stem", f, PrimitiveShape.Cylinder, LeafDark, new Vector3(0, 0.15f, 0), new Vector3(0.05f, 0.3f, 0.05f));
            Shape(w, "Bloom", f, PrimitiveShape.Sphere, i % 3 == 0 ? Gold : Flower, new Vector3(0, 0.33f, 0), new Vector3(0.2f, 0.14f, 0.2f)).emissive = 0.1f;
        }
        for (int i = 0; i < 7; i++)
            Shape(w, "Fence Post", world, PrimitiveShape.Box, Wood, new Vector3(-3f, 0.45f, 24f - i * 1.5f), new Vector3(0.18f, 0.9f, 0.18f));
        Shape(w, "Fence Rail", world, PrimitiveShape.Box, Wood, new Vector3(-3f, 0.65f, 19.5f), new Vector3(0.1f, 0.12f, 9.2f));

        // The hero: a fox from primitives.
        var hero = Obj(w, "Hero", null, new Vector3(0.5f, 0, 3.2f), new Vector3(0, 205, 0));
        hero.Tag = "Player";
        BuildFox(w, hero.Transform);
        Shape(w, "Shadow", hero.Transform, PrimitiveShape.Cylinder, new Color(0.1f, 0.12f, 0.05f, 0.35f), new Vector3(0, 0.07f, 0), new Vector3(1.1f, 0.01f, 1.7f));
        var dustObj = Obj(w, "Dust", hero.Transform, new Vector3(0, 0.15f, 1.0f), new Vector3(-25, 0, 0));
        ParticleEmitter.Dust(dustObj).rateOverTime = 18f;

        // A pick-up with a looping sparkle and a burst over the pond.
        var coin = Shape(w, "Pickup", null, PrimitiveShape.Torus, Gold, new Vector3(3.2f, 0.9f, 6.5f), new Vector3(0.9f), new Vector3(90, 30, 0));
        coin.emissive = 0.35f;
        coin.SceneObject.AddComponent<Spinner>();
        var sparkle = ParticleEmitter.PickupSparkle(coin.SceneObject);
        sparkle.loop = true; sparkle.duration = 1f; sparkle.worldSpace = true;
        var burstObj = Obj(w, "Burst", null, new Vector3(7.5f, 1.6f, 11f));
        var burst = ParticleEmitter.Explosion(burstObj);
        burst.loop = true; burst.duration = 1.6f; burst.startSize = 0.6f;
        burst.bursts = new[] { new ParticleBurst(0f, 60), new ParticleBurst(0.9f, 60) };

        // Aiming circle and a pointer towards the pick-up.
        var aim = Obj(w, "Aim Circle", null, new Vector3(-1.8f, 0.06f, 8f)).AddComponent<LineGizmo>();
        aim.SetCircle(Vector3.Zero, 1.3f, 48);
        aim.color = Hex("#ffefa0"); aim.width = 0.07f;
        var arrow = Obj(w, "Pointer", null, Vector3.Zero).AddComponent<ArrowGizmo>();
        arrow.worldSpace = true; arrow.from = new Vector3(0.8f, 0.4f, 4.6f); arrow.to = new Vector3(2.7f, 0.4f, 6.2f);
        arrow.color = Hex("#ff5a4a"); arrow.width = 0.1f;

        new SceneObject("UI", w).AddComponent<ShowcaseUi>();
    }

    /// <summary>An orange fox facing +Z: body, head with snout and ears, a bushy tail with a pale tip, four legs.</summary>
    public static void BuildFox(World w, Transform root)
    {
        var body = Obj(w, "Body", root, new Vector3(0, 0.85f, 0)).Transform;
        Shape(w, "Torso", body, PrimitiveShape.Capsule, Fur, Vector3.Zero, new Vector3(0.7f, 0.55f, 0.7f), new Vector3(90, 0, 0));
        Shape(w, "Chest", body, PrimitiveShape.Sphere, FurLight, new Vector3(0, -0.08f, 0.42f), new Vector3(0.55f, 0.55f, 0.5f));
        var head = Obj(w, "Head", body, new Vector3(0, 0.38f, 0.7f)).Transform;
        Shape(w, "Skull", head, PrimitiveShape.Sphere, Fur, Vector3.Zero, new Vector3(0.62f, 0.56f, 0.6f));
        Shape(w, "Cheeks", head, PrimitiveShape.Sphere, FurLight, new Vector3(0, -0.1f, 0.12f), new Vector3(0.52f, 0.36f, 0.45f));
        Shape(w, "Snout", head, PrimitiveShape.Cone, FurLight, new Vector3(0, -0.06f, 0.42f), new Vector3(0.26f, 0.38f, 0.26f), new Vector3(90, 0, 0));
        Shape(w, "Nose", head, PrimitiveShape.Sphere, Dark, new Vector3(0, -0.06f, 0.6f), new Vector3(0.09f));
        Shape(w, "Eye L", head, PrimitiveShape.Sphere, Dark, new Vector3(-0.14f, 0.08f, 0.25f), new Vector3(0.08f));
        Shape(w, "Eye R", head, PrimitiveShape.Sphere, Dark, new Vector3(0.14f, 0.08f, 0.25f), new Vector3(0.08f));
        Shape(w, "Ear L", head, PrimitiveShape.Cone, Fur, new Vector3(-0.18f, 0.36f, -0.02f), new Vector3(0.22f, 0.32f, 0.12f), new Vector3(0, 0, 18));
        Shape(w, "Ear R", head, PrimitiveShape.Cone, Fur, new Vector3(0.18f, 0.36f, -0.02f), new Vector3(0.22f, 0.32f, 0.12f), new Vector3(0, 0, -18));
        var tail = Obj(w, "Tail", body, new Vector3(0, 0.1f, -0.7f), new Vector3(-35, 0, 0)).Transform;
        Shape(w, "Brush", tail, PrimitiveShape.Capsule, Fur, new Vector3(0, 0, -0.35f), new Vector3(0.34f, 0.4f, 0.34f), new Vector3(90, 0, 0));
        Shape(w, "Tip", tail, PrimitiveShape.Sphere, FurLight, new Vector3(0, 0, -0.78f), new Vector3(0.3f, 0.3f, 0.34f));
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.2f : 0.2f, z = i < 2 ? 0.38f : -0.38f;
            var leg = Obj(w, i < 2 ? "Front Leg" : "Hind Leg", root, new Vector3(x, 0.3f, z)).Transform;
            Shape(w, "Shank", leg, PrimitiveShape.Cylinder, Fur, new Vector3(0, 0.05f, 0), new Vector3(0.16f, 0.5f, 0.16f));
            Shape(w, "Paw", leg, PrimitiveShape.Sphere, Dark, new Vector3(0, -0.22f, 0.03f), new Vector3(0.18f, 0.14f, 0.22f));
        }
    }

    static void BuildAxesCheck(World w)
    {
        var cam = Obj(w, "Main Camera", null, new Vector3(0, 1, -10));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        Obj(w, "Sun", null, new Vector3(0, 10, 0), new Vector3(50, 30, 0)).AddComponent<Light>();
        Shape(w, "Plus X", null, PrimitiveShape.Box, Color.Red, new Vector3(4, 0, 0), Vector3.One);
        Shape(w, "Plus Z", null, PrimitiveShape.Box, Color.Blue, new Vector3(0, 0, 4), Vector3.One);
        Shape(w, "Plus Y", null, PrimitiveShape.Box, Color.Green, new Vector3(0, 3, 0), new Vector3(0.5f));
        Shape(w, "Floor", null, PrimitiveShape.Plane, Sky, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
    }
}

/// <summary>Turns its object about the world's up axis (a pick-up that catches the eye).</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 90f;
    protected internal override void OnFrame() => Transform.Rotate(new Vector3(0, degreesPerSecond * Time.Delta, 0), worldSpace: true);
}

/// <summary>Asks several scene sources in turn; the first that has a scene builds it.</summary>
public sealed class SceneSources : ISceneSource
{
    readonly ISceneSource[] _sources;
    public SceneSources(params ISceneSource[] sources) => _sources = sources;

    ISceneSource? Owner(string name)
    {
        foreach (var s in _sources) if (s.Exists(name)) return s;
        return null;
    }

    public bool Exists(string name) => Owner(name) != null;
    public object Prepare(string name) => (Owner(name) ?? throw new ArgumentException($"Scene '{name}' is not in the content"), name) switch
    {
        var (src, n) => new Prepared(src, src.Prepare(n)),
    };
    public void Build(object prepared, World world) { var p = (Prepared)prepared; p.Source.Build(p.Data, world); }

    sealed record Prepared(ISceneSource Source, object Data);
}
