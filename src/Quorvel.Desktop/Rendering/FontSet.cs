using System.Text;
using Quorvel.Engine;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The game's font: the CJK font shipped in assets/fonts, loaded with the codepoints listed in
/// assets/fonts/charset.txt (and printable ASCII). Without it, raylib's built-in font stands in,
/// which has no Chinese. The font is rendered at two sizes: small text scaled down from large
/// glyphs would blur or shimmer, and mipmaps would bleed neighbouring glyphs of the atlas in.
/// The glyphs are rendered by <see cref="FontGlyphs"/> on a worker thread while the window opens.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyphs for large text are rendered at this size and scaled for other sizes.</summary>
    public const int BaseSize = 64;
    public const int SmallSize = 32;
    /// <summary>Text up to this size draws with the small glyphs.</summary>
    public const float SmallUpTo = 40f;

    private readonly bool _owned;

    private FontSet(Font font, Font small, bool owned, string source)
    {
        Font = font;
        Small = small;
        _owned = owned;
        Source = source;
    }

    /// <summary>The large glyphs; their advances lay text out at every size.</summary>
    public Font Font { get; }
    public Font Small { get; }

    /// <summary>The glyphs to draw text of <paramref name="size"/> pixels with.</summary>
    public Font For(float size) => size <= SmallUpTo ? Small : Font;
    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Hands the rendered glyphs to the GPU; needs the window. Without them, raylib's built-in font stands in.</summary>
    public static unsafe FontSet Load(FontGlyphs glyphs, EngineLog log)
    {
        if (glyphs.File == null)
        {
            log.Warning("no font in assets/fonts: using the built-in font, which cannot show Chinese");
            return BuiltIn();
        }
        if (glyphs.Take() is not var (large, small))
        {
            log.Warning($"font '{glyphs.File}' could not be loaded: using the built-in font");
            return BuiltIn();
        }
        var font = OnGpu(large);
        var smaller = OnGpu(small);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(smaller.Texture, TextureFilter.Bilinear);
        log.Info($"font '{Path.GetFileName(glyphs.File)}' loaded with {font.GlyphCount} glyphs");
        return new FontSet(font, smaller, true, glyphs.File);
    }

    private static unsafe Font OnGpu(FontGlyphs.Raster r)
    {
        var font = new Font
        {
            BaseSize = r.Size,
            GlyphCount = r.Count,
            GlyphPadding = FontGlyphs.Padding,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
            Recs = (Rectangle*)r.Recs,
            Glyphs = (GlyphInfo*)r.Glyphs,
        };
        Raylib.UnloadImage(r.Atlas);
        return font;
    }

    private static FontSet BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        return new FontSet(font, font, false, "built-in");
    }

    /// <summary>Printable ASCII, a few signs every text may use, and every character of the charset file.</summary>
    internal static int[] Codepoints(string charsetPath)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        foreach (var c in "·—…“”‘’：，。！？、（）《》【】") set.Add(c);
        if (File.Exists(charsetPath))
        {
            foreach (var rune in File.ReadAllText(charsetPath, Encoding.UTF8).EnumerateRunes())
                if (!Rune.IsControl(rune) && rune.Value != 0xFEFF) set.Add(rune.Value);
        }
        return set.ToArray();
    }

    public void Dispose()
    {
        if (!_owned) return;
        if (Small.Texture.Id != Font.Texture.Id) Raylib.UnloadFont(Small);
        Raylib.UnloadFont(Font);
    }
}
