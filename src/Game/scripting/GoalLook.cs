using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>
/// The look of the checkpoint that wins the mission, the same in every mission: its marker turns from the
/// waypoints' yellow (or the actions' green) to magenta with a white beam, and a spinning chequered flag
/// floats above it, so the player tells the goal from the stops on the way.
/// </summary>
public static class GoalLook
{
    public static readonly Color Marker = new(1f, 0.3f, 0.85f);
    public static readonly Color Beam = new(1f, 0.82f, 0.96f);
    public const string FlagName = "GoalFlag";
    /// <summary>The beam keeps its see-through look; only its colour changes.</summary>
    const string BeamName = "Light";

    /// <summary>Gives the marker (a checkpoint's first child) the goal's look; a second call changes nothing.</summary>
    public static void Apply(SceneObject marker)
    {
        if (marker.Transform.Find(FlagName) != null) return;
        foreach (var r in marker.GetComponentsInChildren<MeshRenderer>(true))
        {
            var c = r.SceneObject.Name == BeamName ? Beam : Marker;
            r.color = new Color(c.r, c.g, c.b, r.color.a);
            r.texture = null;
        }
        var flag = new SceneObject(FlagName, null, marker.Transform);
        flag.Transform.LocalPosition = new Vector3(0, 7.2f, 0);
        flag.AddComponent<RotateObjectC>().rotateY = 90f;
        Part(flag, "Pole", PrimitiveShape.Cylinder, new(0, 0, 0), new(0.12f, 2.4f, 0.12f), Color.White, null);
        var chequer = new Texture { name = "GoalChequer", kind = TextureKind.Checker, colorA = Color.White, colorB = new Color(0.1f, 0.1f, 0.12f), parameter = 4 };
        Part(flag, "Cloth", PrimitiveShape.Box, new(0.75f, 0.7f, 0), new(1.4f, 0.9f, 0.06f), Color.White, chequer);
        Part(flag, "Tip", PrimitiveShape.Sphere, new(0, 1.3f, 0), new(0.35f, 0.35f, 0.35f), Marker, null);
    }

    static void Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, Texture? texture)
    {
        var o = new SceneObject(name, null, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.shape = shape; r.color = color; r.texture = texture; r.emissive = 0.8f; r.noFog = true;
    }
}
