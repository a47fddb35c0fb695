// A stand-in until the training modes build the tour controller; the owner's class replaces this file.
namespace Chess;

/// <summary>Stand-in of the guided tour controller: the one square the tour accepts.</summary>
public partial class GameManagerGuide : GameManager
{
    public static Point GetGuidePoint() => new(-1, -1);
}
