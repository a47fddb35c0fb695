using Chess.Foundation;

namespace Chess.Rewards;

/// <summary>
/// One payment shown as flights into the two counters. The units are already stored when it
/// begins; it holds the input lock and its use of both counters until the last icon lands, and a
/// delivery cut short (its popup hidden or destroyed) gives both back at once.
/// </summary>
public sealed class RewardDelivery
{
    private readonly PropCount hintCount;
    private readonly PropCount undoCount;
    private int hintsLeft;
    private int undosLeft;
    private bool begun;
    private bool reserved;

    public RewardDelivery(PropCount hintCount, PropCount undoCount, int hints, int undos)
    {
        this.hintCount = hintCount;
        this.undoCount = undoCount;
        hintsLeft = Math.Max(0, hints);
        undosLeft = Math.Max(0, undos);
    }

    /// <summary>True once every icon landed or the delivery was cut short.</summary>
    public bool Over { get; private set; }

    /// <summary>Runs at the last landing, after the lock is cleared and the counters are released.</summary>
    public Action? onLast;

    /// <summary>Runs when the last counter has slid out after the last landing.</summary>
    public Action? afterHidden;

    /// <summary>
    /// Counts the units as on their way before the delivery begins (a box that opens later than it
    /// is paid), so the counters never show them early.
    /// </summary>
    public void Reserve()
    {
        if (reserved || Over)
        {
            return;
        }

        reserved = true;
        hintCount.pending += hintsLeft;
        undoCount.pending += undosLeft;
        hintCount.Refresh();
        undoCount.Refresh();
    }

    /// <summary>Locks input and slides both counters in, showing the counts before this payment.</summary>
    public void Begin()
    {
        if (Over)
        {
            return;
        }

        Reserve();
        begun = true;
        ShareClass.closeIO = true;
        hintCount.Refresh();
        undoCount.Refresh();
        hintCount.Show();
        undoCount.Show();
        if (hintsLeft + undosLeft == 0)
        {
            Finish();
        }
    }

    /// <summary>An icon of the kind (0 undo, 1 hint) landed: its counter shows one more.</summary>
    public void Land(int kind)
    {
        if (Over || !begun)
        {
            return;
        }

        if (kind == 1 && hintsLeft > 0)
        {
            hintsLeft--;
            hintCount.pending = Math.Max(0, hintCount.pending - 1);
            hintCount.Refresh();
        }
        else if (kind == 0 && undosLeft > 0)
        {
            undosLeft--;
            undoCount.pending = Math.Max(0, undoCount.pending - 1);
            undoCount.Refresh();
        }

        if (hintsLeft + undosLeft == 0)
        {
            Finish();
        }
    }

    /// <summary>Cut short: the counters show the stored counts and are released, the lock is cleared.</summary>
    public void Abort()
    {
        if (Over)
        {
            return;
        }

        Over = true;
        if (begun)
        {
            Release();
        }
        else if (reserved)
        {
            ReturnPending();
        }
    }

    private void ReturnPending()
    {
        hintCount.pending = Math.Max(0, hintCount.pending - hintsLeft);
        undoCount.pending = Math.Max(0, undoCount.pending - undosLeft);
        hintsLeft = 0;
        undosLeft = 0;
        hintCount.Refresh();
        undoCount.Refresh();
    }

    private void Finish()
    {
        Over = true;
        Release();
        onLast?.Invoke();
    }

    private void Release()
    {
        ReturnPending();
        ShareClass.closeIO = false;
        hintCount.Hide();
        undoCount.Hide(afterHidden);
    }
}
