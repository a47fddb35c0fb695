using System.Buffers.Binary;
using System.Text;

namespace Platform.Tests;

/// <summary>
/// A small shared library file made in the test: the ELF header, a data segment and a code
/// segment, and the sections of a full symbol table with the symbols asked for. Nothing in it
/// runs; it is read only.
/// </summary>
public static class ElfFixture
{
    public const int Function = 2;
    public const int Data = 1;
    public const ushort Undefined = 0;
    public const ushort Absolute = 0xFFF1;

    /// <summary>Where the code segment starts, in the file and in memory.</summary>
    public const ulong CodeAt = 0x1000;

    public const ulong CodeSize = 0x1000;

    // The section of the code, as a symbol names it.
    public const ushort CodeSection = 1;

    /// <summary>A symbol: its name, type (<see cref="Function"/>, <see cref="Data"/>), section and value.</summary>
    public readonly record struct Symbol(string Name, int Type = Function, ushort Section = CodeSection, ulong Value = CodeAt + 0x10);

    /// <summary>A library of 64 bits with these symbols in its full symbol table (none: no such table, as a stripped library).</summary>
    public static byte[] SixtyFourBit(params Symbol[] symbols)
    {
        // Laid out: header, program headers, the code, the strings, the symbols, the section headers.
        var strings = new MemoryStream();
        strings.WriteByte(0);
        var table = new List<byte[]> { new byte[24] };
        foreach (var s in symbols)
        {
            var entry = new byte[24];
            BinaryPrimitives.WriteUInt32LittleEndian(entry, (uint)strings.Length);
            entry[4] = (byte)s.Type;
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), s.Section);
            BinaryPrimitives.WriteUInt64LittleEndian(entry.AsSpan(8), s.Value);
            BinaryPrimitives.WriteUInt64LittleEndian(entry.AsSpan(16), 16);
            table.Add(entry);
            strings.Write(Encoding.ASCII.GetBytes(s.Name + "\0"));
        }

        var stringsAt = (long)(CodeAt + CodeSize);
        var symbolsAt = stringsAt + strings.Length;
        var symbolBytes = symbols.Length > 0 ? table.Count * 24 : 0;
        var sectionsAt = symbolsAt + symbolBytes;
        var sectionCount = symbols.Length > 0 ? 4 : 2;
        var file = new byte[sectionsAt + (sectionCount * 64)];
        var f = file.AsSpan();

        "\u007fELF"u8.CopyTo(f);
        f[4] = 2;
        f[5] = 1;
        f[6] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x10..], 3);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x12..], 62);
        BinaryPrimitives.WriteUInt32LittleEndian(f[0x14..], 1);
        BinaryPrimitives.WriteUInt64LittleEndian(f[0x20..], 64);
        BinaryPrimitives.WriteUInt64LittleEndian(f[0x28..], (ulong)sectionsAt);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x34..], 64);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x36..], 56);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x38..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x3A..], 64);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x3C..], (ushort)sectionCount);

        // Data (read only) from the file's start, then the code.
        Segment64(f[64..], flags: 4, offset: 0, address: 0, size: 0x200);
        Segment64(f[(64 + 56)..], flags: 5, offset: CodeAt, address: CodeAt, size: CodeSize);

        strings.ToArray().CopyTo(f[(int)stringsAt..]);
        for (var i = 0; i < symbolBytes / 24; i++)
        {
            table[i].CopyTo(f[(int)(symbolsAt + (i * 24))..]);
        }

        var sections = f[(int)sectionsAt..];
        Section64(sections[64..], type: 1, offset: CodeAt, size: CodeSize, link: 0);
        if (symbols.Length > 0)
        {
            Section64(sections[128..], type: 2, offset: (ulong)symbolsAt, size: (ulong)symbolBytes, link: 3);
            Section64(sections[192..], type: 3, offset: (ulong)stringsAt, size: (ulong)strings.Length, link: 0);
        }

        return file;
    }

    /// <summary>A library of 32 bits: the header and a data and a code segment, no sections.</summary>
    public static byte[] ThirtyTwoBit()
    {
        var file = new byte[CodeAt + CodeSize];
        var f = file.AsSpan();
        "\u007fELF"u8.CopyTo(f);
        f[4] = 1;
        f[5] = 1;
        f[6] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x10..], 3);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x12..], 3);
        BinaryPrimitives.WriteUInt32LittleEndian(f[0x1C..], 52);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x28..], 52);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x2A..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x2C..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(f[0x2E..], 40);
        Segment32(f[52..], flags: 4, offset: 0, address: 0, size: 0x200);
        Segment32(f[(52 + 32)..], flags: 5, offset: (uint)CodeAt, address: (uint)CodeAt, size: (uint)CodeSize);
        return file;
    }

    /// <summary>Sets the file size of the first segment (its size in memory grows with it).</summary>
    public static byte[] WithFirstSegmentSize(byte[] file, ulong fileSize, ulong memorySize)
    {
        var copy = (byte[])file.Clone();
        var at = 64;
        BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(at + 32), fileSize);
        BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(at + 40), memorySize);
        return copy;
    }

    private static void Segment64(Span<byte> h, uint flags, ulong offset, ulong address, ulong size)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(h, 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], flags);
        BinaryPrimitives.WriteUInt64LittleEndian(h[8..], offset);
        BinaryPrimitives.WriteUInt64LittleEndian(h[16..], address);
        BinaryPrimitives.WriteUInt64LittleEndian(h[24..], address);
        BinaryPrimitives.WriteUInt64LittleEndian(h[32..], size);
        BinaryPrimitives.WriteUInt64LittleEndian(h[40..], size);
        BinaryPrimitives.WriteUInt64LittleEndian(h[48..], 0x1000);
    }

    private static void Segment32(Span<byte> h, uint flags, uint offset, uint address, uint size)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(h, 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], offset);
        BinaryPrimitives.WriteUInt32LittleEndian(h[8..], address);
        BinaryPrimitives.WriteUInt32LittleEndian(h[12..], address);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], size);
        BinaryPrimitives.WriteUInt32LittleEndian(h[20..], size);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], flags);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], 0x1000);
    }

    private static void Section64(Span<byte> h, uint type, ulong offset, ulong size, uint link)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], type);
        BinaryPrimitives.WriteUInt64LittleEndian(h[0x18..], offset);
        BinaryPrimitives.WriteUInt64LittleEndian(h[0x20..], size);
        BinaryPrimitives.WriteUInt32LittleEndian(h[0x28..], link);
        BinaryPrimitives.WriteUInt64LittleEndian(h[0x38..], type == 2 ? 24u : 0u);
    }
}
