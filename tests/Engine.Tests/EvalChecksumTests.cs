using TarrowickPortApp_5._0;

namespace Engine.Tests;

/// <summary>
/// The evaluation's value over many positions folded into one figure, recorded from the plain
/// version: any rewrite for speed must give every position exactly the same value.
/// </summary>
[Collection("Engine")]
public sealed class EvalChecksumTests
{
    private sealed class Walker
    {
        private readonly StateInfo[] states = new StateInfo[512];
        private readonly ExtMove[][] moves = new ExtMove[512][];
        private readonly CheckInfo ci = new();
        public ulong Hash = 14695981039346656037UL;
        public int Count;
        private uint seed = 12345;

        public Walker()
        {
            for (int i = 0; i < states.Length; i++)
            {
                states[i] = new StateInfo();
                moves[i] = new ExtMove[MoveList.MaxMoves];
            }
        }

        private void Fold(Position pos)
        {
            // Both root colours, since the king danger tables differ by them.
            for (int root = 0; root < 2; root++)
            {
                Search.RootColor = root;
                Hash = (Hash ^ (uint)Eval.evaluate(pos)) * 1099511628211UL;
            }
            Count++;
        }

        private uint Next()
        {
            seed = (seed * 1664525) + 1013904223;
            return seed >> 8;
        }

        public void Tree(Position pos, int depth, int ply)
        {
            Fold(pos);
            if (depth == 0)
            {
                return;
            }
            ExtMove[] list = moves[ply];
            int n = MoveList.generate_legal(pos, list, 0);
            for (int i = 0; i < n; i++)
            {
                int m = list[i].move;
                ci.set(pos);
                pos.do_move(m, states[ply], ci, pos.gives_check(m, ci));
                Tree(pos, depth - 1, ply + 1);
                pos.undo_move(m);
            }
        }

        /// <summary>A game of random legal moves, so that endings of every kind come up.</summary>
        public void Playout(Position pos, int plies)
        {
            int done = 0;
            int[] played = new int[plies];
            for (; done < plies; done++)
            {
                ExtMove[] list = moves[done];
                int n = MoveList.generate_legal(pos, list, 0);
                if (n == 0)
                {
                    break;
                }
                int m = list[Next() % (uint)n].move;
                ci.set(pos);
                pos.do_move(m, states[done], ci, pos.gives_check(m, ci));
                played[done] = m;
                Fold(pos);
            }
            while (done-- > 0)
            {
                pos.undo_move(played[done]);
            }
        }
    }

    [Fact]
    public void Evaluation_values_are_unchanged()
    {
        // The start-up warm-up searches with the main thread's tables: let it end first.
        TarrowickPortApp_5._0.Engine.Threads.wait_for_think_finished();
        int saved = Search.RootColor;
        var w = new Walker();
        try
        {
            foreach (string fen in TarrowickPortApp_5._0.Engine.Defaults)
            {
                var pos = new Position(fen, false, TarrowickPortApp_5._0.Engine.Threads.main());
                w.Tree(pos, 2, 0);
                for (int g = 0; g < 40; g++)
                {
                    w.Playout(pos, 160);
                }
            }
        }
        finally
        {
            Search.RootColor = saved;
        }
        Assert.Equal((209421, 5397934419671177424UL), (w.Count, w.Hash));
    }
}
