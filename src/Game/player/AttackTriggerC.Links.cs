using System.Numerics;
using System.Reflection;
using Engine;

namespace Game.Player;

/// <summary>
/// How the hero's attack and animation components reach their companions: the game camera, the
/// minimap, the joysticks, and the inventory, which is found by class name and called by method name
/// so the hero works without it.
/// </summary>
public static class HeroLinks
{
    const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>A component of that class name on the object, or null.</summary>
    public static Component? Named(SceneObject? obj, string typeName) => CombatLinks.ComponentNamed(obj, typeName);

    /// <summary>Calls a public method by name with the given arguments; returns its result, or null when there is none.</summary>
    public static object? Call(object? target, string method, params object?[] args)
    {
        if (target == null) return null;
        foreach (var m in target.GetType().GetMethods(Public))
        {
            if (m.Name != method || m.GetParameters().Length != args.Length) continue;
            try { return m.Invoke(target, args); }
            catch (ArgumentException) { }
        }
        return null;
    }

    // ---------------- camera and minimap ----------------

    /// <summary>The game camera of the hero's camera (or of the main camera), or null.</summary>
    public static ARPGcameraC? MainGameCamera(World world)
    {
        var cam = SharedGameState.Of(world).heroCamera is { } t && SceneObject.Alive(t.SceneObject) ? t.SceneObject : Camera.Main(world)?.SceneObject;
        return cam?.GetComponent<ARPGcameraC>();
    }

    /// <summary>Points the minimap camera (held by the minimap switch of the object tagged "Minimap") at the hero.</summary>
    public static void AimMinimap(World world, Transform hero)
    {
        var onOff = world.FindWithTag(Tags.Minimap)?.GetComponent<MinimapOnOffC>();
        var minimapCamera = onOff?.minimapCam?.GetComponent<MinimapCameraC>();
        if (minimapCamera != null) minimapCamera.target = hero;
    }

    // ---------------- joysticks ----------------

    /// <summary>
    /// The move vector (x sideways, z forward) of the joystick on an object: the on-screen drag stick, or
    /// any joystick that publishes a 2D <c>position</c>. False when the object has none.
    /// </summary>
    public static bool StickInput(SceneObject? stickObject, out Vector3 move)
    {
        move = Vector3.Zero;
        if (stickObject == null) return false;
        if (stickObject.GetComponent<DragStick>() is { } drag) { move = drag.MoveInput; return true; }
        foreach (var c in stickObject.Components)
            if (c.GetType().GetField("position", Public)?.GetValue(c) is Vector2 p) { move = new Vector3(p.X, 0f, p.Y); return true; }
        return false;
    }
}
