using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Linq.Expressions;
using System.Reflection;
using Quorvel.Engine.Core;

namespace Quorvel.Game.Host;

/// <summary>
/// The operations a host message may call, found once per component type: public instance
/// methods marked <see cref="HostCallbackAttribute"/> with one text parameter or none. The table
/// grows by component types only, never by the names a host sends.
/// </summary>
public static class HostCallbackTable
{
    /// <summary>Calls the callback on a component with the message's text.</summary>
    public delegate void Invoker(Component target, string argument);

    // The callbacks of each component type, by name: facts of the type, the same for every run.
    [TypeFacts] private static readonly ConcurrentDictionary<Type, FrozenDictionary<string, Invoker>> ByType = new();

    /// <summary>The callback of that name on <paramref name="type"/>; null when it has none.</summary>
    public static Invoker? Find(Type type, string name) =>
        ByType.GetOrAdd(type, Scan).TryGetValue(name, out var invoker) ? invoker : null;

    /// <summary>
    /// Finds the callbacks of <paramref name="types"/> on a worker thread, ahead of their first
    /// message: the first frame of a start, which delivers the host's first answers, then finds
    /// them made (making the first one loads and compiles the expression compiler itself).
    /// </summary>
    public static void WarmUp(params Type[] types) => Task.Run(() =>
    {
        foreach (var type in types) ByType.GetOrAdd(type, Scan);
    });

    private static FrozenDictionary<string, Invoker> Scan(Type type) =>
        NamesOf(type).ToFrozenDictionary(name => name, name => Build(type, name)!, StringComparer.Ordinal);

    /// <summary>Every callback name that components of <paramref name="type"/> answer to.</summary>
    public static IEnumerable<string> NamesOf(Type type) =>
        Callbacks(type).Select(m => m.Name).Distinct();

    private static IEnumerable<MethodInfo> Callbacks(Type type) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.IsDefined(typeof(HostCallbackAttribute), inherit: true) && !m.IsGenericMethod && Takes(m));

    private static bool Takes(MethodInfo m)
    {
        var ps = m.GetParameters();
        return ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string));
    }

    private static Invoker? Build(Type type, string name)
    {
        // One text parameter wins over none when a callback has both forms.
        var method = Callbacks(type).Where(m => m.Name == name).OrderByDescending(m => m.GetParameters().Length).FirstOrDefault();
        if (method == null) return null;
        var target = Expression.Parameter(typeof(Component), "target");
        var argument = Expression.Parameter(typeof(string), "argument");
        var self = Expression.Convert(target, type);
        Expression call = method.GetParameters().Length == 0 ? Expression.Call(self, method) : Expression.Call(self, method, argument);
        return Expression.Lambda<Invoker>(call, target, argument).Compile();
    }
}
