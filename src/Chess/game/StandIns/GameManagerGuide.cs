// Stand-in until the guided tour lands: it keeps the name the game core calls and does nothing more.
// Delete this file when the real class arrives.
namespace Chess;

/// <summary>Stand-in of the guided tour controller: the one square the tour accepts.</summary>
public partial class GameManagerGuide : GameManager
{
    public static Point GetGuidePoint() => new(-1, -1);
}
