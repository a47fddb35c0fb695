/*
 * Checks the key-value store kept as a JSON file, and the folder it lives in. Values change in
 * memory; a flush writes them whole to a .tmp file, then renames turn the old file into .prev and
 * the new one into place. StorageTests mostly spoils, replaces or holds these files and opens
 * another KeyValueStore on them, as loading is where repair happens. StoreInDataFolderTests covers
 * the static Store and DataFolder, which the process shares, so it restores hooks and overrides in
 * finally blocks. TemporaryFolderTests covers where a temporary folder is made.
 */
using System.Text;
using Platform.Configuration;
using Platform.Data;
using Platform.Inputs;
using Platform.Logging;
using Platform.Saves;
using Platform.Storage;
using Waits;

namespace Platform.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so each case starts with an
    /// empty folder, deleted by Dispose.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The store's other files take their names from this one: .tmp for the write in hand, .prev
    /// for the generation before, and .damaged- with a suffix for what was set aside.
    /// </summary>
    private string StoreFile => _dir.File("store.json");

    [Fact]
    public void Values_round_trip_through_the_file_and_keep_their_types()
    {
        var store = new KeyValueStore(StoreFile);
        store.SetInt("Hint", 5);
        store.SetInt("Min", int.MinValue);
        store.SetFloat("InstallVersion", 0.1f);
        // JSON has no number for NaN, so the store has to keep it in some other form that still
        // reads back as a float.
        store.SetFloat("Odd", float.NaN);
        store.SetString("Daily_Time", "5:3:2024");
        store.SetString("Tricky", "quote \" brace { line\nbreak ünï 日本");
        store.SetString("Empty", "");
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");
        Assert.False(File.Exists(StoreFile)); // nothing is written before the frame ends
        Assert.True(store.FlushIfDirty());

        var reopened = new KeyValueStore(StoreFile);
        Assert.Equal(5, reopened.GetInt("Hint"));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        Assert.Equal(0.1f, reopened.GetFloat("InstallVersion"));
        Assert.True(float.IsNaN(reopened.GetFloat("Odd")));
        Assert.Equal("5:3:2024", reopened.GetString("Daily_Time"));
        Assert.Equal("quote \" brace { line\nbreak ünï 日本", reopened.GetString("Tricky"));
        // An empty text is a value: the key exists and the fallback is not used.
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("", reopened.GetString("Empty", "fallback"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.False(reopened.IsDirty);

        // Absent keys and keys of another type read as the fallback.
        Assert.Equal(0, reopened.GetInt("Missing"));
        // Nothing is converted between types. Daily_Time holds a text, so GetInt gives its
        // fallback 7, and Hint holds the integer 5, yet GetFloat gives 1.5 and not 5.
        Assert.Equal(7, reopened.GetInt("Daily_Time", 7));
        Assert.Equal(1.5f, reopened.GetFloat("Hint", 1.5f));
        Assert.Equal("x", reopened.GetString("Hint", "x"));

        // A key written with another type takes the new type.
        reopened.SetString("Hint", "five");
        reopened.DeleteKey("Min");
        reopened.FlushIfDirty();
        var third = new KeyValueStore(StoreFile);
        Assert.Equal("five", third.GetString("Hint"));
        Assert.Equal(0, third.GetInt("Hint"));
        Assert.False(third.HasKey("Min"));
    }

    [Fact]
    public void Only_a_frame_that_changed_something_writes()
    {
        var store = new KeyValueStore(StoreFile);
        store.SetInt("Level", 3);
        store.FlushIfDirty();
        DateTime written = File.GetLastWriteTimeUtc(StoreFile);
        // Moved back an hour, the time would show any rewrite, even one within the clock's
        // resolution of the first.
        File.SetLastWriteTimeUtc(StoreFile, written.AddHours(-1));

        store.SetInt("Level", 3); // the same value is no change
        store.DeleteKey("Absent");
        Assert.False(store.IsDirty);
        // True means that nothing is left unwritten, not that a write took place: the file's time
        // below has not moved.
        Assert.True(store.FlushIfDirty());
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(StoreFile));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        var store = new KeyValueStore(StoreFile);
        store.SetInt("Hint", 5);
        store.FlushIfDirty();
        byte[] before = File.ReadAllBytes(StoreFile);

        store.SetInt("Hint", 9);
        store.SetString("New", "value");
        // The hook gets the path of the temporary file, after it is written and before any rename.
        // Throwing from it stops the write at that point.
        store.BeforeReplace = temp =>
        {
            Assert.True(File.Exists(temp)); // the new content is complete on disk, but not yet in place
            throw new IOException("simulated crash before the rename");
        };
        // The exception does not reach the caller. The failure shows as false, and the store stays
        // dirty with 9 still in memory.
        Assert.False(store.FlushIfDirty());
        Assert.Equal(before, File.ReadAllBytes(StoreFile));
        Assert.Equal(5, new KeyValueStore(StoreFile).GetInt("Hint"));
        Assert.True(store.IsDirty); // the next frame tries again

        store.BeforeReplace = null;
        Assert.True(store.FlushIfDirty());
        Assert.Equal(9, new KeyValueStore(StoreFile).GetInt("Hint"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_process_is_ignored()
    {
        var store = new KeyValueStore(StoreFile);
        store.SetInt("Hint", 5);
        store.FlushIfDirty();
        // This text breaks off in the middle of an entry, as a write cut short would. Opening must
        // load store.json, delete this file and set nothing aside.
        File.WriteAllText(StoreFile + ".tmp", "{\"Hint\":{\"int\":");

        var reopened = new KeyValueStore(StoreFile);
        Assert.Equal(5, reopened.GetInt("Hint"));
        Assert.False(File.Exists(StoreFile + ".tmp"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    /// <summary>
    /// What a killed write left on disk, and how the files' times compare. In the last three cases
    /// the temporary file is not usable and the generation before it must load; in the others it is
    /// whole and must win.
    /// </summary>
    public enum LeftTemp
    {
        Complete,
        CompleteNoPrevious,
        CompleteBesideTheFile,
        BesideAFileTimedAfterIt,
        SameTimeAsPrevious,
        TimedBeforeThePrevious,
        Truncated,
        ChecksumFails,
        NoChecksumLine,
    }

    [Theory]
    [InlineData(LeftTemp.Complete, 3)]
    [InlineData(LeftTemp.CompleteNoPrevious, 3)]
    [InlineData(LeftTemp.CompleteBesideTheFile, 3)]
    [InlineData(LeftTemp.BesideAFileTimedAfterIt, 3)] // the clock set back between two writes
    [InlineData(LeftTemp.SameTimeAsPrevious, 3)]
    [InlineData(LeftTemp.TimedBeforeThePrevious, 3)]
    [InlineData(LeftTemp.Truncated, 2)]
    [InlineData(LeftTemp.ChecksumFails, 2)]
    [InlineData(LeftTemp.NoChecksumLine, 2)]
    public void A_kill_between_the_renames_keeps_a_complete_newer_write(LeftTemp left, int loaded)
    {
        var store = new KeyValueStore(StoreFile);
        store.SetInt("Hint", 1);
        store.FlushIfDirty();
        store.SetInt("Hint", 2);
        store.FlushIfDirty();
        store.SetInt("Hint", 3);
        store.FlushIfDirty();
        // After three flushes store.json holds 3 and .prev holds 2. The value 1 is no longer on
        // disk.
        string temp = StoreFile + ".tmp";
        string previous = StoreFile + ".prev";

        // What a kill after the first rename leaves: no file, the new generation whole in the
        // temporary file, the one before it as the previous generation.
        File.Move(StoreFile, temp);
        // These steps leave .prev with 2 as before, .tmp with 3, and no store.json.
        File.Move(previous, StoreFile);
        File.Copy(StoreFile, previous);
        File.Delete(StoreFile);
        // The temporary file's own time is the reference. The other files are stamped one second
        // before it, at it or one second after it.
        DateTime written = File.GetLastWriteTimeUtc(temp);
        File.SetLastWriteTimeUtc(previous, written.AddSeconds(left switch
        {
            LeftTemp.TimedBeforeThePrevious => 1,
            LeftTemp.SameTimeAsPrevious => 0,
            _ => -1,
        }));
        byte[] bytes = File.ReadAllBytes(temp);
        switch (left)
        {
            // With no other generation on disk, the temporary file is the only source of the value
            // 3.
            case LeftTemp.CompleteNoPrevious:
                File.Delete(previous);
                break;
            case LeftTemp.CompleteBesideTheFile:
            case LeftTemp.BesideAFileTimedAfterIt:
                // A kill after the write was flushed but before the first rename: the files in place
                // are whole, the newest generation only in the temporary file.
                File.Copy(previous, StoreFile);
                // The file in place holds 2 and is stamped a second later or earlier than the
                // temporary one. The load must give 3 both ways, so the times do not decide.
                File.SetLastWriteTimeUtc(StoreFile, written.AddSeconds(left == LeftTemp.BesideAFileTimedAfterIt ? 1 : -1));
                break;
            case LeftTemp.Truncated:
                // Cuts off the end of the JSON, so its closing is lost.
                File.WriteAllBytes(temp, bytes[..^3]);
                break;
            case LeftTemp.ChecksumFails:
                // The checksum stands before the JSON, so the last 3 in the file is Hint's value.
                // Changed to 7 the text is still valid JSON, and only the checksum can tell.
                bytes[Array.LastIndexOf(bytes, (byte)'3')] = (byte)'7';
                File.WriteAllBytes(temp, bytes);
                break;
            case LeftTemp.NoChecksumLine:
                // The checksum is the first line, so this leaves whole JSON holding 3. A
                // store.json without that line is accepted, but a temporary file is not, since
                // nothing shows that it is complete.
                File.WriteAllBytes(temp, bytes[(Array.IndexOf(bytes, (byte)'\n') + 1)..]);
                break;
        }
        // Rewriting the temporary file gave it a new time. It is put back so that the order of
        // times set up above still holds.
        if (left != LeftTemp.TimedBeforeThePrevious)
        {
            File.SetLastWriteTimeUtc(temp, written);
        }

        var reopened = new KeyValueStore(StoreFile);
        // The three unusable files give 2, from .prev. In no case does the temporary file stay
        // behind, and it is not kept as damaged either.
        Assert.Equal(loaded, reopened.GetInt("Hint"));
        Assert.False(File.Exists(temp));
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "*.damaged-*"));
        if (left is LeftTemp.Complete or LeftTemp.CompleteBesideTheFile or LeftTemp.BesideAFileTimedAfterIt or LeftTemp.TimedBeforeThePrevious)
        {
            // The write is finished as it would have been, whatever the files' times: the generation before is the previous one.
            Assert.False(reopened.IsDirty);
            // Opening has already finished the interrupted write on disk: store.json holds 3 and
            // .prev holds 2 before anything is flushed.
            Assert.Equal(3, new KeyValueStore(StoreFile).GetInt("Hint"));
            Assert.Equal(2, new KeyValueStore(previous).GetInt("Hint"));
        }

        Assert.True(reopened.FlushIfDirty());
        Assert.Equal(loaded, new KeyValueStore(StoreFile).GetInt("Hint"));
    }

    /// <summary>
    /// The rows are an object cut short, an empty file, JSON that is an array, zero bytes, and JSON
    /// null. The last is valid JSON, but not an object of entries.
    /// </summary>
    [Theory]
    [InlineData("{\"Hint\":{\"int\":5}")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("\0\0\0\0")]
    [InlineData("null")]
    public void A_damaged_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        // No flush came before, so there is no .prev to fall back to and the store can only start
        // empty.
        File.WriteAllText(StoreFile, content);
        KeyValueStore store;
        IReadOnlyList<string> warnings;
        using (var heard = HeardLines.Naming(StoreFile, level: LogLevel.Warning))
        {
            store = new KeyValueStore(StoreFile);
            warnings = heard.Lines;
        }

        Assert.False(store.HasKey("Hint"));
        Assert.False(File.Exists(StoreFile));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "store.json.damaged-*"));
        // What was set aside must still hold the same text, so that a player's data can be looked
        // at later.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(warnings);

        // The path is free again after the damaged file was moved away, so the store can write
        // there as if new.
        store.SetInt("Hint", 1);
        Assert.True(store.FlushIfDirty());
        Assert.Equal(1, new KeyValueStore(StoreFile).GetInt("Hint"));
    }

    [Fact]
    public void A_file_with_bytes_that_are_not_utf8_is_set_aside_not_a_crash()
    {
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it, while 0xFF never
        // occurs in UTF-8. The bad bytes sit inside the values of Name and Pace, so only these two
        // entries are lost and Hint still reads 2.
        File.WriteAllBytes(StoreFile, [.. "{\"Name\":{\"text\":\""u8, 0xC3, 0x28, 0xFF, .. "\"},\"Pace\":{\"float\":\""u8, 0xFF, .. "\"},\"Hint\":{\"int\":2}}"u8]);
        var store = new KeyValueStore(StoreFile);
        Assert.False(store.HasKey("Name"));
        Assert.False(store.HasKey("Pace"));
        Assert.Equal(2, store.GetInt("Hint"));
        Assert.Single(Directory.GetFiles(_dir.Path, "store.json.damaged-*"));

        // Not UTF-8 in a key: the whole file is set aside.
        File.WriteAllBytes(StoreFile, [.. "{\""u8, 0xFF, .. "\":{\"int\":1}}"u8]);
        var second = new KeyValueStore(StoreFile);
        Assert.False(second.HasKey("Hint"));
        Assert.False(File.Exists(StoreFile));
    }

    [Fact]
    public void Damaged_entries_are_dropped_the_rest_kept_and_the_original_copied_aside()
    {
        // Good is well formed. Bad has a text where an integer belongs, Odd is a bare number
        // without a type, and Two names two types at once.
        File.WriteAllText(StoreFile, "{\"Good\":{\"int\":3},\"Bad\":{\"int\":\"x\"},\"Odd\":7,\"Two\":{\"int\":1,\"text\":\"a\"}}");
        var store = new KeyValueStore(StoreFile);
        Assert.Equal(3, store.GetInt("Good"));
        Assert.False(store.HasKey("Bad"));
        Assert.False(store.HasKey("Odd"));
        Assert.False(store.HasKey("Two"));
        Assert.Single(Directory.GetFiles(_dir.Path, "store.json.damaged-*"));
        // Memory no longer matches the file, so the store is dirty from the start and the next
        // flush writes the entries that were kept.
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// Ways to spoil the file in place while .prev stays whole.
    /// </summary>
    public enum Damage
    {
        FlippedBrace,
        FlippedQuote,
        Truncated,
        Zeroed,
        Missing,
        Unreadable,
    }

    [Theory]
    [InlineData(Damage.FlippedBrace)]
    [InlineData(Damage.FlippedQuote)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Zeroed)]
    [InlineData(Damage.Missing)]
    [InlineData(Damage.Unreadable)]
    public void Damage_to_the_whole_file_loses_at_most_the_last_write(Damage damage)
    {
        // Two flushes make two generations: .prev has Hint 1 and store.json has Hint 2, with
        // Daily_Time in both. Losing the newer one may therefore cost only the step from 1 to 2.
        var store = new KeyValueStore(StoreFile);
        store.SetInt("Hint", 1);
        store.SetString("Daily_Time", "5:3:2024");
        store.FlushIfDirty();
        store.SetInt("Hint", 2);
        store.FlushIfDirty();
        Assert.Equal(1, new KeyValueStore(StoreFile + ".prev").GetInt("Hint"));

        byte[] bytes = File.ReadAllBytes(StoreFile);
        switch (damage)
        {
            case Damage.FlippedBrace:
                // The brace 0x7B becomes 0x5B, an opening square bracket.
                bytes[Array.IndexOf(bytes, (byte)'{')] ^= 0x20;
                break;
            case Damage.FlippedQuote:
                // The quote 0x22 becomes 0x23, a number sign, so the first name in the file no
                // longer opens.
                bytes[Array.IndexOf(bytes, (byte)'"')] ^= 0x01;
                break;
            case Damage.Truncated:
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case Damage.Zeroed:
                // The length stays the same and each byte becomes zero.
                Array.Clear(bytes);
                break;
        }
        if (damage == Damage.Missing)
        {
            // What a crash between the two renames leaves.
            File.Delete(StoreFile);
        }
        else if (damage == Damage.Unreadable)
        {
            // A folder standing at the file's path cannot be read as a file, even by root, which
            // permission bits would not stop. It is made under another name first because the path
            // is still taken.
            Directory.CreateDirectory(StoreFile + ".dir");
            File.Delete(StoreFile);
            Directory.Move(StoreFile + ".dir", StoreFile);
        }
        else
        {
            File.WriteAllBytes(StoreFile, bytes);
        }

        var reopened = new KeyValueStore(StoreFile);
        Assert.Equal(1, reopened.GetInt("Hint"));
        Assert.Equal("5:3:2024", reopened.GetString("Daily_Time"));
        // What was loaded came from .prev and is not yet in store.json, so the store must count as
        // dirty for the next flush to restore it.
        Assert.True(reopened.IsDirty);
        Assert.True(reopened.FlushIfDirty());
        Assert.Equal(1, new KeyValueStore(StoreFile).GetInt("Hint"));
    }

    [Theory]
    [InlineData("store.json", true)]
    [InlineData("store.json.tmp", true)]
    [InlineData("store.json", false)]
    [InlineData("store.json.tmp", false)]
    public void A_folder_where_a_file_goes_is_set_aside_and_the_writes_go_on(string name, bool beforeOpen)
    {
        var store = new KeyValueStore(StoreFile);
        store.SetInt("Hint", 1);
        Assert.True(store.FlushIfDirty());
        store.SetInt("Hint", 2);
        Assert.True(store.FlushIfDirty());
        // The file has to go before a folder can take its name. No temporary file is left after a
        // good flush, so that name is already free.
        if (name == "store.json")
        {
            File.Delete(StoreFile);
        }
        // The file inside lets the test see that the folder was moved aside whole and not emptied
        // or deleted.
        _dir.Write(name + "/inside.txt", "kept");
        var failures = new List<string>();
        if (beforeOpen)
        {
            // Left by an earlier run: this one opens on it.
            store = new KeyValueStore(StoreFile);
            // With a folder at store.json the load falls back to .prev, which holds 1. With one at
            // store.json.tmp the file in place still holds 2.
            Assert.Equal(name == "store.json" ? 1 : 2, store.GetInt("Hint"));
        }
        // Added only now, because the reopening above may have replaced the store object.
        store.WriteFailed += failures.Add;

        store.SetInt("Hint", 3);
        // When beforeOpen is false, this store was opened before the folder appeared, so it meets
        // the folder only here, while writing.
        Assert.True(store.FlushIfDirty());
        Assert.Equal(3, new KeyValueStore(StoreFile).GetInt("Hint"));
        Assert.Empty(failures);
        string aside = Assert.Single(Directory.GetDirectories(_dir.Path, name + ".damaged-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
    }

    /// <summary>
    /// Puts a pipe, a device or a link at each of the store's three paths. Opening must move the
    /// thing itself aside and load from the files that are left.
    /// </summary>
    [Theory]
    [InlineData("store.json", "fifo")]
    [InlineData("store.json", "link-zero")]
    [InlineData("store.json", "link-outside")]
    [InlineData("store.json", "link-folder")]
    [InlineData("store.json.prev", "fifo")]
    [InlineData("store.json.prev", "link-outside")]
    [InlineData("store.json.prev", "link-folder")]
    [InlineData("store.json.tmp", "fifo")]
    [InlineData("store.json.tmp", "link-outside")]
    [InlineData("store.json.tmp", "link-folder")]
    public void A_store_file_that_is_no_regular_file_is_set_aside_never_read_through_and_told(string name, string kind)
    {
        using var outside = new TempFolder();
        var store = new KeyValueStore(StoreFile);
        store.SetInt("Hint", 1);
        Assert.True(store.FlushIfDirty());
        store.SetInt("Hint", 2);
        Assert.True(store.FlushIfDirty());
        string path = _dir.File(name);
        string? target = PlantedFiles.Plant(path, kind, outside.Path);

        // Opening it neither waits on the pipe nor reads the device or the file the link names.
        KeyValueStore reopened = PlantedFiles.Returns(() => new KeyValueStore(StoreFile));
        // Only a spoiled store.json costs a generation. With .prev or .tmp spoiled, the file in
        // place still gives 2.
        Assert.Equal(name == "store.json" ? 1 : 2, reopened.GetInt("Hint"));
        Assert.Single(Directory.GetFileSystemEntries(_dir.Path, name + ".damaged-*"));
        // The list names the path where the thing was found, not the name it was moved to.
        Assert.Equal([path], reopened.SetAsideFiles);

        var failures = new List<string>();
        reopened.WriteFailed += failures.Add;
        reopened.SetInt("Hint", 3);
        Assert.True(reopened.FlushIfDirty());
        Assert.Empty(failures);
        Assert.Equal(3, new KeyValueStore(StoreFile).GetInt("Hint"));
        // The write must have put a regular file at the path, not gone through a link to its
        // target.
        Assert.Equal(DataFile.EntryKind.File, DataFile.Kind(StoreFile));

        // The generations go on: the next write turns this one into the previous.
        reopened.SetInt("Hint", 4);
        Assert.True(reopened.FlushIfDirty());
        Assert.Equal(3, new KeyValueStore(StoreFile + ".prev").GetInt("Hint"));
        // Checked last, so that it covers the opening and both writes.
        PlantedFiles.Untouched(kind, target);
    }

    [Fact]
    public void A_frame_hands_its_write_off_and_never_waits_for_the_disk()
    {
        var store = new KeyValueStore(StoreFile);
        using var inWrite = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Runs on the background writer and stops it between the finished temporary file and the
        // renames. The wait is bounded, so a failing test does not hold the writer for good.
        store.BeforeReplace = _ =>
        {
            inWrite.Set();
            BoundedWait.Signal(release, TimeSpan.FromSeconds(60));
        };
        store.SetInt("Hint", 1);
        store.FlushInBackground();
        // Wait until the writer is inside the hook. Clearing the hook earlier could let the first
        // write through unheld.
        Assert.True(BoundedWait.Signal(inWrite, TimeSpan.FromSeconds(60)));

        // The writer is held inside its write: the frames that follow still write and hand off.
        store.BeforeReplace = null;
        // If FlushInBackground waited for the held writer, this loop would be stuck, since release
        // is set only after it.
        PlantedFiles.Returns(() =>
        {
            for (int frame = 2; frame <= 4; frame++)
            {
                store.SetInt("Hint", frame);
                store.FlushInBackground();
            }
        });
        // The held write has not reached its renames, so there is no store.json yet, and the
        // states that came after it are still unwritten.
        Assert.False(File.Exists(StoreFile));
        Assert.True(store.IsDirty);

        // The writer has to be let go before the wait below, which otherwise lasts as long as the
        // hook holds it.
        release.Set();
        store.WaitForBackgroundWrites();
        Assert.False(store.IsDirty);

        // The three frames went out as one write after the first, each a generation of its own.
        Assert.Equal(2, store.Times.WriteCount);
        // The writes were 1 and then 4. States 2 and 3 were overtaken in memory, so .prev holds 1
        // and not 3.
        Assert.Equal(4, new KeyValueStore(StoreFile).GetInt("Hint"));
        Assert.Equal(1, new KeyValueStore(StoreFile + ".prev").GetInt("Hint"));
    }

    [Fact]
    public void A_flush_at_the_end_waits_for_the_writer_and_nothing_older_follows_it()
    {
        var store = new KeyValueStore(StoreFile);
        using var release = new ManualResetEventSlim();
        // Holds the first write. The hook is cleared once that state is handed off, so later
        // writes pass without stopping.
        store.BeforeReplace = _ => BoundedWait.Signal(release, TimeSpan.FromSeconds(60));
        store.SetInt("Hint", 1);
        store.FlushInBackground();
        store.BeforeReplace = null;
        store.SetInt("Hint", 2);
        store.FlushInBackground();
        // Three states now exist: 1 was handed off first, 2 was handed off after it, and 3 is only
        // in memory.
        store.SetInt("Hint", 3);

        // The last write of a run: it goes out after the one in hand, and the older state handed
        // off meanwhile is never written over it.
        Task last = Task.Run(store.FlushIfDirty);
        // The flush runs on another thread because it may wait for the writer, which waits for
        // this signal. Flushing here first would block the test until the hook's time ran out.
        release.Set();
        Assert.True(PlantedFiles.Returns(() => BoundedWait.End(last, TimeSpan.FromSeconds(60))), "the last write did not come back");
        store.WaitForBackgroundWrites();
        // Reading after the writer is idle would show a late write of 2 over the 3.
        Assert.Equal(3, new KeyValueStore(StoreFile).GetInt("Hint"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_state_the_last_flush_wrote_is_not_written_again_by_the_writer()
    {
        using var folder = new TempFolder();
        // The store gets a folder of its own inside the temporary one, so the test can remove it
        // while the writer is still held.
        string file = folder.File("run/store.json");
        var store = new KeyValueStore(file);
        using var took = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // This hook runs when the writer has taken a state but has not begun to write it, earlier
        // than BeforeReplace.
        store.WriterTook = () =>
        {
            took.Set();
            BoundedWait.Signal(release, TimeSpan.FromSeconds(60)); // the writer held until the test lets it go
        };
        store.SetInt("Hint", 1);
        store.FlushInBackground();
        Assert.True(BoundedWait.Signal(took, TimeSpan.FromSeconds(60))); // the writer took the state

        // The run's last write goes out while the writer holds the same state; then the run's
        // folder is removed, as a temporary one is at the end of the run.
        Assert.True(store.FlushIfDirty());
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        release.Set();
        // The writer goes on with the state it took. It must find that state already written and
        // drop it.
        store.WaitForBackgroundWrites();

        // The one write is the flush's. A second one by the writer would raise the count or bring
        // the removed folder back.
        Assert.Equal(1, store.Times.WriteCount);
        Assert.False(Directory.Exists(Path.GetDirectoryName(file)));
    }

    [Fact]
    public void The_wait_for_the_writer_ends_when_it_is_idle_and_a_time_out_is_told()
    {
        var store = new KeyValueStore(StoreFile);
        // A wait of zero succeeds only if there is nothing to wait for, so it serves as a test for
        // idleness here and at the end.
        Assert.True(store.WaitForBackgroundWrites(TimeSpan.Zero)); // no writer yet: nothing to wait for
        using var inWrite = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        store.BeforeReplace = _ =>
        {
            inWrite.Set();
            BoundedWait.Signal(release, TimeSpan.FromSeconds(60)); // the write held until the test lets it go
        };
        store.SetInt("Hint", 1);
        store.FlushInBackground();
        Assert.True(BoundedWait.Signal(inWrite, TimeSpan.FromSeconds(60))); // the writer is inside its write

        IReadOnlyList<string> warnings;
        using (var heard = HeardLines.Naming(StoreFile, level: LogLevel.Warning))
        {
            // A write that hangs (a disk that stopped answering) does not hang the wait.
            Assert.False(store.WaitForBackgroundWrites(TimeSpan.FromMilliseconds(20)));
            warnings = heard.Lines;
        }

        // The wait that ran out returned false and logged one warning naming the file. The write
        // itself was not given up, as the longer wait below shows.
        Assert.Contains("still writing", Assert.Single(warnings), StringComparison.Ordinal);
        release.Set();
        Assert.True(store.WaitForBackgroundWrites(TimeSpan.FromSeconds(60)));
        Assert.False(store.IsDirty);
        Assert.True(store.WaitForBackgroundWrites(TimeSpan.Zero));
    }

    [Fact]
    public void A_failed_background_write_is_told_once_and_tried_again_at_the_next_hand_off()
    {
        var store = new KeyValueStore(StoreFile);
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        store.BeforeReplace = _ => throw new IOException("simulated full disk");
        // Waiting inside the loop makes three separate attempts, each of which fails. Without it
        // the frames could merge into fewer writes.
        for (int frame = 1; frame <= 3; frame++)
        {
            store.SetInt("Hint", frame);
            store.FlushInBackground();
            store.WaitForBackgroundWrites();
        }

        // Three writes failed, but they form one unbroken run of failures, so there is one notice.
        Assert.Single(failures);
        Assert.True(store.IsDirty);
        store.BeforeReplace = null;
        // No value has changed since the last failure. The hand-off writes all the same, because
        // the store is still dirty.
        store.FlushInBackground();
        store.WaitForBackgroundWrites();
        Assert.False(store.IsDirty);
        Assert.Equal(3, new KeyValueStore(StoreFile).GetInt("Hint"));
    }

    /// <summary>
    /// Pairs each of the six kinds with a direct flush and with the background writer, twelve cases
    /// in all. The names are turned into exceptions by the test's switch.
    /// </summary>
    public static TheoryData<string, bool> Throws
    {
        get
        {
            TheoryData<string, bool> cases = [];
            foreach (string kind in (string[])["IOException", "UnauthorizedAccessException", "InvalidOperationException", "IndexOutOfRangeException", "ArgumentException", "NotSupportedException"])
            {
                cases.Add(kind, false);
                cases.Add(kind, true);
            }

            return cases;
        }
    }

    /// <summary>
    /// The failure is treated the same whatever the type of the exception, including types that are
    /// not about files. On the background path an uncaught one would end the process.
    /// </summary>
    [Theory]
    [MemberData(nameof(Throws))]
    public void Whatever_a_write_throws_is_told_once_with_the_file_and_the_game_goes_on(string kind, bool background)
    {
        var store = new KeyValueStore(StoreFile);
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        store.BeforeReplace = _ => throw kind switch
        {
            "IOException" => new IOException("simulated"),
            "UnauthorizedAccessException" => new UnauthorizedAccessException("simulated"),
            "InvalidOperationException" => new InvalidOperationException("simulated"),
            "IndexOutOfRangeException" => new IndexOutOfRangeException("simulated"),
            "ArgumentException" => new ArgumentException("simulated"),
            _ => new NotSupportedException("simulated"),
        };
        IReadOnlyList<string> errors;
        using (var heard = HeardLines.Naming(StoreFile, level: LogLevel.Error))
        {
            for (int frame = 1; frame <= 3; frame++)
            {
                store.SetInt("Hint", frame);
                if (background)
                {
                    store.FlushInBackground();
                    // True only says that the writer is idle again, not that the write worked. The
                    // direct flush reports the failure by returning false, while the background
                    // path shows it through IsDirty and WriteFailed.
                    Assert.True(store.WaitForBackgroundWrites());
                }
                else
                {
                    Assert.False(store.FlushIfDirty());
                }
            }

            errors = heard.Lines;
        }

        // One line naming the file, one notice; nothing half-written left; the entries still in memory.
        Assert.Contains("cannot write " + StoreFile, Assert.Single(errors), StringComparison.Ordinal);
        // Three attempts failed and listeners were called once, just as one error line was logged.
        Assert.Single(failures);
        Assert.False(File.Exists(StoreFile + ".tmp"));
        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("Hint"));

        // The same store object must recover by itself once writes work again, without being
        // reopened.
        store.BeforeReplace = null;
        if (background)
        {
            store.FlushInBackground();
            Assert.True(store.WaitForBackgroundWrites());
        }
        else
        {
            Assert.True(store.FlushIfDirty());
        }

        Assert.False(store.IsDirty);
        Assert.Equal(3, new KeyValueStore(StoreFile).GetInt("Hint"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_says_so_once_per_run_of_failures()
    {
        var store = new KeyValueStore(StoreFile);
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        store.BeforeReplace = _ => throw new IOException("simulated read-only folder");
        // Frame 0 counts as a change too: the key is absent, so setting it to 0 makes the store
        // dirty even though a missing key reads as 0.
        for (int frame = 0; frame < 3; frame++)
        {
            store.SetInt("Hint", frame);
            Assert.False(store.FlushIfDirty());
        }
        Assert.Single(failures);

        store.BeforeReplace = null;
        // A write that works ends the run of failures, so the next failure is told again and the
        // count reaches 2.
        Assert.True(store.FlushIfDirty());
        store.BeforeReplace = _ => throw new IOException("simulated read-only folder");
        store.SetInt("Hint", 9);
        Assert.False(store.FlushIfDirty());
        Assert.Equal(2, failures.Count);
    }

    /// <summary>
    /// Each row flips one bit and leaves a file that is still valid JSON, so only the checksum can
    /// show the damage.
    /// </summary>
    [Theory]
    [InlineData("Theme_Unlock_Archive", "1;0;1", 0x01)] // a text that still reads, changed
    [InlineData("Game_Played_Single", "12", 0x02)] // a count that still reads, changed
    [InlineData("Medal_Archive", "text", 0x01)] // a member name: the entry would drop out
    [InlineData("Sound", "1", 0x01)] // a setting turned back on
    public void A_flipped_byte_inside_a_value_is_damage_and_the_previous_generation_loads(string key, string target, int flip)
    {
        var store = new KeyValueStore(StoreFile);
        // The first flush holds these four entries and becomes .prev at the second, which adds
        // Hint. Falling back therefore keeps the four and loses only Hint.
        store.SetString("Theme_Unlock_Archive", "1;0;1");
        store.SetInt("Game_Played_Single", 12);
        store.SetString("Medal_Archive", "0;2;1");
        store.SetInt("Sound", 1);
        store.FlushIfDirty();
        store.SetInt("Hint", 3);
        store.FlushIfDirty();

        byte[] bytes = File.ReadAllBytes(StoreFile);
        string text = Encoding.UTF8.GetString(bytes);
        // The search starts at the quoted key, so a target as short as "1" is found in the right
        // entry. The entries are plain ASCII, so a position in the text can serve as a position in
        // the bytes.
        int at = text.IndexOf(target, text.IndexOf("\"" + key + "\"", StringComparison.Ordinal), StringComparison.Ordinal);
        // The results are "0;0;1" for the theme, 32 instead of 12 for the count, "uext" instead of
        // the member name "text", and 0 instead of 1 for the sound.
        bytes[at] ^= (byte)flip;
        File.WriteAllBytes(StoreFile, bytes);

        KeyValueStore reopened;
        IReadOnlyList<string> warnings;
        using (var heard = HeardLines.Naming(StoreFile, level: LogLevel.Warning))
        {
            reopened = new KeyValueStore(StoreFile);
            warnings = heard.Lines;
        }

        Assert.Equal("1;0;1", reopened.GetString("Theme_Unlock_Archive"));
        Assert.Equal(12, reopened.GetInt("Game_Played_Single"));
        Assert.Equal("0;2;1", reopened.GetString("Medal_Archive"));
        Assert.Equal(1, reopened.GetInt("Sound"));
        Assert.False(reopened.HasKey("Hint")); // the damaged generation's last write is what is lost
        Assert.NotEmpty(warnings);
        Assert.Single(Directory.GetFiles(_dir.Path, "store.json.damaged-*"));
        // The loaded generation is written back, so store.json is whole again for the next
        // opening.
        Assert.True(reopened.FlushIfDirty());
        Assert.Equal(12, new KeyValueStore(StoreFile).GetInt("Game_Played_Single"));
    }

    [Fact]
    public void A_damaged_checksum_line_is_damage_not_an_unchecked_file()
    {
        var store = new KeyValueStore(StoreFile);
        store.SetInt("Hint", 1);
        store.FlushIfDirty();
        store.SetInt("Hint", 2);
        store.FlushIfDirty();
        byte[] bytes = File.ReadAllBytes(StoreFile);
        // The checksum line is what stands before the first brace, so the loop spoils each of its
        // bytes in turn, within the first 80. Nothing is flushed in between, so .prev holds 1 for
        // each pass.
        for (int i = 0; i < 80 && bytes[i] != (byte)'{'; i++)
        {
            byte[] damaged = (byte[])bytes.Clone();
            damaged[i] ^= 0x04;
            File.WriteAllBytes(StoreFile, damaged);
            Assert.Equal(1, new KeyValueStore(StoreFile).GetInt("Hint"));
        }
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // These three bytes are the UTF-8 byte order mark. The file has no checksum line either,
        // and still it loads as undamaged: the store is not dirty and nothing is set aside.
        File.WriteAllBytes(StoreFile, [0xEF, 0xBB, 0xBF, .. "{\"Hint\":{\"int\":4}}"u8]);
        var store = new KeyValueStore(StoreFile);
        Assert.Equal(4, store.GetInt("Hint"));
        Assert.False(store.IsDirty);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    [Fact]
    public void The_previous_generation_follows_each_complete_write()
    {
        var store = new KeyValueStore(StoreFile);
        // On the first pass there is no .prev yet. A store opened on the missing file is empty and
        // gives 0, which is i - 1 as well.
        for (int i = 1; i <= 3; i++)
        {
            store.SetInt("Hint", i);
            store.FlushIfDirty();
            Assert.Equal(i, new KeyValueStore(StoreFile).GetInt("Hint"));
            Assert.Equal(i - 1, new KeyValueStore(StoreFile + ".prev").GetInt("Hint"));
        }

        // A write that fails before the renames turns nothing over.
        store.SetInt("Hint", 9);
        store.BeforeReplace = _ => throw new IOException("simulated crash");
        Assert.False(store.FlushIfDirty());
        Assert.Equal(3, new KeyValueStore(StoreFile).GetInt("Hint"));
        // Had the old file been turned over before the failure, .prev would now hold 3 and the
        // value 2 would be lost.
        Assert.Equal(2, new KeyValueStore(StoreFile + ".prev").GetInt("Hint"));
    }

    [Fact]
    public void A_previous_generation_that_cannot_be_replaced_does_not_stop_the_writes()
    {
        var store = new KeyValueStore(StoreFile);
        store.SetInt("Hint", 1);
        Assert.True(store.FlushIfDirty());
        // The first write made no .prev, as there was nothing to keep, so the name is free for a
        // folder that blocks the rename.
        Directory.CreateDirectory(StoreFile + ".prev");

        store.SetInt("Hint", 2);
        // Losing the spare generation is accepted so that the new value still reaches store.json.
        Assert.True(store.FlushIfDirty());
        Assert.False(store.IsDirty);
        Assert.Equal(2, new KeyValueStore(StoreFile).GetInt("Hint"));
        Assert.False(File.Exists(StoreFile + ".tmp"));
    }

    [Fact]
    public void The_file_is_readable_json_of_typed_entries()
    {
        var store = new KeyValueStore(StoreFile);
        // The keys are set in the order b, a, c and must come out sorted.
        store.SetInt("b", 2);
        store.SetFloat("a", 1.5f);
        store.SetString("c", "x");
        store.FlushIfDirty();
        string text = Encoding.UTF8.GetString(File.ReadAllBytes(StoreFile));
        List<KeyValuePair<string, string>> members = Json.ReadFlat(text);
        Assert.Equal(["a", "b", "c"], members.Select(m => m.Key));
        // ReadFlat gives each member's value as raw JSON text. Blanks and line breaks are removed,
        // so the layout may change without failing the test.
        Assert.Equal("{\"float\":1.5}", members[0].Value.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
    }
}

/// <summary>
/// Store.Default opens the shared store on first use, in the folder DataFolder names at that
/// moment. These tests change the folder before, during and after that opening.
/// </summary>
[Collection(DataStaticsCollection.Name)]
public sealed class StoreInDataFolderTests
{
    [Fact]
    public void The_shared_store_lives_in_the_data_folder_and_follows_an_override()
    {
        using var dir = new TempFolder();
        try
        {
            DataFolder.Override(dir.Path);
            Assert.Equal(dir.Path, DataFolder.Path);
            Store.SetInt("Level", 4);
            Store.FlushIfDirty();
            Assert.Equal(4, new KeyValueStore(Path.Combine(dir.Path, Store.FileName)).GetInt("Level"));

            Store.SetInt("Level", 6); // an override flushes the open store first
            DataFolder.Override(TestDataFolder.Path);
            Assert.Equal(6, new KeyValueStore(Path.Combine(dir.Path, Store.FileName)).GetInt("Level"));
            // The store in the test folder is a separate one, so the level saved under the
            // override does not follow.
            Assert.False(Store.HasKey("Level"));
        }
        finally
        {
            DataFolder.Override(TestDataFolder.Path);
        }
    }

    [Fact]
    public void A_store_whose_path_was_found_before_the_folder_changed_opens_on_the_new_folder()
    {
        using var before = new TempFolder();
        using var after = new TempFolder();
        try
        {
            DataFolder.Override(before.Path);
            var seen = new List<string>();
            // Called with the path that was found, just before the store is opened on it.
            Store.BeforeOpen = path =>
            {
                seen.Add(path);
                if (seen.Count == 1)
                {
                    // The folder is chosen again between finding the path and opening the store.
                    DataFolder.Override(after.Path);
                }
            };

            // The path is found twice: the first is dropped because the folder changed after it
            // was looked up, and the second is opened.
            Assert.Equal(Path.Combine(after.Path, Store.FileName), Store.Default.FilePath);
            Assert.Equal([Path.Combine(before.Path, Store.FileName), Path.Combine(after.Path, Store.FileName)], seen);
        }
        finally
        {
            Store.BeforeOpen = null;
            DataFolder.Override(TestDataFolder.Path);
        }
    }

    [Fact]
    public void A_reset_while_a_store_is_being_opened_never_leaves_the_old_folders_store_published()
    {
        using var before = new TempFolder();
        using var after = new TempFolder();
        Thread? resetter = null;
        try
        {
            DataFolder.Override(before.Path);
            Store.Opened = () =>
            {
                // The hook removes itself first, so that a later opening does not start a second
                // thread.
                Store.Opened = null;

                // The folder is chosen again on another thread as the store is being published:
                // that reset waits for the opening (blocked on the store's lock) or, without the
                // lock, ends first; either way the opening goes on once it is one of the two.
                resetter = new Thread(() => DataFolder.Override(after.Path));
                resetter.Start();
                Assert.True(BoundedWait.Until(() => resetter.ThreadState is ThreadState.WaitSleepJoin or ThreadState.Stopped, TimeSpan.FromSeconds(60)));
            };

            _ = Store.Default;
            // The reset must have finished before Default is read again, or the old folder's store
            // could still be the right answer.
            Assert.True(BoundedWait.Join(resetter!, TimeSpan.FromSeconds(60)));
            Assert.Equal(Path.Combine(after.Path, Store.FileName), Store.Default.FilePath);
        }
        finally
        {
            Store.Opened = null;
            DataFolder.Override(TestDataFolder.Path);
        }
    }

    [Fact]
    public void A_discard_while_a_store_is_being_opened_on_the_folder_never_leaves_it_published()
    {
        using var run = new TempFolder();
        Thread? discarder = null;
        try
        {
            DataFolder.Override(run.Path);
            Store.Opened = () =>
            {
                Store.Opened = null;

                // The folder is about to be removed as the store on it is being published: the
                // discard waits for the opening (blocked on the store's lock), then drops it.
                discarder = new Thread(() => Store.Discard(run.Path));
                discarder.Start();
                Assert.True(BoundedWait.Until(() => discarder.ThreadState is ThreadState.WaitSleepJoin or ThreadState.Stopped, TimeSpan.FromSeconds(60)));
            };

            KeyValueStore opened = Store.Default;
            Assert.True(BoundedWait.Join(discarder!, TimeSpan.FromSeconds(60)));
            // The caller still gets the store it was opening, but Store does not keep it, so the
            // next read of Default opens another.
            Assert.NotSame(opened, Store.Default);
            // A store that was discarded takes values in memory but refuses to write them, so it
            // cannot put a file back into a folder being removed.
            opened.SetInt("Hint", 1);
            Assert.False(opened.FlushIfDirty());
        }
        finally
        {
            Store.Opened = null;
            DataFolder.Override(TestDataFolder.Path);
        }
    }

    [Fact]
    public void A_discard_waits_a_bounded_time_for_a_store_being_opened_which_then_opens_closed()
    {
        using var run = new TempFolder();
        using var inOpening = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        TimeSpan wait = Store.DiscardWait;
        try
        {
            DataFolder.Override(run.Path);
            // A short limit keeps the test quick, as the discard is expected to run into it.
            Store.DiscardWait = TimeSpan.FromMilliseconds(200);
            Store.Opened = () =>
            {
                Store.Opened = null;

                // The opening holds the store's lock, as on a disk that does not answer.
                inOpening.Set();
                BoundedWait.Signal(release, TimeSpan.FromSeconds(60));
            };

            // The opening runs on another thread, because the hook holds it while this one calls
            // the discard.
            Task<KeyValueStore> opening = Task.Run(() => Store.Default);
            Assert.True(BoundedWait.Signal(inOpening, TimeSpan.FromSeconds(60)));
            // The opening is still held here. Thirty seconds is less than the sixty the hook can
            // wait, so a return within them cannot come from the hook giving up.
            bool returned = BoundedWait.End(Task.Run(() => Store.Discard(run.Path)), TimeSpan.FromSeconds(30));
            // Let go before the assertion, so that a failure does not leave the opening held.
            release.Set();
            Assert.True(returned, "the discard waited for the opening");

            // Once open, the store on the folder being removed writes nothing there and is not kept.
            Assert.True(BoundedWait.Result(opening, TimeSpan.FromSeconds(60), out KeyValueStore? opened));
            // The discard came back before the store was open, so the opening itself has to notice
            // that its folder was discarded, close the store and not publish it.
            Assert.NotSame(opened, Store.Default);
            opened.SetInt("Hint", 1);
            Assert.False(opened.FlushIfDirty());
            Assert.Empty(Directory.GetFileSystemEntries(run.Path, Store.FileName + "*"));
        }
        finally
        {
            // Setting it again does no harm. It matters when an assertion failed before the first
            // release.
            release.Set();
            Store.Opened = null;
            Store.DiscardWait = wait;
            DataFolder.Override(TestDataFolder.Path);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_read_falls_back_to_a_fresh_one_and_says_which()
    {
        using var dir = new TempFolder();
        // An existing save lets the test show that the refused folder's file is left as it was.
        dir.Write(Store.FileName, "{\"Level\":{\"int\":4}}");
        Action<string> check = DataFolder.CheckReadable;
        string? fallback = null;

        // As root every folder reads: the listing's refusal is simulated.
        DataFolder.CheckReadable = folder =>
        {
            // Only the test's own folder is refused. Others, such as the fallback, go through the
            // real check.
            if (folder == dir.Path)
            {
                throw new UnauthorizedAccessException("Access to the path '" + folder + "' is denied.");
            }
            check(folder);
        };
        try
        {
            DataFolder.Override(dir.Path);
            fallback = DataFolder.Path;
            Assert.NotEqual(dir.Path, fallback);
            Assert.Equal(dir.Path, DataFolder.Unusable);
            Store.SetInt("Level", 5);
            Store.FlushIfDirty();
            Assert.True(File.Exists(Path.Combine(fallback, Store.FileName)));
            // This store is opened by its path and does not pass the simulated check. The 4 shows
            // that the level 5 went to the fallback.
            Assert.Equal(4, new KeyValueStore(dir.File(Store.FileName)).GetInt("Level"));
        }
        finally
        {
            DataFolder.CheckReadable = check;
            DataFolder.Override(TestDataFolder.Path);
            // The fallback is outside the test's folder, so nothing else here removes it. The
            // guard leaves dir to its own disposal.
            if (fallback != null && fallback != dir.Path)
            {
                Directory.Delete(fallback, recursive: true);
            }
        }
        // Choosing a folder that works clears the note about the one that did not.
        Assert.Null(DataFolder.Unusable);
    }

    /// <summary>
    /// A home folder the data cannot go under, with nothing else chosen (no --data, CHESS_DATA_DIR
    /// or XDG_DATA_HOME), is said in one line naming the folder it would have been and the fresh
    /// private temporary folder used instead (for the run only; the notice tells the player), and
    /// the log has both whole. It once became, without a word, the temporary folder's own
    /// .local/share/chess, cleared with it. A chosen folder of thousands of characters is said
    /// the same way, by its start and its length: the line once held the whole of it, twice.
    /// </summary>
    [Theory]
    [InlineData("CHESS_DATA_DIR of 5000 characters", "")]
    [InlineData("relative", "HOME is not an absolute path")]
    [InlineData("not UTF-8", "HOME is not written in UTF-8")]
    [InlineData("no such folder", "HOME names no folder")]
    [InlineData("5000 characters", "HOME cannot be used: ")]
    [InlineData("a folder that cannot be entered", "")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_data_folder_or_home_that_cannot_be_used_is_said_in_a_short_line_and_a_fresh_private_folder_serves(string kind, string why)
    {
        using var dir = new TempFolder();
        // The folder HOME will name. In the third row, U+FFFD is the character that stands where
        // bytes could not be decoded as UTF-8.
        string home = kind switch
        {
            "CHESS_DATA_DIR of 5000 characters" => dir.Path,
            "relative" => "relative/home",
            "not UTF-8" => dir.Path + "/\uFFFD\uFFFD",
            "no such folder" => dir.File("gone"),
            "5000 characters" => dir.Path + "/" + string.Join('/', Enumerable.Repeat(new string('a', 200), 25))[..(4999 - dir.Path.Length)],
            _ => Directory.CreateDirectory(dir.File("home")).FullName,
        };
        // The slash and the cut of 4999 less the folder's length bring the path to exactly 5000
        // characters. The 25 names of 200 and their 24 slashes give 5024 to cut from. Names of 200
        // stay under the usual limit of 255 bytes, so it is the whole path that is too long.
        string chosen = dir.Path + "/" + string.Join('/', Enumerable.Repeat(new string('d', 200), 25))[..(4999 - dir.Path.Length)];
        bool named = kind.StartsWith("CHESS_DATA_DIR", StringComparison.Ordinal);
        string unusable = named ? chosen : Path.Combine(home, ".local", "share", "chess");
        Action<string> check = DataFolder.CheckReadable;
        Func<string, string?> variable = DataFolder.Variable;
        var told = new CapturedOutput();
        TextWriter? output = ErrorOutput.Capture;
        using var logged = HeardLines.OfThisTest(unusable);

        if (kind == "a folder that cannot be entered")
        {
            // With no permission bits an ordinary user can neither enter nor list the folder.
            File.SetUnixFileMode(home, UnixFileMode.None);

            // Root enters every folder: its refusal is simulated.
            DataFolder.CheckReadable = folder =>
            {
                if (Environment.IsPrivilegedProcess && folder.StartsWith(home, StringComparison.Ordinal))
                {
                    throw new UnauthorizedAccessException("Permission denied");
                }

                check(folder);
            };
        }

        string? fallback = null;
        try
        {
            ErrorOutput.Capture = told;
            // The chosen folder is given through the setting, and an empty setting counts as no
            // choice, which leaves the decision to the variables.
            Settings.Set(Settings.DataDirKey, named ? chosen : string.Empty);
            // The lookup is replaced instead of the environment, so only HOME has a value here,
            // whatever the machine has set.
            DataFolder.Variable = name => name == "HOME" ? home : null;
            // Drops the override so that the next read of Path chooses again. The hooks and the
            // setting must be in place by now.
            DataFolder.Override(null);
            fallback = DataFolder.Path;

            Assert.StartsWith(Path.Combine(Path.GetTempPath(), "chess-data-"), fallback, StringComparison.Ordinal);
            // Only the owner may read, write or enter the folder.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(fallback));
            Assert.Equal(unusable, DataFolder.Unusable);
            string line = Assert.Single(told.Lines, l => l.StartsWith("[data] cannot use ", StringComparison.Ordinal));
            // For the rows with an empty reason, this checks the line only up to its opening
            // bracket.
            Assert.StartsWith("[data] cannot use " + PathText.Shown(unusable) + " (" + why, line, StringComparison.Ordinal);
            Assert.EndsWith("); using " + fallback, line, StringComparison.Ordinal);
            Assert.True(line.Length < 400, line.Length + " characters told");
            // The error output has the shortened path, the log the whole one, even at 5000
            // characters.
            Assert.Contains(logged.Lines, l => l.Contains("cannot use " + unusable, StringComparison.Ordinal) && l.EndsWith("; using " + fallback, StringComparison.Ordinal));
        }
        finally
        {
            ErrorOutput.Capture = output;
            DataFolder.Variable = variable;
            DataFolder.CheckReadable = check;
            Settings.Set(Settings.DataDirKey, null);
            DataFolder.Override(TestDataFolder.Path);
            // The owner's permissions come back before dir is disposed, as a folder that cannot be
            // entered could not be emptied. In some rows home was never made.
            if (Directory.Exists(home))
            {
                File.SetUnixFileMode(home, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            if (fallback != null && fallback.StartsWith(Path.GetTempPath(), StringComparison.Ordinal))
            {
                Directory.Delete(fallback, recursive: true);
            }
        }

        Assert.Null(DataFolder.Unusable);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_folder_that_cannot_be_made_falls_back_to_a_fresh_private_one()
    {
        string? fallback = null;
        try
        {
            // /dev/null is a device and not a folder, so nothing can be made under it, even by
            // root.
            DataFolder.Override("/dev/null/chess");
            fallback = DataFolder.Path;
            Assert.True(Directory.Exists(fallback));
            // The fallback must have a fresh name, not the fixed one made from the user's name.
            Assert.NotEqual(Path.Combine(Path.GetTempPath(), "chess-" + Environment.UserName), fallback);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(fallback));
        }
        finally
        {
            DataFolder.Override(TestDataFolder.Path);
            if (fallback != null && fallback.StartsWith(Path.GetTempPath(), StringComparison.Ordinal))
            {
                Directory.Delete(fallback, recursive: true);
            }
        }
    }
}

/// <summary>Where a run's temporary folder is made when TMPDIR names something that cannot take one.</summary>
public sealed class TemporaryFolderTests
{
    /// <summary>
    /// A null reason means that the folder is usable or unset, and that nothing may be said.
    /// </summary>
    [Theory]
    [InlineData("a folder", null)]
    [InlineData("unset", null)]
    [InlineData("a file", "Not a directory")]
    [InlineData("a pipe", "Not a directory")]
    [InlineData("a link to a pipe", "Not a directory")]
    [InlineData("no such folder", "No such file or directory")]
    [InlineData("5000 characters", "File name too long")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_temporary_folder_that_cannot_be_used_is_said_in_one_line_and_tmp_serves(string kind, string? why)
    {
        using var dir = new TempFolder();
        string? named = kind == "unset" ? null : dir.File("tmp");
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(named!);
                break;
            case "a file":
                File.WriteAllText(named!, "x");
                break;
            case "a pipe":
                PlantedFiles.Plant(named!, "fifo", dir.Path);
                break;
            case "a link to a pipe":
                // The pipe gets a name beside the link, so it is the link that TMPDIR would name.
                PlantedFiles.Plant(named + "-pipe", "fifo", dir.Path);
                File.CreateSymbolicLink(named!, named + "-pipe");
                break;
            case "5000 characters":
                // The slash and the run of letters bring the path to exactly 5000 characters, the
                // count the message shows.
                named += "/" + new string('a', 5000 - named!.Length - 1);
                break;
        }

        List<string> said = [];
        // The folder's name is passed in as TMPDIR's value would be, so the environment is not
        // touched. The call goes through Returns because opening a pipe without a writer can
        // block.
        string? made = PlantedFiles.Returns(() => DataFolder.MakeTemporary("chess-test-", named, said.Add));
        try
        {
            Assert.NotNull(made);
            Assert.True(Directory.Exists(made));
            Assert.Empty(Directory.GetFileSystemEntries(made));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(made));
            Assert.StartsWith(Path.Combine(kind == "a folder" ? named! : "/tmp", "chess-test-"), made, StringComparison.Ordinal);
            if (why == null)
            {
                Assert.Empty(said);
                // The finally block still runs and deletes the folder that was made.
                return;
            }

            // A path up to WholeLength is shown whole. A longer one is cut to its first HeadLength
            // characters, followed by its full length.
            string shown = named!.Length <= PathText.WholeLength ? named : named[..PathText.HeadLength] + "… (5,000 characters)";
            Assert.Equal(["The temporary folder " + shown + " (TMPDIR) cannot be used (" + why + "); " + made + " is used instead."], said);
        }
        finally
        {
            if (made != null)
            {
                // Not recursive, which is enough because the folder was found empty above.
                Directory.Delete(made);
            }
        }
    }
}
