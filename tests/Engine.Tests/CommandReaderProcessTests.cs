using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;
using Waits;

namespace Engine.Tests;

/// <summary>
/// The command reader in a process of its own (the standalone engine on standard input): commands
/// that must wait for the engine to be idle stop a running search instead of blocking the reader.
/// </summary>
public sealed class CommandReaderProcessTests
{
    // Guards against a reader that hangs; a search of depth 200 would run far longer than this.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("go depth 1")]
    [InlineData("setoption name Hash value 16")]
    [InlineData("setoption name Threads value 2")]
    [InlineData("setoption name Clear Hash")]
    public void ACommandThatNeedsTheEngineIdleStopsTheLongSearch(string command)
    {
        using var engine = EngineProcess.Start();
        engine.Send("uci", "isready");
        Assert.True(engine.WaitFor("readyok", Guard));
        engine.Send("position startpos", "go depth 200");
        Assert.True(engine.WaitFor("info depth 3", Guard));
        engine.Send(command, "isready");
        Assert.True(engine.WaitFor("readyok", Guard), "isready was not answered: " + engine.Transcript);
        Assert.True(engine.Saw("bestmove "), "the stopped search reported no move: " + engine.Transcript);
        engine.Send("go depth 200", "quit");
        Assert.True(engine.WaitForExit(Guard), "quit during a search did not end the engine");
    }

    [Fact]
    public void StopAndQuitAreReadWhileASearchRuns()
    {
        using var engine = EngineProcess.Start();
        engine.Send("position startpos", "go infinite");
        Assert.True(engine.WaitFor("info depth 2", Guard));
        engine.Send("isready");
        Assert.True(engine.WaitFor("readyok", Guard));
        engine.Send("stop");
        Assert.True(engine.WaitFor("bestmove ", Guard));
        engine.Send("quit");
        Assert.True(engine.WaitForExit(Guard));
    }

    [Theory]
    [InlineData("perft 20")]
    [InlineData("bench 32 1 60")]
    public void ALongBatchLeavesTheReaderFree(string command)
    {
        using var engine = EngineProcess.Start();
        engine.Send("position startpos", command, "isready");
        Assert.True(engine.WaitFor("readyok", Guard), "isready was not answered during the batch: " + engine.Transcript);
        engine.Send("stop");
        Assert.True(engine.WaitFor("Stopped", Guard), "stop did not end the batch: " + engine.Transcript);
        engine.Send("isready");
        Assert.True(engine.WaitFor("readyok", Guard));
        engine.Send(command, "quit");
        Assert.True(engine.WaitForExit(Guard), "quit during a batch did not end the engine");
    }

    [Fact]
    public async Task A_line_past_the_cap_is_refused_in_one_line_and_a_long_game_still_fits()
    {
        using var engine = EngineProcess.Start();

        // Past the cap: refused whole, and no part of it is taken as a command of its own.
        engine.Send(new string('x', EngineConsole.CommandLineReader.MaxLength) + " isready", "isready");
        Assert.True(engine.WaitFor("readyok", Guard), engine.Transcript);
        Assert.False(engine.Saw("Unknown command"), engine.Transcript);

        // A game of 24,001 plies, each side's knight out and back again, then 1. e4.
        var moves = new System.Text.StringBuilder("position startpos moves");
        for (int i = 0; i < 6000; i++)
        {
            moves.Append(" g1f3 g8f6 f3g1 f6g8");
        }
        engine.Send(moves.Append(" e2e4").ToString(), "d", "isready");
        Assert.True(engine.WaitFor("readyok", Guard), engine.Transcript);
        Assert.True(engine.Saw("Fen: rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 12001"), engine.Transcript);

        engine.Send("quit");
        Assert.True(engine.WaitForExit(Guard));
        Assert.Equal(["error: a command line is longer than 131072 characters; it was not run"], await engine.Errors(Guard));
    }

    // Each would run until "stop", or for hours or days; after the end of input no "stop" can come.
    [Theory]
    [InlineData("go infinite", "bestmove ")]
    [InlineData("go ponder", "bestmove ")]
    [InlineData("go depth 2147483647", "bestmove ")]
    [InlineData("go nodes 2147483647", "bestmove ")]
    [InlineData("go mate 2147483647", "bestmove ")]
    [InlineData("go movetime 2147483647", "bestmove ")]
    [InlineData("bench 16 1 2147483647 current depth", "Stopped")]
    [InlineData("perft 20", "Stopped")]
    public async Task The_end_of_input_stops_whatever_runs_and_the_engine_exits(string command, string last)
    {
        using var engine = EngineProcess.Start();
        engine.Send("position startpos", command);
        Assert.True(engine.WaitFor(command.StartsWith("go", StringComparison.Ordinal) ? "info depth 3" : "Position: 1/1", Guard), engine.Transcript);
        engine.CloseInput();
        Assert.True(engine.WaitForExit(Guard), "the engine ran on after the end of input: " + engine.Transcript);
        Assert.True(engine.WaitFor(last, Guard), engine.Transcript);
        Assert.Equal(0, engine.ExitCode);
        Assert.Empty(await engine.Errors(Guard));
    }

    private sealed class EngineProcess : IDisposable
    {
        private readonly Process process;
        private readonly BlockingCollection<string> lines = new();
        private readonly ConcurrentQueue<string> seen = new();
        private readonly Task<string> errorText;

        private EngineProcess(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    seen.Enqueue(e.Data);
                    lines.Add(e.Data);
                }
            };
            process.BeginOutputReadLine();
            errorText = process.StandardError.ReadToEndAsync();
        }

        public string Transcript => string.Join(" | ", seen);

        /// <summary>The lines written on standard error, once the process has closed it.</summary>
        public async Task<string[]> Errors(TimeSpan limit) =>
            (await errorText.WaitAsync(limit)).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        public int ExitCode => process.ExitCode;

        public void CloseInput() => process.StandardInput.Close();

        public static EngineProcess Start()
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "EngineConsole.dll");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(dll);
            var p = Process.Start(info) ?? throw new InvalidOperationException("the engine did not start");
            return new EngineProcess(p);
        }

        public void Send(params string[] commands)
        {
            foreach (string c in commands)
            {
                process.StandardInput.WriteLine(c);
            }
            process.StandardInput.Flush();
        }

        /// <summary>Waits for a line that starts with the text; lines before it are passed over.</summary>
        public bool WaitFor(string prefix, TimeSpan limit)
        {
            long started = Stopwatch.GetTimestamp();
            for (TimeSpan left = limit; left > TimeSpan.Zero; left = BoundedWait.Left(limit, started))
            {
                if (BoundedWait.Take(lines, left, out string? line) && line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }

        public bool Saw(string prefix)
        {
            foreach (string line in seen)
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }

        public bool WaitForExit(TimeSpan limit) => BoundedWait.Exit(process, limit);

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.Dispose();
            lines.Dispose();
        }
    }
}
