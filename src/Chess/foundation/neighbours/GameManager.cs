namespace Chess;

// The static game state that the foundation reads; the game core's own part of this class holds
// the controller itself.
public partial class GameManager
{
    /// <summary>The position being played; none before the first game.</summary>
    public static Fen? fen;

    /// <summary>The engine level 0 to 8 of the game in play.</summary>
    public static int level;

    /// <summary>The human plays black and the board is shown from black's side.</summary>
    public static bool invert;
}
