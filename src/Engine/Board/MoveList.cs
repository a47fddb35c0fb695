/*
 * Generates moves from bitboards into an ExtMove array; each generator takes the next free index
 * and returns the new one. Fill goes through generate, which picks a generator by kind, and most
 * of the work then meets in GenerateAll: pawns, pieces, king, castling. These moves are
 * pseudo-legal and may still expose the mover's king; generate_legal filters them with pos.legal.
 * Evasions require a position in check, and quiet checks require a CheckInfo filled for the same
 * position.
 */
namespace TarrowickPortApp_5._0;

/// <summary>Moves of one generation kind for one position, plus the generators themselves.</summary>
public sealed class MoveList
{
    /// <summary>
    /// One slot is needed for the zero move after the last entry, so a list holds at most 255
    /// moves.
    /// </summary>
    public const int MaxMoves = 256;

    public readonly ExtMove[] mlist = new ExtMove[MaxMoves];
    public int cur;
    public int last;

    public MoveList(Position pos, int T)
    {
        Fill(pos, T);
    }

    /// <summary>An empty list to be filled later, so lists can live per ply and be reused.</summary>
    public MoveList()
    {
    }

    /// <summary>
    /// Restarts the cursor and overwrites from index 0. Entries past the new end keep their old
    /// contents, so readers must stop at last or at the zero move.
    /// </summary>
    public MoveList Fill(Position pos, int T)
    {
        cur = 0;
        last = generate(pos, mlist, 0, T);
        // Without this, a shorter refill would let move() read a leftover move once cur reaches
        // last.
        mlist[last].move = 0;
        return this;
    }

    public int size() => last;

    public int move() => mlist[cur].move;

    /// <summary>
    /// Advances the same object instead of a copy, so any other reference to the list sees the
    /// cursor move as well.
    /// </summary>
    public static MoveList operator ++(MoveList l)
    {
        l.cur++;
        return l;
    }

    /// <summary>
    /// Compares the whole packed value, so the move type and promotion bits must match as well as
    /// the squares.
    /// </summary>
    public bool contains(int m)
    {
        for (int i = 0; i < last; i++)
        {
            if (mlist[i].move == m)
            {
                return true;
            }
        }
        return false;
    }

    public static int generate(Position pos, ExtMove[] mlist, int mPos, int T) => T switch
    {
        MoveGenKind.QuietChecks => generate_quiet_checks(pos, mlist, mPos),
        MoveGenKind.Evasions => generate_evasions(pos, mlist, mPos),
        MoveGenKind.Legal => generate_legal(pos, mlist, mPos),
        _ => generate_captures_quiets_non_evasions(pos, mlist, mPos, T),
    };

    public static int generate_captures_quiets_non_evasions(Position pos, ExtMove[] mlist, int mPos, int T)
    {
        int us = pos.sideToMove;
        // The target mask decides what the kind means: enemy pieces for captures, empty squares
        // for quiets, and everything but own pieces for the rest. No CheckInfo is passed on, since
        // these kinds do not read it.
        ulong target = T == MoveGenKind.Captures ? pos.byColorBB[us ^ 1]
            : T == MoveGenKind.Quiets ? ~pos.byTypeBB[0]
            : ~pos.byColorBB[us];
        return (T, us) switch
        {
            (MoveGenKind.Captures, PieceColor.White) => GenerateAll<WhiteSide, CapturesGen>(pos, mlist, mPos, target, null),
            (MoveGenKind.Captures, _) => GenerateAll<BlackSide, CapturesGen>(pos, mlist, mPos, target, null),
            (MoveGenKind.Quiets, PieceColor.White) => GenerateAll<WhiteSide, QuietsGen>(pos, mlist, mPos, target, null),
            (MoveGenKind.Quiets, _) => GenerateAll<BlackSide, QuietsGen>(pos, mlist, mPos, target, null),
            (_, PieceColor.White) => GenerateAll<WhiteSide, NonEvasionsGen>(pos, mlist, mPos, target, null),
            _ => GenerateAll<BlackSide, NonEvasionsGen>(pos, mlist, mPos, target, null),
        };
    }

    public static int generate_quiet_checks(Position pos, ExtMove[] mlist, int mPos)
    {
        var ci = new CheckInfo(pos);
        return generate_quiet_checks(pos, mlist, mPos, ci);
    }

