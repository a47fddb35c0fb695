using System.Buffers.Binary;

namespace Platform.Install;

/// <summary>
/// The headers of a shared library file (ELF, 32 or 64 bits, little-endian): the segments the
/// dynamic loader maps and where the section table lies, each checked against the file's size,
/// so that what is read or reached through them lies inside the file.
/// </summary>
internal sealed class ElfImage
{
    private const uint LoadType = 1;
    private const uint ExecuteFlag = 1;

    // e_shoff, then e_shentsize, e_shnum and e_shstrndx side by side.
    private static readonly (int At, int Size)[] SectionFields64 = [(0x28, 8), (0x3A, 6)];
    private static readonly (int At, int Size)[] SectionFields32 = [(0x20, 4), (0x2E, 6)];

    // The header's count of program headers when the real count lies elsewhere (not met in a library).
    private const int ManyHeaders = 0xFFFF;

    private ElfImage(bool sixtyFourBit, long length, List<Segment> loads, (long At, int Size) programHeaders, long sectionsAt, int sectionCount)
    {
        SixtyFourBit = sixtyFourBit;
        Length = length;
        Loads = loads;
        ProgramHeaders = programHeaders;
        SectionsAt = sectionsAt;
        SectionCount = sectionCount;
    }

    /// <summary>True for a file of 64 bits.</summary>
    public bool SixtyFourBit { get; }

    /// <summary>The file's size in bytes.</summary>
    public long Length { get; }

    /// <summary>The segments the loader maps, in the file's order.</summary>
    public IReadOnlyList<Segment> Loads { get; }

    /// <summary>The size of the file's own header.</summary>
    public int HeaderSize => SixtyFourBit ? 64 : 52;

    /// <summary>Where the program headers (every segment's, the loaded ones among them) lie in the file, and their size.</summary>
    public (long At, int Size) ProgramHeaders { get; }

    /// <summary>
    /// Where the file's header places the section table and says how large it is, at its offset
    /// from the start: the loader reads none of it (a stripped library has another).
    /// </summary>
    public IReadOnlyList<(int At, int Size)> SectionFields => SixtyFourBit ? SectionFields64 : SectionFields32;

    /// <summary>Where the section headers start (0: the file has none, or none that lies whole inside it).</summary>
    public long SectionsAt { get; }

    public int SectionCount { get; }

    /// <summary>The size of one section header.</summary>
    public int SectionSize => SixtyFourBit ? 64 : 40;

