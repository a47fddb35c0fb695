/*
 * Checks the shared tables and calculations of ShareClass: where a square lies on the flat and the
 * 3D board, the sign-in rewards, the starting layout and whether the computer plays. A last test
 * covers the test groups that Strategy assigns on a first install. Board direction, mode and
 * lesson are static inputs, so each test that depends on them sets them before it reads a result.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Game;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Saves;

namespace Chess.Tests.Foundation;

public sealed class ShareClassTests : FoundationTest
{
    /// <summary>
    /// Squares are 125 apart around the centre of the board, so a coordinate is (index - 3.5) *
    /// 125: x 4 gives 62.5 and y 1 gives -312.5. Inverting the board negates both.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, -437.5f, -437.5f)]
    [InlineData(7, 7, false, 437.5f, 437.5f)]
    [InlineData(0, 0, true, 437.5f, 437.5f)]
    [InlineData(4, 1, false, 62.5f, -312.5f)]
    [InlineData(4, 1, true, -62.5f, 312.5f)]
    public void SquarePositionsOnThe2DBoard(int x, int y, bool invert, float ax, float ay)
    {
        GameManager.invert = invert;
        Assert.Equal(new Vector2(ax, ay), ShareClass.GetChessAnchoredPosition(x, y));
        Assert.Equal(new Vector2(ax, ay), ShareClass.GetChessAnchoredPosition(new Point(x, y)));
    }

    /// <summary>
    /// The same rule with a spacing of 1.25: x 4 gives 0.625 and y 0 gives -4.375. The row index
    /// goes to Z, and the height stays 0.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false, 0.625f, -4.375f)]
    [InlineData(4, 0, true, -0.625f, 4.375f)]
    [InlineData(0, 7, false, -4.375f, 4.375f)]
    public void SquarePositionsOnThe3DBoard(int x, int y, bool invert, float px, float pz)
    {
        GameManager.invert = invert;
        Assert.Equal(new Vector3(px, 0f, pz), ShareClass.GetChessPosition(x, y));
        Assert.Equal(new Vector3(px, 0f, pz), ShareClass.GetChessPosition(new Point(x, y)));
    }

    /// <summary>
    /// Days count from 0. An item of 0 is an undo and 1 is a hint, and the order in the list
    /// matters as well as the number.
    /// </summary>
    [Theory]
    [InlineData(0, "0,0")]
    [InlineData(1, "1,1")]
    [InlineData(2, "0,1,0,1")]
    [InlineData(3, "0,1,0,1,0,1,0,1")]
    public void DailyRewardItemsByDay(int day, string items)
    {
        Assert.Equal(items, string.Join(",", ShareClass.DailyReward[day]));
    }

    [Fact]
    public void TheLastSignInDayPaysFifteenUndosAndFifteenHintsStartingWithAnUndo()
    {
        Assert.Equal([2, 2, 4, 8, 12, 16, 30], ShareClass.DailyReward.Select(d => d.Count));
        IReadOnlyList<int> last = ShareClass.DailyReward[6];
        Assert.Equal(0, last[0]);
        Assert.Equal(15, last.Count(i => i == 1));
        Assert.Equal(15, last.Count(i => i == 0));
        // The cast to IList succeeds, but writing through it must throw, because these lists are
        // shared by all who read them.
        Assert.Throws<NotSupportedException>(() => ((IList<int>)ShareClass.DailyReward[6])[0] = 1);
    }

    [Fact]
    public void TheInitialPositionAndTheFullPieceSetAgree()
    {
        // The squares run row by row from White's back rank at 0 to Black's at 56, with '\0' for
        // an empty one. Slots 16 to 47 are the four empty middle rows.
        char[] layout = ShareClass.chessConfigChar;
        Assert.Equal("RNBQKBNR", new string(layout, 0, 8));
        Assert.Equal("rnbqkbnr", new string(layout, 56, 8));
        Assert.All(layout[16..48], c => Assert.Equal('\0', c));
        // Works on a copy, because the loop takes pieces out. Each Remove drops one match, so
        // eight pawns need eight calls, and an empty end means the default list has no piece
        // beyond those in the layout.
        var dead = new List<char>(ShareClass.deadListDefault);
        foreach (char c in layout.Where(c => c != '\0'))
        {
            dead.Remove(c);
        }

        Assert.Empty(dead);
        Assert.Equal(9, ShareClass.levelDescribe.Length);
        Assert.Equal("Legend", ShareClass.levelDescribe[8]);
        Assert.Equal(new Point(6, 7), ShareClass.BRC);
        Assert.Equal(new Point(5, 0), ShareClass.WRCRP);
    }

    /// <summary>
    /// The single-player and puzzle modes have the computer whatever the lesson. In Teach the
    /// lesson decides, yes for Castle and Enpassant and no for Capture, and a mode outside the enum
    /// gives false.
    /// </summary>
    [Theory]
    [InlineData(Mode.SingleNew, TeachType.Capture, true)]
    [InlineData(Mode.SingleArchive, TeachType.Capture, true)]
    [InlineData(Mode.Ending, TeachType.Capture, true)]
    [InlineData(Mode.DoubleNew, TeachType.Castle, false)]
    [InlineData(Mode.Teach, TeachType.Capture, false)]
    [InlineData(Mode.Teach, TeachType.Castle, true)]
    [InlineData(Mode.Teach, TeachType.Enpassant, true)]
    [InlineData((Mode)9, TeachType.Castle, false)]
    public void WithAIByModeAndLesson(Mode mode, TeachType lesson, bool withAI)
    {
        ShareClass.mode = mode;
        TeachManager.type = lesson;
        Assert.Equal(withAI, ShareClass.WithAI);
    }

    [Fact]
    public void AFirstInstallEntersEveryCohortAndDrawsAPieceSet()
    {
        Assert.False(Store.HasKey("ChessPiecesUser"));
        Strategy.GetProperty();
        Assert.False(Strategy.HasDifficultyTestUser2);

        Strategy.FirstInstallInit();
        // FirstInstallInit writes the groups and GetProperty loads them into the static
        // properties, so it has to run again after the install.
        Strategy.GetProperty();
        Assert.True(Strategy.HasDifficultyTestUser2);
        Assert.Equal(1, Strategy.DifficultyTestUser2Mode);
        Assert.InRange(Strategy.ChessPiecesUserMode, 0, 3);
        foreach (string key in new[] { "LockTestUser", "NewNetWorkCheckUser", "StatisticsUser" })
        {
            Assert.Equal(1, Store.GetInt(key));
        }

        // The piece set is drawn anew, so the test accepts any of the four and then requires the
        // reported name to match the number drawn.
        string variant = new[] { "original", "angle", "angleAndMaterial", "material" }[Strategy.ChessPiecesUserMode];
        Assert.Equal(["TestChessPieces {\"Player\":\"" + variant + "\"}"], AnalyticsEvents());
    }
}
