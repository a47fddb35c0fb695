/*
 * Writes each faulty script to a file, runs the built game on it as a separate process, and judges
 * the refusal from the exit code, the data folder and the printed message.
 */
namespace Chess.EndToEnd;

/// <summary>The game started on a script with a mistake behind a long wait: the mistake is found before anything runs.</summary>
[Collection("Window")]
public sealed class ScriptCheckWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so no case sees another's script or data
    /// folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-check-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [WindowTheory]
    [InlineData(new[] { "wait 600", "rewards fill -1" }, 2, "from 0 to 3")]
    [InlineData(new[] { "wait 600s", "board click e2 e9" }, 2, "not a square name")]
    [InlineData(new[] { "wait 60", "click PlayBtn", "wait 600s", "lesson expect chapter 0" }, 4, "from 1 to")]
    [InlineData(new[] { "wait 600s", "store expect View" }, 2, "store expect KEY")]
    [InlineData(new[] { "wait 600s", "screen dialog Nowhere" }, 2, "not one of")]
    [InlineData(new[] { "wait 600s", "puzzle unlock 4 1" }, 2, "from 0 to 3")]
    public void ABadLineOfTheGamesOwnVerbsEndsTheRunBeforeItsWindow(string[] script, int line, string reason)
    {
        string path = Path.Combine(dir, "script.txt");
        File.WriteAllLines(path, script);
        // Only the path is composed here; creating the folder would defeat the check for its
        // absence below.
        string data = Path.Combine(dir, "data");
        int code;
        string said;
        using (GameProcess run = GameProcess.Start(GameProcess.BuiltGame, ["--script", path, "--data", data]))
        {
            // A game that really played a 600-second wait would outlast this minute.
            code = run.WaitForExit(TimeSpan.FromMinutes(1));
            said = run.Output;
        }

        Assert.Equal(2, code);

        // A run that had begun would have made its data folder.
        Assert.False(Directory.Exists(data));
        string message = Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Script line ", StringComparison.Ordinal));
        Assert.StartsWith($"Script line {line} ({script[line - 1]}): ", message, StringComparison.Ordinal);
        Assert.Contains(reason, message, StringComparison.Ordinal);
    }
}
