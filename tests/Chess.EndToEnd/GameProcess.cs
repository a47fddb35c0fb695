using System.Diagnostics;
using System.Text;
using Chess.Training;
using Platform.Host.Scripts;
using Platform.Inputs;
using Platform.Saves;
using Waits;

namespace Chess.EndToEnd;

/// <summary>The built game as a process of its own: its output gathered, waits on a file it writes or on its end.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly SemaphoreSlim changed = new(0);

    private GameProcess(Process process)
    {
        this.process = process;
    }

    /// <summary>The game's Chess.dll beside these tests.</summary>
    public static string BuiltGame => Path.Combine(AppContext.BaseDirectory, "Chess.dll");

    /// <summary>What the game wrote on its output and error output so far.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>
    /// How many of the longest waits hold a game in play for the test's signal, kill or lost
    /// display. Uncapped, one passes in a few seconds on a quiet machine (some 60,000 frames a
    /// second), so one alone could end the run before a busy test acts; these are over ten minutes
    /// even at 100,000 frames a second, far above any of the tests' own bounds.
    /// </summary>
    internal const int HoldWaits = 300;

    /// <summary>
    /// Writes a script that takes a new install on <paramref name="data"/> into a single-player game,
    /// plays <paramref name="moves"/> (each once the board takes it, however busy the machine),
    /// writes the screenshot <paramref name="ready"/> and then holds (<see cref="HoldWaits"/>) until
    /// the test's signal, kill or lost display ends it. The folder is seeded so the first start's
    /// tour offer stays away. Returns the switches of such a run, uncapped: the script's frames
    /// keep their fixed length, they only come as fast as they can.
    /// </summary>
    public static string[] IntoPlay(string dir, string data, string ready, params string[] moves)
    {
        List<string> lines =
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
        ];
        foreach (string move in moves)
        {
            lines.Add("board wait");
            lines.Add("board click " + move);
        }

        lines.Add("board wait");
        lines.Add("screenshot " + ready);
        for (int i = 0; i < HoldWaits; i++)
        {
            lines.Add("wait " + ScriptRunner.MaxFrames);
        }

        string script = Path.Combine(dir, "play.txt");
        File.WriteAllLines(script, lines);

        Directory.CreateDirectory(data);
        KeyValueStore offered = new(Path.Combine(data, Store.FileName));
        offered.SetInt(FirstGuideDialog.Key, 1);
        offered.Save();
        return Scripted(script, data);
    }

    /// <summary>The switches of a scripted run on <paramref name="data"/> in a wide window, uncapped.</summary>
    public static string[] Scripted(string script, string data) =>
        ["--script", script, "--data", data, "--size", "960x540", "--fps", "0"];

    /// <summary>Ends the game by SIGKILL: no close, no exit handler, no last flush.</summary>
    public void Kill()
    {
        process.Kill();
        Assert.True(BoundedWait.Exit(process, TimeSpan.FromSeconds(30)), "the game did not end when killed");
    }

    /// <summary>
    /// Starts <paramref name="game"/> (a Chess.dll) with these switches and environment additions.
    /// The close signals are at their defaults in it, as in a game started from a terminal, whatever
    /// the runner inherited: a suite started under nohup ignores SIGHUP, and a command a script puts
    /// in the background ignores SIGINT; an ignored signal stays ignored through every exec, and the
    /// game would never hear it.
    /// </summary>
    public static GameProcess Start(string game, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        info.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        info.ArgumentList.Add(game);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var started = new GameProcess(process);
        process.OutputDataReceived += (_, e) => started.Append(e.Data);
        process.ErrorDataReceived += (_, e) => started.Append(e.Data);
        process.Exited += (_, _) => started.changed.Release();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return started;
    }

    /// <summary>Waits until <paramref name="path"/> exists or the game ends (at most <paramref name="limit"/>); whether it exists.</summary>
    public bool WaitForFile(string path, TimeSpan limit)
    {
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(path)!);
        watcher.Created += (_, _) => changed.Release();
        watcher.Renamed += (_, _) => changed.Release();
        watcher.Changed += (_, _) => changed.Release();
        watcher.EnableRaisingEvents = true;
        long started = Stopwatch.GetTimestamp();
        while (!File.Exists(path) && !process.HasExited && BoundedWait.Left(limit, started) > TimeSpan.Zero)
        {
            BoundedWait.Signal(changed, Slice(limit, started));
        }

        return File.Exists(path);
    }

    /// <summary>
    /// Waits until the file <paramref name="path"/> holds a line with <paramref name="text"/> or the
    /// game ends (at most <paramref name="limit"/>); whether it holds one. The game's log is written
    /// by a thread of its own, a moment after the line is logged.
    /// </summary>
    public bool WaitForFileLine(string path, string text, TimeSpan limit)
    {
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(path)!);
        watcher.Created += (_, _) => changed.Release();
        watcher.Changed += (_, _) => changed.Release();
        watcher.EnableRaisingEvents = true;
        var waited = Stopwatch.StartNew();
        while (!Holds(path, text) && !process.HasExited && waited.Elapsed < limit)
        {
            BoundedWait.Signal(changed, TimeSpan.FromSeconds(1));
        }

        return Holds(path, text);
    }

    private static bool Holds(string path, string text)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Waits until the output holds <paramref name="text"/> or the game ends (at most <paramref name="limit"/>); whether it holds it.</summary>
    public bool WaitForOutput(string text, TimeSpan limit)
    {
        long started = Stopwatch.GetTimestamp();
        while (!Output.Contains(text, StringComparison.Ordinal) && !process.HasExited && BoundedWait.Left(limit, started) > TimeSpan.Zero)
        {
            // Woken by each line and by the end; the limit holds either way.
            BoundedWait.Signal(changed, Slice(limit, started));
        }

        return Output.Contains(text, StringComparison.Ordinal);
    }

    /// <summary>The exit code once the game ended; fails when it is still running after <paramref name="limit"/>.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        Assert.True(BoundedWait.Exit(process, limit), "the game did not end:\n" + Output);

        // Also the output's last lines, which come after the exit: that wait is bounded too.
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            Assert.True(BoundedWait.End(process.WaitForExitAsync(cancel.Token), limit), "the game's output did not end:\n" + Output);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail("the game's output did not end:\n" + Output);
        }

        return process.ExitCode;
    }

    // A second at a time, never past the limit: a short limit is kept to, not rounded up to a second.
    private static TimeSpan Slice(TimeSpan limit, long started)
    {
        TimeSpan left = BoundedWait.Left(limit, started);
        return left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            BoundedWait.Exit(process, TimeSpan.FromSeconds(30));
        }

        process.Dispose();
    }

    private void Append(string? line)
    {
        if (line != null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }

            changed.Release();
        }
    }
}
