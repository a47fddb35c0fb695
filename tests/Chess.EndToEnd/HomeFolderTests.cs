using System.Globalization;
using Platform.Saves;
using Platform.Storage;
using Waits;

namespace Chess.EndToEnd;

/// <summary>
/// A run with nothing to choose its data folder but a home folder it cannot keep it under: the
/// game says so in one line, naming the folder it would have been and the fresh temporary one it
/// uses, runs on it, and removes it at its end. It once kept its data in TMPDIR's own
/// .local/share/chess without a word, to be cleared with the temporary folder.
/// </summary>
[Collection("Window")]
public sealed class HomeFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-home-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [WindowTheory]
    [InlineData("relative", "HOME is not an absolute path")]
    [InlineData("no such folder", "HOME names no folder")]
    [InlineData("5000 characters", "HOME cannot be used: ")]
    public void AHomeThatCannotBeUsedIsSaidAndAFreshTemporaryFolderServesTheRun(string kind, string why)
    {
        string relative = "chess-e2e-relative-home-" + Guid.NewGuid().ToString("N");
        string home = kind switch
        {
            "relative" => relative,
            "no such folder" => Path.Combine(dir, "gone"),
            _ => dir + "/" + string.Join('/', Enumerable.Repeat(new string('h', 200), 25))[..(4999 - dir.Length)],
        };
        string unusable = Path.Combine(home, ".local", "share", "chess");
        string said = "[data] cannot use " + PathText.Shown(unusable) + " (" + why;

        // Nothing else names a folder (a variable set empty counts as unset); the temporary folders go in the test's own.
        using GameProcess game = GameProcess.Start(GameProcess.BuiltGame, ["--size", "480x320"], new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["CHESS_DATA_DIR"] = string.Empty,
            ["XDG_DATA_HOME"] = string.Empty,
            ["TMPDIR"] = dir,
        });
        Assert.True(game.WaitForOutput(said, TimeSpan.FromMinutes(2)), "not said:\n" + game.Output);
        string line = Assert.Single(game.Output.Split('\n'), l => l.StartsWith(said, StringComparison.Ordinal));
        string used = line[(line.LastIndexOf("; using ", StringComparison.Ordinal) + "; using ".Length)..].Trim();
        Assert.StartsWith(Path.Combine(dir, "chess-data-"), used, StringComparison.Ordinal);
        Assert.True(line.Length < 300, line.Length + " characters in the line");

        // The run goes on there (its frames keep the store) until it is closed, and the folder goes with it.
        Assert.True(game.WaitForFile(Path.Combine(used, Store.FileName), TimeSpan.FromMinutes(1)), "nothing kept in " + used + ":\n" + game.Output);
        using (var close = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            Assert.True(BoundedWait.Exit(close, TimeSpan.FromSeconds(30)), "kill did not end");
        }

        int code = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, "exit code " + code + ":\n" + game.Output);
        Assert.False(Directory.Exists(used), used + " is still there");
        Assert.False(Directory.Exists(Path.Combine(dir, ".local")), "the data went into TMPDIR's .local");
        Assert.False(Directory.Exists(relative), "the data went under the working folder");
    }
}
