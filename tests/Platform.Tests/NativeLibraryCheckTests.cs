using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Platform.Tests;

/// <summary>
/// A native library is loaded only as the build listed it: whatever else stands in its place is
/// named with what is wrong, and nothing there that is not a regular file is opened.
/// </summary>
public sealed partial class NativeLibraryCheckTests : IDisposable
{
    private const string Relative = "runtimes/linux-x64/native/libtest.so";

    private static readonly byte[] Built = [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))];

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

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
        { "not listed", "it is not one the game was built with: native-libraries.txt has no " + Relative },
        { "no list", "native-libraries.txt, the list of the game's native libraries, is missing" },
        { "a pipe as the list", "native-libraries.txt, the list of the game's native libraries, is not a regular file" },
        { "a damaged list", "native-libraries.txt, the list of the game's native libraries, is damaged at line 2" },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void OnlyTheLibraryAsBuiltPasses(string copy, string? why)
    {
        var folder = _dir.File("runtimes/linux-x64/native");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "libtest.so");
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
                bytes[4000] ^= 1;
                break;
        }

        var list = Line(Built, Relative);
        switch (copy)
        {
            case "a pipe":
                Assert.Equal(0, MakeFifo(path, 0x1B6));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to the file as built":
                File.CreateSymbolicLink(path, _dir.Write("elsewhere/libtest.so", bytes));
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(path, _dir.File("elsewhere/gone.so"));
                break;
            case "missing":
                break;
            case "not listed":
                File.WriteAllBytes(path, bytes);
                list = Line(Built, "runtimes/linux-x64/native/libother.so");
                break;
            case "a damaged list":
                File.WriteAllBytes(path, bytes);
                list += "not a line\n";
                break;
            default:
                File.WriteAllBytes(path, bytes);
                break;
        }

        var listPath = _dir.File(NativeLibraryList.FileName);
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
        var problem = PlantedFiles.Returns(() => NativeLibraryCheck.NotAsBuilt("libtest.so", [folder + "/", _dir.Path + "/"], _dir.Path + "/", NativeLibraryList.Read(listPath)));
        if (why == null)
        {
            Assert.Null(problem);
            return;
        }

        Assert.NotNull(problem);
        Assert.Equal(StartProblem.LibraryExitCode, problem.ExitCode);
        Assert.Equal("The game's library libtest.so is missing or damaged in " + folder + " (" + why + ").", problem.Message);
    }

    [Fact]
    public void TheBuildListsEveryNativeLibraryItShipsAsShipped()
    {
        var list = NativeLibraryList.Read(Path.Combine(AppContext.BaseDirectory, NativeLibraryList.FileName));
        Assert.Null(list.Problem);
        var shipped = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.so", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(AppContext.BaseDirectory, path).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Equal(shipped, list.Paths.Order(StringComparer.Ordinal));
        foreach (var relative in shipped)
        {
            var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, relative));
            Assert.True(list.TryGet(relative, out var entry));
            Assert.Equal(bytes.Length, entry.Size);
            Assert.Equal(SHA256.HashData(bytes), entry.Sum);
        }

        // Each one this platform loads is checked before it is: the window's and the text path's.
        var checkedFiles = TextCheck.NativeLibraries.Select(l => l.Library + ".so").Append(StartCheck.WindowLibraryFile).ToHashSet();
        var folders = ((string)AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES")!).Split(':', StringSplitOptions.RemoveEmptyEntries);
        var loaded = shipped.Where(relative => folders.Contains(Path.GetDirectoryName(Path.Combine(AppContext.BaseDirectory, relative)) + "/")).ToList();
        Assert.NotEmpty(loaded);
        Assert.All(loaded, relative => Assert.Contains(Path.GetFileName(relative), checkedFiles));
        Assert.All(checkedFiles, file => Assert.Null(NativeLibraryCheck.NotAsBuilt(file)));
    }

    [Fact]
    public void AFunctionTheGamesLibraryLacksNamesTheLibrary()
    {
        var lacking = Assert.Throws<EntryPointNotFoundException>(NoSuchWindowFunction);
        var problem = NativeLibraryCheck.MissingFunction(lacking);
        Assert.NotNull(problem);
        Assert.Equal(StartProblem.LibraryExitCode, problem.ExitCode);
        Assert.Matches(@"^The game's library libraylib\.so is missing or damaged in .*runtimes/linux-x64/native \(it has no function NoSuchWindowFunction\)\.$", problem.Message);

        // Where the call was compiled into its caller ahead of time, by the runtime's message.
        var compiled = new EntryPointNotFoundException("Unable to find an entry point named 'hb_blob_create' in shared library 'libHarfBuzzSharp'.");
        Assert.Contains("libHarfBuzzSharp.so is missing or damaged in ", NativeLibraryCheck.MissingFunction(compiled)?.Message, StringComparison.Ordinal);
        Assert.Contains("(it has no function hb_blob_create)", NativeLibraryCheck.MissingFunction(compiled)?.Message, StringComparison.Ordinal);

        // A library of the system is not the game's to name.
        Assert.Null(NativeLibraryCheck.MissingFunction(Assert.Throws<EntryPointNotFoundException>(NoSuchSystemFunction)));
    }

    private static string Line(byte[] bytes, string relative) =>
        Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant() + " " + bytes.Length + " " + relative + "\n";

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);

    [DllImport("raylib", EntryPoint = "NoSuchWindowFunction")]
    private static extern void NoSuchWindowFunction();

    [DllImport("libc", EntryPoint = "no_such_system_function")]
    private static extern void NoSuchSystemFunction();
}
