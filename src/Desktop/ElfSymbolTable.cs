/*
 * Walks an ELF file held in memory to turn function names into symbol values. TryFind checks the
 * header, scans the section headers for the first symbol table, follows its link to the string
 * table that holds the names, and hands both slices to Search. Search compares entries name by
 * name and succeeds only when each requested name has a match.
 */
using System.Buffers.Binary;
using System.Text;

namespace Howlwood.Desktop;

/// <summary>
/// Reads the addresses (relative to the load base) of named functions from a 64-bit
/// little-endian ELF file's full symbol table, hidden ones included.
/// </summary>
internal static class ElfSymbolTable
{
    /// <summary>
    /// The ELF type of the full symbol table; the dynamic symbol table has another type and is
    /// passed over.
    /// </summary>
    private const uint SymbolTableSection = 2;
    private const int SymbolSize = 24;

    /// <summary>
    /// The values of <paramref name="names"/> in the file's symbol table, in their order; false
    /// (and nothing found) when the file is not such an ELF file, has no symbol table or lacks a name.
    /// </summary>
    public static bool TryFind(ReadOnlySpan<byte> file, ReadOnlySpan<string> names, Span<ulong> values)
    {
        values.Clear();
        // 64 bytes is the size of a 64-bit ELF header, so the fixed offsets read below lie inside
        // the file. Bytes 4 and 5 give the class (2 is 64-bit) and byte order (1 is
        // little-endian).
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F'
            || file[4] != 2 || file[5] != 1)
        {
            return false;
        }

        ulong sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || sectionOffset == 0 || sectionOffset + ((ulong)sectionSize * (ulong)sectionCount) > (ulong)file.Length)
        {
            return false;
        }

        for (int s = 0; s < sectionCount; s++)
        {
            ReadOnlySpan<byte> header = file.Slice((int)sectionOffset + (s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection)
            {
                continue;
            }

            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            if (link >= sectionCount || offset + size > (ulong)file.Length)
            {
                return false;
            }

            // A symbol table's link field is the index of the section with its names.
            ReadOnlySpan<byte> stringHeader = file.Slice((int)sectionOffset + (link * sectionSize), sectionSize);
            ulong stringOffset = BinaryPrimitives.ReadUInt64LittleEndian(stringHeader[24..]);
            ulong stringSize = BinaryPrimitives.ReadUInt64LittleEndian(stringHeader[32..]);
            if (stringOffset + stringSize > (ulong)file.Length)
            {
                return false;
            }

            return Search(file.Slice((int)offset, (int)size), file.Slice((int)stringOffset, (int)stringSize), names, values);
        }

        return false;
    }

    private static bool Search(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, ReadOnlySpan<string> names, Span<ulong> values)
    {
        // The buffer is reused for each name, which must fit in 128 ASCII bytes or GetBytes
        // throws.
        Span<byte> wanted = stackalloc byte[128];
        int found = 0;
        for (int n = 0; n < names.Length; n++)
        {
            int length = Encoding.ASCII.GetBytes(names[n], wanted);
            ReadOnlySpan<byte> name = wanted[..length];
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = symbols.Slice(at, SymbolSize);
                int nameOffset = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols have value 0 and give no address. The name needs a zero byte
                // after it: 4 characters at offset 10 need a table of at least 15 bytes.
                if (value == 0 || nameOffset + length >= strings.Length)
                {
                    continue;
                }

                // Checking the terminator keeps a longer name with the same beginning from
                // matching. The first match wins.
                if (strings.Slice(nameOffset, length).SequenceEqual(name) && strings[nameOffset + length] == 0)
                {
                    values[n] = value;
                    found++;
                    break;
                }
            }
        }

        if (found != names.Length)
        {
            // A partial result is wiped, so callers get all the values or only zeros.
            values.Clear();
            return false;
        }

        return true;
    }
}
