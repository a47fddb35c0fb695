using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Game.View2D;
using Chess.Game.View3D;
using Chess.Screens;
using Platform.Assets;
using Platform.Host.Scripts;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Scene3D;

namespace Chess.Game.PlayScene;

/// <summary>
/// Board commands of the end-to-end script, on whichever board is on show:
/// <code>
/// board click e2 e4        tap the first square, then the second
/// board drag g1 f3 [n]     press on the first square, drag to the second over n frames, release
/// board wait               wait until the human is to move and nothing moves or thinks (the engine has answered)
/// board fen FEN...         set up a position from FEN text with an empty history
/// board expect e4 P        fail unless the square holds that letter ("-" for empty)
/// board view 2d|3d         fail unless that board is on show
/// board hint               fail unless the engine's hint is on show
/// board theme N            fail unless theme N is the current one and the board on show is drawn in it
/// board over win|lose|draw [REASON] | none
///                          fail unless the game ended so (for the player; REASON a draw type such
///                          as stalemate, repetition, limit50, impossibility) or is still going on
/// </code>
/// </summary>
public static class BoardScript
{
    /// <summary>The longest a "board wait" waits, in frames (20 s at the scripted 60 frames a second).</summary>
    public const int WaitLimitFrames = 1200;

    public static void Register() => ScriptRunner.Register("board", Read);

    /// <summary>Runs one board command at once (a test's own verb); a command that did not hold returns its failure.</summary>
    public static string? Run(ScriptRunner runner, string[] w) => Read(w)(runner);

    /// <summary>Checks one board command's words and returns the step that runs it.</summary>
    public static ScriptStep Read(string[] w)
    {
        ScriptStep step = ReadCommand(w);
        return runner =>
        {
            // Every command re-subscribes, so the record survives a reset of the event hub.
            ShareEvent.OnCompleteGame -= RecordResult;
            ShareEvent.OnCompleteGame += RecordResult;
            return step(runner);
        };
    }

    private static ScriptStep ReadCommand(string[] w)
    {
        if (w.Length == 0)
        {
            throw new ArgumentException("board: a sub-command is missing");
        }

        switch (w[0].ToLowerInvariant())
        {
            case "click":
                {
                    ScriptRunner.NoMore(w, 3, "board click FROM TO");
                    string from = Square(Arg(w, 1)), to = Square(Arg(w, 2));
                    return runner =>
                    {
                        runner.Input.Click(SquarePoint(from)).Idle(2).Click(SquarePoint(to));
                        return null;
                    };
                }

            case "drag":
                {
                    ScriptRunner.NoMore(w, 4, "board drag FROM TO [frames]");
                    string from = Square(Arg(w, 1)), to = Square(Arg(w, 2));
                    int frames = w.Length > 3 ? ScriptRunner.FrameCount(w[3], 1) : 12;
                    return runner =>
                    {
                        runner.Input.Drag(SquarePoint(from), SquarePoint(to), frames);
                        return null;
                    };
                }

            case "wait":
                ScriptRunner.NoMore(w, 1, "board wait");
                return runner =>
                {
                    runner.WaitUntil(HumanToMoveAndStill, WaitLimitFrames, "the engine did not answer or the board did not settle");
                    return null;
                };
            case "fen":
                {
                    // A position the game would refuse in silence is a mistake of the script.
                    _ = Arg(w, 1);
                    string text = string.Join(' ', w, 1, w.Length - 1);
                    if (AI.PositionProblem(text) is { } problem)
                    {
                        throw new ArgumentException("board fen: " + problem);
                    }

                    return _ =>
                    {
                        result = null;
                        ArchiveManager.Instance.Load(text);
                        return null;
                    };
                }

            case "over":
                ScriptRunner.NoMore(w, 3, "board over win|lose|draw [REASON] | none");
                return Over(Arg(w, 1), w.Length > 2 ? w[2] : null);
            case "expect":
                {
                    ScriptRunner.NoMore(w, 3, "board expect SQUARE LETTER");
                    int square = SquareIndex(Arg(w, 1));
                    char want = Letter(Arg(w, 2));
                    string name = w[1];
                    return _ => Expect(name, square, want);
                }

            case "view":
                {
                    ScriptRunner.NoMore(w, 2, "board view 2d|3d");
                    bool want3D = Arg(w, 1).ToLowerInvariant() switch
                    {
                        "3d" => true,
                        "2d" => false,
                        _ => throw new ArgumentException("board view: 2d or 3d, not " + w[1]),
                    };
                    return _ =>
                    {
                        bool is3D = GameManager.Find()?.gp is GamePanel3D;
                        return want3D == is3D ? null : "the " + (is3D ? "3D" : "2D") + " board is on show";
                    };
                }

            case "hint":
                ScriptRunner.NoMore(w, 1, "board hint");
                return _ => PropButton.hinting ? null : "no hint on show";
            case "theme":
                {
                    ScriptRunner.NoMore(w, 2, "board theme N");
                    int theme = ScriptRunner.Whole(Arg(w, 1), 0, GameData.ThemeCount - 1);
                    return _ => Theme(theme);
                }

            default:
                throw new ArgumentException("board: unknown sub-command " + w[0]);
        }
    }

