/*
 * Checks one host call from end to end: a bridge is opened, its current activity takes the method,
 * and the handles are released with the activity before the bridge, even when the call throws.
 * Open wires a link to a RecordingHost, whose journal gives the order of the steps. BrokenRelease
 * takes its place where the releases must throw too. The trace is kept in memory so that the
 * "host_call" line can be read back.
 */
using Quorvel.Engine.Core;
using Quorvel.Game.Host;

namespace Quorvel.Tests.Host;

public class HostLinkTests
{
    private static (EngineCore Core, RecordingHost Host, HostLink Link) Open()
    {
        var core = new EngineCore(new SceneCatalog().Add("one", _ => { }));
        core.Trace.KeepInMemory();
        var host = new RecordingHost(core);
        return (core, host, new HostLink(core, host));
    }

    [Fact]
    public void A_call_takes_the_activity_calls_by_name_and_releases_activity_then_bridge()
    {
        var (core, host, link) = Open();
        link.Call(HostMethods.Show_VideoAD2_OnClink, "7");
        Assert.Equal(new[] { "open", "activity", "call Show_VideoAD2_OnClink", "release activity", "release bridge" }, host.Journal);
        Assert.Equal(new[] { "7" }, host.Calls.Single().Args);
        Assert.Contains(core.Trace.Lines, l => l.Contains("\"host_call\"") && l.Contains("Show_VideoAD2_OnClink") && l.Contains("[\"7\"]"));
    }

    public static TheoryData<bool, string?, string[]> Failures => new()
    {
        // the activity cannot be had: only the bridge handle was taken
        { true, null, new[] { "open", "release bridge" } },
        // the host method fails: both handles are given back first
        { false, HostMethods.End, new[] { "open", "activity", "call End", "release activity", "release bridge" } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_raised_again_after_the_releases(bool failToObtain, string? failOn, string[] journal)
    {
        var (core, host, link) = Open();
        host.FailToObtain = failToObtain;
        host.FailOn = failOn;
        // Assert.Throws wants this exact type, so the failure has to come out unwrapped in both
        // rows.
        Assert.Throws<InvalidOperationException>(() => link.Call(HostMethods.End));
        Assert.Equal(journal, host.Journal);
        // The attempt is traced even when it fails.
        Assert.Contains(core.Trace.Lines, l => l.Contains("\"host_call\"") && l.Contains("End"));
    }

    /// <summary>
    /// One object plays bridge, handle and activity, so both releases land in the same journal. The
    /// call and the release throw different types, which shows which failure came out.
    /// </summary>
    private sealed class BrokenRelease : IHostBridge, IBridgeHandle, IHostActivity
    {
        public readonly List<string> Journal = new();
        public IBridgeHandle Open() => this;
        public IHostActivity CurrentActivity() => this;
        public void Call(string method, string[] args) => throw new TimeoutException("call failed");
        public void Release()
        {
            Journal.Add("release");
            throw new IOException("release failed");
        }
    }

    [Fact]
    public void The_call_failure_wins_over_a_failing_release_and_both_releases_run()
    {
        var core = new EngineCore(new SceneCatalog());
        var bridge = new BrokenRelease();
        var link = new HostLink(core, bridge);
        Assert.Throws<TimeoutException>(() => link.Call("x"));
        // Each release notes itself before it throws; two entries mean the first failure did not
        // skip the second release.
        Assert.Equal(2, bridge.Journal.Count);
    }
}
