using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Tests.Animation;

/// <summary>A small model (Hips/LegL, Spine/Arm) and a few clips with easy numbers.</summary>
static class Rig
{
    public static SceneObject Make(World world, string name = "Model")
    {
        var root = new SceneObject(name, world);
        var hips = new SceneObject("Hips", world, root.Transform);
        new SceneObject("LegL", world, hips.Transform);
        var spine = new SceneObject("Spine", world, root.Transform);
        new SceneObject("Arm", world, spine.Transform);
        return root;
    }

    public static Transform T(SceneObject root, string path) => root.Transform.Find(path)!;

    /// <summary>Moves a path's x position from 0 to <paramref name="x"/> over the length.</summary>
    public static AnimationClip Slide(string name, string path, float x, float length = 1f, WrapMode wrap = WrapMode.Loop)
    {
        var c = new AnimationClip(name, length, wrap);
        c.Curve(path).Position = [new VectorKey(0, Vector3.Zero), new VectorKey(length, new Vector3(x, 0, 0))];
        return c;
    }

    /// <summary>Holds a path at a fixed x position.</summary>
    public static AnimationClip Hold(string name, float x, params string[] paths)
    {
        var c = new AnimationClip(name, 1f, WrapMode.Loop);
        foreach (var p in paths) c.Curve(p).Position = [new VectorKey(0, new Vector3(x, 0, 0)), new VectorKey(1, new Vector3(x, 0, 0))];
        return c;
    }

    public static float X(SceneObject root, string path) => T(root, path).LocalPosition.X;

    public static string ContentRoot([CallerFilePath] string here = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));
}
