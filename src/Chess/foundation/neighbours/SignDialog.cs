namespace Chess;

// The sign-in calendar belongs to the rewards; until it lands, the start-up offer shows nothing.
public partial class SignDialog
{
    /// <summary>The start-up offer of the calendar; true when it was shown.</summary>
    public static bool Open() => false;
}
