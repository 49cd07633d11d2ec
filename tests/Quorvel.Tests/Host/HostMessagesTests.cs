/*
 * Fixes which methods a host message may reach and when. Open loads a scene with a Receiver on the
 * object "Target"; messages then go through Send, which waits for the next Step, or through
 * Deliver, which acts at once. Receiver notes each call in Heard, so an empty list proves that
 * nothing ran. The last test applies the same marking rule to the game's own components by
 * reflection.
 */
using Quorvel.Engine.Core;
using Quorvel.Game.Host;

namespace Quorvel.Tests.Host;

public class HostMessagesTests
{
    private class Base : Component
    {
        public readonly List<string> Heard = new();
        public void Inherited(string s) => Heard.Add("inherited " + s);
        [HostCallback]
        public virtual void Base_CallBack(string s) => Heard.Add("base " + s);
    }

    private sealed class Receiver : Base
    {
        [HostCallback]
        public void Ping_CallBack(string s) => Heard.Add("ping " + s);
        [HostCallback]
        public void Bare_CallBack() => Heard.Add("bare");
        // Not marked: the host may not call these, whatever their shape.
        public void Open_Panel(string s) => Heard.Add("panel " + s);
        public void Load_ID_Level(int id) => Heard.Add("load " + id);
        public string Name { get => ""; set => Heard.Add("name " + value); }
        private void Secret_CallBack(string s) => Heard.Add("secret " + s);
        /// <summary>
        /// Marked but private: the mark alone does not open a method to the host.
        /// </summary>
        [HostCallback]
        private void Hidden_CallBack(string s) => Heard.Add("hidden " + s);
        /// <summary>
        /// Carries no mark of its own; the one on the base method counts for the override, and the
        /// override is what runs.
        /// </summary>
        public override void Base_CallBack(string s) => Heard.Add("override " + s);
    }

    private static (EngineCore Core, Receiver Receiver) Open()
    {
        // Filled by the scene's builder, so it is null until LoadScene has run.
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
    [InlineData("Target", "Hidden_CallBack")]
    [InlineData("Target", "Open_Panel")]
    [InlineData("Target", "Load_ID_Level")]
    [InlineData("Target", "set_Name")]
    [InlineData("Target", "Inherited")]
    [InlineData("Target", "set_Enabled")]
    [InlineData("Target", "ToString")]
    [InlineData("Target", "")]
    public void Messages_reach_only_the_host_callbacks_and_the_rest_is_logged_once_per_name(string target, string method)
    {
        var (core, r) = Open();
        var log = new MemoryLogSink();
        core.Log.AddSink(log);
        // Three equal messages must leave a single warning, or a host that repeats itself would
        // flood the log.
        for (int i = 0; i < 3; i++) HostMessages.Send(core, target, method, "0");
        core.Step(0.01);
        Assert.Empty(r.Heard);
        // Only the set_Enabled row could change this.
        Assert.True(r.Enabled);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("dropped"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("Ping_CallBack", "ping x")]
    [InlineData("Bare_CallBack", "bare")]
    [InlineData("Base_CallBack", "override x")]
    public void Marked_callbacks_of_every_shape_are_called(string method, string heard)
    {
        var (core, r) = Open();
        // No Step follows: Deliver skips the queue. For Bare_CallBack the argument "x" is dropped,
        // as the method takes none.
        HostMessages.Deliver(core, "Target", method, "x");
        Assert.Equal(new[] { heard }, r.Heard);
    }

    [Fact]
    public void Every_callback_of_the_game_is_marked_as_one()
    {
        // DeclaredOnly reports a method at the type that declares it, not again at each subclass.
        // IsDefined with true also accepts an override whose base method is marked.
        var unmarked = typeof(HostCallbacks).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
            .Where(m => m.Name.EndsWith("_CallBack", StringComparison.Ordinal) && !m.IsDefined(typeof(HostCallbackAttribute), true))
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}");
        Assert.Empty(unmarked);
        // The empty list above would also come from a search that found no callbacks; this ties
        // the table to a real one.
        Assert.Contains(nameof(Quorvel.Game.Menu.GUIController.Hei_CallBack), HostCallbackTable.NamesOf(typeof(Quorvel.Game.Menu.GUIController)));
    }
}
