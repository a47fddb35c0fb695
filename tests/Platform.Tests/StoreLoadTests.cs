using Platform.Saves;
using Platform.Storage;
using static Platform.Saves.StoreLoad;

namespace Platform.Tests;

/// <summary>
/// The start's decision over the store's files, as one table: every combination of what the
/// .next, the .tmp, the file and .prev held (missing, not whole, unreadable, something that is no
/// regular file, a whole generation),
/// decided alone and then carried out on disk with renames that fail and reads that fail.
/// </summary>
public sealed class StoreLoadTests
{
    /// <summary>What a file may hold in the table: missing, not whole, unreadable, or a whole generation 1 to 3.</summary>
    private static readonly Seen[] States =
        [Seen.Missing, new(Held.NotWhole), new(Held.Unreadable), new(Held.Whole, 1), new(Held.Whole, 2), new(Held.Whole, 3)];

    /// <summary>The decision alone also meets what is no regular file (a folder, a link, a pipe) under each name.</summary>
    private static readonly Seen[] DecidedStates = [.. States, new(Held.Foreign)];

    private static readonly Slot[] Slots = [Slot.Next, Slot.Temp, Slot.File, Slot.Previous];

    private static IEnumerable<Seen[]> Combinations()
    {
        foreach (Seen next in DecidedStates)
        {
            foreach (Seen temp in DecidedStates)
            {
                foreach (Seen file in DecidedStates)
                {
                    foreach (Seen previous in DecidedStates)
                    {
                        yield return [next, temp, file, previous];
                    }
                }
            }
        }
    }

    [Fact]
    public void Over_every_combination_nothing_newer_than_what_loads_is_dropped_and_nothing_unread_is_touched()
    {
        int count = 0;
        foreach (Seen[] held in Combinations())
        {
            count++;
            StoreLoad plan = Decide(held[0], held[1], held[2], held[3]);
            string layout = string.Join(", ", held.Select((s, i) => Slots[i] + " " + s.Held + (s.IsWhole ? " " + s.Generation : string.Empty)));
            Seen Of(Slot slot) => held[Array.IndexOf(Slots, slot)];

            // What loads is whole, and no whole write (the .tmp, the .next) is newer than it.
            long loaded = plan.Loads == Slot.None ? 0 : Of(plan.Loads).Generation;
            Assert.True(plan.Loads == Slot.None ? !held.Any(s => s.IsWhole) : Of(plan.Loads).IsWhole, layout);
            Assert.True(!Of(Slot.Next).IsWhole || Of(Slot.Next).Generation <= loaded, layout);
            Assert.True(!Of(Slot.Temp).IsWhole || Of(Slot.Temp).Generation <= loaded, layout);

            // The file in place loads whenever it is whole, unless a write at least as new stands beside it.
            Assert.True(!Of(Slot.File).IsWhole || plan.Loads is Slot.File or Slot.Next or Slot.Temp, layout);
            Assert.Equal(loaded, plan.Generation);

            bool unreadable = held.Any(s => s.Held == Held.Unreadable);
            Assert.Equal(unreadable, plan.Blocked);
            Assert.Equal(Slots.Where(s => Of(s).Held == Held.Unreadable), plan.Unreadable);
            if (unreadable)
            {
                Assert.True(plan.SetAside.Count == 0 && plan.Drop.Count == 0 && !plan.PutInPlace && !plan.KeepPrevious, layout);
                continue;
            }

            // Damage in the file or .prev is set aside, as is what is no regular file anywhere; a write is dropped only cut short or no newer than what loads.
            Assert.Equal(Slots.Where(s => Of(s).Held == Held.Foreign || (s is Slot.File or Slot.Previous && Of(s).Held == Held.NotWhole)), plan.SetAside);
            foreach (Slot dropped in plan.Drop)
            {
                Assert.True(dropped is Slot.Next or Slot.Temp && dropped != plan.Loads, layout);
                Assert.True(Of(dropped).Held == Held.NotWhole || Of(dropped).Generation <= loaded, layout);
            }

            Assert.Equal(plan.Loads is Slot.Next or Slot.Temp, plan.PutInPlace);

            // A whole .prev newer than what loads goes nowhere but to a name of its own.
            Assert.Equal(Of(Slot.Previous).IsWhole && plan.Loads is not (Slot.Previous or Slot.None) && Of(Slot.Previous).Generation > loaded, plan.KeepPrevious);
        }

        Assert.Equal(2401, count);
    }

