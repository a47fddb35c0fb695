using Chess.Foundation;
using Platform.Saves;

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
        string[] args = GameProcess.IntoPlay(dir, Data, ready, "e2 e4");
        using PrivateDisplay display = PrivateDisplay.Start();
        Dictionary<string, string> environment = new() { ["DISPLAY"] = display.Name };
        using GameProcess game = GameProcess.Start(GameProcess.BuiltGame, args, environment);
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
