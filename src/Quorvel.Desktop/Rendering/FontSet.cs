using System.Text;
using Raylib_cs;
using Quorvel.Engine.Core;

namespace Quorvel.Desktop;

/// <summary>
/// The game's font: the CJK font shipped in assets/fonts, loaded with the codepoints listed in
/// assets/fonts/charset.txt (and printable ASCII). Without it, raylib's built-in font stands in,
/// which has no Chinese. The glyphs are kept once, as signed distance fields in one atlas of a
/// byte a texel: <see cref="DistanceShader"/> turns the distance into an edge one screen pixel
/// soft at whatever size the text is drawn, so small and large text (and the interface scaled
/// to 125 or 150 %) stay sharp. The glyphs are rendered by <see cref="FontGlyphs"/> on a worker
/// thread while the window opens.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>The glyphs' distance fields are rendered at this size and scaled for every other.</summary>
    public const int BaseSize = 48;

    // The atlas holds the distance in its one channel; 0.5 is the glyph's outline.
    private const string DistanceFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        float Cover(vec2 uv, float w)
        {
            return clamp((texture(texture0, uv).r - 0.5) / w + 0.5, 0.0, 1.0);
        }
        void main()
        {
            float d = texture(texture0, fragTexCoord).r - 0.5;
            // How much the distance changes across one screen pixel: the edge is that wide.
            float w = max(length(vec2(dFdx(d), dFdy(d))), 1e-4);
            // Four samples spread over the pixel: small text keeps its thin strokes, which one
            // sample in the middle of a pixel can fall between.
            vec2 dx = dFdx(fragTexCoord) * 0.25, dy = dFdy(fragTexCoord) * 0.25;
            float a = (Cover(fragTexCoord + dx + dy, w) + Cover(fragTexCoord - dx + dy, w)
                     + Cover(fragTexCoord + dx - dy, w) + Cover(fragTexCoord - dx - dy, w)) * 0.25;
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    private readonly bool _owned;

    private FontSet(Font font, bool owned, string source, Shader? distance)
    {
        Font = font;
        _owned = owned;
        Source = source;
        DistanceShader = distance;
    }

    /// <summary>The glyphs; their advances lay text out at every size.</summary>
    public Font Font { get; }

    /// <summary>Draws the glyphs of <see cref="Font"/>; null for the built-in font, which is a plain picture.</summary>
    public Shader? DistanceShader { get; }

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Hands the rendered glyphs to the GPU; needs the window. Without them, raylib's built-in font stands in.</summary>
    public static FontSet Load(FontGlyphs glyphs, EngineLog log)
    {
        if (glyphs.File == null)
        {
            log.Warning("no font in assets/fonts: using the built-in font, which cannot show Chinese");
            return BuiltIn();
        }
        if (glyphs.Take() is not { } raster)
        {
            log.Warning($"font '{glyphs.File}' could not be loaded: using the built-in font");
            return BuiltIn();
        }
        var shader = Raylib.LoadShaderFromMemory(null, DistanceFragment);
        if (!Raylib.IsShaderValid(shader))
        {
            log.Warning("the text shader did not compile: using the built-in font");
            glyphs.Discard();
            return BuiltIn();
        }
        var font = OnGpu(raster);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        log.Info($"font '{Path.GetFileName(glyphs.File)}' loaded with {font.GlyphCount} glyphs in a {raster.Atlas.Width}x{raster.Atlas.Height} atlas");
        return new FontSet(font, true, glyphs.File, shader);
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
        return new FontSet(font, false, "built-in", null);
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
        Raylib.UnloadFont(Font);
        if (DistanceShader is { } shader) Raylib.UnloadShader(shader);
    }
}
