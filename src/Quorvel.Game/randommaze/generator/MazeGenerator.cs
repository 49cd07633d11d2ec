using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.RandomMaze.Generator;

/// <summary>
/// A grid maze generator. It owns the maze's cells, lays cell (x, y) at the local position
/// (x × <see cref="PieceWidth"/>, 0, −y × <see cref="PieceDepth"/>), builds the floor, the walls
/// and the corner pillars as a few piece entities under its own entity (one collider holds every
/// wall and pillar), and reports start and finish cells.
/// How those cells are chosen and whether the run is seeded are its settings.
/// </summary>
public sealed class MazeGenerator : Component
{
    private readonly List<Entity> _pieces = new();
    private readonly MazeGeometry _geometry = new();
    private readonly List<MazeCell> _startCells = new();
    private readonly List<MazeCell> _finishCells = new();
    private int _width = 10;
    private int _height = 10;
    private int? _seed;
    private Random? _random;

    /// <summary>Cells across (x).</summary>
    public int Width
    {
        get => _width;
        set => _width = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(Width), $"a maze needs at least one cell across, not {value}");
    }

    /// <summary>Cells deep (y, towards −z).</summary>
    public int Height
    {
        get => _height;
        set => _height = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(Height), $"a maze needs at least one cell deep, not {value}");
    }

    // ---- piece set ----
    public float PieceWidth { get; set; } = 3f;
    public float PieceDepth { get; set; } = 3f;
    public float WallHeight { get; set; } = 2.6f;
    public float WallThickness { get; set; } = 0.3f;
    /// <summary>Side of the square corner pillars; at least the wall thickness.</summary>
    public float CornerSize { get; set; } = 0.45f;
    public float CornerHeight { get; set; } = 2.75f;
    public float FloorThickness { get; set; } = 0.2f;
    /// <summary>Texture repeats per metre on walls and floor.</summary>
    public float TexturePerMetre { get; set; } = 0.5f;
    /// <summary>Shared by every wall and pillar: changing its texture changes them all.</summary>
    public Material? WallMaterial { get; set; }
    public Material? FloorMaterial { get; set; }

    // ---- start, finish and seeding ----
    public MazeStartRule StartRule { get; set; } = MazeStartRule.Corner;
    public MazeFinishRule FinishRule { get; set; } = MazeFinishRule.Corners;
    public int FinishCount { get; set; } = 1;

    /// <summary>Set, every run draws the same sequence of mazes; unset (the default), each run differs.</summary>
    public int? Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = null;
        }
    }

    // ---- results ----
    /// <summary>The layout of the last generated maze; null before the first.</summary>
    public MazeGrid? Grid { get; private set; }
    public IReadOnlyList<MazeCell> StartCells => _startCells;
    public IReadOnlyList<MazeCell> FinishCells => _finishCells;
    /// <summary>The piece entities of the current maze.</summary>
    public IReadOnlyList<Entity> Pieces => _pieces;
    /// <summary>
    /// The current maze's walls and pillars on the grid, in world space where the maze was built;
    /// the generator hands them to its scene's renderer settings, which leave out what they hide.
    /// Null without a maze, or for a maze turned in the world.
    /// </summary>
    public WallGrid? Walls { get; private set; }

    private Random Random => _random ??= _seed is int s ? new Random(s) : new Random();

    /// <summary>Where cell <paramref name="cell"/>'s centre lies on the floor, under the generator's entity.</summary>
    public Vector3 CellLocalPosition(MazeCell cell) => new(cell.X * PieceWidth, 0f, -cell.Y * PieceDepth);

    public Vector3 CellWorldPosition(MazeCell cell) => Transform.TransformPoint(CellLocalPosition(cell));

    /// <summary>The cell under a world position, clamped into the maze.</summary>
    public MazeCell CellAtWorld(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        int x = (int)MathF.Round(local.X / PieceWidth);
        int y = (int)MathF.Round(-local.Z / PieceDepth);
        int w = Grid?.Width ?? Width, h = Grid?.Height ?? Height;
        return new MazeCell(Math.Clamp(x, 0, w - 1), Math.Clamp(y, 0, h - 1));
    }

    /// <summary>
    /// Removes the current maze's pieces at once: they leave the hierarchy and stop colliding and
    /// drawing within this call; the core destroys them at the end of the frame.
    /// </summary>
    public void RemoveGeometry()
    {
        // Backwards, so that each piece is the last child when it leaves.
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            var piece = _pieces[i];
            if (piece.IsDestroyed) continue;
            piece.Transform.SetParent(null, keepWorld: false);
            piece.SetActive(false);
            Scene.Destroy(piece);
        }
        _pieces.Clear();
        ShowWalls(null);
    }

    /// <summary>Gives the scene these walls in place of the generator's last ones; walls the scene had from elsewhere stay.</summary>
    private void ShowWalls(WallGrid? walls)
    {
        var render = Scene.Render;
        if (render.Walls == null || ReferenceEquals(render.Walls, Walls)) render.Walls = walls;
        Walls = walls;
    }

    /// <summary>
    /// Generates a new perfect maze of <see cref="Width"/> × <see cref="Height"/> cells with its
    /// pieces, and fills the start and finish lists. Any earlier pieces are removed first.
    /// </summary>
    public void GenerateWithGeometry()
    {
        RemoveGeometry();
        var random = Random;
        var grid = MazeGrid.Generate(Width, Height, random);
        Grid = grid;
        PickStart(grid, random);
        PickFinish(grid, random);
        _geometry.Build(this, grid, _pieces);
        ShowWalls(MazeGeometry.WallGridOf(grid, this, Transform.LocalToWorld));
    }

    private void PickStart(MazeGrid grid, Random random)
    {
        _startCells.Clear();
        switch (StartRule)
        {
            case MazeStartRule.Corner: _startCells.Add(new MazeCell(0, 0)); break;
            case MazeStartRule.Random: _startCells.Add(grid.CellAt(random.Next(grid.CellCount))); break;
        }
    }

    private void PickFinish(MazeGrid grid, Random random)
    {
        _finishCells.Clear();
        var from = _startCells.Count > 0 ? _startCells[0] : new MazeCell(0, 0);
        var candidates = new List<MazeCell>();
        switch (FinishRule)
        {
            case MazeFinishRule.Corners:
                foreach (var c in new[] { new MazeCell(0, 0), new MazeCell(grid.Width - 1, 0), new MazeCell(0, grid.Height - 1), new MazeCell(grid.Width - 1, grid.Height - 1) })
                    if (c != from && !candidates.Contains(c)) candidates.Add(c);
                // Farthest first; the sort is stable, so ties keep the order above.
                candidates = candidates.OrderByDescending(c => Math.Abs(c.X - from.X) + Math.Abs(c.Y - from.Y)).ToList();
                break;
            case MazeFinishRule.Farthest:
                var distance = grid.DistancesFrom(from);
                for (int i = 0; i < grid.CellCount; i++) if (grid.CellAt(i) != from) candidates.Add(grid.CellAt(i));
                candidates = candidates.OrderByDescending(c => distance[grid.IndexOf(c)]).ToList();
                break;
            case MazeFinishRule.Random:
                for (int i = 0; i < grid.CellCount; i++) if (grid.CellAt(i) != from) candidates.Add(grid.CellAt(i));
                // The front of a partial shuffle is a fair draw without repeats.
                for (int i = 0; i < Math.Min(FinishCount, candidates.Count); i++)
                {
                    int j = random.Next(i, candidates.Count);
                    (candidates[i], candidates[j]) = (candidates[j], candidates[i]);
                }
                break;
        }
        // A one-cell maze finishes where it starts.
        if (candidates.Count == 0) candidates.Add(from);
        for (int i = 0; i < Math.Min(FinishCount, candidates.Count); i++) _finishCells.Add(candidates[i]);
    }

    protected override void OnDestroy() => _pieces.Clear();
}
