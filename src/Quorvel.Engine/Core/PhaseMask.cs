/*
 * Works out which of four phase methods a component type overrides and keeps the answer as bits,
 * for example Fixed | Gui = 1 + 8 = 9. Entity stores the mask when it attaches a component, so
 * reflection is not repeated for each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvel.Engine.Core;

[Flags]
internal enum PhaseMask
{
    None = 0,
    Fixed = 1,
    Frame = 2,
    AfterFrame = 4,
    Gui = 8,
}

/// <summary>Finds, once per type, which phase methods a component overrides.</summary>
internal static class PhaseScanner
{
    // Facts of each component type, the same for every core.
    [TypeFacts] private static readonly ConcurrentDictionary<Type, PhaseMask> Cache = new();

    /// <summary>
    /// Racing threads may both scan a type, but they get equal masks and one is kept.
    /// </summary>
    public static PhaseMask For(Type type) => Cache.GetOrAdd(type, Scan);

    private static PhaseMask Scan(Type type)
    {
        var mask = PhaseMask.None;
        if (Overrides(type, nameof(Component.OnFixedStep))) mask |= PhaseMask.Fixed;
        if (Overrides(type, nameof(Component.OnFrame))) mask |= PhaseMask.Frame;
        if (Overrides(type, nameof(Component.OnAfterFrame))) mask |= PhaseMask.AfterFrame;
        if (Overrides(type, nameof(Component.OnGui))) mask |= PhaseMask.Gui;
        return mask;
    }

    /// <summary>
    /// An override inherited from an intermediate class counts; a method that merely hides the base
    /// one with new does not, since its base definition is not Component's.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
