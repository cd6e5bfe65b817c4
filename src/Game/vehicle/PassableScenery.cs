using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// Plants a car pushes through (bushes, saplings): their colliders still stop the hero on foot but never a
/// vehicle, and each bends away from a vehicle in it and springs back after. Kept by the world; whichever of
/// a plant and a car comes first, the pair is set to pass when the second arrives.
/// </summary>
public sealed class PassableScenery : IWorldSystem
{
    readonly List<Collider> _plants = new();
    readonly List<Collider> _vehicles = new();

    public static PassableScenery Of(World world)
    {
        var s = world.GetSystem<PassableScenery>();
        if (s != null) return s;
        s = new PassableScenery();
        world.AddSystem(s);
        return s;
    }

    public IReadOnlyList<Collider> Vehicles => _vehicles;

    public void AddPlant(Collider plant)
    {
        Prune(_plants);
        Prune(_vehicles);
        if (_plants.Contains(plant)) return;
        _plants.Add(plant);
        foreach (var v in _vehicles) plant.World.Physics.IgnoreCollision(v, plant);
    }

    public void AddVehicle(Collider vehicle)
    {
        Prune(_plants);
        Prune(_vehicles);
        if (_vehicles.Contains(vehicle)) return;
        _vehicles.Add(vehicle);
        foreach (var p in _plants) vehicle.World.Physics.IgnoreCollision(vehicle, p);
    }

    static void Prune(List<Collider> list)
    {
        for (int i = list.Count - 1; i >= 0; i--) if (!list[i].IsAlive) list.RemoveAt(i);
    }
}

/// <summary>Leans a plant away from a vehicle inside its reach and lets it spring back once the vehicle is past.</summary>
public class BendingPlant : Component
{
    /// <summary>Ground distance from the stem within which a vehicle bends the plant.</summary>
    public float reach = 2.2f;
    public float maxLean = 55f;
    /// <summary>Degrees a second the plant rises back.</summary>
    public float springBack = 90f;

    Quaternion _upright;
    Vector3 _leanAxis = Vector3.UnitX;
    float _lean;

    /// <summary>How far the plant leans now, in degrees.</summary>
    public float Lean => _lean;

    PassableScenery? _scenery;

    protected internal override void OnStart()
    {
        _upright = Transform.LocalRotation;
        _scenery = PassableScenery.Of(World);
    }

    protected internal override void OnFrame()
    {
        var vehicles = (_scenery ??= PassableScenery.Of(World)).Vehicles;
        var stem = Transform.Position;
        float target = 0f;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (!v.IsAlive || !v.SceneObject.ActiveInHierarchy) continue;
            var away = stem - v.Transform.Position;
            away.Y = 0;
            float d = away.Length();
            if (d >= reach) continue;
            float lean = maxLean * (1f - d / reach);
            if (lean <= target) continue;
            target = lean;
            // Tipped over the axis across the push, so the top falls away from the car.
            if (d > 1e-3f) _leanAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, away / d));
        }
        float next = target > _lean ? target : MathF.Max(target, _lean - springBack * Time.Delta);
        if (next == _lean) return;
        _lean = next;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(_leanAxis, _lean * MathX.Deg2Rad) * _upright;
    }
}
