using Quorvel.Engine.Maths;

namespace Quorvel.Game.Player;

/// <summary>Whose run a ghost runs: each kind has its own colour and label.</summary>
public enum GhostKind
{
    /// <summary>The best run of the level.</summary>
    Best,
    /// <summary>The last run of the level in this launch.</summary>
    LastRun,
    /// <summary>A run the player chose: the new best from the end panel, or any replay from the theatre.</summary>
    Chosen,
}

public static class GhostKinds
{
    /// <summary>The most ghosts that run at once.</summary>
    public const int Most = 3;

    public static Color Colour(GhostKind kind) => kind switch
    {
        GhostKind.LastRun => new Color(1f, 0.78f, 0.4f, 0.4f),
        GhostKind.Chosen => new Color(0.55f, 1f, 0.6f, 0.4f),
        _ => new Color(0.66f, 0.88f, 1f, 0.38f),
    };

    /// <summary>The language key of the kind's label.</summary>
    public static string LabelKey(GhostKind kind) => kind switch
    {
        GhostKind.LastRun => "ghost.last",
        GhostKind.Chosen => "ghost.chosen",
        _ => "ghost.best",
    };
}
