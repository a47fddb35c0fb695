namespace Chess;

/// <summary>
/// The arithmetic both puzzle pickers share: which cells a scroll offset brings into the window,
/// and which cells of those on show must go.
/// </summary>
public readonly record struct PickerWindow(int PerRow, float RowPitch, float Top, float Depth)
{
    public static readonly PickerWindow Portrait = new(6, 186f, 0f, 1500f);
    public static readonly PickerWindow Landscape = new(7, 2.2f, 3f, 10f);

    /// <summary>The first index in the window and the index past its last, for a group of <paramref name="count"/> cells.</summary>
    public (int First, int Last) Range(float y, int count)
    {
        int first = Math.Max(0, (int)((y - Top) / RowPitch) * PerRow);
        int last = Math.Min(count, (int)((y + Depth) / RowPitch) * PerRow);
        return (first, last);
    }

    /// <summary>
    /// Drops the cells outside [first, last) through <paramref name="clean"/> and returns the run
    /// of indexes still to make: start to end − 1, next to the cells that stay. The run is kept
    /// inside the window: after a jump past every cell on show it would otherwise reach back to
    /// the old cells and make a cell for every index in between.
    /// </summary>
    public static (int Start, int End) Refresh<T>(List<T> items, Func<T, int> indexOf, Action<T> clean, int first, int last)
    {
        int hi = first - 1;
        int lo = last;
        for (int i = 0; i < items.Count; i++)
        {
            int index = indexOf(items[i]);
            hi = Math.Max(hi, index);
            lo = Math.Min(lo, index);
            if (index < first || index >= last)
            {
                clean(items[i]);
                items.RemoveAt(i);
                i--;
            }
        }

        int end = lo >= first ? lo : last;
        int start = end > hi ? hi + 1 : first;
        return (Math.Max(start, first), Math.Min(end, last));
    }
}
