using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvel.Game;

namespace Quorvel.Tests;

/// <summary>
/// The game's class-wide state (publisher switches, current instances, the last swipe, the
/// difficulty flags…): every static field of the game that is not read-only. Its values are
/// taken when the test assembly loads, before any test runs, and <see cref="Reset"/> puts them
/// back, so that a test never sees what an earlier one left behind. New class-wide fields are
/// found by themselves.
/// </summary>
public static class ClassWide
{
    private static (FieldInfo Field, object? Value)[] _initial = Array.Empty<(FieldInfo, object?)>();

    [ModuleInitializer]
    internal static void TakeInitialValues()
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<(FieldInfo, object?)>();
        foreach (var type in typeof(GameBoot).Assembly.GetTypes())
        {
            // Compiler-made helpers (lambda caches, state machines) hold no game state.
            if (type.IsGenericTypeDefinition || type.Name.Contains('<') || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            foreach (var field in type.GetFields(statics))
            {
                if (field.IsInitOnly || field.IsLiteral || field.Name.Contains('<')) continue;
                found.Add((field, field.GetValue(null)));
            }
        }
        _initial = found.ToArray();
    }

    /// <summary>The fields that are reset.</summary>
    public static IEnumerable<string> Fields => _initial.Select(f => $"{f.Field.DeclaringType!.Name}.{f.Field.Name}");

    /// <summary>The class-wide state as it is now; calling the answer puts it back (around a second core run in the same process).</summary>
    public static Action Keep()
    {
        var now = _initial.Select(f => (f.Field, f.Field.GetValue(null))).ToArray();
        return () => { foreach (var (field, value) in now) field.SetValue(null, value); };
    }

    public static void Reset()
    {
        foreach (var (field, value) in _initial) field.SetValue(null, value);
    }
}