    private const long N = -1;
    private const long D = -2;
    private const long U = -3;
    private const long F = -4;

    public static TheoryData<string, long, long, long, long, string, string> Cases => new()
    {
        // name, .next, .tmp, file, .prev (N missing, D not whole, U unreadable, F no regular file, else the generation), loads, what else
        { "the file and its previous generation", N, N, 5, 4, "File", "" },
        { "a write cut short before its flush", N, D, 5, 4, "File", "drop Temp" },
        { "a whole newer .tmp beside the file", N, 6, 5, 4, "Temp", "in place" },
        { "an older .tmp beside the file", N, 4, 5, 3, "File", "drop Temp" },
        { "a damaged file: .prev serves", N, N, D, 4, "Previous", "set aside File" },
        { "a whole .next above the .tmp and the file", 7, 6, 5, N, "Next", "in place, drop Temp" },
        { "a .next cut short beside a held .tmp", D, 6, 5, N, "Temp", "in place, drop Next" },
        { "an unreadable newest .tmp", N, U, 5, N, "File", "blocked Temp" },
        { "an unreadable file: .prev loads, nothing set aside", N, N, U, 5, "Previous", "blocked File" },
        { "an unreadable .prev beside a damaged file", N, N, D, U, "None", "blocked Previous" },
        { "a backup put back: the file older than .prev", N, N, 50, 120, "File", "keep .prev" },
        { "a write beside a backup put back, older than .prev", N, 60, 50, 120, "Temp", "in place, keep .prev" },
        { "a stale .prev at the top of the range", N, N, 5, StoreFormat.MaxGeneration, "File", "keep .prev" },
        { "nothing whole", D, D, D, D, "None", "set aside File, set aside Previous, drop Next, drop Temp" },
        { "a folder where the file goes: .prev loads", N, N, F, 4, "Previous", "set aside File" },
        { "a link in .prev's place beside an unreadable .tmp: nothing is changed", N, U, 5, F, "File", "blocked Temp" },
        { "a write at the top beside the file at the top: the write is the later", N, StoreFormat.MaxGeneration, StoreFormat.MaxGeneration, 4, "Temp", "in place" },
        { "a .next and a held .tmp at one number: the .next is the later", StoreFormat.MaxGeneration, StoreFormat.MaxGeneration, 5, N, "Next", "in place, drop Temp" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_named_layout_is_decided_as_a_player_expects(string layout, long next, long temp, long file, long previous, string slot, string rest)
    {
        Slot loads = Enum.Parse<Slot>(slot);
        StoreLoad plan = Decide(Of(next), Of(temp), Of(file), Of(previous));
        Assert.True(loads == plan.Loads, layout + ": loads " + plan.Loads);
        var said = new List<string>();
        if (plan.PutInPlace)
        {
            said.Add("in place");
        }

        said.AddRange(plan.SetAside.Select(s => "set aside " + s));
        said.AddRange(plan.Drop.Select(s => "drop " + s));
        if (plan.KeepPrevious)
        {
            said.Add("keep .prev");
        }

        said.AddRange(plan.Unreadable.Select(s => "blocked " + s));
        Assert.Equal(rest, string.Join(", ", said));

        // The next write is numbered on from what loads, whatever else stands.
        long loaded = loads switch
        {
            Slot.Next => next,
            Slot.Temp => temp,
            Slot.File => file,
            Slot.Previous => previous,
            _ => 0,
        };
        Assert.Equal(loaded, plan.Generation);
    }

    private static Seen Of(long generation) => generation switch
    {
        N => Seen.Missing,
        D => new(Held.NotWhole),
        U => new(Held.Unreadable),
        F => new(Held.Foreign),
        _ => new(Held.Whole, generation),
    };

    public enum Renames
    {
        Work,

        /// <summary>Nothing can be renamed into or out of the file's place (an immutable file).</summary>
        FileStuck,

        /// <summary>No rename works (nothing can be set aside either).</summary>
        NoneWork,
    }

    [Theory]
    [InlineData(Renames.Work)]
    [InlineData(Renames.FileStuck)]
    [InlineData(Renames.NoneWork)]
    public void Carried_out_on_disk_it_loads_what_was_decided_and_keeps_every_newer_generation(Renames renames)
    {
        // Generations 1 and 2 only on disk: the decision's own table covers the orders of three.
        Seen[] onDisk = [.. States.Where(s => s.Generation < 3)];
        using var dir = new TempFolder();
        string storeFile = dir.File("store.json");
        string[] paths = [storeFile + ".next", storeFile + ".tmp", storeFile, storeFile + ".prev"];
        int layouts = 0;
        foreach (Seen next in onDisk)
        {
            foreach (Seen temp in onDisk)
            {
                foreach (Seen file in onDisk)
                {
                    foreach (Seen previous in onDisk)
                    {
                        Seen[] held = [next, temp, file, previous];
                        CarryOut(dir, paths, held, renames);
                        layouts++;
                    }
                }
            }
        }

        Assert.Equal(625, layouts);
    }

    private static void CarryOut(TempFolder dir, string[] paths, Seen[] held, Renames renames)
    {
        foreach (string entry in Directory.GetFileSystemEntries(dir.Path))
        {
            File.Delete(entry);
        }

        string layout = renames + ": " + string.Join(", ", held.Select((s, i) => Slots[i] + " " + s.Held + (s.IsWhole ? " " + s.Generation : string.Empty)));
        var unreadable = new HashSet<string>();
        var wholeBytes = new Dictionary<string, byte[]>();
        for (int i = 0; i < 4; i++)
        {
            Seen seen = held[i];
            string marker = Slots[i] + " " + seen.Generation;
            byte[] bytes = StoreGenerationTests.Numbered(seen.IsWhole ? seen.Generation : 3, marker);
            switch (seen.Held)
            {
                case Held.Missing:
                    continue;
                case Held.NotWhole:
                    // A write cut short; in the file or .prev the same reads as damage.
                    bytes = bytes[..^3];
                    break;
                case Held.Unreadable:
                    unreadable.Add(paths[i]);
                    break;
                default:
                    wholeBytes[paths[i]] = bytes;
                    break;
            }

            File.WriteAllBytes(paths[i], bytes);
        }

        Dictionary<string, byte[]> unread = unreadable.ToDictionary(p => p, File.ReadAllBytes);
        Action<string, string> rename = (from, to) =>
        {
            if (renames == Renames.NoneWork || (renames == Renames.FileStuck && (from == paths[2] || to == paths[2])))
            {
                throw new IOException("Operation not permitted");
            }
        };
        Func<string, byte[]> read = path => unreadable.Contains(path)
            ? throw new IOException(path + ": Input/output error")
            : DataFile.ReadAllBytes(path, KeyValueStore.MaxFileBytes);

        StoreLoad plan = Decide(held[0], held[1], held[2], held[3]);
        var store = new KeyValueStore(paths[2], rename, read);
        string expected = plan.Loads == Slot.None ? string.Empty : plan.Loads + " " + held[Array.IndexOf(Slots, plan.Loads)].Generation;
        Assert.True(expected == store.GetString("Marker"), layout + ": loaded " + store.GetString("Marker"));

        long loaded = plan.Generation;
        store.SetInt("Hint", 99);
        bool written = store.FlushIfDirty();
        string[] left = Directory.GetFiles(dir.Path);
        byte[][] contents = [.. left.Select(File.ReadAllBytes)];

        // No whole generation newer than what loaded is gone from the folder, under whatever name.
        foreach ((string path, byte[] bytes) in wholeBytes)
        {
            long generation = held[Array.IndexOf(paths, path)].Generation;
            Assert.True(generation <= loaded || contents.Any(c => c.AsSpan().SequenceEqual(bytes)), layout + ": " + Path.GetFileName(path) + " was lost");
        }

        // What could not be read stands as it was, and nothing was written beside it.
        foreach ((string path, byte[] bytes) in unread)
        {
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes), layout + ": " + Path.GetFileName(path) + " was touched");
        }

        if (unread.Count > 0)
        {
            Assert.False(written, layout + ": written beside what could not be read");
            Assert.Equal(paths.Count(File.Exists), left.Length);
            return;
        }

        // A write the store says is on disk is what the next start loads.
        if (written)
        {
            Assert.True(new KeyValueStore(paths[2]).GetInt("Hint") == 99, layout + ": the write did not load");
        }
        else
        {
            Assert.Equal(Renames.NoneWork, renames);
        }
    }
}
