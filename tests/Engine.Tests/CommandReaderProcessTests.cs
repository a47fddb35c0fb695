using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO;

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

    private sealed class EngineProcess : IDisposable
    {
        private readonly Process process;
        private readonly BlockingCollection<string> lines = new();
        private readonly ConcurrentQueue<string> seen = new();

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
        }

        public string Transcript => string.Join(" | ", seen);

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
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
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
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Elapsed < limit)
            {
                if (lines.TryTake(out string? line, limit - watch.Elapsed) && line.StartsWith(prefix, StringComparison.Ordinal))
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

        public bool WaitForExit(TimeSpan limit) => process.WaitForExit(limit);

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
