/*
 * Boots the real menu over a temporary data folder and presses the consent banner's keys. Menu
 * wires the game to recorders: Opened for addresses given to the system, Notices for toasts, and
 * the in-memory trace for hits, preference writes and log lines. A key press goes through
 * ScriptedInput and one frame, after which a test reads the banner, the preferences and these
 * records. Menus made from the same folder share stored preferences, which is how a later start is
 * played.
 */
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services;
using Quorvel.Tests.Host;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Services;

/// <summary>The consent banner on the real menu, its buttons pressed with their keys.</summary>
public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// One folder per test case, as xUnit makes a new instance for each. It outlives the menus in
    /// the test, whose using declarations end before Dispose runs.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private sealed class Menu : IDisposable
    {
        public readonly EngineCore Core = new(GameScenes.CreateCatalog());
        public readonly ScriptedInput Input = new();
        public readonly List<string> Opened = new();
        public readonly PrefStore Prefs;

        public readonly List<string> Notices = new();

        /// <summary>
        /// Joins title and detail into one string, so that a test can compare the whole notice. The
        /// button is ignored.
        /// </summary>
        private sealed class Notes(List<string> into) : IToaster
        {
            public void Show(string title, string? detail, (string Label, Action Press)? button = null) => into.Add(title + " | " + detail);
        }

        /// <summary>
        /// The preferences are opened from the folder, so consent stored by an earlier menu is in
        /// place before the scene loads and decides about the banner.
        /// </summary>
        public Menu(string data, string webHost = "https://maker.example.org", string policy = "", bool noOpener = false)
        {
            Core.Trace.KeepInMemory();
            Prefs = PrefStore.Open(data, Core.Log, Core.Trace);
            Core.Services.Set(Prefs);
            Core.Services.Set(new GameSettings { WebHost = webHost, PrivacyPolicyAddress = policy });
            Core.Services.Set<IToaster>(new Notes(Notices));
            Core.Services.Set<IHostBridge>(new RecordingHost(Core));
            Core.Services.Set<IPlatform>(new DesktopPlatform(Core, data, start =>
            {
                // This is the exception Process.Start raises when a program cannot be started, so
                // the platform code meets the failure it would meet on a machine without a
                // browser.
                if (noOpener) throw new System.ComponentModel.Win32Exception("no such program");
                Opened.Add(start.ArgumentList[0]);
            }));
            Core.Input.AddSource(Input);
            GameBoot.Install(Core);
            Core.LoadScene("menu");
            // Lets the scene start and settle, so that the banner's state can be read right after
            // construction.
            Core.RunFrames(2);
        }

        /// <summary>
        /// Includes inactive entities, because the banner is switched off rather than removed once
        /// consent is given.
        /// </summary>
        public Entity Banner => Core.Scene.Find(ConsentBanner.BannerName, includeInactive: true)!;

        public void Press(Key key)
        {
            Input.TapKey(key);
            Core.Step(1.0 / 60);
        }

        public void Dispose() => Prefs.Dispose();

        /// <summary>
        /// Gives the position of the first trace line holding the fragment, or -1. Since the trace
        /// is in order, comparing two positions tells which event came first.
        /// </summary>
        public int IndexOf(string fragment) => Core.Trace.Lines.ToList().FindIndex(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    [Fact]
    public void Accepting_logs_the_hit_before_the_record_hides_the_banner_and_a_second_accept_changes_nothing()
    {
        using var menu = new Menu(_data.Path);
        Assert.True(menu.Banner.ActiveInHierarchy);

        menu.Press(Key.Y);
        int hit = menu.IndexOf("cd=Cookies+Accepted+Maze&");
        int record = menu.IndexOf("\"event\":\"pref_set\",\"key\":\"CookiesAccepted\"");
        // The range demands that the hit exists and comes before the record. A missing hit is -1
        // and falls below it; a missing record makes the upper end -2, which fails too.
        Assert.InRange(hit, 0, record - 1);
        Assert.Equal("ca", menu.Prefs.GetString("CookiesAccepted"));
        Assert.False(menu.Banner.ActiveSelf);
        Assert.Contains(menu.Core.Trace.Lines, l => l.Contains("\"line\":\"UserAccepted\"", StringComparison.Ordinal));

        // The hidden banner's key does nothing; the operation itself stores the same value again.
        menu.Core.Scene.FindComponent<CookieConsentScript>()!.UserAccepted();
        Assert.Equal("ca", menu.Prefs.GetString("CookiesAccepted"));
        Assert.False(menu.Banner.ActiveSelf);
        Assert.Single(menu.Prefs.Keys, k => k == "CookiesAccepted");
    }

    [Fact]
    public void The_privacy_policy_opens_in_the_browser_and_leaves_the_banner()
    {
        using var menu = new Menu(_data.Path);
        menu.Press(Key.I);

        Assert.Equal(new[] { "https://maker.example.org/privacy-policy" }, menu.Opened);
        Assert.True(menu.Banner.ActiveInHierarchy);
        // Reading the policy is not consent: no record is written, and the banner keeps asking.
        Assert.False(menu.Prefs.HasKey("CookiesAccepted"));
        Assert.True(menu.IndexOf("cd=Privacy+Policy+Maze&") >= 0);
        Assert.True(menu.IndexOf("\"line\":\"GoToPrivacyPolicy\"") >= 0);
    }

    /// <summary>
    /// The rows cover both addresses set, only the policy page, and only the web host. The policy
    /// page is used as given, while the web host gets "/privacy-policy" appended.
    /// </summary>
    [Theory]
    [InlineData("https://maker.example.org", "https://pages.example.net/privacy", "https://pages.example.net/privacy")]
    [InlineData("", "https://pages.example.net/privacy", "https://pages.example.net/privacy")]
    [InlineData("https://maker.example.org", "", "https://maker.example.org/privacy-policy")]
    public void The_settings_privacy_page_wins_over_the_makers_site(string webHost, string policy, string opened)
    {
        using var menu = new Menu(_data.Path, webHost, policy);
        menu.Press(Key.I);
        Assert.Equal(new[] { opened }, menu.Opened);
        Assert.Empty(menu.Notices);
    }

    [Fact]
    public void When_no_browser_can_open_the_page_a_notice_says_so_with_the_address()
    {
        using var menu = new Menu(_data.Path, noOpener: true);
        menu.Press(Key.I);
        // Allows one more frame for the notice to be shown. The exact comparison below also rules
        // out a second notice.
        menu.Core.Step(1.0 / 60);
        Assert.Equal(new[] { "没有浏览器能打开这个网页 | https://maker.example.org/privacy-policy" }, menu.Notices);
        Assert.True(menu.Banner.ActiveInHierarchy);
    }

    [Fact]
    public void The_game_ships_its_own_store_and_privacy_pages_in_place_of_placeholders()
    {
        // Loads the settings file from the assets folder, so this test fails if that file and the
        // constants in GameSettings drift apart.
        var shipped = SettingsLoader.LoadFiles(Path.Combine(DesktopApp.AssetsFolder, SettingsLoader.FileName), null);
        Assert.Equal(GameSettings.OwnStorePage, shipped.StorePageAddress);
        Assert.Equal(GameSettings.OwnPrivacyPage, shipped.PrivacyPolicyAddress);
        Assert.Equal(GameSettings.OwnPrivacyPage, CookieConsentScript.PolicyAddressOf(shipped));
        // Both addresses contain the app id, so changing the id means changing them too.
        Assert.Contains(shipped.AppId, shipped.StorePageAddress);
        Assert.Contains(shipped.AppId, shipped.PrivacyPolicyAddress);
    }

    [Fact]
    public void After_the_consent_is_on_record_a_later_start_shows_no_banner()
    {
        // The inner using closes the first menu and its preferences before the second one opens
        // the same folder.
        using (var first = new Menu(_data.Path)) first.Press(Key.Y);

        using var later = new Menu(_data.Path);
        Assert.False(later.Banner.ActiveSelf);
    }

    [Fact]
    public void The_banners_keys_belong_to_no_other_button_of_the_menu()
    {
        // The banner stays over every panel of the menu, so its keys must be free on all of them.
        using var menu = new Menu(_data.Path);
        var banner = menu.Banner;
        // Includes the buttons of closed panels, since the banner can be on screen when those
        // panels are opened.
        var all = menu.Core.Scene.FindAllComponents<UiButton>(includeInactive: true);
        var mine = all.Where(b => IsUnder(b.Entity, banner)).Select(b => b.Shortcut).ToArray();
        // Fixing the banner's keys also proves that both buttons have one; with an empty set the
        // clash check would pass without testing anything. Order sorts by key value, so the order
        // in the scene does not matter.
        Assert.Equal(new[] { Key.I, Key.Y }, mine.Order());
        var clashes = all.Where(b => !IsUnder(b.Entity, banner) && mine.Contains(b.Shortcut)).Select(b => b.Entity.Name);
        Assert.Empty(clashes);
    }

    private static bool IsUnder(Entity e, Entity root)
    {
        // Walks up the parents from the entity itself, so the root counts as under itself. The
        // walk ends at null above the topmost entity.
        for (var x = e; x != null; x = x.Parent) if (x == root) return true;
        return false;
    }

    [Fact]
    public void Without_a_web_host_the_policy_button_opens_nothing_and_says_why()
    {
        // The policy address is empty by default as well, so neither source offers a page.
        using var menu = new Menu(_data.Path, webHost: "");
        menu.Press(Key.I);

        Assert.Empty(menu.Opened);
        Assert.True(menu.IndexOf("no privacy page to open") >= 0);
    }
}
