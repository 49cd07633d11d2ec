using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The privacy consent banner over the menu, at the top right: what the game collects, and the
/// two buttons of <see cref="CookieConsentScript"/>, accept (Y, or the gamepad's North) and the
/// privacy policy (I, or West). It shows until the player accepts; a later start with the consent
/// on record shows it no more.
/// </summary>
public static class ConsentBanner
{
    public const string BannerName = "cookiesConsentBanner";
    public static readonly Vector2 Size = new(452f, 222f);

    public static CookieConsentScript Build(Scene scene, GameSettings settings)
    {
        var texts = Texts.Of(scene.Core);
        var canvas = scene.CreateEntity("Consent Canvas");
        // Above the menu's own canvas, below nothing the menu opens over everything.
        canvas.AddComponent<UiCanvas>(c => c.SortOrder = 5);
        var consent = canvas.AddComponent<CookieConsentScript>();

        var card = Widgets.Panel(scene, canvas.Transform, BannerName, Theme.MenuCard, Theme.CardRadius);
        card.Place(new Vector2(1f, 0f), new Vector2(-Size.X - 28f, 28f), Size);
        var c = card.Entity.Transform;
        Widgets.Label(scene, c, "Consent_Title", texts.Get("consent.title"), 26f, Theme.Cream, TextAlign.MiddleLeft, wrap: false)
            .Place(Vector2.Zero, new Vector2(24f, 16f), new Vector2(Size.X - 48f, 36f));
        Widgets.Label(scene, c, "Consent_Text", texts.Get("consent.text"), 18f, Theme.SubText, TextAlign.UpperLeft)
            .Place(Vector2.Zero, new Vector2(24f, 58f), new Vector2(Size.X - 48f, 84f));
        var policy = Widgets.CardButton(scene, c, "Consent_Policy_Btn", new Vector2(24f, 154f), new Vector2(196f, 46f), Theme.BackButton,
            texts.Get("consent.policy"), "", "I", Key.I, consent.GoToPrivacyPolicy, mainSize: 21f);
        var accept = Widgets.CardButton(scene, c, "Consent_Accept_Btn", new Vector2(Size.X - 24f - 196f, 154f), new Vector2(196f, 46f), Theme.Gold,
            texts.Get("consent.accept"), "", "Y", Key.Y, consent.UserAccepted, mainSize: 22f);
        accept.Main.Color = Theme.OnGold;
        if (accept.KeyHint != null) accept.KeyHint.Color = Theme.OnGoldKeyHint;
        policy.Button.Entity.AddComponent<PadButton>(p => p.button = GamepadButton.West);
        accept.Button.Entity.AddComponent<PadButton>(p => p.button = GamepadButton.North);
        // The glows show the menu's keyboard focus, which these buttons are not part of.
        policy.Glow.SetActive(false);
        accept.Glow.SetActive(false);

        consent.cookiesConsentBanner = card.Entity;
        consent.privacyPolicyAddress = CookieConsentScript.PolicyAddressOf(settings);
        if (scene.Core.Services.Get<PrefStore>() is { } prefs && PrefKeys.CookiesAccepted.IsSet(prefs)) card.Entity.SetActive(false);
        return consent;
    }
}
