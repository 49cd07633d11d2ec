using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Player;

/// <summary>
/// Rolls the mesh of its object like a swell: every vertex rises and falls by two sines of the
/// scene time and its own base position. The base is the mesh as it was on the first run.
/// </summary>
public sealed class SinusCurveModifier : Component
{
    public float scale = 10f;
    public float speed = 1f;
    public bool HasMeshCollider;
    public Vector3[] baseHeight = Array.Empty<Vector3>();
    /// <summary>The collider that follows the surface when <see cref="HasMeshCollider"/> is set.</summary>
    public MeshShape? meshCollider;

    private Bounds _bounds;

    protected override void OnFrame() => Roll(Scene.Time);

    /// <summary>One update of the surface for scene time <paramref name="t"/> (the benchmark calls it directly).</summary>
    public void Roll(float t)
    {
        var mesh = GetComponent<MeshDrawer>()?.Mesh;
        if (mesh == null) return;
        if (baseHeight.Length == 0)
        {
            baseHeight = (Vector3[])mesh.Positions.Clone();
            var b = mesh.Bounds;
            float reach = MathF.Abs(scale);
            _bounds = new Bounds(b.Min - new Vector3(0f, reach, 0f), b.Max + new Vector3(0f, reach, 0f));
        }
        var positions = mesh.Positions;
        int n = Math.Min(positions.Length, baseHeight.Length);
        float half = scale * 0.5f;
        float ts = t * speed;
        for (int i = 0; i < n; i++)
        {
            var v = baseHeight[i];
            positions[i] = new Vector3(v.X, v.Y + MathF.Sin(ts + v.Y + v.Z) * half + MathF.Sin(ts + v.Y + v.X) * half, v.Z);
        }
        mesh.RecalculateNormals();
        mesh.VerticesChanged(_bounds);
        if (HasMeshCollider && meshCollider != null) meshCollider.Mesh = mesh;
    }
}
