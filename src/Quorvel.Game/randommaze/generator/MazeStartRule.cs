namespace Quorvel.Game.RandomMaze.Generator;

/// <summary>How the maze generator picks its start cell.</summary>
public enum MazeStartRule
{
    /// <summary>No start cell: whoever places the player decides.</summary>
    None,
    /// <summary>The corner cell (0, 0).</summary>
    Corner,
    /// <summary>Any cell, drawn at random.</summary>
    Random,
}
