/*
 * Scatters scenery far from the car, moves one chosen piece into its path and drives at it with
 * the throttle held. Road builds the scene and returns the rig with the piece; the test then
 * judges by how far the car gets and how much the plant leans. Whether a piece carries a
 * BendingPlant must agree with whether the car can pass it.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Vehicle;

/// <summary>Scattered scenery against the car: bushes and saplings bend and let it through, big trees and rocks stop it.</summary>
public class PassableSceneryTests
{
    /// <summary>A scatter far off the road, then one of its pieces moved onto the road 14 m ahead of the car.</summary>
    static (VehicleRig Rig, SceneObject Piece) Road(Func<SceneObject, bool> pick)
    {
        var rig = new VehicleRig();
        var scenery = new SceneObject("Scenery", rig.World);
        scenery.Transform.Position = new Vector3(0, 0, 150);
        // The scatter is centred at z 150 with an outer radius of 40, so the other pieces stay
        // beyond about z 110, out of the car's way. The fixed seed is there to give the same
        // pieces on each run.
        scenery.AddComponent(new SceneryScatter { seed = 5, trees = 40, rocks = 10, bushes = 10, colliders = true, innerRadius = 5, outerRadius = 40 });
        rig.Host.Frame();
        SceneObject? piece = null;
        for (int i = 0; i < scenery.Transform.ChildCount && piece == null; i++)
            if (pick(scenery.Transform.GetChild(i).SceneObject)) piece = scenery.Transform.GetChild(i).SceneObject;
        Assert.NotNull(piece);
        var at = piece!.Transform.Position;
        // Only X and Z change: the piece keeps the height at which the scatter set it.
        piece.Transform.Position = new Vector3(0, at.Y, 14f);
        rig.EnterByKey();
        return (rig, piece);
    }

    /// <summary>
    /// Anything but a tree gives 0, which is below the sapling limit, so callers check the name
    /// first.
    /// </summary>
    static float Trunk(SceneObject o) => o.Name.StartsWith("Tree") ? o.Transform.Find("Trunk")!.LocalScale.Y : 0f;

    [Theory]
    [InlineData("sapling", true)]
    [InlineData("bush", true)]
    [InlineData("big tree", false)]
    [InlineData("rock", false)]
    public void The_car_pushes_through_bushes_and_saplings_and_is_stopped_by_big_trees_and_rocks(string kind, bool passes)
    {
        Func<SceneObject, bool> pick = kind switch
        {
            "sapling" => o => o.Name.StartsWith("Tree") && Trunk(o) < SceneryScatter.SaplingHeight,
            "bush" => o => o.Name.StartsWith("Bush"),
            "big tree" => o => o.Name.StartsWith("Tree") && Trunk(o) > 4f,
            _ => o => o.Name.StartsWith("Rock") && o.Transform.LocalScale.X > 2f,
        };
        var (rig, piece) = Road(pick);
        // The rig arrives inside a tuple, so it is handed to a using variable here to be disposed
        // when the test ends.
        using var _ = rig;
        var plant = piece.GetComponent<BendingPlant>();
        Assert.Equal(passes, plant != null);
        rig.Hold(Key.W);
        float maxLean = 0f;
        // Lean is sampled on each frame because the plant rises again once the car has passed, so
        // its peak would be missed at the end.
        for (int i = 0; i < 200; i++)
        {
            rig.Host.Frame();
            if (plant != null) maxLean = MathF.Max(maxLean, plant.Lean);
        }
        // The piece stands at z 14: beyond 20 the car is clearly through, while short of 14 it was
        // held.
        float z = rig.Car.Transform.Position.Z;
        if (passes)
        {
            Assert.True(z > 20f, $"{kind}: the car stopped at z {z}");
            Assert.True(maxLean > 20f, $"{kind} leaned at most {maxLean} degrees");
            rig.Hold(Key.W, false);
            rig.Run(3f);
            Assert.Equal(0f, plant!.Lean); // it stands up again behind the car
        }
        else Assert.True(z < 14f, $"{kind}: the car drove on to z {z}");
    }
}