    /// <summary>The last game's result as raised at its end: 1 won, 0 drawn, -1 lost; null while none ended.</summary>
    private static int? result;

    private static void RecordResult(int value) => result = value;

    private static ScriptStep Over(string outcome, string? reason)
    {
        string kind = outcome.ToLowerInvariant();
        if (kind == "none")
        {
            if (reason != null)
            {
                throw new ArgumentException("board over none takes no reason, not " + reason);
            }

            return _ => ShareClass.gameOver ? "the game is over" : null;
        }

        int want = kind switch
        {
            "win" => 1,
            "draw" => 0,
            "lose" => -1,
            _ => throw new ArgumentException("board over: win, lose, draw or none, not " + outcome),
        };
        DrawType? type = reason == null ? null : ScriptRunner.Name<DrawType>(reason);
        return _ =>
        {
            if (!ShareClass.gameOver)
            {
                return "the game is not over";
            }

            if (result != want)
            {
                return "the game ended with the result " + (result?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none") + ", expected " + want;
            }

            return type != null && DrawDialog.type != type ? "the draw's reason is " + DrawDialog.type + ", expected " + type : null;
        };
    }

    /// <summary>The current theme, and the board on show drawn with that theme's board image.</summary>
    private static string? Theme(int theme)
    {
        if (GameData.Theme != theme)
        {
            return "the current theme is " + GameData.Theme.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        GamePanel? panel = GameManager.Find()?.gp;
        Sprite? shown = panel switch
        {
            GamePanel2D p => p.chessboard?.Sprite,
            GamePanel3D p => p.chessboard?.Sprite,
            _ => null,
        };
        string set = panel is GamePanel3D
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Sprite/3D_{0}/3D_{1}", Strategy.ChessPiecesUserMode, theme)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "Sprite/2D/2D_{0}", theme);
        Sprite? want = SpriteScriptableObject.Load(set).ChessBoard;
        if (shown == null || want == null)
        {
            return "no board image on show";
        }

        return shown.TexturePath == want.TexturePath ? null : "the board is drawn with " + shown.TexturePath;
    }

    /// <summary>True once the human is to move and no animation, engine search or delayed move is pending.</summary>
    public static bool HumanToMoveAndStill()
    {
        Fen? fen = GameManager.fen;
        return fen != null && !ShareClass.AIThinking && !ShareClass.closeIO
            && (ShareClass.gameOver || !ShareClass.WithAI || fen.black == GameManager.invert);
    }

    /// <summary>The screen point of a square's centre on the board on show.</summary>
    public static Vector2 SquarePoint(string name)
    {
        SquareIndex(name);
        Grid grid = Board.grids[name[0] - 'a', name[1] - '1'] ?? throw new InvalidOperationException("board: no board on show");
        if (grid is Grid2D { rt: { } rt })
        {
            return rt.ScreenCenter;
        }

        Camera cam = Camera.Main ?? throw new InvalidOperationException("board: no camera for the 3D board");
        Vector3 p = cam.WorldToScreenPoint(grid.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A piece letter, or '\0' for "-" (empty).</summary>
    private static char Letter(string letter) =>
        letter.Length == 1 && "-PNBRQKpnbrqk".Contains(letter[0], StringComparison.Ordinal)
            ? (letter == "-" ? '\0' : letter[0])
            : throw new ArgumentException("board expect: a piece letter (PNBRQK, pnbrqk) or - for empty, not " + letter);

    private static string? Expect(string square, int i, char want)
    {
        Fen? fen = GameManager.fen;
        if (fen == null)
        {
            return "no position";
        }

        char have = fen.layout[i];
        Chess? piece = Board.chesses[i % 8, i / 8];
        char shown = piece == null ? '\0' : ChessTool.TypeBlackToChar(piece.type, piece.black);
        return have == want && shown == want
            ? null
            : $"{square} holds '{Show(have)}' (drawn '{Show(shown)}'), expected '{Show(want)}'";
    }

    /// <summary>A square name, checked.</summary>
    private static string Square(string name)
    {
        SquareIndex(name);
        return name;
    }

    /// <summary>The index of a square name in the position's layout (a1 = 0, h8 = 63).</summary>
    private static int SquareIndex(string name)
    {
        if (name.Length != 2 || name[0] < 'a' || name[0] > 'h' || name[1] < '1' || name[1] > '8')
        {
            throw new ArgumentException("board: not a square name: " + name);
        }

        return (name[0] - 'a') + (8 * (name[1] - '1'));
    }

    private static string Show(char c) => c == '\0' ? "-" : c.ToString();

    private static string Arg(string[] w, int i) =>
        i < w.Length ? w[i] : throw new ArgumentException("board " + w[0] + ": an argument is missing");
}
