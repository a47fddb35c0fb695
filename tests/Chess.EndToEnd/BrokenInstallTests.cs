using System.Buffers.Binary;
using System.Globalization;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Chess.Training;
using Platform.Assets;
using Platform.Host.Start;
using Platform.Install;
using Platform.Saves;
using Waits;

namespace Chess.EndToEnd;

/// <summary>
/// The game started from a copy of its folder with a library taken away or spoilt, or on a system
/// without fonts: it names the part that is missing and ends with its code, rather than showing a
/// black window or failing on every frame.
/// </summary>
[Collection("Window")]
public sealed class BrokenInstallTests : IDisposable
{
    // The build's list of the libraries it ships, with their sizes and sums.
    private const string ListFile = "libraries.txt";

    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-install-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [WindowTheory]
    [InlineData("delete", "Engine.dll", StartProblem.LibraryExitCode, "Engine.dll")]
    [InlineData("delete", "runtimes/linux-x64/native/libSkiaSharp.so", StartProblem.LibraryExitCode, "libSkiaSharp.so")]
    [InlineData("spoil", "runtimes/linux-x64/native/libHarfBuzzSharp.so", StartProblem.LibraryExitCode, "libHarfBuzzSharp.so")]

    // Cut short, as by a copy that broke off: the loader would map it whole and the process die.
    [InlineData("halve", "runtimes/linux-x64/native/libraylib.so", StartProblem.LibraryExitCode, "libraylib.so is missing or damaged")]
    [InlineData("halve", "runtimes/linux-x64/native/libSkiaSharp.so", StartProblem.LibraryExitCode, "libSkiaSharp.so is missing or damaged")]
    [InlineData("halve", "runtimes/linux-x64/native/libHarfBuzzSharp.so", StartProblem.LibraryExitCode, "libHarfBuzzSharp.so is missing or damaged")]
    [InlineData("no fonts", "", StartProblem.TextExitCode, "No font")]

    // A font configuration that would hold the start for good: a device that reads without end, a pipe nobody writes.
    [InlineData("font configuration", "/dev/zero", StartProblem.TextExitCode, "FONTCONFIG_FILE=/dev/zero is not a regular file")]
    [InlineData("font configuration", "pipe", StartProblem.TextExitCode, "pipe is not a regular file")]
    public void AMissingPartIsNamedAndTheRunEndsWithItsCode(string damage, string file, int expected, string named)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        switch (damage)
        {
            case "delete":
                File.Delete(Path.Combine(Path.GetDirectoryName(game)!, file));
                break;
            case "spoil":
                string spoilt = Path.Combine(Path.GetDirectoryName(game)!, file);
                File.Delete(spoilt);
                File.WriteAllBytes(spoilt, new byte[4096]);
                break;
            case "halve":
                string cut = Path.Combine(Path.GetDirectoryName(game)!, file);
                byte[] whole = File.ReadAllBytes(cut);
                File.Delete(cut);
                File.WriteAllBytes(cut, whole[..(whole.Length / 2)]);
                break;
            case "font configuration":
                string config = file;
                if (file == "pipe")
                {
                    config = Path.Combine(dir, "pipe");
                    Assert.Equal(0, MakeFifo(config, 0x180));
                }

                environment["FONTCONFIG_FILE"] = config;
                break;
            default:
                environment["FONTCONFIG_FILE"] = NoFontsConfig();
                break;
        }

