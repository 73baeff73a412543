using System.Buffers.Binary;
using System.Text;

namespace Skyramp.Engine.Desktop.Window;

/// <summary>Reads the addresses (relative to the load base) of named functions from a 64-bit ELF shared
/// library's full symbol table, which also lists the functions the library does not export.</summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2; // SHT_SYMTAB
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The offsets of the wanted symbols found in <paramref name="path"/>; missing ones are left out.
    /// Returns an empty map for a file that is not a little-endian 64-bit ELF or has no symbol table.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (IOException) { return found; }
        catch (UnauthorizedAccessException) { return found; }
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F'
            || file[4] != 2 /* 64-bit */ || file[5] != 1 /* little-endian */)
            return found;

        var span = file.AsSpan();
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (entrySize < SectionHeaderSize || sectionTable + (ulong)(entrySize * count) > (ulong)file.Length) return found;

        for (int s = 0; s < count; s++)
        {
            var header = span.Slice((int)sectionTable + s * entrySize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            if (link >= count || offset + size > (ulong)file.Length) continue;
            var strings = span.Slice((int)sectionTable + link * entrySize, SectionHeaderSize);
            ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
            if (strOffset + strSize > (ulong)file.Length) continue;
            var names8 = span.Slice((int)strOffset, (int)strSize);

            for (ulong at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                var sym = span.Slice((int)at, SymbolSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= names8.Length) continue;
                var rest = names8[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                if (names.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
