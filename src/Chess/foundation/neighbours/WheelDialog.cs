namespace Chess;

// The lucky wheel belongs to the rewards; until it lands, the start-up offer shows nothing.
public partial class WheelDialog
{
    /// <summary>The start-up offer of the wheel; true when it was shown.</summary>
    public static bool Open() => false;
}
