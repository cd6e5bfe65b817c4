using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// How the hero's attack and animation components reach their companions: the game camera, the
/// minimap and the joysticks.
/// </summary>
public static class HeroLinks
{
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

    /// <summary>The move vector (x sideways, z forward) of the joystick on an object; false when it has none.</summary>
    public static bool StickInput(SceneObject? stickObject, out Vector3 move)
    {
        move = Vector3.Zero;
        if (stickObject?.GetComponent<IMoveStick>() is not { } stick) return false;
        move = stick.MoveInput;
        return true;
    }
}
