/*
 * Works out which positions of king and pawn against king are won, with the pawn side as White,
 * and keeps one bit for each. init_kpk labels the positions that Classify0 can settle at sight,
 * repeats Classify over the unknown ones until a pass changes nothing, then packs the wins into
 * KPKBitbase. It must run before probe_kpk, which until then reads zeros and answers false. Pawns
 * must stand on files 0 to 3 and ranks 1 to 6, counted from zero.
 */
namespace TarrowickPortApp_5._0;

/// <summary>Exact win/no-win knowledge of king and pawn against king.</summary>
public static class Bitbases
{
    public const int MaxIndex = 2 * 24 * 64 * 64;
    public static readonly uint[] KPKBitbase = new uint[MaxIndex / 32];

    /// <summary>
    /// Separate bits, so that the results of several moves can be ORed together; INVALID is 0 and
    /// adds nothing.
    /// </summary>
    private const byte INVALID = 0, UNKNOWN = 1, DRAW = 2, WIN = 4;

    /// <summary>
    /// The pawn's file has two bits, so a file above 3 would spill into the rank field. Rank 6 is
    /// stored as 0 and rank 1 as 5: a pawn on 8 adds 5 &lt;&lt; 15.
    /// </summary>
    public static uint index(int us, int bksq, int wksq, int psq)
    {
        return (uint)(wksq | (bksq << 6) | (us << 12) | ((psq & 7) << 13) | ((6 - (psq >> 3)) << 15));
    }

    public static bool probe_kpk(int wksq, int wpsq, int bksq, int us)
    {
        uint idx = index(us, bksq, wksq, wpsq);
        return (KPKBitbase[idx >> 5] & (1u << (int)(idx & 31))) != 0;
    }

    public static void init_kpk()
    {
        var result = new byte[MaxIndex];
        for (int i = 0; i < MaxIndex; i++)
        {
            result[i] = Classify0(i);
        }
        bool changed;
        do
        {
            changed = false;
            for (int i = 0; i < MaxIndex; i++)
            {
                if (result[i] == UNKNOWN)
                {
                    byte r = Classify(i, result);
                    if (r != UNKNOWN)
                    {
                        result[i] = r;
                        changed = true;
                    }
                }
            }
        }
        while (changed);
        // Wins are ORed in below, so old bits must go first. Positions still UNKNOWN leave their
        // bit clear and count as not won.
        System.Array.Clear(KPKBitbase);
        for (int i = 0; i < MaxIndex; i++)
        {
            if (result[i] == WIN)
            {
                KPKBitbase[i >> 5] |= 1u << (i & 31);
            }
        }
    }

    private static void Decode(int i, out int wksq, out int bksq, out int us, out int psq)
    {
        wksq = i & 63;
        bksq = (i >> 6) & 63;
        us = (i >> 12) & 1;
        psq = Types.make_square((i >> 13) & 3, 6 - (i >> 15));
    }

    private static byte Classify0(int i)
    {
        Decode(i, out int wksq, out int bksq, out int us, out int psq);
        ulong pawnAtt = BitBoard.StepAttacksAt((PieceKind.Pawn << 6) | psq);
        if (BitBoard.square_distance(wksq, bksq) <= 1 || wksq == psq || bksq == psq
            || (us == PieceColor.White && (pawnAtt & (1UL << bksq)) != 0))
        {
            return INVALID;
        }
        ulong wkAtt = BitBoard.StepAttacksAt((PieceKind.King << 6) | wksq);
        if (us == PieceColor.White)
        {
            // Won at once if the pawn can promote and the new piece is out of the black king's
            // reach or guarded by White's king.
            if ((psq >> 3) == 6 && wksq != psq + 8
                && (BitBoard.square_distance(bksq, psq + 8) > 1 || (wkAtt & (1UL << (psq + 8))) != 0))
            {
                return WIN;
            }
        }
        else
        {
            ulong bkAtt = BitBoard.StepAttacksAt((PieceKind.King << 6) | bksq);
            // A black king without a move must be settled here, since Classify would find no
            // successor and answer WIN.
            if ((bkAtt & ~(wkAtt | pawnAtt)) == 0
                || ((bkAtt & (1UL << psq)) != 0 && (wkAtt & (1UL << psq)) == 0))
            {
                return DRAW;
            }
        }
        return UNKNOWN;
    }

    private static byte Classify(int i, byte[] db)
    {
        Decode(i, out int wksq, out int bksq, out int us, out int psq);
        int them = us ^ 1;
        int r = INVALID;
        ulong b = BitBoard.StepAttacksAt((PieceKind.King << 6) | (us == PieceColor.White ? wksq : bksq));
        while (b != 0)
        {
            int s = BitBoard.pop_lsb(ref b);
            // Illegal king steps need no filter: they land on INVALID entries.
            r |= us == PieceColor.White ? db[index(them, bksq, s, psq)] : db[index(them, s, wksq, psq)];
        }
        if (us == PieceColor.White && (psq >> 3) < 6)
        {
            int s = psq + 8;
            r |= db[index(PieceColor.Black, bksq, wksq, s)];
            if ((psq >> 3) == 1 && s != wksq && s != bksq)
            {
                r |= db[index(PieceColor.Black, bksq, wksq, s + 8)];
            }
        }
        if (us == PieceColor.White)
        {
            return (r & WIN) != 0 ? WIN : (r & UNKNOWN) != 0 ? UNKNOWN : DRAW;
        }
        return (r & DRAW) != 0 ? DRAW : (r & UNKNOWN) != 0 ? UNKNOWN : WIN;
    }
}
