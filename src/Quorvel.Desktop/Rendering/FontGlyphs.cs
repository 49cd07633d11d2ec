using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The half of loading the font that needs no window: the file read, every glyph rendered once
/// as a signed distance field and packed into one atlas of one byte a texel. It runs on a worker
/// thread while the window opens (the glyphs themselves in parallel);
/// <see cref="FontSet.Load(FontGlyphs, Quorvel.Engine.Core.EngineLog)"/> then hands the atlas to the GPU.
/// </summary>
internal sealed unsafe class FontGlyphs
{
    /// <summary>Empty texels around each glyph in the atlas, so that filtering never reaches a neighbour.</summary>
    public const int Padding = 2;
    /// <summary>The atlas is this wide and as high as its glyphs need.</summary>
    public const int AtlasWidth = 2048;

    private readonly Task<Raster?>? _work;

    /// <summary>The font: its glyphs, their places in the atlas, and the atlas picture.</summary>
    public readonly record struct Raster(nint Glyphs, nint Recs, Image Atlas, int Size, int Count)
    {
        /// <summary>Where glyph <paramref name="i"/> lies in the atlas.</summary>
        public Rectangle Place(int i) => ((Rectangle*)Recs)[i];

        /// <summary>The distance at a texel of the atlas: above 128 inside a glyph.</summary>
        public byte Texel(int x, int y) => ((byte*)Atlas.Data)[y * Atlas.Width + x];
        /// <summary>The advance of glyph <paramref name="i"/> at a size of one pixel, as the drawer reads it from the font.</summary>
        public float UnitAdvance(int i)
        {
            var g = ((GlyphInfo*)Glyphs)[i];
            return (g.AdvanceX != 0 ? g.AdvanceX : Place(i).Width + g.OffsetX) / (float)Size;
        }
    }

    private FontGlyphs(string? file, Task<Raster?>? work)
    {
        File = file;
        _work = work;
    }

    /// <summary>The font file; null when assets/fonts has none.</summary>
    public string? File { get; }

    /// <summary>
    /// Starts rendering the font of assets/fonts (the first .ttf or .otf there) on a worker thread.
    /// With <paramref name="cacheFolder"/>, glyphs rendered once are kept there (<see cref="FontAtlasCache"/>)
    /// and read back at later starts instead of being rendered again.
    /// </summary>
    public static FontGlyphs Start(string? assetsFolder, string? cacheFolder = null)
    {
        var (file, codepoints) = Find(assetsFolder);
        if (file == null) return new FontGlyphs(null, null);
        return new FontGlyphs(file, Task.Run(() => Cached(file, codepoints, cacheFolder)));
    }

    /// <summary>The font of assets/fonts (the first .ttf or .otf there) and the codepoints to render; no file when there is none.</summary>
    private static (string? File, int[] Codepoints) Find(string? assetsFolder)
    {
        var folder = assetsFolder == null ? null : Path.Combine(assetsFolder, "fonts");
        var file = folder == null || !Directory.Exists(folder) ? null : Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
        return file == null ? (null, Array.Empty<int>()) : (file, FontSet.Codepoints(Path.Combine(folder!, "charset.txt")));
    }

    // The data folder's cache first, then the one a package ships beside the font; else render, and keep it.
    private static Raster? Cached(string file, int[] codepoints, string? cacheFolder)
    {
        var kept = cacheFolder == null ? null : FontAtlasCache.At(Path.Combine(cacheFolder, "cache", FontAtlasCache.FileName), file, codepoints);
        if (kept?.Read() is { } fromData) return fromData;
        if (FontAtlasCache.At(Path.Combine(Path.GetDirectoryName(file)!, FontAtlasCache.FileName), file, codepoints)?.Read() is { } shipped) return shipped;
        var fresh = Render(file, codepoints);
        if (fresh is { } r) kept?.Write(r);
        return fresh;
    }

    /// <summary>Renders the font's glyphs into <paramref name="path"/> (the release script ships the file beside the font); false when there is no font or the file cannot be written.</summary>
    public static bool WriteCache(string? assetsFolder, string path)
    {
        var (file, codepoints) = Find(assetsFolder);
        if (file == null || Render(file, codepoints) is not { } r) return false;
        try { return FontAtlasCache.At(path, file, codepoints)?.Write(r) == true; }
        finally { Free(r); }
    }

    /// <summary>Waits for the work; null when the file could not be read or held no glyphs.</summary>
    public Raster? Take() => _work?.GetAwaiter().GetResult();

    /// <summary>Frees what was rendered when no window takes it.</summary>
    public void Discard()
    {
        if (Take() is { } r) Free(r);
    }

    private static Raster? Render(string file, int[] codepoints)
    {
        int size = 0;
        byte* data = Raylib.LoadFileData(file, ref size);
        if (data == null || size == 0) return null;
        try
        {
            int count = codepoints.Length;
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            // The distance fields take a while: a few runs of glyphs side by side.
            int parts = Math.Clamp(Environment.ProcessorCount, 1, 8);
            int per = (count + parts - 1) / parts;
            bool ok = true;
            var file_ = data;
            Parallel.For(0, parts, p =>
            {
                int from = p * per, n = Math.Min(per, count - from);
                if (n <= 0) return;
                GlyphInfo* part;
                fixed (int* points = &codepoints[from]) part = Raylib.LoadFontData(file_, size, FontSet.BaseSize, points, n, FontType.Sdf);
                if (part == null) { ok = false; return; }
                Buffer.MemoryCopy(part, glyphs + from, (long)n * sizeof(GlyphInfo), (long)n * sizeof(GlyphInfo));
                // The glyph pictures now belong to the whole array.
                Raylib.MemFree(part);
            });
            if (!ok)
            {
                Raylib.MemFree(glyphs);
                return null;
            }
            var atlas = Pack(glyphs, count, out var recs);
            return new Raster((nint)glyphs, (nint)recs, atlas, FontSet.BaseSize, count);
        }
        finally { Raylib.UnloadFileData(data); }
    }

    /// <summary>Shelves the glyph pictures row by row into one atlas and frees them; returns the atlas and each glyph's place.</summary>
    private static Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = Padding, y = Padding, rowHeight = 0;
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (x + img.Width + Padding > AtlasWidth)
            {
                x = Padding;
                y += rowHeight + 2 * Padding;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(x, y, img.Width, img.Height);
            x += img.Width + 2 * Padding;
            rowHeight = Math.Max(rowHeight, img.Height);
        }
        int height = (y + rowHeight + Padding + 3) / 4 * 4;
        // Zeroed: far outside every glyph.
        var pixels = (byte*)Raylib.MemAlloc((uint)(AtlasWidth * height));
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            var src = (byte*)img.Data;
            if (src != null)
            {
                var r = recs[i];
                for (int row = 0; row < img.Height; row++)
                    Buffer.MemoryCopy(src + row * img.Width, pixels + ((int)r.Y + row) * AtlasWidth + (int)r.X, img.Width, img.Width);
            }
            Raylib.UnloadImage(img);
            glyphs[i].Image = default;
        }
        return new Image { Data = pixels, Width = AtlasWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private static void Free(Raster r)
    {
        Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.Count);
        Raylib.MemFree((void*)r.Recs);
        Raylib.UnloadImage(r.Atlas);
    }
}