    /// <summary>Quiet checks with the caller's check data, so the search need not allocate.</summary>
    public static int generate_quiet_checks(Position pos, ExtMove[] mlist, int mPos, CheckInfo ci)
    {
        int us = pos.sideToMove;
        ulong empty = ~pos.byTypeBB[0];
        ulong dc = ci.dcCandidates;
        // First come the pieces that shield the enemy king from an own slider: moving one off the
        // line gives check wherever it lands, so all its quiet moves count.
        while (dc != 0)
        {
            int from = BitBoard.pop_lsb(ref dc);
            int pt = pos.board[from] & 7;
            // Pawns are left to GeneratePawnMoves, because a push along the king's file can stay
            // on the line and uncover nothing.
            if (pt == PieceKind.Pawn)
            {
                continue;
            }
            ulong b = pos.attacks_from_square_piecetype(from, pt) & empty;
            if (pt == PieceKind.King)
            {
                // A king that stays on a queen line of the enemy king may still block the slider,
                // so those squares are dropped.
                b &= ~BitBoard.PseudoAttacksAt((PieceKind.Queen << 6) | ci.ksq);
            }
            while (b != 0)
            {
                mlist[mPos++].move = Types.make_move(from, BitBoard.pop_lsb(ref b));
            }
        }
        return us == PieceColor.White
            ? GenerateAll<WhiteSide, QuietChecksGen>(pos, mlist, mPos, empty, ci)
            : GenerateAll<BlackSide, QuietChecksGen>(pos, mlist, mPos, empty, ci);
    }

    public static int generate_evasions(Position pos, ExtMove[] mlist, int mPos)
    {
        int us = pos.sideToMove;
        int ksq = pos.king_square(us);
        ulong sliderAttacks = 0;
        ulong checkers = pos.st.checkersBB;
        // Knight and pawn checks have no line to extend, so only the sliding checkers remain.
        ulong sliders = checkers & ~(pos.byTypeBB[PieceKind.Knight] | pos.byTypeBB[PieceKind.Pawn]);
        while (sliders != 0)
        {
            int checksq = BitBoard.pop_lsb(ref sliders);
            // Bans the whole line through checker and king, including the square behind the king,
            // which looks unattacked only because the king blocks it. With a rook on e8 and the
            // king on e4, both e5 and e3 go. The checker's own square is cleared from the mask so
            // that the king may capture it.
            sliderAttacks |= BitBoard.LineAt((checksq << 6) | ksq) ^ (1UL << checksq);
        }
        ulong b = BitBoard.StepAttacksAt((PieceKind.King << 6) | ksq) & ~pos.byColorBB[us] & ~sliderAttacks;
        while (b != 0)
        {
            mlist[mPos++].move = Types.make_move(ksq, BitBoard.pop_lsb(ref b));
        }
        // No single block or capture answers two checkers, so king moves are the only replies.
        if (BitBoard.more_than_one(checkers))
        {
            return mPos;
        }
        int csq = BitBoard.lsb(checkers);
        // Other pieces must land between checker and king or on the checker: e5, e6, e7 or e8 for
        // a rook on e8 against e4. A knight or an adjacent checker leaves only the capture.
        ulong target = BitBoard.BetweenAt((csq << 6) | ksq) | checkers;
        return us == PieceColor.White
            ? GenerateAll<WhiteSide, EvasionsGen>(pos, mlist, mPos, target, null)
            : GenerateAll<BlackSide, EvasionsGen>(pos, mlist, mPos, target, null);
    }

    public static int generate_legal(Position pos, ExtMove[] mlist, int mPos)
    {
        int us = pos.sideToMove;
        ulong pinned = pos.pinned_pieces(us);
        int ksq = pos.king_square(us);
        int start = mPos;
        // Each branch relies on this test: evasions read the checker's square, and non-evasions
        // include castling, which does not examine the king's starting square.
        int end = pos.st.checkersBB != 0
            ? generate_evasions(pos, mlist, mPos)
            : generate_captures_quiets_non_evasions(pos, mlist, mPos, MoveGenKind.NonEvasions);
        int i = start;
        while (i < end)
        {
            int m = mlist[i].move;
            // Runs the costlier legality test only where a move could expose the king: some piece
            // is pinned, the king itself moves (castling included), or an en passant capture
            // removes two pawns from their squares at once.
            if ((pinned != 0 || ((m >> 6) & 63) == ksq || (m & 0xC000) == MoveKind.EnPassant) && !pos.legal(m, pinned))
            {
                // Fills the gap with the last move and leaves i in place, so the moved entry is
                // tested next. With five moves and index 2 illegal, move 4 lands in slot 2 and end
                // becomes 4. The order changes, and value is not carried along.
                mlist[i].move = mlist[--end].move;
            }
            else
            {
                i++;
            }
        }
        return end;
    }

