using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Scenes;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Levels;

/// <summary>The hand-built level files keep to the rules of a fair level, and every prop a file may name can be built.</summary>
public class LevelDesignTests
{
    public static TheoryData<string> LevelFiles()
    {
        var rows = new TheoryData<string>();
        foreach (var level in LevelCatalog.HandBuilt)
            if (LevelScene.CanBuild(level.SceneName)) rows.Add(level.SceneName);
        return rows;
    }

    private static readonly (int Dc, int Dr)[] Steps = { (0, -1), (1, 0), (0, 1), (-1, 0) };

    /// <summary>Walkable cells reachable from the spawn, never stepping on a cell of <paramref name="barrier"/>.</summary>
    private static HashSet<(int, int)> Reach(LevelPlan plan, CellKind? barrier)
    {
        var seen = new HashSet<(int, int)> { plan.Spawn };
        var queue = new Queue<(int C, int R)>(seen);
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            foreach (var (dc, dr) in Steps)
            {
                var n = (c + dc, r + dr);
                if (!plan.IsWalkable(n.Item1, n.Item2) || plan.KindAt(n.Item1, n.Item2) == barrier || !seen.Add(n)) continue;
                queue.Enqueue(n);
            }
        }
        return seen;
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_only_way_from_the_spawn_to_the_finish_crosses_the_start_line(string scene)
    {
        var plan = LevelFile.Load(Game.Level.Files.LevelFiles.PathFor(scene)!);
        // Small enough to load quickly.
        Assert.True(plan.Columns <= 45 && plan.Rows <= 45, $"a grid of {plan.Columns} by {plan.Rows}");

        var free = Reach(plan, null);
        Assert.Contains(free, c => plan.KindAt(c.Item1, c.Item2) == CellKind.Finish);
        // Without the start line the spawn is shut in, so the clock always starts on the way.
        var shut = Reach(plan, CellKind.Start);
        Assert.DoesNotContain(shut, c => plan.KindAt(c.Item1, c.Item2) == CellKind.Finish);
        Assert.True(shut.Count < 40, $"{shut.Count} cells reachable before the start line");
    }

    /// <summary>Kinds that cannot do without options, and options that suit this test level.</summary>
    private static readonly Dictionary<string, string> NeedOptions = new() { ["scroll"] = "material=wall" };

    [Fact]
    public void Every_prop_kind_builds_in_a_level_without_errors()
    {
        // The volcano island stands on its own level's finish, and its own tests build it.
        var kinds = LevelProps.Names.Where(k => k != "volcano").ToArray();
        // One floor cell per prop along the top row (the kinds that do without options), and every
        // kind once more as a marker (the kinds that dress the whole level are placed that way).
        var symbols = "abcdefghijklmnopqrstuvwxyzABCDEGHIJKLMNOPQRTUVWXYZ".ToCharArray();
        Assert.True(kinds.Length <= symbols.Length, "one letter per prop kind");
        string Row(char c) => "#" + string.Concat(Enumerable.Repeat(c + ".", kinds.Length)) + "#";
        var inGrid = kinds.Select((k, i) => NeedOptions.ContainsKey(k) ? '.' : symbols[i]).ToArray();
        var legend = string.Join("\n", kinds.Select((k, i) => (k, i)).Where(p => !NeedOptions.ContainsKey(p.k)).Select(p => $"{symbols[p.i]} = floor prop={p.k}"));
        var grid = new[]
        {
            new string('#', kinds.Length * 2 + 2),
            "#" + string.Concat(inGrid.Select(c => c + ".")) + "#",
            Row('.'),
            "#S" + new string('.', kinds.Length * 2 - 3) + "=F#",
            new string('#', kinds.Length * 2 + 2),
        };
        string Options(string k) => NeedOptions.TryGetValue(k, out var o) ? o : LevelProps.Find(k)!.Check == null ? "of=wall" : "";
        var markers = string.Join("\n", kinds.Select(k => $"{k} 1,2 {Options(k)}"));
        var text = $"[materials]\nwall = #808080 texture=bricks\nlog = #ffffff texture=block_log tile=1\n[legend]\n{legend}\n[markers]\n{markers}\n[grid]\n{string.Join("\n", grid)}\n";

        var dir = Directory.CreateTempSubdirectory("quorvel-props-");
        try
        {
            var path = Path.Combine(dir.FullName, "level1.level");
            File.WriteAllText(path, text);
            var core = new EngineCore(new SceneCatalog().Add(LevelScene.Entry("level1", path)));
            var log = new MemoryLogSink();
            core.Log.AddSink(log);
            core.Services.Set(new PrefStore());
            core.Services.Set<IHostBridge>(new RecordingHost(core));
            GameBoot.Install(core);
            core.LoadScene(0);
            core.Step(1.0 / 60);

            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            Assert.NotNull(core.Scene.Find("Finish"));
            // The props added pieces of their own.
            var bare = core.Scene.AllEntities.Count(e => e.Name is "Wall" or "Path" or "Lawn");
            Assert.True(core.Scene.AllEntities.Count(e => e.Components.Count > 0) - bare >= kinds.Length * 2);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
