/*
 * Does the texel-box arithmetic of the shadow map: ShadowMap clips caster footprints with it, and
 * ShadowPass merges and intersects them to choose what to redraw.
 */
namespace Quorvel.Desktop;

/// <summary>A rectangle of texels, from (X0, Y0) up to (X1, Y1) exclusive; empty when it has no area.</summary>
internal readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly TexelRect Empty = new(0, 0, 0, 0);

    public static TexelRect Whole(int size) => new(0, 0, size, size);

    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public static TexelRect Clipped(int x0, int y0, int x1, int y1, int size)
    {
        // A box wholly outside ends up with crossed edges: x 3080 to 3090 at size 3072 gives X0
        // 3080, X1 3072, hence Empty.
        var r = new TexelRect(Math.Max(0, x0), Math.Max(0, y0), Math.Min(size, x1), Math.Min(size, y1));
        return r.IsEmpty ? Empty : r;
    }

    public TexelRect Union(in TexelRect o)
    {
        // Without these checks, Empty would stretch the result to (0, 0).
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        return new TexelRect(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    /// <summary>
    /// Ends are exclusive, so X spans 0 to 4 and 4 to 8 do not meet.
    /// </summary>
    public bool Intersects(in TexelRect o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
}
