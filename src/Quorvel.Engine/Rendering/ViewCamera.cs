using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// A camera looking along its entity's forward. Viewport coordinates run from (0, 0) at the
/// bottom left to (1, 1) at the top right; screen coordinates are pixels with the same origin;
/// the third coordinate is the depth along the camera's forward.
/// </summary>
public sealed class ViewCamera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units, for orthographic projection.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color ClearColor { get; set; } = new(0.5f, 0.7f, 0.9f);
    /// <summary>Draw the scene's sky gradient behind everything.</summary>
    public bool DrawSky { get; set; } = true;
    /// <summary>Part of the screen this camera draws to, in viewport units.</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Higher depths draw later, on top.</summary>
    public int Depth { get; set; }

    /// <summary>The active camera tagged "MainCamera", or null.</summary>
    public static ViewCamera? Main(Scene scene)
    {
        var all = scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.IsDestroyed || !e.ActiveInHierarchy || !e.CompareTag(MainTag)) continue;
            var cam = e.GetComponent<ViewCamera>();
            if (cam != null && cam.Enabled) return cam;
        }
        return null;
    }

    private ScreenInfo ScreenOf => Core.Screen;
    public float Aspect => ScreenOf.Aspect * (ViewportRect.Height > 0 ? ViewportRect.Width / ViewportRect.Height : 1f);

    private Vector2 HalfExtentAt(float depth)
    {
        if (Orthographic) return new Vector2(OrthographicSize * Aspect, OrthographicSize);
        float t = MathF.Tan(FieldOfView * 0.5f * Quat.Deg2Rad) * depth;
        return new Vector2(t * Aspect, t);
    }

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var h = HalfExtentAt(v.Z);
        float x = (2f * v.X - 1f) * h.X;
        float y = (2f * v.Y - 1f) * h.Y;
        var t = Transform;
        return t.Position + t.Right * x + t.Up * y + t.Forward * v.Z;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        float x = Vector3.Dot(d, t.Right);
        float y = Vector3.Dot(d, t.Up);
        float z = Vector3.Dot(d, t.Forward);
        var h = HalfExtentAt(z);
        if (!Orthographic && MathF.Abs(z) < 1e-6f) return new Vector3(0.5f, 0.5f, z);
        return new Vector3((x / h.X + 1f) * 0.5f, (y / h.Y + 1f) * 0.5f, z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var vr = ViewportRect;
        float px = (s.X / ScreenOf.Width - vr.X) / vr.Width;
        float py = (s.Y / ScreenOf.Height - vr.Y) / vr.Height;
        return new Vector3(px, py, s.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var vr = ViewportRect;
        return new Vector3((vr.X + v.X * vr.Width) * ScreenOf.Width, (vr.Y + v.Y * vr.Height) * ScreenOf.Height, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector2 v)
    {
        if (Orthographic)
        {
            var o = ViewportToWorldPoint(new Vector3(v, Near));
            return new Ray(o, Transform.Forward);
        }
        var origin = ViewportToWorldPoint(new Vector3(v, Near));
        var far = ViewportToWorldPoint(new Vector3(v, 1f));
        return new Ray(origin, Vector3.Normalize(far - Transform.Position));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>World-to-view matrix (row vectors): x right, y up, z forward in view space.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var r = t.Right; var u = t.Up; var f = t.Forward; var p = t.Position;
            return new Matrix4x4(
                r.X, u.X, f.X, 0,
                r.Y, u.Y, f.Y, 0,
                r.Z, u.Z, f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), -Vector3.Dot(f, p), 1);
        }
    }
}
