using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The half of loading the font that needs no window: the file read, every glyph rendered at
/// both sizes and packed into atlas pictures. It runs on a worker thread while the window opens;
/// <see cref="FontSet.Load(FontGlyphs, Quorvel.Engine.EngineLog)"/> then hands the atlases to the GPU.
/// </summary>
internal sealed unsafe class FontGlyphs
{
    // raylib's own spacing between glyphs in an atlas.
    public const int Padding = 4;

    private readonly Task<(Raster Large, Raster Small)?>? _work;

    /// <summary>One size of the font: its glyphs, their places in the atlas, and the atlas picture.</summary>
    public readonly record struct Raster(nint Glyphs, nint Recs, Image Atlas, int Size, int Count);

    private FontGlyphs(string? file, Task<(Raster, Raster)?>? work)
    {
        File = file;
        _work = work;
    }

    /// <summary>The font file; null when assets/fonts has none.</summary>
    public string? File { get; }

    /// <summary>Starts rendering the font of assets/fonts (the first .ttf or .otf there) on a worker thread.</summary>
    public static FontGlyphs Start(string? assetsFolder)
    {
        var folder = assetsFolder == null ? null : Path.Combine(assetsFolder, "fonts");
        var file = folder == null || !Directory.Exists(folder) ? null : Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
        if (file == null) return new FontGlyphs(null, null);
        var codepoints = FontSet.Codepoints(Path.Combine(folder!, "charset.txt"));
        return new FontGlyphs(file, Task.Run(() => Render(file, codepoints)));
    }

    /// <summary>Waits for the work; null when the file could not be read or held no glyphs.</summary>
    public (Raster Large, Raster Small)? Take() => _work?.GetAwaiter().GetResult();

    /// <summary>Frees what was rendered when no window takes it.</summary>
    public void Discard()
    {
        if (Take() is not var (large, small)) return;
        Free(large);
        Free(small);
    }

    private static (Raster, Raster)? Render(string file, int[] codepoints)
    {
        int size = 0;
        byte* data = Raylib.LoadFileData(file, ref size);
        if (data == null || size == 0) return null;
        try
        {
            var large = Render(data, size, FontSet.BaseSize, codepoints);
            if (large == null) return null;
            var small = Render(data, size, FontSet.SmallSize, codepoints);
            if (small == null)
            {
                Free(large.Value);
                return null;
            }
            return (large.Value, small.Value);
        }
        finally { Raylib.UnloadFileData(data); }
    }

    private static Raster? Render(byte* data, int size, int fontSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (int* points = codepoints) glyphs = Raylib.LoadFontData(data, size, fontSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, fontSize, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        return new Raster((nint)glyphs, (nint)recs, atlas, fontSize, codepoints.Length);
    }

    private static void Free(Raster r)
    {
        Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.Count);
        Raylib.MemFree((void*)r.Recs);
        Raylib.UnloadImage(r.Atlas);
    }
}
