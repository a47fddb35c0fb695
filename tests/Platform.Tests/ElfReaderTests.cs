/*
 * Builds small ELF files in memory, alters some of them, and checks what the library readers make
 * of each. ElfImage.Read returns an image and hands out a damage text beside it, so the tests tell
 * apart an image without damage, a cut file with no image and a text, and a file of another kind
 * with neither. LibrarySymbols.Read turns wanted names into offsets, from a path or a stream, and
 * LibraryDigest compares two libraries. One test reads the shipped library instead, which must lie
 * under the test's output folder.
 */
using Platform.Install;
using static Platform.Tests.ElfFixture;

namespace Platform.Tests;

/// <summary>
/// The reading of a shared library's headers and symbols, on small files made here and on the
/// shipped window library: a file cut short is told before it is loaded, and only a function
/// the library defines once is taken for the mouse-button hook.
/// </summary>
public sealed class ElfReaderTests
{
    private static readonly string[] Wanted = ["glfwSetMouseButtonCallback"];

    private static string ShippedWindowLibrary => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    /// <summary>
    /// Each row is a label for the failure message, the symbols put into the file, and the offset
    /// expected, where null means that nothing may be found. A symbol given by name alone is a
    /// function at CodeAt + 0x10, as the second row's expected value shows.
    /// </summary>
    public static TheoryData<string, Symbol[], ulong?> Symbols => new()
    {
        { "a function defined once", [new("glfwSetMouseButtonCallback", Value: CodeAt + 0x40)], CodeAt + 0x40 },
        { "beside data of another name", [new("glfwSetMouseButtonCallback"), new("other", ElfFixture.Data)], CodeAt + 0x10 },

        // Two parts of the library with a function of that name each: neither is the one.
        { "defined twice", [new("glfwSetMouseButtonCallback", Value: CodeAt + 0x10), new("glfwSetMouseButtonCallback", Value: CodeAt + 0x80)], null },
        { "data of that name", [new("glfwSetMouseButtonCallback", ElfFixture.Data)], null },
        { "taken from another library", [new("glfwSetMouseButtonCallback", Section: Undefined, Value: 0)], null },
        { "an absolute value", [new("glfwSetMouseButtonCallback", Section: Absolute)], null },

        // Data of the name does not make the function a second one.
        { "a function beside data of that name", [new("glfwSetMouseButtonCallback", ElfFixture.Data, Value: 0x100), new("glfwSetMouseButtonCallback", Value: CodeAt + 0x20)], CodeAt + 0x20 },
        { "no symbol table (stripped)", [], null },
    };

