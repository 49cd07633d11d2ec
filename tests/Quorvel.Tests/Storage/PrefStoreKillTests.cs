using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Services;

namespace Quorvel.Tests.Storage;

/// <summary>
/// Runs Quorvel.PrefWriter, which changes a saved file in a tight loop (the preference store, or
/// the local games service's file), kills it at random moments and checks each time that the files
/// read back as the state after some prefix of its changes.
/// </summary>
public class PrefStoreKillTests
{
    private const int Runs = 20;
    // As many as Quorvel.PrefWriter writes before its loop.
    private const int FillerKeys = 200;
    // As Quorvel.PrefWriter's games mode: round i submits GamesTop - i.
    private const long GamesTop = 1_000_000_000;

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_a_readable_consistent_file()
    {
        using var dir = new TempFolder();
        int lastCount = 0;
        await KillRepeatedly(dir, null, run =>
        {
            var main = dir.File(PrefStore.FileName);
            if (File.Exists(main)) CheckConsistent(PrefFileFormat.Read(File.ReadAllBytes(main)), run);
            var backup = dir.File(PrefStore.BackupFileName);
            if (File.Exists(backup)) CheckConsistent(PrefFileFormat.Read(File.ReadAllBytes(backup)), run);

            var (log, sink) = Log();
            using (var store = PrefStore.Open(dir.Path, log))
            {
                int count = store.GetInt("count");
                Assert.True(count >= lastCount, $"run {run}: count went back from {lastCount} to {count}");
                lastCount = count;
            }
            Assert.DoesNotContain(sink.Lines, l => l.Level != LogLevel.Info);
            Assert.Empty(Directory.GetFiles(dir.Path, "*" + PrefStore.CorruptMarker + "*"));
        });
        Assert.True(lastCount > 0, "no write reached the disk in any run");
    }

    [Fact]
    public async Task The_games_service_killed_at_any_moment_leaves_a_readable_consistent_file()
    {
        using var dir = new TempFolder();
        var settings = new GameSettings();
        long lastRound = 0;
        await KillRepeatedly(dir, "games", run =>
        {
            var main = dir.File(LocalGamesService.FileName);
            if (File.Exists(main)) CheckGames(GamesRecord.Read(File.ReadAllBytes(main)), settings, run);
            var backup = main + DurableFile.BackupSuffix;
            if (File.Exists(backup)) CheckGames(GamesRecord.Read(File.ReadAllBytes(backup)), settings, run);

            var (log, sink) = Log();
            var core = new EngineCore(new SceneCatalog());
            core.Log.AddSink(sink);
            using (var service = new LocalGamesService(core, settings, dir.Path))
            {
                long round = service.Best(settings.LeaderboardIds[0]) is { } best ? GamesTop - best.Score : 0;
                Assert.True(round >= lastRound, $"run {run}: the best score went back from round {lastRound} to {round}");
                lastRound = round;
            }
            Assert.DoesNotContain(sink.Lines, l => l.Level != LogLevel.Info);
            Assert.Empty(Directory.GetFiles(dir.Path, "*" + DurableFile.CorruptMarker + "*"));
        });
        Assert.True(lastRound > 0, "no submission reached the disk in any run");
    }

    // Round i submits top - i to every board in slot order: a file holds every board at round c or
    // the round before, the later boards never ahead of the earlier ones.
    private static void CheckGames(GamesRecord record, GameSettings settings, int run)
    {
        if (record.Boards.Count == 0) return;
        Assert.Equal("writer", record.Player);
        long previous = long.MaxValue;
        long first = GamesTop - record.Boards[settings.LeaderboardIds[0]][0].Score;
        foreach (var id in settings.LeaderboardIds)
        {
            long round = record.Boards.TryGetValue(id, out var list) ? GamesTop - list[0].Score : 0;
            string state = $"run {run}: board {id} at round {round}, the first board at {first}";
            Assert.True(round == first || round == first - 1, state);
            Assert.True(round <= previous, state);
            previous = round;
            if (list != null) Assert.True(list.Count <= GamesRecord.HistoryLimit, state);
        }
    }

    private static (EngineLog, MemoryLogSink) Log()
    {
        var log = new EngineLog(new EventTrace());
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    // Starts the writer, kills it after a random moment, and checks the folder after each kill.
    private static async Task KillRepeatedly(TempFolder dir, string? mode, Action<int> check)
    {
        var random = new Random(20261223);
        for (int run = 0; run < Runs; run++)
        {
            var child = StartWriter(dir.Path, mode);
            try
            {
                var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.True(ready == "ready", $"run {run}: the writer did not start (it said '{ready}')");
                await Task.Delay(random.Next(0, 150));
            }
            finally
            {
                child.Kill();
                child.WaitForExit();
                child.Dispose();
            }
            check(run);
        }
    }

    // The writer's round i sets count, text, half, then sets or deletes even: whichever of them
    // the file holds must come from round count or the round before, in that order.
    private static void CheckConsistent(Dictionary<string, PrefValue> values, int run)
    {
        if (!values.TryGetValue("count", out var countValue))
        {
            Assert.DoesNotContain("text", values.Keys);
            return;
        }
        for (int k = 0; k < FillerKeys; k++) Assert.True(values.ContainsKey("filler" + k), $"run {run}: filler{k} is missing");

        int c = countValue.Int;
        int textRound = int.Parse(values["text"].Text!.AsSpan(1));
        int halfRound = (int)(values["half"].Float * 2);
        int evenRound = values.TryGetValue("even", out var even) ? int.Parse(even.Text!.AsSpan(1)) : (c % 2 == 1 ? c : c - 1);
        string state = $"run {run}: count {c}, text {textRound}, half {halfRound}, even {evenRound}";
        Assert.True(textRound == c || textRound == c - 1, state);
        Assert.True(halfRound == c || halfRound == c - 1, state);
        Assert.True(evenRound == c || evenRound == c - 1, state);
        Assert.True(textRound >= halfRound && halfRound >= evenRound, state);
        if (even.Text != null) Assert.True(evenRound % 2 == 0, state);
    }

    private static Process StartWriter(string folder, string? mode)
    {
        var dll = typeof(PrefStoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefWriterPath").Value!;
        Assert.True(File.Exists(dll), $"the child writer was not built: {dll}");
        var info = new ProcessStartInfo(DotnetHost.Path())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(folder);
        if (mode != null) info.ArgumentList.Add(mode);
        return Process.Start(info)!;
    }
}
