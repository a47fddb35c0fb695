using System.Globalization;
using Chess.Foundation;
using Chess.Game;

namespace Chess.Training.Lessons;

/// <summary>
/// The capture lesson: stars mark the pieces to take, the player moves White freely (the turn
/// never passes), a star reached advances the text, and a piece left where Black can take it is
/// taken half a second later.
/// </summary>
public class CaptureTeach : TeachDriver
{
    public const string Title = "How The Pieces Capture {0}/{1}";
    public const float PunishDelay = 0.5f;
    public const float StarDelay = 0.1f;

    /// <summary>Star squares plus black pieces of the chapter's start; the undo's count of chat texts rests on it.</summary>
    public int count;

    /// <summary>The starred squares still shown, in script order.</summary>
    public List<Point> stars = [];

    /// <summary>A punishment is queued and has not run yet.</summary>
    public bool punishing;

    private static Capture? Lesson => TeachManager.tcc?.capture;

    private CaptureChapter? Current => Lesson?.chapters is { } list && Chapter >= 0 && Chapter < list.Count ? list[Chapter] : null;

    public override int ChapterCount => Lesson?.chapters?.Count ?? 0;

    public override int StepCount => Current?.step?.Count ?? 0;

    public override string ChapterFen => Current?.fen ?? string.Empty;

    private string StepMsg(int k) => Current?.step is { } s && k >= 0 && k < s.Count ? s[k].msg : string.Empty;

    public override void RefreshTeach()
    {
        SetUpPosition();
        tp?.SendMsgPos(StepMsg(Step));
        tp?.RefreshTeach(string.Format(CultureInfo.InvariantCulture, Title, Chapter + 1, ChapterCount));
        stars.Clear();
        List<string> targets = Current?.target ?? [];
        count = targets.Count;
        foreach (string name in targets)
        {
            Point p = ChessTool.StringToPoint(name);
            Board.Instance.GetGrid(p)?.star?.SetActive(true);
            stars.Add(p);
        }

        count += BlackPieces(ChapterFen);
    }

    /// <summary>The black piece letters of a FEN text's placement field, the king included.</summary>
    public static int BlackPieces(string fen)
    {
        int n = 0;
        foreach (char c in fen)
        {
            if (c == ' ')
            {
                break;
            }

            if (c is 'b' or 'k' or 'n' or 'p' or 'q' or 'r')
            {
                n++;
            }
        }

        return n;
    }

    public override void OnAfterChessMove()
    {
        if (!WhiteToMove)
        {
            return;
        }

        Point to = GameManager.mt.to;
        if (stars.Contains(to))
        {
            Board.Instance.GetGrid(to)?.star?.SetActive(false);
        }

        if (CanAIAttack())
        {
            return;
        }

        if (GameManager.mt.type == MoveType.Attack)
        {
            tp?.SendMsgPos(Pick(Lesson?.attack));
        }

        if (!stars.Contains(to))
        {
            return;
        }

        Step += 1;
        tp?.SendMsgPos(StepMsg(Step));
        if (Step == StepCount - 1)
        {
            tp?.MsgBtnPos(LastChapter ? MsgBtnType.Leave : MsgBtnType.Next);
            ShareClass.gameOver = true;
        }

        stars.Remove(to);
    }

    /// <summary>Can a black piece take the piece just moved? Then the punishment is on its way.</summary>
    public bool CanAIAttack()
    {
        Point to = GameManager.mt.to;
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                Game.Chess? c = Board.chesses[x, y];
                if (c == null || c.black == GameManager.fen?.black)
                {
                    continue;
                }

                List<Point>? attacked = ChessPath.Instance.CalcPathAttack(new Point(x, y));
                if (attacked == null || !attacked.Contains(to))
                {
                    continue;
                }

                GameManager.fen!.black = true;
                ShareClass.gameOver = true;
                Point from = new(x, y);
                punishing = true;
                InvokeManager.Add(() => Punish(from, to), PunishDelay);
                return true;
            }
        }

        return false;
    }

    /// <summary>Half a second after a move that can be taken: the failure line, the buttons, then Black takes.</summary>
    public void Punish(Point attacker, Point square)
    {
        punishing = false;
        if (Gone)
        {
            return;
        }

        tp?.SendMsgPos(Pick(Lesson?.faild));
        tp?.MsgBtnPos(MsgBtnType.TryAgain);
        if (Chapter < ChapterCount - 1)
        {
            tp?.MsgBtnPos(MsgBtnType.Skip);
        }

        gmt!.ChessPick(attacker);
        gmt.TwicePick(square);
    }

    public override void OnHelpBtnClick() => tp?.HelpMsgPos(Pick(Lesson?.help));

    /// <summary>After a rotation, once the new board's squares are in place: its stars again.</summary>
    public void CopyStar() => InvokeManager.Add(ShowStars, StarDelay);

    private void ShowStars()
    {
        if (Gone)
        {
            return;
        }

        foreach (Grid? g in Board.grids)
        {
            g?.star?.SetActive(false);
        }

        foreach (Point p in stars)
        {
            Board.Instance.GetGrid(p)?.star?.SetActive(true);
        }
    }
}
