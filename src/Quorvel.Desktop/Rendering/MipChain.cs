using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// A picture's mipmaps made on the CPU, each level the box average of the one above, down to
/// 1 × 1, and uploaded with it in one go. The software renderer makes its first mipmaps on the GPU
/// by compiling a shader for it, which costs the start a fifth of a second; these cost a few
/// milliseconds. The chain lies in native memory for the length of the upload, so a texture
/// first drawn in play allocates nothing of the game's heap.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>How many levels a picture of <paramref name="width"/> × <paramref name="height"/> has, itself included.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>The bytes of the whole chain: every level's RGBA texels, the picture first.</summary>
    public static long Bytes(int width, int height)
    {
        long bytes = 0;
        for (int i = Levels(width, height); i > 0; i--, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2)) bytes += (long)width * height * 4;
        return bytes;
    }

    /// <summary>Uploads RGBA pixels (rows from the top) with all their mipmaps.</summary>
    public static Texture2D Upload(ReadOnlySpan<byte> rgba, int width, int height)
    {
        long bytes = Bytes(width, height);
        byte* chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            Write(rgba, width, height, new Span<byte>(chain, checked((int)bytes)));
            var image = new Image { Data = chain, Width = width, Height = height, Mipmaps = Levels(width, height), Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
        finally { NativeMemory.Free(chain); }
    }

    /// <summary>Writes the chain of <see cref="Bytes"/> bytes, laid out as raylib reads a mipmapped picture: each level after the one above.</summary>
    public static void Write(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> into)
    {
        int size = width * height * 4;
        rgba[..size].CopyTo(into);
        var above = into[..size];
        var rest = into[size..];
        for (int i = Levels(width, height) - 1; i > 0; i--)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            var level = rest[..(w * h * 4)];
            Halve(above, width, height, level, w, h);
            above = level;
            rest = rest[(w * h * 4)..];
            width = w;
            height = h;
        }
    }

    /// <summary>Each texel of the level below: the rounded average of the (up to) four above it.</summary>
    private static void Halve(ReadOnlySpan<byte> above, int aw, int ah, Span<byte> below, int bw, int bh)
    {
        for (int y = 0; y < bh; y++)
        {
            int y0 = Math.Min(y * 2, ah - 1), y1 = Math.Min(y * 2 + 1, ah - 1);
            for (int x = 0; x < bw; x++)
            {
                int x0 = Math.Min(x * 2, aw - 1), x1 = Math.Min(x * 2 + 1, aw - 1);
                int a = (y0 * aw + x0) * 4, b = (y0 * aw + x1) * 4, c = (y1 * aw + x0) * 4, d = (y1 * aw + x1) * 4;
                int o = (y * bw + x) * 4;
                for (int k = 0; k < 4; k++) below[o + k] = (byte)((above[a + k] + above[b + k] + above[c + k] + above[d + k] + 2) >> 2);
            }
        }
    }
}
