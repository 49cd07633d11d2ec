using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Level.Props;

/// <summary>One ball of a tree's crown: its radius and stretch, and where it sits above the top of the trunk.</summary>
public readonly record struct TreeBall(float Radius, Vector3 Offset, int Sides, int Rings, Vector3 Stretch)
{
    public TreeBall(float radius, Vector3 offset, int sides, int rings) : this(radius, offset, sides, rings, Vector3.One) { }
}

/// <summary>The shape of a broad tree at size 1: a round trunk under a crown of overlapping balls.</summary>
public sealed class TreeForm(float trunkHeight, float trunkRadius, int trunkSides, params TreeBall[] crown)
{
    private Mesh? _trunk;
    private Mesh[]? _balls;

    public float TrunkHeight { get; } = trunkHeight;
    public float TrunkRadius { get; } = trunkRadius;
    public int TrunkSides { get; } = trunkSides;
    public IReadOnlyList<TreeBall> Crown { get; } = crown;

    internal Mesh UnitTrunk => _trunk ??= MeshBuilder.Cylinder(TrunkRadius, TrunkHeight, TrunkSides);
    internal Mesh[] UnitBalls => _balls ??= Crown.Select(b => MeshBuilder.Sphere(b.Radius, b.Sides, b.Rings)).ToArray();
}

/// <summary>
/// The one builder of broad trees, for the levels' lawns, the menu's garden and the random maze's
/// green land: each has its form, and every tree is its form scaled.
/// </summary>
public static class TreeMeshes
{
    /// <summary>A broad tree of the levels' lawns: a tall trunk and three big balls.</summary>
    public static readonly TreeForm Lawn = new(3.2f, 0.32f, 12,
        new TreeBall(2.3f, new Vector3(0f, 1.2f, 0f), 18, 12),
        new TreeBall(1.7f, new Vector3(0.9f, 2.6f, -0.4f), 16, 10),
        new TreeBall(1.5f, new Vector3(-1.1f, 2.1f, 0.7f), 16, 10));

    /// <summary>The menu garden's tree: three overlapping balls make a rounder crown than one.</summary>
    public static readonly TreeForm Garden = new(2.2f, 0.22f, 10,
        new TreeBall(1.6f, new Vector3(0f, 1.1f, 0f), 14, 10),
        new TreeBall(1.1f, new Vector3(0.9f, 0.5f, 0.3f), 12, 8),
        new TreeBall(1.0f, new Vector3(-0.8f, 0.6f, -0.4f), 12, 8));

    /// <summary>The random maze's small tree: one tall ball on a short trunk.</summary>
    public static readonly TreeForm Small = new(1.8f, 0.2f, 8,
        new TreeBall(1f, new Vector3(0f, 0.8f, 0f), 12, 8, new Vector3(1.3f, 1.5f, 1.3f)));

    /// <summary>The trunk at <paramref name="size"/>, centred on its middle.</summary>
    public static Mesh Trunk(TreeForm form, float size) => MeshBuilder.Cylinder(form.TrunkRadius * size, form.TrunkHeight * size, form.TrunkSides);

    /// <summary>The crown at <paramref name="size"/>, from the foot of the trunk.</summary>
    public static Mesh Crown(TreeForm form, float size, string name = "crown")
    {
        var crown = new MeshBuilder();
        AddCrown(crown, form, Vector3.Zero, size, null);
        return crown.Build(name);
    }

    /// <summary>Adds one tree standing at <paramref name="foot"/> to meshes that gather many: its trunk to one, its crown (tinted) to the other.</summary>
    public static void Add(MeshBuilder trunks, MeshBuilder crowns, TreeForm form, Vector3 foot, float size, Color? crownTint = null)
    {
        trunks.Add(form.UnitTrunk, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(foot + new Vector3(0f, form.TrunkHeight * size / 2f, 0f)));
        AddCrown(crowns, form, foot, size, crownTint);
    }

    private static void AddCrown(MeshBuilder into, TreeForm form, Vector3 foot, float size, Color? tint)
    {
        var balls = form.UnitBalls;
        for (int i = 0; i < balls.Length; i++)
        {
            var ball = form.Crown[i];
            var at = foot + (new Vector3(0f, form.TrunkHeight, 0f) + ball.Offset) * size;
            into.Add(balls[i], Matrix4x4.CreateScale(ball.Stretch * size) * Matrix4x4.CreateTranslation(at), tint);
        }
    }
}
