using Quorvel.Engine.Core;

namespace Quorvel.Game.Host;

/// <summary>
/// Delivers the host's messages: on the main thread, at the start of the next frame, to the host
/// callbacks (<see cref="HostCallbackAttribute"/>) of the active object of that name. A message
/// that reaches no callback (no such object, or no callback of that name on it) is dropped and
/// logged once per object and name; a callback that fails is logged and the frame goes on.
/// </summary>
public static class HostMessages
{
    /// <summary>Queues a message from any thread.</summary>
    public static void Send(EngineCore core, string objectName, string method, string argument)
    {
        if (core.Services.Get<HostMessageQueue>() is { } queue) queue.Add(new HostReply(objectName, method, argument));
        else PostAlone(core, objectName, method, argument);
    }

    // A core the game has not booted has no queue of its own: the message takes a posted step.
    // (A method of its own, so that the queue's path makes no closure.)
    private static void PostAlone(EngineCore core, string objectName, string method, string argument) =>
        core.Post(() => Deliver(core, objectName, method, argument));

    public static void Send(EngineCore core, HostReply reply) => Send(core, reply.ObjectName, reply.Method, reply.Argument);

    /// <summary>Delivers at once; main thread only. Returns how many callbacks received it.</summary>
    public static int Deliver(EngineCore core, string objectName, string method, string argument)
    {
        objectName ??= "";
        method ??= "";
        argument ??= "";
        core.Trace.HostMessage(objectName, method, argument);
        var target = core.Scene.Find(objectName);
        if (target == null || target.IsDestroyed)
        {
            Dropped(core, objectName, method, noObject: true);
            return 0;
        }
        int received = 0;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var invoker = HostCallbackTable.Find(c.GetType(), method);
            if (invoker == null) continue;
            received++;
            try { invoker(c, argument); }
            catch (Exception ex) { core.Log.Exception(c, $"host message {method}", ex); }
        }
        if (received == 0) Dropped(core, objectName, method, noObject: false);
        return received;
    }

    // The reason is put into words only when it is said: a host that repeats itself costs nothing.
    private static void Dropped(EngineCore core, string objectName, string method, bool noObject)
    {
        var seen = core.Services.Get<DroppedHostMessages>();
        if (seen == null) core.Services.Set(seen = new DroppedHostMessages());
        if (!seen.FirstTime(objectName, method)) return;
        string why = noObject
            ? $"there is no object '{Shorten(objectName)}' in scene '{core.ActiveSceneName}'"
            : $"'{Shorten(objectName)}' has no host callback of that name";
        core.Log.Warning($"host message '{Shorten(method)}' dropped: {why} (said once per object and name)");
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "…";

    /// <summary>The object and method names whose dropped messages have been logged already.</summary>
    private sealed class DroppedHostMessages
    {
        // A host that sends endless new names must not grow the game's memory without end.
        private const int Limit = 1000;
        private readonly HashSet<(string, string)> _seen = new();

        public bool FirstTime(string objectName, string method) => _seen.Count < Limit && _seen.Add((objectName, method));
    }
}
