/*
 * Turns one level marker into the volcano island. Check tests the marker's cell and option; Build
 * then makes terrain, sea, jetty, lava, smoke, boats, cameras and closing panel through helpers,
 * where later ones use positions found by earlier ones. A VolcanoStage is filled along the way
 * with the crater point, emitters, lava pieces and interface texts. Build ends by handing the
 * stage and the created entities to an eruption_new component. Terrain heights are asked for
 * relative to the level root, whose position is then added to get world points.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Course;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Props;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Player;

namespace Quorvel.Game.Level.Volcano;

/// <summary>
/// The volcano island, placed once in a level file's [markers] on the finish cell the jetty
/// leaves from: the height-field island round the maze with its smoking volcano, the sea, the
/// jetty with the waiting boat and the rescue point at its end, the lava, the cameras of the
/// opening and the endings, the closing text, and the sequencer that runs them.
/// </summary>
[LevelPropSet]
public static class VolcanoProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("volcano", false, Build) { Check = Check },
    };

    public const float SeaLevel = -0.9f;
    /// <summary>
    /// Lies 0.35 above SeaLevel, so the moving wave sheet round the jetty covers the flat far sea.
    /// The boat's height and the top of the diving volume are both derived from it.
    /// </summary>
    public const float WaterLine = -0.55f;
    public const float JettyLength = 26f;
    public const float JettyWidth = 3f;
    private const float TerrainSize = 720f;
    private const float TerrainStep = 4f;

    /// <summary>
    /// Ties the marker to the geometry Jetty assumes: the jetty starts at the grid's east edge and
    /// takes only its Z from the marker's cell, so a finish in another column would be left
    /// unconnected to it.
    /// </summary>
    private static void Check(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "opening");
        // The value is dropped here; the call is made for its check. The default of 9 and the
        // range 1 to 60 are repeated in Build and have to change in both places.
        MarkerValues.Number(at, "opening", 9f, 1f, 60f);
        if (plan.KindAt(at.Column, at.Row) != CellKind.Finish) throw new MarkerValueException("it stands on the finish cell the jetty leaves from");
        if (at.Column != plan.Columns - 1) throw new MarkerValueException("the jetty leaves from a finish cell on the east edge of the grid");
    }

    private static void Build(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var scene = ctx.Scene;
        var origin = ctx.Root.Position;
        // Terrace holds half extents, measured from the middle of the maze to the outer edge of
        // its lawn.
        var ground = new VolcanoTerrain
        {
            Terrace = new Vector2(plan.Width / 2f + plan.Theme.LawnMargin, plan.Depth / 2f + plan.Theme.LawnMargin),
        };
        var stage = new VolcanoStage { OpeningSeconds = MarkerValues.Number(at, "opening", 9f, 1f, 60f), IslandCentre = origin };
        var crater = new Vector2(ground.Cone.X, ground.Cone.Y);
        // The point is over the crater's middle, but its height is sampled one crater radius to
        // the side, on the rim. It has to be set before Lava, Smoke and the cameras, which all
        // place themselves by it.
        stage.Crater = origin + new Vector3(crater.X, ground.Height(crater.X + ground.CraterRadius, crater.Y), crater.Y);

        Island(ctx, ground);
        var sea = Sea(ctx);
        var (jettyEnd, boatAt) = Jetty(ctx, at);
        stage.BoatHeading = Vector3.UnitX;
        var lava = Lava(ctx, ground, stage);
        Smoke(ctx, stage);

        // Both boats lie at the same spot with the same heading, so one can take the other's place
        // without a visible jump.
        var boatEmpty = Boat(ctx, "BoatEmpty", boatAt, withCharacter: false);
        var boatWithMaze = Boat(ctx, "BoatWithMaze", boatAt, withCharacter: true);
        stage.Wake = Wake(ctx, boatWithMaze);

        var startCamera = Camera(ctx, "startCamera", 5, origin + new Vector3(0f, 70f, -150f), stage.Crater);
        var eruptionCamera = Camera(ctx, "eruptionCamera", 6, origin + new Vector3(34f, 16f, -64f), Vector3.Lerp(origin, stage.Crater, 0.75f));
        var happyEndCamera = Camera(ctx, "HappyEndCamera", 7, boatAt + new Vector3(12f, 2.4f, 9f), boatAt);
        var endCamera = Camera(ctx, "TheEndCamera", 8, origin + new Vector3(0f, 75f, -170f), origin);
        // Only startCamera is left active, so the scene opens on its view; the other three wait
        // for the sequencer to switch them on.
        eruptionCamera.SetActive(false);
        happyEndCamera.SetActive(false);
        endCamera.SetActive(false);

        var endText = EndPanel(ctx, stage);
        var rescue = RescuePoint(ctx, jettyEnd);
        // Extends the route past the finish, if the root carries a LevelRoute. With a jetty of 26
        // the points are 13 and 25 from the shore; the second falls inside the rescue trigger,
        // which covers 21.25 to 25.75, so following the route to its end reaches the rescue.
        ctx.Root.Entity.GetComponent<LevelRoute>()?.Beyond.AddRange(new[]
        {
            jettyEnd - new Vector3(JettyLength * 0.5f, 0f, 0f),
            jettyEnd - new Vector3(1f, 0f, 0f),
        });

        // Created last, because it needs the entities and the filled stage from the helpers above.
        scene.CreateEntity("eruption_new", ctx.Root).AddComponent<eruption_new>(e =>
        {
            e.TriggerHappyEndScript = rescue;
            e.lawa = lava;
            e.eruptionCamera = eruptionCamera;
            e.startCamera = startCamera;
            e.HappyEndCamera = happyEndCamera;
            e.TheEndCamera = endCamera;
            e.BoatWithMaze = boatWithMaze;
            e.BoatEmpty = boatEmpty;
            e.TheEndText = endText;
            e.WaterFar = sea;
            e.Stage = stage;
        });
    }

    private static void Island(LevelBuildContext ctx, VolcanoTerrain ground)
    {
        // 720 / 4 + 1 gives 181 samples a side, from -360 to 360, with sample 90 on the level
        // root. TerrainSize has to stay a multiple of TerrainStep: the cast drops a remainder, and
        // the samples would then cover less ground than the Size given to the shape and the
        // drawer.
        int n = (int)(TerrainSize / TerrainStep) + 1;
        var heights = new float[n, n];
        float half = TerrainSize / 2f;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                heights[j, i] = ground.Height(i * TerrainStep - half, j * TerrainStep - half);
        var e = ctx.Scene.CreateEntity("Terrain", ctx.Root);
        e.Transform.Position = ctx.Root.Position + new Vector3(-half, 0f, -half);
        // The collision shape and the drawer take the same array, indexed row (z) first, and the
        // same size, so the ground the player stands on matches the ground that is drawn.
        e.AddComponent<HeightFieldShape>(h => { h.Heights = heights; h.Size = new Vector3(TerrainSize, 0f, TerrainSize); });
        var cone = ground.Cone;
        e.AddComponent<TerrainDrawer>(t =>
        {
            t.Heights = heights;
            t.Size = new Vector3(TerrainSize, 0f, TerrainSize);
            t.Material = ctx.Material("island", Color.White);
            t.UvPerUnit = ctx.UvPerUnit("island");
            t.ChunkCells = 16;
            t.LevelCount = 4;
            t.SkirtDepth = 3f;
            // The maze's terrace and its edge keep full detail: coarser ground would rise through the lawn.
            float fx = ground.Terrace.X + VolcanoTerrain.FlatMargin + TerrainStep, fz = ground.Terrace.Y + VolcanoTerrain.FlatMargin + TerrainStep;
            // The area is given in the terrain's own space, which starts at the corner, so the
            // maze's centre is at half, not at zero. One extra step beyond the flat margin takes
            // in the cells that straddle its edge.
            t.FineArea = new Bounds(new Vector3(half - fx, -100f, half - fz), new Vector3(half + fx, 100f, half + fz));
            // Takes the corner offset off again, because GroundColour and the cone use coordinates
            // centred on the island.
            t.Colour = (p, normal) => GroundColour(p.X - half, p.Y, p.Z - half, normal, cone, ground.ConeRadius);
        });
    }

    /// <summary>Sand at the water, dark scrub on the low hills, ash and rock up the cone, scorched red at the top.</summary>
    private static Color GroundColour(float x, float h, float z, Vector3 normal, Vector2 cone, float coneRadius)
    {
        // The layers are blended in order and each covers the ones before it, so moving a line
        // changes which wins. Sand comes after ash and rock to keep the shore sandy, and steepness
        // comes after sand so that cliffs at the water still show rock.
        var sand = new Color(0.62f, 0.55f, 0.42f);
        var scrub = new Color(0.25f, 0.33f, 0.18f);
        var ash = new Color(0.34f, 0.31f, 0.29f);
        var rock = new Color(0.2f, 0.18f, 0.18f);
        var scorch = new Color(0.42f, 0.17f, 0.1f);
        float grain = IslandNoise.Fbm(x * 0.08f, z * 0.08f, 2);
        float r = Vector2.Distance(new Vector2(x, z), cone);
        // Without grain, the ground is all ash up to 0.15 of the cone's radius from its axis, 15
        // percent ash at the radius itself, and pure scrub from 1.15 radii outward. The grain
        // frays that border.
        var c = Color.Lerp(scrub, ash, MathX.Clamp01(1.15f - r / coneRadius + grain * 0.6f));
        // Bare dark rock up the cone, streaked.
        c = Color.Lerp(c, rock, MathX.Clamp01((h - 22f) / 30f + grain * 0.5f));
        // Pure sand up to a height of -0.5, gone at 1.1.
        c = Color.Lerp(sand, c, MathX.Clamp01((h - SeaLevel - 0.4f) / 1.6f));
        // Rock starts to show where normal.Y drops below 0.875 and is complete at about 0.56,
        // whatever the height.
        c = Color.Lerp(c, rock, MathX.Clamp01((1f - normal.Y) * 3.2f - 0.4f));
        c = Color.Lerp(c, scorch, MathX.Clamp01((h - 58f) / 18f));
        // Below -2.4 the colour is started afresh from sand and reaches the deep tint 5 units
        // further down, at -7.4. Level ground at that depth is already sand, so no seam shows
        // there.
        if (h < SeaLevel - 1.5f) c = Color.Lerp(sand, new Color(0.2f, 0.3f, 0.32f), MathX.Clamp01((SeaLevel - 1.5f - h) / 5f));
        float k = 0.92f + 0.16f * grain;
        return new Color(c.R * k, c.G * k, c.B * k);
    }

    /// <summary>The sea to the horizon, its ripples drifting, and a swell rolling round the jetty.</summary>
    private static Entity Sea(LevelBuildContext ctx)
    {
        var e = ctx.Scene.CreateEntity("WaterFar", ctx.Root);
        e.Transform.Position = ctx.Root.Position + new Vector3(0f, SeaLevel, 0f);
        // The drawer and OceanTexMovement have to hold this same material, since the ripples come
        // from the component moving the texture of the material being drawn.
        var sea = ctx.Material("sea", new Color(0.12f, 0.3f, 0.45f));
        e.AddComponent<MeshDrawer>(d => { d.Mesh = MeshBuilder.Plane(new Vector2(1600f, 1600f), new Vector2(160f, 160f), "sea"); d.Material = sea; });
        e.AddComponent<OceanTexMovement>(o => { o.material = sea; o.scrollSpeed = 0.012f; o.dir = 0.2f; });
        return e;
    }

    /// <summary>The jetty from the finish out over deep water; returns its far end (deck level) and where the boat lies.</summary>
    private static (Vector3 End, Vector3 Boat) Jetty(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var finish = ctx.Center(at.Column, at.Row);
        // The finish gives only the Z; X is the grid's east edge. The deck's top lies at y = 0.
        var start = new Vector3(ctx.Root.Position.X + plan.Width / 2f, 0f, finish.Z);
        var planks = ctx.Material("planks", new Color(0.55f, 0.42f, 0.3f));
        var posts = ctx.Material("posts", new Color(0.3f, 0.22f, 0.16f));
        var deck = new MeshBuilder();
        // Planks 0.56 wide every 0.62 leave gaps of 0.06. The last one starts from x = 25.62 and
        // ends at 26.17, slightly past JettyLength.
        for (float x = 0.2f; x < JettyLength; x += 0.62f)
            deck.AddBox(new Vector3(x + 0.27f, -0.09f, 0f), new Vector3(0.56f, 0.18f, JettyWidth), ctx.UvPerUnit("planks"));
        var e = ctx.Scene.CreateEntity("Jetty", ctx.Root);
        e.Transform.Position = start;
        e.AddComponent<MeshDrawer>(d => { d.Mesh = deck.Build("jetty"); d.Material = planks; });
        // One solid box from -0.2 to 26.2 stands in for the planks, so the gaps cannot catch the
        // player and the last plank is covered. Its top is at y = 0, level with the planks.
        e.AddComponent<BoxShape>(b => { b.Size = new Vector3(JettyLength + 0.4f, 0.5f, JettyWidth); b.Center = new Vector3(JettyLength / 2f, -0.25f, 0f); });
        var legs = new MeshBuilder();
        for (float x = 3f; x <= JettyLength; x += 4.5f)
            foreach (float side in new[] { -1f, 1f })
                legs.AddBox(new Vector3(x, -4.5f, side * (JettyWidth / 2f - 0.1f)), new Vector3(0.3f, 9f, 0.3f));
        ctx.Piece("JettyPosts", start, legs.Build("posts"), posts);

        var end = start + new Vector3(JettyLength, 0f, 0f);
        // Where the way runs out of land, a player who jumps into the harbour dives, and is put back on the jetty.
        var harbour = new Vector3(60f, 0f, 60f);
        var water = ctx.Scene.CreateEntity("Underwater", ctx.Root);
        // The volume reaches from y = -14.15 up to -2.15, which is 1.6 below WaterLine, so a
        // player is well under the surface before the diving effect begins.
        water.Transform.Position = start + new Vector3(harbour.X / 2f, WaterLine - 1.6f - 12f, 0f);
        water.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = new Vector3(harbour.X, 12f, harbour.Z); b.Center = new Vector3(0f, 6f, 0f); });
        water.AddComponent<Underwater>(u => { u.bodyName = EffectProps.DiverName; u.nFogDensity = 0.06f; u.cFogColor = new Color(0.05f, 0.3f, 0.42f); });
        var back = ctx.Scene.CreateEntity("fallSpawnPoint", ctx.Root);
        // Two units out from the shore and slightly above the deck, so the returned player lands
        // on the planks and not inside them.
        back.Transform.Position = start + new Vector3(2f, 0.3f, 0f);
        var net = ctx.Scene.CreateEntity("fall", ctx.Root);
        // This trigger spans y = -30 to -7. Its top is 4.85 below the top of the diving volume, so
        // a sinking player is seen under water for a moment before being put back. Raising it to
        // the other's height would cut the dive out.
        net.Transform.Position = start + new Vector3(harbour.X / 2f, -30f, 0f);
        net.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = new Vector3(harbour.X, 23f, harbour.Z); b.Center = new Vector3(0f, 11.5f, 0f); });
        net.AddComponent<fall>(f => f.spawnPoint = back);

        var wave = ctx.Scene.CreateEntity("Wave", ctx.Root);
        // The shift of -4 pushes the sheet's near edge 4 units under the shore, so its faded
        // border does not show as a gap along the land.
        wave.Transform.Position = start + new Vector3(harbour.X / 2f - 4f, WaterLine, 0f);
        var waterMat = ctx.Material("water", new Color(0.2f, 0.45f, 0.6f, 0.78f));
        wave.AddComponent<MeshDrawer>(d => { d.Mesh = EffectProps.WaveSheet(new Vector2(harbour.X, harbour.Z), 1.5f, fadeEdges: true); d.Material = waterMat; });
        wave.AddComponent<SinusCurveModifier>(s => { s.scale = 0.16f; s.speed = 1.3f; });
        // The boat lies 3.2 back from the end and 3.2 to the side of the jetty's middle line. The
        // jetty takes 1.5 of that and the trimmed hull about 1.38, which leaves a gap of roughly
        // 0.3.
        return (end, end + new Vector3(-3.2f, WaterLine + 0.2f, JettyWidth / 2f + 1.7f));
    }

    private static TriggerHappyEnd RescuePoint(LevelBuildContext ctx, Vector3 end)
    {
        var e = ctx.Scene.CreateEntity("TriggerHappyEnd", ctx.Root);
        e.Transform.Position = end - new Vector3(2.5f, 0f, 0f);
        // Stands on the deck, from y = 0 to 3 and across its full width, so the player cannot walk
        // past it to the end.
        e.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = new Vector3(4.5f, 3f, JettyWidth); b.Center = new Vector3(0f, 1.5f, 0f); });
        return e.AddComponent<TriggerHappyEnd>();
    }

    private static Entity Boat(LevelBuildContext ctx, string name, Vector3 at, bool withCharacter)
    {
        var e = ctx.Scene.CreateEntity(name, ctx.Root);
        e.Transform.Position = at;
        // The hull is modelled with its bow to +z; this turns it to +x, out to sea and along the
        // jetty. Children placed below use the boat's own axes, where -z is the stern.
        e.Transform.Rotation = Quat.LookRotation(Vector3.UnitX);
        foreach (var (material, mesh) in VolcanoMeshes.Boat())
        {
            var part = ctx.Scene.CreateEntity(mesh.Name, e.Transform);
            // The default case is the light trim colour, which the rail and the cabin share
            // through the material name boat_trim.
            var fallback = material switch
            {
                "boat_hull" => new Color(0.78f, 0.24f, 0.17f),
                "boat_deck" => new Color(0.6f, 0.45f, 0.3f),
                "boat_glass" => new Color(0.5f, 0.75f, 0.9f, 0.6f),
                _ => new Color(0.94f, 0.93f, 0.88f),
            };
            part.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = ctx.Material(material, fallback); });
        }
        if (withCharacter)
        {
            // The player's figure at the stern, looking ahead, at rest.
            var seat = ctx.Scene.CreateEntity("mazeCharOnBoat", e.Transform);
            seat.Transform.LocalPosition = new Vector3(0f, 0.13f, -1.7f);
            var (_, clips) = CharacterModel.Build(ctx.Scene, seat.Transform);
            clips.Entity.AddComponent<ClipOnStart>(c => { c.clips = clips; c.clip = "idle"; });
        }
        else e.AddComponent<BoatRock>();
        return e;
    }

    /// <summary>
    /// The emitter is a child of the boat, just behind the stern edge at z = -3.2, so it travels
    /// along. It is idle until something starts it. At 60 a second for 3 seconds about 180
    /// particles live at once, well under the cap of 300.
    /// </summary>
    private static ParticleEmitter Wake(LevelBuildContext ctx, Entity boat)
    {
        var e = ctx.Scene.CreateEntity("Wake", boat.Transform);
        e.Transform.LocalPosition = new Vector3(0f, -0.35f, -3.3f);
        return e.AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnStart = false;
            p.MaxParticles = 300;
            p.EmissionRate = 60f;
            p.Lifetime = 3f;
            p.StartSpeed = 1.2f;
            p.SpeedVariance = 0.5f;
            p.Direction = new Vector3(0f, 0.15f, -1f);
            p.Spread = 30f;
            p.GravityFactor = 0.03f;
            p.StartSize = 0.35f;
            p.EndSize = 1.6f;
            p.StartColor = new Color(1f, 1f, 1f, 0.55f);
            p.EndColor = new Color(0.85f, 0.93f, 1f, 0f);
            p.BoxSize = new Vector3(1.8f, 0.1f, 0.3f);
        });
    }

    private static Entity Camera(LevelBuildContext ctx, string name, int depth, Vector3 at, Vector3 look)
    {
        var e = ctx.Scene.CreateEntity(name, ctx.Root);
        e.Transform.Position = at;
        e.Transform.LookAt(look);
        e.AddComponent<ViewCamera>(c => { c.Depth = depth; c.FieldOfView = 55f; c.Far = 1500f; });
        return e;
    }

    /// <summary>
    /// The lava, hidden until the eruption: a glowing lake in the crater and tongues that run down
    /// the slopes, each piece a step further from the crater.
    /// </summary>
    private static Entity Lava(LevelBuildContext ctx, VolcanoTerrain ground, VolcanoStage stage)
    {
        var origin = ctx.Root.Position;
        var lava = ctx.Scene.CreateEntity("lawa", ctx.Root);
        var mat = ctx.Material("lava", new Color(1f, 0.45f, 0.1f));
        lava.AddComponent<OceanTexMovement>(o => { o.material = mat; o.scrollSpeed = -0.15f; o.dir = 0f; });
        var cone = ground.Cone;
        var lake = ctx.Scene.CreateEntity("LavaLake", lava.Transform);
        lake.Transform.Position = origin + new Vector3(cone.X, ground.CraterFloor + 3f, cone.Y);
        lake.AddComponent<MeshDrawer>(d => { d.Mesh = VolcanoMeshes.Disc(ground.CraterRadius * 1.2f); d.Material = mat; });

        var pieces = new List<(float Distance, Entity Piece)>();
        // A fixed seed gives the same tongues on each build. They all draw from this one sequence,
        // so adding or removing a draw anywhere in the loops changes the course of every later
        // piece.
        var rng = new Random(5);
        // Tongues spread towards the maze's side of the cone, down the steepest way.
        for (int f = 0; f < 7; f++)
        {
            // The seven tongues fan out from about -80 to 62 degrees, each up to 10 degrees off
            // its place. Angle 0 points to -z, and the cosine stays positive over this range, so
            // each starts towards -z and the normalised sum below can never be a zero vector.
            float angle = (-80f + f * 22f + (float)rng.NextDouble() * 10f) * Quat.Deg2Rad;
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            // Towards the maze (south-east of the cone).
            dir = Vector2.Normalize(new Vector2(dir.X + 0.7f, dir.Y));
            // Starts just outside the crater's radius, so that the slope leads down the flank and
            // not back into the crater.
            var p = cone + dir * ground.CraterRadius * 1.05f;
            float width = 4.5f;
            float travelled = 0f;
            for (int step = 0; step < 60; step++)
            {
                float h = ground.Height(p.X, p.Y);
                // Height differences across two units on each axis give the uphill direction. Only
                // the direction is used, so they are not divided by the distance.
                var g = new Vector2(ground.Height(p.X + 1f, p.Y) - ground.Height(p.X - 1f, p.Y), ground.Height(p.X, p.Y + 1f) - ground.Height(p.X, p.Y - 1f));
                // On level ground the gradient is near zero and normalising it would give no
                // usable direction, so the tongue keeps its heading.
                var down = g.LengthSquared() > 1e-6f ? -Vector2.Normalize(g) : dir;
                // The old heading keeps 45 percent, which smooths the bends; the slope steers with
                // 55, and the noise adds at most 0.1 on each axis.
                dir = Vector2.Normalize(dir * 0.45f + down * 0.55f + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 0.2f);
                var q = p + dir * 5f;
                float hq = ground.Height(q.X, q.Y);
                // Ends the tongue on land, 1.5 above SeaLevel. The step that would go lower makes
                // no piece; otherwise a tongue stops after 60 steps, or 300 units.
                if (hq < 0.6f) break;
                var a = origin + new Vector3(p.X, h + 0.35f, p.Y);
                var b = origin + new Vector3(q.X, hq + 0.35f, q.Y);
                // Each piece ends at 0.97 to 1.01 times its starting width, so 4.5 becomes 4.37 to
                // 4.55, and never less than 2.2. The next piece begins with that width, so the
                // joined edges match.
                float next = MathF.Max(2.2f, width * (0.97f + 0.04f * (float)rng.NextDouble()));
                var piece = ctx.Scene.CreateEntity("LavaFlow", lava.Transform);
                piece.Transform.Position = a;
                // The callback reads width, which is replaced a few lines below, so it has to run
                // inside the AddComponent call. Passing a as the origin makes the mesh local to
                // the piece, which stands at a.
                piece.AddComponent<MeshDrawer>(d => { d.Mesh = VolcanoMeshes.Ribbon(a, b, width, next, a); d.Material = mat; });
                travelled += 5f;
                pieces.Add((travelled, piece));
                width = next;
                p = q;
            }
        }
        // Fire and sparks from the crater: the long-lived ones burst into a flash where they fly.
        var fire = ctx.Scene.CreateEntity("Fire", lava.Transform);
        fire.Transform.Position = stage.Crater + new Vector3(0f, 2f, 0f);
        stage.Fire = fire.AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnStart = false;
            p.MaxParticles = 500;
            p.EmissionRate = 70f;
            p.Lifetime = 6.5f;
            p.LifetimeVariance = 0.7f;
            p.StartSpeed = 30f;
            p.SpeedVariance = 0.35f;
            p.Spread = 28f;
            p.GravityFactor = 0.9f;
            p.StartSize = 2.6f;
            p.EndSize = 0.8f;
            p.StartColor = new Color(1f, 0.85f, 0.4f, 1f);
            p.EndColor = new Color(0.9f, 0.2f, 0.05f, 0f);
            p.BoxSize = new Vector3(ground.CraterRadius, 1f, ground.CraterRadius);
            p.Additive = true;
            p.Seed = 17;
        });
        var flash = EffectProps.SparkFlash(ctx, fire);
        // The flash comes with its own emitter, made for other places too; its size and speed are
        // set here for this crater only.
        var flashEmitter = flash.GetComponent<ParticleEmitter>()!;
        flashEmitter.StartSize = 3f;
        flashEmitter.EndSize = 0.6f;
        flashEmitter.StartSpeed = 14f;
        fire.AddComponent<findcollideparticles>(b => { b.burstEnergy = 10f; b.explosionObject = flash; });

        // Hung on the level root and not under the lava, so switching the lava entity does not
        // touch it. The box is wider than the maze by 15 on each side, so ash falls over all of
        // it.
        var ash = ctx.Scene.CreateEntity("Ash", ctx.Root);
        ash.Transform.Position = origin + new Vector3(0f, 28f, 0f);
        stage.Ash = ash.AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnStart = false;
            p.MaxParticles = 900;
            p.EmissionRate = 110f;
            p.Lifetime = 8f;
            p.StartSpeed = 3f;
            p.Direction = new Vector3(0.2f, -1f, 0.1f);
            p.Spread = 20f;
            p.StartSize = 0.35f;
            p.EndSize = 0.25f;
            p.StartColor = new Color(0.35f, 0.32f, 0.3f, 0.9f);
            p.EndColor = new Color(0.5f, 0.45f, 0.42f, 0f);
            p.BoxSize = new Vector3(ctx.Plan.Width + 30f, 2f, ctx.Plan.Depth + 30f);
            p.Seed = 3;
        });

        // The tongues share the same distances, so sorting puts all the first pieces (5) ahead of
        // all the second ones (10). Anything that walks the stage's list in order sees every
        // tongue advance together. Pieces at equal distance have no fixed order, as List.Sort is
        // not stable.
        pieces.Sort((x, y) => x.Distance.CompareTo(y.Distance));
        foreach (var (_, piece) in pieces) stage.LavaPieces.Add(piece);
        return lava;
    }

    /// <summary>The volcano's smoke, always rising and drifting with the wind, and the crater's glow.</summary>
    private static void Smoke(LevelBuildContext ctx, VolcanoStage stage)
    {
        var e = ctx.Scene.CreateEntity("Smoke", ctx.Root);
        e.Transform.Position = stage.Crater + new Vector3(0f, 4f, 0f);
        // The emitter is advanced by 30 steps of 0.7 seconds once these values are set. That makes
        // 21 seconds, less than the 26 of a puff's life, so the column is well grown and its
        // oldest puffs have mostly not yet vanished.
        stage.Smoke = e.AddComponent<ParticleEmitter>(p =>
        {
            p.MaxParticles = 260;
            p.EmissionRate = 9f;
            p.Lifetime = 26f;
            p.LifetimeVariance = 0.2f;
            p.StartSpeed = 5f;
            p.SpeedVariance = 0.3f;
            p.Direction = new Vector3(0.35f, 1f, -0.15f);
            p.Spread = 14f;
            p.Damping = 0.05f;
            p.GravityFactor = -0.02f;
            p.StartSize = 16f;
            p.EndSize = 75f;
            p.StartColor = new Color(0.3f, 0.28f, 0.27f, 0.75f);
            p.EndColor = new Color(0.45f, 0.42f, 0.4f, 0f);
            p.BoxSize = new Vector3(10f, 2f, 10f);
            p.Seed = 9;
        });
        // Some of the smoke is already up when the scene opens.
        for (int i = 0; i < 30; i++) stage.Smoke.Simulate(0.7f);
        var glow = ctx.Scene.CreateEntity("CraterGlow", ctx.Root);
        glow.Transform.Position = stage.Crater + new Vector3(0f, -9f, 0f);
        glow.AddComponent<MeshDrawer>(d => { d.Mesh = VolcanoMeshes.Disc(9f); d.Material = ctx.Material("crater_glow", new Color(1f, 0.55f, 0.15f)); });
    }

    /// <summary>The closing panel: a dark band with the ending's title and line, and for the eruption the way out through the pause menu.</summary>
    private static Entity EndPanel(LevelBuildContext ctx, VolcanoStage stage)
    {
        var scene = ctx.Scene;
        // The canvas has no parent, unlike the scenery, which hangs below the level root.
        var canvas = scene.CreateEntity("TheEndCanvas");
        canvas.AddComponent<UiCanvas>(c => c.SortOrder = 3);
        var panel = scene.CreateEntity("TheEndText", canvas.Transform);
        panel.AddComponent<UiElement>().Stretch();
        var band = scene.CreateEntity("Band", panel.Transform);
        // The veil and the three lines start with alpha 0, and the panel is switched off below. To
        // show the ending, the panel must be made active and the alphas raised as well.
        stage.Veil = band.AddComponent<UiImage>(i => { i.Span(new Vector2(0f, 0.68f), new Vector2(1f, 0.95f)); i.Tint = new Color(0.05f, 0.02f, 0.02f, 0f); });
        UiText Line(string name, float y0, float y1, float size, Color colour)
        {
            var e = scene.CreateEntity(name, panel.Transform);
            return e.AddComponent<UiText>(t =>
            {
                t.Span(new Vector2(0.05f, y0), new Vector2(0.95f, y1));
                t.FontSize = size;
                t.Color = colour.WithAlpha(0f);
            });
        }
        // The lines sit edge to edge between 0.69 and 0.93 of the height, inside the band's 0.68
        // to 0.95.
        stage.EndTitle = Line("EndTitle", 0.69f, 0.8f, 60f, new Color(1f, 0.82f, 0.45f));
        stage.EndLine = Line("EndLine", 0.8f, 0.87f, 30f, new Color(1f, 0.95f, 0.9f));
        stage.EndHint = Line("EndHint", 0.87f, 0.93f, 24f, new Color(0.95f, 0.85f, 0.75f));
        var pause = scene.CreateEntity("EndPause_Btn", panel.Transform);
        pause.AddComponent<UiButton>(b =>
        {
            b.Place(new Vector2(1f, 0f), new Vector2(-92f, 16f), new Vector2(72f, 64f));
            b.Label = Texts.Of(scene.Core).Get("level.pause");
            b.FontSize = 30;
            b.CornerRadius = 20;
            b.Tint = new Color(1f, 0.85f, 0.6f, 0.6f);
            b.Shortcut = Key.P;
            // The controller is looked up at the click, so it need not exist while the level is
            // built, and without it the click does nothing. The method is named by a string, which
            // the compiler does not check when the method is renamed.
            b.OnClick.Add(() => scene.Find(GuiControllerObject)?.SendMessage("Pause_Button"));
        });
        pause.AddComponent<PadButton>(p => p.button = GamepadButton.Start);
        stage.EndPause = pause;
        panel.SetActive(false);

        // Under the opening flight: how to start at once.
        var caption = scene.CreateEntity("OpeningCaption", canvas.Transform);
        // A child of the canvas and not of the panel, so it can be seen while the panel is
        // switched off.
        stage.OpeningCaption = caption.AddComponent<UiText>(t =>
        {
            t.Span(new Vector2(0.1f, 0.86f), new Vector2(0.9f, 0.94f));
            t.FontSize = 28f;
            t.Color = new Color(1f, 0.95f, 0.88f);
            t.Text = Texts.Of(scene.Core).Get("volcano.openingSkip");
        });
        return panel;
    }

    /// <summary>The object that carries the interface controller in every scene.</summary>
    public const string GuiControllerObject = Host.HostCallbacks.GUIControllerObject;
}
