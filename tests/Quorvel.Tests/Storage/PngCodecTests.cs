/*
 * Checks the PNG codec from two sides: pictures it encoded itself must decode to the same pixels,
 * and pictures assembled here chunk by chunk must decode to RGBA values worked out by hand. Build
 * makes the second sort, with chosen colour types, bit depths and filters, and also supplies many
 * of the broken pictures. It writes through the codec's own WriteChunk, so the chunk framing comes
 * from the code under test. Broken pictures must end in a PngFormatException whose message holds a
 * given phrase.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quorvel.Engine.Storage;

namespace Quorvel.Tests.Storage;

public class PngCodecTests
{
    private static byte[] Pixels(int w, int h)
    {
        // Smooth runs, edges and noise, so that every filter gets chosen somewhere.
        var px = new byte[w * h * 4];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                // Red climbs from 0 to 255 across the row; Max keeps a picture one pixel wide from
                // dividing by zero.
                px[o] = (byte)(x * 255 / Math.Max(1, w - 1));
                // The cast wraps: in row 7, 7 * 37 = 259 is stored as 3, which makes a sharp edge
                // between rows.
                px[o + 1] = (byte)(y * 37);
                px[o + 2] = (byte)(x < w / 2 ? 200 : random.Next(256));
                px[o + 3] = (byte)((x + y) % 3 == 0 ? 0 : 255 - x);
            }
        return px;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(17, 9)]
    [InlineData(64, 3)]
    public void Pictures_round_trip_with_and_without_alpha(int w, int h)
    {
        var px = Pixels(w, h);
        var (dw, dh, back) = PngCodec.Decode(PngCodec.Encode(w, h, px));
        Assert.Equal((w, h), (dw, dh));
        // Colours under alpha 0 must survive too, so an encoder that cleared them to pack better
        // would fail here.
        Assert.Equal(px, back);

        // The colour type is at index 25: 8 bytes of signature, 8 of chunk length and type, 8 of
        // width and height and 1 of bit depth come before it.
        var rgb = PngCodec.Encode(w, h, px, keepAlpha: false);
        // Colour type 2: RGB without alpha, as screenshots are saved.
        Assert.Equal(2, rgb[25]);
        var (_, _, opaque) = PngCodec.Decode(rgb);
        for (int i = 0; i < px.Length; i += 4)
        {
            Assert.Equal(px.AsSpan(i, 3).ToArray(), opaque.AsSpan(i, 3).ToArray());
            Assert.Equal(255, opaque[i + 3]);
        }
    }

    // Builds a picture from raw rows (each with its filter byte), as other programs write them.
    private static byte[] Build(int w, int h, int depth, int colorType, byte[] rows, byte[]? palette = null, byte[]? trns = null, int interlace = 0)
    {
        using var s = new MemoryStream();
        s.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        header[12] = (byte)interlace;
        PngCodec.WriteChunk(s, "IHDR"u8, header);
        if (palette != null) PngCodec.WriteChunk(s, "PLTE"u8, palette);
        if (trns != null) PngCodec.WriteChunk(s, "tRNS"u8, trns);
        // A text chunk has no bearing on the pixels, and the decoder must pass over it without
        // failing.
        PngCodec.WriteChunk(s, "tEXt"u8, "Comment\0skipped"u8);
        var packed = new MemoryStream();
        // Disposing the ZLibStream writes its last block and checksum, so the packed bytes are
        // complete only after this statement.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(rows);
        // Split over two data chunks: they join into one stream.
        var data = packed.ToArray();
        PngCodec.WriteChunk(s, "IDAT"u8, data.AsSpan(0, data.Length / 2));
        PngCodec.WriteChunk(s, "IDAT"u8, data.AsSpan(data.Length / 2));
        PngCodec.WriteChunk(s, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return s.ToArray();
    }

    private static byte[] Rgba(params (int R, int G, int B, int A)[] px) => px.SelectMany(p => new[] { (byte)p.R, (byte)p.G, (byte)p.B, (byte)p.A }).ToArray();

    /// <summary>
    /// Small greys scale up to 255, so 4-bit values count times 17: Up gives 0x11 + 0x0F = 0x20,
    /// which is 2 * 17 = 34 and then 0. Average adds half of left plus above: 0 + (10 + 40) / 2 =
    /// 25. Paeth takes above for the first pixel (90 + 10 = 100), then left for the second (1 + 100
    /// = 101). A 16-bit 0xABCD comes out as 0xAB, and palette colours past the end of tRNS are
    /// opaque.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> Kinds() => new()
    {
        {
            "grey 1 bit", Build(3, 1, 1, 0, [0, 0b101_00000]),
            Rgba((255, 255, 255, 255), (0, 0, 0, 255), (255, 255, 255, 255))
        },
        {
            "grey 4 bits, two rows, Up filter", Build(2, 2, 4, 0, [0, 0x0F, 2, 0x11]),
            Rgba((0, 0, 0, 255), (255, 255, 255, 255), (34, 34, 34, 255), (0, 0, 0, 255))
        },
        {
            "grey 8 bits with a transparent grey", Build(2, 1, 8, 0, [0, 10, 20], trns: [0, 20]),
            Rgba((10, 10, 10, 255), (20, 20, 20, 0))
        },
        {
            "grey 16 bits", Build(1, 1, 16, 0, [0, 0xAB, 0xCD]),
            Rgba((0xAB, 0xAB, 0xAB, 255))
        },
        {
            "grey with alpha, Sub filter", Build(2, 1, 8, 4, [1, 100, 50, 10, 10]),
            Rgba((100, 100, 100, 50), (110, 110, 110, 60))
        },
        {
            "RGB 8 bits, Average filter", Build(2, 2, 8, 2, [0, 10, 20, 30, 40, 50, 60, 3, 5, 10, 15, 0, 0, 0]),
            Rgba((10, 20, 30, 255), (40, 50, 60, 255), (10, 20, 30, 255), (25, 35, 45, 255))
        },
        {
            "RGB 16 bits with a transparent colour", Build(2, 1, 16, 2, [0, 1, 0, 2, 0, 3, 0, 9, 9, 9, 9, 9, 9], trns: [1, 0, 2, 0, 3, 0]),
            Rgba((1, 2, 3, 0), (9, 9, 9, 255))
        },
        {
            "RGBA 8 bits, Paeth filter picking above, then left", Build(2, 2, 8, 6, [0, 10, 10, 10, 10, 10, 10, 10, 10, 4, 90, 90, 90, 90, 1, 1, 1, 1]),
            Rgba((10, 10, 10, 10), (10, 10, 10, 10), (100, 100, 100, 100), (101, 101, 101, 101))
        },
        {
            "palette 2 bits with alpha for the first colour", Build(3, 1, 2, 3, [0, 0b00_01_10_00], palette: [255, 0, 0, 0, 255, 0, 0, 0, 255], trns: [128]),
            Rgba((255, 0, 0, 128), (0, 255, 0, 255), (0, 0, 255, 255))
        },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_colour_type_and_filter_decodes_to_rgba(string kind, byte[] png, byte[] expected)
    {
        var texture = PngCodec.DecodeTexture(png, kind);
        Assert.Equal(expected, texture.Pixels);
    }

    public static TheoryData<string, byte[], string> Broken()
    {
        var good = PngCodec.Encode(4, 4, Pixels(4, 4));
        var badCrc = (byte[])good.Clone();
        // Index 20 is the top byte of the height, so the flip turns 4 into 16777220. The message
        // must still name the checksum, so that has to be checked before the size is judged.
        badCrc[20] ^= 1;
        // The cut of 20 bytes takes the 12-byte IEND chunk and the 8 bytes before it. The picture
        // 100000 wide also has far too little data, yet its message must be about the size. For
        // short data, 4 x 4 RGBA needs 4 * (1 + 16) = 68 bytes and gets 3.
        return new TheoryData<string, byte[], string>
        {
            { "text", "hello"u8.ToArray(), "not a PNG picture" },
            { "jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10], "only PNG pictures" },
            { "truncated", good[..(good.Length - 20)], "truncated" },
            { "damaged header", badCrc, "checksum mismatch" },
            { "interlaced", Build(1, 1, 8, 0, [0, 0], interlace: 1), "interlaced PNG pictures are not supported" },
            { "too large", Build(100000, 1, 8, 0, [0, 0]), "too large" },
            { "bad depth", Build(1, 1, 4, 2, [0, 0]), "bit depth 4 is not allowed for colour type 2" },
            { "bad filter", Build(1, 1, 8, 0, [7, 0]), "unknown filter 7" },
            { "short data", Build(4, 4, 8, 6, [0, 1, 2]), "ends early" },
            { "palette index past the end", Build(1, 1, 8, 3, [0, 5], palette: [1, 2, 3]), "past the palette's end" },
            { "no palette", Build(1, 1, 8, 3, [0, 0]), "without a palette" },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_pictures_give_a_clear_error(string what, byte[] png, string message)
    {
        // Throws wants exactly this type, so an IndexOutOfRangeException or an
        // InvalidDataException escaping from the decoder fails the test.
        var ex = Assert.Throws<PngFormatException>(() => PngCodec.Decode(png));
        Assert.True(ex.Message.Contains(message, StringComparison.Ordinal), $"{what}: {ex.Message}");
    }
}
