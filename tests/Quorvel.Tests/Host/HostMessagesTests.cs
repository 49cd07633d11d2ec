using Quorvel.Engine;
using Quorvel.Game.Host;

namespace Quorvel.Tests.Host;

public class HostMessagesTests
{
    private sealed class Receiver : Component
    {
        public readonly List<string> Heard = new();
        public void Ping_CallBack(string s) => Heard.Add("ping " + s);
        private void Secret_CallBack(string s) => Heard.Add("secret " + s);
    }

    private static (EngineCore Core, Receiver Receiver) Open()
    {
        Receiver? r = null;
        var core = new EngineCore(new SceneCatalog().Add("one", s => r = s.CreateEntity("Target").AddComponent<Receiver>()));
        core.Trace.KeepInMemory();
        core.LoadScene(0);
        return (core, r!);
    }

    [Fact]
    public void A_message_reaches_the_named_object_at_the_start_of_the_next_frame()
    {
        var (core, r) = Open();
        HostMessages.Send(core, "Target", "Ping_CallBack", "1");
        Assert.Empty(r.Heard);
        core.Step(0.01);
        Assert.Equal(new[] { "ping 1" }, r.Heard);
        Assert.Contains(core.Trace.Lines, l => l.Contains("\"host_message\"") && l.Contains("\"object\":\"Target\"") && l.Contains("Ping_CallBack"));
    }

    [Theory]
    [InlineData("Nobody", "Ping_CallBack")]
    [InlineData("Target", "Missing_CallBack")]
    [InlineData("Target", "Secret_CallBack")]
    public void Messages_without_a_public_receiver_are_ignored(string target, string method)
    {
        var (core, r) = Open();
        var log = new MemoryLogSink();
        core.Log.AddSink(log);
        HostMessages.Send(core, target, method, "x");
        core.Step(0.01);
        Assert.Empty(r.Heard);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
