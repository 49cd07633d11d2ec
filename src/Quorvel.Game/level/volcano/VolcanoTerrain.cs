using System.Numerics;

namespace Quorvel.Game.Level.Volcano;

/// <summary>
/// The volcano island's ground, in the level's own coordinates: a flat terrace under the maze,
/// low rolling hills, the cone of the volcano with its crater, and beaches that fall away to the
/// sea floor. The same heights make the terrain's collider and its picture.
/// </summary>
public sealed class VolcanoTerrain
{
    public const float SeaFloor = -9f;
    /// <summary>How far beyond the terrace the ground stays flat.</summary>
    public const float FlatMargin = 5f;

    /// <summary>Half the maze terrace in x and z, edge of the lawn included.</summary>
    public Vector2 Terrace = new(30f, 30f);
    /// <summary>The volcano's centre on the ground (x, z), its height and the radius of its foot.</summary>
    public Vector2 Cone = new(-95f, 100f);
    public float ConeHeight = 108f;
    public float ConeRadius = 125f;
    public float CraterRadius = 15f;
    /// <summary>The island about the volcano (centre and radius); the terrace joins it.</summary>
    public float IslandRadius = 150f;
    /// <summary>The side of the terrace that ends at a quay over deep water: x &gt; 0 (east).</summary>
    public bool QuayEast = true;

    /// <summary>The height of the crater's floor: the lava lake lies a little above it.</summary>
    public float CraterFloor => ConeHeight * Cone01(CraterRadius) - 18f;

    public float Height(float x, float z)
    {
        // How far outside the terrace, and how far inside the island about the volcano.
        float dx = MathF.Max(0f, MathF.Abs(x) - Terrace.X), dz = MathF.Max(0f, MathF.Abs(z) - Terrace.Y);
        float outside = MathF.Sqrt(dx * dx + dz * dz);
        var toCone = new Vector2(x, z) - Cone;
        float r = toCone.Length();
        float wobble = 14f * IslandNoise.Fbm(x * 0.012f, z * 0.012f, 3);
        float islandEdge = IslandRadius + wobble - r;
        // The terrace keeps its own shore a little beyond the lawn, except at the quay.
        float terraceReach = 16f + 6f * IslandNoise.Fbm(x * 0.03f + 7f, z * 0.03f, 2);
        if (QuayEast && x > Terrace.X) terraceReach = MathF.Min(terraceReach, 1.5f);
        float terraceEdge = terraceReach - outside;
        float land = MathF.Max(islandEdge, terraceEdge);

        // Dry land: gentle hills, rising into the cone.
        float hills = 2.5f + 4f * IslandNoise.Fbm(x * 0.02f, z * 0.02f, 4);
        float cone = ConeHeight * Cone01(r);
        float ridges = r < ConeRadius ? 5f * IslandNoise.Fbm(MathF.Atan2(toCone.Y, toCone.X) * 3f, r * 0.04f, 3) * (1f - r / ConeRadius) : 0f;
        float crater = r < CraterRadius * 1.6f ? 18f * Smooth(1f - r / (CraterRadius * 1.6f)) : 0f;
        float ground = hills + cone + ridges - crater;
        // Beaches: the land falls to the sea floor over about 18 units beyond the shore.
        float shore = Smooth(MathX01((land + 18f) / 24f));
        float h = SeaFloor + (ground - SeaFloor) * shore;

        // The terrace: flat just under the lawn, easing into the island round it.
        // Flat one sample and more beyond the terrace, so that no triangle of the ground rises through the lawn's edge.
        float flat = Smooth(MathX01(1f - (outside - FlatMargin) / 10f));
        if (QuayEast && x > Terrace.X) flat = MathF.Min(flat, Smooth(MathX01(1f - (x - Terrace.X - 1f) / 1.5f)));
        h += (-0.08f - h) * flat;
        // At the quay the bank drops straight into deep water, never above the lawn.
        if (QuayEast && x > Terrace.X)
        {
            float along = Smooth(MathX01(1f - (MathF.Abs(z) - Terrace.Y) / 20f));
            h += (MathF.Min(h, -0.08f - (x - Terrace.X) * 1.2f) - h) * along;
        }
        return h;
    }

    private float Cone01(float r) => r >= ConeRadius ? 0f : MathF.Pow(1f - r / ConeRadius, 2.3f);

    private static float Smooth(float t) => t * t * (3f - 2f * t);
    private static float MathX01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;
}
