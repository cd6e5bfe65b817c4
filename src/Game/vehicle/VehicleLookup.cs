using Engine;

namespace Game.Vehicle;

/// <summary>Finds the parts of the vehicle package in a level.</summary>
static class VehicleLookup
{
    /// <summary>The component on or below the vehicle (active or not), else in the active roots of the scene.</summary>
    public static T? Find<T>(SceneObject vehicle) where T : class
    {
        var own = vehicle.GetComponentInChildren<T>(true);
        if (own != null) return own;
        var world = vehicle.World;
        if (world == null) return null;
        foreach (var root in world.Roots)
        {
            if (!root.ActiveSelf || !root.IsAlive) continue;
            var found = root.GetComponentInChildren<T>(true);
            if (found != null) return found;
        }
        return null;
    }
}
