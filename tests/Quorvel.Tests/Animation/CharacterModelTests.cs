/*
 * Tests the character that CharacterModel assembles from bones, meshes and clips, and the ghost
 * version of it drawn in a single material. Make builds a figure in a one-scene core for the tests
 * of shape and clips, while the ghost test builds both figures side by side and drives them with
 * the same script. Poses are read back as bone transforms or as world-space vertices, so what is
 * compared is the figure as drawn. Time passes just through explicit steps of 1/60 s, which keeps
 * the results repeatable.
 */
using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Animation;

public class CharacterModelTests
{
    /// <summary>
    /// The scene callback fills the captured variables while LoadScene runs, so they are set by the
    /// time they are returned. One frame has passed when the caller gets the figure.
    /// </summary>
    private static (EngineCore core, Entity root, ClipPlayer player) Make()
    {
        Entity? root = null;
        ClipPlayer? player = null;
        var core = new EngineCore(new SceneCatalog().Add("s", s =>
        {
            var holder = s.CreateEntity("mazeChar");
            (root, player) = CharacterModel.Build(s, holder.Transform);
        }));
        core.LoadScene(0);
        core.Step(1.0 / 60);
        return (core, root!, player!);
    }

    /// <summary>
    /// Walks down one child name at a time, as the entries of CharacterModel.Bones are
    /// slash-separated paths below the root. A wrong name ends in a null reference, not in a failed
    /// assertion.
    /// </summary>
    private static Transform BoneAt(Entity root, string path)
    {
        var t = root.Transform;
        foreach (var part in path.Split('/')) t = t.Find(part)!;
        return t;
    }

    [Fact]
    public void The_figure_stands_about_one_point_eight_tall_on_its_root_facing_forward()
    {
        var (_, root, player) = Make();
        var drawers = new List<MeshDrawer>();
        root.GetComponentsInChildren(drawers);
        // One draw for each bone, each piece in its own colour.
        Assert.Equal(CharacterModel.Bones.Count, drawers.Count);
        // The extremes start reversed, so the first vertex replaces both.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var d in drawers)
        {
            foreach (var p in d.Mesh!.Positions)
            {
                var w = d.Transform.TransformPoint(p);
                low = MathF.Min(low, w.Y);
                high = MathF.Max(high, w.Y);
            }
            Assert.NotNull(d.Material);
        }
        Assert.InRange(low, -0.02f, 0.02f);
        Assert.InRange(high, 1.7f, 1.9f);
        // The eyes (the near-white vertices of the head) are on the front of the face (the middle of its skin-coloured ones).
        var head = drawers.Single(d => d.Entity.Name == "head");
        var headMesh = head.Mesh!;
        // Vertices are sorted by colour, since the head is one mesh: nearly white counts as eye,
        // strong red with a middling green as skin, and other colours are left out.
        var eyeZ = new List<float>();
        var skinZ = new List<float>();
        for (int i = 0; i < headMesh.VertexCount; i++)
        {
            var c = headMesh.Colors![i];
            float z = Vector3.Transform(headMesh.Positions[i], head.Transform.LocalToWorld).Z;
            if (c.R > 0.95f && c.G > 0.95f && c.B > 0.9f) eyeZ.Add(z);
            else if (c.R > 0.95f && c.G is > 0.78f and < 0.86f) skinZ.Add(z);
        }
        Assert.NotEmpty(eyeZ);
        // The midpoint between the front and back skin vertices does not shift when one side of
        // the face has more vertices, as an average would.
        float faceCentre = (skinZ.Min() + skinZ.Max()) * 0.5f;
        Assert.True(eyeZ.Average() > faceCentre + 0.15f, $"eyes at z {eyeZ.Average():0.000}, the face's centre at {faceCentre:0.000}");
        // Every piece keeps a colour of its own: no vertex is left white.
        Assert.All(drawers, d => Assert.DoesNotContain(d.Mesh!.Colors!, c => c.R == 1f && c.G == 1f && c.B == 1f));
        Assert.Equal(CharacterModel.ClipNames.Count, player.ClipCount);
        foreach (var name in CharacterModel.ClipNames) Assert.True(player.Has(name), name);
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("running")]
    [InlineData("run")]
    [InlineData("jump")]
    public void Each_clip_moves_the_bones(string clip)
    {
        var (core, root, player) = Make();
        player.Play(clip);
        var before = new Dictionary<string, (Vector3, Quaternion)>();
        // The first frame of the clip is applied before the poses are noted; otherwise the jump
        // from the earlier pose into the clip would count as movement.
        core.Step(1.0 / 60);
        foreach (var b in CharacterModel.Bones) before[b] = (BoneAt(root, b).LocalPosition, BoneAt(root, b).LocalRotation);
        core.RunFrames(40);
        int moved = 0;
        foreach (var b in CharacterModel.Bones)
        {
            var t = BoneAt(root, b);
            var (p, q) = before[b];
            // The thresholds, 2 mm for position and 1 for the angle, keep rounding noise from
            // counting as movement.
            if (Vector3.Distance(p, t.LocalPosition) > 0.002f || Quat.Angle(q, t.LocalRotation) > 1f) moved++;
        }
        Assert.True(moved >= 3, $"{clip} moved {moved} bones");
        // After 41 frames, about 0.68 s, the clip must still count as playing, the held jump
        // included.
        Assert.True(player.IsPlaying(clip));
    }

