using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;

namespace Quorvel.Game.Services.Analytics;

/// <summary>
/// The analytics client id: a random id made once for this installation and kept in the data
/// folder ("install-id"). It says nothing about the machine or the user; deleting the file makes
/// the game a new installation to the collector. An unreadable file is kept aside and replaced.
/// </summary>
public static class InstallId
{
    public const string FileName = "install-id";

    /// <summary>The stored id, or a new one stored now. Without a usable folder the id lasts for this run only.</summary>
    public static string ReadOrCreate(string? dataFolder, EngineLog log)
    {
        if (string.IsNullOrEmpty(dataFolder)) return New();
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = Encoding.UTF8.GetString(InputFile.Read(path, 4096)).Trim();
                if (Guid.TryParseExact(text, "D", out var id)) return id.ToString("D");
                var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
                AtomicFile.MoveAside(path, aside);
                log.Warning($"{path}: not an install id; kept aside as {Path.GetFileName(aside)} and a new one made");
            }
            var fresh = New();
            Directory.CreateDirectory(dataFolder);
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(fresh + "\n"));
            return fresh;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path}: the install id cannot be kept ({ex.Message}); this run uses one of its own");
            return New();
        }
    }

    private static string New() => Guid.NewGuid().ToString("D");
}
