using Raylib_cs;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Storage;

namespace Quorvel.Desktop;

/// <summary>
/// Reads the frame drawn so far back from the window (RGBA, rows top to bottom), and writes it as
/// a PNG file through the engine's encoder.
/// </summary>
internal sealed class ScreenCapture : IScreenReadback
{
    public static readonly ScreenCapture Window = new();

    public unsafe bool ReadScreen(int width, int height, Span<byte> rgba)
    {
        if (width <= 0 || height <= 0 || width > Raylib.GetRenderWidth() || height > Raylib.GetRenderHeight()) return false;
        long length = (long)width * height * 4;
        if (rgba.Length < length) throw new ArgumentException($"{rgba.Length} bytes cannot hold {width}x{height} pixels");
        // 2D drawing waits in raylib's batch until the end of the frame: draw it now.
        Rlgl.DrawRenderBatchActive();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels == null) return false;
        try { new ReadOnlySpan<byte>(pixels, (int)length).CopyTo(rgba); }
        finally { Raylib.MemFree(pixels); }
        return true;
    }

    /// <summary>Writes the whole frame drawn so far to <paramref name="pngPath"/> as an RGB picture.</summary>
    public static void Save(string pngPath)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var rgba = new byte[w * h * 4];
        if (!Window.ReadScreen(w, h, rgba)) throw new IOException($"could not read the screen back for '{pngPath}'");
        File.WriteAllBytes(pngPath, PngCodec.Encode(w, h, rgba, keepAlpha: false));
    }
}
