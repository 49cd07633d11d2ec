namespace Quorvel.Game.RandomMaze.Generator;

/// <summary>
/// The layout of a grid maze: which neighbouring cells a passage joins. Cells are numbered
/// row by row, index = y × width + x. <see cref="Generate"/> makes a perfect maze: every cell
/// can be reached, and by exactly one way.
/// </summary>
public sealed class MazeGrid
{
    // _openX[i]: a passage from cell i to its neighbour at x + 1; _openY[i]: to its neighbour at y + 1.
    private readonly bool[] _openX;
    private readonly bool[] _openY;

    /// <summary>A grid of <paramref name="width"/> × <paramref name="height"/> closed cells.</summary>
    public MazeGrid(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"a maze needs at least one cell, not {width} x {height}");
        Width = width;
        Height = height;
        _openX = new bool[width * height];
        _openY = new bool[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public int CellCount => Width * Height;
    public int PassageCount { get; private set; }

    public bool Contains(MazeCell c) => c.X >= 0 && c.Y >= 0 && c.X < Width && c.Y < Height;

    public int IndexOf(MazeCell c) => c.Y * Width + c.X;

    public MazeCell CellAt(int index) => new(index % Width, index / Width);

    /// <summary>Whether a passage joins (x, y) and (x + 1, y).</summary>
    public bool HasPassageX(int x, int y) => x >= 0 && x < Width - 1 && y >= 0 && y < Height && _openX[y * Width + x];

    /// <summary>Whether a passage joins (x, y) and (x, y + 1).</summary>
    public bool HasPassageY(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height - 1 && _openY[y * Width + x];

    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> are neighbours joined by a passage.</summary>
    public bool HasPassage(MazeCell a, MazeCell b)
    {
        if (a.Y == b.Y && Math.Abs(a.X - b.X) == 1) return HasPassageX(Math.Min(a.X, b.X), a.Y);
        if (a.X == b.X && Math.Abs(a.Y - b.Y) == 1) return HasPassageY(a.X, Math.Min(a.Y, b.Y));
        return false;
    }

    /// <summary>Opens the wall between two neighbouring cells.</summary>
    public void Open(MazeCell a, MazeCell b)
    {
        if (!Contains(a) || !Contains(b)) throw new ArgumentOutOfRangeException(nameof(b), $"{a} or {b} is outside the {Width} x {Height} maze");
        bool[] side;
        int index;
        if (a.Y == b.Y && Math.Abs(a.X - b.X) == 1) { side = _openX; index = a.Y * Width + Math.Min(a.X, b.X); }
        else if (a.X == b.X && Math.Abs(a.Y - b.Y) == 1) { side = _openY; index = Math.Min(a.Y, b.Y) * Width + a.X; }
        else throw new ArgumentException($"{a} and {b} are not neighbours");
        if (side[index]) return;
        side[index] = true;
        PassageCount++;
    }

    /// <summary>
    /// A perfect maze by the recursive backtracker, run on an explicit stack (no recursion, so
    /// any size is safe): walk to a random unvisited neighbour, back up when there is none.
    /// </summary>
    public static MazeGrid Generate(int width, int height, Random random)
    {
        var grid = new MazeGrid(width, height);
        int n = grid.CellCount;
        var visited = new bool[n];
        var stack = new int[n];
        Span<int> options = stackalloc int[4];
        int top = 0;
        int first = random.Next(n);
        visited[first] = true;
        stack[top++] = first;
        while (top > 0)
        {
            int c = stack[top - 1];
            int cx = c % width, cy = c / width;
            int k = 0;
            if (cx > 0 && !visited[c - 1]) options[k++] = c - 1;
            if (cx < width - 1 && !visited[c + 1]) options[k++] = c + 1;
            if (cy > 0 && !visited[c - width]) options[k++] = c - width;
            if (cy < height - 1 && !visited[c + width]) options[k++] = c + width;
            if (k == 0)
            {
                top--;
                continue;
            }
            int next = options[random.Next(k)];
            grid.Open(grid.CellAt(c), grid.CellAt(next));
            visited[next] = true;
            stack[top++] = next;
        }
        return grid;
    }

    /// <summary>Fills <paramref name="into"/> with the cells joined to <paramref name="c"/> by a passage; returns how many.</summary>
    public int Neighbours(MazeCell c, Span<MazeCell> into)
    {
        int k = 0;
        if (HasPassageX(c.X - 1, c.Y)) into[k++] = new MazeCell(c.X - 1, c.Y);
        if (HasPassageX(c.X, c.Y)) into[k++] = new MazeCell(c.X + 1, c.Y);
        if (HasPassageY(c.X, c.Y - 1)) into[k++] = new MazeCell(c.X, c.Y - 1);
        if (HasPassageY(c.X, c.Y)) into[k++] = new MazeCell(c.X, c.Y + 1);
        return k;
    }

    /// <summary>Steps along passages from <paramref name="from"/> to every cell; −1 where there is no way.</summary>
    public int[] DistancesFrom(MazeCell from)
    {
        var distance = new int[CellCount];
        Array.Fill(distance, -1);
        Search(from, distance, null);
        return distance;
    }

    /// <summary>
    /// The shortest way along passages from <paramref name="from"/> to the nearest of
    /// <paramref name="targets"/>, both ends included; empty when none can be reached.
    /// </summary>
    public List<MazeCell> PathToNearest(MazeCell from, IReadOnlyList<MazeCell> targets)
    {
        var path = new List<MazeCell>();
        if (!Contains(from)) return path;
        var isTarget = new bool[CellCount];
        foreach (var t in targets) if (Contains(t)) isTarget[IndexOf(t)] = true;
        var distance = new int[CellCount];
        Array.Fill(distance, -1);
        var cameFrom = new int[CellCount];
        int reached = Search(from, distance, cameFrom, isTarget);
        if (reached < 0) return path;
        for (int i = reached; i >= 0; i = cameFrom[i]) path.Add(CellAt(i));
        path.Reverse();
        return path;
    }

    /// <summary>Breadth-first search; stops at the first target cell and returns its index, or −1.</summary>
    private int Search(MazeCell from, int[] distance, int[]? cameFrom, bool[]? isTarget = null)
    {
        if (!Contains(from)) return -1;
        var queue = new Queue<int>();
        Span<MazeCell> next = stackalloc MazeCell[4];
        int start = IndexOf(from);
        distance[start] = 0;
        if (cameFrom != null) cameFrom[start] = -1;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            if (isTarget != null && isTarget[c]) return c;
            int k = Neighbours(CellAt(c), next);
            for (int i = 0; i < k; i++)
            {
                int j = IndexOf(next[i]);
                if (distance[j] >= 0) continue;
                distance[j] = distance[c] + 1;
                if (cameFrom != null) cameFrom[j] = c;
                queue.Enqueue(j);
            }
        }
        return -1;
    }
}
