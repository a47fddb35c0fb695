// Stand-in until the lessons lands: it keeps the name the game core calls and does nothing more.
// Delete this file when the real class arrives.
namespace Chess;

/// <summary>Stand-in of the lesson controller: the help count the history keeps per move.</summary>
public partial class GameManagerTeach : GameManager
{
    public static int helpCount;
}
