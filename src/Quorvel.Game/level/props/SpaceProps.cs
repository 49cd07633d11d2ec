using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Level.Props;

/// <summary>A night sky's dressing, each placed once in the markers list: a dome of stars and a ringed planet.</summary>
[LevelPropSet]
public static class SpaceProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("stars", false, Stars),
        new LevelPropKind("planet", false, Planet),
    };

    /// <summary>Points of light over the sky above the horizon: <c>count=</c> (800), <c>distance=</c> (420), material "star".</summary>
    private static void Stars(LevelBuildContext ctx, LevelMarker at)
    {
        int count = (int)PropOptions.Number(at, "count", 800f);
        float distance = PropOptions.Number(at, "distance", 420f);
        var rng = new Random(count * 31 + (int)distance);
        var b = new MeshBuilder();
        for (int i = 0; i < count; i++)
        {
            // Even over the dome: the height's sine drawn evenly, from a little above the horizon.
            float up = 0.06f + 0.94f * (float)rng.NextDouble();
            float turn = (float)rng.NextDouble() * MathF.Tau;
            float across = MathF.Sqrt(1f - up * up);
            var dir = new Vector3(MathF.Sin(turn) * across, up, MathF.Cos(turn) * across);
            float size = 0.9f + 2.2f * (float)Math.Pow(rng.NextDouble(), 3);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir) + new Vector3(1e-4f, 0f, 0f));
            var top = Vector3.Cross(dir, right);
            var c = dir * distance;
            var r = right * (size / 2f);
            var u = top * (size / 2f);
            b.AddQuad(c - r - u, c + r - u, c + r + u, c - r + u, -dir, Vector2.Zero, Vector2.One);
        }
        ctx.Piece("Stars", ctx.Root.Position, b.Build("stars"), ctx.Material("star", new Color(1f, 1f, 1f)));
    }

    /// <summary>
    /// A large planet with a ring, far off in the sky: <c>turn=</c> degrees about the vertical
    /// (30), <c>rise=</c> degrees above the horizon (24), <c>size=</c> its radius (42),
    /// <c>distance=</c> (380); materials "planet" and "planet_ring".
    /// </summary>
    private static void Planet(LevelBuildContext ctx, LevelMarker at)
    {
        float turn = PropOptions.Number(at, "turn", 30f) * MathF.PI / 180f;
        float rise = PropOptions.Number(at, "rise", 24f) * MathF.PI / 180f;
        float radius = PropOptions.Number(at, "size", 42f);
        float distance = PropOptions.Number(at, "distance", 380f);
        var dir = new Vector3(MathF.Sin(turn) * MathF.Cos(rise), MathF.Sin(rise), MathF.Cos(turn) * MathF.Cos(rise));
        var where = ctx.Root.Position + dir * distance;
        ctx.Piece("Planet", where, MeshBuilder.Sphere(radius, 40, 24), ctx.Material("planet", new Color(0.6f, 0.45f, 0.8f)));
        var tilt = Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateRotationZ(-0.25f);
        var ring = new MeshBuilder();
        var flat = PropMeshes.Ring(radius * 1.35f, radius * 2.1f, 64, "ring");
        ring.Add(flat, tilt);
        // The ring seen from below too.
        ring.Add(flat, Matrix4x4.CreateScale(1f, -1f, 1f) * tilt);
        ctx.Piece("PlanetRing", where, ring.Build("ring"), ctx.Material("planet_ring", new Color(0.85f, 0.75f, 0.95f, 0.5f)));
    }
}
