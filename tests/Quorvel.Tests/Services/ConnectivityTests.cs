/*
 * Tests two things: the shop's InternetChecker, which picks the online or offline display, and
 * HostReachability, which decides whether the machine is online. The checker tests use a fake
 * reachability tied to the game clock, so minutes of waiting pass in stepped frames; Start builds
 * the scene and Shop steps and reads it. The counts show a recheck about every 3 s of game time,
 * at most 18 of them. The last test opens real loopback connections and runs in real time.
 */
using System.Net;
using System.Net.Sockets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Web;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Services;

namespace Quorvel.Tests.Services;

public sealed class ConnectivityTests
{
    /// <summary>Reachable from a moment of game time on (never, with null).</summary>
    private sealed class OnlineFrom(EngineCore core, double? seconds) : IReachability
    {
        /// <summary>
        /// Reads the clock at each query, so the answer flips by itself once game time passes the
        /// given second. Zero means online from the start.
        /// </summary>
        public NetworkReach Reachability => seconds is double s && core.Clock.TimeDouble >= s ? NetworkReach.ViaLocalArea : NetworkReach.NotReachable;
    }

    private sealed record Shop(EngineCore Core, InternetChecker Checker, Entity OfflineText, Entity[] Online)
    {
        /// <summary>
        /// The two states are not opposites: with only some of the four entities active, both are
        /// false, so a half-switched shop fails either check.
        /// </summary>
        public bool ShowsOnline => Online.All(e => e.ActiveSelf) && !OfflineText.ActiveSelf;
        public bool ShowsOffline => Online.All(e => !e.ActiveSelf) && OfflineText.ActiveSelf;

        /// <summary>Frames of 1/60 s up to <paramref name="seconds"/> of game time; each wait ends on the first frame after it.</summary>
        public void RunUntil(double seconds)
        {
            while (Core.Clock.TimeDouble < seconds - 1e-9) Core.Step(1.0 / 60);
        }
    }

    /// <summary>
    /// Builds a bare scene with the offline text and four online entities, wires them to the
    /// checker by field, and runs one frame so that the first check has been made before a test
    /// looks. Rechecks are counted apart from it, so i is still 0 then.
    /// </summary>
    private static Shop Start(double? onlineFrom)
    {
        var core = new EngineCore(new SceneCatalog().Add("menu", _ => { }));
        core.Services.Set<IReachability>(new OnlineFrom(core, onlineFrom));
        core.LoadScene(0);
        var scene = core.Scene;
        var text = scene.CreateEntity("offline_shop_text");
        var online = new[] { "gold", "others", "uniforms", "content" }.Select(n => scene.CreateEntity("offline_shop_" + n)).ToArray();
        var checker = scene.CreateEntity("InternetChecker").AddComponent<InternetChecker>(c =>
        {
            c.offline_shop_text = text;
            c.offline_shop_gold = online[0];
            c.offline_shop_others = online[1];
            c.offline_shop_uniforms = online[2];
            c.offline_shop_content = online[3];
        });
        core.Step(0.05);
        return new Shop(core, checker, text, online);
    }

    [Fact]
    public void Online_at_start_shows_the_online_group_and_checks_no_more()
    {
        var shop = Start(onlineFrom: 0);
        Assert.True(shop.ShowsOnline);
        Assert.True(shop.Checker.stopPinging);
        // Thirty seconds would leave room for about ten rechecks, so a count of 0 shows that none
        // was made.
        shop.RunUntil(30);
        Assert.Equal(0, shop.Checker.i);
    }

    [Fact]
    public void Offline_at_start_and_online_after_ten_seconds_shows_the_group_at_the_fourth_recheck()
    {
        var shop = Start(onlineFrom: 10);
        Assert.True(shop.ShowsOffline);

        // Rechecks fall near 3, 6, 9 and 12 s. The third comes before the network appears at 10 s,
        // so the shop changes only at the fourth, and the two stops at 11.9 and 12.2 bracket it.
        shop.RunUntil(11.9);
        Assert.True(shop.ShowsOffline);
        Assert.Equal(3, shop.Checker.i);

        shop.RunUntil(12.2);
        Assert.True(shop.ShowsOnline);
        Assert.Equal(4, shop.Checker.i);
        shop.RunUntil(40);
        Assert.Equal(4, shop.Checker.i);
    }

    [Fact]
    public void Offline_for_a_minute_stops_after_the_eighteenth_recheck_for_good()
    {
        var shop = Start(onlineFrom: 60);
        // The eighteenth recheck is due near 18 x 3 = 54 s, between these two stops.
        shop.RunUntil(53.9);
        Assert.Equal(17, shop.Checker.i);
        shop.RunUntil(54.5);
        Assert.Equal(18, shop.Checker.i);

        // The network is back from 60 s on, yet the shop stays offline, because no recheck is left
        // to notice it.
        shop.RunUntil(120);
        Assert.Equal(18, shop.Checker.i);
        Assert.True(shop.ShowsOffline);
    }

    [Fact]
    public void A_paused_game_does_not_recheck()
    {
        var shop = Start(onlineFrom: null);
        shop.Core.Clock.TimeScale = 0f;
        // 400 steps of 0.05 s are 20 s, enough for six rechecks at normal speed. With a time scale
        // of 0 the game clock stands still, and so does the checker's wait.
        for (int n = 0; n < 400; n++) shop.Core.Step(0.05);
        Assert.Equal(0, shop.Checker.i);
    }

    [Fact]
    public async Task The_desktop_check_connects_to_the_web_host_and_counts_no_host_or_a_refusal_as_offline()
    {
        // Port 0 lets the system pick a free port. Nothing accepts the connections; the listening
        // socket's backlog is enough for a connect to succeed.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            var open = new HostReachability($"http://127.0.0.1:{port}", () => NetworkReach.ViaCarrierData);
            // The time limit turns a check that hangs into a failed test.
            await open.Check.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(NetworkReach.ViaCarrierData, open.Reachability);

            // The interfaces report nothing, yet the host answered: a local network.
            var local = new HostReachability($"http://127.0.0.1:{port}", () => NetworkReach.NotReachable);
            await local.Check.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(NetworkReach.ViaLocalArea, local.Reachability);
        }
        finally { listener.Stop(); }

        // The interfaces claim a local network, but the refused connection outweighs them.
        var refused = new HostReachability(LoopbackCollector.RefusingHost(), () => NetworkReach.ViaLocalArea);
        await refused.Check.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(NetworkReach.NotReachable, refused.Reachability);

        // Check is not awaited here, so without a host the offline answer must be there at once.
        var none = new HostReachability("", () => NetworkReach.ViaLocalArea);
        Assert.Equal(NetworkReach.NotReachable, none.Reachability);
    }
}
