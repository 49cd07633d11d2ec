using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.RandomMaze.Generator;

/// <summary>The way through a generated maze: the shortest run of cells from the player's cell to the nearest finish cell.</summary>
public sealed class MazeRoutePlanner : Component, IRoutePlanner
{
    public MazeGenerator? generator;

    /// <summary>Cell centres on the floor, in world space, from the cell under <paramref name="from"/> to a finish cell.</summary>
    public IReadOnlyList<Vector3> RouteToFinish(Vector3 from)
    {
        var g = generator;
        if (g?.Grid == null || g.FinishCells.Count == 0) return Array.Empty<Vector3>();
        var cells = g.Grid.PathToNearest(g.CellAtWorld(from), g.FinishCells);
        var route = new Vector3[cells.Count];
        for (int i = 0; i < cells.Count; i++) route[i] = g.CellWorldPosition(cells[i]);
        return route;
    }
}
