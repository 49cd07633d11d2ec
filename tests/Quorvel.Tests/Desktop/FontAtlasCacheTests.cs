/*
 * Compares the glyphs FontGlyphs.Start gives with and without a usable cache file. The first start
 * on an empty data folder renders them and writes cache/font-atlas.bin; later starts on that
 * folder either read the file or replace it. Look copies each result into plain arrays, so that
 * two starts can be compared after their glyphs have been discarded.
 */
using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

/// <summary>The font's glyphs, rendered once, come back from the data folder as they were; a damaged or foreign file is rendered anew.</summary>
public sealed class FontAtlasCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-fontcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    private static (int Count, byte[] Texels, (float, float, float, float)[] Places) Look(FontGlyphs glyphs)
    {
        var r = glyphs.Take() ?? throw new InvalidOperationException("no glyphs");
        var texels = new byte[r.Atlas.Width * r.Atlas.Height];
        // Texels are stored row after row: in an atlas 4 wide, texel (1, 2) lands at 2 * 4 + 1 =
        // 9.
        for (int y = 0; y < r.Atlas.Height; y++)
            for (int x = 0; x < r.Atlas.Width; x++) texels[y * r.Atlas.Width + x] = r.Texel(x, y);
        var places = Enumerable.Range(0, r.Count).Select(i => r.Place(i)).Select(p => (p.X, p.Y, p.Width, p.Height)).ToArray();
        // Discard comes last, once everything needed has been copied out of the atlas.
        glyphs.Discard();
        return (r.Count, texels, places);
    }

    [Fact]
    public void Glyphs_kept_in_the_data_folder_come_back_as_they_were_rendered()
    {
        var rendered = Look(FontGlyphs.Start(Assets, _dir));
        var file = Path.Combine(_dir, "cache", "font-atlas.bin");
        Assert.True(File.Exists(file));
        // Same assets and same data folder, so this start finds the file the first one left.
        var kept = Look(FontGlyphs.Start(Assets, _dir));
        Assert.Equal(rendered.Count, kept.Count);
        Assert.Equal(rendered.Places, kept.Places);
        Assert.True(rendered.Texels.AsSpan().SequenceEqual(kept.Texels));
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("flipped")]
    [InlineData("foreign")]
    public void A_damaged_or_foreign_file_is_rendered_anew_and_written_over(string damage)
    {
        var rendered = Look(FontGlyphs.Start(Assets, _dir));
        var file = Path.Combine(_dir, "cache", "font-atlas.bin");
        var bytes = File.ReadAllBytes(file);
        // "cut" keeps the first third of the file, "flipped" changes a single bit in the middle
        // and leaves the length alone, and the last case replaces the content with a short text
        // for another key. The flipped case can be noticed only by checking the content, not the
        // size.
        File.WriteAllBytes(file, damage switch
        {
            "cut" => bytes[..(bytes.Length / 3)],
            "flipped" => bytes.Select((b, i) => i == bytes.Length / 2 ? (byte)(b ^ 0x40) : b).ToArray(),
            _ => "QVFA\u0001\u0000\u0000\u0000 another font's key"u8.ToArray(),
        });
        var again = Look(FontGlyphs.Start(Assets, _dir));
        Assert.Equal(rendered.Count, again.Count);
        Assert.True(rendered.Texels.AsSpan().SequenceEqual(again.Texels));
        // The rewritten file must equal the first one byte for byte, so the cache format may hold
        // nothing that varies between runs, such as a time.
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void Glyphs_shipped_beside_the_font_serve_a_first_start_with_no_cache_of_its_own()
    {
        // A package's assets: the font, its charset, and the glyphs the release script rendered.
        var assets = Path.Combine(_dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "fonts"));
        // Only the font and its charset are copied, so the glyph file beside them is surely the
        // one WriteCache makes below.
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "fonts")).Where(f => f.EndsWith(".ttf") || f.EndsWith("charset.txt")))
            File.Copy(f, Path.Combine(assets, "fonts", Path.GetFileName(f)));
        var shipped = Path.Combine(assets, "fonts", FontAtlasCache.FileName);
        Assert.True(FontGlyphs.WriteCache(assets, shipped));

        var data = Path.Combine(_dir, "data");
        var first = Look(FontGlyphs.Start(assets, data));
        var rendered = Look(FontGlyphs.Start(Assets, null));
        Assert.Equal(rendered.Count, first.Count);
        Assert.True(rendered.Texels.AsSpan().SequenceEqual(first.Texels));
        // The shipped file served it: nothing was rendered, so nothing was written into the data folder.
        Assert.False(File.Exists(Path.Combine(data, "cache", FontAtlasCache.FileName)));
    }
}
