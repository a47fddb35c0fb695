namespace Platform.Inputs;

/// <summary>
/// Key presses as the window reported them between two frames, released since or not, handed
/// to a frame as its press edges. Each press counts once: a key pressed twice between two frames
/// counts again in the next frame (a few times at most).
/// </summary>
public sealed class KeyPresses
{
    private const int MaxLater = 4;
    private readonly int[] counts = new int[Enum.GetValues<Key>().Length];
    private readonly List<Key> later = [];

    /// <summary>Presses kept for the frames after this one.</summary>
    public int Pending => later.Count;

    /// <summary>The key went down (not a repeat of a held key).</summary>
    public void Add(Key key)
    {
        if (key != Key.None)
        {
            counts[(int)key]++;
        }
    }

    /// <summary>Marks this frame's presses in the sample: those kept from before and those added since.</summary>
    public void TakeInto(InputSample sample)
    {
        foreach (var key in later)
        {
            counts[(int)key]++;
        }

        later.Clear();
        for (var i = 0; i < counts.Length; i++)
        {
            if (counts[i] == 0)
            {
                continue;
            }

            sample.SetKeyPressedEdge((Key)i);
            for (var n = Math.Min(counts[i], MaxLater) - 1; n > 0; n--)
            {
                later.Add((Key)i);
            }

            counts[i] = 0;
        }
    }
}
