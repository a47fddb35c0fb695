using System.Diagnostics;
using System.Runtime.InteropServices;
using Platform.Assets;
using Platform.Host.Start;
using Waits;

namespace Chess.EndToEnd;

/// <summary>
/// The game's error output (or standard output) a pipe already full that nobody reads: a run ends
/// with its code, as no line of the game, and no native library's (fontconfig's warnings, Mesa's
/// loader), waits on that output past its bound.
/// </summary>
[Collection("Window")]
public sealed class FullOutputTests : IDisposable
{
    private const int NonBlocking = 0x800;
    private const int WriteOnly = 1;

    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-full-output-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [WindowTheory]
    [InlineData("a failed expect", 3)]
    [InlineData("a pipe in the engine's place", StartProblem.LibraryExitCode)]
    [InlineData("the GL loader's lines", 0)]
    [InlineData("fontconfig's warnings", 0)]
    public void ARunWhoseErrorOutputNobodyReadsEndsWithItsCode(string run, int expected)
    {
        string game = GameProcess.BuiltGame;
        List<string> args = ["--data", Path.Combine(dir, "data"), "--size", "480x320"];
        Dictionary<string, string> environment = [];
        if (run == "the GL loader's lines")
        {
            // Mesa's loader tells every step of its own with this, as it tells a missing driver without it.
            environment["LIBGL_DEBUG"] = "verbose";
            args.AddRange(["--frames", "100"]);
        }
        else if (run == "fontconfig's warnings")
        {
            // Elements fontconfig does not know: a warning each, written as its look at the fonts runs.
            string config = Path.Combine(dir, "fonts.conf");
            File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n<fontconfig>\n"
                + "  <include ignore_missing=\"yes\">/etc/fonts/fonts.conf</include>\n  <unknown-element/>\n  <another-unknown/>\n</fontconfig>\n");
            environment["FONTCONFIG_FILE"] = config;
            args.AddRange(["--frames", "100"]);
        }
        else if (run == "a failed expect")
        {
            string script = Path.Combine(dir, "expect.txt");
            File.WriteAllLines(script, ["wait 30", "store expect No_Such_Key 12345", "quit"]);
            args.AddRange(["--script", script]);
        }
        else
        {
            game = BrokenInstallTests.CopyGame(Path.Combine(dir, "game"));
            string engine = Path.Combine(Path.GetDirectoryName(game)!, "Engine.dll");
            File.Delete(engine);
            Assert.Equal(0, MakeFifo(engine, 0x180));
            args.AddRange(["--frames", "30"]);
        }

        var (code, _) = RunWithFullPipe(game, args, environment, "2", run);
        Assert.Equal(expected, code);
    }

    /// <summary>
    /// A native library's lines, written to descriptor 2 past the game's writer, still reach the
    /// error output: the drain reads them and the game's writer writes them. Mesa's loader tells
    /// its steps with LIBGL_DEBUG; with the drain not passing them on, the run says nothing of them.
    /// </summary>
    [WindowFact]
    public void ANativeLibrarysLinesReachTheErrorOutputThroughTheGame()
    {
        Dictionary<string, string> environment = new() { ["LIBGL_DEBUG"] = "verbose" };
        using GameProcess run = GameProcess.Start(GameProcess.BuiltGame, ["--frames", "30", "--data", Path.Combine(dir, "data"), "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == 0, "exit code " + code + ":\n" + run.Output);
        Assert.Contains("libGL: ", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// A report asked for with its standard output a full pipe nobody reads: its lines are dropped
    /// at once once the output is known stuck, the run ends as it would have, and the error output
    /// says how many lines the standard output did not take.
    /// </summary>
    [WindowFact]
    public void AReportToAFullStandardOutputIsDroppedAndCountedOnTheErrorOutput()
    {
        List<string> args = ["--data", Path.Combine(dir, "data"), "--size", "480x320", "--frames", "30", "--report"];
        var (code, said) = RunWithFullPipe(GameProcess.BuiltGame, args, [], "1", "a report");
        Assert.Equal(0, code);
        Assert.Matches(@"\(\d+ lines? (was|were) dropped: the standard output did not take (it|them) in time\)", said);
    }

    // The game run with the output (1 or 2) a pipe filled to the brim before it starts, held by a
    // reader that never reads, the other output a file; the exit code and what that file holds.
    private (int Code, string Said) RunWithFullPipe(string game, List<string> args, Dictionary<string, string> environment, string full, string run)
    {
        string pipe = Path.Combine(dir, "full.pipe");
        string other = Path.Combine(dir, "other.txt");
        Assert.Equal(0, MakeFifo(pipe, 0x180));
        int holder = Open(pipe, NonBlocking, 0);
        int fill = Open(pipe, WriteOnly | NonBlocking, 0);
        Assert.True(holder >= 0 && fill >= 0);
        byte[] block = new byte[4096];
        while (Write(fill, block, 4096) > 0 || Write(fill, block, 1) > 0)
        {
        }

        var info = new ProcessStartInfo("sh") { UseShellExecute = false };
        string redirect = full == "2" ? ">\"$OTHER_FILE\" 2>\"$FULL_PIPE\"" : ">\"$FULL_PIPE\" 2>\"$OTHER_FILE\"";
        foreach (string arg in (string[])["-c", "exec dotnet \"$@\" " + redirect, "sh", game, .. args])
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["FULL_PIPE"] = pipe;
        info.Environment["OTHER_FILE"] = other;
        info.Environment[Resources.RootEnvironmentVariable] = Resources.Root;
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        using var process = Process.Start(info)!;
        try
        {
            Assert.True(BoundedWait.Exit(process, TimeSpan.FromMinutes(2)), run + ": still running, held on its full output");
            return (process.ExitCode, File.ReadAllText(other));
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            Close(fill);
            Close(holder);
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint Write(int fd, byte[] buffer, nuint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
