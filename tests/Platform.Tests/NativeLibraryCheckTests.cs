/*
 * Plants a copy of a library in a temporary folder, beside a list describing it as built, and
 * compares what NativeLibraryCheck.NotAsBuilt answers with the wording each case expects, null
 * meaning that the copy passes. One theory lists a plain byte pattern by its whole file, the other
 * lists small ELF images by what is mapped of them. In both the list's digest comes from the
 * unaltered bytes, so only the planted copy, or the list's own text, differs. Two further tests
 * leave the temporary folder: one holds the list in the test's output folder against the files
 * there, the other turns failed native calls into start problems.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Platform.Host.Start;
using Platform.Inputs;
using Platform.Install;
using Platform.Typesetting;
using static Platform.Tests.ElfFixture;

namespace Platform.Tests;

/// <summary>
/// A native library is loaded only as the build listed it: whatever else stands in its place is
/// named with what is wrong, and nothing there that is not a regular file is opened.
/// </summary>
public sealed partial class NativeLibraryCheckTests : IDisposable
{
    /// <summary>
    /// Both theories plant the library at this path under the temporary folder, and the list names
    /// it relative to that folder with forward slashes. The folder and file name spelled out in the
    /// tests must stay in step with it, or each case turns into "not listed".
    /// </summary>
    private const string Relative = "runtimes/linux-x64/native/libtest.so";

    /// <summary>
    /// The cast keeps the low eight bits, so the pattern repeats every 256 bytes. The array is
    /// shared by the cases and must not be written to; the lengths 2500, 5000 and 5001 in the
    /// expected texts follow from its size.
    /// </summary>
    private static readonly byte[] Built = [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))];

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each row starts with a folder of
    /// its own and disposes of it afterwards.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each row is a case's name and the reason expected in the brackets of the message, or null
    /// where the copy must pass. The names are matched to the letter by the test's switches: one
    /// that matches no arm is planted as an exact copy with a good list.
    /// </summary>
    public static TheoryData<string, string?> Copies => new()
    {
        { "as built", null },
        { "a link to the file as built", null },
        { "cut short", "2500 bytes where the game was built with 5000" },
        { "longer", "5001 bytes where the game was built with 5000" },
        { "one byte changed", "its contents are not those the game was built with" },
        { "a pipe", "it is not a regular file" },
        { "a folder", "it is a folder" },
        { "a link to nothing", "not found" },
        { "missing", "not found" },
        { "not listed", "it is not one the game was built with: libraries.txt has no " + Relative },
        { "no list", "libraries.txt, the list of the game's libraries, is missing" },
        { "a pipe as the list", "libraries.txt, the list of the game's libraries, is not a regular file" },
        { "a damaged list", "libraries.txt, the list of the game's libraries, is damaged at line 2: it begins with \"not\", not with file or mapped" },

        // As an editor or another system may leave the list: the same list.
        { "a list with CRLF line ends", null },
        { "a list with spaces and tabs at its lines' ends", null },
        { "a list written before the kinds", null },
    };

    /// <summary>
    /// Works in three steps: alter the bytes, put them or something else in the library's place
    /// while adjusting the list's text, then write the list and run the check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Copies))]
    public void OnlyTheLibraryAsBuiltPasses(string copy, string? why)
    {
        var folder = _dir.File("runtimes/linux-x64/native");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "libtest.so");
        // A copy, as one case below changes a byte in place and the list line is still to be made
        // from Built.
        var bytes = (byte[])Built.Clone();
        switch (copy)
        {
            case "cut short":
                bytes = bytes[..2500];
                break;
            case "longer":
                bytes = [.. bytes, 0];
                break;
            case "one byte changed":
                // The length stays 5000, so only the digest can tell. Byte 4000 is 28000 modulo
                // 256, which is 96, and becomes 97.
                bytes[4000] ^= 1;
                break;
        }

        // Made from Built and not from the altered bytes, so a changed copy disagrees with its
        // line.
        var list = Line(Built, Relative);
        switch (copy)
        {
            case "a pipe":
                // mkfifo answers 0 on success. The mode is octal 666, written in hexadecimal
                // because C# has no octal literals.
                Assert.Equal(0, MakeFifo(path, 0x1B6));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to the file as built":
                // The bytes are unaltered in this case, so the link leads to a file that agrees
                // with the list: a link in itself is no reason to refuse.
                File.CreateSymbolicLink(path, _dir.Write("elsewhere/libtest.so", bytes));
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(path, _dir.File("elsewhere/gone.so"));
                break;
            case "missing":
                break;
            case "not listed":
                File.WriteAllBytes(path, bytes);
                // The digest and length still fit the planted file; only the path differs, so the
                // refusal rests on the name alone.
                list = Line(Built, "runtimes/linux-x64/native/libother.so");
                break;
            case "a damaged list":
                File.WriteAllBytes(path, bytes);
                // The good line ends with a line feed, which makes this the second line, the one
                // the expected message names.
                list += "not a line\n";
                break;
            case "a list with CRLF line ends":
                File.WriteAllBytes(path, bytes);
                // The heading goes in front as a line of its own, so this case also shows that a
                // list with a heading is read.
                list = LibraryList.Heading + "\r\n" + list.Replace("\n", "\r\n", StringComparison.Ordinal);
                break;
            case "a list with spaces and tabs at its lines' ends":
                File.WriteAllBytes(path, bytes);
                // The first line gets blanks at its start as well as before its line feed.
                list = " \t" + list.Replace("\n", " \t \n", StringComparison.Ordinal);
                break;
            case "a list written before the kinds":
                File.WriteAllBytes(path, bytes);
                // Cuts the first five characters, the kind and its space, so the line begins with
                // the digest and must still be read as a whole-file line.
                list = list["file ".Length..];
                break;
            default:
                File.WriteAllBytes(path, bytes);
                break;
        }

        var listPath = _dir.File(LibraryList.FileName);
        // With "no list" neither branch runs and nothing stands at the list's path.
        if (copy == "a pipe as the list")
        {
            File.WriteAllBytes(path, bytes);
            Assert.Equal(0, MakeFifo(listPath, 0x1B6));
        }
        else if (copy != "no list")
        {
            File.WriteAllText(listPath, list);
        }

        // A pipe in the library's or the list's place is not waited on.
        var problem = PlantedFiles.Returns(() => NativeLibraryCheck.NotAsBuilt("libtest.so", [folder + "/", _dir.Path + "/"], _dir.Path + "/", LibraryList.Read(listPath)));
        if (why == null)
        {
            Assert.Null(problem);
            return;
        }

        Assert.NotNull(problem);
        Assert.Equal(StartProblem.LibraryExitCode, problem.ExitCode);
        Assert.Equal("The game's library libtest.so is missing or damaged in " + folder + " (" + why + ").", problem.Message);
    }

    /// <summary>
    /// Same shape as Copies. The size needed is added up in brackets before it is joined to the
    /// text; without them the two numbers would be written one after the other. The 6144 is the
    /// 0x1800 bytes that the cut copy keeps.
    /// </summary>
    public static TheoryData<string, string?> MappedCopies => new()
    {
        { "as built", null },

        // What a packager's strip takes away, or changes outside what is mapped, is not compared.
        { "stripped of its symbol table", null },
        { "a symbol's value changed", null },

        // What the loader maps, and where and how large it maps it, is.
        { "a byte of its code changed", "its contents are not those the game was built with" },
        { "a segment larger in memory", "its contents are not those the game was built with" },
        { "a segment at another address", "its contents are not those the game was built with" },
        { "a library of 32 bits in its place", "its contents are not those the game was built with" },
        { "cut short in its code", "cut short: 6144 bytes where its headers need " + (CodeAt + CodeSize) },
        { "not a library", "it is not a shared library" },
        { "a pipe", "it is not a regular file" },
    };

    /// <summary>A native library is compared with its line by what the dynamic loader maps of it, not as a whole file.</summary>
    [Theory]
    [MemberData(nameof(MappedCopies))]
    public void ANativeLibraryIsComparedByWhatTheLoaderMaps(string copy, string? why)
    {
        // Stays as it is to the end of the test, because the list line is made from it after the
        // copy has been altered.
        var built = SixtyFourBit(new Symbol("f"));
        var bytes = copy switch
        {
            "stripped of its symbol table" => SixtyFourBit(),
            "a symbol's value changed" => SixtyFourBit(new Symbol("f", Value: CodeAt + 0x80)),
            "a segment larger in memory" => WithFirstSegmentSize(built, 0x200, 0x300),
            "a library of 32 bits in its place" => ThirtyTwoBit(),
            "cut short in its code" => built[..0x1800],
            "not a library" => Built,
            _ => (byte[])built.Clone(),
        };
        // Both cases here took the clone from the switch above, so these writes do not reach the
        // built image.
        switch (copy)
        {
            case "a byte of its code changed":
                bytes[CodeAt + 0x10] ^= 1;
                break;
            case "a segment at another address":
                // In a 64-bit ELF file the header takes 64 bytes and each program header 56, with
                // the segment's virtual address 16 bytes in. Offset 136 is therefore the address
                // of the second segment; its contents in the file stay the same.
                BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(64 + 56 + 16), CodeAt + 0x1000);
                break;
        }

        var folder = _dir.File("runtimes/linux-x64/native");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "libtest.so");
        if (copy == "a pipe")
        {
            Assert.Equal(0, MakeFifo(path, 0x1B6));
        }
        else
        {
            File.WriteAllBytes(path, bytes);
        }

        var listPath = _dir.Write(LibraryList.FileName, MappedLine(built, Relative));
        var problem = PlantedFiles.Returns(() => NativeLibraryCheck.NotAsBuilt("libtest.so", [folder + "/", _dir.Path + "/"], _dir.Path + "/", LibraryList.Read(listPath)));
        // With no problem the message is null, so this one comparison serves both the passing and
        // the failing rows.
        Assert.Equal(why == null ? null : "The game's library libtest.so is missing or damaged in " + folder + " (" + why + ").", problem?.Message);
    }

    /// <summary>
    /// Needs the build's real output: the list and the libraries are those beside the running
    /// tests.
    /// </summary>
    [Fact]
    public void TheBuildListsEveryLibraryItShipsAsTheStartComparesIt()
    {
        var list = LibraryList.Read(Path.Combine(AppContext.BaseDirectory, LibraryList.FileName));
        Assert.Null(list.Problem);
        var shipped = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.so", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(AppContext.BaseDirectory, path).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        // Compared as whole ordered sequences, so a library missing from the list fails as much as
        // a listed one that is not there.
        Assert.Equal(shipped, list.Paths.Where(p => p.EndsWith(".so", StringComparison.Ordinal)).Order(StringComparer.Ordinal));

        // A native library by what the loader maps of it, as the game compares it (the build lists
        // with the game's own command); the window library with the offsets the mouse hook takes.
        foreach (var relative in shipped)
        {
            using var file = File.OpenRead(Path.Combine(AppContext.BaseDirectory, relative));
            Assert.True(list.TryGet(relative, out var entry));
            var found = LibraryDigest.Of(file, LibraryList.Kind.Mapped, out var damage);
            Assert.True(found != null, relative + ": " + damage);
            Assert.Equal((LibraryList.Kind.Mapped, found.Size), (entry.Kind, entry.Size));
            Assert.Equal(found.Sum, entry.Sum);
            // The slash in front keeps out a file whose longer name merely ends the same way.
            // Other libraries must have no symbols listed.
            var symbols = relative.EndsWith("/" + LibrarySymbols.HookedLibrary, StringComparison.Ordinal) ? LibrarySymbols.Read(file, LibrarySymbols.Hooked, out _) : [];
            Assert.Equal(symbols.OrderBy(s => s.Key), entry.Symbols.OrderBy(s => s.Key));
        }

        // The loop only shows that the list and the file agree; this makes sure that no hooked
        // name is absent from both.
        Assert.True(list.TryGet("runtimes/linux-x64/native/" + LibrarySymbols.HookedLibrary, out var hooked));
        Assert.Equal(LibrarySymbols.Hooked.Order(StringComparer.Ordinal), hooked.Symbols.Keys.Order(StringComparer.Ordinal));

        // The managed ones (the platform's own among them) by the whole file.
        string[] managed = ["Platform.dll", "Raylib-cs.dll", "SkiaSharp.dll", "HarfBuzzSharp.dll", "SkiaSharp.HarfBuzz.dll", "ICSharpCode.SharpZipLib.dll"];
        // The superset comes first: the list may hold more than these names, and the loop below
        // checks those as well.
        Assert.Subset(list.Paths.ToHashSet(), managed.ToHashSet());
        foreach (var relative in list.Paths.Where(p => p.EndsWith(".dll", StringComparison.Ordinal)))
        {
            var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, relative));
            Assert.True(list.TryGet(relative, out var entry));
            Assert.Equal((LibraryList.Kind.File, bytes.LongLength), (entry.Kind, entry.Size));
            Assert.Equal(SHA256.HashData(bytes), entry.Sum);
        }

        // Each one this platform loads is checked before it is: the window's and the text path's.
        var checkedFiles = TextCheck.NativeLibraries.Select(l => l.Library + ".so").Append(StartCheck.WindowLibraryFile).ToHashSet();
        // The runtime's own search path for native libraries, separated by colons on Unix. Its
        // folders end with a slash, which GetDirectoryName drops, so the next line adds it again.
        var folders = ((string)AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES")!).Split(':', StringSplitOptions.RemoveEmptyEntries);
        var loaded = shipped.Where(relative => folders.Contains(Path.GetDirectoryName(Path.Combine(AppContext.BaseDirectory, relative)) + "/")).ToList();
        // Assert.All passes on an empty collection, so a search path that matched nothing would
        // otherwise go unnoticed.
        Assert.NotEmpty(loaded);
        Assert.All(loaded, relative => Assert.Contains(Path.GetFileName(relative), checkedFiles));
        Assert.All(checkedFiles, file => Assert.Null(NativeLibraryCheck.NotAsBuilt(file)));
    }

    [Fact]
    public void AFunctionTheGamesLibraryLacksNamesTheLibrary()
    {
        // The runtime looks up an imported function at its first call, so the library itself loads
        // and only the name fails.
        var lacking = Assert.Throws<EntryPointNotFoundException>(NoSuchWindowFunction);
        var problem = NativeLibraryCheck.MissingFunction(lacking);
        Assert.NotNull(problem);
        Assert.Equal(StartProblem.LibraryExitCode, problem.ExitCode);
        // The folder's start depends on where the tests run, so the pattern leaves it open and
        // fixes the rest.
        Assert.Matches(@"^The game's library libraylib\.so is missing or damaged in .*runtimes/linux-x64/native \(it has no function NoSuchWindowFunction\)\.$", problem.Message);

        // Where the call was compiled into its caller ahead of time, by the runtime's message.
        var compiled = new EntryPointNotFoundException("Unable to find an entry point named 'hb_blob_create' in shared library 'libHarfBuzzSharp'.");
        // Built by hand and never thrown, so the library and the function can only come from the
        // message's quoted names. The message has no .so, yet the answer must.
        Assert.Contains("libHarfBuzzSharp.so is missing or damaged in ", NativeLibraryCheck.MissingFunction(compiled)?.Message, StringComparison.Ordinal);
        Assert.Contains("(it has no function hb_blob_create)", NativeLibraryCheck.MissingFunction(compiled)?.Message, StringComparison.Ordinal);

        // A library of the system is not the game's to name.
        Assert.Null(NativeLibraryCheck.MissingFunction(Assert.Throws<EntryPointNotFoundException>(NoSuchSystemFunction)));
    }

    /// <summary>
    /// Spells the format out: kind, SHA-256 in lower-case hexadecimal, length and path, parted by
    /// single spaces, as in "file &lt;digest&gt; 5000 runtimes/linux-x64/native/libtest.so". A
    /// change to how LibraryList reads lines shows up here.
    /// </summary>
    private static string Line(byte[] bytes, string relative) =>
        "file " + Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant() + " " + bytes.Length + " " + relative + "\n";

    /// <summary>
    /// Goes through the program's own digest and line writer. The bytes must be a readable library,
    /// as Of answers null for a damaged one.
    /// </summary>
    private static string MappedLine(byte[] bytes, string relative) =>
        LibraryList.Line(relative, LibraryDigest.Of(new MemoryStream(bytes), LibraryList.Kind.Mapped, out _)!) + "\n";

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);

    /// <summary>
    /// The name must stay one that raylib does not export, and the expected message repeats it.
    /// </summary>
    [DllImport("raylib", EntryPoint = "NoSuchWindowFunction")]
    private static extern void NoSuchWindowFunction();

    /// <summary>
    /// Stands for a library found outside the game's folders, for which MissingFunction must answer
    /// null.
    /// </summary>
    [DllImport("libc", EntryPoint = "no_such_system_function")]
    private static extern void NoSuchSystemFunction();
}
