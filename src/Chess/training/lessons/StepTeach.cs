using System.Globalization;
using Chess.Foundation;
using Chess.Game;

namespace Chess.Training.Lessons;

/// <summary>
/// What the castling and en passant lessons share: each step names the move the player must
/// make, a wrong one ends the chapter's play with "Try again", and steps without a move of the
/// player show "Next", which plays the other side's scripted reply.
/// </summary>
public abstract class StepTeach : TeachDriver
{
    public const string WrongMove = "Sorry, that wasn't the right move. Let's go back and look again.";

    /// <summary>The "target" of the current step: "" any move, "@" the special move, "#" no move, or a move text.</summary>
    public string target = string.Empty;

    protected abstract string TitleFormat { get; }

    /// <summary>The chapter opens with "Next" when its first step has no move of the player.</summary>
    protected abstract bool NextAtOpening { get; }

    /// <summary>The kind of move that "@" asks for.</summary>
    protected abstract MoveType SpecialMove { get; }

    /// <summary>The other side's reply is always Black's, whoever is to move.</summary>
    protected abstract bool ReplyIsBlack { get; }

    protected abstract string StepMsg(int k);

    protected abstract string StepTarget(int k);

    protected abstract string StepAi(int k);

    protected abstract string StepGreen(int k);

    protected abstract IEnumerable<string> StepReds(int k);

    /// <summary>The help text for "@".</summary>
    protected abstract string SpecialHelp();

    /// <summary>The text for a rejected move, or null for none.</summary>
    protected virtual string? RejectText(bool specialMissed) => WrongMove;

    public override void RefreshTeach()
    {
        SetUpPosition();
        tp?.SendMsgPos(StepMsg(Step));
        tp?.RefreshTeach(string.Format(CultureInfo.InvariantCulture, TitleFormat, Chapter + 1, ChapterCount));
        if (LastChapter)
        {
            tp?.MsgBtnPos(MsgBtnType.Leave);
            ShareClass.gameOver = true;
        }
        else if (NextAtOpening && StepTarget(Step) == "#")
        {
            tp?.MsgBtnPos(MsgBtnType.NextStep);
        }

        Guide();
    }

    /// <summary>Takes the step's expected move and draws its arrows.</summary>
    public void Guide()
    {
        target = StepTarget(Step);
        string green = StepGreen(Step);
        if (green.Length >= 4)
        {
            Arrow(green, true);
        }

        foreach (string red in StepReds(Step))
        {
            if (red.Length >= 4)
            {
                Arrow(red, false);
            }
        }
    }

    private void Arrow(string move, bool isTarget)
    {
        (Point s, Point e) = ChessTool.StringToPointTwo(move);
        tp?.GetLine()?.PointTo(s, e, isTarget);
    }

    public override void OnAfterChessMove()
    {
        gmt?.CleanLine();
        if (WhiteToMove)
        {
            // The other side's reply has just been played.
            tp?.SendMsgPos(StepMsg(Step));
            if (Step == StepCount - 1)
            {
                tp?.MsgBtnPos(MsgBtnType.Next);
                ShareClass.gameOver = true;
                return;
            }

            Guide();
            return;
        }

        bool specialMissed = false;
        bool accepted = target switch
        {
            "" or "#" => true,
            "@" => GameManager.mt.type == SpecialMove,
            _ => target.Length >= 4 && GameManager.mt.to == ChessTool.StringToPoint(target[2..4]),
        };
        if (target == "@")
        {
            specialMissed = !accepted;
        }

        if (!accepted)
        {
            ShareClass.gameOver = true;
            string? text = RejectText(specialMissed);
            if (text != null)
            {
                tp?.SendMsgPos(text);
            }

            tp?.MsgBtnPos(MsgBtnType.TryAgain);
            return;
        }

        Step += 1;
        tp?.SendMsgPos(StepMsg(Step));
        if (Step == StepCount - 1)
        {
            tp?.MsgBtnPos(MsgBtnType.Next);
            ShareClass.gameOver = true;
        }
        else if (StepTarget(Step) == "#")
        {
            tp?.MsgBtnPos(MsgBtnType.NextStep);
        }

        Guide();
    }

    /// <summary>The "Next" chat button: one step on, and the other side plays that step's reply.</summary>
    public void OnMsgBtnClick()
    {
        if (ReplyIsBlack && GameManager.fen != null)
        {
            GameManager.fen.black = true;
        }

        Step += 1;
        string ai = StepAi(Step);
        if (gmt == null || ai.Length < 4)
        {
            return;
        }

        (Point from, Point to) = ChessTool.StringToPointTwo(ai);
        gmt.ChessPick(from);
        gmt.TwicePick(to);
    }

    public override void OnHelpBtnClick()
    {
        string text = target switch
        {
            "" or "#" => string.Empty,
            "@" => SpecialHelp(),
            _ when target.Length >= 4 => MoveHelp(target),
            _ => string.Empty,
        };
        tp?.HelpMsgPos(text);
    }

    /// <summary>"Try moving your {piece} on {from} to {to}." for a move text.</summary>
    public static string MoveHelp(string move)
    {
        Game.Chess? piece = Board.Instance.GetChess(ChessTool.StringToPoint(move[..2]));
        string kind = (piece?.type ?? ChessType.None).ToString();
        return string.Format(CultureInfo.InvariantCulture, "Try moving your {0} on {1} to {2}.", kind, move[..2], move[2..]);
    }
}
