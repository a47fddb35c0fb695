/*
 * Keeps a root move's score together with its line, and moves that line between the list and the
 * hash table. Both table methods play moves on the given position and take them back, so it ends
 * as it began.
 */
using System.Collections.Generic;

namespace TarrowickPortApp_5._0;

/// <summary>One move at the root with its score and principal variation (ending with NoMove).</summary>
public sealed class RootMove
{
    public int score;
    public int prevScore;
    public readonly List<int> pv = new();

    public RootMove(int m)
    {
        score = prevScore = -Types.InfiniteScore;
        pv.Add(m);
        pv.Add(Types.NoMove);
    }

    /// <summary>
    /// Rebuilds the line by following hash moves from pv[0], which must be present, and rewrites pv
    /// as it goes.
    /// </summary>
    public void extract_pv_from_tt(Position pos)
    {
        StateInfo[] state = Thread.PvStates(pos);
        int m = pv[0];
        int expected = score;
        pv.Clear();
        int ply = 1;
        int made = 0;
        while (true)
        {
            pv.Add(m);
            pos.do_move(m, state[made++]);
            expected = -expected;
            ply++;
            if (!Engine.TT.probe(pos.key(), out TTEntry tte))
            {
                break;
            }
            int next = tte.move();
            // The score changes sign at each ply: with a root score of 40, the entry after the
            // first move must hold -40. A mismatch means the entry is not from this line.
            if (Search.value_from_tt(tte.value(), ply) != expected || next == Types.NoMove
                || !pos.pseudo_legal(next) || !pos.legal(next, pos.pinned_pieces(pos.sideToMove))
                || ply >= Types.SearchPlyLimit || (ply > 2 && pos.is_draw()))
            {
                break;
            }
            m = next;
        }
        pv.Add(Types.NoMove);
        for (int i = made - 1; i >= 0; i--)
        {
            pos.undo_move(pv[i]);
        }
    }

    /// <summary>
    /// Writes back line moves whose entries were lost or replaced, without score or depth, so a
    /// later search can still try them first.
    /// </summary>
    public void insert_pv_in_tt(Position pos)
    {
        StateInfo[] state = Thread.PvStates(pos);
        int i = 0;
        for (; pv[i] != Types.NoMove; i++)
        {
            bool found = Engine.TT.probe(pos.key(), out TTEntry tte);
            if (!found || tte.move() != pv[i])
            {
                Engine.TT.store(pos.key(), Types.NoScore, BoundKind.None, Types.NoDepth, pv[i], Types.NoScore);
            }
            pos.do_move(pv[i], state[i]);
        }
        while (i > 0)
        {
            pos.undo_move(pv[--i]);
        }
    }
}
