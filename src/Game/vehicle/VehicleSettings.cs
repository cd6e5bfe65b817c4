using Engine;

namespace Game.Vehicle;

/// <summary>How the player drives: with keys and a pad, or with the on-screen buttons of a phone.</summary>
public enum CarControllerType { Keyboard = 0, Mobile = 1, Gamepad = 2 }

/// <summary>
/// The settings of the vehicle package: how the player drives (the keys that get in and out and change
/// the car camera are the player's, in <see cref="KeyBindings"/>), and whether engines keep running once the driver has left. A scene
/// may carry one; without it every car uses the defaults.
/// </summary>
public class VehicleSettings : Component
{
    public CarControllerType controllerType = CarControllerType.Keyboard;
    public bool keepEnginesAlive;

    /// <summary>The defaults of one world, so a change to them never reaches another world.</summary>
    sealed class Defaults : IWorldSystem { public readonly VehicleSettings Value = new(); }

    /// <summary>The scene's settings, else the package defaults (the world's own, not part of any scene).</summary>
    public static VehicleSettings For(World world)
    {
        var inScene = world.FindObjectOfType<VehicleSettings>();
        if (inScene != null) return inScene;
        var d = world.GetSystem<Defaults>();
        if (d == null) world.AddSystem(d = new Defaults());
        return d.Value;
    }
}
