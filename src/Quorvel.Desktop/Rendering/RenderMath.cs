using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Desktop;

/// <summary>
/// The matrices that take our left-handed world (x right, y up, z forward) to OpenGL's clip
/// space. The view mirrors z, so the picture keeps +x on the right; the mirror also turns
/// every triangle's winding round, which <see cref="FrontFaceOrder"/> undoes at upload.
/// All matrices here use System.Numerics' row-vector convention; <see cref="ToRaylib"/>
/// turns one into the column-vector layout raylib expects.
/// </summary>
public static class RenderMath
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space (looking down -z).</summary>
    public static Matrix4x4 View(ViewCamera camera) => camera.ViewMatrix * MirrorZ;

    /// <summary>Eye space to clip space, depth in [-1, 1].</summary>
    public static Matrix4x4 Projection(ViewCamera camera, float aspect)
    {
        float n = camera.Near, f = camera.Far;
        if (camera.Orthographic) return Ortho(camera.OrthographicSize * aspect, camera.OrthographicSize, n, f);
        float t = 1f / MathF.Tan(camera.FieldOfView * 0.5f * Quat.Deg2Rad);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    /// <summary>An orthographic box of the given half sizes, from <paramref name="near"/> to <paramref name="far"/> along -z.</summary>
    public static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// World to the sun's clip space for a shadow map of <paramref name="mapSize"/> texels that
    /// covers a square of 2 × <paramref name="halfExtent"/> around <paramref name="focus"/>, and
    /// <paramref name="depth"/> units of depth towards the sun and away from it. The square is
    /// moved in whole texels only, so that shadow edges do not crawl as the camera moves.
    /// </summary>
    public static Matrix4x4 SunViewProjection(Vector3 sunDirection, Vector3 focus, float halfExtent, int mapSize, float depth)
    {
        var f = Vector3.Normalize(sunDirection);
        var (r, u) = SunAxes(f);
        float texel = 2f * halfExtent / mapSize;
        float x = MathF.Round(Vector3.Dot(focus, r) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, u) / texel) * texel;
        var centre = r * x + u * y + f * Vector3.Dot(focus, f);
        var eye = centre - f * depth;
        var view = new Matrix4x4(
            r.X, u.X, f.X, 0,
            r.Y, u.Y, f.Y, 0,
            r.Z, u.Z, f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), -Vector3.Dot(f, eye), 1);
        return view * MirrorZ * Ortho(halfExtent, halfExtent, 0f, 2f * depth);
    }

    /// <summary>The shadow map's right and up axes in the world for a sun along <paramref name="sunDirection"/>.</summary>
    public static (Vector3 Right, Vector3 Up) SunAxes(Vector3 sunDirection)
    {
        var f = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        return (r, Vector3.Cross(f, r));
    }

    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>The index order that makes a triangle of ours front-facing for OpenGL after the mirror.</summary>
    public static (int A, int B, int C) FrontFaceOrder(int a, int b, int c) => (a, c, b);
}
