using System.Buffers.Binary;
using System.Text;

namespace Quorvel.Desktop;

/// <summary>
/// Reads the full symbol table (not only the exported names) of an ELF or Mach-O 64-bit shared
/// library, to find the offset of a function the library holds but does not export. Only the
/// names asked for are returned; a file in another format, or one without a symbol table, gives
/// none.
/// </summary>
internal static class NativeSymbols
{
    private const uint ElfMagic = 0x464C457F; // "\x7FELF", little-endian
    private const uint MachO64Magic = 0xFEEDFACF;
    private const uint ElfSymbolTable = 2;
    private const uint MachOSymbolTable = 2;

    /// <summary>The value (offset from the library's start) of each name found.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var bytes = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>();
        if (bytes.Length < 64) return found;
        var wanted = names.Select(n => (n, Encoding.ASCII.GetBytes(n))).ToArray();
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
        if (magic == ElfMagic && bytes[4] == 2 && bytes[5] == 1) ReadElf(bytes, wanted, found);
        else if (magic == MachO64Magic) ReadMachO(bytes, wanted, found);
        return found;
    }

    private static void ReadElf(byte[] b, (string Name, byte[] Bytes)[] wanted, Dictionary<string, ulong> found)
    {
        long sectionTable = (long)U64(b, 0x28);
        int entrySize = U16(b, 0x3A);
        int sections = U16(b, 0x3C);
        for (int i = 0; i < sections; i++)
        {
            long h = sectionTable + (long)i * entrySize;
            if (h + 64 > b.Length || U32(b, h + 4) != ElfSymbolTable) continue;
            long offset = (long)U64(b, h + 0x18), size = (long)U64(b, h + 0x20), symbolSize = (long)U64(b, h + 0x38);
            long strings = sectionTable + U32(b, h + 0x28) * (long)entrySize;
            if (strings + 64 > b.Length || symbolSize < 24) continue;
            long stringsAt = (long)U64(b, strings + 0x18), stringsEnd = stringsAt + (long)U64(b, strings + 0x20);
            for (long s = offset; s + symbolSize <= offset + size && s + symbolSize <= b.Length; s += symbolSize)
            {
                if (Match(b, stringsAt + U32(b, s), stringsEnd, wanted) is string name) found[name] = U64(b, s + 8);
            }
        }
    }

    private static void ReadMachO(byte[] b, (string Name, byte[] Bytes)[] wanted, Dictionary<string, ulong> found)
    {
        int commands = (int)U32(b, 16);
        long at = 32;
        for (int i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            uint command = U32(b, at), size = U32(b, at + 4);
            if (command == MachOSymbolTable && at + 24 <= b.Length)
            {
                long symbols = U32(b, at + 8), count = U32(b, at + 12), stringsAt = U32(b, at + 16);
                long stringsEnd = stringsAt + U32(b, at + 20);
                for (long k = 0; k < count && symbols + k * 16 + 16 <= b.Length; k++)
                {
                    long s = symbols + k * 16;
                    // Mach-O puts an underscore before every C name.
                    long name0 = stringsAt + U32(b, s);
                    if (name0 < b.Length && b[name0] == (byte)'_' && Match(b, name0 + 1, stringsEnd, wanted) is string name) found[name] = U64(b, s + 8);
                }
            }
            if (size == 0) break;
            at += size;
        }
    }

    // The wanted name that the zero-ended string at this offset spells, if any.
    private static string? Match(byte[] b, long at, long end, (string Name, byte[] Bytes)[] wanted)
    {
        end = Math.Min(end, b.Length);
        foreach (var (name, bytes) in wanted)
        {
            long stop = at + bytes.Length;
            if (at < 0 || stop >= end || b[stop] != 0) continue;
            if (b.AsSpan((int)at, bytes.Length).SequenceEqual(bytes)) return name;
        }
        return null;
    }

    private static ushort U16(byte[] b, long at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan((int)at));
    private static uint U32(byte[] b, long at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)at));
    private static ulong U64(byte[] b, long at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan((int)at));
}