    /// <summary>
    /// The headers of <paramref name="file"/>. Null with a <paramref name="damage"/> (what is
    /// wrong, for the player) when the headers place something past the file's end or do not
    /// fit together; null without one when it is not a file of this kind at all (the loader's
    /// own message says more about it).
    /// </summary>
    public static ElfImage? Read(Stream file, out string? damage)
    {
        damage = null;
        var length = file.Length;
        Span<byte> head = stackalloc byte[64];
        file.Position = 0;
        var got = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (got < 20 || !head[..4].SequenceEqual("\u007fELF"u8) || head[4] is not (1 or 2) || head[5] != 1)
        {
            return null;
        }

        var sixtyFourBit = head[4] == 2;
        if (got < (sixtyFourBit ? 64 : 52))
        {
            damage = CutShort(length, sixtyFourBit ? 64 : 52);
            return null;
        }

        long headersAt = sixtyFourBit ? (long)BinaryPrimitives.ReadUInt64LittleEndian(head[0x20..]) : BinaryPrimitives.ReadUInt32LittleEndian(head[0x1C..]);
        long sectionsAt = sixtyFourBit ? (long)BinaryPrimitives.ReadUInt64LittleEndian(head[0x28..]) : BinaryPrimitives.ReadUInt32LittleEndian(head[0x20..]);
        int headerSize = BinaryPrimitives.ReadUInt16LittleEndian(head[(sixtyFourBit ? 0x36 : 0x2A)..]);
        int headerCount = BinaryPrimitives.ReadUInt16LittleEndian(head[(sixtyFourBit ? 0x38 : 0x2C)..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(head[(sixtyFourBit ? 0x3A : 0x2E)..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(head[(sixtyFourBit ? 0x3C : 0x30)..]);
        if (headerCount == ManyHeaders)
        {
            return null;
        }

        if (headerCount == 0 || headerSize != (sixtyFourBit ? 56 : 32) || headersAt <= 0)
        {
            damage = "its headers are damaged";
            return null;
        }

        // The end of the furthest part the headers name: the file must reach it.
        var needed = End(headersAt, (long)headerCount * headerSize);
        if (needed > length)
        {
            damage = CutShort(length, needed);
            return null;
        }

        var table = new byte[headerCount * headerSize];
        file.Position = headersAt;
        file.ReadExactly(table);
        List<Segment> loads = [];
        for (var i = 0; i < headerCount; i++)
        {
            var h = table.AsSpan(i * headerSize, headerSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(h) != LoadType)
            {
                continue;
            }

            var segment = sixtyFourBit
                ? new Segment(
                    BinaryPrimitives.ReadUInt64LittleEndian(h[8..]),
                    BinaryPrimitives.ReadUInt64LittleEndian(h[32..]),
                    BinaryPrimitives.ReadUInt64LittleEndian(h[16..]),
                    BinaryPrimitives.ReadUInt64LittleEndian(h[40..]),
                    (BinaryPrimitives.ReadUInt32LittleEndian(h[4..]) & ExecuteFlag) != 0)
                : new Segment(
                    BinaryPrimitives.ReadUInt32LittleEndian(h[4..]),
                    BinaryPrimitives.ReadUInt32LittleEndian(h[16..]),
                    BinaryPrimitives.ReadUInt32LittleEndian(h[8..]),
                    BinaryPrimitives.ReadUInt32LittleEndian(h[20..]),
                    (BinaryPrimitives.ReadUInt32LittleEndian(h[24..]) & ExecuteFlag) != 0);
            if (segment.FileSize > segment.MemorySize || segment.FileSize > long.MaxValue
                || segment.Offset > (ulong)long.MaxValue - segment.FileSize || segment.Address > ulong.MaxValue - segment.MemorySize)
            {
                damage = "its headers are damaged";
                return null;
            }

            needed = Math.Max(needed, (long)(segment.Offset + segment.FileSize));
            loads.Add(segment);
        }

        if (loads.Count == 0)
        {
            damage = "its headers are damaged";
            return null;
        }

        if (needed > length)
        {
            damage = CutShort(length, needed);
            return null;
        }

        // The loader reads no section table: one that is not whole inside the file only means
        // there is none to read (the symbols with it).
        var sectionsWhole = sectionCount is > 0 and < ManyHeaders && sectionSize == (sixtyFourBit ? 64 : 40)
            && sectionsAt > 0 && End(sectionsAt, (long)sectionCount * sectionSize) <= length;
        return new ElfImage(sixtyFourBit, length, loads, (headersAt, headerCount * headerSize), sectionsWhole ? sectionsAt : 0, sectionsWhole ? sectionCount : 0);
    }

    /// <summary>True when the address (from where the library is loaded) lies in a mapped segment that holds code.</summary>
    public bool InCode(ulong address)
    {
        foreach (var s in Loads)
        {
            if (s.Executable && address >= s.Address && address - s.Address < s.MemorySize)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The lowest address of the mapped segments, from where the library is loaded.</summary>
    public ulong LowestAddress
    {
        get
        {
            var lowest = ulong.MaxValue;
            foreach (var s in Loads)
            {
                lowest = Math.Min(lowest, s.Address);
            }

            return lowest;
        }
    }

    // A part's end, or the largest number where it overflows (no file reaches that far).
    private static long End(long at, long size) => at > long.MaxValue - size ? long.MaxValue : at + size;

    private static string CutShort(long length, long needed) => needed == long.MaxValue
        ? "its headers are damaged"
        : "cut short: " + length + " bytes where its headers need " + needed;

    /// <summary>A segment the loader maps: where it is in the file and where in memory (from where the library is loaded).</summary>
    public readonly record struct Segment(ulong Offset, ulong FileSize, ulong Address, ulong MemorySize, bool Executable);
}
