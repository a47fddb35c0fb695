using System.Globalization;
using Platform.Inputs;
using Platform.Saves;
using Platform.Storage;
using Waits;

namespace Chess.EndToEnd;

/// <summary>The game as its own process, with an error nothing catches on one of its worker threads mid-game.</summary>
[Collection("Window")]
public sealed class FaultTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-fault-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The run's end runs before the process ends: on a data folder named, what the thread put in
    /// the store just before it failed is on disk and the folder's lock is free; on a scripted
    /// run's temporary folder, the folder is gone. One line names the thread and its error.
    /// </summary>
    [WindowTheory]
    [InlineData("named")]
    [InlineData("temporary")]
    public void AnErrorNothingCatchesOnAWorkerThreadStillRunsTheEnd(string folder)
    {
        string data = Path.Combine(dir, "data");
        string temporary = Directory.CreateDirectory(Path.Combine(dir, "tmp")).FullName;
        string ready = Path.Combine(dir, "ready.png");
        List<string> args = [.. GameProcess.IntoPlay(dir, data, ready, "e2 e4")];
        if (folder == "temporary")
        {
            args.RemoveRange(args.IndexOf("--data"), 2);
        }

        Dictionary<string, string> environment = new()
        {
            ["DOTNET_STARTUP_HOOKS"] = typeof(StartupHook).Assembly.Location,
            ["TMPDIR"] = temporary,
        };
        using GameProcess game = GameProcess.Start(GameProcess.BuiltGame, args, environment);
        Assert.True(game.WaitForFile(ready, TimeSpan.FromMinutes(2)), "the game did not get into play:\n" + game.Output);
        using (var kill = System.Diagnostics.Process.Start("kill", ["-USR1", game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            Assert.True(BoundedWait.Exit(kill, TimeSpan.FromSeconds(30)), "kill did not end");
            Assert.Equal(0, kill.ExitCode);
        }

        int code = game.WaitForExit(TimeSpan.FromMinutes(1));
        // The runtime's own code for an error nothing caught, which the game keeps.
        Assert.True(code == 134, "exit code " + code + ":\n" + game.Output);
        Assert.Contains("The game failed on its thread " + StartupHook.ThreadName + " (InvalidOperationException: " + StartupHook.Message + "); it ends, keeping the saved data.", game.Output, StringComparison.Ordinal);
        if (folder == "named")
        {
            Assert.Equal(1, new KeyValueStore(Path.Combine(data, Store.FileName)).GetInt(StartupHook.Key));
            using var free = DataFolderLock.TryTake(data, out var refusal, out _);
            Assert.True(free != null, "the folder's lock is still held: " + refusal);
        }
        else
        {
            Assert.Empty(Directory.GetDirectories(temporary, "chess-run-*"));
        }
    }
}
