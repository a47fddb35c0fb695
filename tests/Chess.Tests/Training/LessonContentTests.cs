/*
 * Holds the lesson script to the rules that the lesson code and its texts depend on, so that an
 * edit of the script which breaks one fails here. Most tests read the parsed Script directly and
 * look at positions, targets, answers and texts. Those on castling in check and on punished moves
 * start the lesson and play, since the answer depends on the rules of chess. Chapters brings
 * castling and en passant into one shape, so that a single theory serves both.
 */
using System.Text.RegularExpressions;
using Chess.Foundation;
using Chess.Game;
using Chess.Tests.Content;
using Chess.Training;
using Chess.Training.Lessons;
using Capture = Chess.Training.Lessons.Capture;

namespace Chess.Tests.Training;

/// <summary>The rules the shipped lesson script keeps, the chapters each lesson must have, and the packed copy.</summary>
public sealed partial class LessonContentTests : LessonTest
{
    /// <summary>
    /// Matched as parts of words and without regard to case, so a later text may not contain
    /// "taking" either, because it ends in "king".
    /// </summary>
    private static readonly string[] PieceWords = ["pawn", "knight", "bishop", "rook", "queen", "king"];

    /// <summary>
    /// The word boundaries keep letters and digits inside longer words from counting as a square.
    /// </summary>
    [GeneratedRegex(@"\b[a-h][1-8]\b")]
    private static partial Regex SquareName();

    /// <summary>
    /// The packed copy must equal its source character for character, so a change to the script has
    /// to be packed again before this passes.
    /// </summary>
    [Fact]
    public void ThePackedScriptReadsBackAsItsSource()
    {
        string source = File.ReadAllText(Path.Combine(Path.GetDirectoryName(ResourceFiles.Root)!, "content", "TeachConfig.json"));
        Assert.Equal(source, ChessTool.GetFileString(TeachManager.ConfigPath));
        Assert.True(TeachManager.Init());
        Assert.Equal(Script.capture!.chapters!.Count, TeachManager.ChapterCount(TeachType.Capture));
    }

    [Fact]
    public void EveryPositionParsesWithWhiteToMove()
    {
        IEnumerable<string> fens = Script.capture!.chapters!.Select(c => c.fen)
            .Concat(Script.castle!.chapters!.Select(c => c.fen))
            .Concat(Script.enpassan!.chapters!.Select(c => c.fen));
        foreach (string fen in fens)
        {
            // Checks the parsed side to move and the second field of the FEN text itself, so a
            // parser that took White by default could not hide a wrong letter.
            Assert.False(Fen.Parse(fen)!.black, fen);
            Assert.Equal("w", fen.Split(' ')[1]);
        }
    }

    [Fact]
    public void TheCaptureLessonHasAChapterPerPieceKindAndAMixedOneWhoseTextsFitAnyOrder()
    {
        Capture c = Script.capture!;
        Assert.NotEmpty(c.attack!);
        Assert.NotEmpty(c.faild!);
        Assert.NotEmpty(c.help!);
        List<string> kinds = [];
        foreach (CaptureChapter chapter in c.chapters!)
        {
            // One text opens the chapter and one follows each star reached, so two stars need
            // three texts.
            Assert.Equal(chapter.target!.Count + 1, chapter.step!.Count);
            Assert.Equal(chapter.target.Count, chapter.target.Distinct().Count());
            // Capital letters in the placement field are White's pieces. The set drops repeats, so
            // two white knights still make one kind.
            HashSet<char> white = [.. chapter.fen.Split(' ')[0].Where(char.IsUpper)];
            kinds.Add(white.Count == 1 ? white.Single().ToString() : "mixed");

            // Any star may be reached first, so the texts after the first name no square and no piece.
            foreach (CaptureStep s in chapter.step.Skip(1))
            {
                Assert.DoesNotMatch(SquareName(), s.msg);
                Assert.DoesNotContain(PieceWords, w => s.msg.Contains(w, StringComparison.OrdinalIgnoreCase));
            }
        }

        // In ordinal order capitals come before small letters, which puts "mixed" last in the
        // expected list whatever the chapter order. The next line then checks that the mixed
        // chapter really is the last one.
        Assert.Equal(["B", "K", "N", "P", "Q", "R", "mixed"], kinds.Order(StringComparer.Ordinal));
        Assert.Equal("mixed", kinds[^1]);
    }

    public static TheoryData<TeachType> StepLessons() => new() { TeachType.Castle, TeachType.Enpassant };

