using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Platform.Settings;

namespace Quorvel.Game.Services;

/// <summary>
/// The promotion billboard a level file can place: a lit poster of the maker's third maze game on
/// two posts, named "KorrabAd" with a collider, so that a click on it opens the game's store page.
/// It shows only while the network is reachable (an <see cref="InternetChecker"/> of its own).
/// </summary>
[LevelPropSet]
public static class PromoProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("billboard", true, Billboard) { Check = (_, at) => { MarkerValues.OnlyOptions(at, "width"); MarkerValues.Number(at, "width", 1f, MinWidth, MaxWidth); } },
    };

    private const float MinWidth = 1f, MaxWidth = 12f;

    private static readonly Lazy<Texture> PosterPicture = new(PromoArt.Pellith);

    /// <summary>The poster picture, painted once.</summary>
    public static Texture Poster => PosterPicture.Value;

    private static void Billboard(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        float cell = MathF.Min(plan.SizeOf(at.Column), plan.SizeOf(at.Row));
        float width = MarkerValues.Number(at, "width", Math.Clamp(cell * 0.9f, MinWidth, MaxWidth), MinWidth, MaxWidth);
        float height = width * PromoArt.Height / PromoArt.Width;
        float bottom = 1.1f, thick = 0.12f, frame = 0.1f;
        var scene = ctx.Scene;

        // Not static: the reachability check shows and hides the whole billboard.
        var board = scene.CreateEntity(korrabAdTouch.BillboardName, ctx.Root);
        board.Transform.Position = ctx.Center(at.Column, at.Row);
        if (at.Facing != 0f) board.Transform.Rotation = Quat.Euler(new Vector3(0f, at.Facing, 0f));
        board.AddComponent<BoxShape>(b =>
        {
            b.Size = new Vector3(width + 2 * frame, bottom + height + frame, thick + 0.2f);
            b.Center = new Vector3(0f, (bottom + height + frame) / 2f, 0f);
        });

        var metal = ctx.Material("billboard_frame", new Color(0.22f, 0.24f, 0.27f));
        var stand = new MeshBuilder();
        foreach (float x in new[] { -width * 0.35f, width * 0.35f })
            stand.Add(MeshBuilder.Cylinder(0.07f, bottom, 12), Matrix4x4.CreateTranslation(x, bottom / 2f, 0f));
        stand.AddBox(new Vector3(0f, bottom + height / 2f, 0f), new Vector3(width + 2 * frame, height + 2 * frame, thick));
        Part(scene, board, "KorrabAd_Frame", stand.Build("billboard frame"), metal, Vector3.Zero, 0f);

        // The poster on both faces, lit from within so that it reads in any light.
        var poster = new Material("billboard poster") { Texture = Poster, Color = Color.White, Unlit = true };
        var quad = MeshBuilder.Quad(new Vector2(width, height), "billboard poster");
        float y = bottom + height / 2f, z = thick / 2f + 0.01f;
        Part(scene, board, "KorrabAd_Front", quad, poster, new Vector3(0f, y, -z), 0f);
        Part(scene, board, "KorrabAd_Back", quad, poster, new Vector3(0f, y, z), 180f);

        var settings = scene.Core.Services.Get<GameSettings>() ?? new GameSettings();
        var logic = scene.CreateEntity("KorrabAd_Logic", ctx.Root);
        logic.AddComponent<korrabAdTouch>(k => k.storeAddress = "market://details?id=" + settings.PellithAppId);
        logic.AddComponent<InternetChecker>(c => c.offline_shop_gold = board);
    }

    private static void Part(Scene scene, Entity board, string name, Mesh mesh, Material material, Vector3 at, float yaw)
    {
        var e = scene.CreateEntity(name, board.Transform);
        e.Transform.LocalPosition = at;
        if (yaw != 0f) e.Transform.LocalRotation = Quat.Euler(new Vector3(0f, yaw, 0f));
        e.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = material; });
    }
}
