/*
 * Compares the legal moves found by the game's own rules with those of the engine's generator, as
 * sets of move strings. One test does this for fixed positions that strain castling, en passant,
 * pins and promotion. The other plays random games, making each move both in the engine's Position
 * and through the game's normal move path, and compares moves, piece layout and castling rights on
 * the way. The engine has to be started before a Position is built.
 */
using Chess.Foundation;
using Chess.Game;
using TarrowickPortApp_5._0;
using static Chess.Tests.GameCore.GameHarness;

namespace Chess.Tests.GameCore;

/// <summary>The game's own rules against the engine's legal move generator.</summary>
[Collection(GameStateCollection.Name)]
public class EngineAgreementTests
{
    private static SortedSet<string> EngineMoves(Position pos)
    {
        // Ordinal sorting gives the moves a fixed order, so a random index picks the same move on
        // each run with the same seed.
        SortedSet<string> set = new(StringComparer.Ordinal);
        MoveList list = new(pos, MoveGenKind.Legal);
        for (int i = 0; i < list.size(); i++)
        {
            // The strings have to match those of GameHarness.LegalMoves, with castling as the
            // king's two-square step and a letter after a promotion.
            set.Add(Notation.move_to_uci(list.mlist[i].move, false));
        }
        return set;
    }

    private static void AssertSameMoves(string fen)
    {
        Setup(fen);
        Position pos = new(fen, false, null);
        SortedSet<string> game = LegalMoves();
        SortedSet<string> engine = EngineMoves(pos);
        if (!game.SetEquals(engine))
        {
            Assert.Fail(fen + "\n game only: " + string.Join(" ", game.Except(engine))
                + "\n engine only: " + string.Join(" ", engine.Except(game)));
        }
    }

    /// <summary>
    /// Some rows forbid a move that looks possible. In the second, the rook on f3 covers f1, so
    /// White can't castle short. In the sixth, b5xc6 en passant would take both pawns off the fifth
    /// rank and open the king on a5 to the rook on h5.
    /// </summary>
    [Theory]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1")]
    [InlineData("r3k2r/8/8/8/8/5r2/8/R3K2R w KQkq - 0 1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1")]
    [InlineData("r3k2r/8/8/8/8/8/6p1/R3K2R w KQkq - 0 1")]
    [InlineData("r3k2r/8/8/8/8/8/8/Rn2K2R w KQkq - 0 1")]
    [InlineData("4k3/8/8/KPp4r/8/8/8/8 w - c6 0 2")]
    [InlineData("4k3/8/8/8/1k6/8/2pP4/4K3 w - - 0 1")]
    [InlineData("8/8/3k4/8/2pP4/8/B7/4K3 b - d3 0 1")]
    [InlineData("8/8/8/8/k2Pp2Q/8/8/4K3 b - d3 0 1")]
    [InlineData("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1")]
    [InlineData("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1")]
    [InlineData("r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1")]
    [InlineData("rnbq1k1r/pp1Pbppp/2p5/8/2B5/8/PPP1NnPP/RNBQK2R w KQ - 1 8")]
    [InlineData("n1n5/PPPk4/8/8/8/8/4Kppp/5N1N b - - 0 1")]
    [InlineData("4k3/8/8/3pP3/8/8/8/4K2q w - d6 0 2")]
    [InlineData("4k3/8/8/2KpP2r/8/8/8/8 w - d6 0 2")]
    [InlineData("4k3/8/8/3pP3/5K2/8/8/8 w - d6 0 2")]
    [InlineData("7k/8/8/1b1pP3/8/8/6K1/8 w - d6 0 2")]
    public void TrickyPositionsAgree(string fen)
    {
        EngineHarness.EnsureEngine();
        Start(Mode.DoubleNew);
        AssertSameMoves(fen);
    }

    [Fact]
    public void RandomPlayoutsAgreeThroughThePipeline()
    {
        EngineHarness.EnsureEngine();
        Start(Mode.DoubleNew);
        // The fixed seed makes a failing game repeat exactly.
        Random rng = new(20261218);
        int positions = 0;
        // The count is tested only between games, so the last game may carry it past 5000, by at
        // most 299.
        while (positions < 5000)
        {
            const string startFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
            Setup(startFen);
            Position pos = new(startFen, false, null);
            List<StateInfo> states = new();
            for (int ply = 0; ply < 300; ply++)
            {
                SortedSet<string> engine = EngineMoves(pos);
                SortedSet<string> game = LegalMoves();
                positions++;
                if (!game.SetEquals(engine))
                {
                    Assert.Fail(FenText + " / " + pos.fen() + "\n game only: " + string.Join(" ", game.Except(engine))
                        + "\n engine only: " + string.Join(" ", engine.Except(game)));
                }
                Assert.Equal(pos.fen().Split(' ')[0], GameManager.fen!.LayoutToStringDefault());
                if (engine.Count == 0)
                {
                    break;
                }
                string uci = engine.ElementAt(rng.Next(engine.Count));
                int m = Notation.move_from_uci(pos, uci);
                StateInfo st = new();
                states.Add(st);
                pos.do_move(m, st);
                // Five characters mean a promotion, such as a7a8q. It goes through Promote, which
                // supplies the piece that the chooser would otherwise ask for.
                if (uci.Length == 5)
                {
                    ChessType type = ChessTool.CharToType(uci[4]);
                    Promote(uci[..2], uci.Substring(2, 2), type);
                }
                else
                {
                    Move(uci);
                }
                // Castling rights are compared right after the move; the piece layout follows at
                // the top of the next round.
                Assert.Equal(pos.fen().Split(' ')[2], FenText.Split(' ')[2]);
                // Frames run only after every sixteenth move, so several piece animations are
                // pending at once; 0.4 s lets them finish.
                if ((ply & 15) == 15)
                {
                    Frames.Run(0.4f);
                }
            }
            // Finishes pending animations before the next Setup lays the pieces out again.
            Frames.Run(0.4f);
        }
    }
}
