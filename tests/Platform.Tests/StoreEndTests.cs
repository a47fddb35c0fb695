using Platform.Logging;
using Platform.Saves;
using Platform.Storage;
using Waits;

namespace Platform.Tests;

/// <summary>
/// The end of a run's store: bounded whatever the disk does, and closed: nothing reaches the disk
/// after it. A write held inside its work stands for a disk that stopped answering.
/// </summary>
public sealed class StoreEndTests : IDisposable
{
    private static readonly TimeSpan Held = TimeSpan.FromSeconds(60);

    // Far beyond the bounds under test, far below the write held: what does not come back by then waits on the write.
    private static readonly TimeSpan Back = TimeSpan.FromSeconds(20);

    private readonly TempFolder _dir = new();
    private readonly ManualResetEventSlim _inWrite = new();
    private readonly ManualResetEventSlim _release = new();

    public void Dispose()
    {
        _release.Set();
        _inWrite.Dispose();
        _release.Dispose();
        _dir.Dispose();
    }

    private void Hold()
    {
        _inWrite.Set();
        BoundedWait.Signal(_release, Held);
    }

    [Fact]
    public void A_flush_waits_a_moment_only_for_a_write_in_hand_and_hands_its_state_on()
    {
        var store = new KeyValueStore(_dir.File("store.json"));
        store.BeforeReplace = _ => Hold();
        store.SetInt("Hint", 1);
        store.FlushInBackground();
        Assert.True(BoundedWait.Signal(_inWrite, Held));
        store.BeforeReplace = null;

        // The writer thread is held inside its write: the flush on this thread comes back, not written.
        store.SetInt("Hint", 2);
        Assert.True(BoundedWait.Result(Task.Run(store.FlushIfDirty), Back, out bool flushed), "the flush waited on the write in hand");
        Assert.False(flushed);

        // Its state went to the writer, which writes it once the disk answers.
        _release.Set();
        Assert.True(store.WaitForBackgroundWrites(Held));
        Assert.False(store.IsDirty);
        Assert.Equal(2, new KeyValueStore(store.FilePath).GetInt("Hint"));
    }

    public enum Hang
    {
        WriterInsideItsWrite,
        WriterBeforeTheFile,
        FlushOnAnotherThreadInsideItsWrite,
    }

