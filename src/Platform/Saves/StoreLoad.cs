namespace Platform.Saves;

/// <summary>
/// What a start makes of the store's files, decided from what each held and nothing else (no
/// file is touched here): which loads, whether it is put in place, what is set aside as damaged,
/// what is dropped, whether a newer <c>.prev</c> is kept under a name of its own, and whether
/// writes are held off. The rule: the newest whole write (<c>.next</c> above the <c>.tmp</c>,
/// else the <c>.tmp</c>) loads when it is numbered at least as high as the file, or, the file not
/// whole, as <c>.prev</c>; else the whole file; else <c>.prev</c>. A file that could not be read
/// is no damage and no unfinished write: the start then loads what it could and changes nothing
/// on disk, and no write follows while it stands. No whole generation newer than the one loaded
/// is ever dropped. The next write is numbered one above the generation loaded: the numbers of
/// files dropped, set aside or replaced do not count, so a stale number never stops the writes.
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
        Slot write = next.IsWhole && (!temp.IsWhole || next.Generation > temp.Generation) ? Slot.Next
            : temp.IsWhole ? Slot.Temp : Slot.None;
        long written = write == Slot.Next ? next.Generation : temp.Generation;

        // Among equal numbers (an earlier release's files, all 0) the write is the last one tried.
        Slot loads = file.IsWhole
            ? (write != Slot.None && written >= file.Generation ? write : Slot.File)
            : (write != Slot.None && (!previous.IsWhole || written >= previous.Generation) ? write : previous.IsWhole ? Slot.Previous : Slot.None);
        long generation = loads switch
        {
            Slot.Next => next.Generation,
            Slot.Temp => temp.Generation,
            Slot.File => file.Generation,
            Slot.Previous => previous.Generation,
            _ => 0,
        };

        // What could not be read may be anything, the newest write included: nothing is changed while it stands.
        if (unreadable.Count > 0)
        {
            return new StoreLoad(loads, false, [], [], false, unreadable, generation);
        }

        var setAside = new List<Slot>();
        if (file.Held == Held.NotWhole)
        {
            setAside.Add(Slot.File);
        }

        if (previous.Held == Held.NotWhole)
        {
            setAside.Add(Slot.Previous);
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
    }
}
