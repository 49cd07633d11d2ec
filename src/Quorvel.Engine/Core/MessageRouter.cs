using System.Linq.Expressions;
using System.Reflection;

namespace Quorvel.Engine.Core;

/// <summary>
/// Delivers named messages to components. The method is looked up once per (type, name) and
/// compiled into a delegate, so a hot path pays a dictionary lookup, not reflection.
/// </summary>
public sealed class MessageRouter
{
    private delegate void Invoker(Component target, object? argument);

    private readonly Dictionary<(Type, string), Invoker?> _cache = new();
    private readonly EngineCore _core;

    internal MessageRouter(EngineCore core) => _core = core;

    /// <summary>Calls <paramref name="method"/> on every component of the entity that has it. Returns how many received it.</summary>
    public int Send(Entity entity, string method, object? argument)
    {
        int received = 0;
        var list = entity.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed) continue;
            var invoker = Lookup(c.GetType(), method);
            if (invoker == null) continue;
            received++;
            try { invoker(c, argument); }
            catch (Exception ex) { _core.Log.Exception(c, $"message {method}", ex); }
        }
        return received;
    }

    /// <summary>Whether some component of the entity has a public or private method of that name.</summary>
    public bool HasReceiver(Entity entity, string method)
    {
        var list = entity.ComponentList;
        for (int i = 0; i < list.Count; i++) if (Lookup(list[i].GetType(), method) != null) return true;
        return false;
    }

    private Invoker? Lookup(Type type, string method)
    {
        var key = (type, method);
        if (_cache.TryGetValue(key, out var inv)) return inv;
        inv = Build(type, method);
        _cache[key] = inv;
        return inv;
    }

    private static Invoker? Build(Type type, string name)
    {
        MethodInfo? m = null;
        for (var t = type; t != null && m == null; t = t.BaseType)
        {
            m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(x => x.Name == name && x.GetParameters().Length <= 1 && !x.IsGenericMethod)
                .OrderByDescending(x => x.GetParameters().Length)
                .FirstOrDefault();
        }
        if (m == null) return null;
        var target = Expression.Parameter(typeof(Component), "target");
        var arg = Expression.Parameter(typeof(object), "argument");
        var self = Expression.Convert(target, type);
        var ps = m.GetParameters();
        Expression call;
        if (ps.Length == 0) call = Expression.Call(self, m);
        else
        {
            var convert = typeof(MessageRouter).GetMethod(nameof(ConvertArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(ps[0].ParameterType);
            call = Expression.Call(self, m, Expression.Call(convert, arg));
        }
        return Expression.Lambda<Invoker>(call, target, arg).Compile();
    }

    private static T ConvertArgument<T>(object? value)
    {
        if (value is T t) return t;
        if (value == null) return default!;
        if (typeof(T) == typeof(string)) return (T)(object)value.ToString()!;
        return (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }
}
