/*
 * Checks that roofs and gables stop the cameras although the colliders belong to the walls. One
 * test scans a loaded scene and asks the blocker registry about each roof part that belongs to a
 * solid building; the other casts a camera ray at a known house.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

/// <summary>Buildings whose walls alone are solid: their roofs and gables still stop the cameras.</summary>
public class BuildingCameraTests
{
    [Theory]
    [InlineData(SceneNames.Level1, 0)]
    [InlineData(SceneNames.Campaign, 12)]
    [InlineData(SceneNames.Campaign, 7)]
    public void Every_roof_and_gable_of_a_scene_stops_the_cameras(string scene, int mission)
    {
        using var host = GameHosts.Game();
        if (mission > 0) host.InMission(mission);
        else { host.Load(scene); host.Step(3); }
        var w = host.World;
        var blockers = CameraBlockers.Of(w);
        // Registers the drawn parts of solid scenery; Blocks is asked about them below.
        blockers.ScanScenery(w);
        var all = new List<MeshRenderer>();
        w.FindObjectsOfType(all, includeInactive: true);
        var open = new List<string>();
        int roofs = 0;
        foreach (var mr in all)
        {
            if (!(mr.Name.StartsWith("Roof") || mr.Name == "Gable") || mr.IsTransparent) continue;
            if (mr.GetComponentInParent<Rigidbody>() != null) continue; // a car's roof moves with the car
            if (!HasSolidPart(mr.Transform.Parent)) continue; // a drawn ornament, not a building
            roofs++;
            if (!blockers.Blocks(mr)) open.Add(mr.Transform.Parent?.SceneObject.Name + "/" + mr.Name);
        }
        // Without this floor, a scene whose parts were renamed would pass with nothing checked.
        Assert.True(roofs >= 2, $"{roofs} roofs in {scene}");
        Assert.Empty(open);
    }

    [Fact]
    public void A_camera_ray_at_roof_height_stops_at_a_valley_house()
    {
        using var host = GameHosts.Game();
        host.Load(SceneNames.Level1);
        host.Step(3);
        var w = host.World;
        var roof = w.FindByPath("Village/HouseElder/RoofR")!.Transform;
        // Starts 8 units out on +X and looks back 8 units, so an unblocked ray would end at the
        // roof's centre.
        var from = roof.Position + new Vector3(8f, 0, 0);
        float reach = CameraSight.Clear(w, new List<RaycastHit>(), from, -Vector3.UnitX, 8f, null, null, out _);
        Assert.True(reach < 7.9f, $"the ray ran {reach} m, into the roof");
    }

    static bool HasSolidPart(Transform? building)
    {
        // A part without a parent belongs to no building.
        if (building == null) return false;
        foreach (var c in building.SceneObject.GetComponentsInChildren<Collider>(true))
            if (!c.isTrigger) return true;
        return false;
    }
}
