using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Reads the frame drawn so far back from the window and writes it as a PNG file.</summary>
internal static class ScreenCapture
{
    public static void Save(string pngPath)
    {
        // 2D drawing waits in raylib's batch until the end of the frame: draw it now.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, pngPath)) throw new IOException($"could not write the screenshot '{pngPath}'");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