    [Theory]
    [InlineData(Hang.WriterInsideItsWrite)]
    [InlineData(Hang.WriterBeforeTheFile)]
    [InlineData(Hang.FlushOnAnotherThreadInsideItsWrite)]
    public void The_end_comes_within_its_bound_whatever_the_disk_does_and_nothing_is_written_after(Hang hang)
    {
        string run = _dir.File("run");
        var store = new KeyValueStore(Path.Combine(run, "store.json")) { FinishTimeout = TimeSpan.FromMilliseconds(300) };
        store.SetInt("Hint", 1);
        Assert.True(store.FlushIfDirty());
        Task? stuck = null;
        store.SetInt("Hint", 2);
        switch (hang)
        {
            case Hang.WriterInsideItsWrite:
                store.BeforeReplace = _ => Hold();
                store.FlushInBackground();
                break;
            case Hang.WriterBeforeTheFile:
                store.WriterTook = Hold;
                store.FlushInBackground();
                break;
            default:
                store.BeforeReplace = _ => Hold();
                stuck = Task.Run(store.FlushIfDirty);
                break;
        }

        Assert.True(BoundedWait.Signal(_inWrite, Held));
        store.SetInt("Hint", 3);
        bool finished;
        IReadOnlyList<string> told;
        using (var heard = HeardLines.Naming(store.FilePath, level: LogLevel.Warning))
        {
            Assert.True(BoundedWait.Result(Task.Run(store.FinishWrites), Back, out finished), "the end waited on the write");

            // A second call, as the exit hook makes, answers as the first.
            Assert.True(BoundedWait.Result(Task.Run(store.FinishWrites), Back, out bool again));
            Assert.False(again);
            told = heard.Lines;
        }

        Assert.False(finished);
        Assert.Contains("did not end within", Assert.Single(told), StringComparison.Ordinal);

        // The run's folder goes, as a temporary one does; then the disk answers again.
        Directory.Delete(run, recursive: true);
        store.BeforeReplace = null;
        _release.Set();
        if (stuck != null)
        {
            Assert.True(BoundedWait.End(stuck, Held));
        }

        Assert.True(store.WaitForBackgroundWrites(Held));
        store.FlushIfDirty();
        Assert.False(Directory.Exists(run));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_that_outlives_the_end_is_on_disk_once_it_lands_and_its_folder_is_flushed(bool flushed)
    {
        string? syncFails = null;
        var store = new KeyValueStore(_dir.File("store.json"), null, syncFolder: _ => syncFails) { FinishTimeout = TimeSpan.FromMilliseconds(300) };
        store.SetInt("Hint", 1);
        Assert.True(store.FlushIfDirty());
        store.BeforeReplace = _ => Hold();
        store.SetInt("Hint", 2);
        store.FlushInBackground();
        Assert.True(BoundedWait.Signal(_inWrite, Held));

        // The end stops waiting: not on disk as yet.
        Assert.False(store.FinishWrites());
        Assert.False(store.EndWritesLanded);

        // The disk answers again: the write lands as the .tmp, which the next start loads by its number.
        syncFails = flushed ? null : "Input/output error";
        store.BeforeReplace = null;
        _release.Set();
        Assert.True(store.WaitForBackgroundWrites(Held));
        Assert.Equal(flushed, store.EndWritesLanded);
        Assert.Equal(2, new KeyValueStore(store.FilePath).GetInt("Hint"));
    }

    [Fact]
    public void A_folder_whose_entries_cannot_be_flushed_leaves_the_write_not_on_disk_and_says_so()
    {
        string? syncFails = "Input/output error";
        var store = new KeyValueStore(_dir.File("store.json"), null, syncFolder: _ => syncFails);
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        store.SetInt("Hint", 1);
        Assert.False(store.FlushIfDirty());
        Assert.True(store.IsDirty);
        Assert.Contains("Input/output error", Assert.Single(failures), StringComparison.Ordinal);

        // Flushed again: the write is tried once more and is on disk.
        syncFails = null;
        Assert.True(store.FlushIfDirty());
        Assert.False(store.IsDirty);
        Assert.True(store.FinishWrites());
        Assert.True(store.EndWritesLanded);
    }

    [Fact]
    public void A_closed_store_keeps_changes_in_memory_writes_none_and_says_so_once()
    {
        var store = new KeyValueStore(_dir.File("store.json"));
        store.SetInt("Hint", 1);
        Assert.True(store.FinishWrites());
        byte[] written = File.ReadAllBytes(store.FilePath);

        IReadOnlyList<string> told;
        using (var heard = HeardLines.Naming(store.FilePath, level: LogLevel.Warning))
        {
            store.SetInt("Hint", 2);
            store.SetString("Late", "handler");
            store.DeleteKey("Hint");
            Assert.False(store.FlushIfDirty());
            Assert.False(store.Save());
            store.FlushInBackground();
            store.StartWriter();
            Assert.True(store.WaitForBackgroundWrites(Held));
            Assert.True(store.FinishWrites());
            told = heard.Lines;
        }

        Assert.Contains("changed after", Assert.Single(told), StringComparison.Ordinal);
        Assert.Equal("handler", store.GetString("Late"));
        Assert.True(store.IsDirty);
        Assert.Equal(written, File.ReadAllBytes(store.FilePath));
        Assert.Equal(["store.json"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
    }
}

/// <summary>The shared store: after the run's last store step, nothing of it reaches the disk.</summary>
[Collection(DataStaticsCollection.Name)]
public sealed class SharedStoreEndTests
{
    [Fact]
    public void After_the_runs_last_store_step_nothing_reaches_the_disk_until_a_new_run()
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, Store.FileName);
        try
        {
            DataFolder.Override(dir.Path);
            Store.SetInt("Hint", 1);
            Assert.True(Store.FinishWrites());
            byte[] written = File.ReadAllBytes(file);

            // A handler that runs late, a flush, the frame hook, and the process-exit hook's store step.
            Store.SetInt("Hint", 2);
            Store.FlushIfDirty();
            Store.FlushAfterFrame();
            Store.FinishWrites();
            Assert.True(Store.FinishWrites());
            Assert.Equal(2, Store.GetInt("Hint"));
            Assert.Equal(written, File.ReadAllBytes(file));

            // The data folder chosen again starts a new run: its store writes.
            DataFolder.Override(dir.Path);
            Assert.Equal(1, Store.GetInt("Hint"));
            Store.SetInt("Hint", 3);
            Store.FlushIfDirty();
            Assert.Equal(3, new KeyValueStore(file).GetInt("Hint"));
        }
        finally
        {
            DataFolder.Override(TestDataFolder.Path);
        }
    }
}
