/*
 * Feeds position files to the engine's bench and benchfile commands and checks which lines are
 * searched, which are refused and with what message. Most tests write a small file in a folder of
 * their own, send a command through EngineFixture and read the lines it returns. One test runs the
 * console program as a separate process instead, to see that a refused position does not end it.
 * The engine is shared state, so the class belongs to the Engine collection and its constructor
 * sets the options it relies on.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using System.Threading.Tasks;
using TarrowickPortApp_5._0;
using Waits;

namespace Engine.Tests;

/// <summary>
/// The position files of "bench" and "benchfile": every line is checked as "position fen" checks
/// it, and only a regular file is read, a capped line at a time.
/// </summary>
[Collection("Engine")]
public sealed class BenchInputTests : IDisposable
{
    private const string Start = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
    private const string Ending = "4k3/8/8/8/8/8/8/4K2R w K - 0 1";

    // Guards against a read that waits for a pipe's writer or reads a device without end.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("bench-input-").FullName;

    public BenchInputTests()
    {
        // Engine options outlive a test, so both are set here whatever ran before.
        EngineFixture.Send("setoption name Hash value 32", "setoption name UCI_Chess960 value false");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Pairs a bad line with the reason expected for it. Where a line breaks several rules, the
    /// reason shows which check comes first: the first row also has pawns on the outer ranks, yet
    /// it is refused for its number of pieces. In the en passant row white is to move, so a target
    /// on rank 3 cannot come from black's last move.
    /// </summary>
    public static TheoryData<string, string> IllegalLines => new()
    {
        { "pppppppp/pppppppp/pppppppp/8/8/PPPPPPPP/PPPPPPPP/KkPPPPPP w - - 0 1", "too many pieces for one side" },
        { "8/8/8/8/8/8/8/8 w - - 0 1", "each side needs exactly one king" },
        { "4k3/8/8/8/8/8/8/4KK2 w - - 0 1", "each side needs exactly one king" },
        { "4k3/8/8/8/8/8/8/P3K3 w - - 0 1", "no pawn can stand on the first or last rank" },
        { "4k3/4R3/8/8/8/8/8/4K3 w - - 0 1", "the side not to move is in check" },
        { "4k3/8/8/8/8/8/8/4K3 w KQkq - 0 1", "castling rights need their rook in place" },
        { "4k3/8/8/8/8/8/8/4K3 w - e3 0 1", "the en passant square is on the wrong rank" },
        { "rnbqkbnr/pppppppp/9/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "unknown board character '9'" },
        { "", "a FEN has four to six fields" },
        { new string('x', 100_000), "longer than " + PositionFile.MaxLineLength + " characters" },
    };

    [Theory]
    [MemberData(nameof(IllegalLines))]
    public void Bench_refuses_an_illegal_line_and_searches_the_others(string bad, string reason)
    {
        // The bad line is the file's third, which is the number the message must give even though
        // reading starts at the second.
        string file = Write("fens.txt", "ignored", Start, bad, Ending);

        // From the second line, three lines: the refused one counts as taken.
        List<string> lines = EngineFixture.Send("bench 32 1 1 " + file + " depth 3 2");

        Assert.Equal(["Invalid FEN at line 3: " + reason], lines.Where(l => l.StartsWith("Invalid", StringComparison.Ordinal)));
        string nl = Types.newline;
        // The refused line uses up one of the three lines taken but is left out of the numbering,
        // so the two sound positions are 1/2 and 2/2.
        Assert.Equal([nl + "Position: 1/2" + nl, nl + "Position: 2/2" + nl], lines.Where(l => l.Contains("Position: ", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("Nodes searched  : ", StringComparison.Ordinal));
    }

    [Fact]
    public void Benchfile_writes_a_line_for_each_sound_position_and_refuses_the_rest()
    {
        string file = Write("fens.txt", "ignored", Start, "8/8/8/8/8/8/8/8 w - - 0 1", new string(' ', 300) + Ending, "  " + Ending + "  ");
        string output = Path.Combine(dir, "out.txt");

        List<string> lines = EngineFixture.Send("benchfile 2 1 " + file + " " + output + " 32 1 depth");

        Assert.Equal(
            ["Invalid FEN at line 3: each side needs exactly one king", "Invalid FEN at line 4: longer than 256 characters"],
            lines.Where(l => l.StartsWith("Invalid", StringComparison.Ordinal)));
        string[] written = File.ReadAllLines(output);
        // The first tab-separated field is the line number in the input file, so refused lines
        // leave a gap: 2, then 5. The sixth field is the FEN without its padding.
        Assert.Equal(["2", "5"], written.Select(l => l.Split('\t')[0]));
        Assert.Equal([Start, Ending], written.Select(l => l.Split('\t')[5]));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("fifo")]
    [InlineData("zero-link")]
    [InlineData("folder")]
    public async Task A_position_file_that_is_not_a_regular_file_is_refused(string name)
    {
        // Mode 0x180 is octal 600, read and write for the owner. The pipe, the link and the folder
        // are made for each case, although a case uses at most one of them.
        Assert.Equal(0, MakeFifo(Path.Combine(dir, "fifo"), 0x180));
        File.CreateSymbolicLink(Path.Combine(dir, "zero-link"), "/dev/zero");
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        string path = Path.IsPathRooted(name) ? name : Path.Combine(dir, name);
        string output = Path.Combine(dir, "out.txt");

        foreach (string command in new[] { "bench 32 1 1 " + path + " depth", "benchfile 1 1 " + path + " " + output })
        {
            // The command runs on another thread so that a read which blocks, as opening a pipe
            // with no writer can, ends in a timeout here and does not hang the run.
            // Record.Exception hands the exception back as a value to inspect.
            Task<Exception?> run = Task.Run<Exception?>(() => Record.Exception(() => EngineFixture.Send(command)));
            Exception? e = await run.WaitAsync(Guard);
            Assert.IsAssignableFrom<IOException>(e);
            Assert.Equal("The position file " + path + " is not a regular file", e!.Message);
        }
        // The input is refused before benchfile creates its output.
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void Bench_takes_at_most_its_cap_of_lines_from_a_file()
    {
        string file = Write("fens.txt", Start);
        // The file has one line, so it is the number asked for that is refused: 100001 throws,
        // while 100000 is accepted and searches the single position there is.
        Exception e = Assert.ThrowsAny<ArgumentException>(() => Uci.send("bench 32 1 1 " + file + " depth " + (TarrowickPortApp_5._0.Engine.MaxBenchLines + 1)));
        Assert.Equal("bench takes at most 100000 lines of a file", e.Message);
        Assert.Contains(EngineFixture.Send("bench 32 1 1 " + file + " depth " + TarrowickPortApp_5._0.Engine.MaxBenchLines), l => l.Contains("Position: 1/1", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_engine_console_refuses_a_position_it_cannot_hold_and_goes_on()
    {
        string file = Write("fens.txt", "pppppppp/pppppppp/pppppppp/8/8/PPPPPPPP/PPPPPPPP/KkPPPPPP w - - 0 1", Ending);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "EngineConsole.dll"));
        using var process = Process.Start(info)!;
        // Both streams are read from the start, because a child that fills an unread pipe would
        // block and never exit.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string> output = process.StandardOutput.ReadToEndAsync();

        // At the end of input the bench runs to its end before the process exits.
        process.StandardInput.WriteLine("bench 32 1 4 " + file + " depth");
        // Closing the input is what tells the console to finish; without it the wait below would
        // run to its limit.
        process.StandardInput.Close();
        if (!BoundedWait.Exit(process, Guard))
        {
            // On a timeout the child and anything it started are ended, so that no process
            // outlives the test.
            process.Kill(entireProcessTree: true);
        }

        Assert.True(process.HasExited);
        Assert.Equal(0, process.ExitCode);
        // Carriage returns are trimmed because the checks below compare whole lines.
        string[] lines = (await output.WaitAsync(Guard)).Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Contains("Invalid FEN at line 1: too many pieces for one side", lines);
        Assert.Contains("Position: 1/1", lines);
        Assert.Contains(lines, l => l.StartsWith("Nodes searched  : ", StringComparison.Ordinal));
        Assert.Equal("", await errors);
    }

    /// <summary>
    /// Joins with a plain line feed on every platform and ends the last line too, so line numbers
    /// are simply the order of the arguments.
    /// </summary>
    private string Write(string name, params string[] lines)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, string.Join('\n', lines) + "\n");
        return path;
    }

    /// <summary>
    /// Creates a named pipe, for which .NET has no portable call of its own; it returns 0 on
    /// success.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