        string data = Path.Combine(dir, "data");
        using GameProcess run = GameProcess.Start(game, ["--frames", "120", "--data", data, "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == expected, "exit code " + code + ":\n" + run.Output);
        Assert.Contains(named, run.Output, StringComparison.Ordinal);

        // Told once, not once a frame.
        Assert.InRange(new FileInfo(Path.Combine(data, "debug.log")).Length, 1, 4096);
    }

    /// <summary>
    /// A native library of full length damaged inside, another library in its place, or a pipe
    /// there: named before it is loaded (the loader would map and run it, and the process die
    /// without a word; a pipe would hold the start for good). Where the list was made to match
    /// another library, the function it lacks or its own word on its version names it.
    /// </summary>
    [WindowTheory]
    [InlineData("libraylib.so", "zero dynamic", "its contents are not those the game was built with")]
    [InlineData("libHarfBuzzSharp.so", "zero dynamic", "its contents are not those the game was built with")]
    [InlineData("libraylib.so", "zero code", "its contents are not those the game was built with")]
    [InlineData("libSkiaSharp.so", "zero code", "its contents are not those the game was built with")]
    [InlineData("libraylib.so", "libHarfBuzzSharp.so", "bytes where the game was built with")]
    [InlineData("libSkiaSharp.so", "../../linux-musl-x64/native/libSkiaSharp.so", "bytes where the game was built with")]
    [InlineData("libraylib.so", "pipe", "it is not a regular file")]
    [InlineData("libSkiaSharp.so", "pipe", "it is not a regular file")]
    [InlineData("libHarfBuzzSharp.so", "pipe", "it is not a regular file")]
    [InlineData("libraylib.so", "listed libHarfBuzzSharp.so", "it has no function SetTraceLogLevel")]
    [InlineData("libHarfBuzzSharp.so", "listed libraylib.so", "it has no function hb_")]
    [InlineData("libSkiaSharp.so", "listed libraylib.so", "its version is not the one SkiaSharp needs")]
    public void ADamagedOrReplacedNativeLibraryIsNamedBeforeItIsLoaded(string library, string damage, string why)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string folder = Path.Combine(Path.GetDirectoryName(game)!, "runtimes/linux-x64/native");
        string path = Path.Combine(folder, library);
        byte[] bytes = File.ReadAllBytes(path);
        File.Delete(path);
        switch (damage)
        {
            case "zero dynamic":
                Zero(bytes, Segment(bytes, type: 2, executable: false));
                break;
            case "zero code":
                (int at, int size) text = Segment(bytes, type: 1, executable: true);
                Zero(bytes, (text.at + 0x1000, Math.Min(1 << 20, text.size - 0x1000)));
                break;
            case "pipe":
                Assert.Equal(0, MakeFifo(path, 0x180));
                break;
            default:
                bytes = File.ReadAllBytes(Path.Combine(folder, damage.Replace("listed ", string.Empty, StringComparison.Ordinal)));
                break;
        }

        if (damage != "pipe")
        {
            File.WriteAllBytes(path, bytes);
        }

        if (damage.StartsWith("listed ", StringComparison.Ordinal))
        {
            Relist(game, "runtimes/linux-x64/native/" + library, bytes);
        }

        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        string data = Path.Combine(dir, "data");
        using GameProcess run = GameProcess.Start(game, ["--frames", "120", "--data", data, "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == StartProblem.LibraryExitCode, "exit code " + code + ":\n" + run.Output);
        Assert.Contains("The game's library " + library + " is missing or damaged in " + folder + " (", run.Output, StringComparison.Ordinal);
        Assert.Contains(why, run.Output, StringComparison.Ordinal);

        // Told once; a call the window library cannot take is told once the run has let its folder go.
        FileInfo log = new(Path.Combine(data, "debug.log"));
        Assert.InRange(log.Exists ? log.Length : 0, library == "libraylib.so" && damage.StartsWith("listed ", StringComparison.Ordinal) ? 0 : 1, 4096);
    }

    /// <summary>
    /// What changes the install only where the dynamic loader does not look starts the game: a
    /// native library stripped as distribution packaging strips every shared library (its symbol
    /// tables and debug sections taken away), and the list as an editor or another system
    /// rewrites it (line ends of two characters, blanks at the lines' ends).
    /// </summary>
    [WindowTheory]
    [InlineData("libraylib.so", "--strip-unneeded")]
    [InlineData("libSkiaSharp.so", "--strip-unneeded")]
    [InlineData("libHarfBuzzSharp.so", "--strip-unneeded")]
    [InlineData("libraylib.so", "--strip-debug")]
    [InlineData(ListFile, "CRLF line ends and blanks at the ends")]
    public void AnInstallChangedWhereTheLoaderDoesNotLookStarts(string file, string change)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string folder = Path.GetDirectoryName(game)!;
        if (file == ListFile)
        {
            string list = Path.Combine(folder, ListFile);
            File.WriteAllText(list, string.Concat(File.ReadAllLines(list).Select(line => line + " \t\r\n")));
        }
        else
        {
            // A copy of its own, stripped (the game's copy links the built one).
            string path = Path.Combine(folder, "runtimes/linux-x64/native", file);
            byte[] bytes = File.ReadAllBytes(path);
            File.Delete(path);
            File.WriteAllBytes(path, bytes);
            Tool("strip", change, path);
            Assert.InRange(new FileInfo(path).Length, 1, bytes.Length - 1);
        }

        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        using GameProcess run = GameProcess.Start(game, ["--frames", "30", "--data", Path.Combine(dir, "data"), "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == 0, "exit code " + code + ":\n" + run.Output);
        Assert.DoesNotContain("missing or damaged", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// A pipe in the place of one of the game's managed libraries: named before the runtime opens
    /// it (it would wait there for good, with nothing said).
    /// </summary>
    [WindowTheory]
    [InlineData("Engine.dll")]
    [InlineData("Platform.dll")]
    [InlineData("Raylib-cs.dll")]
    [InlineData("SkiaSharp.dll")]
    [InlineData("HarfBuzzSharp.dll")]
    [InlineData("SkiaSharp.HarfBuzz.dll")]
    [InlineData("ICSharpCode.SharpZipLib.dll")]
    public void APipeInAManagedLibrarysPlaceIsNamed(string library)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string folder = Path.GetDirectoryName(game)!;
        File.Delete(Path.Combine(folder, library));
        Assert.Equal(0, MakeFifo(Path.Combine(folder, library), 0x180));

        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        using GameProcess run = GameProcess.Start(game, ["--frames", "120", "--data", Path.Combine(dir, "data"), "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == StartProblem.LibraryExitCode, "exit code " + code + ":\n" + run.Output);
        Assert.Contains("The game's library " + library + " is missing or damaged in " + folder + " (it is not a regular file).", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// A pipe, a link to a device or a file far over the cap in the place of one of the game's
    /// resource files: named, and the start ends with the install's code (a pipe nobody writes
    /// held it for good, with nothing said). A sprite's image in such a state is taken as damaged:
    /// named in the list of missing or damaged files, drawn plain, and the game starts.
    /// </summary>
    [WindowTheory]
    [InlineData("config.json", "pipe", StartProblem.LibraryExitCode, "is not a regular file.")]
    [InlineData("settings.json", "pipe", StartProblem.LibraryExitCode, "is not a regular file.")]
    [InlineData("LocalizationConfig.json", "pipe", StartProblem.LibraryExitCode, "is not a regular file.")]
    [InlineData("TeachConfig.bytes", "pipe", StartProblem.LibraryExitCode, "is not a regular file.")]
    [InlineData("Sprite/2D/2D_0.list", "pipe", StartProblem.LibraryExitCode, "is not a regular file.")]
    [InlineData("Localization/English/en.json", "pipe", StartProblem.LibraryExitCode, "is not a regular file.")]
    [InlineData("EndingLevel/level_0.bytes", "/dev/zero", StartProblem.LibraryExitCode, "is not a regular file.")]
    [InlineData("config.json", "40 MiB", StartProblem.LibraryExitCode, "is larger than 16 MiB.")]
    [InlineData("Sprite/Art/Pieces/2D_Boxwood/WKing.png", "pipe", 0, null)]
    public void AResourceFileThatCannotBeReadIsNamedAndEndsTheStart(string file, string damage, int expected, string? why)
    {
        string resources = LinkResources(Path.Combine(dir, "resources"));
        string path = Path.Combine(resources, file);
        File.Delete(path);
        switch (damage)
        {
            case "pipe":
                Assert.Equal(0, MakeFifo(path, 0x180));
                break;
            case "40 MiB":
                using (FileStream big = File.Create(path))
                {
                    big.SetLength(40L << 20);
                }

                break;
            default:
                File.CreateSymbolicLink(path, damage);
                break;
        }

        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = resources };
        using GameProcess run = GameProcess.Start(GameProcess.BuiltGame, ["--frames", "120", "--data", Path.Combine(dir, "data"), "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == expected, "exit code " + code + ":\n" + run.Output);
        Assert.Contains(
            why != null ? "The game's file " + file + " in " + resources + " " + why : "missing or damaged under " + resources + ": " + file,
            run.Output,
            StringComparison.Ordinal);
    }

    /// <summary>
    /// The English table or the built-in configuration cut short or of another format: named in one
    /// line with no trace and in the list of missing or damaged files, and the game plays on in
    /// English: the play screen's caption reads its level, not "Not Found".
    /// </summary>
    [WindowTheory]
    [InlineData("Localization/English/en.json", "cut", "Localization/English/en.json under ")]
    [InlineData("Localization/English/en.json", "array", "Localization/English/en.json under ")]
    [InlineData("config.json", "cut", "The built-in configuration config.json under ")]
    public void ADamagedTextFileIsNamedInOneLineAndTheGamePlaysOnInEnglish(string file, string damage, string named)
    {
        string resources = LinkResources(Path.Combine(dir, "resources"));
        string path = Path.Combine(resources, file);
        string whole = File.ReadAllText(path);
        File.Delete(path);
        File.WriteAllText(path, damage == "cut" ? whole[..(whole.Length / 2)] : "[1, 2, 3]");

        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        KeyValueStore offered = new(Path.Combine(data, Store.FileName));
        offered.SetInt(FirstGuideDialog.Key, 1);
        offered.Save();
        string script = Path.Combine(dir, "play.txt");
        File.WriteAllLines(script, ["wait 80", "expect Home active", "back", "wait 30", "click SingleBtn", "wait 40", "click PlayBtn", "wait 30", "board wait", "expect Level text Beginner", "quit"]);

        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = resources };
        using GameProcess run = GameProcess.Start(GameProcess.BuiltGame, ["--script", script, "--data", data, "--size", "540x960", "--fps", "0"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == 0, "exit code " + code + ":\n" + run.Output);
        Assert.Single(run.Output.Split('\n'), l => l.Contains(named + resources, StringComparison.Ordinal));
        Assert.Contains("missing or damaged under " + resources + ": " + file, run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Code damaged inside one of the game's managed libraries, the file still whole enough to load:
    /// named before any of it runs (it would fail wherever it first ran: a black window, a crash,
    /// or the "no display" code).
    /// </summary>
    [WindowTheory]
    [InlineData("Engine.dll")]
    [InlineData("Platform.dll")]
    [InlineData("Chess.dll")]
    public void AManagedLibraryWithDamagedCodeIsNamedBeforeItRuns(string library)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string path = Path.Combine(Path.GetDirectoryName(game)!, library);
        byte[] bytes = File.ReadAllBytes(path);
        for (int i = bytes.Length / 3; i < (bytes.Length / 3) + 256; i++)
        {
            bytes[i] ^= 0x5A;
        }

        File.WriteAllBytes(path, bytes);

        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        using GameProcess run = GameProcess.Start(game, ["--frames", "120", "--data", Path.Combine(dir, "data"), "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == StartProblem.LibraryExitCode, "exit code " + code + ":\n" + run.Output);
        Assert.Contains("The game's library " + library + " is missing or damaged in " + Path.GetDirectoryName(game) + " (its contents are not those the game was built with).", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Damaged code where the list was made to match it (a packager's list of a damaged folder):
    /// where it fails, on the frame thread, as the window's host starts, or in the first scene, the
    /// run ends with the library named and its code, rather than a black window, an unhandled
    /// exception or the "no display" code.
    /// </summary>
    [WindowTheory]
    [InlineData("Engine.dll", "TarrowickPortApp_5._0.TimeManager", ".ctor")]
    [InlineData("Platform.dll", "Platform.Runtime.Time", "Reset")]
    [InlineData("Chess.dll", "Chess.Screens.FlowingLight", ".ctor")]
    [InlineData("Raylib-cs.dll", "Raylib_cs.Raylib", "InitWindow")]
    public void DamagedCodeTheListMatchesEndsTheRunNamingItsLibrary(string library, string type, string method)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string path = Path.Combine(Path.GetDirectoryName(game)!, library);
        byte[] bytes = File.ReadAllBytes(path);
        Ruin(bytes, type, method);
        File.WriteAllBytes(path, bytes);
        Relist(game, library, bytes);

        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        using GameProcess run = GameProcess.Start(game, ["--frames", "120", "--data", Path.Combine(dir, "data"), "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == StartProblem.LibraryExitCode, "exit code " + code + ":\n" + run.Output);
        Assert.Contains("The game's library " + library + " is missing or damaged in " + Path.GetDirectoryName(game) + " (InvalidProgramException: ", run.Output, StringComparison.Ordinal);
        Assert.Single(run.Output.Split('\n'), line => line.StartsWith("The game's library ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The window's managed library spoilt half-way through where the list was made to match it:
    /// it fails in a frame and again as the problem is drawn in the window. The run ends with its
    /// code and the library named, once.
    /// </summary>
    [WindowFact]
    public void AWindowLibrarySpoiltHalfWayIsNamedOnce()
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string path = Path.Combine(Path.GetDirectoryName(game)!, "Raylib-cs.dll");
        byte[] bytes = File.ReadAllBytes(path);
        for (int i = bytes.Length / 2; i < (bytes.Length / 2) + 256; i++)
        {
            bytes[i] ^= 0x5A;
        }

        File.WriteAllBytes(path, bytes);
        Relist(game, "Raylib-cs.dll", bytes);

        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        using GameProcess run = GameProcess.Start(game, ["--frames", "30", "--data", Path.Combine(dir, "data"), "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == StartProblem.LibraryExitCode, "exit code " + code + ":\n" + run.Output);
        Assert.Single(run.Output.Split('\n'), line => line.StartsWith("The game's library Raylib-cs.dll is missing or damaged in " + Path.GetDirectoryName(game) + " (", StringComparison.Ordinal));
        Assert.DoesNotContain("Platform.dll", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The window's managed library with its metadata damaged where the list was made to match it:
    /// its signatures (its types do not load where the platform first names one), or its imports'
    /// rows naming no module (met first in the platform's code, where the import's stub is made).
    /// It is named, not the platform.
    /// </summary>
    [WindowTheory]
    [InlineData("signatures", "TypeLoadException: ")]
    [InlineData("imports", "TypeLoadException: ")]
    public void AWindowLibraryWhoseMetadataIsDamagedIsNamedAsItself(string damage, string fault)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string path = Path.Combine(Path.GetDirectoryName(game)!, "Raylib-cs.dll");
        byte[] bytes = File.ReadAllBytes(path);
        using (PEReader pe = new(new MemoryStream(bytes.ToArray())))
        {
            MetadataReader metadata = pe.GetMetadataReader();
            if (damage == "signatures")
            {
                int at = pe.PEHeaders.MetadataStartOffset + metadata.GetHeapMetadataOffset(HeapIndex.Blob);
                for (int i = at + 1; i < at + metadata.GetHeapSize(HeapIndex.Blob); i++)
                {
                    bytes[i] ^= 0x5A;
                }
            }
            else
            {
                // Each row's last column, the module it imports from: none.
                int table = pe.PEHeaders.MetadataStartOffset + metadata.GetTableMetadataOffset(TableIndex.ImplMap);
                int size = metadata.GetTableRowSize(TableIndex.ImplMap);
                int scope = metadata.GetTableRowCount(TableIndex.ModuleRef) < 1 << 16 ? 2 : 4;
                for (int row = 0; row < metadata.GetTableRowCount(TableIndex.ImplMap); row++)
                {
                    bytes.AsSpan(table + (row * size) + size - scope, scope).Clear();
                }
            }
        }

        File.WriteAllBytes(path, bytes);
        Relist(game, "Raylib-cs.dll", bytes);

        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        using GameProcess run = GameProcess.Start(game, ["--frames", "30", "--data", Path.Combine(dir, "data"), "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == StartProblem.LibraryExitCode, "exit code " + code + ":\n" + run.Output);
        Assert.Contains("The game's library Raylib-cs.dll is missing or damaged in " + Path.GetDirectoryName(game) + " (" + fault, run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Platform.dll", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The published game keeps the window library as IL, which the runtime checks as it loads it:
    /// precompiled, damage to its machine code ran (a crash with nothing said) where damage to its
    /// IL is named.
    /// </summary>
    [Fact]
    public void ThePublishLeavesTheWindowLibraryUncompiled()
    {
        DirectoryInfo? root = new(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Chess.sln")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        System.Diagnostics.ProcessStartInfo start = new("dotnet", ["msbuild", Path.Combine(root.FullName, "src/Chess/Chess.csproj"), "-getItem:PublishReadyToRunExclude", "-p:Configuration=Release", "-nologo"])
        {
            RedirectStandardOutput = true,
        };
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using System.Diagnostics.Process msbuild = System.Diagnostics.Process.Start(start)!;
        Task<string> output = msbuild.StandardOutput.ReadToEndAsync();
        Assert.True(BoundedWait.Exit(msbuild, TimeSpan.FromMinutes(2)), "msbuild did not end");
        Assert.True(BoundedWait.Result(output, TimeSpan.FromMinutes(1), out string? items), "no output of msbuild");
        Assert.Equal(0, msbuild.ExitCode);
        using JsonDocument json = JsonDocument.Parse(items);
        Assert.Contains("Raylib-cs.dll", json.RootElement.GetProperty("Items").GetProperty("PublishReadyToRunExclude").EnumerateArray().Select(item => item.GetProperty("Identity").GetString()));
    }

    /// <summary>
    /// A packager who ships another build of a native library in the place of the game's: refused
    /// until the game's own command lists the installed folder again, then started. A file that is
    /// not a library that can be read is named instead, and the list is left as it was.
    /// </summary>
    [WindowFact]
    public void AnotherBuildOfALibraryStartsOnceTheGameListsItsFolder()
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string folder = Path.GetDirectoryName(game)!;
        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };

        // Of the folder as built, the command writes the lines the build wrote (every platform's native libraries among them).
        string[] built = File.ReadAllLines(Path.Combine(folder, ListFile));
        using (GameProcess asBuilt = GameProcess.Start(game, [Program.ListLibrariesSwitch], environment))
        {
            Assert.Equal(0, asBuilt.WaitForExit(TimeSpan.FromMinutes(1)));
        }

        string[] relisted = File.ReadAllLines(Path.Combine(folder, ListFile));
        Assert.Contains(relisted, line => line.StartsWith("mapped ", StringComparison.Ordinal) && line.EndsWith("linux-arm/native/libSkiaSharp.so", StringComparison.Ordinal));
        Assert.Subset(built.ToHashSet(), relisted.ToHashSet());

        string library = Path.Combine(folder, "runtimes/linux-x64/native/libraylib.so");
        byte[] bytes = File.ReadAllBytes(library);
        ChangeBuildId(bytes);
        File.Delete(library);
        File.WriteAllBytes(library, bytes);

        string[] scripted = ["--frames", "30", "--data", Path.Combine(dir, "data"), "--size", "480x320"];
        using (GameProcess refused = GameProcess.Start(game, scripted, environment))
        {
            Assert.Equal(StartProblem.LibraryExitCode, refused.WaitForExit(TimeSpan.FromMinutes(1)));
            Assert.Contains("libraylib.so is missing or damaged in " + Path.GetDirectoryName(library) + " (its contents are not those the game was built with)", refused.Output, StringComparison.Ordinal);
        }

        using (GameProcess listed = GameProcess.Start(game, [Program.ListLibrariesSwitch], environment))
        {
            int code = listed.WaitForExit(TimeSpan.FromMinutes(1));
            Assert.True(code == 0, "exit code " + code + ":\n" + listed.Output);
            Assert.Contains("Listed ", listed.Output, StringComparison.Ordinal);
            Assert.Contains(" libraries in " + Path.Combine(folder, ListFile) + ".", listed.Output, StringComparison.Ordinal);
        }

        using (GameProcess started = GameProcess.Start(game, scripted, environment))
        {
            int code = started.WaitForExit(TimeSpan.FromMinutes(1));
            Assert.True(code == 0, "exit code " + code + ":\n" + started.Output);
        }

        string before = File.ReadAllText(Path.Combine(folder, ListFile));
        File.Delete(Path.Combine(folder, "Engine.dll"));
        Assert.Equal(0, MakeFifo(Path.Combine(folder, "Engine.dll"), 0x180));
        using (GameProcess pipe = GameProcess.Start(game, [Program.ListLibrariesSwitch], environment))
        {
            Assert.Equal(StartProblem.LibraryExitCode, pipe.WaitForExit(TimeSpan.FromMinutes(1)));
            Assert.Contains(Path.Combine(folder, "Engine.dll") + " is not a regular file", pipe.Output, StringComparison.Ordinal);
            Assert.Contains(ListFile + " was not written.", pipe.Output, StringComparison.Ordinal);
        }

        Assert.Equal(before, File.ReadAllText(Path.Combine(folder, ListFile)));
    }

    /// <summary>Runs a tool of the system (binutils' strip) on a file of the copy; fails unless it ends well.</summary>
    private static void Tool(string tool, params string[] args)
    {
        using System.Diagnostics.Process process = System.Diagnostics.Process.Start(tool, args);
        Assert.True(BoundedWait.Exit(process, TimeSpan.FromMinutes(1)), tool + " did not end");
        Assert.True(process.ExitCode == 0, tool + " " + string.Join(' ', args) + ": exit code " + process.ExitCode);
    }

    /// <summary>Makes the IL of the method <paramref name="method"/> of <paramref name="type"/> in a managed library's bytes one the compiler refuses (no such instruction).</summary>
    private static void Ruin(byte[] library, string type, string method)
    {
        using PEReader pe = new(new MemoryStream(library));
        MetadataReader metadata = pe.GetMetadataReader();
        foreach (TypeDefinitionHandle t in metadata.TypeDefinitions)
        {
            TypeDefinition definition = metadata.GetTypeDefinition(t);
            if (metadata.GetString(definition.Namespace) + "." + metadata.GetString(definition.Name) != type)
            {
                continue;
            }

            foreach (MethodDefinitionHandle m in definition.GetMethods())
            {
                MethodDefinition found = metadata.GetMethodDefinition(m);
                // An import (as one of the window library's overloads is) has no body of its own.
                if (metadata.GetString(found.Name) != method || found.RelativeVirtualAddress == 0)
                {
                    continue;
                }

                int rva = found.RelativeVirtualAddress;
                int code = pe.GetMethodBody(rva).GetILBytes()!.Length;
                SectionHeader section = pe.PEHeaders.SectionHeaders.First(h => rva >= h.VirtualAddress && rva < h.VirtualAddress + h.VirtualSize);
                int at = rva - section.VirtualAddress + section.PointerToRawData;
                int header = (library[at] & 3) == 2 ? 1 : 12;
                library.AsSpan(at + header, code).Fill(0xFF);
                return;
            }
        }

        Assert.Fail("no method " + type + "." + method);
    }

    /// <summary>Changes the build's identifying note of a library (64 bits, little-endian): mapped by the loader, read by nothing at run time.</summary>
    private static void ChangeBuildId(byte[] file)
    {
        int headersAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x20));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x38));
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> h = file.AsSpan(headersAt + (i * 56), 56);
            int at = (int)BinaryPrimitives.ReadUInt64LittleEndian(h[8..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(h) == 4 && BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 8)) == 3)
            {
                int name = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at));
                file[at + 12 + ((name + 3) & ~3)] ^= 0xFF;
                return;
            }
        }

        Assert.Fail("no build-id note");
    }

    /// <summary>The lines of the game's list of libraries for <paramref name="relative"/> as a build of <paramref name="bytes"/> would have written them (the window library's symbols among them).</summary>
    private static void Relist(string game, string relative, byte[] bytes)
    {
        LibraryList.Kind kind = relative.EndsWith(".dll", StringComparison.Ordinal) ? LibraryList.Kind.File : LibraryList.Kind.Mapped;
        LibraryList.Entry entry = LibraryDigest.Of(new MemoryStream(bytes), kind, out string? damage) ?? throw new InvalidOperationException(relative + ": " + damage);
        if (Path.GetFileName(relative) == LibrarySymbols.HookedLibrary)
        {
            entry = entry with { Symbols = LibrarySymbols.Read(new MemoryStream(bytes), LibrarySymbols.Hooked, out _) };
        }

        string path = Path.Combine(Path.GetDirectoryName(game)!, ListFile);
        LibraryList list = LibraryList.Read(path);
        Dictionary<string, LibraryList.Entry> entries = list.Paths.ToDictionary(p => p, p => list.TryGet(p, out LibraryList.Entry? e) ? e : throw new InvalidOperationException(p));
        entries[relative] = entry;
        File.WriteAllText(path, LibraryList.Text(entries));
    }

    /// <summary>Where a segment of the kind lies in a library file (64 bits, little-endian): its offset and size in the file.</summary>
    private static (int At, int Size) Segment(byte[] file, uint type, bool executable)
    {
        int headersAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x20));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x38));
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> h = file.AsSpan(headersAt + (i * 56), 56);
            if (BinaryPrimitives.ReadUInt32LittleEndian(h) == type && (!executable || (BinaryPrimitives.ReadUInt32LittleEndian(h[4..]) & 1) != 0))
            {
                return ((int)BinaryPrimitives.ReadUInt64LittleEndian(h[8..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(h[32..]));
            }
        }

        Assert.Fail("no segment of type " + type);
        return default;
    }

    private static void Zero(byte[] file, (int At, int Size) part) => file.AsSpan(part.At, part.Size).Clear();

    /// <summary>
    /// The mouse-button hook reaches the window library's own functions by its symbol table: one
    /// whose value lies outside the library's code (a library built otherwise, a damaged table) is
    /// not called, and clicks are read once a frame as without the hook.
    /// </summary>
    [WindowTheory]
    [InlineData(0x10ul)]
    [InlineData(0x4000_0000ul)]
    public void AHookSymbolOutsideTheLibrarysCodeIsNotCalled(ulong value)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string library = Path.Combine(Path.GetDirectoryName(game)!, "runtimes/linux-x64/native/libraylib.so");
        byte[] bytes = File.ReadAllBytes(library);
        SetSymbol(bytes, "glfwSetMouseButtonCallback", value);
        File.Delete(library);
        File.WriteAllBytes(library, bytes);
        Relist(game, "runtimes/linux-x64/native/libraylib.so", bytes);

        Assert.Contains("glfwSetMouseButtonCallback", RunsWithoutTheHook(game), StringComparison.Ordinal);
    }

    /// <summary>
    /// The window library changed only where the loader does not look, the list left as built: a
    /// value of its symbol table the hook would call that is not the one listed, or a section table
    /// that cannot be read. The game starts, reads clicks once a frame and says so in one line
    /// (a symbol pointed at another function would be called, and the process die).
    /// </summary>
    [WindowTheory]
    [InlineData("glfwSetMouseButtonCallback at MouseButtonCallback", "glfwSetMouseButtonCallback")]
    [InlineData("glfwGetCurrentContext at InitWindow", "glfwGetCurrentContext")]
    [InlineData("the section table past the end", "symbols are not in")]
    [InlineData("0xffff sections", "symbols are not in")]
    [InlineData("sections of size 0", "symbols are not in")]
    [InlineData("the section table cut off", "symbols are not in")]
    public void AWindowLibraryChangedWhereTheLoaderDoesNotLookStartsWithoutTheHook(string change, string said)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string library = Path.Combine(Path.GetDirectoryName(game)!, "runtimes/linux-x64/native/libraylib.so");
        byte[] bytes = File.ReadAllBytes(library);
        int sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(0x28));
        switch (change)
        {
            case "the section table past the end":
                BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(0x28), (ulong)bytes.Length + 4096);
                break;
            case "0xffff sections":
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(0x3C), 0xFFFF);
                break;
            case "sections of size 0":
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(0x3A), 0);
                break;
            case "the section table cut off":
                bytes = bytes[..(sectionsAt + 10)];
                break;
            default:
                string[] names = change.Split(" at ");
                SetSymbol(bytes, names[0], SymbolValue(bytes, names[1]));
                break;
        }

        File.Delete(library);
        File.WriteAllBytes(library, bytes);

        string output = RunsWithoutTheHook(game);
        Assert.Contains(said, output, StringComparison.Ordinal);
        Assert.DoesNotContain("missing or damaged", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts the game, which says it reads clicks once a frame, then ends it by SIGTERM with exit
    /// code 0; what it said.
    /// </summary>
    private string RunsWithoutTheHook(string game)
    {
        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        using GameProcess run = GameProcess.Start(game, ["--data", Path.Combine(dir, "data"), "--size", "480x320"], environment);
        Assert.True(run.WaitForOutput("Mouse clicks are read once a frame", TimeSpan.FromMinutes(1)), "no word of the hook:\n" + run.Output);
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", run.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            Assert.True(BoundedWait.Exit(kill, TimeSpan.FromSeconds(30)), "kill did not end");
        }

        int code = run.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, "exit code " + code + ":\n" + run.Output);
        return run.Output;
    }

    /// <summary>
    /// A managed library that is damaged or a pipe, with a script whose lines need it: the
    /// library is named with the install's code (its verbs unknown, the script is not what is wrong).
    /// </summary>
    [WindowTheory]
    [InlineData("Engine.dll", "pipe", "board click e2 e4")]
    [InlineData("Engine.dll", "spoil", "board wait")]
    [InlineData("SkiaSharp.dll", "pipe", "lesson wait")]
    [InlineData("ICSharpCode.SharpZipLib.dll", "spoil", "rewards fill 0")]
    [InlineData("HarfBuzzSharp.dll", "pipe", "board click e2 e4")]
    [InlineData("SkiaSharp.HarfBuzz.dll", "spoil", "lesson wait")]
    public void ALibraryAScriptNeedsIsNamedBeforeTheScript(string library, string damage, string line)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string folder = Path.GetDirectoryName(game)!;
        string path = Path.Combine(folder, library);
        byte[] bytes = File.ReadAllBytes(path);
        File.Delete(path);
        if (damage == "pipe")
        {
            Assert.Equal(0, MakeFifo(path, 0x180));
        }
        else
        {
            bytes[bytes.Length / 3] ^= 0x5A;
            File.WriteAllBytes(path, bytes);
        }

        string script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, line + "\nquit\n");
        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        using GameProcess run = GameProcess.Start(game, ["--script", script, "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == StartProblem.LibraryExitCode, "exit code " + code + ":\n" + run.Output);
        Assert.Contains("The game's library " + library + " is missing or damaged in " + folder + " (", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("unknown command", run.Output, StringComparison.Ordinal);
    }

    /// <summary>A damaged list of the libraries is named as itself, not as the first library compared with it.</summary>
    [WindowFact]
    public void ADamagedListIsNamedAsItself()
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        string list = Path.Combine(Path.GetDirectoryName(game)!, ListFile);
        File.AppendAllText(list, "not a line\n");

        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        using GameProcess run = GameProcess.Start(game, ["--frames", "30", "--data", Path.Combine(dir, "data"), "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == StartProblem.LibraryExitCode, "exit code " + code + ":\n" + run.Output);
        Assert.Contains(ListFile + ", the list of the game's libraries, is damaged at line " + File.ReadAllLines(list).Length + ": it begins with \"not\", not with file or mapped (" + list + ").", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Chess.dll", run.Output, StringComparison.Ordinal);
    }

    /// <summary>The value of a symbol of a library's full symbol table (64 bits, little-endian).</summary>
    private static ulong SymbolValue(byte[] file, string name) => BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(SymbolAt(file, name)));

    /// <summary>Sets the value of a symbol of a library's full symbol table (64 bits, little-endian).</summary>
    private static void SetSymbol(byte[] file, string name, ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(SymbolAt(file, name)), value);

    /// <summary>Where the value of a symbol of a library's full symbol table lies (64 bits, little-endian).</summary>
    private static int SymbolAt(byte[] file, string name)
    {
        Span<byte> f = file;
        int sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            Span<byte> section = f.Slice(sectionsAt + (i * 64), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2)
            {
                continue;
            }

            int at = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            int size = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            Span<byte> strings = f.Slice(sectionsAt + ((int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]) * 64), 64);
            int text = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            byte[] wanted = Encoding.ASCII.GetBytes(name + "\0");
            for (int entry = at; entry < at + size; entry += 24)
            {
                int nameAt = text + (int)BinaryPrimitives.ReadUInt32LittleEndian(f[entry..]);
                if (f.Slice(nameAt, wanted.Length).SequenceEqual(wanted))
                {
                    return entry + 8;
                }
            }
        }

        Assert.Fail("no symbol " + name);
        return 0;
    }

    /// <summary>A fontconfig file naming one empty font folder.</summary>
    private string NoFontsConfig()
    {
        string fonts = Directory.CreateDirectory(Path.Combine(dir, "fonts")).FullName;
        string path = Path.Combine(dir, "fonts.conf");
        File.WriteAllText(path, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig>
              <dir>{fonts}</dir>
              <cachedir>{Path.Combine(dir, "font-cache")}</cachedir>
            </fontconfig>
            """);
        return path;
    }

    /// <summary>A resource folder of links to the game's files (each can be replaced on its own); its path.</summary>
    private static string LinkResources(string to)
    {
        foreach (string file in Directory.EnumerateFiles(Resources.Root, "*", SearchOption.AllDirectories))
        {
            string link = Path.Combine(to, Path.GetRelativePath(Resources.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
            File.CreateSymbolicLink(link, file);
        }

        return to;
    }

    /// <summary>
    /// The game's own files (as its dependency list names them) in a folder of their own: managed
    /// libraries and the list of native ones copied, native ones linked (a test deletes or
    /// replaces the one it spoils). The game's Chess.dll there.
    /// </summary>
    internal static string CopyGame(string to)
    {
        string from = AppContext.BaseDirectory;
        Directory.CreateDirectory(to);
        foreach (string name in new[] { "Chess.dll", "Chess.deps.json", "Chess.runtimeconfig.json", ListFile })
        {
            File.Copy(Path.Combine(from, name), Path.Combine(to, name));
        }

        using JsonDocument deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(from, "Chess.deps.json")));
        foreach (JsonProperty target in deps.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (JsonProperty library in target.Value.EnumerateObject())
            {
                if (library.Value.TryGetProperty("runtime", out JsonElement runtime))
                {
                    foreach (JsonProperty asset in runtime.EnumerateObject())
                    {
                        string name = Path.GetFileName(asset.Name);
                        if (!File.Exists(Path.Combine(to, name)))
                        {
                            File.Copy(Path.Combine(from, name), Path.Combine(to, name));
                        }
                    }
                }

                if (library.Value.TryGetProperty("runtimeTargets", out JsonElement natives))
                {
                    foreach (JsonProperty asset in natives.EnumerateObject())
                    {
                        string source = Path.Combine(from, asset.Name);
                        if (File.Exists(source))
                        {
                            string link = Path.Combine(to, asset.Name);
                            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
                            File.CreateSymbolicLink(link, source);
                        }
                    }
                }
            }
        }

        return Path.Combine(to, "Chess.dll");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
