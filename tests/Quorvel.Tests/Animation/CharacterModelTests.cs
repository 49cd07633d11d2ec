using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Animation;

public class CharacterModelTests
{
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
        Assert.True(drawers.Count > 15);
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
        // The eyes are on the front.
        var eye = root.Scene.Find("eyeL")!.Transform.Position;
        var face = root.Scene.Find("face")!.Transform.Position;
        Assert.True(eye.Z > face.Z + 0.15f);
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
        core.Step(1.0 / 60);
        foreach (var b in CharacterModel.Bones) before[b] = (BoneAt(root, b).LocalPosition, BoneAt(root, b).LocalRotation);
        core.RunFrames(40);
        int moved = 0;
        foreach (var b in CharacterModel.Bones)
        {
            var t = BoneAt(root, b);
            var (p, q) = before[b];
            if (Vector3.Distance(p, t.LocalPosition) > 0.002f || Quat.Angle(q, t.LocalRotation) > 1f) moved++;
        }
        Assert.True(moved >= 3, $"{clip} moved {moved} bones");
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
            float l = Vector3.Transform(-Vector3.UnitY, legL.LocalRotation).Z;
            float r = Vector3.Transform(-Vector3.UnitY, legR.LocalRotation).Z;
            opposite = MathF.Min(opposite, l * r);
        }
        Assert.True(opposite < -0.2f, $"feet never far apart: {opposite}");
        Assert.True(player.GetClip("run")!.Length < player.GetClip("running")!.Length);
        Assert.Equal(ClipWrap.Hold, player.GetClip("jump")!.Wrap);
    }
}
