namespace Quorvel.Game.RandomMaze.Generator;

/// <summary>How the maze generator picks its finish cells (as many as its finish count asks).</summary>
public enum MazeFinishRule
{
    /// <summary>Corner cells, farthest from the start first: one finish is the opposite corner.</summary>
    Corners,
    /// <summary>The cells with the longest way from the start.</summary>
    Farthest,
    /// <summary>Cells drawn at random.</summary>
    Random,
}
