using System.Numerics;
using System.Reflection;
using Engine;

namespace Game;

/// <summary>
/// How the hero's attack and animation components reach companions that live in other rooms of the
/// game (the input controller and motor, the game camera, the minimap, the inventory, the joysticks).
/// They are found by class name and read by field name, so the hero works with any of them missing.
/// </summary>
public static class HeroLinks
{
    const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>A component of that class name on the object, or null.</summary>
    public static Component? Named(SceneObject? obj, string typeName) => CombatLinks.ComponentNamed(obj, typeName);

    public static object? Get(object? target, string member)
    {
        if (target == null) return null;
        var t = target.GetType();
        var f = t.GetField(member, Public);
        if (f != null) return f.GetValue(target);
        var p = t.GetProperty(member, Public);
        return p != null && p.GetIndexParameters().Length == 0 ? p.GetValue(target) : null;
    }

    public static bool Set(object? target, string member, object? value)
    {
        if (target == null) return false;
        var f = target.GetType().GetField(member, Public);
        if (f == null) return false;
        try { f.SetValue(target, value); }
        catch (ArgumentException) { return false; }
        return true;
    }

    public static float GetFloat(object? target, string member, float fallback = 0f) => Get(target, member) switch
    {
        float f => f,
        int i => i,
        double d => (float)d,
        _ => fallback,
    };

    public static bool GetBool(object? target, string member) => Get(target, member) is true;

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

    // ---------------- the hero's input controller and motor ----------------

    public static Component? InputController(SceneObject hero) => Named(hero, "PlayerInputControllerC");
    public static Component? Motor(SceneObject hero) => Named(hero, "CharacterMotorC");

    /// <summary>The motor's forward speed limit (<c>movement.maxForwardSpeed</c>), or the fallback.</summary>
    public static float MaxForwardSpeed(Component? motor, float fallback)
        => GetFloat(Get(motor, "movement"), "maxForwardSpeed", fallback);

    // ---------------- camera and minimap ----------------

    /// <summary>The third-person game camera on an object, or null.</summary>
    public static Component? GameCamera(SceneObject? obj) => Named(obj, "ARPGcameraC");

    /// <summary>The game camera of the main camera, or null.</summary>
    public static Component? MainGameCamera(World world)
    {
        var cam = AttackTriggerC.Maincam is { } t && SceneObject.Alive(t.SceneObject) ? t.SceneObject : Camera.Main(world)?.SceneObject;
        return GameCamera(cam);
    }

    /// <summary>Points the minimap camera (held by the minimap switch of the object tagged "Minimap") at the hero.</summary>
    public static void AimMinimap(World world, Transform hero)
    {
        var minimap = world.FindWithTag("Minimap");
        var onOff = Named(minimap, "MinimapOnOffC");
        var camObj = Get(onOff, "minimapCam") switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        Set(Named(camObj, "MinimapCameraC"), "target", hero);
    }

    // ---------------- joysticks ----------------

    /// <summary>
    /// The move vector of the joystick on an object: a published <c>position</c> (2D) or move input
    /// (2D or 3D) of its first component that has one. Returns false when the object has none.
    /// </summary>
    public static bool StickInput(SceneObject? stickObject, out Vector3 move)
    {
        move = Vector3.Zero;
        if (stickObject == null) return false;
        foreach (var c in stickObject.Components)
        {
            foreach (var name in StickMembers)
            {
                switch (Get(c, name))
                {
                    case Vector2 v2: move = new Vector3(v2.X, 0f, v2.Y); return true;
                    case Vector3 v3: move = v3; return true;
                }
            }
        }
        return false;
    }

    static readonly string[] StickMembers = { "MoveInput", "moveInput", "position" };
}
