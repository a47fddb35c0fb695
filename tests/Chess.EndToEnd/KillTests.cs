using System.Diagnostics;
using System.Text;
using Platform;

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
        Directory.CreateDirectory(Data);
        KeyValueStore offered = new(Path.Combine(Data, Store.FileName));
        offered.SetInt(FirstGuideDialog.Key, 1);
        offered.Save();

        var output = new StringBuilder();
        using (Process game = Start(output, Script("play.txt",
        [
            "wait 80",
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
            "board click g1 f3",
            "board wait",
            "screenshot " + ready,
            "wait " + ScriptRunner.MaxFrames,
        ])))
        {
            try
            {
                WaitFor(() => File.Exists(ready) || game.HasExited);
                Assert.True(File.Exists(ready), "the game did not get into play:\n" + output);

                // SIGKILL: no close, no exit handler, no last flush.
                game.Kill();
                game.WaitForExit();
            }
            finally
            {
                if (!game.HasExited)
                {
                    game.Kill();
                }
            }
        }

        // What the killed run had played: its log's last line about the game in play.
        string played = File.ReadAllLines(Path.Combine(Data, Log.FileName)).Last(l => l.Contains("game in play: ", StringComparison.Ordinal));
        string fen = played[(played.IndexOf(" positions, ", StringComparison.Ordinal) + 12)..];
        Assert.Contains("game in play: 5 positions, ", played, StringComparison.Ordinal);

        // The next start, up to its first frames: the store as it then stands.
        output.Clear();
        using (Process next = Start(output, Script("next.txt", ["wait 10", "quit"])))
        {
            Assert.True(next.WaitForExit(TimeSpan.FromMinutes(2)), "the next start did not end:\n" + output);
            next.WaitForExit();
            Assert.True(next.ExitCode == 0, "exit code " + next.ExitCode + ":\n" + output);
        }

        string[] saved = new KeyValueStore(Path.Combine(Data, Store.FileName)).GetString(GameData.ChessBoardArchiveSingle).Split(';');
        Assert.Equal(5, saved.Length);
        Assert.Equal(fen, saved[0]);
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", saved[^1]);
    }

    private string Script(string name, string[] lines)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    private Process Start(StringBuilder output, string script)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Chess.dll"), "--script", script, "--data", Data, "--size", "960x540", "--fps", "0" })
        {
            info.ArgumentList.Add(arg);
        }

        Process game = Process.Start(info)!;
        game.OutputDataReceived += (_, e) => Append(output, e.Data);
        game.ErrorDataReceived += (_, e) => Append(output, e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>Waits until the condition holds, woken by every change in the test's folder (two minutes at most).</summary>
    private void WaitFor(Func<bool> condition)
    {
        var changed = new SemaphoreSlim(0);
        using var watcher = new FileSystemWatcher(dir) { IncludeSubdirectories = true };
        watcher.Created += (_, _) => changed.Release();
        watcher.Renamed += (_, _) => changed.Release();
        watcher.Changed += (_, _) => changed.Release();
        watcher.EnableRaisingEvents = true;
        var waited = Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromMinutes(2))
        {
            changed.Wait(TimeSpan.FromSeconds(1));
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line != null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }
}
