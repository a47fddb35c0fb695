namespace Chess;

// The rating prompt belongs to the screens; until it lands, no prompt is offered.
public partial class RateDialog
{
    /// <summary>Queues the rating prompt when the new game count calls for it.</summary>
    public static void Open()
    {
    }
}
