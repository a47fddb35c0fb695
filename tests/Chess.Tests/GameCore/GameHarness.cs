using Chess.Foundation;
using Chess.Foundation.App;
using Chess.Foundation.Dialogs;
using Chess.Game;
using Chess.Screens;
using Platform.Host.Headless;
using Platform.Runtime;
using Platform.Storage;

namespace Chess.Tests.GameCore;

/// <summary>Sets up a headless game: controller, board rendering, clean static state.</summary>
internal static class GameHarness
{
    public static TestPanel Panel { get; private set; } = null!;

    public static HeadlessHost Host { get; private set; } = null!;

    public static GameManager Controller => GameManager.Instance!;

    private static string? dataFolder;

    /// <summary>
    /// A fresh controller of the mode's kind on a fresh headless board, with a fresh data folder
    /// (kept for a resume);
    /// the first frame has run, so the controller's start has happened (a new single-player game
    /// through the setup's play button).
    /// </summary>
    public static GameManager Start(Mode mode, bool runStart = true)
    {
        Host = new HeadlessHost { Busy = Workers.Busy };
        GameStatics.Reset();
        // A resume keeps the data folder of the game before it, so the saved game is there.
        if (mode is not (Mode.SingleArchive or Mode.DoubleArchive) || dataFolder == null)
        {
            string folder = Directory.CreateTempSubdirectory("chess-game-").FullName;
            DataFolder.Override(folder);
            if (dataFolder != null)
            {
                try
                {
                    Directory.Delete(dataFolder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
            dataFolder = folder;
        }
        ShareClass.mode = mode;
        Popups.Install();
        _ = ApplicationManager.Instance;
        Panel = new TestPanel();
        Panel.Show();
        SceneObject controllerObject = new("Game");
        GameManager gm = mode is Mode.DoubleNew or Mode.DoubleArchive
            ? controllerObject.AddComponent(new GameManagerDouble())
            : controllerObject.AddComponent(new GameManagerSingle());
        gm.gp = Panel;
        if (runStart)
        {
            Host.StepSeconds(0.1f);
            if (mode == Mode.SingleNew)
            {
                Popups.PlaySetup();
                Host.Step();
            }
        }
        return gm;
    }

    /// <summary>Puts a position on the board with an empty history.</summary>
    public static void Setup(string fenText, bool invert = false)
    {
        GameManager.invert = invert;
        ShareClass.gameOver = false;
        ArchiveManager.Instance.DeleteArchive();
        Simulator.Instance.checkList.Clear();
        GameManager.ResetMt();
        GameManager.fen = Fen.Parse(fenText);
        Panel.RefreshViewByFen();
    }

    public static Point P(string name) => ChessTool.StringToPoint(name);

    /// <summary>Picks the origin and acts on the target, as a tap on each would.</summary>
    public static void Move(string uci)
    {
        Controller.ChessPick(P(uci[..2]));
        Controller.TwicePick(P(uci.Substring(2, 2)));
    }

    /// <summary>Plays a promotion the way the chooser hands it over.</summary>
    public static void Promote(string from, string to, ChessType type)
    {
        PromoteDialog.from = P(from);
        PromoteDialog.to = P(to);
        PromoteDialog.type = type;
        DialogManager.Instance?.Hide();
        ShareEvent.PromoteOver();
    }

    public static string FenText => GameManager.fen!.ToString();

    /// <summary>The game's legal moves in long algebraic form (castling as the king's two-square step).</summary>
    public static SortedSet<string> LegalMoves()
    {
        SortedSet<string> set = new(StringComparer.Ordinal);
        Fen fen = GameManager.fen!;
        for (int i = 0; i < 64; i++)
        {
            Game.Chess? c = Board.chesses[i % 8, i / 8];
            if (c == null || c.black != fen.black)
            {
                continue;
            }
            Point p = c.grid!.p;
            ChessPath.Instance.SetNeedResponse(c);
            List<PathPos> targets = ChessPath.Instance.CalcPathPoint(p)!;
            ChessTool.Intersect(targets, Simulator.Instance.LinearAttackCheck(p));
            foreach (PathPos t in targets)
            {
                string m = ChessTool.PointToFlag(p) + ChessTool.PointToFlag(t.p);
                if (c.type == ChessType.Pawn && t.p.y == (c.black ? 0 : 7))
                {
                    foreach (char k in "nbrq")
                    {
                        set.Add(m + k);
                    }
                }
                else
                {
                    set.Add(m);
                }
            }
        }
        return set;
    }
}
