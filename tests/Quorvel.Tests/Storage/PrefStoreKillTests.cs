using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Quorvel.Engine;

namespace Quorvel.Tests.Storage;

/// <summary>
/// Runs Quorvel.PrefWriter, which changes the store in a tight loop, kills it at random moments
/// and checks each time that the files read back as the state after some prefix of its changes.
/// </summary>
public class PrefStoreKillTests
{
    private const int Runs = 20;
    // As many as Quorvel.PrefWriter writes before its loop.
    private const int FillerKeys = 200;

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_a_readable_consistent_file()
    {
        using var dir = new TempFolder();
        var random = new Random(20261223);
        int lastCount = 0;
        for (int run = 0; run < Runs; run++)
        {
            var child = StartWriter(dir.Path);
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

            var main = dir.File(PrefStore.FileName);
            if (File.Exists(main)) CheckConsistent(PrefFileFormat.Read(File.ReadAllBytes(main)), run);
            var backup = dir.File(PrefStore.BackupFileName);
            if (File.Exists(backup)) CheckConsistent(PrefFileFormat.Read(File.ReadAllBytes(backup)), run);

            var log = new EngineLog(new EventTrace());
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            using (var store = PrefStore.Open(dir.Path, log))
            {
                int count = store.GetInt("count");
                Assert.True(count >= lastCount, $"run {run}: count went back from {lastCount} to {count}");
                lastCount = count;
            }
            Assert.DoesNotContain(sink.Lines, l => l.Level != LogLevel.Info);
            Assert.Empty(Directory.GetFiles(dir.Path, "*" + PrefStore.CorruptMarker + "*"));
        }
        Assert.True(lastCount > 0, "no write reached the disk in any run");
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

    private static Process StartWriter(string folder)
    {
        var dll = typeof(PrefStoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefWriterPath").Value!;
        Assert.True(File.Exists(dll), $"the child writer was not built: {dll}");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(folder);
        return Process.Start(info)!;
    }

    // The dotnet host that runs these tests: it sits three folders above the shared runtime.
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, name);
        return File.Exists(host) ? host : name;
    }
}
