/*
 * Checks WebAccess against a scripted transport, and HttpWebTransport against a local socket and
 * lists of network interfaces. Rig builds a core with one scene; given an address, that scene gets
 * a Downloader, whose sequence starts the download, waits for it and keeps the result. Tests set
 * the transport's Handler after building the rig and before stepping it. Replies may come from
 * other threads, so StepUntil alternates frames with short sleeps until the outcome shows.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.Storage;
using Quorvel.Engine.Web;

namespace Quorvel.Tests.Web;

public class WebAccessTests
{
    /// <summary>Downloads in a sequence and notes what it saw once the wait was over.</summary>
    private sealed class Downloader : Component
    {
        public WebAccess Web = null!;
        public string Url = "";
        public bool Picture;
        public WebDownload? Result;
        public int ResumedOnThread;

        protected internal override void OnSceneStart() => StartSequence(Run());

        /// <summary>
        /// Web, Url and Picture must be set before the scene starts, because the first part of this
        /// sequence uses them to begin the download.
        /// </summary>
        private IEnumerator<Wait?> Run()
        {
            var d = Picture ? Web.DownloadPicture(Url) : Web.DownloadText(Url);
            // The wait ends on failure as well as success, so Result is filled in either way and
            // the caller has to look at Succeeded.
            yield return Wait.For(d);
            Result = d;
            // Read after the wait, so it names the thread that resumed the sequence rather than
            // the one that delivered the reply.
            ResumedOnThread = Environment.CurrentManagedThreadId;
        }
    }

    private sealed class Rig
    {
        public readonly FakeWebTransport Transport = new();
        public readonly MemoryLogSink Log = new();
        public EngineCore Core = null!;
        public WebAccess Web = null!;
        public Downloader? Downloader;

        public Rig(string? url = null, bool picture = false)
        {
            Core = new EngineCore(new SceneCatalog().Add("web", s =>
            {
                // Without an address the scene stays empty and Downloader stays null; such tests
                // call Web directly.
                if (url != null)
                    Downloader = s.CreateEntity("downloader").AddComponent<Downloader>(d =>
                    {
                        d.Web = Web;
                        d.Url = url;
                        d.Picture = picture;
                    });
            }));
            Core.Log.AddSink(Log);
            // Must come before LoadScene: the scene callback reads the Web field only when it
            // runs, and hands it to the Downloader.
            Web = new WebAccess(Core, Transport);
            Core.LoadScene(0);
        }

        // Steps frames, with real time between them for the workers, until the condition holds.
        public void StepUntil(Func<bool> condition)
        {
            // A wall clock limit, separate from the simulated frame time, so a download that never
            // ends fails the test instead of hanging it.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!condition())
            {
                Assert.True(DateTime.UtcNow < until, "gave up waiting");
                Core.Step(1.0 / 60);
                Thread.Sleep(1);
            }
        }
    }

    [Fact]
    public void A_sequence_waits_for_a_text_download_and_sees_it_on_the_main_thread()
    {
        // With this option SetResult does not run the waiting code inline on the test's thread.
        // The reply is then handled elsewhere, which gives the thread check at the end its
        // meaning.
        var answer = new TaskCompletionSource<WebReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        var rig = new Rig("https://www.example.com/QVL_CrossPromoURL.txt");
        rig.Transport.Handler = (_, _) => answer.Task;

        // The reply is still pending, so after five frames the sequence must not have passed its
        // wait.
        rig.Core.RunFrames(5);
        Assert.Null(rig.Downloader!.Result);

        // The body opens with the UTF-8 byte order mark, which must be missing from Text. The last
        // two characters take three bytes each, so decoding as ASCII or Latin-1 would fail the
        // comparison.
        answer.SetResult(new WebReply(200, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("market://details?id=com.quorvel.korrab\n关卡")]));
        rig.StepUntil(() => rig.Downloader.Result != null);

        var d = rig.Downloader.Result!;
        Assert.True(d.Succeeded);
        Assert.Equal(200, d.StatusCode);
        Assert.Equal("market://details?id=com.quorvel.korrab\n关卡", d.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, rig.Downloader.ResumedOnThread);
        Assert.Equal(new Uri("https://www.example.com/QVL_CrossPromoURL.txt"), Assert.Single(rig.Transport.Requests));
    }

    [Fact]
    public void A_picture_download_gives_a_decoded_texture()
    {
        // Four pixels of four bytes, two by two. The third keeps blue 255 beside a fourth byte of
        // 0, so a codec that cleared or scaled colours by alpha would not give the same bytes
        // back.
        var pixels = new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 9, 9, 9, 9 };
        var rig = new Rig("http://www.example.com/QVL_CrossPromoIMG.png", picture: true);
        rig.Transport.Handler = FakeWebTransport.Answer(200, PngCodec.Encode(2, 2, pixels));
        rig.StepUntil(() => rig.Downloader!.Result != null);

        var texture = rig.Downloader!.Result!.Texture!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.Pixels);
    }

    /// <summary>
    /// Each row holds a label, whether to ask for a picture, the handler and a piece of the
    /// expected error. The handlers fail in different ways: a bad status, a faulted task, an
    /// exception thrown before any task exists, and bodies that arrive with status 200 but cannot
    /// be decoded.
    /// </summary>
    public static TheoryData<string, bool, Func<Uri, CancellationToken, Task<WebReply>>, string> Failures() => new()
    {
        { "not found", false, FakeWebTransport.Answer(404, "missing"u8.ToArray()), "HTTP 404" },
        { "refused connection", false, (_, _) => Task.FromException<WebReply>(new HttpRequestException("Connection refused")), "Connection refused" },
        { "transport throws at once", false, (_, _) => throw new IOException("no route"), "no route" },
        { "not a picture", true, FakeWebTransport.Answer(200, "<html>"u8.ToArray()), "the picture cannot be read: not a PNG picture" },
        { "a jpeg", true, FakeWebTransport.Answer(200, [0xFF, 0xD8, 0xFF, 0xE0]), "only PNG pictures" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_completes_with_its_error_and_is_logged(string what, bool picture, Func<Uri, CancellationToken, Task<WebReply>> handler, string error)
    {
        // The query carries a marker word; the log must name the address only up to the question
        // mark.
        var rig = new Rig("https://www.example.com/promo?cid=secret", picture);
        rig.Transport.Handler = handler;
        rig.StepUntil(() => rig.Downloader!.Result != null);

        var d = rig.Downloader!.Result!;
        Assert.False(d.Succeeded, what);
        Assert.Contains(error, d.Error);
        // After a failure Text is empty rather than null, while Bytes and Texture are null.
        Assert.Equal("", d.Text);
        Assert.Null(d.Bytes);
        Assert.Null(d.Texture);
        Assert.True(rig.Log.Contains("web: download of https://www.example.com/promo failed"), what);
        Assert.False(rig.Log.Contains("secret"), what);
    }

    [Fact]
    public async Task A_download_that_gets_no_answer_times_out_and_the_transport_is_told()
    {
        var rig = new Rig();
        var cancelled = new TaskCompletionSource();
        // Answers never, and does not even watch the token for itself.
        rig.Transport.Handler = (_, token) =>
        {
            token.Register(() => cancelled.TrySetResult());
            return new TaskCompletionSource<WebReply>().Task;
        };

        // The handler's task never completes, so WebAccess has to end the wait by itself. The 50
        // ms limit appears in the error as 0.05 s.
        var d = rig.Web.DownloadText("https://www.example.com/slow", TimeSpan.FromMilliseconds(50));
        rig.StepUntil(() => d.IsDone);
        Assert.Equal("timed out after 0.05 s", d.Error);
        // Cancellation may reach the transport slightly after the download reads as done, so it is
        // awaited separately, with its own limit.
        await cancelled.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Covers other schemes, addresses without a scheme and an empty one. On Unix, .NET parses
    /// "/etc/passwd" as an absolute file address, so checking only for an absolute address would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("ftp://www.example.com/promo.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.quorvel.maze")]
    [InlineData("www.example.com/promo.png")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_accepted(string url)
    {
        var rig = new Rig();
        var d = rig.Web.DownloadPicture(url);
        // A refusal is complete as soon as the call returns, with no frame stepped.
        Assert.True(d.IsDone);
        Assert.Contains("only http and https addresses are accepted", d.Error);
        rig.Web.Send(url, TimeSpan.FromSeconds(1));

        Assert.Empty(rig.Transport.Requests);
        // One error line comes from DownloadPicture and one from Send.
        Assert.Equal(2, rig.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Line.Contains("web: refused")));
    }

    [Fact]
    public void Send_never_waits_for_the_transport_and_logs_a_failure_without_the_query()
    {
        var rig = new Rig();
        using var release = new ManualResetEventSlim();
        // A transport that blocks its caller outright until released.
        rig.Transport.Handler = (_, _) =>
        {
            release.Wait();
            return Task.FromException<WebReply>(new HttpRequestException("Name does not resolve"));
        };

        // If Send called the transport on this thread, it would block here, because release is set
        // only further down. InFlight must already be 1 on return, whether or not a worker has
        // reached the handler.
        rig.Web.Send("http://www.example.com/collect?v=1&cid=secret", TimeSpan.FromSeconds(30));
        Assert.Equal(1, rig.Web.InFlight);
        release.Set();
        rig.StepUntil(() => rig.Web.InFlight == 0);

        Assert.True(rig.Log.Contains("web: request to http://www.example.com/collect failed"));
        Assert.True(rig.Log.Contains("Name does not resolve"));
        Assert.False(rig.Log.Contains("secret"));
        // Only the log is shortened; the transport still receives the whole address with its
        // query.
        Assert.Equal("http://www.example.com/collect?v=1&cid=secret", Assert.Single(rig.Transport.Requests).OriginalString);
    }

    [Fact]
    public void Reachability_comes_from_the_transport()
    {
        var rig = new Rig();
        // Changed twice after WebAccess was built, so a value cached at construction would fail.
        rig.Transport.Reachability = NetworkReach.NotReachable;
        Assert.Equal(NetworkReach.NotReachable, rig.Web.Reachability);
        rig.Transport.Reachability = NetworkReach.ViaCarrierData;
        Assert.Equal(NetworkReach.ViaCarrierData, rig.Web.Reachability);
    }

    /// <summary>
    /// Loopback, tunnel and interfaces that are down do not count. A working Ethernet or Wi-Fi
    /// interface wins over a mobile one even when listed after it, and mobile alone gives
    /// ViaCarrierData.
    /// </summary>
    [Theory]
    [InlineData(NetworkReach.NotReachable)]
    [InlineData(NetworkReach.NotReachable, NetworkInterfaceType.Loopback, OperationalStatus.Up, NetworkInterfaceType.Tunnel, OperationalStatus.Up)]
    [InlineData(NetworkReach.NotReachable, NetworkInterfaceType.Ethernet, OperationalStatus.Down)]
    [InlineData(NetworkReach.ViaLocalArea, NetworkInterfaceType.Loopback, OperationalStatus.Up, NetworkInterfaceType.Ethernet, OperationalStatus.Up)]
    [InlineData(NetworkReach.ViaLocalArea, NetworkInterfaceType.Wwanpp, OperationalStatus.Up, NetworkInterfaceType.Wireless80211, OperationalStatus.Up)]
    [InlineData(NetworkReach.ViaCarrierData, NetworkInterfaceType.Ethernet, OperationalStatus.Down, NetworkInterfaceType.Wwanpp, OperationalStatus.Up)]
    public void The_desktop_reads_reachability_from_the_working_interfaces(NetworkReach expected, params object[] interfaces)
    {
        var list = new List<(NetworkInterfaceType, OperationalStatus)>();
        // Attribute arguments cannot hold tuples, so types and states come as one flat run and are
        // paired here; no arguments give an empty list.
        for (int i = 0; i < interfaces.Length; i += 2) list.Add(((NetworkInterfaceType)interfaces[i], (OperationalStatus)interfaces[i + 1]));
        Assert.Equal(expected, HttpWebTransport.Classify(list));
    }

    [Fact]
    public async Task The_http_transport_reads_an_answer_and_refuses_one_that_is_too_long()
    {
        // Port 0 lets the system pick a free port, which can be read back only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        var server = Task.Run(async () =>
        {
            // Serves two connections in turn, so the order of the requests below decides which
            // body each gets.
            foreach (var body in new[] { "hello", new string('x', 2000) })
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                // There is no Content-Length, so the body ends when the connection closes. The
                // transport cannot refuse the 2000 byte body from a header and has to count what
                // it reads against the limit of 1000.
                var answer = $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n{body}";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
            }
        });

        using var transport = new HttpWebTransport();
        var ok = await transport.GetAsync(new Uri(address + "a"), 1000, CancellationToken.None);
        Assert.Equal(200, ok.StatusCode);
        Assert.Equal("hello", Encoding.ASCII.GetString(ok.Body));
        var tooLong = await Assert.ThrowsAsync<IOException>(() => transport.GetAsync(new Uri(address + "b"), 1000, CancellationToken.None));
        Assert.Contains("larger than 1000 bytes", tooLong.Message);
        // Awaiting the server task brings any exception inside it to the test.
        await server.WaitAsync(TimeSpan.FromSeconds(10));
    }
}
