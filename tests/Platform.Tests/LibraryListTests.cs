using Platform.Inputs;
using Platform.Install;
using Platform.UI;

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
        { "#symbol InitWindow 1x2 Engine.dll", "\"1x2\" is not an offset (hexadecimal digits)" },
        { "#symbol InitWindow 10", "a symbol line names no library" },
        { "#symbol InitWindow 10 Other.so", "it gives a symbol of Other.so, which it does not list" },
    };

    [Theory]
    [MemberData(nameof(DamagedLines))]
    public void ALineThatIsNotOneIsNamedWithWhatIsWrong(string line, string wrong)
    {
        var list = LibraryList.Parse(Written + "\r\n" + line + " \r\n");

        Assert.Equal("libraries.txt, the list of the game's libraries, is damaged at line 6: " + wrong, list.Problem);
    }

    /// <summary>
    /// The offsets the mouse hook takes from the window library's symbol table are listed with it
    /// and read back; their lines begin as a note does, so a reader that knows no symbols reads
    /// the same libraries.
    /// </summary>
    [Fact]
    public void TheHooksSymbolsAreListedWithTheirLibraryAsNotesToAnOlderReader()
    {
        const string Relative = "runtimes/linux-x64/native/libraylib.so";
        var sum = Convert.FromHexString(Sum);
        Dictionary<string, ulong> symbols = new() { ["InitWindow"] = 0xdb4b0, ["glfwSetMouseButtonCallback"] = 0x19aeb0 };
        var text = LibraryList.Text(new Dictionary<string, LibraryList.Entry>
        {
            ["Engine.dll"] = new(LibraryList.Kind.File, 1200, sum),
            [Relative] = new(LibraryList.Kind.Mapped, 3400, sum) { Symbols = symbols },
        });

        var list = LibraryList.Parse(text);
        Assert.Null(list.Problem);
        Assert.True(list.TryGet(Relative, out var window));
        Assert.Equal(symbols.OrderBy(s => s.Key), window.Symbols.OrderBy(s => s.Key));
        Assert.True(list.TryGet("Engine.dll", out var engine));
        Assert.Empty(engine.Symbols);

        // Each line is a library's, as before, or begins with '#'.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("#symbol glfwSetMouseButtonCallback 19aeb0 " + Relative, lines);
        Assert.All(lines, line => Assert.True(line[0] == '#' || line.StartsWith("file ", StringComparison.Ordinal) || line.StartsWith("mapped ", StringComparison.Ordinal), line));
        Assert.Equal(2, lines.Count(line => line[0] != '#'));
    }
}
