using System.Diagnostics;

namespace Quorvel.Bench;

/// <summary>The process's resident memory now and at its peak, in MB (from /proc on Linux).</summary>
internal static class ProcessMemory
{
    public static double ResidentMb() => Read("VmRSS:") ?? Process.GetCurrentProcess().WorkingSet64 / 1048576.0;

    public static double PeakMb() => Read("VmHWM:") ?? Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;

    /// <summary>Resident memory after a full, compacting collection.</summary>
    public static double ResidentAfterCollectMb()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // Objects with finalizers outlive the first collection; once those have run, this second
        // one can free them and compact again before the reading.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return ResidentMb();
    }

    /// <summary>With QUORVEL_BENCH_SMAPS set to a folder, keeps the process's memory map there as NAME.smaps, to see what the resident memory is made of.</summary>
    public static void KeepMap(string name)
    {
        var folder = Environment.GetEnvironmentVariable("QUORVEL_BENCH_SMAPS");
        const string smaps = "/proc/self/smaps";
        if (string.IsNullOrEmpty(folder) || !File.Exists(smaps)) return;
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".smaps"), File.ReadAllText(smaps));
    }

    private static double? Read(string field)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return null;
        foreach (var line in File.ReadLines(status))
        {
            if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The value follows the label and is in kB, so 204800 gives 200.0 MB; null sends the
            // caller to its fallback.
            return parts.Length >= 2 && long.TryParse(parts[1], out long kb) ? kb / 1024.0 : null;
        }
        return null;
    }
}
