using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;

namespace Quorvel.Engine.Storage;

/// <summary>
/// A small data file kept as the preference store keeps its own: each save replaces the file
/// atomically and then its last good copy (".bak"); a load that finds the file unreadable keeps it
/// aside under a ".corrupt-" name, says so in the log, and falls back to the last good copy.
/// </summary>
public static class KeptFile
{
    public const string BackupSuffix = ".bak";
    public const string CorruptMarker = ".corrupt-";
    /// <summary>The largest file <see cref="Load"/> reads unless told otherwise: these files are a few kilobytes.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    /// <summary>Writes <paramref name="bytes"/> as the file and as its last good copy.</summary>
    public static void Save(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        AtomicFile.Write(path, bytes);
        AtomicFile.Write(path + BackupSuffix, bytes);
    }

    /// <summary>
    /// The first of the file and its last good copy that <paramref name="read"/> accepts (it throws
    /// <see cref="FormatException"/> or <see cref="InvalidDataException"/> for what it cannot use),
    /// or default when neither exists or can be read.
    /// </summary>
    public static T? Load<T>(string path, Func<byte[], T> read, EngineLog? log, string what, long maxBytes = DefaultMaxBytes)
    {
        foreach (var file in new[] { path, path + BackupSuffix })
        {
            if (InputFile.KindOf(file) == FileKind.Missing) continue;
            try
            {
                // A folder, a link or a device in the file's place, or a huge file, is damage like any other.
                var value = read(InputFile.Read(file, maxBytes));
                if (file != path) log?.Warning($"{what}: loaded the last good copy {file}");
                return value;
            }
            catch (Exception ex) when (ex is InputFileException { InnerException: null } or FormatException or InvalidDataException or System.Text.Json.JsonException or ArgumentException or InvalidOperationException or System.Text.DecoderFallbackException)
            {
                log?.Error($"{what}: {file} cannot be read: {ex.Message}");
                SetAside(file, log, what);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log?.Error($"{what}: {file} cannot be read: {ex.Message}");
            }
        }
        return default;
    }

    private static void SetAside(string file, EngineLog? log, string what)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = file + CorruptMarker + stamp;
        for (int n = 2; InputFile.KindOf(aside) != FileKind.Missing; n++) aside = $"{file}{CorruptMarker}{stamp}-{n}";
        try
        {
            AtomicFile.MoveAside(file, aside);
            log?.Error($"{what}: kept the unreadable file as {aside}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"{what}: cannot move {file} aside: {ex.Message}");
        }
    }
}
