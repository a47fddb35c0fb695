namespace Platform.Tests;

/// <summary>
/// The list of the game's libraries as the start reads it: a list an editor or another system
/// rewrote (line ends, blanks at the ends, a byte order mark) is the same list; a line that is
/// not one is named with what is wrong with it.
/// </summary>
public sealed class LibraryListTests
{
    private const string Sum = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    private const string Written = LibraryList.Heading + "\n"
        + "file " + Sum + " 1200 Engine.dll\n"
        + "mapped " + Sum + " 3400 runtimes/linux-x64/native/libraylib.so\n"
        + "file " + Sum + " 56 My Library.dll\n";

    public static TheoryData<string, string> SameLists => new()
    {
        { "as written", Written },
        { "CRLF line ends", Written.Replace("\n", "\r\n", StringComparison.Ordinal) },
        { "CR and LF and no last line end", Written.Replace("\n", "\r\n", StringComparison.Ordinal).TrimEnd() },
        { "spaces and tabs at the lines' ends", Written.Replace("\n", " \t \n", StringComparison.Ordinal).Replace("file ", "\t file\t ", StringComparison.Ordinal) },
        { "a byte order mark", "\uFEFF" + Written },
        { "blank lines and notes between", Written.Replace("\n", "\n  \n# a note\n", StringComparison.Ordinal) },
        { "more than one space between the words", Written.Replace(" " + Sum + " ", "  " + Sum + "\t\t", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(SameLists))]
    public void AListRewrittenByAnEditorIsTheSameList(string form, string text)
    {
        var list = LibraryList.Parse(text);

        Assert.True(list.Problem == null, form + ": " + list.Problem);
        Assert.Equal(["Engine.dll", "My Library.dll", "runtimes/linux-x64/native/libraylib.so"], list.Paths.Order(StringComparer.Ordinal));
        Assert.True(list.TryGet("runtimes/linux-x64/native/libraylib.so", out var native));
        Assert.Equal((LibraryList.Kind.Mapped, 3400L, Sum), (native.Kind, native.Size, Convert.ToHexString(native.Sum).ToLowerInvariant()));
        Assert.True(list.TryGet("Engine.dll", out var managed));
        Assert.Equal((LibraryList.Kind.File, 1200L), (managed.Kind, managed.Size));
    }

    public static TheoryData<string, string> DamagedLines => new()
    {
        { "not a line", "it begins with \"not\", not with file or mapped" },
        { "mapped " + Sum[..63] + " 10 lib.so", "\"" + Sum[..24] + "…\" is not a SHA-256 (64 hexadecimal digits)" },
        { "file " + Sum.Replace('0', 'g') + " 10 A.dll", "\"" + Sum.Replace('0', 'g')[..24] + "…\" is not a SHA-256 (64 hexadecimal digits)" },
        { "file " + Sum + " -10 A.dll", "\"-10\" is not a size in bytes" },
        { "file " + Sum + " 10", "it names no library" },
        { "file " + Sum, "\"\" is not a size in bytes" },
        { "elf " + Sum + " 10 A.dll", "it begins with \"elf\", not with file or mapped" },
    };

    [Theory]
    [MemberData(nameof(DamagedLines))]
    public void ALineThatIsNotOneIsNamedWithWhatIsWrong(string line, string wrong)
    {
        var list = LibraryList.Parse(Written + "\r\n" + line + " \r\n");

        Assert.Equal("libraries.txt, the list of the game's libraries, is damaged at line 6: " + wrong, list.Problem);
    }
}
