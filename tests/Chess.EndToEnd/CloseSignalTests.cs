using System.Diagnostics;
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
            // Held until the signal comes: the longest wait a script may ask for.
            "wait " + ScriptRunner.MaxFrames,
        ]);
        Directory.CreateDirectory(Data);
        KeyValueStore offered = new(Path.Combine(Data, Store.FileName));
        offered.SetInt(FirstGuideDialog.Key, 1);
        offered.Save();

        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Uncapped: the script's frames keep their fixed length, they only come as fast as they can.
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Chess.dll"), "--script", script, "--data", Data, "--size", "960x540", "--fps", "0" })
        {
            info.ArgumentList.Add(arg);
        }

        using Process game = Process.Start(info)!;
        var output = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, e) => Append(output, e.Data);
        game.ErrorDataReceived += (_, e) => Append(output, e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The game is in play once the screenshot after the first move is on disk.
            // Not disposed: the exit handler may still release it after the wait.
            var changed = new SemaphoreSlim(0);
            using (var watcher = new FileSystemWatcher(dir))
            {
                watcher.Created += (_, _) => changed.Release();
                watcher.Renamed += (_, _) => changed.Release();
                watcher.Changed += (_, _) => changed.Release();
                game.EnableRaisingEvents = true;
                game.Exited += (_, _) => changed.Release();
                watcher.EnableRaisingEvents = true;
                var waited = Stopwatch.StartNew();
                while (!File.Exists(ready) && !game.HasExited && waited.Elapsed < TimeSpan.FromMinutes(2))
                {
                    changed.Wait(TimeSpan.FromSeconds(1));
                }
            }

            Assert.True(File.Exists(ready), "the game did not get into play:\n" + output);
            using (Process kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
                Assert.Equal(0, kill.ExitCode);
            }

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end after the signal");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, "exit code " + game.ExitCode + ":\n" + output);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }
        }

        string saved = new KeyValueStore(Path.Combine(Data, Store.FileName)).GetString(GameData.ChessBoardArchiveSingle);
        Assert.False(string.IsNullOrEmpty(saved), "no game was saved:\n" + output);
    }

    private static void Append(System.Text.StringBuilder output, string? line)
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
