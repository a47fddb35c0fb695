using System.Runtime.InteropServices;
using Platform.Logging;
using Platform.Storage;
using Platform.UI;
using Waits;

namespace Platform.Tests;

/// <summary>
/// The debug log's file: a repeated line once with its count, a cap per run, never through a link;
/// and its outputs, which no caller waits on.
/// </summary>
[Collection(DataStaticsCollection.Name)]
public sealed partial class LogTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly StringWriter _echo = new();

    public LogTests()
    {
        ErrorOutput.Capture = TextWriter.Synchronized(_echo);
        DataFolder.Override(_dir.Path);
    }

    public void Dispose()
    {
        Log.BeforeFileLine = null;
        Flushed();
        Log.FileCap = Log.MaxFileBytes;
        DataFolder.Override(TestDataFolder.Path);
        ErrorOutput.Capture = null;
        _dir.Dispose();
    }

    // The writers have written what was logged so far.
    private static void Flushed() => Assert.True(Log.Flush(TimeSpan.FromSeconds(30)), "the log did not write its lines");

    private string Echo()
    {
        Flushed();
        return _echo.ToString();
    }

    private string[] FileLines()
    {
        Flushed();
        using var reader = new StreamReader(new FileStream(_dir.File(Log.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static string Text(string line) => line[13..];

    [Fact]
    public void A_line_repeated_every_frame_is_written_once_then_counted_when_another_comes()
    {
        using (var heard = HeardLines.OfThisTest((_, text) => text == "draw failed: no font"))
        {
            for (int frame = 0; frame < 500; frame++)
            {
                Log.Error("draw failed: no font");
            }

            Log.Info("the fonts are back");
            Log.Warning("the fonts are back");

            // Listeners still hear every line; the file and standard error get one and a count.
            Assert.Equal(500, heard.Count);
        }

        string[] lines = FileLines();
        Assert.Equal(4, lines.Length);
        Assert.Equal("[E] draw failed: no font", Text(lines[0]));
        Assert.StartsWith("[E] (the line above came 499 more times, the last at ", Text(lines[1]), StringComparison.Ordinal);
        Assert.Equal("[I] the fonts are back", Text(lines[2]));
        Assert.Equal("[W] the fonts are back", Text(lines[3]));
        Assert.Equal(lines, Echo().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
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

        Flushed();
        Assert.True(new FileInfo(_dir.File(Log.FileName)).Length < 4096 + 200);
        Assert.Contains("further lines go to standard error only", FileLines()[^1], StringComparison.Ordinal);
        Assert.Contains("line 399", Echo(), StringComparison.Ordinal);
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
                Flushed();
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
        Assert.Contains(Echo().Split('\n'), l => l.Contains(told, StringComparison.Ordinal));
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
        Flushed();
        Assert.Equal(_dir.File(Log.FileName), Log.CurrentFile);
        Assert.Equal(DataFile.EntryKind.File, DataFile.Kind(_dir.File(Log.FileName)));
        Assert.Contains(FileLines(), l => l.EndsWith("a line for the log", StringComparison.Ordinal));
        Assert.Contains(FileLines(), l => l.Contains("[W] log: ", StringComparison.Ordinal));
        PlantedFiles.Untouched(kind, target);
    }

    /// <summary>
    /// A disk that stops answering under the log's file (a frozen filesystem), or an error output
    /// nobody reads: a caller only queues its line and goes on, and the other output still gets
    /// every line. The held one gets what its queue holds once it answers again, and the lines its
    /// queue had no room for are counted in a line of their own.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("error output")]
    public void An_output_that_stops_answering_holds_up_no_caller_and_the_lines_it_drops_are_counted(string held)
    {
        using var output = CapturedOutput.Start();
        using var disk = new ManualResetEventSlim(true);
        using var entered = new SemaphoreSlim(0);
        Log.BeforeFileLine = () =>
        {
            if (!disk.IsSet)
            {
                entered.Release();
                BoundedWait.Signal(disk, TimeSpan.FromMinutes(2));
            }
        };

        int count = LogWriter.Capacity + 25;
        string last = "queued " + (count - 1);
        try
        {
            Log.Info("before the hold");
            Flushed();
            if (held == "file")
            {
                disk.Reset();
            }
            else
            {
                output.Hold();
            }

            // The first line takes the held output's writer in; the rest queue behind it, past the queue's room.
            Log.Info("the line in hand");
            Assert.True(held == "file" ? BoundedWait.Signal(entered, TimeSpan.FromMinutes(1)) : output.WaitFor(null, TimeSpan.FromMinutes(1)), "the writer did not take the line");

            // The output not held writes what it has between bursts: its own queue, which a slow
            // machine drains more slowly than a loop fills it, never runs over as the held one's does.
            bool OtherWritten() => held == "file" ? Log.FlushOutput(TimeSpan.FromMinutes(1)) : Log.FlushFile(TimeSpan.FromMinutes(1));
            bool allWritten = true;
            PlantedFiles.Returns(() =>
            {
                for (int i = 0; i < count; i++)
                {
                    Log.Info("queued " + i);
                    if (i % 1000 == 999)
                    {
                        allWritten &= OtherWritten();
                    }
                }
            });

            // The output not held has every line while the other is held.
            Assert.True(allWritten && OtherWritten() && (held == "file" ? output.Text : FileText()).Contains(last, StringComparison.Ordinal), "the output not held waited on the other");
        }
        finally
        {
            // Whatever failed above, the writers go free for the tests after this one.
            disk.Set();
            output.Release();
        }

        Flushed();
        Log.Info("after the hold");
        Flushed();

        string[] kept = held == "file" ? FileLines() : [.. output.Lines];
        string[] other = held == "file" ? [.. output.Lines] : FileLines();
        HashSet<string> texts = [.. kept.Select(Text)];
        Assert.Contains("[I] the line in hand", texts);
        Assert.Contains("[I] queued 0", texts);
        Assert.Contains("[I] queued " + (LogWriter.Capacity - 1), texts);
        Assert.DoesNotContain("[I] queued " + LogWriter.Capacity, texts);
        string dropped = "[W] (25 lines were dropped: " + (held == "file" ? "the log file" : "standard error") + " did not take them in time)";
        Assert.True(Array.IndexOf([.. kept.Select(Text)], dropped) is var at && at >= 0 && at < Array.FindIndex(kept, l => l.EndsWith("after the hold", StringComparison.Ordinal)), "no count of the lines dropped before the next line:\n" + string.Join("\n", kept.TakeLast(3)));
        Assert.Contains(other, l => l.EndsWith(last, StringComparison.Ordinal));
    }

    /// <summary>
    /// A line offered to a pipe: written when the pipe has room or its reader makes room within the
    /// wait; dropped, once the wait is over, when it stays full or its reader is gone, never waited for longer.
    /// </summary>
    [Theory]
    [InlineData("room", true)]
    [InlineData("full", false)]
    [InlineData("full, then read", true)]
    [InlineData("no reader", false)]
    public async Task A_line_to_a_pipe_waits_for_room_no_longer_than_its_wait(string pipe, bool written)
    {
        Span<int> ends = stackalloc int[2];
        Assert.Equal(0, MakePipe(ends));
        int reader = ends[0], writer = ends[1];
        try
        {
            if (pipe.StartsWith("full", StringComparison.Ordinal))
            {
                Fill(writer);
            }
            else if (pipe == "no reader")
            {
                Close(reader);
                reader = -1;
            }

            TimeSpan wait = pipe == "full, then read" ? TimeSpan.FromMinutes(1) : TimeSpan.FromMilliseconds(200);
            Task<bool> offered = Task.Run(() => ErrorOutput.TryWriteLine(writer, "the end's line", wait));
            if (pipe == "full, then read")
            {
                Assert.True(BoundedWait.Until(() => offered.Status == TaskStatus.Running, TimeSpan.FromMinutes(1)));
                Drain(reader, 64 * 1024);
            }

            Assert.Equal(written, await offered.WaitAsync(TimeSpan.FromMinutes(1)));
            if (written)
            {
                Assert.EndsWith("the end's line\n", Drain(reader, int.MaxValue), StringComparison.Ordinal);
            }
        }
        finally
        {
            Close(writer);
            if (reader >= 0)
            {
                Close(reader);
            }
        }
    }

    /// <summary>
    /// A write that does not wait is asked only of a pipe or a socket: a regular file is written
    /// plainly, once, even where such a write would answer "would block" (XFS and btrfs do whenever
    /// their page cache would wait, and a file always polls as writable: asked, it spins).
    /// </summary>
    [Theory]
    [InlineData("regular file", false)]
    [InlineData("pipe", true)]
    public unsafe void A_write_that_does_not_wait_is_asked_of_a_pipe_alone(string output, bool askedNoWait)
    {
        Span<int> ends = stackalloc int[2];
        int reader = -1, writer;
        Microsoft.Win32.SafeHandles.SafeFileHandle? file = null;
        string path = _dir.File("output.txt");
        if (output == "pipe")
        {
            Assert.Equal(0, MakePipe(ends));
            (reader, writer) = (ends[0], ends[1]);
        }
        else
        {
            file = File.OpenHandle(path, FileMode.Create, FileAccess.Write);
            writer = (int)file.DangerousGetHandle();
        }

        int asked = 0;
        ErrorOutput.NoWaitSeam = (fd, buffer, count) =>
        {
            asked++;
            if (output == "pipe")
            {
                return Write(fd, buffer, count);
            }

            Marshal.SetLastPInvokeError(11);
            return -1;
        };
        try
        {
            Assert.True(ErrorOutput.TryWriteLine(writer, "the line", TimeSpan.FromSeconds(30)));
            Assert.Equal(askedNoWait, asked > 0);
            Assert.Equal("the line\n", output == "pipe" ? Drain(reader, int.MaxValue) : ReadShared(path));
        }
        finally
        {
            ErrorOutput.NoWaitSeam = null;
            file?.Dispose();
            if (reader >= 0)
            {
                Close(reader);
                Close(writer);
            }
        }
    }

    /// <summary>Lines the output did not take are counted, and the count is told before the next line it takes.</summary>
    [Fact]
    public void Lines_the_output_refuses_are_counted_and_told_once_it_takes_lines_again()
    {
        List<string> written = [];
        bool refusing = true;
        bool Take(string line)
        {
            lock (written)
            {
                if (refusing)
                {
                    return false;
                }

                written.Add(line);
                return true;
            }
        }

        var writer = new LogWriter("refused lines test", Take, count => count + " dropped");
        foreach (string line in (string[])["a", "b", "c"])
        {
            writer.Line(line);
        }

        Assert.True(writer.Flush(TimeSpan.FromMinutes(1)));
        lock (written)
        {
            refusing = false;
        }

        writer.Line("after");
        Assert.True(writer.Flush(TimeSpan.FromMinutes(1)));
        lock (written)
        {
            Assert.Equal(["3 dropped", "after"], written);
        }
    }

    /// <summary>
    /// The log's flush waits on both writers side by side: a file on a disk that does not answer
    /// holds no wait for the error output's lines, and the other way round.
    /// </summary>
    [Fact]
    public void The_flush_waits_on_both_writers_side_by_side()
    {
        using var output = CapturedOutput.Start();
        using var disk = new ManualResetEventSlim();
        Log.Info("before the hold");
        Flushed();
        Log.BeforeFileLine = () => BoundedWait.Signal(disk, TimeSpan.FromMinutes(2));
        output.Hold();
        var flushing = new Thread(() => Log.Flush(TimeSpan.FromMinutes(2)));
        try
        {
            Log.Info("held on both");
            flushing.Start();
            Assert.True(BoundedWait.Until(() => Log.FlushesWaiting is ( > 0, > 0), TimeSpan.FromMinutes(1)), "one writer's flush waited for the other's");
        }
        finally
        {
            disk.Set();
            output.Release();
        }

        Assert.True(BoundedWait.Join(flushing, TimeSpan.FromMinutes(1)));
        Assert.Contains(output.Lines, l => l.EndsWith("held on both", StringComparison.Ordinal));
    }

    private static string ReadShared(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    private string FileText()
    {
        using var reader = new StreamReader(new FileStream(_dir.File(Log.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    // The pipe's writing end filled to the brim (a reader that stopped reading).
    private static unsafe void Fill(int writer)
    {
        Assert.Equal(0, Control(writer, SetFlags, Control(writer, GetFlags, 0) | NonBlocking));
        byte* block = stackalloc byte[4096];
        while (Write(writer, block, 4096) > 0 || Write(writer, block, 1) > 0)
        {
        }

        Assert.Equal(0, Control(writer, SetFlags, Control(writer, GetFlags, 0) & ~NonBlocking));
    }

    // Reads what the pipe holds, up to the count, without waiting for more.
    private static unsafe string Drain(int reader, int most)
    {
        Assert.Equal(0, Control(reader, SetFlags, Control(reader, GetFlags, 0) | NonBlocking));
        var read = new List<byte>();
        byte* block = stackalloc byte[4096];
        for (nint n; read.Count < most && (n = Read(reader, block, (nuint)Math.Min(4096, most - read.Count))) > 0;)
        {
            read.AddRange(new ReadOnlySpan<byte>(block, (int)n).ToArray());
        }

        return System.Text.Encoding.UTF8.GetString([.. read]);
    }

    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int NonBlocking = 0x800;

    [LibraryImport("libc", EntryPoint = "pipe")]
    private static partial int MakePipe(Span<int> ends);

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int Control(int fd, int command, int flags);

    [LibraryImport("libc", EntryPoint = "write")]
    private static unsafe partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint Read(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
