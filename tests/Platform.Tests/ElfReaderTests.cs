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

    public static TheoryData<string, Symbol[], ulong?> Symbols => new()
    {
        { "a function defined once", [new("glfwSetMouseButtonCallback", Value: CodeAt + 0x40)], CodeAt + 0x40 },
        { "beside data of another name", [new("glfwSetMouseButtonCallback"), new("other", Data)], CodeAt + 0x10 },

        // Two parts of the library with a function of that name each: neither is the one.
        { "defined twice", [new("glfwSetMouseButtonCallback", Value: CodeAt + 0x10), new("glfwSetMouseButtonCallback", Value: CodeAt + 0x80)], null },
        { "data of that name", [new("glfwSetMouseButtonCallback", Data)], null },
        { "taken from another library", [new("glfwSetMouseButtonCallback", Section: Undefined, Value: 0)], null },
        { "an absolute value", [new("glfwSetMouseButtonCallback", Section: Absolute)], null },

        // Data of the name does not make the function a second one.
        { "a function beside data of that name", [new("glfwSetMouseButtonCallback", Data, Value: 0x100), new("glfwSetMouseButtonCallback", Value: CodeAt + 0x20)], CodeAt + 0x20 },
        { "no symbol table (stripped)", [], null },
    };

    [Theory]
    [MemberData(nameof(Symbols))]
    public void OnlyAFunctionDefinedOnceIsTaken(string library, Symbol[] symbols, ulong? expected)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("chess-elf-").FullName, "lib.so");
        File.WriteAllBytes(path, SixtyFourBit(symbols));
        var found = LibrarySymbols.Read(path, Wanted);
        Directory.Delete(Path.GetDirectoryName(path)!, true);

        Assert.True(expected == null ? found.Count == 0 : found.Count == 1 && found[Wanted[0]] == expected, library + ": " + string.Join(", ", found));
    }

    [Fact]
    public void TheSegmentsAreReadAndOnlyTheCodeSegmentHoldsCode()
    {
        foreach (var bytes in new[] { SixtyFourBit(new Symbol("f")), ThirtyTwoBit() })
        {
            var image = ElfImage.Read(new MemoryStream(bytes), out var damage);

            Assert.Null(damage);
            Assert.NotNull(image);
            Assert.Equal(2, image.Loads.Count);
            Assert.Equal(0ul, image.LowestAddress);
            Assert.True(image.InCode(CodeAt));
            Assert.True(image.InCode(CodeAt + CodeSize - 1));
            Assert.False(image.InCode(CodeAt + CodeSize));
            Assert.False(image.InCode(0x10));
        }
    }

    /// <summary>Where a file is cut: its kind, and the bytes kept (negative: all but that many).</summary>
    public static TheoryData<bool, int> Cuts => new()
    {
        { true, 40 },
        { true, 100 },
        { true, (int)CodeAt + 10 },
        { true, -1 },
        { false, 30 },
        { false, 90 },
        { false, -1 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void AFileCutShortIsToldWithItsSizeAndTheSizeItNeeds(bool sixtyFourBit, int keep)
    {
        var whole = sixtyFourBit ? SixtyFourBit(new Symbol("f")) : ThirtyTwoBit();
        var cut = whole[..(keep < 0 ? whole.Length + keep : keep)];

        var image = ElfImage.Read(new MemoryStream(cut), out var damage);

        Assert.Null(image);
        Assert.StartsWith("cut short: " + cut.Length + " bytes where its headers need ", damage, StringComparison.Ordinal);
        Assert.Empty(LibrarySymbols.Read(new MemoryStream(cut), Wanted, out _));
    }

    [Fact]
    public void HeadersThatDoNotFitTogetherAreDamageAndAFileOfAnotherKindIsLeftToTheLoader()
    {
        var fixture = SixtyFourBit(new Symbol("f"));
        ElfImage.Read(new MemoryStream(WithFirstSegmentSize(fixture, 0x300, 0x200)), out var more);
        Assert.Equal("its headers are damaged", more);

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
        Assert.Equal(names.Order(), found.Keys.Order());
        Assert.All(found.Values, offset => Assert.True(image.InCode(offset)));
        Assert.Equal(found.Count, found.Values.Distinct().Count());

        var half = File.ReadAllBytes(ShippedWindowLibrary);
        ElfImage.Read(new MemoryStream(half[..(half.Length / 2)]), out var damage);
        Assert.Equal("cut short: " + (half.Length / 2) + " bytes where its headers need " + half.Length, damage);
    }
}
