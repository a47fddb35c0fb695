using Platform;

namespace Chess.EndToEnd;

/// <summary>
/// The game in play on an X server of the test's own, which then destroys the game's window from
/// outside or goes away altogether: the game takes its close path, keeps the game in play and
/// ends with its code for a lost display.
/// </summary>
[Collection("Window")]
public sealed class DisplayLossTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-display-").FullName;

    private string Data => Path.Combine(dir, "data");

    public void Dispose() => Directory.Delete(dir, true);

    [PrivateDisplayTheory]
    [InlineData("window destroyed")]
    [InlineData("server gone")]
    public void ALostDisplayKeepsTheGameInPlayWithItsMoves(string loss)
    {
        string ready = Path.Combine(dir, "ready.png");
        string script = Path.Combine(dir, "play.txt");
        File.WriteAllLines(script,
        [
            "wait 80",
            "expect Home active",

            // The day's bonus popup of a new install.
            "back",
            "wait 30",
            "click SingleBtn",
            "wait 40",
            "click PlayBtn",
            "wait 30",
            // The board takes the move only once the game is ready for it, however busy the machine.
            "board wait",
            "board click e2 e4",
            "board wait",
            "screenshot " + ready,
            // Held until the display is lost: the longest wait a script may ask for.
            "wait " + ScriptRunner.MaxFrames,
        ]);
        Directory.CreateDirectory(Data);
        KeyValueStore offered = new(Path.Combine(Data, Store.FileName));
        offered.SetInt(FirstGuideDialog.Key, 1);
        offered.Save();

        using PrivateDisplay display = PrivateDisplay.Start();
        Dictionary<string, string> environment = new() { ["DISPLAY"] = display.Name };
        using GameProcess game = GameProcess.Start(
            GameProcess.BuiltGame,
            ["--script", script, "--data", Data, "--size", "960x540", "--fps", "0"],
            environment);
        Assert.True(game.WaitForFile(ready, TimeSpan.FromMinutes(2)), "the game did not get into play:\n" + game.Output);

        if (loss == "window destroyed")
        {
            Assert.Equal(1, display.DestroyWindowsOf(game.Id));
        }
        else
        {
            display.Kill();
        }

        int code = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 5, "exit code " + code + ":\n" + game.Output);

        // The saved game is the one in play: the position after the player's e4 and the reply.
        KeyValueStore saved = new(Path.Combine(Data, Store.FileName));
        string[] positions = saved.GetString(GameData.ChessBoardArchiveSingle).Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(positions.Length >= 2, "no moves were saved:\n" + game.Output);
        Assert.Contains("4P3", positions[0], StringComparison.Ordinal);
    }
}
