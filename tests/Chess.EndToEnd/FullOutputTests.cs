using System.Diagnostics;
using System.Runtime.InteropServices;
using Platform.Assets;
using Platform.Host.Start;
using Waits;

namespace Chess.EndToEnd;

/// <summary>
/// The game's error output a pipe already full that nobody reads: a run that fails still ends with
/// its code, as no line of the game waits on that output past its bound.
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
    public void ARunWhoseErrorOutputNobodyReadsEndsWithItsCode(string run, int expected)
    {
        string game = GameProcess.BuiltGame;
        List<string> args = ["--data", Path.Combine(dir, "data"), "--size", "480x320"];
        if (run == "a failed expect")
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

        // The reader that never reads, and the pipe filled to the brim before the game starts.
        string pipe = Path.Combine(dir, "error.pipe");
        Assert.Equal(0, MakeFifo(pipe, 0x180));
        int holder = Open(pipe, NonBlocking, 0);
        int fill = Open(pipe, WriteOnly | NonBlocking, 0);
        Assert.True(holder >= 0 && fill >= 0);
        byte[] block = new byte[4096];
        while (Write(fill, block, 4096) > 0 || Write(fill, block, 1) > 0)
        {
        }

        var info = new ProcessStartInfo("sh") { UseShellExecute = false };
        foreach (string arg in (string[])["-c", "exec dotnet \"$@\" >/dev/null 2>\"$ERROR_PIPE\"", "sh", game, .. args])
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["ERROR_PIPE"] = pipe;
        info.Environment[Resources.RootEnvironmentVariable] = Resources.Root;
        using var process = Process.Start(info)!;
        try
        {
            Assert.True(BoundedWait.Exit(process, TimeSpan.FromMinutes(2)), run + ": still running, held on its error output");
            Assert.Equal(expected, process.ExitCode);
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
