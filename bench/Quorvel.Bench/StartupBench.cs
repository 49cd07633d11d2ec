using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Quorvel.Bench;

/// <summary>
/// Milliseconds from starting the program to the first presented frame that shows the menu
/// (started on the menu, as without the splash before it; the game logs "first frame shown" after
/// the first frame that drew a scene of its own), median of several starts: the program as built (run by the dotnet host, as `dotnet run` does) and the published
/// Linux package (self-contained, ReadyToRun in one composite image), which this builds with tools/publish.sh into a
/// temporary folder. Each start is a new process; the first frame is seen in the trace on its
/// standard output. Without a display it prints a note.
/// </summary>
public sealed class StartupBench : IBench
{
    private const int Starts = 7;

    public void Run(Action<string, double, string> report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("cold start built and cold start packaged: skipped, there is no display (set DISPLAY, e.g. under Xvfb)");
            return;
        }
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        report("cold start built", Median(host, Path.Combine(AppContext.BaseDirectory, "Quorvel.dll")), "ms");
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("cold start packaged: measured on Linux only");
            return;
        }
        string folder = Path.Combine(Path.GetTempPath(), "quorvel-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            string packaged = PublishLinux(folder);
            report("cold start packaged", Median(packaged, null), "ms");
            report("cold start packaged, glyphs kept from an earlier start", Median(packaged, null, sameDataFolder: true), "ms");
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <param name="sameDataFolder">Every start in one data folder: from the second on, the font's glyphs come from its cache.</param>
    private static double Median(string program, string? firstArgument, bool sameDataFolder = false)
    {
        var times = new List<double>();
        string? shared = sameDataFolder ? Path.Combine(Path.GetTempPath(), "quorvel-startup-kept-" + Guid.NewGuid().ToString("N")) : null;
        for (int i = 0; i < Starts + 1; i++)
        {
            double ms = FirstFrame(program, firstArgument, shared);
            // The first start also fills the disk cache: it is not counted.
            if (i > 0) times.Add(ms);
        }
        if (shared != null && Directory.Exists(shared)) Directory.Delete(shared, true);
        times.Sort();
        return times[times.Count / 2];
    }

    private static double FirstFrame(string program, string? firstArgument, string? sharedData = null)
    {
        string data = sharedData ?? Path.Combine(Path.GetTempPath(), "quorvel-startup-data-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (firstArgument != null) start.ArgumentList.Add(firstArgument);
        foreach (var a in new[] { "--scene", "menu", "--frames", "5", "--data-dir", data, "--trace", "/dev/stdout" }) start.ArgumentList.Add(a);
        try
        {
            var watch = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            double? at = null;
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
                if (at == null && line.Contains("first frame shown", StringComparison.Ordinal)) at = watch.Elapsed.TotalMilliseconds;
            process.WaitForExit();
            return at ?? throw new InvalidOperationException($"{Path.GetFileName(firstArgument ?? program)} never showed a first frame (exit code {process.ExitCode})");
        }
        finally
        {
            if (sharedData == null && Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>Builds the Linux package into the folder, unpacks it there and returns its program.</summary>
    private static string PublishLinux(string folder)
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "tools", "publish.sh"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("tools/publish.sh not found above the bench");
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(root, "tools", "publish.sh"));
        start.ArgumentList.Add("linux-x64");
        start.Environment["QUORVEL_RELEASE_DIR"] = folder;
        using (var publish = Process.Start(start)!)
        {
            publish.StandardOutput.ReadToEnd();
            publish.WaitForExit();
            if (publish.ExitCode != 0) throw new InvalidOperationException("tools/publish.sh linux-x64 failed");
        }
        var archive = Directory.GetFiles(folder, "Quorvel-*-linux-x64.tar.gz").Single();
        string unpacked = Path.Combine(folder, "unpacked");
        Directory.CreateDirectory(unpacked);
        using (var file = File.OpenRead(archive))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, unpacked, overwriteFiles: false);
        return Directory.GetFiles(unpacked, "Quorvel", SearchOption.AllDirectories).Single();
    }
}
