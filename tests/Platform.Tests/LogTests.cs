namespace Platform.Tests;

/// <summary>The debug log's file: a repeated line once with its count, a cap per run, never through a link.</summary>
[Collection(DataStaticsCollection.Name)]
public sealed class LogTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly TextWriter _stderr = Console.Error;
    private readonly StringWriter _echo = new();

    public LogTests()
    {
        Console.SetError(_echo);
        DataFolder.Override(_dir.Path);
    }

    public void Dispose()
    {
        Log.FileCap = Log.MaxFileBytes;
        DataFolder.Override(TestDataFolder.Path);
        Console.SetError(_stderr);
        _dir.Dispose();
    }

    private string[] FileLines()
    {
        using var reader = new StreamReader(new FileStream(_dir.File(Log.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static string Text(string line) => line[13..];

    [Fact]
    public void A_line_repeated_every_frame_is_written_once_then_counted_when_another_comes()
    {
        var heard = 0;
        void Listen(LogLevel level, string text) => heard += text == "draw failed: no font" ? 1 : 0;
        Log.Written += Listen;
        try
        {
            for (int frame = 0; frame < 500; frame++)
            {
                Log.Error("draw failed: no font");
            }

            Log.Info("the fonts are back");
            Log.Warning("the fonts are back");
        }
        finally
        {
            Log.Written -= Listen;
        }

        // Listeners still hear every line; the file and standard error get one and a count.
        Assert.Equal(500, heard);
        string[] lines = FileLines();
        Assert.Equal(4, lines.Length);
        Assert.Equal("[E] draw failed: no font", Text(lines[0]));
        Assert.StartsWith("[E] (the line above came 499 more times, the last at ", Text(lines[1]), StringComparison.Ordinal);
        Assert.Equal("[I] the fonts are back", Text(lines[2]));
        Assert.Equal("[W] the fonts are back", Text(lines[3]));
        Assert.Equal(lines, _echo.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void A_repeat_still_going_when_the_run_ends_is_counted()
    {
        Log.Error("draw failed");
        Log.Error("draw failed");
        Log.FlushRepeats();
        Assert.StartsWith("[E] (the line above came once more", Text(FileLines()[^1]), StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_stops_growing_at_its_cap_for_the_run()
    {
        Log.FileCap = 4096;
        for (int i = 0; i < 400; i++)
        {
            Log.Info("line " + i);
        }

        Assert.True(new FileInfo(_dir.File(Log.FileName)).Length < 4096 + 200);
        Assert.Contains("further lines go to standard error only", FileLines()[^1], StringComparison.Ordinal);
        Assert.Contains("line 399", _echo.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The previous log's name held by a folder or an immutable file: each run still writes a log
    /// of its own from its first line, under its cap, and the line about it names the entry in the way.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("immutable")]
    public void A_previous_logs_name_taken_leaves_every_run_its_own_log_under_its_cap(string kind)
    {
        string previous = _dir.File(Log.PreviousFileName);
        Log.FileCap = 1024;
        Log.Info("run 1");
        if (kind == "folder")
        {
            Directory.CreateDirectory(previous);
        }
        else if (!Immutable(previous))
        {
            // The immutable flag does not hold here: nothing to try.
            return;
        }

        try
        {
            for (int run = 2; run <= 5; run++)
            {
                // A new run opens the log afresh.
                Log.Reopen();
                Log.Info("run " + run);
                for (int i = 0; i < 40; i++)
                {
                    Log.Info("line " + i + " of run " + run);
                }

                Assert.Equal("[I] run " + run, Text(FileLines().First(l => !l.Contains("[W] log: ", StringComparison.Ordinal))));
                Assert.InRange(new FileInfo(_dir.File(Log.FileName)).Length, 900, 1024 + 200);
            }
        }
        finally
        {
            Chattr("-i", previous);
        }

        string told = kind == "folder"
            ? "[W] log: " + previous + " was a folder; set aside as " + Log.PreviousFileName + ".damaged-"
            : "[W] log: " + previous + " is a file that cannot be replaced and cannot be set aside (";
        Assert.Contains(_echo.ToString().Split('\n'), l => l.Contains(told, StringComparison.Ordinal));
        Assert.Equal(kind == "folder" ? 1 : 0, Directory.GetFileSystemEntries(_dir.Path, Log.PreviousFileName + ".damaged-*").Length);
    }

    /// <summary>Writes the file and makes it immutable; false where the flag does not hold (not root, or a file system without it).</summary>
    private static bool Immutable(string path)
    {
        File.WriteAllText(path, "old\n");
        Chattr("+i", path);
        try
        {
            File.Delete(path);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static void Chattr(string flag, string path)
    {
        try
        {
            using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true });
            _ = chattr != null && Waits.BoundedWait.Exit(chattr, TimeSpan.FromSeconds(30));
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }

    [Theory]
    [InlineData("link-outside")]
    [InlineData("link-missing")]
    [InlineData("link-folder")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_log_file_that_is_no_regular_file_is_moved_aside_never_written_through(string kind)
    {
        using var outside = new TempFolder();
        DataFolder.Override(TestDataFolder.Path);
        string? target = PlantedFiles.Plant(_dir.File(Log.FileName), kind, outside.Path);
        DataFolder.Override(_dir.Path);

        PlantedFiles.Returns(() => Log.Info("a line for the log"));
        Assert.Equal(_dir.File(Log.FileName), Log.CurrentFile);
        Assert.Equal(DataFile.EntryKind.File, DataFile.Kind(_dir.File(Log.FileName)));
        Assert.Contains(FileLines(), l => l.EndsWith("a line for the log", StringComparison.Ordinal));
        Assert.Contains(FileLines(), l => l.Contains("[W] log: ", StringComparison.Ordinal));
        PlantedFiles.Untouched(kind, target);
    }
}