    /// <summary>
    /// Every step but the last has a target: "#" where the other side answers, with its move in the
    /// ai of the step that follows, and otherwise one that counts as a move of the player. The last
    /// chapter is left out of the loop because it is a single closing message.
    /// </summary>
    [Theory]
    [MemberData(nameof(StepLessons))]
    public void StepChaptersLetTheOtherSideAnswerAndEndOnAClosingMessage(TeachType lesson)
    {
        List<(string Fen, List<(string Target, string Ai)> Steps)> chapters = Chapters(lesson);
        foreach ((string fen, List<(string Target, string Ai)> steps) in chapters.SkipLast(1))
        {
            Assert.True(steps.Count >= 2, fen);
            Fen start = Fen.Parse(fen)!;
            int playerMoves = 0;
            for (int k = 0; k < steps.Count - 1; k++)
            {
                string t = steps[k].Target;
                Assert.True(t is "" or "@" or "#" || Regex.IsMatch(t, "^[a-h][1-8][a-h][1-8]$"), "target " + t);
                if (t == "#")
                {
                    Assert.Matches("^[a-h][1-8][a-h][1-8]$", steps[k + 1].Ai);
                    continue;
                }

                // The player's move leads into the last step or into one where the other side answers.
                playerMoves++;
                Assert.True(k + 1 == steps.Count - 1 || steps[k + 1].Target == "#", fen + " step " + k);
                // Only the first step can be checked against the opening position; later ones
                // start from a board that moves have changed.
                if (t.Length == 4 && k == 0)
                {
                    Assert.True(char.IsUpper(start.layout[ChessTool.StrToInt(t[..2])]), "a white piece on " + t[..2]);
                }
            }

            // No pawn of the player gets near enough to the last rank to promote.
            for (int i = 0; i < 64; i++)
            {
                if (start.layout[i] == 'P')
                {
                    int rank = i / 8;
                    // Ranks count from 0, so the last is 7. Each move takes a pawn one rank at
                    // most, with one more for a double step from the second rank: with three moves
                    // a pawn on e2 reaches 1 + 3 + 1 = 5 and passes, while one on b5 gives 4 + 3 =
                    // 7 and fails.
                    Assert.True(rank + playerMoves + (rank == 1 ? 1 : 0) < 7, fen + ": the pawn on " + ChessTool.IntToStr(i));
                }
            }
        }

        Assert.Single(chapters[^1].Steps);
    }

    [Fact]
    public void TheCastlingLessonTeachesBothSidesEitherSideWhenItIsNotAllowedAndCloses()
    {
        List<CastleChapter> chapters = Script.castle!.chapters!;
        Assert.Equal(5, chapters.Count);
        Assert.Equal("e1g1", chapters[0].step![0].target);
        Assert.Equal("e1c1", chapters[1].step![0].target);
        Assert.Equal("@", chapters[2].step![0].target);

        // The fourth opens in check, where castling is not allowed.
        StartLesson(TeachType.Castle);
        // Three presses lead from the first chapter to the fourth, index 3.
        for (int i = 0; i < 3; i++)
        {
            Teach.OnNextBtnClick();
        }

        Host.Step();
        Assert.True(ChessPath.Instance.IsCheck());
        Assert.DoesNotContain("e1g1", LegalMoves());
        Assert.Single(chapters[4].step!);
    }

    [Fact]
    public void TheEnPassantLessonOpensWithBlacksDoubleStepLetsAChancePassAndCloses()
    {
        List<EnpassanChapter> chapters = Script.enpassan!.chapters!;
        Assert.Equal(3, chapters.Count);
        List<EnpassanStep> first = chapters[0].step!;
        Assert.Equal("#", first[0].target);
        Assert.Equal("@", first[1].target);
        // Characters 1 and 3 of a move are its ranks, so d7d5 gives 7 - 5 = 2, a double step.
        Assert.Equal(2, Math.Abs(first[1].ai[1] - first[1].ai[3]));

        // The second: after Black's double step the player is asked for another move, and later the capture is gone.
        List<EnpassanStep> second = chapters[1].step!;
        // The length is tested first, because an empty answer has no characters to compare.
        int k = second.FindIndex(s => s.ai.Length == 4 && Math.Abs(s.ai[1] - s.ai[3]) == 2);
        Assert.True(k > 0);
        Assert.NotEqual("@", second[k].target);
        Assert.Single(chapters[2].step!);
    }

    [Fact]
    public void EveryMoveThatCanBeTakenAtAChaptersStartIsTakenByALegalCapture()
    {
        StartLesson(TeachType.Capture);
        int chapters = Script.capture!.chapters!.Count;
        int punished = 0;
        for (int chapter = 0; chapter < chapters; chapter++)
        {
            // Moves of five characters, the promotions, are left out. The list is made in full
            // before the first move, since playing changes the position that the moves come from.
            foreach (string move in LegalMoves().Where(m => m.Length == 4).ToList())
            {
                Play(move);
                if (ShareClass.gameOver)
                {
                    punished++;
                    // The game stops when Black has taken the piece, so a small letter, a black
                    // piece, must stand where the move ended.
                    Assert.True(char.IsLower(LetterAt(move.Substring(2, 2))), "chapter " + chapter + ": " + move + " was not taken");
                    Assert.True(GameManager.fen!.black);
                }

                // Puts the chapter's opening position back whether or not the move was punished,
                // so each move is tried from the same start.
                ShareEvent.MsgBtnClick(MsgBtnType.TryAgain);
                Host.Step();
            }

            Teach.OnNextBtnClick();
            Host.Step();
        }

        Assert.True(punished >= chapters - 1, "every chapter but the king's has a move Black punishes");
    }

    /// <summary>
    /// These are compared exactly, spaces included, so a change in the wording has to be made here
    /// as well.
    /// </summary>
    [Fact]
    public void TheFixedTextsAreAsWritten()
    {
        Assert.EndsWith("in a single turn. ", CastleTeach.QueenSideText, StringComparison.Ordinal);
        Assert.Equal("In this lesson,let's learn about the trickiest move in the game of chess: en passant.", LearnDialog.Texts(TeachType.Enpassant)!.Value.Content);
    }

    /// <summary>
    /// Turns the two chapter types into the same tuples. Any lesson other than castling is read as
    /// en passant, so a new kind of lesson needs its own branch.
    /// </summary>
    private static List<(string Fen, List<(string Target, string Ai)> Steps)> Chapters(TeachType lesson) => lesson == TeachType.Castle
        ? [.. Script.castle!.chapters!.Select(c => (c.fen, c.step!.Select(s => (s.target, s.ai)).ToList()))]
        : [.. Script.enpassan!.chapters!.Select(c => (c.fen, c.step!.Select(s => (s.target, s.ai)).ToList()))];
}
