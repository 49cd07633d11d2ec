namespace Quorvel.Game.Level.Catalogue;

/// <summary>When a level of the selection pages may be started.</summary>
public enum LevelAccess
{
    /// <summary>Always (the menu, the first level of each page, the birthday level).</summary>
    Always,
    /// <summary>Once the level before it on the same page has a best time.</summary>
    AfterPrevious,
    /// <summary>Always, but the unlock markers change how it starts (Mazecraft).</summary>
    Markers,
    /// <summary>When the host answers the unlock request (the random maze).</summary>
    HostAnswer,
}
