using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Player;

/// <summary>
/// The player's figure: a small low-poly explorer with a big head, round eyes, a tilted hat, a
/// red scarf whose end flutters, a backpack, swinging arms and legs. About 1.8 units tall, it
/// stands on y = 0 of its root and faces +z. The animated parts are bones (entities at the
/// joints); the pieces that hang from one bone are one mesh on the bone, each piece's colour in
/// its vertices, so the whole figure is eight draws (and as many again for its outline and its
/// shadow) rather than one per piece. The root carries a <see cref="ClipPlayer"/> with the clips
/// "idle", "running", "jump" and "run".
/// </summary>
public static class CharacterModel
{
    public const string RootName = "characterModel";
    /// <summary>
    /// Paths from the figure's root, one bone name per step. The clips find their tracks by them,
    /// so each step must match the name that Build gives the bone.
    /// </summary>
    public const string Hips = "hips";
    public const string LegL = "hips/legL";
    public const string LegR = "hips/legR";
    public const string Torso = "hips/torso";
    public const string Head = "hips/torso/head";
    public const string ArmL = "hips/torso/armL";
    public const string ArmR = "hips/torso/armR";
    public const string ScarfTail = "hips/torso/scarfTail";
    public static readonly IReadOnlyList<string> Bones = new[] { Hips, LegL, LegR, Torso, Head, ArmL, ArmR, ScarfTail };
    /// <summary>
    /// These must match the names given to the clips in MakeIdle, MakeStride and MakeJump.
    /// </summary>
    public static readonly IReadOnlyList<string> ClipNames = new[] { "idle", "running", "jump", "run" };

    /// <summary>
    /// Chosen so that the soles touch y = 0: the shoe's centre is 0.73 below the hip and its half
    /// height is 0.05, and 0.78 - 0.73 - 0.05 = 0.
    /// </summary>
    private const float HipHeight = 0.78f;
    // Arms hang a little away from the body.
    private const float ArmSpread = 9f;

