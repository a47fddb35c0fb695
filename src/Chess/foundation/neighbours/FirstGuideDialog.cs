namespace Chess;

// The first-start tour offer belongs to the training modes; until it lands, nothing is offered.
public partial class FirstGuideDialog
{
    /// <summary>Offers the tour when it is due; true when the offer was shown.</summary>
    public static bool Open() => false;
}
