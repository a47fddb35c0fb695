using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Tests;

/// <summary>
/// Which of the store's files loads: the newest whole generation by its number, whatever the
/// files' times say, with damage set aside and the only copy of a generation never deleted.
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
    public void A_file_that_cannot_be_replaced_never_costs_the_generation_loaded(string stuck)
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
        using (var heard = new HeardLines("cannot be put in its place", LogLevel.Warning))
        {
            store = new KeyValueStore(StoreFile, fail);
            told = heard.Lines;
        }

        Assert.Equal(3, store.GetInt("Hint"));
        Assert.Single(told);

        // Writes while the file is stuck keep the newest generation on disk, or at least the one loaded.
        bool kept = !stuck.Contains(".prev", StringComparison.Ordinal);
        for (int hint = 4; hint <= 5; hint++)
        {
            store.SetInt("Hint", hint);
            Assert.Equal(kept, store.FlushIfDirty());
            Assert.Equal(kept ? hint : 3, new KeyValueStore(StoreFile, fail).GetInt("Hint"));
        }

        // Replaceable again: the next start loads the newest, and its writes go in place.
        held = false;
        if (_immutable)
        {
            Assert.True(Chattr("-i", StoreFile));
            _immutable = false;
        }

        if (!kept)
        {
            Assert.True(store.FlushIfDirty());
        }

        var reopened = new KeyValueStore(StoreFile);
        Assert.Equal(5, reopened.GetInt("Hint"));
        reopened.SetInt("Hint", 6);
        Assert.True(reopened.FlushIfDirty());
        Assert.Equal(6, new KeyValueStore(StoreFile).GetInt("Hint"));
        Assert.Equal(5, new KeyValueStore(Previous).GetInt("Hint"));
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
