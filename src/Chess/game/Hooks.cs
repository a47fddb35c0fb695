// Stand-ins for the names of popups and controllers that later parts of the game build. Each one
// keeps its name and does nothing; the owner's own class replaces its entry here when it lands.
namespace Chess;

/// <summary>The reason of a drawn game, stored in <see cref="DrawDialog.type"/> before the draw result shows.</summary>
public enum DrawType
{
    Impossibility = 0,
    Stalemate = 1,
    Limit50 = 2,
    Repetition = 3,
    OfferDraw = 4,
}

/// <summary>Stand-in of the draw result popup: only the reason it reads.</summary>
public static partial class DrawDialog
{
    public static DrawType type;
}

/// <summary>Stand-in of the guided tour controller: the one square the tour accepts.</summary>
public partial class GameManagerGuide : GameManager
{
    public static Point GetGuidePoint() => new(-1, -1);
}

/// <summary>Stand-in of the lesson controller: the help count the history keeps per move.</summary>
public partial class GameManagerTeach : GameManager
{
    public static int helpCount;
}
