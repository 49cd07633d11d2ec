/*
 * Checks how ViewCamera converts between world, screen and viewport space, and how the main camera
 * is looked up. The tests get their camera from one helper, which builds a core with an empty
 * scene and a fixed 1280 by 720 screen unless told otherwise. Expected pixel values such as 640
 * and 360 depend on that size.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Core;

public class CameraConversionTests
{
    private static ViewCamera Camera(bool orthographic, Vector3 position, Vector3 euler, int width = 1280, int height = 720)
    {
        var core = new EngineCore(new SceneCatalog().Add("s", _ => { }));
        core.LoadScene(0);
        core.Screen.Width = width;
        core.Screen.Height = height;
        var e = core.Scene.CreateEntity("cam");
        // ViewCamera.Main finds the camera by this tag, so the lookup test depends on it.
        e.Tag = ViewCamera.MainTag;
        e.Transform.Position = position;
        e.Transform.EulerAngles = euler;
        return e.AddComponent<ViewCamera>(c => { c.Orthographic = orthographic; c.FieldOfView = 60f; c.OrthographicSize = 6f; });
    }

    /// <summary>
    /// Each row is projection, camera position, camera angles and world point. The third looks
    /// straight down (pitch 90) from height 20 at a point on the ground, where the view direction
    /// is parallel to world up.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> Points() => new()
    {
        { false, new Vector3(0, 2, -10), new Vector3(0, 0, 0), new Vector3(1.5f, 3f, 4f) },
        { false, new Vector3(3, 8, -6), new Vector3(40, 25, 0), new Vector3(-2f, 0.5f, 7f) },
        { false, new Vector3(0, 20, 0), new Vector3(90, 0, 0), new Vector3(4f, 0f, -3f) },
        { true, new Vector3(0, 2, -10), new Vector3(0, 0, 0), new Vector3(1.5f, 3f, 4f) },
        { true, new Vector3(-5, 12, 5), new Vector3(60, 200, 0), new Vector3(-4f, 1f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_and_back_lands_on_the_same_point(bool ortho, Vector3 at, Vector3 euler, Vector3 world)
    {
        var cam = Camera(ortho, at, euler);
        var screen = cam.WorldToScreenPoint(world);
        // The way back works because the screen point's Z keeps the depth; X and Y alone would
        // only fix a ray.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        // A ray through that pixel passes through the point.
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray to get the distance of the ray's nearest point. With a
        // unit direction, GetPoint at that distance lands on the world point only if the ray
        // really passes through it.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Fact]
    public void Screen_pixels_start_at_the_bottom_left_with_y_up()
    {
        var cam = Camera(false, Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z is the distance in front of the camera in world units, not a 0 to 1 depth value.
        Assert.Equal(5f, centre.Z, 3);
        // Up and to the right of the view's centre: larger x and larger y.
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 5));
        Assert.True(upRight.X > 640f && upRight.Y > 360f);
        var corner = cam.ViewportToScreenPoint(new Vector3(0, 0, 1));
        // Viewport (0, 0) is pixel (0, 0), and the depth of 1 passes through unchanged.
        Assert.Equal(Vector3.Zero with { Z = 1 }, corner);
    }

    [Fact]
    public void The_viewport_centre_at_depth_zero_is_the_camera_itself()
    {
        var cam = Camera(false, new Vector3(3, 7, -2), new Vector3(35, 120, 0));
        // At depth zero a perspective view has no width or height left, so the point falls on the
        // camera whatever its angles.
        Assert.True(Vector3.Distance(cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0f)), cam.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_found_by_its_tag_and_only_while_active()
    {
        var cam = Camera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(cam, ViewCamera.Main(cam.Scene));
        cam.Entity.SetActive(false);
        Assert.Null(ViewCamera.Main(cam.Scene));
    }
}
