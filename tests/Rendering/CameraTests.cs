/*
 * Checks the camera's conversions between world, screen and ray, its visibility test, and the
 * choice and order of cameras in a world. MakeCamera places a camera in the world of a headless
 * host, and the tests query it with a fixed screen size, so no window is needed. Screen points
 * have their origin at the top left with Y growing downwards, and their Z is the depth in front of
 * the camera. The selection tests depend on which cameras the world holds and in what order they
 * were made.
 */
using System.Numerics;
using Engine;

namespace Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each starts with a
    /// world without cameras, which the main camera test relies on.
    /// </summary>
    readonly HeadlessHost _host = new();
    World W => _host.World;
    public void Dispose() => _host.Dispose();

    static readonly Vector2 Screen = new(1280, 720);

    Camera MakeCamera(string name, Vector3 position, Vector3 euler, string tag = "Untagged", float depth = 0f)
    {
        var o = new SceneObject(name, W) { Tag = tag };
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(euler);
        var c = o.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    /// <summary>
    /// The cases cross both projections with a full and a corner viewport. Points for the corner
    /// view must lie inside its pixels, here X 998.4 to 1254.4 and Y 21.6 to 237.6, as (1100, 50)
    /// and (1010, 200) do.
    /// </summary>
    [Theory]
    // perspective / orthographic, viewport, pose, screen point, distance
    [InlineData(false, 0f, 0f, 1f, 1f, 0f, 0f, 0f, 640f, 360f, 10f)]
    [InlineData(false, 0f, 0f, 1f, 1f, 20f, 35f, 5f, 100f, 650f, 3f)]
    [InlineData(false, 0.78f, 0.03f, 0.2f, 0.3f, -30f, 170f, 0f, 1100f, 50f, 40f)]
    [InlineData(true, 0f, 0f, 1f, 1f, 90f, 0f, 0f, 1200f, 20f, 25f)]
    [InlineData(true, 0.78f, 0.03f, 0.2f, 0.3f, 90f, 45f, 0f, 1010f, 200f, 60f)]
    public void Screen_points_and_rays_agree(bool ortho, float vx, float vy, float vw, float vh,
        float pitch, float yaw, float roll, float sx, float sy, float distance)
    {
        var cam = MakeCamera("Cam", new Vector3(3, 7, -2), new Vector3(pitch, yaw, roll));
        cam.orthographic = ortho;
        cam.orthographicSize = 12f;
        cam.viewport = new Rect(vx, vy, vw, vh);

        var ray = cam.ScreenPointToRay(new Vector2(sx, sy), Screen);
        // A unit direction makes the argument of GetPoint a true distance in world units.
        Assert.Equal(1f, ray.direction.Length(), 4);
        var world = ray.GetPoint(distance);
        var back = cam.WorldToScreenPoint(world, Screen);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.True(back.Z > 0f, "a point along the ray is in front of the camera");
        // The way back: a screen point at that depth is the same world point.
        var again = cam.ScreenToWorldPoint(back, Screen);
        // The allowed error grows with the distance, since float rounding does too: 0.001 up to
        // distance 1, 0.04 at distance 40.
        Assert.True(Vector3.Distance(world, again) < 1e-3f * MathF.Max(1f, distance), $"{world} vs {again}");
    }

    [Fact]
    public void Right_is_plus_x_up_is_plus_y_and_the_field_of_view_is_vertical()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f;
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5), Screen);
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.Equal(5f, centre.Z, 4);

        // tan(45°) = 1: a point one unit up at distance one lies on the top edge; x spreads by the aspect.
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 1), Screen);
        Assert.Equal(0f, up.Y, 2);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 1), Screen);
        // With a 90 degree view the half height of 360 pixels covers one unit at distance one.
        // Pixels are square, so one unit sideways is also 360 pixels from the centre, giving X
        // 1000.
        Assert.Equal(640f + 360f, right.X, 2);

        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5), Screen).Z < 0f, "behind the camera");

        // Turned to the right (positive yaw), the same world point moves to the left of the screen.
        cam.Transform.Rotation = Rotation.Euler(0, 30, 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 5), Screen).X < 640f);
    }

    [Fact]
    public void Visibility_test_keeps_what_is_in_view_and_drops_what_is_behind_or_aside()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, Vector3.Zero);
        // The visibility test takes the aspect as an argument; it is worked out once here for the
        // whole set.
        float aspect = cam.Aspect(Screen);
        Assert.True(cam.MayBeVisible(new Vector3(0, 0, 10), 0.5f, aspect));
        Assert.False(cam.MayBeVisible(new Vector3(0, 0, -10), 0.5f, aspect));
        // The same centre is tested twice: a radius of 0.5 leaves the sphere outside, while a
        // radius of 35 brings its edge to X 5, inside the view. A test of the centre alone would
        // fail the second.
        Assert.False(cam.MayBeVisible(new Vector3(40, 0, 10), 0.5f, aspect));
        Assert.True(cam.MayBeVisible(new Vector3(40, 0, 10), 35f, aspect), "a big object reaching into view");
        // The sphere lies straight ahead, so only the far limit can drop it; its nearest point is
        // still 599 units away.
        Assert.False(cam.MayBeVisible(new Vector3(0, 0, 600), 1f, aspect), "past the far clip");
    }

    /// <summary>
    /// The steps build on each other: each one adds or switches off a camera, and the expected
    /// answer follows from all that came before.
    /// </summary>
    [Fact]
    public void Main_camera_is_the_enabled_tagged_one_else_the_first_enabled()
    {
        Assert.Null(Camera.Main(W));
        var plain = MakeCamera("Plain", Vector3.Zero, Vector3.Zero);
        Assert.Same(plain, Camera.Main(W));

        var tagged = MakeCamera("Tagged", Vector3.Zero, Vector3.Zero, "MainCamera");
        Assert.Same(tagged, Camera.Main(W));

        // A disabled camera loses its claim in spite of its tag, so the second tagged one is
        // chosen rather than the plain one made earlier.
        tagged.Enabled = false;
        var tagged2 = MakeCamera("Tagged 2", Vector3.Zero, Vector3.Zero, "MainCamera");
        Assert.Same(tagged2, Camera.Main(W));

        // Switching off the object counts like disabling the camera itself, and with no tagged
        // camera left the plain one takes over again.
        tagged2.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main(W));
        plain.Enabled = false;
        Assert.Null(Camera.Main(W));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_equal_depths_keep_creation_order()
    {
        var a = MakeCamera("A", Vector3.Zero, Vector3.Zero, depth: 1f);
        var b = MakeCamera("B", Vector3.Zero, Vector3.Zero, depth: -1f);
        var c = MakeCamera("C", Vector3.Zero, Vector3.Zero, depth: 1f);
        var d = MakeCamera("D", Vector3.Zero, Vector3.Zero, depth: 0f);
        // At depth -5 this camera would come first if disabled ones were listed.
        var off = MakeCamera("Off", Vector3.Zero, Vector3.Zero, depth: -5f);
        off.Enabled = false;
        var list = new List<Camera>();
        Camera.AllInDrawOrder(W, list);
        // Depths run -1, 0, 1, 1. A and C tie and stay in creation order, so the sort has to be
        // stable.
        Assert.Equal(new[] { b, d, a, c }, list);
    }

    [Fact]
    public void Corner_viewport_maps_to_its_pixel_rectangle()
    {
        var map = MakeCamera("Map", new Vector3(0, 60, 0), new Vector3(90, 0, 0));
        map.viewport = new Rect(0.78f, 0.03f, 0.2f, 0.3f);
        var r = map.PixelRect(Screen);
        // The viewport is in fractions of the screen: 0.78 x 1280 = 998.4 and 0.2 x 1280 = 256
        // across, 0.03 x 720 = 21.6 and 0.3 x 720 = 216 down. Y is counted from the top, so this
        // view sits in the upper right corner, with its centre at (1126.4, 129.6).
        Assert.Equal(998.4f, r.x, 2);
        Assert.Equal(21.6f, r.y, 2);
        Assert.Equal(256f, r.width, 2);
        Assert.Equal(216f, r.height, 2);
        // Looking straight down, a point below the camera is in the middle of the corner view.
        map.orthographic = true;
        var p = map.WorldToScreenPoint(new Vector3(0, 0, 0), Screen);
        Assert.Equal(r.center.X, p.X, 2);
        Assert.Equal(r.center.Y, p.Y, 2);
        // +Z (north) is at the top of a top-down map.
        Assert.True(map.WorldToScreenPoint(new Vector3(0, 0, 5), Screen).Y < p.Y);
    }
}
