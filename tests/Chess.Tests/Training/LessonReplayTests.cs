using Chess.Foundation;
using Chess.Game;
using Chess.Templates;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Saves;
using Platform.SceneLoading;

namespace Chess.Tests.Training;

/// <summary>
/// Every chapter of the shipped lessons played through the lesson controller and its driver: a
/// wrong move first (punished, refused, or answered with "Try again"), then the chapter from its
/// start with Help at every step, "Next" for the other side's replies and, in the capture lesson,
/// a safe path through the stars that the test finds; each ends on "Next chapter" or "Leave this lesson".
/// Even chapters run in the portrait layout, odd ones in the landscape one.
/// </summary>
public sealed class LessonReplayTests : LessonTest
{
    public static TheoryData<TeachType, int> Chapters()
    {
        TheoryData<TeachType, int> data = new();
        for (int i = 0; i < Script.capture!.chapters!.Count; i++)
        {
            data.Add(TeachType.Capture, i);
        }

        for (int i = 0; i < Script.castle!.chapters!.Count; i++)
        {
            data.Add(TeachType.Castle, i);
        }

        for (int i = 0; i < Script.enpassan!.chapters!.Count; i++)
        {
            data.Add(TeachType.Enpassant, i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void EveryChapterPlaysThroughToItsEnd(TeachType lesson, int chapter)
    {
        StartLesson(lesson, portrait: chapter % 2 == 0);
        for (int i = 0; i < chapter; i++)
        {
            Teach.OnNextBtnClick();
            Host.Step();
        }

        Assert.Equal(chapter, Teach.chapter);
        int chapters = TeachManager.ChapterCount(lesson);
        bool last = chapter == chapters - 1;
        if (lesson == TeachType.Capture)
        {
            PlayCapture(last);
        }
        else if (last)
        {
            // The closing chapter: its text and the way out, nothing to play.
            Assert.Single(Msgs.OfType<Msg>());
            Assert.Equal(MsgBtnType.Leave, WaitingButton().type);
            Assert.True(ShareClass.gameOver);
            Assert.Null(Help());
            Press(MsgBtnType.Leave);
            Assert.Equal(2, Store.GetInt(GameManagerTeach.LearnKey(lesson)));
            Assert.Equal(LessonTemplates.LearnScene, Scenes.Current);
        }
        else
        {
            PlaySteps(lesson);
        }
    }

    // ----- castling and en passant -----

    private void PlaySteps(TeachType lesson)
    {
        // A wrong move at the first step the player moves in: "Try again", which starts the chapter anew.
        ToPlayersTurn();
        string fenAtStart = FenText;
        string target = ((StepTeach)Teach.Driver!).target;
        string wrong = WrongStepMove();
        int said = Said().Count;
        string? answer = ExpectedRejection(lesson, target, wrong);
        Play(wrong);
        Assert.True(ShareClass.gameOver);
        Assert.Equal(MsgBtnType.TryAgain, WaitingButton().type);
        Assert.Equal(said + (answer == null ? 0 : 1), Said().Count);
        if (answer != null)
        {
            Assert.Equal(answer, Said()[^1]);
        }

        int shown = GameData.ChapterTime;
        Press(MsgBtnType.TryAgain);
        Assert.Equal(0, Teach.step);
        Assert.Equal(shown + 1, GameData.ChapterTime);
        Assert.False(Msgs.OfType<MsgBtn>().Any(b => !b.canUse), "the chat starts anew");

        // Now the right moves, with Help at every step and "Next" for every reply.
        int guard = 0;
        while (true)
        {
            Assert.True(++guard < 20, "the chapter does not end");
            MsgBtn? waiting = Msgs.Count > 0 && Msgs[^1] is MsgBtn { canUse: true } b ? b : null;
            if (waiting?.type is MsgBtnType.Next or MsgBtnType.Leave)
            {
                break;
            }

            if (waiting != null)
            {
                Assert.Equal(MsgBtnType.NextStep, waiting.type);
                Assert.Null(Help());
                string before = FenText;
                Press(MsgBtnType.NextStep);
                Assert.NotEqual(before, FenText);
                Assert.False(GameManager.fen!.black, "after the reply White is to move");
                continue;
            }

            Assert.False(ShareClass.gameOver);
            Assert.False(GameManager.fen!.black);
            string expected = ((StepTeach)Teach.Driver!).target;
            string move = RightStepMove(lesson, expected);
            Msg? help = Help();
            Assert.NotNull(help);
            Assert.True(help!.help);
            Assert.Equal(ExpectedHelp(lesson, expected, move), help.value);
            int stepBefore = Teach.step;
            Play(move);
            Assert.Equal(stepBefore + 1, Teach.step);
        }

        Assert.True(ShareClass.gameOver);
        Assert.Equal(Teach.Driver!.StepCount - 1, Teach.step);
        Assert.NotEqual(fenAtStart, FenText);
    }

    /// <summary>Presses "Next" while the chapter opens with the other side's move.</summary>
    private void ToPlayersTurn()
    {
        if (Msgs.Count > 0 && Msgs[^1] is MsgBtn { canUse: true, type: MsgBtnType.NextStep })
        {
            Press(MsgBtnType.NextStep);
        }
    }

    private string WrongStepMove()
    {
        StepTeach driver = (StepTeach)Teach.Driver!;
        string target = driver.target;
        IEnumerable<string> wrong = LegalMoves().Where(m => !IsRight(target, m) && !m.EndsWith('q'));

        // A move of a piece other than the king where there is one (the king's answers are tested on their own).
        return wrong.OrderBy(m => LetterAt(m[..2]) == 'K' ? 1 : 0).First();
    }

    /// <summary>What the driver answers a wrong move with: the common text, the king's own texts, or nothing.</summary>
    private static string? ExpectedRejection(TeachType lesson, string target, string move)
    {
        if (lesson == TeachType.Enpassant || target == "@" || LetterAt(move[..2]) != 'K')
        {
            return StepTeach.WrongMove;
        }

        return target[2..4] switch
        {
            "g1" => CastleTeach.KingSideText,
            "c1" => CastleTeach.QueenSideText,
            _ => null,
        };
    }

    private static bool IsRight(string target, string move) => target switch
    {
        "" or "#" => true,
        "@" => IsCastling(move) || IsEnPassant(move),
        _ => move.Substring(2, 2) == target[2..4],
    };

    private static bool IsCastling(string m) => LetterAt(m[..2]) == 'K' && Math.Abs(m[2] - m[0]) == 2;

    private static bool IsEnPassant(string m) =>
        LetterAt(m[..2]) == 'P' && GameManager.fen!.passant >= 0 && ChessTool.StrToInt(m.Substring(2, 2)) == GameManager.fen.passant;

    private static string RightStepMove(TeachType lesson, string target)
    {
        SortedSet<string> legal = LegalMoves();
        string move = target switch
        {
            "@" => legal.First(m => lesson == TeachType.Castle ? IsCastling(m) : IsEnPassant(m)),
            "" => legal.First(m => m.Length == 4),
            _ => target,
        };
        Assert.Contains(move, legal);
        return move;
    }

    private static string ExpectedHelp(TeachType lesson, string target, string move) => target switch
    {
        "" or "#" => string.Empty,
        "@" when lesson == TeachType.Castle => CastleTeach.CastleHelp,
        "@" => "Try moving your Pawn on " + move[..2] + " to " + move.Substring(2, 2) + ".",
        _ => "Try moving your " + ChessTool.CharToType(LetterAt(target[..2])) + " on " + target[..2] + " to " + target[2..4] + ".",
    };

    // ----- capture -----

    private void PlayCapture(bool last)
    {
        CaptureTeach driver = Teach.captureTeach!;
        Capture script = Script.capture!;
        Assert.Equal(Teach.Driver!.StepCount - 1, driver.stars.Count);
        Assert.True(driver.stars.All(p => Board.grids[p.x, p.y]!.star!.ActiveSelf), "every star is shown");

        WrongCaptureMove(last, script);

        // The safe path found on the board, then played from the chapter's start.
        ShareEvent.MsgBtnClick(MsgBtnType.TryAgain);
        Host.Step();
        List<string> path = SafePath(FenText, [.. driver.stars]);
        ShareEvent.MsgBtnClick(MsgBtnType.TryAgain);
        Host.Step();
        Assert.Single(Msgs);
        foreach (string move in path)
        {
            Assert.False(ShareClass.gameOver);
            Msg? help = Help();
            Assert.NotNull(help);
            Assert.True(help!.help);
            Assert.Contains(help.value, script.help!);
            bool star = driver.stars.Contains(P(move.Substring(2, 2)));
            bool capture = LetterAt(move.Substring(2, 2)) != '\0';
            int said = Said().Count;
            Play(move);
            Assert.False(driver.punishing);
            Assert.False(GameManager.fen!.black, "the turn never passes in the capture lesson");
            List<string> now = Said();
            Assert.Equal(said + (capture ? 1 : 0) + (star ? 1 : 0), now.Count);
            if (capture)
            {
                Assert.Contains(now[said], script.attack!);
            }
        }

        Assert.Empty(driver.stars);
        Assert.Equal(last ? MsgBtnType.Leave : MsgBtnType.Next, WaitingButton().type);
        Assert.True(ShareClass.gameOver);
    }

    /// <summary>A move onto a square Black attacks is punished; where there is none (the king's chapter), a capture of a protected piece is refused.</summary>
    private void WrongCaptureMove(bool last, Capture script)
    {
        string start = FenText;
        string? unsafeMove = LegalMoves().FirstOrDefault(m => !Safe(start, m));
        SetPosition(start);
        if (unsafeMove == null)
        {
            string refused = RefusedCapture();
            int tips = Tips.Count;
            Teach.ChessPick(P(refused[..2]));
            Teach.TwicePick(P(refused.Substring(2, 2)));
            Settle();
            Assert.Equal(start, FenText);
            Assert.Equal(tips + 1, Tips.Count);
            return;
        }

        Point to = P(unsafeMove.Substring(2, 2));
        Play(unsafeMove);
        Assert.True(ShareClass.gameOver);
        char taker = LetterAt(unsafeMove.Substring(2, 2));
        Assert.True(char.IsLower(taker), "Black took the piece on " + unsafeMove.Substring(2, 2));
        Assert.Contains(Said()[^1], script.faild!);
        List<MsgBtn> buttons = [.. Msgs.OfType<MsgBtn>()];
        Assert.Equal(last ? [MsgBtnType.TryAgain] : [MsgBtnType.TryAgain, MsgBtnType.Skip], buttons.Select(b => b.type));
        Assert.False(Teach.captureTeach!.stars.Contains(to) && Board.grids[to.x, to.y]!.star!.ActiveSelf);
    }

    /// <summary>A capture the king may not make (the piece is protected): among the pieces next to it, one the board refuses.</summary>
    private string RefusedCapture()
    {
        SortedSet<string> legal = LegalMoves();
        for (int i = 0; i < 64; i++)
        {
            if (LetterAt(ChessTool.IntToStr(i)) != 'K')
            {
                continue;
            }

            Point k = ChessTool.IntToPoint(i);
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    Point q = new(k.x + dx, k.y + dy);
                    if ((dx != 0 || dy != 0) && !Board.isOutBorder(q) && char.IsLower(GameManager.fen!.layout[q.x + (8 * q.y)]))
                    {
                        string m = ChessTool.PointToFlag(k) + ChessTool.PointToFlag(q);
                        if (!legal.Contains(m))
                        {
                            return m;
                        }
                    }
                }
            }
        }

        Assert.Fail("the chapter has neither a move Black punishes nor a capture the board refuses");
        return string.Empty;
    }

    private void SetPosition(string fen)
    {
        GameManager.fen = Fen.Parse(fen);
        Teach.gp!.RefreshViewByFen();
    }

    /// <summary>After the move (White to move again), no black piece attacks its square: the driver's own test, on the board.</summary>
    private bool Safe(string fen, string move)
    {
        SetPosition(After(fen, move));
        Point to = P(move.Substring(2, 2));
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                Game.Chess? c = Board.chesses[x, y];
                if (c != null && c.black && ChessPath.Instance.CalcPathAttack(new Point(x, y))!.Contains(to))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static string After(string fen, string move)
    {
        Fen f = Fen.Parse(fen)!;
        int from = ChessTool.StrToInt(move[..2]);
        int to = ChessTool.StrToInt(move.Substring(2, 2));
        f.layout[to] = f.layout[from];
        f.layout[from] = '\0';
        f.black = false;
        f.passant = -1;
        return f.ToString();
    }

    /// <summary>A sequence of safe moves that reaches every star, searched depth first (moves onto stars tried first).</summary>
    private List<string> SafePath(string start, List<Point> stars)
    {
        HashSet<string> seen = [];
        List<string> path = [];
        int limit = stars.Count + 3;
        bool found = Search(start, stars, limit, seen, path);
        Assert.True(found, "no safe path through the stars");
        return path;
    }

    private bool Search(string fen, List<Point> stars, int depth, HashSet<string> seen, List<string> path)
    {
        if (stars.Count == 0)
        {
            return true;
        }

        if (depth == 0 || !seen.Add(fen.Split(' ')[0] + string.Join(',', stars) + depth))
        {
            return false;
        }

        SetPosition(fen);
        List<string> moves = [.. LegalMoves().Where(m => m.Length == 4).OrderBy(m => stars.Contains(P(m.Substring(2, 2))) ? 0 : 1)];
        foreach (string m in moves)
        {
            if (!Safe(fen, m))
            {
                continue;
            }

            path.Add(m);
            List<Point> rest = [.. stars.Where(s => s != P(m.Substring(2, 2)))];
            if (Search(After(fen, m), rest, depth - 1, seen, path))
            {
                return true;
            }

            path.RemoveAt(path.Count - 1);
        }

        return false;
    }
}
