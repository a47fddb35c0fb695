using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Platform.Data;
using Platform.Logging;
using Platform.Saves;
using Platform.Storage;

namespace Platform.Tests;

/// <summary>
/// Which of the store's files loads: the file in place whenever it is whole, a newer write left
/// beside it by its number whatever the files' times say, with damage set aside and the only copy
/// of a generation never deleted.
/// </summary>
public sealed class StoreGenerationTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private bool _immutable;

    public void Dispose()
    {
        if (_immutable)
        {
            Chattr("-i", StoreFile);
        }

        _dir.Dispose();
    }

    private string StoreFile => _dir.File("store.json");

    private string Temp => StoreFile + ".tmp";

    private string Previous => StoreFile + ".prev";

    /// <summary>A file's place in a layout: a generation written by the store (1 to 3), damaged, or nothing.</summary>
    public const int None = -1;

    public const int Damaged = 0;

    public static TheoryData<string, int, int, int, int, int, int, bool> Layouts => new()
    {
        // name, .tmp, file, .prev, .tmp's time against the file's (s), loaded (and the file then), .prev then, set aside
        { "the clock set back: a newer .tmp timed before the file", 3, 2, 1, -60, 3, 2, false },
        { "the clock set back: a newer .tmp timed before .prev, the file missing", 3, None, 2, -60, 3, 2, false },
        { "a damaged file beside a newer .tmp", 3, Damaged, 1, 60, 3, 1, true },
        { "a damaged file timed after a newer .tmp", 3, Damaged, 1, -60, 3, 1, true },
        { "an older .tmp timed after the file", 1, 3, 2, 60, 3, 2, false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_newest_whole_generation_loads_whatever_the_times_say(string layout, int temp, int file, int previous, int tempTime, int loaded, int previousAfter, bool setAside)
    {
        byte[][] generations = Generations();
        byte[]? damaged = null;
        DateTime now = DateTime.UnixEpoch.AddYears(50);
        foreach ((string path, int generation) in new[] { (Previous, previous), (StoreFile, file), (Temp, temp) })
        {
            if (generation == None)
            {
                continue;
            }

            byte[] bytes = generation == Damaged ? Damage(generations[2]) : generations[generation];
            damaged = generation == Damaged ? bytes : damaged;
            File.WriteAllBytes(path, bytes);
            File.SetLastWriteTimeUtc(path, path == Temp ? now.AddSeconds(tempTime) : now);
        }

        var store = new KeyValueStore(StoreFile);
        Assert.True(loaded == store.GetInt("Hint"), layout);
        Assert.False(File.Exists(Temp));
        Assert.Equal(loaded, new KeyValueStore(StoreFile).GetInt("Hint"));
        Assert.Equal(previousAfter, new KeyValueStore(Previous).GetInt("Hint"));
        string[] aside = Directory.GetFiles(_dir.Path, "*.damaged-*");
        if (setAside)
        {
            // Set aside and told, as damage is everywhere else; the previous generation kept.
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Equal([StoreFile], store.SetAsideFiles);
        }
        else
        {
            Assert.Empty(aside);
        }
    }

    public static TheoryData<string> Stuck => ["the file (a fake)", "the file and .prev (a fake)", "the file (immutable)"];

    [Theory]
    [MemberData(nameof(Stuck))]
    public void A_file_that_cannot_be_replaced_keeps_the_newest_write_as_the_tmp_and_says_so(string stuck)
    {
        byte[][] generations = Generations();
        File.WriteAllBytes(Previous, generations[1]);
        File.WriteAllBytes(StoreFile, generations[2]);
        File.WriteAllBytes(Temp, generations[3]);
        bool held = true;
        Action<string, string>? fail = null;
        if (stuck.EndsWith("(immutable)", StringComparison.Ordinal))
        {
            // Only root may make a file immutable; the fakes stand in for it otherwise.
            if (!Chattr("+i", StoreFile))
            {
                return;
            }

            _immutable = true;
        }
        else
        {
            bool previousToo = stuck.Contains(".prev", StringComparison.Ordinal);
            fail = (from, to) =>
            {
                if (held && (from == StoreFile || to == StoreFile || (previousToo && to == Previous)))
                {
                    throw new IOException("Operation not permitted");
                }
            };
        }

        KeyValueStore store;
        IReadOnlyList<string> told;
        using (var heard = HeardLines.Naming(_dir.Path, "cannot be put in its place", LogLevel.Warning))
        {
            store = new KeyValueStore(StoreFile, fail);
            told = heard.Lines;
        }

        Assert.Equal(3, store.GetInt("Hint"));
        Assert.Single(told);
        var failures = new List<string>();
        store.WriteFailed += failures.Add;

        // Every write while the file is stuck is on disk as the .tmp, the one the next start loads;
        // the file in place and .prev stay as they were, and the player is told once.
        for (int hint = 4; hint <= 6; hint++)
        {
            store.SetInt("Hint", hint);
            Assert.True(store.FlushIfDirty());
            Assert.False(store.IsDirty);
            Assert.Equal(hint, new KeyValueStore(Temp).GetInt("Hint"));
            Assert.Equal(hint, new KeyValueStore(StoreFile, fail).GetInt("Hint"));
            Assert.Equal(generations[2], File.ReadAllBytes(StoreFile));
            Assert.Equal(generations[1], File.ReadAllBytes(Previous));
            Assert.False(File.Exists(StoreFile + ".next"));
        }

        Assert.Contains("cannot be replaced", Assert.Single(failures), StringComparison.Ordinal);

        // Replaceable again: the next start loads the newest and puts it in place, and its writes go in place.
        held = false;
        if (_immutable)
        {
            Assert.True(Chattr("-i", StoreFile));
            _immutable = false;
        }

        var reopened = new KeyValueStore(StoreFile);
        Assert.Equal(6, reopened.GetInt("Hint"));
        Assert.False(File.Exists(Temp));
        reopened.SetInt("Hint", 7);
        Assert.True(reopened.FlushIfDirty());
        Assert.Equal(7, new KeyValueStore(StoreFile).GetInt("Hint"));
        Assert.Equal(6, new KeyValueStore(Previous).GetInt("Hint"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    public static TheoryData<string, long?, long?, long?, string, long> InPlace => new()
    {
        // name, .tmp, the file (0: an earlier release's, no number), .prev (null: missing), loaded, the next write's number
        { "a backup put back: the file older than .prev", null, 50, 120, "file", 51 },
        { "an earlier release's session: the file unnumbered beside a numbered .prev", null, 0, 120, "file", 1 },
        { "a backup put back beside an older leftover .tmp", 40, 50, 120, "file", 51 },
        { "a write beside a backup put back, older than .prev", 60, 50, 120, ".tmp", 61 },
        { "a write cut short beside a backup put back", 130, 50, 120, ".tmp", 131 },
        { "the file missing: .prev serves", null, null, 120, ".prev", 121 },
        { "the file missing beside an older .tmp: .prev serves", 40, null, 120, ".prev", 121 },
        { "the file missing beside a newer .tmp", 130, null, 120, ".tmp", 131 },
    };

    [Theory]
    [MemberData(nameof(InPlace))]
    public void The_file_in_place_loads_whenever_it_is_whole_and_the_next_write_counts_on_from_what_loaded(
        string layout, long? temp, long? file, long? previous, string loaded, long next)
    {
        foreach ((string path, long? generation, string marker) in new[] { (Temp, temp, ".tmp"), (StoreFile, file, "file"), (Previous, previous, ".prev") })
        {
            if (generation is { } g)
            {
                File.WriteAllBytes(path, g == 0 ? OldMarked(marker) : Numbered(g, marker));
            }
        }

        KeyValueStore store;
        IReadOnlyList<string> said;
        // Other tests log store lines meanwhile: this one listens for its own folder's.
        using (var heard = HeardLines.Naming(_dir.Path))
        {
            store = new KeyValueStore(StoreFile);
            said = heard.Lines;
        }

        Assert.True(loaded == store.GetString("Marker"), layout + ": loaded " + store.GetString("Marker"));
        Assert.DoesNotContain(said, line => line.Contains("could not be replaced", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
        Assert.Empty(store.SetAsideFiles);

        // One write: numbered above every number seen, and what was loaded becomes the previous generation.
        store.SetInt("Hint", 1);
        Assert.True(store.FlushIfDirty());
        Assert.Equal("// generation " + next, File.ReadAllText(StoreFile).Split('\n')[1]);
        Assert.Equal(loaded, new KeyValueStore(StoreFile).GetString("Marker"));
        Assert.Equal(loaded, new KeyValueStore(Previous).GetString("Marker"));
        Assert.False(File.Exists(Temp));

        // A .prev newer than what loaded is kept under a name of its own, its generation in it, as the line said.
        string kept = StoreFile + ".newer-" + previous;
        bool newer = previous > (loaded == ".tmp" ? temp : file);
        Assert.Equal(newer, said.Any(line => line.Contains("kept as store.json.newer-" + previous, StringComparison.Ordinal)));
        Assert.Equal(newer ? ".prev" : null, File.Exists(kept) ? new KeyValueStore(kept).GetString("Marker") : null);
        store.SetInt("Hint", 2);
        Assert.True(store.FlushIfDirty());
        Assert.Equal(newer ? ".prev" : null, File.Exists(kept) ? new KeyValueStore(kept).GetString("Marker") : null);
        Assert.Equal(loaded, new KeyValueStore(Previous).GetString("Marker"));
    }

    public static TheoryData<string, long?, bool, long?, int> Beside => new()
    {
        // name, .next (null: none), whole, .tmp, the Hint loaded
        { "whole and newer than the .tmp", 4, true, 3, 4 },
        { "whole where the .tmp is missing", 4, true, null, 4 },
        { "cut short", 4, false, 3, 3 },
        { "whole but older than the .tmp", 2, true, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Beside))]
    public void A_write_beside_a_held_tmp_cut_short_by_a_kill_keeps_the_newest_whole_one(string layout, long? next, bool whole, long? temp, int loaded)
    {
        File.WriteAllBytes(StoreFile, Numbered(1, "file", hint: 1));
        if (temp is { } t)
        {
            File.WriteAllBytes(Temp, Numbered(t, ".tmp", hint: (int)t));
        }

        byte[] bytes = Numbered(next!.Value, ".next", hint: (int)next.Value);
        File.WriteAllBytes(StoreFile + ".next", whole ? bytes : bytes[..^3]);

        var store = new KeyValueStore(StoreFile);
        Assert.True(loaded == store.GetInt("Hint"), layout);
        Assert.False(File.Exists(StoreFile + ".next"));
        Assert.False(File.Exists(Temp));
        Assert.Equal(loaded, new KeyValueStore(StoreFile).GetInt("Hint"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    public static TheoryData<string> Uncountable =>
    [
        "9223372036854775807",
        "1000000000000000000",
        "9223372036854775808",
        "99999999999999999999999999",
        "-1",
        "+5",
        " 5",
        "1e5",
        "0x10",
        "",
    ];

    [Theory]
    [MemberData(nameof(Uncountable))]
    public void A_generation_the_store_could_not_count_on_from_is_damage_set_aside_and_told(string number)
    {
        File.WriteAllBytes(Previous, Numbered(2, ".prev", hint: 2));
        byte[] bytes = Checksummed("// generation " + number + "\n" + Json("file", 7));
        File.WriteAllBytes(StoreFile, bytes);

        var store = new KeyValueStore(StoreFile);
        Assert.Equal(".prev", store.GetString("Marker"));
        Assert.Equal([StoreFile], store.SetAsideFiles);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir.Path, "store.json.damaged-*"))));

        // The writes go on from the number the store can count on.
        store.SetInt("Hint", 3);
        Assert.True(store.FlushIfDirty());
        Assert.Equal("// generation 3", File.ReadAllText(StoreFile).Split('\n')[1]);
        Assert.Equal(3, new KeyValueStore(StoreFile).GetInt("Hint"));
    }

    [Theory]
    [InlineData(1L, true)]
    [InlineData(999_999_999_999_999_999L, true)]
    [InlineData(1_000_000_000_000_000_000L, false)]
    [InlineData(long.MaxValue, false)]
    [InlineData(-1L, false)]
    [InlineData(long.MinValue, false)]
    public void The_format_writes_every_generation_it_reads_back_and_refuses_the_rest(long generation, bool written)
    {
        using var stream = new MemoryStream();
        KeyValuePair<string, StoreEntry>[] entries = [new("Hint", StoreEntry.Of(4))];
        if (!written)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => StoreFormat.Write(stream, new MemoryStream(), entries, generation));
            return;
        }

        StoreFormat.Write(stream, new MemoryStream(), entries, generation);
        Assert.True(StoreFormat.TryRead(stream.ToArray(), out StoreFormat.Contents contents, out string damage), damage);
        Assert.Equal(generation, contents.Generation);
        Assert.True(contents.Checked);
    }

    public static TheoryData<string, string, int> AtTheTop => new()
    {
        // name, the file at the top of the range (beside store.json 5 unless it is store.json), the Hint it holds and loads
        { "store.json", "", 1 },
        { "a .tmp beside store.json 5", ".tmp", 1 },
        { "a .next beside store.json 5", ".next", 1 },
        { "a .next beside a held .tmp, both at the top", ".next+.tmp", 2 },
    };

    [Theory]
    [MemberData(nameof(AtTheTop))]
    public void A_store_numbered_at_the_top_of_the_range_saves_on_at_that_number(string layout, string top, int loaded)
    {
        const long Max = StoreFormat.MaxGeneration;
        File.WriteAllBytes(StoreFile, top.Length == 0 ? Numbered(Max, "file", hint: 1) : Numbered(5, "file", hint: 0));
        if (top.Contains(".tmp", StringComparison.Ordinal))
        {
            File.WriteAllBytes(Temp, Numbered(Max, ".tmp", hint: 1));
        }

        if (top.StartsWith(".next", StringComparison.Ordinal))
        {
            File.WriteAllBytes(StoreFile + ".next", Numbered(Max, ".next", hint: loaded));
        }

        // Run after run the writes land, numbered at the top, each loaded by the next start and kept as the previous generation.
        for (int run = 1; run <= 3; run++)
        {
            var store = new KeyValueStore(StoreFile);
            Assert.True(loaded + run - 1 == store.GetInt("Hint"), layout + ": run " + run + " loaded " + store.GetInt("Hint"));
            var failures = new List<string>();
            store.WriteFailed += failures.Add;
            store.SetInt("Hint", loaded + run);
            Assert.True(store.FlushIfDirty(), layout + ": run " + run);
            Assert.Empty(failures);
            Assert.Equal("// generation " + Max, File.ReadAllText(StoreFile).Split('\n')[1]);
            Assert.Equal(loaded + run - 1, new KeyValueStore(Previous).GetInt("Hint"));
            Assert.False(File.Exists(Temp));
            Assert.False(File.Exists(StoreFile + ".next"));
        }

        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    public static TheoryData<string, int> OldFiles => new()
    {
        // name, the Hint loaded
        { "unchecked file and .prev, as the first versions wrote", 4 },
        { "checked file and .prev, as the version before generations wrote", 4 },
        { "checked .tmp beside the file, left by that version's crash", 5 },
    };

    [Theory]
    [MemberData(nameof(OldFiles))]
    public void A_store_written_before_generations_loads_and_the_next_write_counts_on(string files, int loaded)
    {
        bool isChecked = !files.StartsWith("unchecked", StringComparison.Ordinal);
        File.WriteAllBytes(Previous, Old(3, isChecked));
        File.WriteAllBytes(StoreFile, Old(4, isChecked));
        if (files.Contains(".tmp", StringComparison.Ordinal))
        {
            File.WriteAllBytes(Temp, Old(5, isChecked));
        }

        var store = new KeyValueStore(StoreFile);
        Assert.Equal(loaded, store.GetInt("Hint"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
        store.SetInt("Hint", 9);
        Assert.True(store.FlushIfDirty());

        // The files written before were generation 0: this one is the first counted.
        string[] lines = File.ReadAllText(StoreFile).Split('\n');
        Assert.StartsWith("// sha256 ", lines[0], StringComparison.Ordinal);
        Assert.Equal("// generation 1", lines[1]);
        Assert.Equal(9, new KeyValueStore(StoreFile).GetInt("Hint"));
        Assert.Equal(loaded, new KeyValueStore(Previous).GetInt("Hint"));
    }

    public static TheoryData<string, string, string, string> Unreadable => new()
    {
        // name, the file that cannot be read, how, what loads meanwhile
        { "a newest .tmp without the right to read it", ".tmp", "denied", "file" },
        { "a newest .tmp whose read fails", ".tmp", "I/O error", "file" },
        { "a .tmp over the size bound", ".tmp", "large", "file" },
        { "the file without the right to read it", "file", "denied", ".prev" },
        { "the file whose read fails", "file", "I/O error", ".prev" },
        { "the file over the size bound", "file", "large", ".prev" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_store_file_that_cannot_be_read_is_left_as_it_is_and_nothing_is_saved_while_it_stands(string layout, string which, string how, string loaded)
    {
        // The newest generation, 6, is the one that cannot be read.
        File.WriteAllBytes(Previous, Numbered(4, ".prev", hint: 4));
        string unreadable = which == "file" ? StoreFile : Temp;
        if (which == "file")
        {
            File.WriteAllBytes(StoreFile, Numbered(6, how == "large" ? new string('x', (int)KeyValueStore.MaxFileBytes) : "file", hint: 6));
        }
        else
        {
            File.WriteAllBytes(StoreFile, Numbered(5, "file", hint: 5));
            File.WriteAllBytes(Temp, Numbered(6, how == "large" ? new string('x', (int)KeyValueStore.MaxFileBytes) : ".tmp", hint: 6));
        }

        Dictionary<string, byte[]> before = Directory.GetFiles(_dir.Path).ToDictionary(p => p, File.ReadAllBytes);
        Func<string, byte[]> read = path => path != unreadable || how == "large" ? DataFile.ReadAllBytes(path, KeyValueStore.MaxFileBytes)
            : how == "denied" ? throw new UnauthorizedAccessException(path + ": Permission denied")
            : throw new IOException(path + ": Input/output error");

        KeyValueStore store;
        IReadOnlyList<string> said;
        using (var heard = HeardLines.Naming(_dir.Path, "store: "))
        {
            store = new KeyValueStore(StoreFile, null, read);
            said = heard.Lines;
        }

        // The game runs on what could be read, and the one line names the file.
        Assert.True(loaded == store.GetString("Marker"), layout + ": loaded " + store.GetString("Marker"));
        Assert.Single(said, line => line.Contains(unreadable + " ", StringComparison.Ordinal) && line.Contains("is left as it is", StringComparison.Ordinal));
        Assert.Empty(store.SetAsideFiles);
        Assert.False(store.IsDirty);

        // No write replaces or removes it: the player is told once, and the end says the changes are not on disk.
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        for (int hint = 7; hint <= 8; hint++)
        {
            store.SetInt("Hint", hint);
            Assert.False(store.FlushIfDirty());
        }

        Assert.Single(failures);
        Assert.False(store.FinishWrites());
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(_dir.Path).Order());
        foreach ((string path, byte[] bytes) in before)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(path)), Path.GetFileName(path) + " changed");
        }

        // The rights mended, the next start loads the newest write with nothing lost.
        if (how != "large")
        {
            Assert.Equal(6, new KeyValueStore(StoreFile).GetInt("Hint"));
        }
    }

    [Fact]
    public void A_whole_next_above_a_tmp_that_cannot_be_renamed_is_the_newest_write_and_goes_in_place()
    {
        File.WriteAllBytes(StoreFile, Numbered(5, "file", hint: 5));
        File.WriteAllBytes(Temp, Numbered(6, ".tmp", hint: 6));
        byte[] newest = Numbered(7, ".next", hint: 7);
        File.WriteAllBytes(StoreFile + ".next", newest);

        // The .tmp cannot be renamed or replaced, as when it is immutable.
        bool held = true;
        Action<string, string> stuck = (from, to) =>
        {
            if (held && (from == Temp || to == Temp))
            {
                throw new IOException("Operation not permitted");
            }
        };
        var store = new KeyValueStore(StoreFile, stuck);
        Assert.Equal(".next", store.GetString("Marker"));
        Assert.Equal(newest, File.ReadAllBytes(StoreFile));
        Assert.False(File.Exists(StoreFile + ".next"));
        Assert.Equal(5, new KeyValueStore(Previous).GetInt("Hint"));

        // The first write numbers on from it and keeps it as the previous generation.
        held = false;
        store.SetInt("Hint", 8);
        Assert.True(store.FlushIfDirty());
        Assert.Equal("// generation 8", File.ReadAllText(StoreFile).Split('\n')[1]);
        Assert.Equal(newest, File.ReadAllBytes(Previous));
    }

    [Fact]
    public void A_stale_previous_generation_at_the_top_of_the_range_never_stops_the_writes()
    {
        File.WriteAllBytes(StoreFile, Numbered(5, "file", hint: 5));
        byte[] top = Numbered(StoreFormat.MaxGeneration, ".prev", hint: 9);
        File.WriteAllBytes(Previous, top);
        for (int run = 1; run <= 3; run++)
        {
            var store = new KeyValueStore(StoreFile);
            Assert.Equal(4 + run, store.GetInt("Hint"));
            store.SetInt("Hint", 5 + run);
            Assert.True(store.FlushIfDirty(), "run " + run);
            Assert.Equal("// generation " + (5 + run), File.ReadAllText(StoreFile).Split('\n')[1]);
        }

        // Kept under a name of its own, never loaded again.
        Assert.Equal(top, File.ReadAllBytes(StoreFile + ".newer-" + StoreFormat.MaxGeneration));
    }

    public static TheoryData<string, int[], bool> BackupsPutBack => new()
    {
        // name, the backups put back in turn (each followed by two runs), an earlier release's store.json.newer-prev beside them
        { "two backups put back in turn", [10, 5], false },
        { "two backups beside an earlier release's kept copy", [10, 5], true },
        { "one backup put back three times: generation 11 kept twice", [10, 10, 10], false },
    };

    [Theory]
    [MemberData(nameof(BackupsPutBack))]
    public void Every_newer_generation_a_backup_put_back_would_replace_is_kept_under_a_name_of_its_own(string layout, int[] backups, bool earlierKept)
    {
        File.WriteAllBytes(StoreFile, Numbered(50, "gen-50"));
        File.WriteAllBytes(Previous, Numbered(49, "gen-49"));
        string earlier = StoreFile + ".newer-prev";
        byte[] earlierBytes = Numbered(30, "kept by an earlier release");
        if (earlierKept)
        {
            File.WriteAllBytes(earlier, earlierBytes);
        }

        // Each .prev newer than the backup put back over the file, with its generation.
        var newer = new List<(long Generation, byte[] Bytes)>();
        var said = new List<string>();
        for (int round = 0; round < backups.Length; round++)
        {
            File.WriteAllBytes(StoreFile, Numbered(backups[round], "backup-" + backups[round]));
            byte[] previous = File.ReadAllBytes(Previous);
            newer.Add((long.Parse(File.ReadAllText(Previous).Split('\n')[1]["// generation ".Length..], CultureInfo.InvariantCulture), previous));
            for (int run = 1; run <= 2; run++)
            {
                // Other tests log store lines meanwhile: this one listens for its own folder's.
                using var heard = HeardLines.Naming(_dir.Path);
                var store = new KeyValueStore(StoreFile);
                said.AddRange(heard.Lines);
                store.SetString("Run", round + "-" + run);
                Assert.True(store.FlushIfDirty(), layout + ": round " + round + ", run " + run);
            }
        }

        // Every one is in the folder under a name of its own, its generation in it, and the line said which.
        string[] kept = Directory.GetFiles(_dir.Path, "store.json.newer-*");
        foreach ((long generation, byte[] bytes) in newer)
        {
            string name = "store.json.newer-" + generation;
            string? at = kept.FirstOrDefault(path => File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes));
            Assert.True(at != null, layout + ": generation " + generation + " is gone");
            Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(name) + "(-[0-9]+)?$", Path.GetFileName(at));
            Assert.Contains(said, line => line.Contains("is kept as " + Path.GetFileName(at), StringComparison.Ordinal));
        }

        // An earlier release's kept copy is never replaced.
        Assert.Equal(earlierKept, File.Exists(earlier));
        if (earlierKept)
        {
            Assert.Equal(earlierBytes, File.ReadAllBytes(earlier));
        }

        Assert.Equal(newer.Count + (earlierKept ? 1 : 0), kept.Length);
    }

    public static TheoryData<string, string> ForeignBesideUnreadable => new()
    {
        // where it stands, what it is
        { "store.json.prev", "folder" },
        { "store.json.prev", "link-outside" },
        { "store.json.next", "fifo" },
        { "store.json.next", "link-folder" },
        { "store.json", "folder" },
        { "store.json", "link-outside" },
    };

    [Theory]
    [MemberData(nameof(ForeignBesideUnreadable))]
    public void While_a_file_that_cannot_be_read_stands_nothing_is_changed_a_foreign_entry_beside_it_included(string name, string kind)
    {
        using var outside = new TempFolder();
        File.WriteAllBytes(Previous, Numbered(4, ".prev", hint: 4));
        File.WriteAllBytes(StoreFile, Numbered(5, "file", hint: 5));
        File.WriteAllBytes(Temp, Numbered(6, ".tmp", hint: 6));
        string foreign = _dir.File(name);
        string? target = PlantedFiles.Plant(foreign, kind, outside.Path);
        Dictionary<string, string> before = Listing();
        Func<string, byte[]> read = path => path == Temp ? throw new IOException(path + ": Input/output error") : DataFile.ReadAllBytes(path, KeyValueStore.MaxFileBytes);

        KeyValueStore store;
        IReadOnlyList<string> said;
        using (var heard = HeardLines.Naming(_dir.Path))
        {
            store = PlantedFiles.Returns(() => new KeyValueStore(StoreFile, null, read));
            said = heard.Lines;
        }

        Assert.Equal(name == "store.json" ? ".prev" : "file", store.GetString("Marker"));
        Assert.Single(said, line => line.Contains(Temp + " ", StringComparison.Ordinal) && line.Contains("is left as it is", StringComparison.Ordinal));
        Assert.DoesNotContain(said, line => line.Contains("set aside", StringComparison.Ordinal));
        store.SetInt("Hint", 7);
        Assert.False(store.FlushIfDirty());
        Assert.Equal(before, Listing());
        PlantedFiles.Untouched(kind, target);

        // Readable again, the next start sets the foreign entry aside and loads the newest write.
        var mended = PlantedFiles.Returns(() => new KeyValueStore(StoreFile));
        Assert.Equal(6, mended.GetInt("Hint"));
        Assert.Single(Directory.GetFileSystemEntries(_dir.Path, name + ".damaged-*"));
        PlantedFiles.Untouched(kind, target);
    }

    public static TheoryData<string, string, string, string, string, string> ChangedMeanwhile => new()
    {
        // name, .tmp, store.json, .prev (generations; D damaged, - none), the file replaced by another program, and when ("read" of it, or "rename" of store.json)
        { "an older .tmp to drop", "4", "5", "3", ".tmp", "read" },
        { "a damaged store.json to set aside", "-", "D", "4", "store.json", "read" },
        { "a newer .tmp to put in place", "6", "5", "-", ".tmp", "read" },
        { "store.json to rotate, replaced as .prev is read", "6", "5", "4", "store.json", "read .prev" },
        { "a newer .prev to keep", "-", "50", "120", ".prev", "read" },
        { "an older .tmp to drop, replaced as the damaged store.json is set aside", "3", "D", "4", ".tmp", "rename" },
    };

    [Theory]
    [MemberData(nameof(ChangedMeanwhile))]
    public void A_start_acts_only_on_the_entries_it_read_and_one_replaced_meanwhile_is_left_as_it_is(string layout, string temp, string file, string previous, string replaced, string when)
    {
        foreach ((string path, string generation) in new[] { (Temp, temp), (StoreFile, file), (Previous, previous) })
        {
            if (generation != "-")
            {
                File.WriteAllBytes(path, generation == "D" ? Damage(Numbered(9, "damaged")) : Numbered(long.Parse(generation, CultureInfo.InvariantCulture), Path.GetFileName(path)));
            }
        }

        string swapped = replaced == "store.json" ? StoreFile : StoreFile + replaced;
        byte[] other = Numbered(9, "written by another program");
        Dictionary<string, string>? before = null;
        bool done = false;
        void Replace()
        {
            if (done)
            {
                return;
            }

            // A new file moved over the name, as a program saving a file of its own does.
            done = true;
            File.WriteAllBytes(swapped + ".new", other);
            File.Move(swapped + ".new", swapped, overwrite: true);
            before = Listing();
        }

        string readAt = when == "read .prev" ? Previous : swapped;
        Func<string, byte[]> read = path =>
        {
            byte[] bytes = DataFile.ReadAllBytes(path, KeyValueStore.MaxFileBytes);
            if (when.StartsWith("read", StringComparison.Ordinal) && path == readAt)
            {
                Replace();
            }

            return bytes;
        };
        Action<string, string> rename = (from, _) =>
        {
            if (when == "rename" && from == StoreFile)
            {
                Replace();
            }
        };

        KeyValueStore store;
        IReadOnlyList<string> said;
        using (var heard = HeardLines.Naming(_dir.Path))
        {
            store = new KeyValueStore(StoreFile, rename, read);
            said = heard.Lines;
        }

        // It stands as the other program left it, and so does everything the start had not yet acted on.
        Assert.True(done, layout);
        if (when == "rename")
        {
            // The damaged file was set aside before the other program came.
            string aside = Path.GetFileName(Assert.Single(Directory.GetFiles(_dir.Path, "store.json.damaged-*")));
            before![aside] = before["store.json"];
            before.Remove("store.json");
        }

        Assert.Equal(other, File.ReadAllBytes(swapped));
        Assert.Equal(before, Listing());
        Assert.Single(said, line => line.Contains(swapped + " is no longer the entry read there", StringComparison.Ordinal));

        // Nothing is saved over it this run; the end says the changes are not on disk.
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        store.SetInt("Hint", 11);
        Assert.False(store.FlushIfDirty());
        Assert.Single(failures);
        Assert.False(store.FinishWrites());
        Assert.Equal(before, Listing());
    }

    [Theory]
    [InlineData("store.json 50 beside .prev 120", false)]
    [InlineData("a .tmp 60 to put in place beside store.json 50 and .prev 120", true)]
    public void A_newer_previous_generation_that_cannot_be_kept_holds_the_writes_and_nothing_is_lost(string layout, bool withTemp)
    {
        File.WriteAllBytes(StoreFile, Numbered(50, "file", hint: 50));
        byte[] newer = Numbered(120, ".prev", hint: 120);
        File.WriteAllBytes(Previous, newer);
        if (withTemp)
        {
            File.WriteAllBytes(Temp, Numbered(60, ".tmp", hint: 60));
        }

        Dictionary<string, string> before = Listing();
        Action<string, string> stuck = (_, to) =>
        {
            if (to.Contains(".newer-", StringComparison.Ordinal))
            {
                throw new IOException("Operation not permitted");
            }
        };

        KeyValueStore store;
        IReadOnlyList<string> said;
        using (var heard = HeardLines.Naming(_dir.Path, level: LogLevel.Error))
        {
            store = new KeyValueStore(StoreFile, stuck);
            said = heard.Lines;
        }

        string loaded = withTemp ? ".tmp" : "file";
        Assert.True(loaded == store.GetString("Marker"), layout);
        Assert.Single(said, line => line.Contains("the newer " + Previous + " (generation 120) cannot be kept as store.json.newer-120", StringComparison.Ordinal)
            && line.Contains("nothing is saved while it stands", StringComparison.Ordinal));

        // Held as for a file that cannot be read: told once, nothing written, the end says so.
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        for (int hint = 1; hint <= 2; hint++)
        {
            store.SetInt("Hint", hint);
            Assert.False(store.FlushIfDirty());
        }

        Assert.Single(failures);
        Assert.False(store.FinishWrites());
        Assert.Equal(before, Listing());

        // Once it can be kept, the next start keeps it and saves on.
        var mended = new KeyValueStore(StoreFile);
        Assert.Equal(loaded, mended.GetString("Marker"));
        Assert.Equal(newer, File.ReadAllBytes(StoreFile + ".newer-120"));
        mended.SetInt("Hint", 3);
        Assert.True(mended.FlushIfDirty());
        Assert.Equal(loaded, new KeyValueStore(Previous).GetString("Marker"));
    }

    /// <summary>Every entry of the folder by name: what it is, and a regular file's bytes.</summary>
    private Dictionary<string, string> Listing() => Directory.GetFileSystemEntries(_dir.Path).ToDictionary(
        path => Path.GetFileName(path),
        path => DataFile.Kind(path) is var kind && kind == DataFile.EntryKind.File ? Convert.ToHexString(File.ReadAllBytes(path)) : kind.ToString());

    /// <summary>Three generations as the store writes them, Hint 1 to 3 (index 1 to 3); the files removed again.</summary>
    private byte[][] Generations()
    {
        var store = new KeyValueStore(StoreFile);
        var written = new byte[4][];
        written[0] = [];
        for (int hint = 1; hint <= 3; hint++)
        {
            store.SetInt("Hint", hint);
            Assert.True(store.FlushIfDirty());
            written[hint] = File.ReadAllBytes(StoreFile);
        }

        File.Delete(StoreFile);
        File.Delete(Previous);
        return written;
    }

    private static byte[] Damage(byte[] bytes)
    {
        byte[] damaged = (byte[])bytes.Clone();
        damaged[^4] ^= 0x01;
        return damaged;
    }

    /// <summary>A store file of the versions before generations: the JSON alone, or under its checksum line.</summary>
    private static byte[] Old(int hint, bool isChecked)
    {
        byte[] json = Encoding.UTF8.GetBytes("{\n  \"Hint\": {\n    \"int\": " + hint + "\n  }\n}");
        return isChecked ? [.. Encoding.ASCII.GetBytes("// sha256 " + Convert.ToHexStringLower(SHA256.HashData(json)) + "\n"), .. json] : json;
    }

    /// <summary>A store file as this build writes it: the checksum line, the generation line, the entries.</summary>
    internal static byte[] Numbered(long generation, string marker, int hint = 0) =>
        Checksummed("// generation " + generation + "\n" + Json(marker, hint));

    /// <summary>A store file as the release before generations wrote it: the checksum line alone.</summary>
    private static byte[] OldMarked(string marker) => Checksummed(Json(marker, 0));

    private static string Json(string marker, int hint) =>
        "{\n  \"Hint\": {\n    \"int\": " + hint + "\n  },\n  \"Marker\": {\n    \"text\": \"" + marker + "\"\n  }\n}";

    private static byte[] Checksummed(string covered)
    {
        byte[] body = Encoding.UTF8.GetBytes(covered);
        return [.. Encoding.ASCII.GetBytes("// sha256 " + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n"), .. body];
    }

    /// <summary>Runs chattr on the file; false when it cannot (not root, a file system without the flag).</summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false });
            if (chattr == null || !Waits.BoundedWait.Exit(chattr, TimeSpan.FromSeconds(30)))
            {
                return false;
            }

            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
