namespace Chess;

// The tour's scene controller belongs to the training modes; until it lands, entering changes nothing.
public partial class Guide
{
    /// <summary>Prepares the screen for the tour before its scene loads.</summary>
    public static void Enter()
    {
    }
}
