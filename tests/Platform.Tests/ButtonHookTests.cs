using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Install;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// The mouse-button hook with the shipped window library: a library update that drops the
/// symbols it is found by (or moves them) fails here instead of quietly reading clicks once a
/// frame again.
/// </summary>
[Collection("Runtime")]
public sealed class ButtonHookTests
{
    [WindowFact]
    public void TheHookIsActiveOnAWindowOfTheShippedLibrary()
    {
        bool? active = null;
        using var refused = HeardLines.OfThisTest((_, text) => text.StartsWith("Mouse clicks are read once a frame", StringComparison.Ordinal));
        var code = WindowHost.Run(new WindowOptions { Frames = 3, Width = 240, Height = 240 }, () =>
        {
            Input.Source = new RaylibInput();
            active = ButtonHook.Active;
        });

        Assert.Equal(0, code);
        Assert.True(active == true, "the hook is not active: " + string.Join(" ", refused));
    }

    public static TheoryData<string, string?> Lists => new()
    {
        { "the symbols listed", null },
        { "one symbol elsewhere", "the value of glfwSetMouseButtonCallback in /game/lib/libraylib.so is not the one libraries.txt gives" },
        { "two elsewhere", "the values of InitWindow, glfwSetMouseButtonCallback in /game/lib/libraylib.so are not those libraries.txt gives" },
        { "no symbols listed (a list of a stripped library)", "the values of InitWindow, glfwSetMouseButtonCallback in /game/lib/libraylib.so are not those libraries.txt gives" },
        { "the library not listed", "libraries.txt has no line of /game/lib/libraylib.so" },
    };

    /// <summary>The hook calls what it reads from the library's symbol table only where the list gives the same values.</summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void TheHookTakesOnlyTheSymbolsTheListGives(string list, string? refusal)
    {
        Dictionary<string, ulong> read = new() { ["InitWindow"] = 0xdb4b0, ["glfwSetMouseButtonCallback"] = 0x19aeb0 };
        Dictionary<string, ulong> listed = new(read);
        switch (list)
        {
            case "one symbol elsewhere":
                listed["glfwSetMouseButtonCallback"] = 0x197c00;
                break;
            case "two elsewhere":
                listed["InitWindow"] = 1;
                listed["glfwSetMouseButtonCallback"] = 2;
                break;
            case "no symbols listed (a list of a stripped library)":
                listed.Clear();
                break;
        }

        var relative = list == "the library not listed" ? "lib/other.so" : "lib/libraylib.so";
        var text = LibraryList.Text([new(relative, new LibraryList.Entry(LibraryList.Kind.Mapped, 10, new byte[32]) { Symbols = listed })]);

        Assert.Equal(refusal, ButtonHook.Unlisted("/game/lib/libraylib.so", read, LibraryList.Parse(text), "/game/"));
    }
}
