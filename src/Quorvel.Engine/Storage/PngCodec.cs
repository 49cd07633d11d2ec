/*
 * Converts between PNG bytes and RGBA8 pixel arrays. Decoding walks the chunks, checks their
 * checksums, joins the image data, inflates it into one buffer of filter-byte-plus-row records,
 * undoes the row filters in place and then widens the pixels to four bytes. The header is checked
 * before a size computed from it is used to allocate memory. Encoding goes the other way: it
 * filters one row at a time, deflates the rows and wraps the result in chunks. Nothing is kept
 * between calls, and both directions share the Paeth predictor, so a change to it affects reading
 * and writing alike.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.Storage;

/// <summary>A picture that cannot be decoded; the message says why.</summary>
public sealed class PngFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// PNG reading and writing for textures (RGBA8, rows top to bottom). Reads non-interlaced pictures of
/// every colour type: grey, grey with alpha, RGB, RGBA (8 or 16 bits) and palette (1 to 8 bits), with
/// tRNS transparency. Writes 8-bit RGBA, or RGB when the alpha is to be dropped (screenshots).
/// </summary>
public static class PngCodec
{
    /// <summary>The largest side accepted, and the most pixels: a picture past these is refused before it is inflated.</summary>
    public const int MaxSide = 16384;
    /// <summary>
    /// At four bytes a pixel this is 256 MiB of RGBA, and 512 MiB plus the filter bytes for 16-bit
    /// RGBA rows. Both stay below int.MaxValue, which the int offsets in Unfilter and ToRgba depend
    /// on.
    /// </summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture DecodeTexture(ReadOnlySpan<byte> png, string name)
    {
        var (w, h, rgba) = Decode(png);
        return new Texture(name, w, h, rgba);
    }

    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            // Recognised by its first three bytes only, to give a more helpful message than the
            // general one.
            if (png.Length >= 3 && png[0] == 0xFF && png[1] == 0xD8 && png[2] == 0xFF) throw new PngFormatException("a JPEG picture; only PNG pictures are read");
            throw new PngFormatException("not a PNG picture");
        }

        // A colorType of -1 means that no header has been read yet; the loop uses it to insist
        // that IHDR comes first.
        int width = 0, height = 0, depth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? trns = null;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        int pos = Signature.Length;
        // Only IEND ends the loop, so running out of bytes before it counts as truncation, and
        // bytes after it are not looked at.
        while (!sawEnd)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum at four bytes each,
            // with no data.
            if (pos + 12 > png.Length) throw new PngFormatException("the picture is truncated");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // The sum is done in long so that a huge length cannot wrap round. Once this passes,
            // the int casts and slices below stay within the input.
            if (length > int.MaxValue || pos + 12 + (long)length > png.Length) throw new PngFormatException("the picture is truncated");
            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            // The checksum covers the type and the data but not the length field, hence the start
            // at pos + 4.
            if (Crc32.Compute(png.Slice(pos + 4, 4 + (int)length)) != crc)
                throw new PngFormatException($"chunk {System.Text.Encoding.ASCII.GetString(type)} is damaged (checksum mismatch)");
            pos += 12 + (int)length;

            string name = System.Text.Encoding.ASCII.GetString(type);
            if (colorType < 0 && name != "IHDR") throw new PngFormatException("the header chunk does not come first");
            switch (name)
            {
                case "IHDR":
                    if (length != 13) throw new PngFormatException("the header chunk has the wrong size");
                    // Clamped because a plain cast would turn values above int.MaxValue negative;
                    // this way they are reported as too large, not as having no pixels.
                    width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data), int.MaxValue);
                    height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[4..]), int.MaxValue);
                    depth = data[8];
                    colorType = data[9];
                    CheckHeader(width, height, depth, colorType, data[10], data[11], data[12]);
                    break;
                case "PLTE":
                    // Three bytes a colour and at most 256 colours, so 768 bytes at most.
                    if (length % 3 != 0 || length == 0 || length > 768) throw new PngFormatException("the palette has the wrong size");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    // Kept raw, because its meaning depends on the colour type: one alpha per
                    // palette entry, or a single grey or RGB value that is to be transparent.
                    trns = data.ToArray();
                    break;
                case "IDAT":
                    // The chunks together form one zlib stream that may be split at arbitrary
                    // places, so they are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // A lower-case first letter marks a chunk that may be skipped.
                    if ((type[0] & 0x20) == 0) throw new PngFormatException($"unknown critical chunk {name}");
                    break;
            }
        }
        if (idat.Length == 0) throw new PngFormatException("the picture has no image data");
        if (colorType == 3 && palette == null) throw new PngFormatException("a palette picture without a palette");

        // A palette picture has one channel here, the index; its colours are looked up only in
        // ToRgba.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2 bytes.
        int rowBytes = (int)(((long)width * bitsPerPixel + 7) / 8);
        // The distance in bytes to the matching byte of the pixel on the left, as the filters need
        // it: 6 for 16-bit RGB, and 1 when several pixels share a byte.
        int stride = Math.Max(1, bitsPerPixel / 8);
        var raw = Inflate(idat, (long)height * (rowBytes + 1));
        Unfilter(raw, height, rowBytes, stride);
        return (width, height, ToRgba(raw, width, height, rowBytes, depth, colorType, palette, trns));
    }

    private static void CheckHeader(int width, int height, int depth, int colorType, int compression, int filter, int interlace)
    {
        if (width <= 0 || height <= 0) throw new PngFormatException("the picture has no pixels");
        // The two limits work together: a picture 16384 wide may be at most 4096 high.
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            throw new PngFormatException($"the picture is too large ({width}x{height})");
        bool depthOk = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => throw new PngFormatException($"unknown colour type {colorType}"),
        };
        if (!depthOk) throw new PngFormatException($"bit depth {depth} is not allowed for colour type {colorType}");
        if (compression != 0 || filter != 0) throw new PngFormatException("unknown compression or filter method");
        if (interlace == 1) throw new PngFormatException("interlaced PNG pictures are not supported; save it without interlacing");
        if (interlace != 0) throw new PngFormatException($"unknown interlace method {interlace}");
    }

    private static byte[] Inflate(MemoryStream idat, long expected)
    {
        // The size comes from the checked header, not from the stream, so compressed data that
        // would expand further cannot use more memory; reading stops once the buffer is full.
        var raw = new byte[expected];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress, leaveOpen: true);
            int got = 0;
            while (got < raw.Length)
            {
                // A read may return fewer bytes than asked for, hence the loop; zero means the
                // stream ended before the last row was complete.
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) throw new PngFormatException("the image data ends early");
                got += n;
            }
        }
        catch (InvalidDataException ex)
        {
            throw new PngFormatException("the image data is damaged", ex);
        }
        return raw;
    }

    private static void Unfilter(byte[] raw, int height, int rowBytes, int stride)
    {
        // Rows go top to bottom and bytes left to right, because each prediction uses neighbours
        // that are already restored. The filter bytes stay in the buffer, and ToRgba steps over
        // them.
        for (int y = 0; y < height; y++)
        {
            int row = y * (rowBytes + 1);
            int filter = raw[row];
            var cur = raw.AsSpan(row + 1, rowBytes);
            // The row above has its data at row - rowBytes: with 6-byte rows, row 2 starts at 14
            // and the data of row 1 at 8, just after its filter byte at 7.
            var prev = y == 0 ? Span<byte>.Empty : raw.AsSpan(row - rowBytes, rowBytes);
            switch (filter)
            {
                case 0: break;
                case 1:
                    // Byte addition wraps modulo 256, as the filter requires: 250 + 10 gives 4.
                    // The first pixel has no left neighbour, which counts as zero, so it stays as
                    // it is.
                    for (int i = stride; i < rowBytes; i++) cur[i] += cur[i - stride];
                    break;
                case 2:
                    // Above the first row everything counts as zero, so there is nothing to add.
                    if (y > 0) for (int i = 0; i < rowBytes; i++) cur[i] += prev[i];
                    break;
                case 3:
                    for (int i = 0; i < rowBytes; i++)
                    {
                        // Kept as int so that the sum does not lose its ninth bit: 255 and 255
                        // average to 255.
                        int left = i >= stride ? cur[i - stride] : 0;
                        int up = y > 0 ? prev[i] : 0;
                        cur[i] += (byte)((left + up) >> 1);
                    }
                    break;
                case 4:
                    for (int i = 0; i < rowBytes; i++)
                    {
                        int a = i >= stride ? cur[i - stride] : 0;
                        int b = y > 0 ? prev[i] : 0;
                        int c = i >= stride && y > 0 ? prev[i - stride] : 0;
                        cur[i] += Paeth(a, b, c);
                    }
                    break;
                default:
                    throw new PngFormatException($"row {y} has the unknown filter {filter}");
            }
        }
    }

    private static byte Paeth(int a, int b, int c)
    {
        // Picks whichever neighbour is closest to left + above - upper left. For a = 10, b = 20, c
        // = 10, p is 20 and the result is b. Ties go to a, then b, then c; that order is part of
        // the format and must not change.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int rowBytes, int depth, int colorType, byte[]? palette, byte[]? trns)
    {
        var rgba = new byte[(long)width * height * 4];
        int bytesPerSample = depth == 16 ? 2 : 1;
        // The largest sample value, used to stretch grey to 0..255: at 2 bits max is 3, so sample
        // 2 becomes 2 * 255 / 3 = 170.
        int max = (1 << Math.Min(depth, 8)) - 1;
        for (int y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (rowBytes + 1) + 1, rowBytes);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0:
                    {
                        int g = Sample(row, x, depth);
                        byte v = (byte)(depth == 16 ? g >> 8 : g * 255 / max);
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                        // Compares the unscaled sample, since two 16-bit greys that differ only in
                        // the low byte look the same after the reduction to 8 bits.
                        rgba[o + 3] = trns is { Length: >= 2 } && g == BinaryPrimitives.ReadUInt16BigEndian(trns) ? (byte)0 : (byte)255;
                        break;
                    }
                    case 3:
                    {
                        int index = Sample(row, x, depth);
                        // A palette may hold fewer colours than the bit depth can address, so the
                        // last byte of the entry is checked against its end.
                        if (index * 3 + 2 >= palette!.Length) throw new PngFormatException($"pixel ({x}, {y}) uses colour {index}, past the palette's end");
                        rgba[o] = palette[index * 3];
                        rgba[o + 1] = palette[index * 3 + 1];
                        rgba[o + 2] = palette[index * 3 + 2];
                        // The alpha list may be shorter than the palette; entries past its end are
                        // opaque.
                        rgba[o + 3] = trns != null && index < trns.Length ? trns[index] : (byte)255;
                        break;
                    }
                    case 2:
                    {
                        // Samples of 16 bits are big-endian, so reading the first byte of each
                        // keeps the high half and drops the low one.
                        int i = x * 3 * bytesPerSample;
                        rgba[o] = row[i];
                        rgba[o + 1] = row[i + bytesPerSample];
                        rgba[o + 2] = row[i + 2 * bytesPerSample];
                        // The transparent colour is stored as three 16-bit values. At 8 bits only
                        // their low bytes, at 1, 3 and 5, are compared; at 16 bits all six bytes
                        // must match.
                        bool clear = trns is { Length: >= 6 } && (depth == 16
                            ? row.Slice(i, 6).SequenceEqual(trns.AsSpan(0, 6))
                            : row[i] == trns[1] && row[i + 1] == trns[3] && row[i + 2] == trns[5]);
                        rgba[o + 3] = clear ? (byte)0 : (byte)255;
                        break;
                    }
                    case 4:
                    {
                        int i = x * 2 * bytesPerSample;
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = row[i];
                        rgba[o + 3] = row[i + bytesPerSample];
                        break;
                    }
                    default:
                    {
                        int i = x * 4 * bytesPerSample;
                        rgba[o] = row[i];
                        rgba[o + 1] = row[i + bytesPerSample];
                        rgba[o + 2] = row[i + 2 * bytesPerSample];
                        rgba[o + 3] = row[i + 3 * bytesPerSample];
                        break;
                    }
                }
            }
        }
        return rgba;
    }

    // Sample x of a row of one-channel pixels of the given depth (16 bits: the whole big-endian value).
    private static int Sample(ReadOnlySpan<byte> row, int x, int depth)
    {
        switch (depth)
        {
            case 8: return row[x];
            case 16: return BinaryPrimitives.ReadUInt16BigEndian(row[(x * 2)..]);
            default:
                int perByte = 8 / depth;
                // The leftmost pixel sits in the highest bits. At depth 2, pixel 5 is the second
                // in byte 1, so the shift is 8 - 2 * 2 = 4.
                int shift = 8 - depth * (x % perByte + 1);
                return (row[x / perByte] >> shift) & ((1 << depth) - 1);
        }
    }

    public static byte[] Encode(Texture texture, bool keepAlpha = true) => Encode(texture.Width, texture.Height, texture.Pixels, keepAlpha);

    /// <summary>Encodes RGBA8 pixels (rows top to bottom) as an 8-bit RGBA PNG, or RGB when <paramref name="keepAlpha"/> is false.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"a {width}x{height} picture has no pixels");
        // The length must match exactly; the product is taken in long so that large sides cannot
        // overflow into a false match.
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{rgba.Length} bytes do not make {width}x{height} RGBA pixels");
        int channels = keepAlpha ? 4 : 3;
        int rowBytes = width * channels;

        using var png = new MemoryStream(rgba.Length / 2 + 1024);
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;
        header[9] = (byte)(keepAlpha ? 6 : 2);
        // Compression, filter method and interlacing are all zero, the only values CheckHeader
        // accepts.
        header[10] = header[11] = header[12] = 0;
        WriteChunk(png, "IHDR"u8, header);

        using var packed = new MemoryStream();
        // This stream must be closed before the packed bytes are used, because closing writes the
        // last compressed data and the zlib trailer; leaveOpen keeps the memory stream usable
        // afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // The two buffers swap roles after each row, so prev holds the unfiltered row above,
            // which the filters predict from.
            var prev = new byte[rowBytes];
            var cur = new byte[rowBytes];
            var candidates = new byte[5][];
            for (int f = 0; f < 5; f++) candidates[f] = new byte[rowBytes + 1];
            for (int y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * width * 4, width * 4);
                if (keepAlpha) src.CopyTo(cur);
                else
                    for (int x = 0; x < width; x++)
                    {
                        cur[x * 3] = src[x * 4];
                        cur[x * 3 + 1] = src[x * 4 + 1];
                        cur[x * 3 + 2] = src[x * 4 + 2];
                    }
                // The returned array is one of the shared candidates and is overwritten by the
                // next call, so it has to be written out at once.
                z.Write(BestFilter(cur, y == 0 ? null : prev, channels, candidates));
                (prev, cur) = (cur, prev);
            }
        }
        // The underlying buffer can be longer than what was written, so it is cut to the stream's
        // length.
        WriteChunk(png, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    // Tries the five filters on a row and keeps the one whose bytes sum smallest as signed values.
    private static byte[] BestFilter(byte[] cur, byte[]? prev, int stride, byte[][] candidates)
    {
        int n = cur.Length;
        // Without a row above, only filters 0 and 1 are tried; the others read prev.
        int filters = prev == null ? 2 : 5;
        byte[]? best = null;
        long bestScore = long.MaxValue;
        for (int f = 0; f < filters; f++)
        {
            var o = candidates[f];
            o[0] = (byte)f;
            switch (f)
            {
                case 0:
                    cur.CopyTo(o, 1);
                    break;
                case 1:
                    for (int i = 0; i < stride; i++) o[i + 1] = cur[i];
                    for (int i = stride; i < n; i++) o[i + 1] = (byte)(cur[i] - cur[i - stride]);
                    break;
                case 2:
                    for (int i = 0; i < n; i++) o[i + 1] = (byte)(cur[i] - prev![i]);
                    break;
                case 3:
                    // With no left neighbour the average is just half of the byte above.
                    for (int i = 0; i < stride; i++) o[i + 1] = (byte)(cur[i] - (prev![i] >> 1));
                    for (int i = stride; i < n; i++) o[i + 1] = (byte)(cur[i] - ((cur[i - stride] + prev![i]) >> 1));
                    break;
                default:
                    // For the first pixel left and upper left are zero, and Paeth then always
                    // yields the byte above, so the call is left out.
                    for (int i = 0; i < stride; i++) o[i + 1] = (byte)(cur[i] - prev![i]);
                    for (int i = stride; i < n; i++) o[i + 1] = (byte)(cur[i] - Paeth(cur[i - stride], prev![i], prev[i - stride]));
                    break;
            }
            long score = 0;
            // A byte of 255 counts as -1 and adds 1, while 128 adds 128; small differences in
            // either direction thus score low, which tends to compress better.
            for (int i = 1; i <= n; i++) score += (sbyte)o[i] < 0 ? -(sbyte)o[i] : o[i];
            // Strictly smaller, so a tie keeps the lower filter number.
            if (score < bestScore)
            {
                bestScore = score;
                best = o;
            }
        }
        return best!;
    }

    internal static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The checksum runs on from type to data without copying them together. The starting value
        // and the final inversion are applied here, and the result must equal what Crc32.Compute
        // gives over the same bytes in Decode.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }
}
