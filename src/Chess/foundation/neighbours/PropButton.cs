namespace Chess;

// The hint button belongs to the game core; the board-refresh raiser clears this flag.
public partial class PropButton
{
    /// <summary>True while a hint is on show.</summary>
    public static bool hinting;
}
