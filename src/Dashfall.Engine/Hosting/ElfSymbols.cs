using System.Buffers.Binary;
using System.Text;

namespace Dashfall.Engine.Hosting;

/// <summary>
/// Reads function addresses from the full symbol table (.symtab) of a 64-bit little-endian ELF shared library:
/// the window library keeps entry points there that it does not export. Values are offsets from the library's
/// load address. Missing names, a stripped file or a file that is not such an ELF give no entries, never an error.
/// </summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2, FunctionType = 2, SymbolSize = 24, SectionHeaderSize = 64;

    public static Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        try
        {
            using var file = File.OpenRead(path);
            Read(file, names, found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            found.Clear();
        }
        return found;
    }

    private static void Read(FileStream file, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        Span<byte> header = stackalloc byte[64];
        if (file.Read(header) < 64) return;
        // "\x7fELF", 64-bit, little-endian.
        if (header[0] != 0x7f || header[1] != 'E' || header[2] != 'L' || header[3] != 'F' || header[4] != 2 || header[5] != 1) return;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (sectionSize != SectionHeaderSize || sectionCount == 0) return;
        byte[] sections = ReadAt(file, sectionsAt, (ulong)(sectionSize * sectionCount));
        if (sections.Length == 0) return;

        for (int i = 0; i < sectionCount; i++)
        {
            var s = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable) continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(s[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(s[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]);
            if (link >= sectionCount) return;
            var t = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            byte[] strings = ReadAt(file, BinaryPrimitives.ReadUInt64LittleEndian(t[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(t[0x20..]));
            byte[] symbols = ReadAt(file, at, size);
            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            for (int k = 0; k + SymbolSize <= symbols.Length && wanted.Count > 0; k += SymbolSize)
            {
                var sym = symbols.AsSpan(k, SymbolSize);
                if ((sym[4] & 0xf) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                string? name = NameAt(strings, BinaryPrimitives.ReadUInt32LittleEndian(sym));
                if (name != null && wanted.Remove(name)) found[name] = value;
            }
            return;
        }
    }

    private static string? NameAt(byte[] strings, uint offset)
    {
        if (offset >= strings.Length) return null;
        int end = Array.IndexOf(strings, (byte)0, (int)offset);
        if (end < 0) return null;
        return Encoding.ASCII.GetString(strings, (int)offset, end - (int)offset);
    }

    private static byte[] ReadAt(FileStream file, ulong offset, ulong count)
    {
        // A table larger than the file is a damaged header, not something to allocate for.
        if (count == 0 || offset + count > (ulong)file.Length) return Array.Empty<byte>();
        var bytes = new byte[count];
        file.Position = (long)offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
