/*
 * Checks that a FadeNearCamera column turns see-through for a close camera and returns to full
 * alpha once the camera leaves, by stepping a headless world and reading the renderer's colour.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit;

namespace Tests.Scripting;

public class FadeNearCameraTests
{
    /// <summary>A beacon's light column: the camera at its middle, at its side within the margin, and well away.</summary>
    [Theory]
    [InlineData(0f, 3f, 0f, true)]
    [InlineData(1.6f, 3f, 0f, true)]
    [InlineData(3f, 3f, 0f, false)]
    [InlineData(0f, 7f, 0f, false)]
    public void A_column_fades_while_the_camera_is_in_or_near_it_and_comes_back_after(float x, float y, float z, bool fades)
    {
        using var host = new HeadlessHost { FrameTime = 1f / 60f };
        var column = new SceneObject("Light", host.World);
        // Half the scale is 1.2 across and 3 up. From the centre at height 3, x = 1.6 lies 0.4
        // beyond that and still fades, while y = 7 lies 1 beyond it and does not.
        column.Transform.Position = new Vector3(0, 3, 0);
        column.Transform.LocalScale = new Vector3(2.4f, 6f, 2.4f);
        var mr = column.AddComponent<MeshRenderer>();
        mr.shape = PrimitiveShape.Cylinder;
        var fade = column.AddComponent<FadeNearCamera>();
        var cam = new SceneObject("Cam", host.World) { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(x, y, z);
        // Thirty frames of 1/60 s give the fade half a second to settle.
        host.Step(30);
        Assert.Equal(fades ? fade.insideAlpha : 1f, mr.color.a, 3);
        cam.Transform.Position = new Vector3(20, 3, 0);
        host.Step(30);
        Assert.Equal(1f, mr.color.a, 3);
    }
}
