/*
 * Builds the scenery around a maze as one entity per land, with its meshes under it. Green, Desert
 * and Snow follow one path: NewSet makes the inactive entity and its look, the maze rectangle
 * grown by the margin becomes the land, a Random seeded from the data places and sizes the
 * decoration in shared mesh builders, and Drawn turns each builder into a mesh. Lawn and snow lie
 * on FlatGround, while the desert takes its ground, rocks and cacti from DuneHeight. No state is
 * kept between calls, so the same data and area give the same layout. The caller receives the set
 * inactive, and activating it applies its sky and fog.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Props;
using Quorvel.Game.Level.Textures;
using Quorvel.Game.RandomMaze.Generator;
using Data = Quorvel.Game.RandomMaze.RandomLevelData;

namespace Quorvel.Game.RandomMaze;

/// <summary>
/// The three lands around the random maze: a green lawn with trees and bushes, a desert whose
/// dunes rise beyond the maze, and a snowfield with pines and drifts. Each set is one hidden
/// entity with one merged mesh per material, and its own sky.
/// </summary>
internal static class GroundSets
{
    /// <summary>The ground sits just under the maze's floor so that the two never fight.</summary>
    public const float GroundLevel = -0.03f;
    /// <summary>Room kept free of decoration around the maze's outer walls.</summary>
    private const float Clearance = 4f;
    /// <summary>Metres of ground per texture repeat.</summary>
    private const float GroundTile = 4f;

    /// <summary>The rectangle the maze covers, in world x and z.</summary>
    public readonly record struct Area(float MinX, float MaxX, float MinZ, float MaxZ)
    {
        public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);
        /// <summary>
        /// The bounds are strict, so a point exactly on the grown edge counts as outside.
        /// </summary>
        public bool Contains(float x, float z, float grow) => x > MinX - grow && x < MaxX + grow && z > MinZ - grow && z < MaxZ + grow;
        /// <summary>
        /// A negative amount shrinks the rectangle. Shrinking by more than half its width or depth
        /// leaves Min above Max, which FlatGround checks for.
        /// </summary>
        public Area Grow(float by) => new(MinX - by, MaxX + by, MinZ - by, MaxZ + by);
    }

    public static Entity Green(Scene scene, Transform parent, Area maze, float margin, Data.GroundData data, string file)
    {
        var set = NewSet(scene, parent, "env_green", data, file);
        var land = maze.Grow(margin);
        // Every choice below draws from this one sequence, so the order and number of draws are
        // part of the layout. One more draw per tree, or one more tree, moves all the bushes too.
        var random = new Random(data.LayoutSeed);
        var ground = new MeshBuilder();
        FlatGround(ground, land, UnderFloor(maze));
        var bark = new MeshBuilder();
        var leaves = new MeshBuilder();
        var crown = MeshBuilder.Sphere(1f, 12, 8);
        for (int i = 0; i < data.Trees; i++)
        {
            var p = Scatter(random, maze, land);
            float s = 0.8f + 0.6f * (float)random.NextDouble();
            // One call fills both builders. The tint goes in with the geometry, so trees of
            // different greens share one mesh and the leaves material stays white.
            TreeMeshes.Add(bark, leaves, TreeMeshes.Small, new Vector3(p.X, GroundLevel, p.Y), s, Tint(random, new Color(0.32f, 0.55f, 0.24f)));
        }
        for (int i = 0; i < data.Bushes; i++)
        {
            var p = Scatter(random, maze, land);
            float s = 0.5f + 0.5f * (float)random.NextDouble();
            // The squashed sphere reaches from 0.4 s below the ground to 1.0 s above it, so a bush
            // has no visible underside. With s between 0.5 and 1 it stands 0.5 to 1 m high.
            leaves.Add(crown, Matrix4x4.CreateScale(1.1f * s, 0.7f * s, 1.1f * s) * Matrix4x4.CreateTranslation(p.X, GroundLevel + 0.3f * s, p.Y),
                Tint(random, new Color(0.38f, 0.62f, 0.28f)));
        }
        Drawn(scene, set, "lawn", ground, GroundMaterial("lawn", data, file));
        Drawn(scene, set, "tree trunks", bark, Plain("bark", new Color(0.42f, 0.3f, 0.2f)));
        Drawn(scene, set, "leaves", leaves, Plain("leaves", Color.White));
        return set;
    }

    public static Entity Desert(Scene scene, Transform parent, Area maze, float margin, Data.GroundData data, string file)
    {
        var set = NewSet(scene, parent, "env_desert", data, file);
        var land = maze.Grow(margin);
        var random = new Random(data.LayoutSeed);
        float crest = data.DuneHeight;
        // The mesh, the collision shape and the footing of rocks and cacti all take their heights
        // from here, so a change to the dunes moves them together. The result is relative to
        // GroundLevel.
        float Height(float x, float z) => DuneHeight(x, z, maze, crest);

        // Dunes: a height field over the whole land, flat where the maze stands.
        int samples = 97;
        var heights = new float[samples, samples];
        // 97 samples make 96 cells a side, so the last sample falls on the land's far edge. A land
        // 192 m wide gets cells of 2 m.
        float sx = (land.MaxX - land.MinX) / (samples - 1), sz = (land.MaxZ - land.MinZ) / (samples - 1);
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
                heights[j, i] = Height(land.MinX + i * sx, land.MinZ + j * sz);
        var sand = new MeshBuilder();
        HeightFieldMesh(sand, heights, land, sx, sz, UnderFloor(maze));
        var dunes = Drawn(scene, set, "dunes", sand, GroundMaterial("sand", data, file));
        // The mesh's vertices start at 0 in its own space, so the entity is moved to the land's
        // minimum corner. The height field's samples count from the same corner.
        dunes.Transform.LocalPosition = new Vector3(land.MinX, GroundLevel, land.MinZ);
        // The shape gets the whole grid, including the cells under the maze floor that the drawn
        // mesh leaves out.
        dunes.AddComponent<HeightFieldShape>(h =>
        {
            h.Heights = heights;
            h.Size = new Vector3(land.MaxX - land.MinX, 0f, land.MaxZ - land.MinZ);
        });

        var rocks = new MeshBuilder();
        var cacti = new MeshBuilder();
        var rock = MeshBuilder.Sphere(1f, 10, 6);
        var stem = MeshBuilder.Cylinder(0.28f, 1f, 10);
        var cap = MeshBuilder.Sphere(0.28f, 10, 6);
        for (int i = 0; i < data.Rocks; i++)
        {
            var p = Scatter(random, maze, land);
            float s = 0.4f + 1.2f * (float)random.NextDouble();
            float y = GroundLevel + Height(p.X, p.Y);
            // Matrices apply from left to right: squash, turn, then move. The rock's centre lies
            // on the sand, so its lower half is buried.
            rocks.Add(rock, Matrix4x4.CreateScale(1.3f * s, 0.6f * s, s) * Matrix4x4.CreateRotationY((float)random.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(p.X, y, p.Y),
                Tint(random, new Color(0.62f, 0.5f, 0.4f)));
        }
        for (int i = 0; i < data.Cacti; i++)
        {
            var p = Scatter(random, maze, land);
            float tall = 1.6f + 1.4f * (float)random.NextDouble();
            float y = GroundLevel + Height(p.X, p.Y);
            var at = Matrix4x4.CreateTranslation(p.X, y, p.Y);
            // The stem is 1 m long and centred on its origin, so it is stretched first and then
            // raised by half its height to stand on the sand.
            cacti.Add(stem, Matrix4x4.CreateScale(1f, tall, 1f) * Matrix4x4.CreateTranslation(0, tall * 0.5f, 0) * at);
            cacti.Add(cap, Matrix4x4.CreateTranslation(0, tall, 0) * at);
            // One arm, bent upwards, on a side of its own.
            float side = random.Next(2) == 0 ? -1f : 1f;
            // Half a turn is enough, because the random side already puts the arm on either end of
            // the x axis.
            var arm = Matrix4x4.CreateRotationY((float)random.NextDouble() * MathF.PI) * at;
            // Turned on its side, the stem becomes a bar 0.5 m long, from 0.1 to 0.6 m out from
            // the axis. Its inner end starts inside the trunk's 0.28 m radius, so no gap shows.
            // The next two pieces rise 0.6 m from its outer end and round off the top.
            cacti.Add(stem, Matrix4x4.CreateScale(0.7f, 0.5f, 0.7f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * 0.35f, tall * 0.55f, 0) * arm);
            cacti.Add(stem, Matrix4x4.CreateScale(0.7f, 0.6f, 0.7f) * Matrix4x4.CreateTranslation(side * 0.6f, tall * 0.55f + 0.3f, 0) * arm);
            cacti.Add(cap, Matrix4x4.CreateScale(0.7f) * Matrix4x4.CreateTranslation(side * 0.6f, tall * 0.55f + 0.6f, 0) * arm);
        }
        Drawn(scene, set, "rocks", rocks, Plain("rock", Color.White));
        Drawn(scene, set, "cacti", cacti, Plain("cactus", new Color(0.3f, 0.55f, 0.3f)));
        return set;
    }

    public static Entity Snow(Scene scene, Transform parent, Area maze, float margin, Data.GroundData data, string file)
    {
        var set = NewSet(scene, parent, "env_snow", data, file);
        var land = maze.Grow(margin);
        var random = new Random(data.LayoutSeed);
        var ground = new MeshBuilder();
        FlatGround(ground, land, UnderFloor(maze));
        var drift = MeshBuilder.Sphere(1f, 14, 8);
        for (int i = 0; i < data.Mounds; i++)
        {
            var p = Scatter(random, maze, land);
            float s = 1f + 2f * (float)random.NextDouble();
            // Drifts go into the ground's own builder, so they share its mesh and snow material.
            // Only the upper half shows, 0.35 to 1.05 m high for s from 1 to 3.
            ground.Add(drift, Matrix4x4.CreateScale(1.6f * s, 0.35f * s, s) * Matrix4x4.CreateRotationY((float)random.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(p.X, GroundLevel, p.Y));
        }
        var needles = new MeshBuilder();
        var bark = new MeshBuilder();
        var trunk = MeshBuilder.Cylinder(0.18f, 1f, 8);
        var cone = Cone(1f, 1f, 12);
        for (int i = 0; i < data.Pines; i++)
        {
            var p = Scatter(random, maze, land);
            float s = 0.8f + 0.8f * (float)random.NextDouble();
            // The scale comes after each part's own placing, so it stretches the gaps between the
            // tiers along with the tiers.
            var at = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p.X, GroundLevel, p.Y);
            bark.Add(trunk, Matrix4x4.CreateTranslation(0, 0.5f, 0) * at);
            var green = Tint(random, new Color(0.2f, 0.38f, 0.28f));
            // Three tiers, narrower upwards, snow-dusted at the top.
            for (int tier = 0; tier < 3; tier++)
            {
                float r = 1.3f - tier * 0.35f;
                var tint = tier == 2 ? Color.Lerp(green, Color.White, 0.55f) : green;
                // The tiers start at 0.8, 1.7 and 2.6 m and are 1.5 m tall, so each begins 0.6 m
                // below the tip of the one beneath, and the trunk, 1 m tall, ends inside the
                // lowest. The whole tree is 4.1 m times s.
                needles.Add(cone, Matrix4x4.CreateScale(r, 1.5f, r) * Matrix4x4.CreateTranslation(0, 0.8f + tier * 0.9f, 0) * at, tint);
            }
        }
        Drawn(scene, set, "snowfield", ground, GroundMaterial("snow", data, file));
        Drawn(scene, set, "pine trunks", bark, Plain("pine bark", new Color(0.35f, 0.26f, 0.2f)));
        Drawn(scene, set, "pine needles", needles, Plain("needles", Color.White));
        return set;
    }

    // ---- pieces ----

    private static Entity NewSet(Scene scene, Transform parent, string name, Data.GroundData data, string file)
    {
        var sky = data.Sky;
        var set = scene.CreateEntity(name, parent);
        set.AddComponent<GroundSetLook>(l =>
        {
            l.groundColor = Data.ColorOf(file, name + " ground.color", data.Ground.Color);
            l.skyTop = Data.ColorOf(file, name + " sky.top", sky.Top);
            l.skyHorizon = Data.ColorOf(file, name + " sky.horizon", sky.Horizon);
            l.ambient = Data.ColorOf(file, name + " sky.ambient", sky.Ambient);
            l.fogColor = Data.ColorOf(file, name + " sky.fog", sky.Fog);
            l.fogDensity = sky.FogDensity;
        });
        // Hidden until drawn: showing a set is what brings in its sky.
        set.SetActive(false);
        return set;
    }

    /// <summary>
    /// Build turns the builder's contents into the mesh, so all geometry must be added before this
    /// call.
    /// </summary>
    private static Entity Drawn(Scene scene, Entity set, string name, MeshBuilder mesh, Material material) =>
        MazeGeometry.Drawn(scene, set.Transform, name, mesh.Build(name), material);

    private static Material GroundMaterial(string name, Data.GroundData data, string file)
    {
        var t = data.Ground;
        // The texture has its own seed, apart from LayoutSeed, so the pattern can change without
        // moving the decoration.
        var texture = ProceduralTextures.Make(name, t.Pattern, Data.ColorOf(file, name + " ground.color", t.Color), Data.ColorOf(file, name + " ground.second", t.Second), t.Size, t.Seed);
        return new Material(name) { Texture = texture };
    }

    private static Material Plain(string name, Color color) => new(name) { Color = color };

    /// <summary>How far inside the maze's edge the ground stops: the floor slab covers that much beyond the hole.</summary>
    public const float HoleInset = 0.5f;

    /// <summary>
    /// The part of the land the maze's floor slab covers (its edge kept back by <see cref="HoleInset"/>):
    /// ground there is never seen, as every camera looks down on the slab, so it is left out rather
    /// than drawn and hidden, which a software renderer pays for pixel by pixel.
    /// </summary>
    public static Area UnderFloor(Area maze) => maze.Grow(-HoleInset);

    /// <summary>The land's flat ground around <paramref name="hole"/>: four strips, textured as one plane over the land would be.</summary>
    private static void FlatGround(MeshBuilder b, Area land, Area hole)
    {
        void Strip(float x0, float x1, float z0, float z1)
        {
            // Written as a negated comparison so that empty, inverted and NaN strips are all
            // dropped.
            if (!(x1 > x0) || !(z1 > z0)) return;
            // Measured from the land's corner and not the strip's, so the pattern runs on across
            // the joins: 8 m from the corner is 2 repeats in any strip.
            Vector2 Uv(float x, float z) => new((x - land.MinX) / GroundTile, (z - land.MinZ) / GroundTile);
            b.AddQuad(new Vector3(x0, GroundLevel, z0), new Vector3(x1, GroundLevel, z0), new Vector3(x1, GroundLevel, z1), new Vector3(x0, GroundLevel, z1),
                Vector3.UnitY, Uv(x0, z0), Uv(x1, z1));
        }
        var inner = new Area(Math.Clamp(hole.MinX, land.MinX, land.MaxX), Math.Clamp(hole.MaxX, land.MinX, land.MaxX),
            Math.Clamp(hole.MinZ, land.MinZ, land.MaxZ), Math.Clamp(hole.MaxZ, land.MinZ, land.MaxZ));
        // Nothing of the hole is left on the land, as when the maze is under 1 m wide and the
        // inset turns it inside out. The ground is then one unbroken sheet.
        if (!(inner.MaxX > inner.MinX) || !(inner.MaxZ > inner.MinZ))
        {
            Strip(land.MinX, land.MaxX, land.MinZ, land.MaxZ);
            return;
        }
        // The first two strips take the full width and the other two only the hole's depth, so the
        // corners are covered once and nothing overlaps.
        Strip(land.MinX, land.MaxX, land.MinZ, inner.MinZ);
        Strip(land.MinX, land.MaxX, inner.MaxZ, land.MaxZ);
        Strip(land.MinX, inner.MinX, inner.MinZ, inner.MaxZ);
        Strip(inner.MaxX, land.MaxX, inner.MinZ, inner.MaxZ);
    }

    /// <summary>A spot on the land outside the maze and its clearance.</summary>
    private static Vector2 Scatter(Random random, Area maze, Area land)
    {
        // Keeps positions 3 m in from the land's edge. In the returned vector, Y is world z.
        var inner = land.Grow(-3f);
        for (int tries = 0; ; tries++)
        {
            float x = inner.MinX + (float)random.NextDouble() * (inner.MaxX - inner.MinX);
            float z = inner.MinZ + (float)random.NextDouble() * (inner.MaxZ - inner.MinZ);
            // The 52nd draw is accepted wherever it falls, so the loop ends even when a margin
            // under 7 m leaves no free ground. Each try uses two random numbers, so a rejected
            // spot also shifts what is drawn after it.
            if (!maze.Contains(x, z, Clearance) || tries > 50) return new Vector2(x, z);
        }
    }

    private static Color Tint(Random random, Color c)
    {
        // One factor from 0.85 to 1.15 scales all three channels, which varies the brightness and
        // keeps the hue unless a channel is capped at 1.
        float k = 0.85f + 0.3f * (float)random.NextDouble();
        return new Color(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k));
    }

    /// <summary>Flat over the maze and its clearance, rising over 14 m into crossing ridges of sand.</summary>
    private static float DuneHeight(float x, float z, Area maze, float crest)
    {
        if (crest <= 0f) return 0f;
        // Zero while x is within the maze's span, otherwise the distance past the nearer edge.
        // Taken together with dz this rounds the flat area's corners.
        float dx = MathF.Max(0f, MathF.Max(maze.MinX - x, x - maze.MaxX));
        float dz = MathF.Max(0f, MathF.Max(maze.MinZ - z, z - maze.MaxZ));
        float away = MathF.Sqrt(dx * dx + dz * dz) - Clearance;
        if (away <= 0f) return 0f;
        float t = MathF.Min(1f, away / 14f);
        // Smoothstep, level at both ends, so the dunes leave the flat without a crease. At 11 m
        // from the maze, away is 7, t is 0.5 and rise is 0.5. Full height comes at 18 m.
        float rise = t * t * (3f - 2f * t);
        // The weights add up to 1, so ridge stays within -1 to 1 and unit within 0 to 1. Squaring
        // unit below widens the troughs and narrows the crests, between a quarter of the crest
        // height and all of it.
        float ridge = 0.55f * MathF.Sin(0.09f * x + 0.6f * MathF.Sin(0.05f * z))
                    + 0.3f * MathF.Sin(0.17f * z + 0.13f * x + 1.3f)
                    + 0.15f * MathF.Sin(0.31f * x - 0.23f * z);
        float unit = (ridge + 1f) * 0.5f;
        return crest * rise * (0.25f + 0.75f * unit * unit);
    }

    /// <summary>A mesh of the height field, local to its corner (the land's minimum x and z).</summary>
    /// <summary>The height field's surface, without the cells that lie wholly inside <paramref name="hole"/>.</summary>
    private static void HeightFieldMesh(MeshBuilder b, float[,] h, Area land, float sx, float sz, Area hole)
    {
        int rows = h.GetLength(0), cols = h.GetLength(1);
        // The builder may already hold vertices, so indices count from here.
        int first = b.VertexCount;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                float hl = h[j, Math.Max(0, i - 1)], hr = h[j, Math.Min(cols - 1, i + 1)];
                float hd = h[Math.Max(0, j - 1), i], hu = h[Math.Min(rows - 1, j + 1), i];
                // The slope is the height difference between the neighbours on each side, and the
                // normal leans away from the rise: with 1 m cells, 0 on the left and 1 on the
                // right give (-0.5, 1, 0) before normalizing.
                var n = Vector3.Normalize(new Vector3((hl - hr) / (2f * sx), 1f, (hd - hu) / (2f * sz)));
                // Vertices are added for the hole's cells as well, because the index arithmetic
                // below relies on a full grid.
                b.AddVertex(new Vector3(i * sx, h[j, i], j * sz), n, new Vector2(i * sx / GroundTile, j * sz / GroundTile));
            }
        for (int j = 0; j < rows - 1; j++)
            for (int i = 0; i < cols - 1; i++)
            {
                // Vertices are local but the hole is in world terms, so the land's corner is added
                // back. Cells that only straddle the hole's edge are kept, which leaves no gap
                // beside the floor.
                if (Inside(hole, land.MinX + i * sx, land.MinX + (i + 1) * sx, land.MinZ + j * sz, land.MinZ + (j + 1) * sz)) continue;
                // With 97 columns, cell j = 1, i = 2 has a at first + 99, r at 100, u at 196 and
                // ur at 197.
                int a = first + j * cols + i, r = a + 1, u = a + cols, ur = u + 1;
                b.AddFacingTriangle(a, u, ur);
                b.AddFacingTriangle(a, ur, r);
            }
    }

    private static bool Inside(Area a, float x0, float x1, float z0, float z1) => x0 >= a.MinX && x1 <= a.MaxX && z0 >= a.MinZ && z1 <= a.MaxZ;

    /// <summary>An upright cone with its base centred on the origin, without a bottom.</summary>
    private static Mesh Cone(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        float slope = radius / height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments, am = (a0 + a1) * 0.5f;
            Vector3 Rim(float a) => new(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            // A cone's side leans by radius over height, so that ratio is the normal's upward
            // part: 45 degrees when the two are equal.
            Vector3 Normal(float a) => Vector3.Normalize(new Vector3(MathF.Sin(a), slope, MathF.Cos(a)));
            int p0 = b.AddVertex(Rim(a0), Normal(a0), new Vector2((float)i / segments, 0f));
            int p1 = b.AddVertex(Rim(a1), Normal(a1), new Vector2((float)(i + 1) / segments, 0f));
            // Each segment has a tip vertex of its own, since a shared one could hold only one
            // normal for all the sides. It takes the angle halfway between the two rim points.
            int tip = b.AddVertex(new Vector3(0f, height, 0f), Normal(am), new Vector2((i + 0.5f) / segments, 1f));
            b.AddFacingTriangle(p0, tip, p1);
        }
        return b.Build("cone");
    }
}
