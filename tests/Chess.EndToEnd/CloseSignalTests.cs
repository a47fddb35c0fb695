using System.Globalization;
using System.Runtime.InteropServices;
using Chess.Foundation;
using Chess.Rewards;
using Platform.Assets;
using Platform.Logging;
using Platform.Saves;
using Waits;

namespace Chess.EndToEnd;

/// <summary>The game as its own process, ended by the signals of a logout, a Ctrl-C and a closed terminal.</summary>
[Collection("Window")]
public sealed class CloseSignalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-signal-").FullName;

    // Half the game's window for one request delivered twice: a repeat after the window is an
    // insistence, which ends the process at once.
    private static readonly TimeSpan RepeatWithin = TimeSpan.FromMilliseconds(500);

    private string Data => Path.Combine(dir, "data");

    public void Dispose() => Directory.Delete(dir, true);

    [WindowTheory]
    [InlineData("TERM", 1)]
    [InlineData("INT", 1)]
    [InlineData("HUP", 1)]
    [InlineData("TERM", 2)]
    public void ASignalKeepsTheGameInPlayAsTheCloseButtonDoes(string signal, int times)
    {
        string ready = Path.Combine(dir, "ready.png");
        using GameProcess game = GameProcess.Start(GameProcess.BuiltGame, GameProcess.IntoPlay(dir, Data, ready, "e2 e4"));
        Assert.True(game.WaitForFile(ready, TimeSpan.FromMinutes(2)), "the game did not get into play:\n" + game.Output);

        // Twice in a row is one request delivered twice, as `timeout` sends it to the process and to its group.
        for (int i = 0; i < times; i++)
        {
            using var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, game.Id.ToString(CultureInfo.InvariantCulture)]);
            Assert.True(BoundedWait.Exit(kill, TimeSpan.FromSeconds(30)), "kill did not end");
            Assert.Equal(0, kill.ExitCode);
        }

        int code = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, "exit code " + code + ":\n" + game.Output);

        string saved = new KeyValueStore(Path.Combine(Data, Store.FileName)).GetString(GameData.ChessBoardArchiveSingle);
        Assert.False(string.IsNullOrEmpty(saved), "no game was saved:\n" + game.Output);
    }

    /// <summary>
    /// The same signal again as the close writes its last (the store's closing line, some tens of
    /// milliseconds after the first, as `timeout` or a second Ctrl-C sends it): the same request,
    /// the close runs to its end. The game takes a repeat for the same request only within a second
    /// of the first, and a busy machine can take longer than that to close: the repeat goes at the
    /// closing line or at half that second, whichever comes first, so it is the same request
    /// however long the close takes.
    /// </summary>
    [WindowTheory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    public void ASignalRepeatedDuringTheCloseLetsTheCloseEnd(int signal)
    {
        string ready = Path.Combine(dir, "ready.png");
        using GameProcess game = GameProcess.Start(GameProcess.BuiltGame, GameProcess.IntoPlay(dir, Data, ready, "e2 e4"));
        Assert.True(game.WaitForFile(ready, TimeSpan.FromMinutes(2)), "the game did not get into play:\n" + game.Output);

        Assert.Equal(0, Kill(game.Id, signal));
        var first = System.Diagnostics.Stopwatch.StartNew();
        game.WaitForOutput("[I] store: ", RepeatWithin);
        Kill(game.Id, signal);
        var gap = first.ElapsedMilliseconds;

        int code = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, "exit code " + code + " with the second signal " + gap + " ms after the first:\n" + game.Output);
        Assert.Contains(File.ReadAllLines(Path.Combine(Data, Log.FileName)), l => l.Contains("[I] store: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A start that hangs (fontconfig reading a pipe its configuration includes) is ended by a
    /// close signal all the same: a few seconds after it, the default way, saying so, with the
    /// scripted run's temporary data folder removed.
    /// </summary>
    [WindowTheory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    [InlineData("HUP", 1)]
    public async System.Threading.Tasks.Task ASignalEndsAStartThatHangs(string signal, int number)
    {
        string pipe = Path.Combine(dir, "pipe.conf");
        Assert.Equal(0, MakeFifo(pipe, 0x180));
        string config = Path.Combine(dir, "fonts.conf");
        File.WriteAllText(config, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig>
              <include>{pipe}</include>
            </fontconfig>
            """);
        string temporary = Directory.CreateDirectory(Path.Combine(dir, "tmp")).FullName;
        Dictionary<string, string> environment = new()
        {
            ["FONTCONFIG_FILE"] = config,
            [Resources.RootEnvironmentVariable] = Resources.Root,
            ["TMPDIR"] = temporary,
        };
        using GameProcess game = GameProcess.Start(GameProcess.BuiltGame, ["--frames", "600", "--size", "480x320"], environment);

        // The writer's open returns once the game's text check opened the pipe; its read then waits on it.
        await using FileStream writer = await System.Threading.Tasks.Task.Run(() => new FileStream(pipe, FileMode.Open, FileAccess.Write)).WaitAsync(TimeSpan.FromMinutes(1));
        using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            Assert.True(BoundedWait.Exit(kill, TimeSpan.FromSeconds(30)), "kill did not end");
            Assert.Equal(0, kill.ExitCode);
        }

        int code = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 128 + number, "exit code " + code + ":\n" + game.Output);
        Assert.Contains("did not close within 5 s of SIG" + signal, game.Output, StringComparison.Ordinal);
        Assert.Empty(Directory.GetDirectories(temporary, "chess-run-*"));
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int process, int signal);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
