namespace Chess.Training;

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
    /// Drops the cells outside [first, last) through <paramref name="clean"/> and returns the runs
    /// of indexes still to make, each start to end − 1: the one above the cells that stay and the
    /// one below them (the whole window when none stays). The window's bottom edge can pass a row
    /// before its top edge does, so new cells may be due below cells that stay at the top.
    /// </summary>
    public static ((int Start, int End) Above, (int Start, int End) Below) Refresh<T>(
        List<T> items, Func<T, int> indexOf, Action<T> clean, int first, int last)
    {
        int lo = int.MaxValue;
        int hi = int.MinValue;
        for (int i = 0; i < items.Count; i++)
        {
            int index = indexOf(items[i]);
            if (index < first || index >= last)
            {
                clean(items[i]);
                items.RemoveAt(i);
                i--;
                continue;
            }

            lo = Math.Min(lo, index);
            hi = Math.Max(hi, index);
        }

        if (lo > hi)
        {
            return ((first, last), (last, last));
        }

        return ((first, lo), (hi + 1, last));
    }
}
