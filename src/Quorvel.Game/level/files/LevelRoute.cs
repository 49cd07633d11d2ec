using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Level.Files;

/// <summary>
/// Knows the walkable cells of a hand-built level and finds the shortest way through them from
/// a position to the finish, for the autoplayer.
/// </summary>
public sealed class LevelRoute : Component, IRoutePlanner
{
    public LevelPlan? Plan;
    /// <summary>Where the way goes on past the finish (the volcano's jetty), in world space.</summary>
    public List<Vector3> Beyond = new();

    public IReadOnlyList<Vector3> RouteToFinish(Vector3 from)
    {
        if (Plan == null) return Array.Empty<Vector3>();
        var (c, r) = NearestWalkable(Plan, from);
        var cells = FindPath(Plan, c, r);
        var points = new List<Vector3>();
        float y = Transform.Position.Y;
        // Only the cells where the way turns, and the finish: between them it runs straight along one corridor.
        for (int i = 1; i < cells.Count; i++)
        {
            bool last = i == cells.Count - 1;
            if (last || Turns(cells[i - 1], cells[i], cells[i + 1]))
                points.Add(Plan.CellCenter(cells[i].Column, cells[i].Row) + new Vector3(0, y, 0));
        }
        if (cells.Count == 1) points.Add(Plan.CellCenter(c, r) + new Vector3(0, y, 0));
        // Already past the finish, the way on starts at the point nearest ahead.
        int from0 = 0;
        if (cells.Count <= 1 && Beyond.Count > 0)
        {
            points.Clear();
            float best = float.MaxValue;
            for (int i = 0; i < Beyond.Count; i++)
            {
                float d = Vector3.DistanceSquared(MathX.Horizontal(Beyond[i]), MathX.Horizontal(from));
                if (d < best) { best = d; from0 = i; }
            }
        }
        for (int i = from0; i < Beyond.Count; i++) points.Add(Beyond[i]);
        return points;
    }

    private static bool Turns((int Column, int Row) a, (int Column, int Row) b, (int Column, int Row) c) =>
        (b.Column - a.Column, b.Row - a.Row) != (c.Column - b.Column, c.Row - b.Row);

    private static (int Column, int Row) NearestWalkable(LevelPlan plan, Vector3 from)
    {
        var (c, r) = plan.CellAt(from);
        if (plan.IsWalkable(c, r)) return (c, r);
        var best = (c, r);
        float bestDistance = float.MaxValue;
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                if (!plan.IsWalkable(c + dc, r + dr)) continue;
                float d = Vector3.DistanceSquared(MathX.Horizontal(from), plan.CellCenter(c + dc, r + dr));
                if (d < bestDistance) { bestDistance = d; best = (c + dc, r + dr); }
            }
        return best;
    }

    private static readonly (int Dc, int Dr)[] Steps = { (0, -1), (1, 0), (0, 1), (-1, 0) };

    /// <summary>The shortest run of walkable cells from (column, row) to the nearest finish cell; empty when there is none.</summary>
    public static List<(int Column, int Row)> FindPath(LevelPlan plan, int column, int row)
    {
        var path = new List<(int, int)>();
        if (!plan.IsWalkable(column, row)) return path;
        int w = plan.Columns, h = plan.Rows;
        var from = new int[w * h];
        Array.Fill(from, -1);
        var queue = new Queue<int>();
        int start = row * w + column;
        from[start] = start;
        queue.Enqueue(start);
        int goal = -1;
        while (queue.Count > 0)
        {
            int at = queue.Dequeue();
            int c = at % w, r = at / w;
            if (plan.KindAt(c, r) == CellKind.Finish) { goal = at; break; }
            foreach (var (dc, dr) in Steps)
            {
                int nc = c + dc, nr = r + dr;
                if (!plan.IsWalkable(nc, nr)) continue;
                int next = nr * w + nc;
                if (from[next] >= 0) continue;
                from[next] = at;
                queue.Enqueue(next);
            }
        }
        if (goal < 0) return path;
        for (int at = goal; ; at = from[at])
        {
            path.Add((at % w, at / w));
            if (at == start) break;
        }
        path.Reverse();
        return path;
    }
}
