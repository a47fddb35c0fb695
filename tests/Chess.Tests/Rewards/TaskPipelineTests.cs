/*
 * Plays single moves on set positions and reads which of the four move tasks counted them. Each
 * case starts a game with the harness, fixes the day, restores a chosen task list and then makes
 * the move. The order matters: the tasks must be subscribed ahead of the controller when the move
 * is made.
 */
using Chess.Foundation;
using Chess.Game;
using Chess.Rewards;
using Chess.Tests.GameCore;
using Platform.Runtime;
using Platform.Saves;
using static Chess.Tests.GameCore.GameHarness;

namespace Chess.Tests.Rewards;

/// <summary>The move tasks counted through the real move pipeline, subscribed before the controller as at start-up.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TaskPipelineTests : IDisposable
{
    private readonly string root = TaskFixture.MakeRoot(("en", TaskFixture.Table("en")));

    public void Dispose()
    {
        RewardStatics.Reset();
        Clock.UseSystem();
        Host.Dispose();
        TaskFixture.Leave(root);
    }

    /// <summary>
    /// The last string is one progress digit per slot. In SingleNew the black capture, promotion
    /// and castling count nothing, while the black en passant does; in DoubleNew the black
    /// promotion counts. Taking a rook while promoting counts as a promotion alone.
    /// </summary>
    [Theory]
    // Slots: en passant (7), pawn captured (3), promotion (4), castling (6).
    [InlineData(Mode.SingleNew, "4k3/8/8/3p4/4P3/8/8/4K3 w - - 0 1", "e4d5", "0100")]
    [InlineData(Mode.SingleNew, "4k3/8/8/3p4/4P3/8/8/4K3 b - - 0 1", "d5e4", "0000")]
    [InlineData(Mode.SingleNew, "r3k3/1P6/8/8/8/8/8/4K3 w - - 0 1", "b7a8q", "0010")]
    [InlineData(Mode.SingleNew, "4k3/8/8/8/8/8/1p6/4K3 b - - 0 1", "b2b1q", "0000")]
    [InlineData(Mode.SingleNew, "4k3/8/8/8/3pP3/8/8/4K3 b - e3 0 1", "d4e3", "1000")]
    [InlineData(Mode.SingleNew, "4k3/8/8/8/8/8/8/4K2R w K - 0 1", "e1g1", "0001")]
    [InlineData(Mode.SingleNew, "r3k3/8/8/8/8/8/8/4K3 b q - 0 1", "e8c8", "0000")]
    [InlineData(Mode.DoubleNew, "4k3/8/8/8/8/8/1p6/4K3 b - - 0 1", "b2b1q", "0010")]
    [InlineData(Mode.DoubleNew, "4k3/8/8/3p4/4P3/8/8/4K3 w - - 0 1", "e4d5", "0000")]
    public void A_special_move_counts_by_its_side_and_mode(Mode mode, string fen, string move, string progress)
    {
        GameManager gm = Start(mode);
        DateTime now = new(2024, 3, 5, 12, 0, 0);
        Clock.Fix(now);
        TaskFixture.Use(root);
        // Saving today's day string makes Init restore the ids below instead of drawing others. It
        // is read after the clock is fixed, so both fall on the same day.
        Store.SetString(TaskManager.DailyTimeKey, GameData.timeString);
        Store.SetString(TaskManager.TodayTaskIndexKey, "7;3;4;6");
        TaskManager.Instance.Init();
        Resubscribe(gm);
        Setup(fen);
        // The fifth letter just selects this branch; the piece is always a queen.
        if (move.Length == 5)
        {
            Promote(move[..2], move.Substring(2, 2), ChessType.Queen);
        }
        else
        {
            Move(move);
        }

        string counted = string.Concat(Enumerable.Range(0, 4).Select(i => TaskManager.Instance.GetTaskProgress(i)));
        Assert.Equal(progress, counted);
    }

    // At start-up the tasks subscribe before any game controller; the harness made its controller first.
    private static void Resubscribe(GameManager gm)
    {
        if (gm is GameScreenManager screen)
        {
            // Handlers run in the order they were added, so leaving and joining again puts the
            // controller behind the tasks.
            screen.Unsubscribe();
            screen.Subscribe();
        }
    }
}
