using System.Globalization;
using Platform;

namespace Chess.EndToEnd;

/// <summary>The game as its own process, ended by the signals of a logout, a Ctrl-C and a closed terminal.</summary>
[Collection("Window")]
public sealed class CloseSignalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-signal-").FullName;

    private string Data => Path.Combine(dir, "data");

    public void Dispose() => Directory.Delete(dir, true);

    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void ASignalKeepsTheGameInPlayAsTheCloseButtonDoes(string signal)
    {
        string ready = Path.Combine(dir, "ready.png");
        using GameProcess game = GameProcess.Start(GameProcess.BuiltGame, GameProcess.IntoPlay(dir, Data, ready, "e2 e4"));
        Assert.True(game.WaitForFile(ready, TimeSpan.FromMinutes(2)), "the game did not get into play:\n" + game.Output);
        using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        int code = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, "exit code " + code + ":\n" + game.Output);

        string saved = new KeyValueStore(Path.Combine(Data, Store.FileName)).GetString(GameData.ChessBoardArchiveSingle);
        Assert.False(string.IsNullOrEmpty(saved), "no game was saved:\n" + game.Output);
    }
}