    /// <summary>
    /// Nothing is made until the first Build; if several threads ask at once, one makes the set and
    /// the others wait for it. Since all figures share it, recolouring a material here recolours
    /// every figure.
    /// </summary>
    private static readonly Lazy<Shared> Parts = new(() => new Shared(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The meshes, materials and clips every figure shares: made once.</summary>
    private sealed class Shared
    {
        public readonly Mesh Ball = MeshBuilder.Sphere(1f, 10, 7, "figure ball");
        public readonly Mesh Drum = MeshBuilder.Cylinder(1f, 1f, 10, "figure drum");
        public readonly Mesh Block = MeshBuilder.Box(Vector3.One, 0f, "figure block");
        public readonly Material Skin = new("figure skin") { Color = new Color(0.98f, 0.82f, 0.66f) };
        public readonly Material Shirt = new("figure shirt") { Color = new Color(0.16f, 0.58f, 0.6f) };
        public readonly Material Trousers = new("figure trousers") { Color = new Color(0.2f, 0.24f, 0.4f) };
        public readonly Material Shoes = new("figure shoes") { Color = new Color(0.36f, 0.21f, 0.13f) };
        public readonly Material Scarf = new("figure scarf") { Color = new Color(0.86f, 0.22f, 0.18f) };
        public readonly Material Hat = new("figure hat") { Color = new Color(0.9f, 0.7f, 0.26f) };
        public readonly Material Pack = new("figure pack") { Color = new Color(0.55f, 0.36f, 0.2f) };
        public readonly Material Belt = new("figure belt") { Color = new Color(0.25f, 0.16f, 0.1f) };
        public readonly Material EyeWhite = new("figure eye") { Color = new Color(0.97f, 0.97f, 0.95f) };
        public readonly Material Pupil = new("figure pupil") { Color = new Color(0.08f, 0.08f, 0.11f) };
        public readonly Material Cheek = new("figure cheek") { Color = new Color(0.96f, 0.58f, 0.55f) };
        /// <summary>What the figure is drawn with: white, each piece's colour coming from its vertices.</summary>
        public readonly Material Figure = new("figure");
        public readonly AnimationClip Idle = MakeIdle();
        public readonly AnimationClip Running = MakeStride("running", 0.64f, 34f, 38f, 9f, 0.045f);
        public readonly AnimationClip Run = MakeStride("run", 0.56f, 40f, 44f, 12f, 0.055f);
        public readonly AnimationClip Jump = MakeJump();
    }

    /// <summary>Builds a figure under <paramref name="parent"/>; returns its root and its clip player.</summary>
    public static (Entity Root, ClipPlayer Player) Build(Scene scene, Transform parent) => WithClips(Build(new Assembly(scene, null), parent));

    /// <summary>
    /// The same figure, every piece in <paramref name="look"/>, as a ghost is drawn (one colour
    /// blends the same in any order). It stands
    /// and runs by the clips "idle" and "run", sampled once by its <see cref="GhostPose"/>, which the
    /// caller moves on each frame.
    /// </summary>
    public static (Entity Root, GhostPose Pose) BuildInOneLook(Scene scene, Transform parent, Material look)
    {
        var root = Build(new Assembly(scene, look), parent);
        var p = Parts.Value;
        var pose = new GhostPose();
        pose.Bind(root.Transform, Bones, p.Idle, p.Run);
        return (root, pose);
    }

    private static (Entity Root, ClipPlayer Player) WithClips(Entity root)
    {
        // The bones exist already: adding the clips binds them and keeps their rest pose.
        var p = Parts.Value;
        var player = root.AddComponent<ClipPlayer>();
        player.Add(p.Idle);
        player.Add(p.Running);
        player.Add(p.Jump);
        player.Add(p.Run);
        return (root, player);
    }

    private static Entity Build(Assembly a, Transform parent)
    {
        var p = Parts.Value;
        var root = a.Scene.CreateEntity(RootName, parent);

        var hips = a.Bone(root.Transform, "hips", new Vector3(0f, HipHeight, 0f));
        a.Piece(hips, p.Ball, p.Trousers, new Vector3(0f, 0.02f, 0f), new Vector3(0.2f, 0.12f, 0.16f));
        foreach (var (name, side) in new[] { ("legL", -1f), ("legR", 1f) })
        {
            var leg = a.Bone(hips, name, new Vector3(0.11f * side, 0f, 0f));
            a.Piece(leg, p.Drum, p.Trousers, new Vector3(0f, -0.34f, 0f), new Vector3(0.075f, 0.66f, 0.075f));
            a.Piece(leg, p.Block, p.Shoes, new Vector3(0f, -0.73f, 0.045f), new Vector3(0.15f, 0.1f, 0.27f));
        }

        var torso = a.Bone(hips, "torso", new Vector3(0f, 0.02f, 0f));
        a.Piece(torso, p.Ball, p.Shirt, new Vector3(0f, 0.26f, 0f), new Vector3(0.22f, 0.29f, 0.18f));
        a.Piece(torso, p.Drum, p.Belt, new Vector3(0f, 0.08f, 0f), new Vector3(0.2f, 0.045f, 0.165f));
        a.Piece(torso, p.Block, p.Pack, new Vector3(0f, 0.3f, -0.2f), new Vector3(0.28f, 0.3f, 0.13f));
        a.Piece(torso, p.Block, p.Belt, new Vector3(0f, 0.42f, -0.2f), new Vector3(0.29f, 0.07f, 0.14f));
        a.Piece(torso, p.Drum, p.Scarf, new Vector3(0f, 0.5f, 0f), new Vector3(0.15f, 0.07f, 0.14f));
        var tail = a.Bone(torso, "scarfTail", new Vector3(0.07f, 0.5f, -0.12f));
        a.Piece(tail, p.Block, p.Scarf, new Vector3(0f, -0.13f, -0.015f), new Vector3(0.08f, 0.26f, 0.03f));

        foreach (var (name, side) in new[] { ("armL", -1f), ("armR", 1f) })
        {
            var arm = a.Bone(torso, name, new Vector3(0.25f * side, 0.43f, 0f));
            arm.LocalRotation = Quat.Euler(0f, 0f, ArmSpread * side);
            a.Piece(arm, p.Drum, p.Shirt, new Vector3(0f, -0.19f, 0f), new Vector3(0.058f, 0.38f, 0.058f));
            a.Piece(arm, p.Ball, p.Skin, new Vector3(0f, -0.42f, 0f), new Vector3(0.07f));
        }

        var head = a.Bone(torso, "head", new Vector3(0f, 0.52f, 0f));
        a.Piece(head, p.Ball, p.Skin, new Vector3(0f, 0.2f, 0f), new Vector3(0.24f));
        foreach (float side in new[] { -1f, 1f })
        {
            a.Piece(head, p.Ball, p.EyeWhite, new Vector3(0.085f * side, 0.23f, 0.2f), new Vector3(0.06f, 0.065f, 0.036f));
            a.Piece(head, p.Ball, p.Pupil, new Vector3(0.085f * side, 0.225f, 0.232f), new Vector3(0.03f, 0.034f, 0.016f));
            a.Piece(head, p.Ball, p.Cheek, new Vector3(0.14f * side, 0.14f, 0.18f), new Vector3(0.045f, 0.03f, 0.02f));
            // Brows raised a little at the inner ends: friendly rather than cross.
            var brow = Assembly.Group(head, new Vector3(0.09f * side, 0.31f, 0.195f), Quat.Euler(-20f, 0f, -10f * side));
            a.Piece(brow, p.Block, p.Belt, Vector3.Zero, new Vector3(0.075f, 0.016f, 0.02f));
        }
        a.Piece(head, p.Ball, p.Skin, new Vector3(0f, 0.15f, 0.235f), new Vector3(0.035f, 0.03f, 0.035f));
        a.Piece(head, p.Block, p.Pupil, new Vector3(0f, 0.085f, 0.215f), new Vector3(0.07f, 0.014f, 0.02f));
        // The hat sits a little crooked: the figure's one vanity.
        var hat = Assembly.Group(head, new Vector3(0.01f, 0.36f, -0.01f), Quat.Euler(-6f, 0f, -9f));
        a.Piece(hat, p.Drum, p.Hat, Vector3.Zero, new Vector3(0.31f, 0.025f, 0.31f));
        a.Piece(hat, p.Drum, p.Hat, new Vector3(0f, 0.08f, 0f), new Vector3(0.19f, 0.16f, 0.19f));
        a.Piece(hat, p.Drum, p.Scarf, new Vector3(0f, 0.025f, 0f), new Vector3(0.195f, 0.035f, 0.195f));
        a.Finish();
        return root;
    }

    /// <summary>Where a piece hangs: the bone it goes under, and its offset from that bone.</summary>
    private readonly record struct Mount(Transform Parent, Matrix4x4 Offset)
    {
        public static implicit operator Mount(Transform bone) => new(bone, Matrix4x4.Identity);
    }

    /// <summary>
    /// Puts a figure together: the pieces of each bone merged into one mesh on the bone (in the
    /// bone's rest frame, where they hang), coloured by their materials, or all in one look.
    /// </summary>
    private sealed class Assembly
    {
        private readonly Material? _oneLook;
        private readonly Dictionary<Transform, MeshBuilder> _merged = new();

        public Assembly(Scene scene, Material? oneLook)
        {
            Scene = scene;
            _oneLook = oneLook;
        }

        public Scene Scene { get; }

        public Transform Bone(Transform parent, string name, Vector3 at)
        {
            var e = Scene.CreateEntity(name, parent);
            e.Transform.LocalPosition = at;
            return e.Transform;
        }

        /// <summary>A still part of a bone with pieces of its own (the hat, a brow): only an offset from the bone.</summary>
        public static Mount Group(Transform bone, Vector3 at, Quaternion rotation) =>
            new(bone, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at));

        /// <summary>A piece of <paramref name="material"/>'s colour (or the one look's), added to its bone's mesh.</summary>
        public void Piece(Mount on, Mesh mesh, Material material, Vector3 at, Vector3 scale)
        {
            if (!_merged.TryGetValue(on.Parent, out var builder)) _merged[on.Parent] = builder = new MeshBuilder();
            builder.Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at) * on.Offset, _oneLook == null ? material.Color : null);
        }

