using Platform.Assets;
using Platform.Host.Start;
using Platform.Storage;

namespace Platform.Tests;

/// <summary>
/// A message or notice names a long path by its start and its length, and the log has it whole:
/// a path of 100,000 characters in the "cannot start" text kept the window black for minutes.
/// </summary>
public sealed class PathTextTests
{
    private static readonly string LongPath = "/nonexistent/" + string.Join('/', Enumerable.Repeat(new string('a', 200), 500))[..(100_000 - 13)];

    [Theory]
    [InlineData("short", "/opt/chess")]
    [InlineData("long", "/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa… (5,000 characters)")]
    [InlineData("pair", "/\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600… (5,000 characters)")]
    public void APathIsShownWholeUpToItsLimitElseByItsStartAndLength(string kind, string shown)
    {
        string path = kind switch
        {
            "short" => "/opt/chess",
            "long" => "/" + Repeat("a", 4_999),

            // Forty characters would end inside a pair of surrogates: thirty-nine do.
            _ => "/" + Repeat("\U0001F600", 4_999),
        };
        Assert.Equal(shown, PathText.Shown(path));
        Assert.Equal(kind == "short" ? "\"/opt/chess\"" : "\"" + shown.Replace("… (", "…\" (", StringComparison.Ordinal), PathText.Quoted(path));
    }

    /// <summary>A message keeps its words; what it quotes between single quotes, and any word without a space, is shown so when long.</summary>
    [Theory]
    [InlineData("The game's file isn't there: 'PATH' is missing.", "/data files")]
    [InlineData("Access to the path 'PATH' is denied.", "/data files")]
    [InlineData("File name too long : PATH", "/data")]
    [InlineData("it's PATH and the game's own", "/data")]
    [InlineData("No such file or directory", "/data")]
    public void AMessageShowsEachLongPathItNames(string message, string piece)
    {
        string path = Repeat(piece, 5_000);
        Assert.Equal(message.Replace("PATH", PathText.Shown(path), StringComparison.Ordinal), PathText.InMessage(message.Replace("PATH", path, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("resources")]
    [InlineData("library")]
    public void AStartProblemNamesALongPathByItsStartAndTheLogHasItWhole(string kind)
    {
        StartProblem problem = kind == "resources"
            ? ReadFrom(LongPath)
            : StartProblem.Library("Engine.dll", LongPath + "/", "not found");

        Assert.Contains(PathText.Shown(LongPath), problem.Message, StringComparison.Ordinal);
        Assert.True(problem.Message.Length < 300, problem.Message.Length + " characters");
        Assert.Contains(LongPath, problem.Logged, StringComparison.Ordinal);
        Assert.Equal(problem.Message, PathText.InMessage(problem.Logged));
    }

    [Fact]
    public void AStartProblemNamingAShortPathIsTheSameToldAndLogged()
    {
        StartProblem problem = StartProblem.Library("Engine.dll", "/opt/chess/", "not found");
        Assert.Equal("The game's library Engine.dll is missing or damaged in /opt/chess (not found).", problem.Message);
        Assert.Null(problem.LogMessage);
        Assert.Equal(problem.Message, problem.Logged);
    }

    // The loader over a root past the system's path limit: its settings cannot be read.
    private static StartProblem ReadFrom(string root)
    {
        var loader = new ResourceLoader(root);
        Assert.Null(loader.LoadText("settings"));
        return Assert.IsType<StartProblem>(loader.Unreadable);
    }

    private static string Repeat(string piece, int length)
    {
        var text = new System.Text.StringBuilder();
        while (text.Length < length)
        {
            text.Append(piece);
        }

        return text.ToString(0, length);
    }
}
