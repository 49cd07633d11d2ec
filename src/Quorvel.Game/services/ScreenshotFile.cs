using System.Globalization;

namespace Quorvel.Game.Services;

/// <summary>Where a screenshot goes: the data folder, named by the local date and time of the capture.</summary>
public static class ScreenshotFile
{
    public const string Extension = ".png";
    /// <summary>The share texts are kept beside the picture, in a file of the same name with this extension.</summary>
    public const string TextExtension = ".txt";

    /// <summary>"yyyy-MM-dd-HHmmss.png": two captures in the same second share the name, and the second replaces the first.</summary>
    public static string NameFor(DateTime local) => local.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + Extension;

    public static string PathFor(string dataFolder, DateTime local) => Path.Combine(dataFolder, NameFor(local));

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically, so a failed write leaves no broken picture.</summary>
    public static void Write(string path, byte[] bytes)
    {
        Quorvel.Engine.Storage.AtomicFile.Write(path, bytes);
    }
}
