// A stand-in until the training modes build the lesson controller; the owner's class replaces this file.
namespace Chess;

/// <summary>Stand-in of the lesson controller: the help count the history keeps per move.</summary>
public partial class GameManagerTeach : GameManager
{
    public static int helpCount;
}
