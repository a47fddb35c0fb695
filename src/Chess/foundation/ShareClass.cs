using System.Numerics;
using Chess.Game;
using Chess.Training;
using Chess.Training.Lessons;

namespace Chess.Foundation;

/// <summary>
/// Run-time state shared by the screens, the play flow and the services, and the board's constants.
/// Nothing here is saved; every launch starts from the initial values.
/// </summary>
public static class ShareClass
{
    public static bool closeIO;
    public static bool guide;
    public static bool teach;
    public static bool gameOver;
    public static bool AIThinking;
    public static bool resign;
    public static Vector2 screenSize;
    public static Mode mode = Mode.Teach;
    public static int endingLimit;
    public static int endingLevel;

    public const float BlackMaskAlpha = 0.8f;

    /// <summary>The full piece set in the order of the captured-piece rows.</summary>
    public static readonly IReadOnlyList<char> deadListDefault = Array.AsReadOnly(
        "RNBQKBNRPPPPPPPPpppppppprnbqkbnr".ToCharArray());

    /// <summary>The initial position by square index (a1 = 0); an empty square holds the character 0.</summary>
    public static readonly char[] chessConfigChar = BuildInitialLayout();

    public static readonly string[] levelDescribe =
    [
        "Beginner", "Trainee", "Amateur", "Virtuoso", "Expert", "Veteran", "Master", "Champ", "Legend",
    ];

    public static readonly Point WLR = new(0, 0);
    public static readonly Point WLN = new(1, 0);
    public static readonly Point WLB = new(2, 0);
    public static readonly Point WQ = new(3, 0);
    public static readonly Point WK = new(4, 0);
    public static readonly Point WRB = new(5, 0);
    public static readonly Point WRN = new(6, 0);
    public static readonly Point WRR = new(7, 0);
    public static readonly Point BLR = new(0, 7);
    public static readonly Point BLN = new(1, 7);
    public static readonly Point BLB = new(2, 7);
    public static readonly Point BQ = new(3, 7);
    public static readonly Point BK = new(4, 7);
    public static readonly Point BRB = new(5, 7);
    public static readonly Point BRN = new(6, 7);
    public static readonly Point BRR = new(7, 7);
    public static readonly Point WLC = new(2, 0);
    public static readonly Point WRC = new(6, 0);
    public static readonly Point BLC = new(2, 7);
    public static readonly Point BRC = new(6, 7);
    public static readonly Point WLCRP = new(3, 0);
    public static readonly Point WRCRP = new(5, 0);
    public static readonly Point BLCRP = new(3, 7);
    public static readonly Point BRCRP = new(5, 7);

    /// <summary>Items of the seven sign-in days: 1 is a hint, 0 an undo. Shared: never change in place.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<int>> DailyReward =
    [
        Array.AsReadOnly(new[] { 0, 0 }),
        Array.AsReadOnly(new[] { 1, 1 }),
        Pairs(2),
        Pairs(4),
        Pairs(6),
        Pairs(8),
        Pairs(15),
    ];

    public static bool Single => mode is Mode.SingleNew or Mode.SingleArchive;

    public static bool Double => mode is Mode.DoubleNew or Mode.DoubleArchive;

    public static bool WithAI => mode switch
    {
        Mode.SingleNew or Mode.SingleArchive or Mode.Ending => true,
        Mode.Teach => TeachManager.type != TeachType.Capture,
        _ => false,
    };

    /// <summary>The centre of a square on the portrait 2D board, in canvas units from the board's centre.</summary>
    public static Vector2 GetChessAnchoredPosition(int x, int y)
    {
        Mirror(ref x, ref y);
        return new Vector2((x - 3.5f) * 125f, (y - 3.5f) * 125f);
    }

    public static Vector2 GetChessAnchoredPosition(Point square) => GetChessAnchoredPosition(square.x, square.y);

    /// <summary>The centre of a square on the landscape 3D board, in local scene units.</summary>
    public static Vector3 GetChessPosition(int x, int y)
    {
        Mirror(ref x, ref y);
        return new Vector3((x - 3.5f) * 1.25f, 0f, (y - 3.5f) * 1.25f);
    }

    public static Vector3 GetChessPosition(Point square) => GetChessPosition(square.x, square.y);

    private static void Mirror(ref int x, ref int y)
    {
        if (GameManager.invert)
        {
            x = 7 - x;
            y = 7 - y;
        }
    }

    private static char[] BuildInitialLayout()
    {
        var layout = new char[64];
        "RNBQKBNR".CopyTo(0, layout, 0, 8);
        for (int i = 8; i < 16; i++)
        {
            layout[i] = 'P';
        }

        for (int i = 48; i < 56; i++)
        {
            layout[i] = 'p';
        }

        "rnbqkbnr".CopyTo(0, layout, 56, 8);
        return layout;
    }

    private static IReadOnlyList<int> Pairs(int count)
    {
        var items = new int[count * 2];
        for (int i = 0; i < count; i++)
        {
            items[2 * i] = 0;
            items[(2 * i) + 1] = 1;
        }

        return Array.AsReadOnly(items);
    }
}
