using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Quorvel.Engine.Input;

namespace Quorvel.Engine.Replay;

/// <summary>
/// One frame of input as bytes, little-endian: the real delta (f64), flags (u8: gamepad present),
/// mouse x, y and scroll (f32 each), the keys held (u8 count, u16 each), the gamepad buttons
/// held (u8 count, u8 each), a mask of the non-zero axes (u8) and those axes (f32 each), the
/// pointers (u8 count; i32 id, f32 x, f32 y, u8 cancelled each) and the typed text (u16 length,
/// UTF-8).
/// </summary>
internal static class ReplayFrameCodec
{
    /// <summary>Bytes one frame can need at most beside its typed text.</summary>
    public static int MaxFixedSize(InputFrame frame) =>
        8 + 1 + 12 + 1 + 2 * frame.KeysDown.Count + 1 + frame.ButtonsDown.Count + 1 + 4 * frame.Axes.Length + 1 + 13 * frame.Pointers.Count + 2;

    /// <summary>
    /// The span must hold MaxFixedSize plus the UTF-8 bytes of the typed text; a shorter one makes
    /// the writes throw.
    /// </summary>
    public static int Write(Span<byte> to, InputFrame frame, double realDelta)
    {
        int p = 0;
        BinaryPrimitives.WriteDoubleLittleEndian(to[p..], realDelta); p += 8;
        to[p++] = (byte)(frame.GamepadPresent ? 1 : 0);
        BinaryPrimitives.WriteSingleLittleEndian(to[p..], frame.MousePosition.X); p += 4;
        BinaryPrimitives.WriteSingleLittleEndian(to[p..], frame.MousePosition.Y); p += 4;
        BinaryPrimitives.WriteSingleLittleEndian(to[p..], frame.Scroll); p += 4;
        // The count is one byte, so it stops at 255, and the loop below must stop at the same
        // number or Read would lose its place.
        to[p++] = (byte)Math.Min(frame.KeysDown.Count, 255);
        int n = 0;
        foreach (var k in frame.KeysDown)
        {
            // With 300 keys the loop writes 255 and breaks on the 256th, when n has reached 255.
            // The buttons below follow the same rule.
            if (n++ == 255) break;
            BinaryPrimitives.WriteUInt16LittleEndian(to[p..], (ushort)k); p += 2;
        }
        to[p++] = (byte)Math.Min(frame.ButtonsDown.Count, 255);
        n = 0;
        foreach (var b in frame.ButtonsDown)
        {
            if (n++ == 255) break;
            to[p++] = (byte)b;
        }
        // Keeps a place for the mask, whose value is known only once the axes have been gone
        // through.
        int maskAt = p++;
        byte mask = 0;
        // The mask has eight bits, so axes from index 8 on are not stored.
        for (int i = 0; i < frame.Axes.Length && i < 8; i++)
        {
            // Axes 0 and 2 alone in use give mask 5 and eight bytes of values; a zero axis costs
            // only its clear bit.
            if (frame.Axes[i] == 0f) continue;
            mask |= (byte)(1 << i);
            BinaryPrimitives.WriteSingleLittleEndian(to[p..], frame.Axes[i]); p += 4;
        }
        to[maskAt] = mask;
        int pointers = Math.Min(frame.Pointers.Count, 255);
        to[p++] = (byte)pointers;
        for (int i = 0; i < pointers; i++)
        {
            var c = frame.Pointers[i];
            BinaryPrimitives.WriteInt32LittleEndian(to[p..], c.Id); p += 4;
            BinaryPrimitives.WriteSingleLittleEndian(to[p..], c.Position.X); p += 4;
            BinaryPrimitives.WriteSingleLittleEndian(to[p..], c.Position.Y); p += 4;
            to[p++] = (byte)(c.Cancelled ? 1 : 0);
        }
        // The text is encoded two bytes ahead, leaving room for its length, which is known only
        // afterwards. Three bytes of text move p on by five.
        int textLength = Encoding.UTF8.GetBytes(frame.TypedText, to[(p + 2)..]);
        BinaryPrimitives.WriteUInt16LittleEndian(to[p..], (ushort)textLength); p += 2 + textLength;
        return p;
    }

    /// <summary>Reads one frame at <paramref name="from"/>; returns the bytes it took.</summary>
    public static int Read(ReadOnlySpan<byte> from, InputFrame frame, out double realDelta)
    {
        frame.Clear();
        int p = 0;
        realDelta = BinaryPrimitives.ReadDoubleLittleEndian(Take(from, ref p, 8));
        frame.GamepadPresent = (Take(from, ref p, 1)[0] & 1) != 0;
        float mx = Finite(BinaryPrimitives.ReadSingleLittleEndian(Take(from, ref p, 4)));
        float my = Finite(BinaryPrimitives.ReadSingleLittleEndian(Take(from, ref p, 4)));
        frame.MousePosition = new Vector2(mx, my);
        frame.Scroll = Finite(BinaryPrimitives.ReadSingleLittleEndian(Take(from, ref p, 4)));
        int keys = Take(from, ref p, 1)[0];
        for (int i = 0; i < keys; i++) frame.KeysDown.Add((Key)BinaryPrimitives.ReadUInt16LittleEndian(Take(from, ref p, 2)));
        int buttons = Take(from, ref p, 1)[0];
        for (int i = 0; i < buttons; i++) frame.ButtonsDown.Add((GamepadButton)Take(from, ref p, 1)[0]);
        int mask = Take(from, ref p, 1)[0];
        for (int i = 0; i < 8; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            float v = Finite(BinaryPrimitives.ReadSingleLittleEndian(Take(from, ref p, 4)));
            if (i < frame.Axes.Length) frame.Axes[i] = v;
        }
        int pointers = Take(from, ref p, 1)[0];
        for (int i = 0; i < pointers; i++)
        {
            int id = BinaryPrimitives.ReadInt32LittleEndian(Take(from, ref p, 4));
            float x = Finite(BinaryPrimitives.ReadSingleLittleEndian(Take(from, ref p, 4)));
            float y = Finite(BinaryPrimitives.ReadSingleLittleEndian(Take(from, ref p, 4)));
            bool cancelled = Take(from, ref p, 1)[0] != 0;
            frame.Pointers.Add(new PointerContact(id, new Vector2(x, y), cancelled));
        }
        int textLength = BinaryPrimitives.ReadUInt16LittleEndian(Take(from, ref p, 2));
        var text = Take(from, ref p, textLength);
        frame.TypedText = textLength == 0 ? "" : Encoding.UTF8.GetString(text);
        return p;
    }

    // A position, a scroll or an axis that is not a finite number is no input a device gives.
    private static float Finite(float v) => float.IsFinite(v) ? v : throw new ReplayFormatException("a frame holds a value that is not a finite number");

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> from, ref int p, int count)
    {
        if (count < 0 || count > from.Length - p) throw new ReplayFormatException("a frame is cut short");
        var s = from.Slice(p, count);
        p += count;
        return s;
    }
}
