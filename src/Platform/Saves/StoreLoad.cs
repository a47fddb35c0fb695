namespace Platform.Saves;

/// <summary>
/// What a start makes of the store's files, decided from what each held and nothing else (no
/// file is touched here, and none before): which loads, whether it is put in place, what is set
/// aside (damage in the file or <c>.prev</c>, and whatever stands in a file's place and is no
/// regular file), what is dropped, whether a newer <c>.prev</c> is kept under a name of its own,
/// and whether writes are held off. The rule: the newest whole write (<c>.next</c> at or above the
/// <c>.tmp</c>, else the <c>.tmp</c>) loads when it is numbered at least as high as what stands
/// without it (the file whenever whole, else <c>.prev</c>); else what stands loads. A file that
/// could not be read is no damage and no unfinished write: the start then loads what it could and
/// changes nothing on disk, and no write follows while it stands. No whole generation newer than
/// the one loaded is ever dropped. The next write is numbered one above the generation loaded: the
/// numbers of files dropped, set aside or kept do not count, so a stale number never stops the
/// writes. A count at its end does not stop them either: the writes at
/// <see cref="StoreFormat.MaxGeneration"/> keep that number. Of equal numbers the write is the
/// newer, as the last one tried (<c>.next</c> over the <c>.tmp</c> over the file): so at the top
/// of the count, and in an earlier release's files, all generation 0.
/// </summary>
internal sealed record StoreLoad(
    StoreLoad.Slot Loads,
    bool PutInPlace,
    IReadOnlyList<StoreLoad.Slot> SetAside,
    IReadOnlyList<StoreLoad.Slot> Drop,
    bool KeepPrevious,
    IReadOnlyList<StoreLoad.Slot> Unreadable,
    long Generation)
{
    /// <summary>One of the store's files.</summary>
    public enum Slot
    {
        None,
        Next,
        Temp,
        File,
        Previous,
    }

    /// <summary>What a file held when it was read.</summary>
    public enum Held
    {
        Missing,

        /// <summary>A whole generation (for a write in progress, one its checksum vouches for).</summary>
        Whole,

        /// <summary>Damage in the file or <c>.prev</c>; in the <c>.tmp</c> or <c>.next</c>, a write cut short.</summary>
        NotWhole,

        /// <summary>Its read failed (no right to read it, over the size bound, an I/O error): its contents are unknown.</summary>
        Unreadable,

        /// <summary>What stands under the name is no regular file (a folder, a link, a pipe, a device): no generation, set aside.</summary>
        Foreign,
    }

    /// <summary>What one file held, with the generation it names when whole.</summary>
    public readonly record struct Seen(Held Held, long Generation = 0)
    {
        public static readonly Seen Missing = new(Held.Missing);

        public bool IsWhole => Held == Held.Whole;
    }

    /// <summary>Writes are held off: a store file stands that could not be read.</summary>
    public bool Blocked => Unreadable.Count > 0;

    public static StoreLoad Decide(Seen next, Seen temp, Seen file, Seen previous)
    {
        var unreadable = new List<Slot>();
        foreach ((Slot slot, Seen seen) in (ReadOnlySpan<(Slot, Seen)>)[(Slot.Next, next), (Slot.Temp, temp), (Slot.File, file), (Slot.Previous, previous)])
        {
            if (seen.Held == Held.Unreadable)
            {
                unreadable.Add(slot);
            }
        }

        // The newest write tried: a .next is made only beside a held .tmp, after it.
        Slot write = next.IsWhole && (!temp.IsWhole || next.Generation >= temp.Generation) ? Slot.Next
            : temp.IsWhole ? Slot.Temp : Slot.None;

        // What stands without the writes: the file whenever it is whole, else the previous generation.
        Slot standing = file.IsWhole ? Slot.File : previous.IsWhole ? Slot.Previous : Slot.None;

        // The write loads unless what stands is numbered higher.
        Slot loads = write != Slot.None && (standing == Slot.None || Of(write).Generation >= Of(standing).Generation) ? write : standing;
        long generation = loads == Slot.None ? 0 : Of(loads).Generation;

        // What could not be read may be anything, the newest write included: nothing is changed while it stands.
        if (unreadable.Count > 0)
        {
            return new StoreLoad(loads, false, [], [], false, unreadable, generation);
        }

        // Damage in the file or .prev; anything in the place of one of the files that is no regular file.
        var setAside = new List<Slot>();
        foreach ((Slot slot, Seen seen) in (ReadOnlySpan<(Slot, Seen)>)[(Slot.Next, next), (Slot.Temp, temp), (Slot.File, file), (Slot.Previous, previous)])
        {
            if (seen.Held == Held.Foreign || (seen.Held == Held.NotWhole && slot is Slot.File or Slot.Previous))
            {
                setAside.Add(slot);
            }
        }

        // A write cut short, or one older than what loads (the loaded one is numbered at least as high).
        var drop = new List<Slot>();
        if (next.Held == Held.NotWhole || (next.IsWhole && loads != Slot.Next))
        {
            drop.Add(Slot.Next);
        }

        if (temp.Held == Held.NotWhole || (temp.IsWhole && loads != Slot.Temp))
        {
            drop.Add(Slot.Temp);
        }

        // A .prev newer than what loads (a backup put back over the file) is no older generation.
        bool keepPrevious = previous.IsWhole && loads is not (Slot.Previous or Slot.None) && previous.Generation > generation;
        return new StoreLoad(loads, loads is Slot.Next or Slot.Temp, setAside, drop, keepPrevious, [], generation);

        Seen Of(Slot slot) => slot switch
        {
            Slot.Next => next,
            Slot.Temp => temp,
            Slot.File => file,
            _ => previous,
        };
    }
}
