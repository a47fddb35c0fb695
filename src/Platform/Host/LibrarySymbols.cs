/*
 * Finds function offsets by walking an ELF file's section headers. Read checks the file header,
 * loads the header table, then loads each full symbol table together with the string section it
 * links to. Collect pairs the two, turning name offsets into text and filling the one dictionary
 * Read returns. Names that were not found are missing from it, so a caller has to test for each.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform;

/// <summary>
/// Reads the addresses of named functions from a shared library's full symbol table (an ELF
/// file of 64 bits, little-endian), those the library keeps to itself included. The values are
/// offsets from where the library is loaded.
/// </summary>
internal static class LibrarySymbols
{
    /// <summary>
    /// The section type of the full table; the dynamic table has another type, so a stripped
    /// library yields nothing here.
    /// </summary>
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    // A symbol table larger than this is not one of a library this program loads.
    private const long MaxTableBytes = 64L << 20;

    /// <summary>The offsets of those of <paramref name="names"/> the file names; empty when it is not a file of that kind.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> head = stackalloc byte[64];
            // After the magic, byte 4 is the class (2 for 64 bits) and byte 5 the byte order (1
            // for little-endian), which every offset below relies on.
            if (file.Read(head) != head.Length || !head[..4].SequenceEqual("\u007fELF"u8) || head[4] != 2 || head[5] != 1)
            {
                return found;
            }

            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(head[0x28..]);
            int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3A..]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3C..]);
            // The count comes from 16 bits, so the table is at most 65535 * 64 bytes and its size
            // fits an int.
            if (entrySize != SectionHeaderSize || count == 0 || sectionsAt <= 0 || sectionsAt + ((long)count * entrySize) > file.Length)
            {
                return found;
            }

            var sections = ReadAt(file, sectionsAt, count * entrySize);
            for (var i = 0; i < count; i++)
            {
                var s = sections.AsSpan(i * entrySize, entrySize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable)
                {
                    continue;
                }

                // For a symbol table, the link field is the index of the section holding its
                // names.
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]);
                if (link >= count)
                {
                    continue;
                }

                var strings = sections.AsSpan(link * entrySize, entrySize);
                var symbols = ReadSection(file, s);
                var text = ReadSection(file, strings);
                Collect(symbols, text, names, found);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A failure part way drops what earlier tables gave, so the caller never gets a
            // partial result from an aborted read.
            found.Clear();
        }

        return found;
    }

    private static void Collect(byte[] symbols, byte[] text, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        // A trailing piece shorter than an entry is ignored: 50 bytes give the entries at 0 and
        // 24.
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var sym = symbols.AsSpan(at, SymbolSize);
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            // Imported symbols have value 0 and unnamed ones name offset 0.
            if (value == 0 || nameAt <= 0 || nameAt >= text.Length)
            {
                continue;
            }

            var end = text.AsSpan(nameAt).IndexOf((byte)0);
            // -1 means the name has no terminator before the section ends, 0 that it is empty.
            if (end <= 0)
            {
                continue;
            }

            var name = Encoding.ASCII.GetString(text, nameAt, end);
            if (names.Contains(name))
            {
                // The first entry of a name wins when several share it.
                found.TryAdd(name, value);
            }
        }
    }

    private static byte[] ReadSection(FileStream file, ReadOnlySpan<byte> header)
    {
        var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        // The size cap also keeps the cast to int below exact; an empty array makes Collect find
        // nothing.
        if (at < 0 || size < 0 || size > MaxTableBytes || at + size > file.Length)
        {
            return [];
        }

        return ReadAt(file, at, (int)size);
    }

    private static byte[] ReadAt(FileStream file, long at, int size)
    {
        var bytes = new byte[size];
        file.Position = at;
        file.ReadExactly(bytes);
        return bytes;
    }
}
