using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

/// <summary>The font's glyphs are rendered without a window, so that the work can run while the window opens.</summary>
public sealed class FontGlyphsTests
{
    [Fact]
    public void Both_sizes_of_every_codepoint_are_rendered_without_a_window()
    {
        var glyphs = FontGlyphs.Start(DesktopApp.AssetsFolder);
        Assert.EndsWith(".ttf", glyphs.File);
        var rendered = glyphs.Take();
        Assert.NotNull(rendered);
        var (large, small) = rendered.Value;
        int count = FontSet.Codepoints(Path.Combine(DesktopApp.AssetsFolder, "fonts", "charset.txt")).Length;
        Assert.Equal((FontSet.BaseSize, count), (large.Size, large.Count));
        Assert.Equal((FontSet.SmallSize, count), (small.Size, small.Count));
        // The large glyphs need the larger atlas.
        Assert.True(large.Atlas.Width * large.Atlas.Height > small.Atlas.Width * small.Atlas.Height);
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
