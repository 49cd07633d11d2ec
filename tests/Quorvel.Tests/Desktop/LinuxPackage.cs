/*
 * Turns a release archive into an unpacked folder from which tests can start the program. The
 * constructor does all the work in order: it makes a temporary folder, takes or builds the
 * archive, extracts it and checks its shape. Publish builds inside that same temporary folder, so
 * Dispose removes such an archive as well, while one named by the environment is only read.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The Linux release package, unpacked in a temporary folder. The one named by QUORVEL_PACKAGE
/// when set (CI builds it just before the tests), otherwise one built here with
/// tools/publish.sh.
/// </summary>
public sealed class LinuxPackage : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-package-" + Guid.NewGuid().ToString("N"));

    public LinuxPackage()
    {
        Directory.CreateDirectory(_folder);
        // An empty variable counts as unset. A relative path is resolved against the current
        // directory.
        Archive = Environment.GetEnvironmentVariable("QUORVEL_PACKAGE") is { Length: > 0 } given ? Path.GetFullPath(given) : Publish();
        Unpacked = Path.Combine(_folder, "unpacked");
        Directory.CreateDirectory(Unpacked);
        using (var file = File.OpenRead(Archive))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, Unpacked, overwriteFiles: false);
        var folders = Directory.GetDirectories(Unpacked);
        // Folder and Program rest on the archive having a single top folder, so any other count
        // stops here with the archive's name.
        if (folders.Length != 1) throw new InvalidOperationException($"{Archive} should hold one folder, not {folders.Length}");
        Folder = folders[0];
    }

    public string Archive { get; }
    public string Unpacked { get; }
    /// <summary>The package's own folder, Quorvel-VERSION-linux-x64.</summary>
    public string Folder { get; }
    public string Program => Path.Combine(Folder, "Quorvel");

    /// <summary>Where the repository is: the folder above the tests that holds tools/publish.sh.</summary>
    public static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the root; the nearest folder holding the script
        // wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "publish.sh"))) return dir.FullName;
        throw new InvalidOperationException("tools/publish.sh was not found above " + AppContext.BaseDirectory);
    }

    private string Publish()
    {
        string release = Path.Combine(_folder, "release");
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "tools", "publish.sh"));
        start.ArgumentList.Add("linux-x64");
        // A release folder of its own keeps earlier builds out, which the Single below depends on.
        start.Environment["QUORVEL_RELEASE_DIR"] = release;
        using var publish = Process.Start(start)!;
        // Errors are read in the background while the output is read to its end. Reading one after
        // the other could hang: the script would block on a full error pipe while this side waited
        // for its output to close.
        var errors = publish.StandardError.ReadToEndAsync();
        string said = publish.StandardOutput.ReadToEnd();
        if (!publish.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            publish.Kill(entireProcessTree: true);
            throw new TimeoutException("tools/publish.sh linux-x64 took more than ten minutes");
        }
        if (publish.ExitCode != 0) throw new InvalidOperationException($"tools/publish.sh linux-x64 failed ({publish.ExitCode})\n{said}\n{errors.Result}");
        return Directory.GetFiles(release, "Quorvel-*-linux-x64.tar.gz").Single();
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
