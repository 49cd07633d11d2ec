using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

/// <summary>The font's glyphs are rendered without a window, so that the work can run while the window opens.</summary>
public sealed class FontGlyphsTests
{
    [Fact]
    public void Every_codepoint_is_rendered_into_one_small_atlas_without_a_window()
    {
        var glyphs = FontGlyphs.Start(DesktopApp.AssetsFolder);
        Assert.EndsWith(".ttf", glyphs.File);
        var rendered = glyphs.Take();
        Assert.NotNull(rendered);
        var r = rendered.Value;
        int count = FontSet.Codepoints(Path.Combine(DesktopApp.AssetsFolder, "fonts", "charset.txt")).Length;
        Assert.Equal((FontSet.BaseSize, count), (r.Size, r.Count));
        // One byte a texel, at most 8 MB.
        Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayscale, r.Atlas.Format);
        Assert.True(r.Atlas.Width * r.Atlas.Height <= 8 * 1024 * 1024, $"{r.Atlas.Width}x{r.Atlas.Height}");
        // Every glyph has its own place inside the atlas, apart from every other, with the padding around it.
        var placed = new List<Raylib_cs.Rectangle>();
        for (int i = 0; i < count; i++)
        {
            var a = r.Place(i);
            Assert.InRange(a.X, FontGlyphs.Padding, r.Atlas.Width - FontGlyphs.Padding - a.Width);
            Assert.InRange(a.Y, FontGlyphs.Padding, r.Atlas.Height - FontGlyphs.Padding - a.Height);
            if (a.Width > 0 && a.Height > 0) placed.Add(a);
        }
        foreach (var row in placed.GroupBy(a => a.Y))
        {
            var inRow = row.OrderBy(a => a.X).ToList();
            for (int i = 1; i < inRow.Count; i++) Assert.True(inRow[i].X >= inRow[i - 1].X + inRow[i - 1].Width + 2 * FontGlyphs.Padding);
        }
        // A Chinese glyph is drawn: its distance field crosses the outline (0.5) somewhere.
        int han = Array.IndexOf(FontSet.Codepoints(Path.Combine(DesktopApp.AssetsFolder, "fonts", "charset.txt")), '关');
        Assert.True(han >= 0);
        var g = r.Place(han);
        int inside = 0;
        for (int y = 0; y < (int)g.Height; y++)
            for (int x = 0; x < (int)g.Width; x++)
                if (r.Texel((int)g.X + x, (int)g.Y + y) > 128) inside++;
        Assert.InRange(inside, 20, (int)(g.Width * g.Height) - 20);
        glyphs.Discard();
    }

    [Fact]
    public void Without_a_font_file_nothing_is_rendered()
    {
        var glyphs = FontGlyphs.Start(Path.Combine(Path.GetTempPath(), "quorvel-no-assets-" + Guid.NewGuid().ToString("N")));
        Assert.Null(glyphs.File);
        Assert.Null(glyphs.Take());
        glyphs.Discard();
    }
}
