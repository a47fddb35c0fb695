using System.Runtime.InteropServices;
using Platform.Storage;

namespace Chess.EndToEnd;

/// <summary>
/// A scripted run whose TMPDIR cannot take its temporary data folder: said in one line, the folder
/// made in /tmp instead and removed at the end, and the run goes on (it ended with the runtime's
/// abort and its stack trace). An immutable TMPDIR needs root: scripts/temp-folder-cases.sh.
/// </summary>
[Collection("Window")]
public sealed class TemporaryFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-tmpdir-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [WindowTheory]
    [InlineData("a file", "Not a directory")]
    [InlineData("a pipe", "Not a directory")]
    [InlineData("a link to a pipe", "Not a directory")]
    [InlineData("no such folder", "No such file or directory")]
    [InlineData("5000 characters", "File name too long")]
    public void AnUnusableTemporaryFolderIsSaidAndTmpServes(string kind, string why)
    {
        string named = Path.Combine(dir, "tmp");
        switch (kind)
        {
            case "a file":
                File.WriteAllText(named, "x");
                break;
            case "a pipe":
                Assert.Equal(0, MakeFifo(named, 0x180));
                break;
            case "a link to a pipe":
                Assert.Equal(0, MakeFifo(named + "-pipe", 0x180));
                File.CreateSymbolicLink(named, named + "-pipe");
                break;
            case "5000 characters":
                named += "/" + new string('a', 5000 - named.Length - 1);
                break;
        }

        string shown = PathText.Shown(named);
        using GameProcess run = GameProcess.Start(GameProcess.BuiltGame, ["--frames", "30", "--size", "480x320"], new Dictionary<string, string> { ["TMPDIR"] = named });
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == 0, "exit code " + code + ":\n" + run.Output);
        string said = "The temporary folder " + shown + " (TMPDIR) cannot be used (" + why + "); ";
        string line = Assert.Single(run.Output.Split('\n'), l => l.StartsWith(said, StringComparison.Ordinal));
        Assert.DoesNotContain(run.Output.Split('\n'), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));

        // The folder used instead is named, and was the run's only.
        string used = line[said.Length..].Replace(" is used instead.", string.Empty, StringComparison.Ordinal).Trim();
        Assert.StartsWith("/tmp/chess-run-", used, StringComparison.Ordinal);
        Assert.False(Directory.Exists(used), used + " is still there");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