    /// <summary>
    /// Turns the runtime side and kind into type arguments. Any kind not named here runs as
    /// NonEvasions, and ci may be null except for QuietChecks.
    /// </summary>
    public static int generate_all(Position pos, ExtMove[] mlist, int mPos, ulong target, int us, int T, CheckInfo? ci) => (T, us) switch
    {
        (MoveGenKind.Captures, PieceColor.White) => GenerateAll<WhiteSide, CapturesGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.Captures, _) => GenerateAll<BlackSide, CapturesGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.Quiets, PieceColor.White) => GenerateAll<WhiteSide, QuietsGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.Quiets, _) => GenerateAll<BlackSide, QuietsGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.QuietChecks, PieceColor.White) => GenerateAll<WhiteSide, QuietChecksGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.QuietChecks, _) => GenerateAll<BlackSide, QuietChecksGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.Evasions, PieceColor.White) => GenerateAll<WhiteSide, EvasionsGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.Evasions, _) => GenerateAll<BlackSide, EvasionsGen>(pos, mlist, mPos, target, ci),
        (_, PieceColor.White) => GenerateAll<WhiteSide, NonEvasionsGen>(pos, mlist, mPos, target, ci),
        _ => GenerateAll<BlackSide, NonEvasionsGen>(pos, mlist, mPos, target, ci),
    };

    // The side (WhiteSide, BlackSide) and the kind of generation are type arguments: the JIT
    // compiles one body per pair, with every shift, rank and kind test a constant.
    private interface IGenKind
    {
        static abstract int T { get; }
    }

    private struct CapturesGen : IGenKind
    {
        public static int T => MoveGenKind.Captures;
    }

    private struct QuietsGen : IGenKind
    {
        public static int T => MoveGenKind.Quiets;
    }

    private struct QuietChecksGen : IGenKind
    {
        public static int T => MoveGenKind.QuietChecks;
    }

    private struct EvasionsGen : IGenKind
    {
        public static int T => MoveGenKind.Evasions;
    }

    private struct NonEvasionsGen : IGenKind
    {
        public static int T => MoveGenKind.NonEvasions;
    }

    /// <summary>
    /// The target mask limits the destinations of knights, sliders and king; pawns interpret it by
    /// kind, as their pushes and captures need different squares.
    /// </summary>
    private static int GenerateAll<TSide, TGen>(Position pos, ExtMove[] mlist, int mPos, ulong target, CheckInfo? ci)
        where TSide : struct, ISide
        where TGen : struct, IGenKind
    {
        int us = TSide.Us;
        int T = TGen.T;
        bool checks = T == MoveGenKind.QuietChecks;
        mPos = GeneratePawnMoves<TSide, TGen>(pos, mlist, mPos, target, ci);
        mPos = GenerateMoves(pos, mlist, mPos, us, target, ci, PieceKind.Knight, checks);
        mPos = GenerateMoves(pos, mlist, mPos, us, target, ci, PieceKind.Bishop, checks);
        mPos = GenerateMoves(pos, mlist, mPos, us, target, ci, PieceKind.Rook, checks);
        mPos = GenerateMoves(pos, mlist, mPos, us, target, ci, PieceKind.Queen, checks);
        // King moves were already added by generate_evasions, and by generate_quiet_checks where
        // they uncover a check; repeating them here would duplicate entries.
        if (T != MoveGenKind.QuietChecks && T != MoveGenKind.Evasions)
        {
            int ksq = pos.king_square(us);
            ulong b = BitBoard.StepAttacksAt((PieceKind.King << 6) | ksq) & target;
            while (b != 0)
            {
                mlist[mPos++].move = Types.make_move(ksq, BitBoard.pop_lsb(ref b));
            }
        }
        if (T != MoveGenKind.Captures && T != MoveGenKind.Evasions && pos.can_castle_color(us) != 0)
        {
            bool c960 = pos.chess960 != 0;
            mPos = generate_castling(pos, mlist, mPos, us, ci, us == PieceColor.White ? CastlingRight.WhiteKingSide : CastlingRight.BlackKingSide, checks, c960);
            mPos = generate_castling(pos, mlist, mPos, us, ci, us == PieceColor.White ? CastlingRight.WhiteQueenSide : CastlingRight.BlackQueenSide, checks, c960);
        }
        return mPos;
    }

    public static int generate_castling(Position pos, ExtMove[] mlist, int mPos, int us, CheckInfo? ci, int Cr, bool Checks, bool Chess960)
    {
        if (pos.castling_impeded(Cr) || pos.can_castle_castleright(Cr) == 0)
        {
            return mPos;
        }
        bool kingSide = Cr == CastlingRight.WhiteKingSide || Cr == CastlingRight.BlackKingSide;
        int kfrom = pos.king_square(us);
        int rfrom = pos.castlingRookSquare[Cr];
        int kto = Types.relative_square(us, kingSide ? 6 : 2);
        ulong enemies = pos.byColorBB[us ^ 1];
        // Steps from the king's destination back towards its origin. White castling king side in
        // standard chess tests g1 and f1, then stops at e1. In chess960 the destination may lie on
        // either side of the king or equal its origin, in which case the loop does nothing.
        int K = Chess960 ? (kto > kfrom ? -1 : 1) : (kingSide ? -1 : 1);
        for (int s = kto; s != kfrom; s += K)
        {
            if ((pos.attackers_to(s) & enemies) != 0)
            {
                return mPos;
            }
        }
        // The departing rook may have shielded the king along the rank. With king c1, own rook b1
        // and an enemy rook on a1, the loop above tests nothing, but clearing b1 shows the attack
        // on c1.
        if (Chess960 && (BitBoard.rook_attacks(kto, pos.byTypeBB[0] ^ (1UL << rfrom)) & pos.pieces_color_piecetype(us ^ 1, PieceKind.Rook, PieceKind.Queen)) != 0)
        {
            return mPos;
        }
        // The destination stored is the rook's square, not the king's, so code that reads castling
        // moves must convert it.
        int m = Types.make(kfrom, rfrom, MoveKind.Castling, PieceKind.Knight);
        if (Checks && !pos.gives_check(m, ci!))
        {
            return mPos;
        }
        mlist[mPos++].move = m;
        return mPos;
    }

    public static int generate_moves(Position pos, ExtMove[] mlist, int mPos, int us, ulong target, CheckInfo? ci, int Pt, bool Checks) =>
        GenerateMoves(pos, mlist, mPos, us, target, ci, Pt, Checks);

    /// <summary>
    /// Walks the piece list of one colour and kind, intersecting each piece's attacks with target.
    /// With Checks set, ci must not be null and only direct checks are produced.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int GenerateMoves(Position pos, ExtMove[] mlist, int mPos, int us, ulong target, CheckInfo? ci, int Pt, bool Checks)
    {
        // Each colour and kind owns 16 consecutive slots, so colour 1 with kind 2 starts at (8 |
        // 2) * 16 = 160.
        int listStart = ((us << 3) | Pt) << 4;
        int n = pos.pieceCount[(us << 3) | Pt];
        // Unsafe.Add does no bounds check, so pieceCount must agree with the filled slots of the
        // list.
        ref int pl = ref pos.pieceList[0];
        for (int i = 0; i < n; i++)
        {
            int from = System.Runtime.CompilerServices.Unsafe.Add(ref pl, listStart + i);
            if (Checks)
            {
                // A slider that could not reach a checking square even on an empty board is
                // skipped before its real attacks are computed.
                if ((Pt == PieceKind.Bishop || Pt == PieceKind.Rook || Pt == PieceKind.Queen)
                    && (BitBoard.PseudoAttacksAt((Pt << 6) | from) & target & ci!.checkSq[Pt]) == 0)
                {
                    continue;
                }
                // Every quiet move of these pieces was added by generate_quiet_checks, so handling
                // them again would list moves twice.
                if ((ci!.dcCandidates & (1UL << from)) != 0)
                {
                    continue;
                }
            }
            ulong b = pos.attacks_from_square_piecetype(from, Pt) & target;
            if (Checks)
            {
                b &= ci!.checkSq[Pt];
            }
            while (b != 0)
            {
                mlist[mPos++].move = Types.make_move(from, BitBoard.pop_lsb(ref b));
            }
        }
        return mPos;
    }

    /// <summary>
    /// Splits promotions by kind so that captures and quiets together list each one once: queens
    /// under Captures, even by a plain push, and the three lesser pieces under Quiets, even when
    /// capturing. Evasions and NonEvasions emit all four. Delta is the step from origin to
    /// destination and serves to recover the origin.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int generate_promotions(ExtMove[] mlist, int mPos, ulong pawnsOn7, ulong target, CheckInfo? ci, int Type, int Delta)
    {
        ulong b = BitBoard.shift_bb(pawnsOn7, Delta) & target;
        while (b != 0)
        {
            int to = BitBoard.pop_lsb(ref b);
            int from = to - Delta;
            if (Type == MoveGenKind.Captures || Type == MoveGenKind.Evasions || Type == MoveGenKind.NonEvasions)
            {
                mlist[mPos++].move = Types.make(from, to, MoveKind.Promotion, PieceKind.Queen);
            }
            if (Type == MoveGenKind.Quiets || Type == MoveGenKind.Evasions || Type == MoveGenKind.NonEvasions)
            {
                mlist[mPos++].move = Types.make(from, to, MoveKind.Promotion, PieceKind.Rook);
                mlist[mPos++].move = Types.make(from, to, MoveKind.Promotion, PieceKind.Bishop);
                mlist[mPos++].move = Types.make(from, to, MoveKind.Promotion, PieceKind.Knight);
            }
            // Quiet checks take only a knight promotion whose jump from the new square hits the
            // enemy king.
            if (Type == MoveGenKind.QuietChecks && (BitBoard.StepAttacksAt((PieceKind.Knight << 6) | to) & (1UL << ci!.ksq)) != 0)
            {
                mlist[mPos++].move = Types.make(from, to, MoveKind.Promotion, PieceKind.Knight);
            }
        }
        return mPos;
    }

    public static int generate_pawn_moves(Position pos, ExtMove[] mlist, int mPos, ulong target, CheckInfo? ci, int us, int Type) => (Type, us) switch
    {
        (MoveGenKind.Captures, PieceColor.White) => GeneratePawnMoves<WhiteSide, CapturesGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.Captures, _) => GeneratePawnMoves<BlackSide, CapturesGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.Quiets, PieceColor.White) => GeneratePawnMoves<WhiteSide, QuietsGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.Quiets, _) => GeneratePawnMoves<BlackSide, QuietsGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.QuietChecks, PieceColor.White) => GeneratePawnMoves<WhiteSide, QuietChecksGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.QuietChecks, _) => GeneratePawnMoves<BlackSide, QuietChecksGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.Evasions, PieceColor.White) => GeneratePawnMoves<WhiteSide, EvasionsGen>(pos, mlist, mPos, target, ci),
        (MoveGenKind.Evasions, _) => GeneratePawnMoves<BlackSide, EvasionsGen>(pos, mlist, mPos, target, ci),
        (_, PieceColor.White) => GeneratePawnMoves<WhiteSide, NonEvasionsGen>(pos, mlist, mPos, target, ci),
        _ => GeneratePawnMoves<BlackSide, NonEvasionsGen>(pos, mlist, mPos, target, ci),
    };

    private static int GeneratePawnMoves<TSide, TGen>(Position pos, ExtMove[] mlist, int mPos, ulong target, CheckInfo? ci)
        where TSide : struct, ISide
        where TGen : struct, IGenKind
    {
        int us = TSide.Us;
        int Type = TGen.T;
        int them = us ^ 1;
        // Ranks are seen from the mover's side: for Black, trank8 is index 0, trank7 is index 1
        // and trank3 is index 5.
        ulong trank8 = BitBoard.RankBB[us == PieceColor.White ? 7 : 0];
        ulong trank7 = BitBoard.RankBB[us == PieceColor.White ? 6 : 1];
        ulong trank3 = BitBoard.RankBB[us == PieceColor.White ? 2 : 5];
        int up = us == PieceColor.White ? 8 : -8;
        int right = us == PieceColor.White ? 9 : -9;
        int left = us == PieceColor.White ? 7 : -7;

        ulong pawns = pos.byColorBB[us] & pos.byTypeBB[PieceKind.Pawn];
        ulong pawnsOn7 = pawns & trank7;
        ulong pawnsNotOn7 = pawns & ~trank7;
        // When evading, only a capture of the checker helps, so the enemies are cut down to the
        // target.
        ulong enemies = Type == MoveGenKind.Evasions ? pos.byColorBB[them] & target
            : Type == MoveGenKind.Captures ? target
            : pos.byColorBB[them];
        ulong emptySquares = 0;

        if (Type != MoveGenKind.Captures)
        {
            emptySquares = Type == MoveGenKind.Quiets || Type == MoveGenKind.QuietChecks ? target : ~pos.byTypeBB[0];
            ulong b1 = BitBoard.shift_bb(pawnsNotOn7, up) & emptySquares;
            // A pawn that reaches trank3 by a single push started on its first rank and may go on.
            // Starting from b1 also ensures that the square passed over is empty.
            ulong b2 = BitBoard.shift_bb(b1 & trank3, up) & emptySquares;
            if (Type == MoveGenKind.Evasions)
            {
                // The mask must come after both pushes are computed. With a rook on h4 checking a
                // king on a4, the pawn on e2 blocks on e4; masking earlier would drop e3 and lose
                // that push.
                b1 &= target;
                b2 &= target;
            }
            if (Type == MoveGenKind.QuietChecks)
            {
                b1 &= ci!.checkSq[PieceKind.Pawn];
                b2 &= ci.checkSq[PieceKind.Pawn];
                ulong dcPawns = pawnsNotOn7 & ci.dcCandidates;
                if (dcPawns != 0)
                {
                    // A shielding pawn on the enemy king's file stays on the line when pushed, so
                    // that file is left out. The OR below keeps a push that checks both ways from
                    // being listed twice.
                    ulong dc1 = BitBoard.shift_bb(dcPawns, up) & emptySquares & ~BitBoard.FileBB[ci.ksq & 7];
                    ulong dc2 = BitBoard.shift_bb(dc1 & trank3, up) & emptySquares;
                    b1 |= dc1;
                    b2 |= dc2;
                }
            }
            while (b1 != 0)
            {
                int to = BitBoard.pop_lsb(ref b1);
                mlist[mPos++].move = Types.make_move(to - up, to);
            }
            while (b2 != 0)
            {
                int to = BitBoard.pop_lsb(ref b2);
                mlist[mPos++].move = Types.make_move(to - up - up, to);
            }
        }

        // Evading promotions are tried only if a blocking or capturing square lies on the last
        // rank.
        if (pawnsOn7 != 0 && (Type != MoveGenKind.Evasions || (target & trank8) != 0))
        {
            if (Type == MoveGenKind.Captures)
            {
                // The push block above was skipped for captures, so the mask is still zero, yet
                // queen promotions by a push belong to this kind.
                emptySquares = ~pos.byTypeBB[0];
            }
            if (Type == MoveGenKind.Evasions)
            {
                emptySquares &= target;
            }
            mPos = generate_promotions(mlist, mPos, pawnsOn7, enemies, ci, Type, right);
            mPos = generate_promotions(mlist, mPos, pawnsOn7, enemies, ci, Type, left);
            mPos = generate_promotions(mlist, mPos, pawnsOn7, emptySquares, ci, Type, up);
        }

        if (Type == MoveGenKind.Captures || Type == MoveGenKind.Evasions || Type == MoveGenKind.NonEvasions)
        {
            ulong b1 = BitBoard.shift_bb(pawnsNotOn7, right) & enemies;
            ulong b2 = BitBoard.shift_bb(pawnsNotOn7, left) & enemies;
            while (b1 != 0)
            {
                // Subtracting the step gives back the pawn's origin, so no piece list is needed.
                int to = BitBoard.pop_lsb(ref b1);
                mlist[mPos++].move = Types.make_move(to - right, to);
            }
            while (b2 != 0)
            {
                int to = BitBoard.pop_lsb(ref b2);
                mlist[mPos++].move = Types.make_move(to - left, to);
            }
            int ep = pos.st.epSquare;
            if (ep != Types.NoSquare)
            {
                // The pawn to be captured stands one step behind the en passant square, on e5 for
                // e6 with White to move. If it is not in the target, the capture is left out;
                // nothing follows, so returning is enough.
                if (Type == MoveGenKind.Evasions && (target & (1UL << (ep - up))) == 0)
                {
                    return mPos;
                }
                // Looks backwards: the squares an enemy pawn on ep would attack are those from
                // which own pawns can capture there. For White and e6 these are d5 and f5.
                b1 = pawnsNotOn7 & BitBoard.StepAttacksAt((Types.make_piece(them, PieceKind.Pawn) << 6) | ep);
                while (b1 != 0)
                {
                    mlist[mPos++].move = Types.make(BitBoard.pop_lsb(ref b1), ep, MoveKind.EnPassant, PieceKind.Knight);
                }
            }
        }
        return mPos;
    }
}
