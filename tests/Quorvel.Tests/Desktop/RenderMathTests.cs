/*
 * Checks the matrix, sun map and frustum helpers of the desktop renderer by carrying known points
 * through them, with no window open. Camera loads a one-entity scene to get a real ViewCamera, and
 * Ndc turns a world point into screen space with the renderer's own matrices. The tests then look
 * at signs, ranges and agreement with the engine, so a flipped axis, a reversed winding or a
 * swapped matrix order shows up as a failed assertion.
 */
using System.Numerics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Desktop;

public class RenderMathTests
{
    /// <summary>
    /// The component is made inside the scene's build callback, which runs during LoadScene, so cam
    /// is null until that call returns.
    /// </summary>
    private static ViewCamera Camera(Vector3 at, Quaternion rotation, bool ortho = false)
    {
        ViewCamera? cam = null;
        var core = new EngineCore(new SceneCatalog().Add("s", s =>
        {
            var e = s.CreateEntity("cam");
            e.Transform.Position = at;
            e.Transform.Rotation = rotation;
            cam = e.AddComponent<ViewCamera>(c => c.Orthographic = ortho);
        }));
        core.LoadScene(0);
        return cam!;
    }

    /// <summary>
    /// Vectors are rows here, so the view comes before the projection in the product. Dividing by W
    /// gives the perspective; the visible range is then -1 to 1 on each axis.
    /// </summary>
    private static Vector3 Ndc(ViewCamera cam, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), RenderMath.View(cam) * RenderMath.Projection(cam, 16f / 9f));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Looking_along_forward_puts_right_on_the_right_and_up_on_top(bool ortho)
    {
        var cam = Camera(Vector3.Zero, Quaternion.Identity, ortho);
        Assert.True(Ndc(cam, new Vector3(1, 0, 5)).X > 0);
        Assert.True(Ndc(cam, new Vector3(-1, 0, 5)).X < 0);
        Assert.True(Ndc(cam, new Vector3(0, 1, 5)).Y > 0);
        // Nearer points get smaller depths, and both lie inside the clip volume.
        var near = Ndc(cam, new Vector3(0, 0, 2));
        var far = Ndc(cam, new Vector3(0, 0, 50));
        Assert.True(near.Z < far.Z);
        Assert.InRange(near.Z, -1f, 1f);
        Assert.InRange(far.Z, -1f, 1f);
    }

    [Fact]
    public void Turning_right_brings_what_was_on_the_right_to_the_middle()
    {
        // A yaw of 90 degrees turns the view from +z to +x. The camera's right is then -z, which
        // is why the point at z -1 must appear right of the middle.
        var cam = Camera(Vector3.Zero, Quat.Euler(0, 90, 0));
        Assert.Equal(0f, Ndc(cam, new Vector3(5, 0, 0)).X, 4);
        Assert.True(Ndc(cam, new Vector3(5, 0, -1)).X > 0);
    }

    [Fact]
    public void The_screen_agrees_with_the_engine_camera_conversions()
    {
        var cam = Camera(new Vector3(3, 4, -10), Quat.Euler(15, 20, 0));
        var p = new Vector3(5, 2, 3);
        var ndc = Ndc(cam, p);
        var vp = cam.WorldToViewportPoint(p);
        // Viewport coordinates run from 0 to 1 and NDC from -1 to 1, so an NDC of 0 must match a
        // viewport value of 0.5.
        Assert.Equal(vp.X, (ndc.X + 1) / 2, 3);
        Assert.Equal(vp.Y, (ndc.Y + 1) / 2, 3);
    }

    [Fact]
    public void Uploaded_triangles_facing_the_camera_wind_counter_clockwise_on_screen()
    {
        var cam = Camera(new Vector3(0, 0, -5), Quaternion.Identity);
        var quad = MeshBuilder.Quad(Vector2.One);
        for (int i = 0; i < quad.Indices.Length; i += 3)
        {
            var (a, b, c) = RenderMath.FrontFaceOrder(quad.Indices[i], quad.Indices[i + 1], quad.Indices[i + 2]);
            var pa = Ndc(cam, quad.Positions[a]);
            var pb = Ndc(cam, quad.Positions[b]);
            var pc = Ndc(cam, quad.Positions[c]);
            // Twice the triangle's area, positive when a, b, c turn counter-clockwise with y up:
            // (0,0), (1,0), (0,1) gives 1 * 1 - 0 * 0 = 1.
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            Assert.True(signedArea > 0, "OpenGL would cull this front face");
        }
    }

    [Fact]
    public void The_sun_map_covers_its_square_puts_nearer_casters_in_front_and_moves_in_whole_texels()
    {
        // The vector points the way the light travels, downwards, so subtracting it from a point
        // moves towards the sun.
        var sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
        var focus = new Vector3(10, 0, -4);
        // The half side of 20 makes a map 40 units wide; over 1024 texels, one texel covers about
        // 0.039 units.
        var vp = RenderMath.SunViewProjection(sun, focus, 20f, 1024, 50f);
        Vector3 Clip(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), vp);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        foreach (var p in new[] { focus, focus + new Vector3(12, 0, 0), focus + new Vector3(0, 3, -12) })
        {
            var c = Clip(p);
            Assert.InRange(c.X, -1f, 1f);
            Assert.InRange(c.Y, -1f, 1f);
            Assert.InRange(c.Z, -1f, 1f);
        }
        // A roof above the floor, seen from the sun, is nearer.
        Assert.True(Clip(focus - sun * 5f).Z < Clip(focus).Z);
        // A shift of a tenth of a texel leaves the map where it is.
        float texel = 40f / 1024f;
        var nudged = RenderMath.SunViewProjection(sun, focus + new Vector3(0.1f * texel, 0, 0), 20f, 1024, 50f);
        // X is compared without a division by W, which holds because a parallel projection leaves
        // W at 1.
        Assert.Equal(Clip(focus).X, Vector4.Transform(new Vector4(focus, 1), nudged).X, 5);
    }

    /// <summary>
    /// The sphere at z -1.5 with radius 2 reaches 0.5 in front of the camera and must be kept,
    /// though its centre is behind. The one at y 30 with radius 25 reaches down to y 5. The last
    /// lies beyond the far plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]
    [InlineData(0f, 0f, -1.5f, 2f, true)]
    [InlineData(40f, 0f, 10f, 1f, false)]
    [InlineData(0f, 30f, 10f, 25f, true)]
    [InlineData(0f, 0f, 2000f, 1f, false)]
    public void The_view_frustum_keeps_what_may_be_seen(float x, float y, float z, float radius, bool seen)
    {
        var cam = Camera(Vector3.Zero, Quaternion.Identity);
        var frustum = new Frustum(RenderMath.View(cam) * RenderMath.Projection(cam, 16f / 9f));
        Assert.Equal(seen, frustum.MayContain(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_placed_mesh_gets_a_sphere_around_its_scaled_bounds()
    {
        var box = new Bounds(new Vector3(-1, -1, -1), new Vector3(1, 1, 1));
        var (centre, radius) = Frustum.Sphere(box, Matrix4x4.CreateScale(3, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0));
        Assert.Equal(new Vector3(5, 0, 0), centre);
        // The radius is the unscaled half diagonal, the root of 3, times the largest axis scale,
        // 3: about 5.196. The tight value for half sides 3, 1, 1 would be about 3.317, so the
        // sphere encloses the box with room to spare.
        Assert.Equal(MathF.Sqrt(3) * 3, radius, 4);
    }
}
