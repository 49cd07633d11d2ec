using System.Numerics;

namespace Quorvel.Desktop;

/// <summary>The six planes of a view-projection (our row-vector form, depth in [-1, 1]); tells what may be seen.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalize(w + x);
        _right = Normalize(w - x);
        _bottom = Normalize(w + y);
        _top = Normalize(w - y);
        _near = Normalize(w + z);
        _far = Normalize(w - z);
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    private static bool Outside(in Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r;

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool MayContain(Vector3 centre, float radius) =>
        !(Outside(_left, centre, radius) || Outside(_right, centre, radius) || Outside(_bottom, centre, radius)
          || Outside(_top, centre, radius) || Outside(_near, centre, radius) || Outside(_far, centre, radius));

    /// <summary>The bounding sphere of local bounds placed by a matrix.</summary>
    public static (Vector3 Centre, float Radius) Sphere(in Quorvel.Engine.Maths.Bounds local, in Matrix4x4 model)
    {
        var centre = Vector3.Transform(local.Center, model);
        var e = local.Extents;
        // The longest axis of the matrix scales the radius.
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        return (centre, e.Length() * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
