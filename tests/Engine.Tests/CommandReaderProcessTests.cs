using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO;
using System.Linq;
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

    // Whatever stops a search (its time, a node count, "stop" or "quit"), its answer follows its
    // first iteration: the move it answers is one it has searched.
    [Theory]
    [InlineData("position startpos|go movetime 1")]
    [InlineData("position startpos|go nodes 1")]
    [InlineData("position startpos|go wtime 0 btime 0")]
    [InlineData("position startpos|go infinite|stop")]
    [InlineData("position startpos|go depth 10|quit")]
    public async Task A_search_answers_only_once_its_first_iteration_is_complete(string input)
    {
        Piped run = await Piped.Run(input.Split('|'));
        run.AssertInOrder(["info depth 1 ", "bestmove "]);
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
    }

    // Piped work that has an end of its own runs to it after the input has ended, then the engine
    // exits; only a search that waits for "stop" by its nature is stopped there.
    [Theory]
    [InlineData("position startpos|go depth 12", "info depth 12 |bestmove ")]
    [InlineData("perft 5", "Position: 1/1|Nodes searched  : 4865609")]
    [InlineData("bench 16 1 5", "Position: 30/30|Nodes searched  : ")]
    [InlineData("position startpos|go movetime 300", "info depth 1 |bestmove ")]
    [InlineData("position startpos|go wtime 400 btime 400", "info depth 1 |bestmove ")]
    [InlineData("position startpos|go nodes 20000", "info depth 1 |bestmove ")]
    [InlineData("position fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1|go mate 1", "info depth 1 seldepth 2 score mate 1 |bestmove a1a8")]
    [InlineData("position startpos|go depth 10|isready", "readyok|info depth 10 |bestmove ")]
    [InlineData("position startpos|go infinite", "info depth 1 |bestmove ")]
    [InlineData("position startpos|go ponder", "info depth 1 |bestmove ")]
    public async Task Piped_work_answers_in_full_before_the_engine_exits(string input, string expected)
    {
        Piped run = await Piped.Run(input.Split('|'));
        run.AssertInOrder(expected.Split('|'));
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
    }

    // A mate search ends by itself: at a mate within its length, or once its iterations have
    // passed the 2N - 1 plies a mate in N takes by the margin (16 plies), answering its best move.
    [Theory]
    [InlineData("position startpos|go mate 1", 17, null)]
    [InlineData("position startpos|go mate 2", 19, null)]
    [InlineData("position startpos moves f2f3 e7e5 g2g4|go mate 1", 1, "d8h4")]
    [InlineData("position fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1|go mate 2147483647", 1, "a1a8")]
    [InlineData("position fen 6k1/5ppp/8/8/8/8/8/R5K1 b - - 0 1|go mate 3", 21, null)]
    public async Task A_mate_search_ends_at_its_mate_or_past_the_depth_it_needs(string input, int lastDepth, string? move)
    {
        Piped run = await Piped.Run(input.Split('|'));
        int deepest = run.Output.Where(l => l.StartsWith("info depth ", StringComparison.Ordinal))
            .Max(l => int.Parse(l.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(lastDepth, deepest);
        string best = Assert.Single(run.Output, l => l.StartsWith("bestmove ", StringComparison.Ordinal));
        if (move != null)
        {
            Assert.Equal("bestmove " + move, best);
        }
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_mate_search_with_no_such_mate_answers_while_the_input_stays_open()
    {
        using var engine = EngineProcess.Start();
        engine.Send("position startpos", "go mate 1");
        Assert.True(engine.WaitFor("bestmove ", Guard), "go mate 1 did not end: " + engine.Transcript);
        Assert.True(engine.Saw("info depth 17 "), engine.Transcript);
        Assert.False(engine.Saw("info depth 18 "), engine.Transcript);
        engine.Send("quit");
        Assert.True(engine.WaitForExit(Guard));
    }

    // Work that would run for hours or days goes on after the end of input; a signal ends it at once.
    [Theory]
    [InlineData("go depth 2147483647")]
    [InlineData("go nodes 2147483647")]
    [InlineData("go mate 2147483647")]
    [InlineData("go movetime 2147483647")]
    [InlineData("bench 16 1 2147483647 current depth")]
    public void Work_without_an_end_in_sight_runs_on_after_the_input_until_SIGTERM(string command)
    {
        using var engine = EngineProcess.Start();
        engine.Send("position startpos", command);
        engine.CloseInput();
        Assert.True(engine.WaitFor("info depth 8 ", Guard), "the work did not go on after the end of input: " + engine.Transcript);
        Assert.False(engine.HasExited, engine.Transcript);
        engine.Signal(Sigterm);
        Assert.True(engine.WaitForExit(Guard), "SIGTERM did not end the engine");
        Assert.Equal(128 + Sigterm, engine.ExitCode);
    }

    private const int Sigterm = 15;

    // A client whose clock ran out (or reads far ahead) still gets a searched move; only a "go"
    // that cannot be read is refused, and a "stop" after it leaves the next search alone.
    [Theory]
    [InlineData("position startpos|go wtime -5 btime 1000")]
    [InlineData("position startpos|go wtime 1000 btime 1000 winc -10 binc -10")]
    [InlineData("position startpos moves e2e4|go wtime 2147483648 btime 1000")]
    [InlineData("position startpos moves e2e4|go wtime 1000 btime -99999999999999999999")]
    [InlineData("position startpos|go wtime 1000 btime 1000 movestogo -1")]
    [InlineData("position startpos|go movetime 1.5")]
    [InlineData("position startpos|go movetime -20")]
    public async Task A_clock_out_of_range_is_searched_with(string input)
    {
        Piped run = await Piped.Run(input.Split('|'));
        run.AssertInOrder(["info depth 1 ", "bestmove "]);
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public async Task A_go_that_cannot_be_read_is_refused_and_a_stop_after_it_is_harmless()
    {
        Piped run = await Piped.Run("position startpos", "go wtime x btime 1000", "stop", "go depth 3");
        Assert.Equal(["error: go wtime takes a number, not x"], run.Errors);
        run.AssertInOrder(["info depth 1 ", "info depth 2 ", "info depth 3 ", "bestmove "]);
        Assert.Single(run.Output, l => l.StartsWith("bestmove ", StringComparison.Ordinal));
        Assert.Equal(0, run.ExitCode);
    }

    // A "searchmoves" list with no legal move in it is named on standard error and every legal
    // move is searched; a move with no reply to ponder on is answered alone.
    [Theory]
    [InlineData("position startpos|go depth 3 searchmoves zz", "error: go searchmoves drops zz, which is not legal here; every legal move is searched")]
    [InlineData("position startpos|go depth 3 searchmoves e2e4 e7e5", "error: go searchmoves drops e7e5, which is not legal here")]
    [InlineData("position fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1|go depth 5 searchmoves a1a8 zz", "error: go searchmoves drops zz, which is not legal here")]
    [InlineData("position startpos|go searchmoves e2e4 zz depth 3 movetime 60000", "error: go searchmoves drops zz, which is not legal here")]
    public async Task A_searchmoves_word_that_is_no_legal_move_is_named_and_a_move_is_answered(string input, string error)
    {
        Piped run = await Piped.Run(input.Split('|'));
        Assert.Equal([error], run.Errors);
        string best = Assert.Single(run.Output, l => l.StartsWith("bestmove ", StringComparison.Ordinal));
        Assert.DoesNotContain("(none)", best, StringComparison.Ordinal);
        Assert.Matches("^bestmove [a-h][1-8][a-h][1-8]( ponder [a-h][1-8][a-h][1-8])?$", best);
        Assert.Equal(0, run.ExitCode);
    }

    // Each line, then what it answers on standard output and on standard error (nothing for a blank line).
    private static readonly (string Line, string? Output, string? Error)[] BadLines =
    [
        ("", null, null),
        ("   ", null, null),
        ("\t", null, null),
        (" \t  \t", null, null),
        ("position", null, "error: position takes startpos or fen FEN, then moves MOVES"),
        ("setoption", null, "error: setoption takes name NAME, then value VALUE"),
        ("setoption name", null, "error: setoption takes name NAME, then value VALUE"),
        ("setoption name Hash value x", "Option Hash takes values from 1 to {max}, not x", null),
        ("setoption name Hash value 1e9", "Option Hash takes values from 1 to {max}, not 1e9", null),
        ("setoption name Hash value", "Option Hash takes values from 1 to {max}", null),
        ("setoption name Nope value 1", "No such option: Nope", null),
        ("setoption name UCI_Chess960 value maybe", "Option UCI_Chess960 takes true or false, not maybe", null),
        ("setoption name Ponder value", "Option Ponder takes true or false", null),
        ("perft 2147483647", null, "error: perft takes a depth from 0 to 120, not 2147483647"),
        ("perft 121", null, "error: perft takes a depth from 0 to 120, not 121"),
        ("position foo", null, "error: position takes startpos or fen FEN, not foo"),
        ("position startpos moves e2e4 e2e5 d7d5", null, "error: position stops at move 2, e2e5, which is not legal there; the position before it stands"),
        ("position startpos e2e4", null, "error: position reads e2e4 after startpos as moves"),
    ];

    [Fact]
    public async Task A_blank_line_is_passed_over_and_a_bad_one_is_named_in_one_line()
    {
        string max = TarrowickPortApp_5._0.Uci.MaxHashMB.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] input = [.. BadLines.Select(b => b.Line), "isready"];
        string[] output = [.. BadLines.Where(b => b.Output != null).Select(b => b.Output!.Replace("{max}", max, StringComparison.Ordinal)), "readyok"];

        Piped run = await Piped.Run(input);

        // After the two lines of the engine's name.
        Assert.Equal(output, run.Output[2..]);
        Assert.Equal(BadLines.Where(b => b.Error != null).Select(b => b.Error!), run.Errors);
        Assert.Equal(0, run.ExitCode);
    }

    /// <summary>The console run on lines piped in, its input closed right after them; what it wrote once it has exited.</summary>
    private sealed record Piped(string[] Output, string[] Errors, int ExitCode)
    {
        public static async Task<Piped> Run(params string[] input)
        {
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "EngineConsole.dll"));
            using var p = Process.Start(info) ?? throw new InvalidOperationException("the engine did not start");
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> errors = p.StandardError.ReadToEndAsync();
            foreach (string line in input)
            {
                p.StandardInput.WriteLine(line);
            }
            p.StandardInput.Close();
            if (!BoundedWait.Exit(p, Guard))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the engine did not exit after its input ended: " + await output);
            }
            static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return new Piped(Lines(await output.WaitAsync(Guard)), Lines(await errors.WaitAsync(Guard)), p.ExitCode);
        }

        /// <summary>Each prefix starts a line of the output, later than the line of the one before.</summary>
        public void AssertInOrder(string[] prefixes)
        {
            int at = 0;
            foreach (string prefix in prefixes)
            {
                while (at < Output.Length && !Output[at].StartsWith(prefix, StringComparison.Ordinal))
                {
                    at++;
                }
                Assert.True(at < Output.Length, "no \"" + prefix + "\" in order in: " + string.Join(" | ", Output));
                at++;
            }
        }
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

        public bool HasExited => process.HasExited;

        /// <summary>Sends the process a signal, as a shell's kill does.</summary>
        public void Signal(int signal) => Assert.Equal(0, Kill(process.Id, signal));

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        private static extern int Kill(int pid, int signal);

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
