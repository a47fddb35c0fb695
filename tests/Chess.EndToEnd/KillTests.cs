using Chess.Foundation;
using Platform.Logging;
using Platform.Saves;

namespace Chess.EndToEnd;

/// <summary>The game as its own process, killed in the middle of a game: nothing played is lost.</summary>
[Collection("Window")]
public sealed class KillTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-kill-").FullName;

    private string Data => Path.Combine(dir, "data");

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void AGameKilledInPlayIsTheSavedGameOfTheNextStart_WithEveryMove()
    {
        string ready = Path.Combine(dir, "ready.png");
        using (GameProcess game = GameProcess.Start(GameProcess.BuiltGame, GameProcess.IntoPlay(dir, Data, ready, "e2 e4", "g1 f3")))
        {
            Assert.True(game.WaitForFile(ready, TimeSpan.FromMinutes(2)), "the game did not get into play:\n" + game.Output);

            // What it played is read from its log, which its writer thread has written by then.
            Assert.True(game.WaitForFileLine(Path.Combine(Data, Log.FileName), "game in play: 5 positions, ", TimeSpan.FromMinutes(1)), "the log does not say what was played:\n" + game.Output);
            game.Kill();
        }

        // What the killed run had played: its log's last line about the game in play.
        string played = File.ReadAllLines(Path.Combine(Data, Log.FileName)).Last(l => l.Contains("game in play: ", StringComparison.Ordinal));
        string fen = played[(played.IndexOf(" positions, ", StringComparison.Ordinal) + 12)..];
        Assert.Contains("game in play: 5 positions, ", played, StringComparison.Ordinal);

        // The next start, up to its first frames: the store as it then stands.
        string next = Path.Combine(dir, "next.txt");
        File.WriteAllLines(next, ["wait 10", "quit"]);
        using (GameProcess again = GameProcess.Start(GameProcess.BuiltGame, GameProcess.Scripted(next, Data)))
        {
            int code = again.WaitForExit(TimeSpan.FromMinutes(2));
            Assert.True(code == 0, "exit code " + code + ":\n" + again.Output);
        }

        string[] saved = new KeyValueStore(Path.Combine(Data, Store.FileName)).GetString(GameData.ChessBoardArchiveSingle).Split(';');
        Assert.Equal(5, saved.Length);
        Assert.Equal(fen, saved[0]);
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", saved[^1]);
    }
}
