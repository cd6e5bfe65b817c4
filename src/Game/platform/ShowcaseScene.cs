/*
 * Builds one small test scene from code, with a camera, a light, three coloured boxes and a floor.
 * The scene source is asked whether it knows a name, Prepare checks that name, and Build then
 * fills the world through the Obj and Shape helpers.
 */
using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>
/// The scene built in code: "AxesCheck" (red box at +X, blue at +Z, green at +Y, for checking the axes).
/// The showcase village is scene data (content/scenes/Showcase.json).
/// </summary>
public sealed class ShowcaseScene : ISceneSource
{
    public const string AxesCheckName = "AxesCheck";

    public bool Exists(string name) => name is AxesCheckName;
    /// <summary>
    /// The name itself is the prepared value, and an unknown one throws here, before anything is
    /// built. Build doesn't look at the value, so a second scene name would need a choice there
    /// too.
    /// </summary>
    public object Prepare(string name) => Exists(name) ? name : throw new ArgumentException($"Not a built-in scene: '{name}'");

    public void Build(object prepared, World world) => BuildAxesCheck(world);

    static readonly Color Sky = Color.TryParseHex("#6fa8e0", out var c) ? c : Color.White;

    /// <summary>
    /// The scale is nullable because a default Vector3 is zero, which would flatten the object to
    /// nothing; leaving it out gives one.
    /// </summary>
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

    static void BuildAxesCheck(World w)
    {
        // Unrotated at z = -10, the camera looks along +Z.
        var cam = Obj(w, "Main Camera", null, new Vector3(0, 1, -10));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        Obj(w, "Sun", null, new Vector3(0, 10, 0), new Vector3(50, 30, 0)).AddComponent<Light>();
        Shape(w, "Plus X", null, PrimitiveShape.Box, Color.Red, new Vector3(4, 0, 0), Vector3.One);
        Shape(w, "Plus Z", null, PrimitiveShape.Box, Color.Blue, new Vector3(0, 0, 4), Vector3.One);
        Shape(w, "Plus Y", null, PrimitiveShape.Box, Color.Green, new Vector3(0, 3, 0), new Vector3(0.5f));
        Shape(w, "Floor", null, PrimitiveShape.Plane, Sky, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
    }
}
