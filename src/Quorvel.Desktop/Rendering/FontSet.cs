using System.Text;
using Quorvel.Engine;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The game's font: the CJK font shipped in assets/fonts, loaded with the codepoints listed in
/// assets/fonts/charset.txt (and printable ASCII). Without it, raylib's built-in font stands in,
/// which has no Chinese.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rendered at this size and scaled for other sizes.</summary>
    public const int BaseSize = 64;

    private readonly bool _owned;

    private FontSet(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
    }

    public Font Font { get; }
    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; }

    public static FontSet Load(string? assetsFolder, EngineLog log)
    {
        var folder = assetsFolder == null ? null : Path.Combine(assetsFolder, "fonts");
        var file = folder == null || !Directory.Exists(folder) ? null : Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
        if (file == null)
        {
            log.Warning("no font in assets/fonts: using the built-in font, which cannot show Chinese");
            return new FontSet(Raylib.GetFontDefault(), false, "built-in");
        }
        var codepoints = Codepoints(Path.Combine(folder!, "charset.txt"));
        var font = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            log.Warning($"font '{file}' could not be loaded: using the built-in font");
            return new FontSet(Raylib.GetFontDefault(), false, "built-in");
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        log.Info($"font '{Path.GetFileName(file)}' loaded with {font.GlyphCount} glyphs");
        return new FontSet(font, true, file);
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
        if (_owned) Raylib.UnloadFont(Font);
    }
}
