using System.Buffers.Binary;
using System.Text;

namespace Platform.Install;

/// <summary>
/// Reads the addresses of named functions from a shared library's full symbol table (an ELF
/// file of 64 bits, little-endian), those the library keeps to itself included. The values are
/// offsets from where the library is loaded. Only a function the library defines once is taken:
/// a name two of its parts use for their own functions names neither.
/// </summary>
internal static class LibrarySymbols
{
    /// <summary>The library whose own functions the mouse-button hook calls, and their names: the build lists their values with the library.</summary>
    public const string HookedLibrary = "libraylib.so";

    /// <inheritdoc cref="HookedLibrary"/>
    public static readonly string[] Hooked = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback"];

    private const int SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int FunctionType = 2;

    // Section numbers from here up are not sections (absolute values and the like).
    private const int FirstSpecialSection = 0xFF00;

    // A symbol table larger than this is not one of a library this program loads.
    private const long MaxTableBytes = 64L << 20;

    /// <summary>The offsets of those of <paramref name="names"/> the file defines, each once, as functions; empty when it is not a file of that kind.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names) => Read(path, names, out _);

    /// <inheritdoc cref="Read(string, IReadOnlyCollection{string})"/>
    /// <param name="image">The file's headers; null when it is not a whole library file of this kind.</param>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names, out ElfImage? image)
    {
        image = null;
        try
        {
            // The loaded library's file, named again: a pipe put in its place since is not waited on.
            using var file = LibraryFile.Open(path, out _);
            return file == null ? new Dictionary<string, ulong>(StringComparer.Ordinal) : Read(file, names, out image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Dictionary<string, ulong>(StringComparer.Ordinal);
        }
    }

    /// <inheritdoc cref="Read(string, IReadOnlyCollection{string}, out ElfImage?)"/>
    public static Dictionary<string, ulong> Read(Stream file, IReadOnlyCollection<string> names, out ElfImage? image)
    {
        Dictionary<string, ulong> found = new(StringComparer.Ordinal);
        image = ElfImage.Read(file, out _);
        if (image is not { SixtyFourBit: true, SectionCount: > 0 })
        {
            return found;
        }

        var count = image.SectionCount;
        var size = image.SectionSize;
        var sections = ReadAt(file, image.SectionsAt, count * size);
        HashSet<string> twice = new(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var s = sections.AsSpan(i * size, size);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable)
            {
                continue;
            }

            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]);
            if (link >= count)
            {
                continue;
            }

            var strings = sections.AsSpan(link * size, size);
            var symbols = ReadSection(file, s);
            var text = ReadSection(file, strings);
            Collect(symbols, text, names, found, twice);
        }

        foreach (var name in twice)
        {
            found.Remove(name);
        }

        return found;
    }

    private static void Collect(byte[] symbols, byte[] text, IReadOnlyCollection<string> names, Dictionary<string, ulong> found, HashSet<string> twice)
    {
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var sym = symbols.AsSpan(at, SymbolSize);
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
            var type = sym[4] & 0xF;
            int section = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);

            // A function defined here: not one it takes from another library, nor data of that name.
            if (type != FunctionType || section == 0 || section >= FirstSpecialSection || value == 0 || nameAt <= 0 || nameAt >= text.Length)
            {
                continue;
            }

            var end = text.AsSpan(nameAt).IndexOf((byte)0);
            if (end <= 0)
            {
                continue;
            }

            var name = Encoding.ASCII.GetString(text, nameAt, end);
            if (names.Contains(name) && !found.TryAdd(name, value))
            {
                twice.Add(name);
            }
        }
    }

    private static byte[] ReadSection(Stream file, ReadOnlySpan<byte> header)
    {
        var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        if (at < 0 || size < 0 || size > MaxTableBytes || at > file.Length - size)
        {
            return [];
        }

        return ReadAt(file, at, (int)size);
    }

    private static byte[] ReadAt(Stream file, long at, int size)
    {
        var bytes = new byte[size];
        file.Position = at;
        file.ReadExactly(bytes);
        return bytes;
    }
}
