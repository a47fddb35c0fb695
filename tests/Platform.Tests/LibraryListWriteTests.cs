using System.Runtime.InteropServices;
using Platform.Install;
using Platform.UI;
using static Platform.Tests.ElfFixture;

namespace Platform.Tests;

/// <summary>
/// The packager's command writing the list of a folder: its temporary file is made new whatever
/// stands at its name (nothing there is opened, no link followed), and a library whose line the
/// list cannot hold, or that the loader refuses, is named and nothing written.
/// </summary>
public sealed partial class LibraryListWriteTests : IDisposable
{
    private const string Native = "runtimes/linux-x64/native";

    private readonly TempFolder _dir = new();
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        _dir.Dispose();
        _outside.Dispose();
    }

    /// <summary>What stands at the temporary file's name: the list is written all the same, in the folder, and nothing outside it changes.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link-outside")]
    [InlineData("link-missing")]
    [InlineData("link-folder")]
    [InlineData("a leftover file")]
    public void WhatStandsAtTheTemporaryNameIsNeverOpened(string kind)
    {
        var folder = Game();
        var written = Path.Combine(folder, LibraryList.FileName + ".new");
        string? target = null;
        if (kind == "a leftover file")
        {
            File.WriteAllText(written, "half a list");
        }
        else
        {
            target = PlantedFiles.Plant(written, kind, _outside.Path);
        }

        var problems = PlantedFiles.Returns(() => LibraryList.Write(folder, new HashSet<string>(), out _));

        Assert.Empty(problems);
        var list = new FileInfo(Path.Combine(folder, LibraryList.FileName));
        Assert.Null(list.LinkTarget);
        Assert.Null(LibraryList.Read(list.FullName).Problem);
        Assert.True(LibraryList.Read(list.FullName).TryGet("Lib.dll", out _));
        Assert.False(Path.Exists(written) || new FileInfo(written).LinkTarget != null, "the temporary file is left");
        PlantedFiles.Untouched(kind, target);
    }

    /// <summary>Where the list cannot be written the temporary file made for it is gone too, and the list is as it was.</summary>
    [Theory]
    [InlineData("the list is a folder")]
    [InlineData("a folder at the temporary name")]
    public void AListThatCannotBeWrittenLeavesNothingBehind(string kind)
    {
        var folder = Game();
        var list = Path.Combine(folder, LibraryList.FileName);
        var written = list + ".new";
        Directory.CreateDirectory(kind == "the list is a folder" ? list : written);

        var problems = LibraryList.Write(folder, new HashSet<string>(), out _);

        var problem = Assert.Single(problems);
        Assert.StartsWith(list + LibraryList.CannotBeWritten, problem, StringComparison.Ordinal);
        Assert.True(Directory.Exists(kind == "the list is a folder" ? list : written));
        Assert.False(kind == "the list is a folder" && Path.Exists(written), "the temporary file is left");
    }

    public static TheoryData<string, string> Unlistable => new()
    {
        { "lib\nnext.so", "lib\\nnext.so: its name holds a line end, which a line of libraries.txt cannot hold" },
        { "lib\r.so", "lib\\r.so: its name holds a line end, which a line of libraries.txt cannot hold" },
        { "lib\u0001.so", "lib\\x01.so: its name holds a control character, which a line of libraries.txt cannot hold" },
        { " lead.so", " lead.so: its path begins or ends with a blank, which a line of libraries.txt cannot hold" },
        { "not UTF-8", "lib\uFFFD.so: its name is not UTF-8 text, which libraries.txt cannot hold" },
        { "refused by the loader", "libother.so: the loader refuses it (" },
    };

    /// <summary>A library the list cannot name, or one the loader refuses, is named; no list is written.</summary>
    [Theory]
    [MemberData(nameof(Unlistable))]
    public void ALibraryTheListCannotHoldIsNamedAndNothingWritten(string name, string said)
    {
        var folder = Game();
        var native = Path.Combine(folder, Native);
        var at = name == "refused by the loader" ? native : folder;
        switch (name)
        {
            case "not UTF-8":
                var bytes = System.Text.Encoding.UTF8.GetBytes(Path.Combine(folder, "lib"));
                var fd = Create([.. bytes, 0xFF, .. ".so"u8, 0], 0x1A4);
                Assert.True(fd >= 0);
                Close(fd);
                break;
            case "refused by the loader":
                // A library of another processor where this one's are loaded from.
                File.Copy(Path.Combine(AppContext.BaseDirectory, "runtimes/linux-arm64/native/libSkiaSharp.so"), Path.Combine(native, "libother.so"));
                break;
            default:
                File.WriteAllBytes(Path.Combine(folder, name), SixtyFourBit());
                break;
        }

        var problems = LibraryList.Write(folder, new HashSet<string> { native }, out _);

        var problem = Assert.Single(problems);
        Assert.StartsWith(at + "/" + said, problem, StringComparison.Ordinal);
        Assert.DoesNotContain(LibraryList.CannotBeWritten, problem, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder, LibraryList.FileName)));
        Assert.False(Path.Exists(Path.Combine(folder, LibraryList.FileName + ".new")));
    }

    /// <summary>A folder with a managed library, a native one (of a system whose libraries are not loaded here), and the folder this system's are loaded from.</summary>
    private string Game()
    {
        File.Copy(typeof(LibraryList).Assembly.Location, _dir.File("Lib.dll"));
        _dir.Write("runtimes/other/native/libtest.so", SixtyFourBit(new Symbol("f")));
        Directory.CreateDirectory(_dir.File(Native));
        return _dir.Path;
    }

    [LibraryImport("libc", EntryPoint = "creat", SetLastError = true)]
    private static partial int Create(byte[] path, int mode);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