    [Theory]
    [MemberData(nameof(Symbols))]
    public void OnlyAFunctionDefinedOnceIsTaken(string library, Symbol[] symbols, ulong? expected)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("chess-elf-").FullName, "lib.so");
        File.WriteAllBytes(path, SixtyFourBit(symbols));
        var found = LibrarySymbols.Read(path, Wanted);
        // Removed before the assertion, so a failing row leaves no folder behind.
        Directory.Delete(Path.GetDirectoryName(path)!, true);

        // A refused name must be absent from the result, not present with a zero offset. A found
        // one must be the only entry, so the "other" symbol of the second row may not appear
        // either.
        Assert.True(expected == null ? found.Count == 0 : found.Count == 1 && found[Wanted[0]] == expected, library + ": " + string.Join(", ", found));
    }

    [Fact]
    public void TheSegmentsAreReadAndOnlyTheCodeSegmentHoldsCode()
    {
        // Both fixtures share one layout, so the same addresses are checked for the 64-bit and the
        // 32-bit headers.
        foreach (var bytes in new[] { SixtyFourBit(new Symbol("f")), ThirtyTwoBit() })
        {
            var image = ElfImage.Read(new MemoryStream(bytes), out var damage);

            Assert.Null(damage);
            Assert.NotNull(image);
            Assert.Equal(2, image.Loads.Count);
            Assert.Equal(0ul, image.LowestAddress);
            Assert.True(image.InCode(CodeAt));
            // The code range is half open: its last byte, CodeAt + CodeSize - 1, is inside, and
            // the address right after it is outside.
            Assert.True(image.InCode(CodeAt + CodeSize - 1));
            Assert.False(image.InCode(CodeAt + CodeSize));
            // An address above the lowest loaded one is still not code, so being in the image's
            // range is not enough.
            Assert.False(image.InCode(0x10));
        }
    }

    /// <summary>Where a file is cut: its kind, and the bytes kept (negative: all but that many).</summary>
    public static TheoryData<bool, int> Cuts => new()
    {
        { true, 40 },
        { true, 100 },
        { true, (int)CodeAt + 10 },
        { true, (int)(CodeAt + CodeSize) - 1 },
        { false, 30 },
        { false, 90 },
        { false, -1 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void AFileCutShortIsToldWithItsSizeAndTheSizeItNeeds(bool sixtyFourBit, int keep)
    {
        var whole = sixtyFourBit ? SixtyFourBit(new Symbol("f")) : ThirtyTwoBit();
        // A negative count is taken off the end: -1 keeps whole.Length - 1 bytes, the smallest cut
        // there is, which must be noticed too.
        var cut = whole[..(keep < 0 ? whole.Length + keep : keep)];

        var image = ElfImage.Read(new MemoryStream(cut), out var damage);

        Assert.Null(image);
        // The text must give the real length of the cut file. The size needed follows it and is
        // not compared here.
        Assert.StartsWith("cut short: " + cut.Length + " bytes where its headers need ", damage, StringComparison.Ordinal);
        Assert.Empty(LibrarySymbols.Read(new MemoryStream(cut), Wanted, out _));
    }

    [Fact]
    public void HeadersThatDoNotFitTogetherAreDamageAndAFileOfAnotherKindIsLeftToTheLoader()
    {
        var fixture = SixtyFourBit(new Symbol("f"));
        // The file keeps its full length and only the first segment's sizes disagree, so the
        // answer must be damage and not "cut short".
        ElfImage.Read(new MemoryStream(WithFirstSegmentSize(fixture, 0x300, 0x200)), out var more);
        Assert.Equal("its headers are damaged", more);

        // Zeros, a script and an empty file carry no ELF header. A null image with null damage is
        // how the reader says that it has no verdict on them.
        foreach (var other in new[] { new byte[4096], "#!/bin/sh\necho hello\n"u8.ToArray(), [] })
        {
            Assert.Null(ElfImage.Read(new MemoryStream(other), out var damage));
            Assert.Null(damage);
        }
    }

    [Fact]
    public void TheShippedWindowLibraryIsWholeAndDefinesTheHooksFunctionsInItsCode()
    {
        string[] names = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback"];
        var found = LibrarySymbols.Read(ShippedWindowLibrary, names, out var image);

        Assert.NotNull(image);
        // Both sides are sorted because the order in which the names are found does not matter.
        Assert.Equal(names.Order(), found.Keys.Order());
        Assert.All(found.Values, offset => Assert.True(image.InCode(offset)));
        // Four names must give four different offsets; a reader that mixed up symbol entries could
        // give two names the same one.
        Assert.Equal(found.Count, found.Values.Distinct().Count());

        var half = File.ReadAllBytes(ShippedWindowLibrary);
        ElfImage.Read(new MemoryStream(half[..(half.Length / 2)]), out var damage);
        Assert.StartsWith("cut short: " + (half.Length / 2) + " bytes where its headers need ", damage, StringComparison.Ordinal);
    }

    /// <summary>Edits of the section table, which the loader does not read: the library is whole, without sections (nor symbols) to read.</summary>
    public static TheoryData<string> SectionTableEdits => new()
    {
        "its place past the end",
        "0xffff sections",
        "sections of size 0",
        "the table cut off",
        "a table that does not reach its end",
    };

    [Theory]
    [MemberData(nameof(SectionTableEdits))]
    public void ASectionTableTheLoaderDoesNotReadIsNoDamage(string edit)
    {
        var bytes = SixtyFourBit(new Symbol("glfwSetMouseButtonCallback"));
        // 0x28 is where a 64-bit ELF header keeps the file offset of its section table. It is read
        // before the edits, since one of them overwrites it and another cuts the file relative to
        // it.
        var sectionsAt = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(0x28));
        switch (edit)
        {
            case "its place past the end":
                System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(0x28), (ulong)bytes.Length + 4096);
                break;
            case "0xffff sections":
                // The count of sections is at 0x3C. At the usual 64 bytes each, 65535 of them
                // would need about 4 MB, far more than the fixture has.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(0x3C), 0xFFFF);
                break;
            case "sections of size 0":
                // The size of one section entry is at 0x3A.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(0x3A), 0);
                break;
            case "the table cut off":
                // Ten bytes of the table are left, less than one entry.
                bytes = bytes[..(sectionsAt + 10)];
                break;
            default:
                // Losing a single byte already leaves the table incomplete, yet the segments are
                // still whole.
                bytes = bytes[..^1];
                break;
        }

        var image = ElfImage.Read(new MemoryStream(bytes), out var damage);

        // Asserted through a condition rather than Assert.Null, so that a failure names the edit
        // along with the damage text.
        Assert.True(damage == null, edit + ": " + damage);
        Assert.NotNull(image);
        // An unreadable table counts as no sections at all, which is why the symbol search below
        // finds nothing although the fixture defines the wanted function.
        Assert.Equal(0, image.SectionCount);
        Assert.Empty(LibrarySymbols.Read(new MemoryStream(bytes), Wanted, out _));

        // Compared by what the loader maps: the same as the library unedited.
        var built = LibraryDigest.Of(new MemoryStream(SixtyFourBit(new Symbol("glfwSetMouseButtonCallback"))), LibraryList.Kind.Mapped, out _);
        // Null means no difference was found: the digest of the unedited fixture must match even
        // where the edit shortened the file.
        Assert.Null(LibraryDigest.Unlike(new MemoryStream(bytes), built!));
    }
}
