using System.Numerics;
using Quorvel.Engine;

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
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(camera.FieldOfView * 0.5f * Quat.Deg2Rad);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>The index order that makes a triangle of ours front-facing for OpenGL after the mirror.</summary>
    public static (int A, int B, int C) FrontFaceOrder(int a, int b, int c) => (a, c, b);
}
