/*
 * Tests how the sender copes with collectors that refuse, stay silent, answer, or come back.
 * AnalyticsWorld supplies a real HitSender, whose Sent, Arrived and Failed counters are compared
 * once Settle has waited for the open requests. The log shows the other half: an outage costs one
 * warning however many hits it loses, and a new warning needs an arrival in between.
 */
using Quorvel.Engine.Core;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Services;

public sealed class DeadCollectorTests
{
    /// <summary>
    /// Counts by the start of the message, so the line reporting recovery is not included.
    /// </summary>
    private static int LossLines(AnalyticsWorld world) => world.Log.Lines.Count(l => l.Line.StartsWith("analytics: a hit to", StringComparison.Ordinal));

    /// <summary>
    /// False uses a collector that takes requests but does not answer, so hits fail by the 400 ms
    /// timeout; true uses a host that refuses the connection.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hits_to_a_dead_collector_are_lost_with_one_warning_and_the_frames_go_on(bool refusing)
    {
        using var silent = new LoopbackCollector(answer: false);
        using var world = new AnalyticsWorld(refusing ? LoopbackCollector.RefusingHost() : silent.Host, "menu");
        world.Open("menu");
        for (int i = 0; i < 40; i++)
        {
            world.Analytics.LogScreen("Screen " + i);
            world.Core.Step(1.0 / 60);
        }
        // Every call has returned, whether or not the collector has answered anything.
        Assert.Equal(41, world.Sender.Sent);
        // Arrived counts answered hits. The 41 sent are the menu's own and the 40 from the loop.
        Assert.Equal(0, world.Sender.Arrived);

        world.Settle();
        Assert.Equal(41, world.Sender.Failed);
        // One line for 41 lost hits; a warning per hit would flood the log.
        Assert.Equal(1, LossLines(world));
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
        // The warning must not carry the hit's query, as that would put the client id in the log.
        Assert.DoesNotContain(world.Log.Lines, l => l.Line.Contains("cid=", StringComparison.Ordinal));
        // The silent collector did receive requests, so those hits failed for want of an answer
        // and not of a connection.
        if (!refusing) Assert.NotEmpty(silent.Requests);
    }

    [Fact]
    public void A_burst_of_screens_in_one_frame_all_reach_a_collector_that_answers()
    {
        using var collector = new LoopbackCollector();
        // The 10 s timeout replaces the default 400 ms, so a slow machine does not turn a late
        // answer into a failure.
        using var world = new AnalyticsWorld(TimeSpan.FromSeconds(10), collector.Host, "menu");
        world.Open("menu");
        for (int i = 0; i < 20; i++) world.Analytics.LogScreen("Screen " + i);
        world.Core.Step(1.0 / 60);
        world.Settle(20000);
        Assert.Equal(21, world.Sender.Arrived);
        Assert.Equal(0, world.Sender.Failed);
        // Leaves out the menu's own hit, which is the twenty-first in the Arrived count.
        Assert.Equal(20, collector.Requests.Count(r => r.Contains("cd=Screen+", StringComparison.Ordinal)));
        Assert.Equal(0, LossLines(world));
    }

    [Fact]
    public void A_collector_that_comes_back_is_noted_and_a_new_outage_is_logged_once_more()
    {
        var host = LoopbackCollector.RefusingHost();
        // A refused connection fails at once; the live collector's answer may take a while on a busy machine.
        using var world = new AnalyticsWorld(TimeSpan.FromSeconds(10), host, "menu");
        world.Open("menu");
        world.Settle(20000);
        Assert.Equal(1, LossLines(world));

        // Swap the sender's collector for a live one by logging through a second host.
        using var live = new LoopbackCollector();
        // The host is taken from this field when a screen is logged, so the same sender, with its
        // memory of the outage, now reaches a live collector.
        world.Analytics.collectHost = live.Host;
        world.Analytics.LogScreen("Back");
        // The arrival must be counted before the host changes back; otherwise the next failure
        // could still belong to the first outage and add no line.
        world.Settle(20000);
        Assert.True(world.Log.Contains("analytics: hits arrive again"));

        world.Analytics.collectHost = host;
        world.Analytics.LogScreen("Gone again");
        world.Settle(20000);
        // The count covers the whole log: one line for the first outage and one for the second.
        Assert.Equal(2, LossLines(world));
    }
}
