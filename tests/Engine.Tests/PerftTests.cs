/*
 * Checks move generation and the making and unmaking of moves by walking whole move trees. Counts
 * compares leaf totals with known figures for positions rich in castling, en passant, promotions
 * and pins. Walk goes over the same positions to a smaller depth and, after each move, compares
 * the incrementally kept state with one computed afresh, then checks that undoing the move
 * restores everything Snapshot records.
 */
using TarrowickPortApp_5._0;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class PerftTests
{
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", 5, 4865609UL)]
    [InlineData("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1", 4, 4085603UL)]
    [InlineData("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1", 5, 674624UL)]
    [InlineData("r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1", 4, 422333UL)]
    [InlineData("rnbq1k1r/pp1Pbppp/2p5/8/2B5/8/PPP1NnPP/RNBQK2R w KQ - 1 8", 4, 2103487UL)]
    public void Counts(string fen, int depth, ulong nodes)
    {
        Assert.Equal(nodes, new Perft(depth).Run(EngineFixture.Pos(fen)));
    }

    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1")]
    [InlineData("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1")]
    [InlineData("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1")]
    [InlineData("r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1")]
    [InlineData("rnbq1k1r/pp1Pbppp/2p5/8/2B5/8/PPP1NnPP/RNBQK2R w KQ - 1 8")]
    public void Incremental_state_matches_recomputation(string fen)
    {
        var pos = EngineFixture.Pos(fen);
        // Three plies keep the walk affordable, as every node rebuilds its state and reads a
        // position back from FEN.
        Walk(pos, 3);
    }

    private static void Walk(Position pos, int depth)
    {
        if (depth == 0)
        {
            return;
        }
        var ml = new MoveList(pos, MoveGenKind.Legal);
        // One CheckInfo serves every move of this node, because undo_move brings the position back
        // before the next one is tried. Deeper calls build their own.
        var ci = new CheckInfo(pos);
        for (int i = 0; i < ml.size(); i++)
        {
            int m = ml.mlist[i].move;
            string before = Snapshot(pos);
            ulong key = pos.key();
            var st = new StateInfo();
            pos.do_move(m, st, ci, pos.gives_check(m, ci));

            // Castling rights and the en passant square depend on the game's history and cannot be
            // read off the pieces, so they are copied in before set_state computes the rest.
            var fresh = new StateInfo { castlingRights = st.castlingRights, epSquare = st.epSquare };
            pos.set_state(fresh);
            Assert.Equal(fresh.key, st.key);
            Assert.Equal(fresh.pawnKey, st.pawnKey);
            Assert.Equal(fresh.materialKey, st.materialKey);
            Assert.Equal(fresh.psq, st.psq);
            Assert.Equal((fresh.npMaterial[0], fresh.npMaterial[1]), (st.npMaterial[0], st.npMaterial[1]));
            Assert.Equal(fresh.checkersBB, st.checkersBB);
            // The position read back from its own FEN has the same key.
            Assert.Equal(EngineFixture.Pos(pos.fen()).key(), st.key);

            Walk(pos, depth - 1);
            pos.undo_move(m);
            Assert.Equal(before, Snapshot(pos));
            Assert.Equal(key, pos.key());
        }
    }

    private static string Snapshot(Position p)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(string.Join(",", ((System.ReadOnlySpan<int>)p.board).ToArray())).Append('|').Append(string.Join(",", ((System.ReadOnlySpan<ulong>)p.byTypeBB).ToArray())).Append('|')
            .Append(string.Join(",", ((System.ReadOnlySpan<ulong>)p.byColorBB).ToArray())).Append('|').Append(string.Join(",", ((System.ReadOnlySpan<int>)p.pieceCount).ToArray())).Append('|')
            .Append(p.gamePly).Append(p.sideToMove).Append('|').Append(p.st.key).Append(p.st.rule50).Append(p.st.epSquare);
        for (int c = 0; c < 2; c++)
        {
            for (int pt = 1; pt <= 6; pt++)
            {
                // Besides the text comparison, the piece lists must agree with the board: slot k
                // names a square whose index entry is k and which holds that very piece.
                for (int k = 0; k < p.count(c, pt); k++)
                {
                    int s = p.pieceList[p.list(c, pt) + k];
                    Assert.Equal(k, p.index[s]);
                    Assert.Equal(Types.make_piece(c, pt), p.board[s]);
                }
            }
        }
        return sb.ToString();
    }
}
