namespace Quorvel.Game.RandomMaze.Generator;

/// <summary>A cell of a grid maze: column <see cref="X"/>, row <see cref="Y"/>, both from 0.</summary>
public readonly record struct MazeCell(int X, int Y)
{
    public override string ToString() => $"({X}, {Y})";
}
