using System.Reflection;
using Quorvel.Engine;

namespace Quorvel.Game.Host;

/// <summary>
/// Delivers the host's messages: on the main thread, at the start of the next frame, to a
/// public operation of the object of that name. A missing object or operation is ignored.
/// </summary>
public static class HostMessages
{
    private static readonly Dictionary<(Type, string), bool> PublicCache = new();

    /// <summary>Queues a message from any thread.</summary>
    public static void Send(EngineCore core, string objectName, string method, string argument) =>
        core.Post(() => Deliver(core, objectName, method, argument));

    public static void Send(EngineCore core, HostReply reply) => Send(core, reply.ObjectName, reply.Method, reply.Argument);

    /// <summary>Delivers at once; main thread only.</summary>
    public static void Deliver(EngineCore core, string objectName, string method, string argument)
    {
        core.Trace.HostMessage(objectName, method, argument);
        var target = core.Scene.Find(objectName);
        if (target == null || !HasPublicReceiver(target, method)) return;
        target.SendMessage(method, argument);
    }

    private static bool HasPublicReceiver(Entity target, string method)
    {
        foreach (var c in target.Components)
        {
            var key = (c.GetType(), method);
            bool found;
            lock (PublicCache)
            {
                if (!PublicCache.TryGetValue(key, out found))
                {
                    found = c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
                        .Any(m => m.Name == method && m.GetParameters().Length <= 1);
                    PublicCache[key] = found;
                }
            }
            if (found) return true;
        }
        return false;
    }
}
