using System.Numerics;
using Platform;

namespace Chess;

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
/// </code>
/// </summary>
public static class BoardScript
{
    /// <summary>The longest a "board wait" waits, in frames (20 s at the scripted 60 frames a second).</summary>
    public const int WaitLimitFrames = 1200;

    public static void Register() => ScriptRunner.Register("board", Run);

    public static void Run(ScriptRunner runner, string[] w)
    {
        if (w.Length == 0)
        {
            throw new ArgumentException("board: a sub-command is missing");
        }

        switch (w[0].ToLowerInvariant())
        {
            case "click":
                runner.Input.Click(SquarePoint(Arg(w, 1))).Idle(2).Click(SquarePoint(Arg(w, 2)));
                break;
            case "drag":
                int frames = w.Length > 3 ? int.Parse(w[3], System.Globalization.CultureInfo.InvariantCulture) : 12;
                runner.Input.Drag(SquarePoint(Arg(w, 1)), SquarePoint(Arg(w, 2)), frames);
                break;
            case "wait":
                WaitUntil(runner, HumanToMoveAndStill);
                break;
            case "fen":
                ArchiveManager.Instance.Load(string.Join(' ', w, 1, w.Length - 1));
                break;
            case "expect":
                Expect(Arg(w, 1), Arg(w, 2));
                break;
            case "view":
                bool want3D = Arg(w, 1).Equals("3d", StringComparison.OrdinalIgnoreCase);
                bool is3D = GameManager.Find()?.gp is GamePanel3D;
                if (want3D != is3D)
                {
                    throw new InvalidOperationException("board: the " + (is3D ? "3D" : "2D") + " board is on show");
                }

                break;
            case "hint":
                if (!PropButton.hinting)
                {
                    throw new InvalidOperationException("board: no hint on show");
                }

                break;
            default:
                throw new ArgumentException("board: unknown sub-command " + w[0]);
        }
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
        if (name.Length != 2 || name[0] < 'a' || name[0] > 'h' || name[1] < '1' || name[1] > '8')
        {
            throw new ArgumentException("board: not a square name: " + name);
        }

        Grid grid = Board.grids[name[0] - 'a', name[1] - '1'] ?? throw new InvalidOperationException("board: no board on show");
        if (grid is Grid2D { rt: { } rt })
        {
            return rt.ScreenCenter;
        }

        Camera cam = Camera.Main ?? throw new InvalidOperationException("board: no camera for the 3D board");
        Vector3 p = cam.WorldToScreenPoint(grid.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static void Expect(string square, string letter)
    {
        Fen fen = GameManager.fen ?? throw new InvalidOperationException("board: no position");
        int i = (square[0] - 'a') + (8 * (square[1] - '1'));
        char want = letter == "-" ? '\0' : letter[0];
        char have = fen.layout[i];
        Chess? piece = Board.chesses[i % 8, i / 8];
        char shown = piece == null ? '\0' : ChessTool.TypeBlackToChar(piece.type, piece.black);
        if (have != want || shown != want)
        {
            throw new InvalidOperationException($"board: {square} holds '{Show(have)}' (drawn '{Show(shown)}'), expected '{Show(want)}'");
        }
    }

    private static string Show(char c) => c == '\0' ? "-" : c.ToString();

    private static string Arg(string[] w, int i) =>
        i < w.Length ? w[i] : throw new ArgumentException("board " + w[0] + ": an argument is missing");

    /// <summary>Holds the script back one frame at a time until the condition holds (or the limit is reached).</summary>
    private static void WaitUntil(ScriptRunner runner, Func<bool> condition)
    {
        int frames = 0;
        FrameHook? hook = null;
        hook = Frame.AddHook(FramePhase.AfterFrame, () =>
        {
            frames++;
            if (condition() || frames > WaitLimitFrames)
            {
                if (frames > WaitLimitFrames)
                {
                    Log.Warning("board wait: gave up after " + WaitLimitFrames + " frames");
                }

                Frame.RemoveHook(hook!);
                return;
            }

            runner.WaitFrames(1);
        });
        runner.WaitFrames(1);
    }
}
