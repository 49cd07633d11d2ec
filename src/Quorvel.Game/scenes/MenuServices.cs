using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The online services of the menu scene: the remote unlock, bound to the menu's start (defaults
/// registered, then the unlock applied), the cross-promotion banner's downloads and the privacy
/// consent banner.
/// </summary>
public static class MenuServices
{
    public static void Build(SceneKit kit)
    {
        var scene = kit.Scene;
        var settings = scene.Core.Services.Get<GameSettings>() ?? new GameSettings();
        var texts = Texts.Of(scene.Core);

        var remote = scene.CreateEntity("firebase_init_bfr").AddComponent<firebase_init_bfr>();
        var promo = scene.CreateEntity("passTextureWWW").AddComponent<passTextureWWW>(p =>
        {
            p.Configure(settings.WebHost, settings.KorrabAppId, texts.Get("promo.description"));
            p.builtInPromo = PromoPictures.Korrab;
        });
        ConsentBanner.Build(scene, settings);
        scene.CreateEntity("Services_StartBindings").AddComponent<StartBindings>(b =>
        {
            b.Calls.Add(remote.InitializeFirebase);
            b.Calls.Add(remote.Set_Remote_Config_Settings);
            b.Calls.Add(promo.StartRoutines);
        });
    }
}
