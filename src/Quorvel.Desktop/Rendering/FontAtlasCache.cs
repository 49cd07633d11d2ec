using System.Buffers.Binary;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The font's rendered glyphs kept between starts: in the data folder's cache after a first start
/// rendered them, and beside the font in a release package (the release script makes it), so that
/// a start need not render the distance fields. The file: "QVFA", a format number, a key (a hash of the font file,
/// the codepoints and the rendering's sizes: another font or charset is another key), the glyphs'
/// metrics and places, the atlas's texels, and a CRC-32 of everything before it. A file that does
/// not match or fails its check is rendered anew and written over.
/// </summary>
internal sealed unsafe class FontAtlasCache
{
    private const int Format = 1;
    private static ReadOnlySpan<byte> Magic => "QVFA"u8;

    private readonly string _path;
    private readonly ulong _key;

    private FontAtlasCache(string path, ulong key)
    {
        _path = path;
        _key = key;
    }

    /// <summary>The file name of kept glyphs, in the data folder's cache and (shipped) beside the font.</summary>
    public const string FileName = "font-atlas.bin";

    /// <summary>The cache at <paramref name="path"/> of this font and charset; null when the font file cannot be read.</summary>
    public static FontAtlasCache? At(string path, string fontFile, int[] codepoints)
    {
        try
        {
            ulong key = 14695981039346656037UL;
            void Mix(ReadOnlySpan<byte> bytes)
            {
                foreach (var b in bytes) key = (key ^ b) * 1099511628211UL;
            }
            Mix(File.ReadAllBytes(fontFile));
            Span<byte> word = stackalloc byte[4];
            foreach (int c in codepoints) { BinaryPrimitives.WriteInt32LittleEndian(word, c); Mix(word); }
            foreach (int v in new[] { FontSet.BaseSize, FontGlyphs.Padding, FontGlyphs.AtlasWidth, Format }) { BinaryPrimitives.WriteInt32LittleEndian(word, v); Mix(word); }
            return new FontAtlasCache(path, key);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The kept glyphs, or null when there are none for this key or the file fails a check.</summary>
    public FontGlyphs.Raster? Read()
    {
        byte[] file;
        try
        {
            if (!File.Exists(_path)) return null;
            file = Quorvel.Engine.Storage.InputFile.Read(_path, 256L * 1024 * 1024);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        var s = file.AsSpan();
        if (s.Length < 32 || !s[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != Format
            || BinaryPrimitives.ReadUInt64LittleEndian(s[8..]) != _key
            || BinaryPrimitives.ReadUInt32LittleEndian(s[^4..]) != Quorvel.Engine.Replay.ReplayFile.Checksum(s[..^4])) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(s[16..]);
        int width = BinaryPrimitives.ReadInt32LittleEndian(s[20..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(s[24..]);
        long need = 28L + (long)count * 32 + (long)width * height + 4;
        if (count <= 0 || width <= 0 || height <= 0 || need != s.Length) return null;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int p = 28;
        for (int i = 0; i < count; i++)
        {
            glyphs[i] = new GlyphInfo
            {
                Value = BinaryPrimitives.ReadInt32LittleEndian(s[p..]),
                OffsetX = BinaryPrimitives.ReadInt32LittleEndian(s[(p + 4)..]),
                OffsetY = BinaryPrimitives.ReadInt32LittleEndian(s[(p + 8)..]),
                AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(s[(p + 12)..]),
            };
            recs[i] = new Rectangle(
                BinaryPrimitives.ReadSingleLittleEndian(s[(p + 16)..]), BinaryPrimitives.ReadSingleLittleEndian(s[(p + 20)..]),
                BinaryPrimitives.ReadSingleLittleEndian(s[(p + 24)..]), BinaryPrimitives.ReadSingleLittleEndian(s[(p + 28)..]));
            p += 32;
        }
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        s.Slice(p, width * height).CopyTo(new Span<byte>(pixels, width * height));
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return new FontGlyphs.Raster((nint)glyphs, (nint)recs, atlas, FontSet.BaseSize, count);
    }

    /// <summary>Keeps freshly rendered glyphs; false (and nothing else happens) when the file cannot be written.</summary>
    public bool Write(FontGlyphs.Raster r)
    {
        try
        {
            var a = r.Atlas;
            int size = 28 + r.Count * 32 + a.Width * a.Height + 4;
            var file = new byte[size];
            var s = file.AsSpan();
            Magic.CopyTo(s);
            BinaryPrimitives.WriteInt32LittleEndian(s[4..], Format);
            BinaryPrimitives.WriteUInt64LittleEndian(s[8..], _key);
            BinaryPrimitives.WriteInt32LittleEndian(s[16..], r.Count);
            BinaryPrimitives.WriteInt32LittleEndian(s[20..], a.Width);
            BinaryPrimitives.WriteInt32LittleEndian(s[24..], a.Height);
            var glyphs = (GlyphInfo*)r.Glyphs;
            int p = 28;
            for (int i = 0; i < r.Count; i++)
            {
                BinaryPrimitives.WriteInt32LittleEndian(s[p..], glyphs[i].Value);
                BinaryPrimitives.WriteInt32LittleEndian(s[(p + 4)..], glyphs[i].OffsetX);
                BinaryPrimitives.WriteInt32LittleEndian(s[(p + 8)..], glyphs[i].OffsetY);
                BinaryPrimitives.WriteInt32LittleEndian(s[(p + 12)..], glyphs[i].AdvanceX);
                var rec = r.Place(i);
                BinaryPrimitives.WriteSingleLittleEndian(s[(p + 16)..], rec.X);
                BinaryPrimitives.WriteSingleLittleEndian(s[(p + 20)..], rec.Y);
                BinaryPrimitives.WriteSingleLittleEndian(s[(p + 24)..], rec.Width);
                BinaryPrimitives.WriteSingleLittleEndian(s[(p + 28)..], rec.Height);
                p += 32;
            }
            new ReadOnlySpan<byte>((byte*)a.Data, a.Width * a.Height).CopyTo(s[p..]);
            BinaryPrimitives.WriteUInt32LittleEndian(s[^4..], Quorvel.Engine.Replay.ReplayFile.Checksum(s[..^4]));
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            Quorvel.Engine.Storage.AtomicFile.Write(_path, file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }
}
