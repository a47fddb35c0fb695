using TarrowickPortApp_5._0;

namespace MateProof;

/// <summary>
/// An exhaustive AND/OR mate search over the engine's position and legal move list: the side to
/// move (the attacker) mates within n moves when one of its moves leaves the defender mated, or
/// leaves every defence a position where the attacker again mates within n − 1. A stalemate is a
/// failure. One instance per thread; it keeps per-ply buffers and a table of proven bounds.
/// </summary>
public sealed class MateProver
{
    private const int MaxPly = 20;

    private readonly ExtMove[][] moves = new ExtMove[MaxPly][];
    private readonly StateInfo[] states = new StateInfo[MaxPly];
    private readonly CheckInfo[] infos = new CheckInfo[MaxPly];
    private readonly int[] killers = new int[MaxPly];

    // Attacker-to-move positions: the lowest n proven to mate and the highest n proven not to.
    private readonly Dictionary<ulong, (byte Proven, byte Refuted)> bounds = [];
    private Position pos = null!;
    private long nodes;

    public MateProver()
    {
        EnsureTables();
        for (int i = 0; i < MaxPly; i++)
        {
            moves[i] = new ExtMove[MoveList.MaxMoves];
            states[i] = new StateInfo();
            infos[i] = new CheckInfo();
        }
    }

    /// <summary>The engine's tables (attacks, hash keys) are built once per process by its constructor.</summary>
    public static void EnsureTables() => _ = new Engine();

    /// <summary>
    /// The exact mate length of <paramref name="fen"/> up to <paramref name="maxLength"/> moves, how
    /// many first moves force it and the size of the proof.
    /// </summary>
    public MateResult Solve(string fen, int maxLength)
    {
        Set(fen);
        nodes = 0;
        int length = 0;
        for (int n = 1; n <= maxLength && length == 0; n++)
        {
            if (Mates(0, n))
            {
                length = n;
            }
        }

        if (length == 0)
        {
            return new MateResult(0, 0, 0, 0, nodes);
        }

        int count = MoveList.generate_legal(pos, moves[0], 0);
        int firstMoves = 0, move = 0;
        for (int i = 0; i < count && firstMoves < 2; i++)
        {
            int m = moves[0][i].move;
            pos.do_move(m, states[0]);
            bool forced = DefenderLoses(1, length - 1);
            pos.undo_move(m);
            if (forced)
            {
                firstMoves++;
                move = m;
            }
        }

        int size = 0;
        if (firstMoves == 1)
        {
            pos.do_move(move, states[0]);
            size = 1 + AndSize(1, length - 1);
            pos.undo_move(move);
        }

        return new MateResult(length, firstMoves, move, size, nodes);
    }

    /// <summary>A move of the side to move that mates within <paramref name="length"/> moves, or 0.</summary>
    public int FindMate(string fen, int length)
    {
        Set(fen);
        int count = MoveList.generate_legal(pos, moves[0], 0);
        for (int i = 0; i < count; i++)
        {
            int m = moves[0][i].move;
            pos.do_move(m, states[0]);
            bool forced = DefenderLoses(1, length - 1);
            pos.undo_move(m);
            if (forced)
            {
                return m;
            }
        }

        return 0;
    }

    private void Set(string fen)
    {
        pos = new Position(fen, false, null);
        bounds.Clear();
        Array.Clear(killers);
    }

    // Attacker to move: some move leaves the defender lost within n − 1 further moves.
    private bool Mates(int ply, int n)
    {
        ulong key = pos.key();
        if (bounds.TryGetValue(key, out var known))
        {
            if (known.Proven != 0 && known.Proven <= n)
            {
                return true;
            }

            if (known.Refuted >= n)
            {
                return false;
            }
        }

        nodes++;
        ExtMove[] list = moves[ply];
        int count = MoveList.generate_legal(pos, list, 0);
        CheckInfo ci = infos[ply];
        ci.set(pos);
        bool found = false;

        // Checks first: they end the search soonest, and on the last move only they can mate.
        for (int pass = 0; pass < 2 && !found; pass++)
        {
            bool wantCheck = pass == 0;
            for (int i = 0; i < count; i++)
            {
                int m = list[i].move;
                bool check = pos.gives_check(m, ci);
                if (check != wantCheck)
                {
                    continue;
                }

                pos.do_move(m, states[ply], ci, check);
                bool forced = DefenderLoses(ply + 1, n - 1);
                pos.undo_move(m);
                if (forced)
                {
                    found = true;
                    break;
                }
            }

            if (n == 1)
            {
                break;
            }
        }

        known = bounds.GetValueOrDefault(key);
        if (found)
        {
            known.Proven = known.Proven == 0 ? (byte)n : Math.Min(known.Proven, (byte)n);
        }
        else
        {
            known.Refuted = Math.Max(known.Refuted, (byte)n);
        }

        bounds[key] = known;
        return found;
    }

    // Defender to move with the attacker holding n more moves: mated now, or every defence loses.
    private bool DefenderLoses(int ply, int n)
    {
        ExtMove[] list = moves[ply];
        int count = MoveList.generate_legal(pos, list, 0);
        if (count == 0)
        {
            return pos.checkers() != 0;
        }

        if (n == 0)
        {
            return false;
        }

        // The defence that last refuted at this depth is the likeliest refutation again.
        int killer = killers[ply];
        for (int i = 1; i < count; i++)
        {
            if (list[i].move == killer)
            {
                (list[0], list[i]) = (list[i], list[0]);
                break;
            }
        }

        for (int i = 0; i < count; i++)
        {
            int m = list[i].move;
            pos.do_move(m, states[ply]);
            bool lost = Mates(ply + 1, n);
            pos.undo_move(m);
            if (!lost)
            {
                killers[ply] = m;
                return false;
            }
        }

        return true;
    }

    // Size of the proof below a defender-to-move node already known to be lost within n.
    private int AndSize(int ply, int n)
    {
        int count = MoveList.generate_legal(pos, moves[ply], 0);
        int size = 1;
        for (int i = 0; i < count; i++)
        {
            int m = moves[ply][i].move;
            pos.do_move(m, states[ply]);
            size += OrSize(ply + 1, n);
            pos.undo_move(m);
        }

        return size;
    }

    // Size of the proof at an attacker-to-move node known to mate within n: the first forcing move.
    private int OrSize(int ply, int n)
    {
        ExtMove[] list = moves[ply];
        int count = MoveList.generate_legal(pos, list, 0);
        CheckInfo ci = infos[ply];
        ci.set(pos);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < count; i++)
            {
                int m = list[i].move;
                bool check = pos.gives_check(m, ci);
                if (check != (pass == 0))
                {
                    continue;
                }

                pos.do_move(m, states[ply], ci, check);
                int size = DefenderLoses(ply + 1, n - 1) ? 1 + AndSize(ply + 1, n - 1) : 0;
                pos.undo_move(m);
                if (size > 0)
                {
                    return size;
                }
            }
        }

        throw new InvalidOperationException("no forcing move where one was proven");
    }
}
