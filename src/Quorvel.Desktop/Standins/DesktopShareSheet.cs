using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Services;

namespace Quorvel.Desktop.Standins;

/// <summary>
/// A desktop has no share chooser, so a share does what a desktop player expects instead: a notice
/// "screenshot saved" with the file's name and a button that opens its folder in the file manager,
/// and the file's path on the clipboard. The share's subject, text and chooser title go to the
/// trace and to a text file beside the picture.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly EngineCore _core;
    private readonly DesktopPlatform _platform;

    public DesktopShareSheet(EngineCore core, DesktopPlatform platform)
    {
        _core = core;
        _platform = platform;
    }

    /// <summary>Puts a text on the system's clipboard; set while the window is open.</summary>
    public Action<string>? Clipboard { get; set; }

    public void Share(ShareRequest request)
    {
        var textFile = Path.ChangeExtension(request.FilePath, ScreenshotFile.TextExtension);
        File.WriteAllText(textFile, Describe(request), new UTF8Encoding(false));
        _core.Trace.Emit("share", ("file", request.FilePath), ("type", request.MimeType), ("subject", request.Subject),
            ("text", request.Text), ("chooser", request.ChooserTitle));

        if (Clipboard != null)
        {
            try { Clipboard(request.FilePath); }
            catch (Exception ex) { _core.Log.Warning($"share: the path could not be put on the clipboard: {ex.Message}"); }
        }
        var texts = Texts.Of(_core);
        var folder = Path.GetDirectoryName(request.FilePath)!;
        _core.Services.Get<IToaster>()?.Show(texts.Get("share.saved"), Path.GetFileName(request.FilePath),
            (texts.Get("share.openFolder"), () => _platform.OpenFolder(folder)));
        _core.Log.Info($"share: '{request.FilePath}' saved; its path is on the clipboard");
    }

    /// <summary>What the text file beside the picture holds.</summary>
    public static string Describe(ShareRequest r) =>
        $"subject: {r.Subject}\ntext: {r.Text}\nchooser: {r.ChooserTitle}\ntype: {r.MimeType}\nfile: {r.FilePath}\n";
}
