using Quorvel.Engine.Core;

namespace Quorvel.Game.Menu;

/// <summary>
/// One panel operation of the interface controller, run in this order: what it hides, what it
/// shows, the filling step (if any), the location report, the analytics screen, the host call.
/// </summary>
public sealed record PanelOperation(
    string Name,
    Func<GUIController, Entity?>[] Hides,
    Func<GUIController, Entity?>[] Shows,
    MenuLocation Location,
    string? Screen,
    string? HostMethod,
    Action<GUIController>? Fill = null)
{
    /// <summary>No objects: for a row that hides or shows nothing.</summary>
    public static readonly Func<GUIController, Entity?>[] Nothing = Array.Empty<Func<GUIController, Entity?>>();
}