    [Fact]
    public void Running_swings_the_legs_in_opposition_and_run_is_quicker()
    {
        var (core, root, player) = Make();
        var legL = BoneAt(root, CharacterModel.LegL);
        var legR = BoneAt(root, CharacterModel.LegR);
        player.Play("running");
        float opposite = 0f;
        for (int i = 0; i < 40; i++)
        {
            core.Step(1.0 / 60);
            // Turning a unit vector that points down gives the direction of the leg, and its Z
            // says how far that leg reaches forward or back.
            float l = Vector3.Transform(-Vector3.UnitY, legL.LocalRotation).Z;
            float r = Vector3.Transform(-Vector3.UnitY, legR.LocalRotation).Z;
            // The product is negative while one leg is in front and the other behind: 0.45 and
            // -0.45 give about -0.2, some 27 degrees each way. The minimum over the frames is kept
            // because the product nears zero whenever a leg passes through the vertical.
            opposite = MathF.Min(opposite, l * r);
        }
        Assert.True(opposite < -0.2f, $"feet never far apart: {opposite}");
        // Quicker is measured by the length of the clip: a shorter stride cycle repeats sooner.
        Assert.True(player.GetClip("run")!.Length < player.GetClip("running")!.Length);
        Assert.Equal(ClipWrap.Hold, player.GetClip("jump")!.Wrap);
    }

    // Every vertex of the figure where it is drawn now.
    private static List<Vector3> DrawnVertices(Entity root)
    {
        var drawers = new List<MeshDrawer>();
        root.GetComponentsInChildren(drawers);
        var points = new List<Vector3>();
        foreach (var d in drawers)
            foreach (var p in d.Mesh!.Positions) points.Add(Vector3.Transform(p, d.Transform.LocalToWorld));
        return points;
    }

    // How far the farthest vertex of one figure is from the other's nearest one.
    private static float Apart(List<Vector3> a, List<Vector3> b)
    {
        float worst = 0f;
        foreach (var p in a)
        {
            float nearest = float.MaxValue;
            foreach (var q in b) nearest = MathF.Min(nearest, Vector3.DistanceSquared(p, q));
            worst = MathF.Max(worst, nearest);
        }
        return MathF.Sqrt(worst);
    }

    // What the figure does at 60 frames a second: from frame N it runs ("Nr") or stands ("Ns"); the
    // poses are compared after the given number of frames.
    public static TheoryData<string, string, int> Moves => new()
    {
        { "standing", "", 90 },
        { "fading into a run", "10r", 14 },
        { "running", "10r", 60 },
        { "fading back to standing", "10r 40s", 45 },
        { "turned back in the middle of a fade", "10r 40s 43r", 46 },
        { "standing again", "10r 40s", 140 },
        { "running again from the start of the stride", "10r 40s 100r", 106 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_ghost_figure_in_one_look_is_drawn_where_the_character_is_in_every_pose(string what, string script, int frames)
    {
        Entity? figure = null, ghost = null;
        ClipPlayer? player = null;
        GhostPose? pose = null;
        var look = new Material("ghost") { Transparent = true };
        var core = new EngineCore(new SceneCatalog().Add("s", s =>
        {
            (figure, player) = CharacterModel.Build(s, s.CreateEntity("character").Transform);
            (ghost, pose) = CharacterModel.BuildInOneLook(s, s.CreateEntity("ghost").Transform, look);
        }));
        core.LoadScene(0);
        core.Step(1.0 / 60);
        // Both figures begin in the standing pose before the first scripted frame, so a later
        // difference comes from how each one moves.
        player!.Play("idle");
        pose!.Stand();
        // "10r 40s" becomes 10 = true and 40 = false, and an empty script gives no moves. Naming a
        // frame twice would throw in ToDictionary.
        var moves = script.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToDictionary(m => int.Parse(m[..^1]), m => m[^1] == 'r');
        for (int f = 0; f < frames; f++)
        {
            // A move takes effect before its own frame is stepped: a stop at frame 40 in a run of
            // 45 frames is compared after five steps, while the fade is still going on.
            if (moves.TryGetValue(f, out bool run))
            {
                player.CrossFade(run ? "run" : "idle", GhostPose.FadeSeconds);
                pose.Run(run);
            }
            core.Step(1.0 / 60);
            // The engine does not advance the ghost's pose here, so it is moved on by hand with
            // the same time step; a different step would let the two figures drift apart.
            pose.Advance(1f / 60);
        }

        var drawers = new List<MeshDrawer>();
        ghost!.GetComponentsInChildren(drawers);
        // One draw per bone that holds pieces, every one in the ghost's look.
        Assert.Equal(CharacterModel.Bones.Count, drawers.Count);
        // Compares the material by reference, so an equal-looking copy would fail.
        Assert.All(drawers, d => Assert.Same(look, d.Material));
        var drawn = DrawnVertices(figure!);
        var ghostly = DrawnVertices(ghost);
        Assert.Equal(drawn.Count, ghostly.Count);
        // Within 3 mm everywhere: the same figure in the same pose.
        Assert.True(Apart(ghostly, drawn) < 0.003f, $"{what}: {Apart(ghostly, drawn)} m apart");
        Assert.True(Apart(drawn, ghostly) < 0.003f, $"{what}: {Apart(drawn, ghostly)} m apart");
    }
}
