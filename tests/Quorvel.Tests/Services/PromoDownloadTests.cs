/*
 * Runs the promotion component against a small HTTP server inside the test process and checks what
 * it shows, keeps on disk and refuses. Start registers the web access and a platform whose data
 * folder is the test's temporary one, then creates the component and starts its routines. Nothing
 * advances by itself: RunUntil steps the engine while the server task answers, until the test's
 * condition holds. Two starts that share the data folder stand for two runs of the game.
 */
using System.Net;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Storage;
using Quorvel.Engine.Web;
using Quorvel.Game.Services;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Services;

/// <summary>The cross-promotion banner's downloads from a maker's web host on the loopback address.</summary>
public sealed class PromoDownloadTests : IDisposable
{
    /// <summary>
    /// Both starts of a test use this folder, so files kept by the first are there for the second.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>Serves the two promotion files; null answers 404.</summary>
    private sealed class WebHost : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Volatile because the test assigns these while the server task reads them on another
        /// thread; a change counts from the next request on.
        /// </summary>
        public volatile byte[]? Picture;
        public volatile string? Address;

        public WebHost()
        {
            // An HttpListener prefix needs a definite port, so a listener on port 0 lets the
            // system pick a free one. It must stop before the prefix is started, or the port would
            // still be taken.
            var probe = System.Net.Sockets.TcpListener.Create(0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Host = "http://127.0.0.1:" + port;
            _listener.Prefixes.Add(Host + "/");
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext c;
                    // Closing the listener makes the pending wait throw, and this return is how
                    // the server task ends when the host is disposed.
                    try { c = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    byte[]? body = c.Request.Url!.AbsolutePath switch
                    {
                        passTextureWWW.PicturePath => Picture,
                        passTextureWWW.AddressPath => Address == null ? null : System.Text.Encoding.UTF8.GetBytes(Address),
                        _ => null,
                    };
                    // The status must be set before the body is written, because the first write
                    // sends the headers.
                    c.Response.StatusCode = body == null ? 404 : 200;
                    if (body != null) await c.Response.OutputStream.WriteAsync(body);
                    c.Response.Close();
                }
            });
        }

        public string Host { get; }
        public void Dispose() => _listener.Close();
    }

    private passTextureWWW Start(string webHost, EngineCore core, WebAccess web)
    {
        // The services go in before the component exists, and Configure and the built-in picture
        // are set before StartRoutines, so the routines find them in place from their first step.
        core.Services.Set(web);
        core.Services.Set<IPlatform>(new DesktopPlatform(core, _data.Path, _ => { }));
        core.LoadScene(0);
        var promo = core.Scene.CreateEntity("passTextureWWW").AddComponent<passTextureWWW>(p =>
        {
            p.Configure(webHost, "com.example.korrab", "Check out Korrab game!");
            p.builtInPromo = PromoPictures.Korrab;
        });
        promo.StartRoutines();
        return promo;
    }

    private static EngineCore Core(MemoryLogSink log)
    {
        var core = new EngineCore(new SceneCatalog().Add("menu", _ => { }));
        core.Log.AddSink(log);
        return core;
    }

    /// <summary>
    /// Gives up after 600 steps, which is 10 seconds of game time and at least 3 of real time, the
    /// sleeps leaving the network room to answer. Running out of steps raises no error, so the
    /// asserts after a call have to catch it.
    /// </summary>
    private static void RunUntil(EngineCore core, Func<bool> done)
    {
        for (int i = 0; i < 600 && !done(); i++)
        {
            core.Step(1.0 / 60);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void The_picture_and_address_from_the_web_host_replace_the_built_in_ones_and_serve_an_offline_start()
    {
        using var host = new WebHost();
        // Four bytes per pixel: 4 * 2 * 4 = 32. The unequal sides let the width and height checks
        // tell this picture from others.
        var picture = new Texture("p", 4, 2, new byte[4 * 2 * 4]);
        host.Picture = PngCodec.Encode(picture);
        host.Address = "market://details?id=com.example.korrab2\nKorrab 2 is out!\n";
        var log = new MemoryLogSink();
        var core = Core(log);
        using var web = new WebAccess(core);
        var promo = Start(host.Host, core, web);
        Assert.Same(PromoPictures.Korrab, promo.Picture);

        // Waits for both cached files as well as the values in memory, since the offline start
        // below depends on the files.
        RunUntil(core, () => promo.cachedPromo != null && promo.descriptionTxt == "Korrab 2 is out!" && File.Exists(Path.Combine(_data.Path, passTextureWWW.CachedPictureFile)) && File.Exists(Path.Combine(_data.Path, passTextureWWW.CachedAddressFile)));
        Assert.Equal(4, promo.Picture!.Width);
        Assert.Equal("market://details?id=com.example.korrab2", promo.urlFromTxt);
        Assert.Equal("Korrab 2 is out!", promo.descriptionTxt);

        // The next start finds no host at all: the kept copies stand.
        var later = Core(log);
        using var laterWeb = new WebAccess(later);
        var offline = Start("", later, laterWeb);
        RunUntil(later, () => offline.cachedPromo != null);
        Assert.Equal(2, offline.Picture!.Height);
        Assert.Equal("market://details?id=com.example.korrab2", offline.urlFromTxt);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://plain.example.com/korrab")]
    [InlineData("market://details?id=com.example.x&referrer=1")]
    public void An_address_that_is_no_store_page_or_https_page_is_refused(string address)
    {
        // The picture stays null and answers 404, so the built-in one must still be showing at the
        // end.
        using var host = new WebHost { Address = address };
        var log = new MemoryLogSink();
        var core = Core(log);
        using var web = new WebAccess(core);
        var promo = Start(host.Host, core, web);

        // Waiting for the refusal in the log proves the address arrived; without it the asserts
        // would also hold before any download had finished.
        RunUntil(core, () => log.Contains("is not a store page or web address"));
        // The address in force is the one for the package name given to Configure.
        Assert.Equal("market://details?id=com.example.korrab", promo.urlFromTxt);
        Assert.False(File.Exists(Path.Combine(_data.Path, passTextureWWW.CachedAddressFile)));
        Assert.Same(PromoPictures.Korrab, promo.Picture);
    }
}