        public void Finish()
        {
            foreach (var (bone, builder) in _merged)
                bone.Entity.AddComponent<MeshDrawer>(d =>
                {
                    d.Mesh = builder.Build("figure " + bone.Entity.Name);
                    d.Material = _oneLook ?? Parts.Value.Figure;
                });
        }
    }

    // ---- clips ----

    // Standing: slow breath, a glance to each side, arms and scarf swaying a little.
    private static AnimationClip MakeIdle()
    {
        const float len = 2.8f;
        var clip = new AnimationClip("idle", len);
        // Position keys are full local positions: leaving out HipHeight would drop the hips to the
        // root's height. The breath lowers them by 0.012 at 1.4 s.
        clip.Track(Hips).Position(0f, 0f, HipHeight, 0f).Position(len / 2, 0f, HipHeight - 0.012f, 0f);
        clip.Track(Torso).Rotation(0f, 0f, 0f, 0f).Rotation(len / 2, 2.5f, 0f, 0f);
        // Looks 10 degrees to one side at 0.7 s, is straight again at 1.4 s, then looks 9 degrees
        // to the other side at 2.1 s.
        clip.Track(Head).Rotation(0f, 0f, 0f, 0f).Rotation(0.7f, -3f, 10f, 2f).Rotation(1.4f, 0f, 0f, 0f).Rotation(2.1f, -2f, -9f, -2f);
        clip.Track(ArmL).Rotation(0f, 2f, 0f, -ArmSpread).Rotation(len / 2, -2f, 0f, -ArmSpread - 3f);
        clip.Track(ArmR).Rotation(0f, -2f, 0f, ArmSpread).Rotation(len / 2, 2f, 0f, ArmSpread + 3f);
        // The single keys hold the legs straight. With them this clip, like the others, has a
        // track for all eight bones, so a change of clip leaves no bone without a pose of its own.
        clip.Track(LegL).Rotation(0f, 0f, 0f, 0f);
        clip.Track(LegR).Rotation(0f, 0f, 0f, 0f);
        clip.Track(ScarfTail).Rotation(0f, 8f, 0f, 0f).Rotation(len / 2, 14f, 0f, 4f);
        return clip;
    }

    /// <summary>
    /// A running stride: legs and arms swing in opposition by <paramref name="legSwing"/> and
    /// <paramref name="armSwing"/> degrees, the body leans forward and bobs twice per stride.
    /// </summary>
    private static AnimationClip MakeStride(string name, float stride, float legSwing, float armSwing, float lean, float bob)
    {
        var clip = new AnimationClip(name, stride);
        // Keys fall on quarters of the stride. At 0.64 s, q is 0.16 s: the left leg is fully
        // forward at 0, passes the middle at 0.16, is fully back at 0.32 and passes the middle
        // again at 0.48. With a bob of 0.045 the hips go between 0.762 and 0.825 on the same
        // beats.
        float q = stride / 4f;
        // Negative pitch swings a hanging limb forward.
        clip.Track(LegL).Rotation(0f, -legSwing, 0f, 0f).Rotation(q, 0f, 0f, 0f).Rotation(2 * q, legSwing, 0f, 0f).Rotation(3 * q, 0f, 0f, 0f);
        clip.Track(LegR).Rotation(0f, legSwing, 0f, 0f).Rotation(q, 0f, 0f, 0f).Rotation(2 * q, -legSwing, 0f, 0f).Rotation(3 * q, 0f, 0f, 0f);
        // At 0 the left arm is back while the left leg is forward. Halfway through each swing the
        // arms open by another 4 degrees, which takes the hands clear of the hips.
        clip.Track(ArmL).Rotation(0f, armSwing, 0f, -ArmSpread).Rotation(q, 0f, 0f, -ArmSpread - 4f).Rotation(2 * q, -armSwing, 0f, -ArmSpread).Rotation(3 * q, 0f, 0f, -ArmSpread - 4f);
        clip.Track(ArmR).Rotation(0f, -armSwing, 0f, ArmSpread).Rotation(q, 0f, 0f, ArmSpread + 4f).Rotation(2 * q, armSwing, 0f, ArmSpread).Rotation(3 * q, 0f, 0f, ArmSpread + 4f);
        // Lowest as a foot lands, highest between: twice per stride.
        clip.Track(Hips).Position(0f, 0f, HipHeight - bob * 0.4f, 0f).Position(q, 0f, HipHeight + bob, 0f)
            .Position(2 * q, 0f, HipHeight - bob * 0.4f, 0f).Position(3 * q, 0f, HipHeight + bob, 0f);
        // The shoulders turn against the hips.
        clip.Track(Torso).Rotation(0f, lean, 6f, 0f).Rotation(q, lean + 2f, 0f, 0f).Rotation(2 * q, lean, -6f, 0f).Rotation(3 * q, lean + 2f, 0f, 0f);
        // Takes back 60% of the lean so that the face stays up: with a lean of 9 the head pitches
        // by -5.4, leaving 3.6 degrees forward. Its yaw likewise undoes 4 of the shoulders' 6
        // degrees.
        clip.Track(Head).Rotation(0f, -lean * 0.6f, -4f, 0f).Rotation(2 * q, -lean * 0.6f, 4f, 0f);
        // Positive pitch swings the cloth backwards, so it streams behind; the uneven angles keep
        // the two halves of the stride from fluttering alike.
        clip.Track(ScarfTail).Rotation(0f, 55f, 0f, 6f).Rotation(q, 68f, 0f, -4f).Rotation(2 * q, 58f, 0f, 6f).Rotation(3 * q, 70f, 0f, -4f);
        return clip;
    }

    // Crouch, spring, then hold the tucked pose with arms up while in the air.
    private static AnimationClip MakeJump()
    {
        // Hold keeps the last pose once the 0.45 s are over, so the keys at 0.45 are what a longer
        // flight shows. The crouch is at 0.1 and the full spring at 0.25.
        var clip = new AnimationClip("jump", 0.45f, ClipWrap.Hold);
        // The hips move only 0.06 down and 0.04 up: the clip poses the body, and the height of the
        // jump has to come from whatever moves the root.
        clip.Track(Hips).Position(0f, 0f, HipHeight, 0f).Position(0.1f, 0f, HipHeight - 0.06f, 0f).Position(0.25f, 0f, HipHeight + 0.04f, 0f).Position(0.45f, 0f, HipHeight + 0.02f, 0f);
        // The legs part like scissors, the left 45 degrees forward and the right 25 back, then
        // both ease by 7 degrees into the held pose.
        clip.Track(LegL).Rotation(0f, 0f, 0f, 0f).Rotation(0.1f, -20f, 0f, 0f).Rotation(0.25f, -45f, 0f, 0f).Rotation(0.45f, -38f, 0f, 0f);
        clip.Track(LegR).Rotation(0f, 0f, 0f, 0f).Rotation(0.1f, -10f, 0f, 0f).Rotation(0.25f, 25f, 0f, 0f).Rotation(0.45f, 18f, 0f, 0f);
        // The roll counts from hanging straight down, so 90 would be level and 130 lifts the arms
        // 40 degrees above that. The two arms use opposite signs to rise on their own sides.
        clip.Track(ArmL).Rotation(0f, 0f, 0f, -ArmSpread).Rotation(0.1f, 20f, 0f, -ArmSpread - 10f).Rotation(0.25f, -20f, 0f, -130f).Rotation(0.45f, -15f, 0f, -120f);
        clip.Track(ArmR).Rotation(0f, 0f, 0f, ArmSpread).Rotation(0.1f, 20f, 0f, ArmSpread + 10f).Rotation(0.25f, -20f, 0f, 130f).Rotation(0.45f, -15f, 0f, 120f);
        clip.Track(Torso).Rotation(0f, 0f, 0f, 0f).Rotation(0.1f, 12f, 0f, 0f).Rotation(0.25f, -6f, 0f, 0f).Rotation(0.45f, -4f, 0f, 0f);
        clip.Track(Head).Rotation(0f, 0f, 0f, 0f).Rotation(0.1f, 6f, 0f, 0f).Rotation(0.25f, -12f, 0f, 0f).Rotation(0.45f, -10f, 0f, 0f);
        // No key at the crouch: the cloth swings straight from 10 to 100 degrees, flying up behind
        // as the body springs.
        clip.Track(ScarfTail).Rotation(0f, 10f, 0f, 0f).Rotation(0.25f, 100f, 0f, 10f).Rotation(0.45f, 85f, 0f, 5f);
        return clip;
    }
}
