namespace Quorvel.Game.Level.Files;

/// <summary>What a grid cell of a level file is.</summary>
public enum CellKind
{
    /// <summary>A solid wall block as high as the level's walls.</summary>
    Wall,
    /// <summary>Walkable path.</summary>
    Floor,
    /// <summary>Walkable lawn: ground without a path laid on it.</summary>
    Open,
    /// <summary>Walkable; the player starts here.</summary>
    Spawn,
    /// <summary>Walkable; part of the start line, where the clock starts.</summary>
    Start,
    /// <summary>Walkable; part of the finish, where the level ends.</summary>
    Finish,
}
