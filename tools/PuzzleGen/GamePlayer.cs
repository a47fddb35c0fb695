using System.Globalization;
using MateProof;
using TarrowickPortApp_5._0;

namespace PuzzleGen;

/// <summary>
/// Plays the engine against itself and proves the positions where its search reports a short
/// mate. Each game is a function of its number alone: the opening plies, the weaker side's skill
/// and the engine's random sources are seeded from it and the hash is cleared first (the search
/// clears its move statistics itself).
/// </summary>
public sealed class GamePlayer
{
    public const int MaxLength = 4;
    private const int MaxPlies = 240;

    private readonly MateProver prover = new();
    private readonly int depth;
    private int lastMate;

    public GamePlayer(int depth)
    {
        this.depth = depth;
        Engine.inOut.Listener = OnEngineLine;
    }

    public long ProofTicks { get; private set; }

    public int Candidates { get; private set; }

    public List<Found> Play(int game)
    {
        var found = new List<Found>();
        var rng = new Random(game);
        Uci.send("setoption name Clear Hash");
        var pos = new Position(Position.StartFen, false, null);
        var states = new List<StateInfo>();
        var buffer = new ExtMove[MoveList.MaxMoves];

        // A few random plies first, so that no two games share their opening.
        int opening = 2 + rng.Next(7);
        int strong = game % 2;
        int weakSkill = rng.Next(0, 8);
        for (int ply = 0; ply < MaxPlies; ply++)
        {
            int count = MoveList.generate_legal(pos, buffer, 0);
            if (count == 0 || pos.st.rule50 >= 100)
            {
                break;
            }

            int move;
            if (ply < opening)
            {
                move = buffer[rng.Next(count)].move;
            }
            else
            {
                string fen = pos.fen();
                bool strongToMove = pos.sideToMove == strong;
                move = Search(fen, strongToMove ? 20 : weakSkill, strongToMove ? depth : Math.Max(2, depth - 3), (game * 1000) + ply);
                if (lastMate is >= 1 and <= MaxLength)
                {
                    Prove(fen, found);
                }

                if (move == 0)
                {
                    break;
                }
            }

            var st = new StateInfo();
            states.Add(st);
            pos.do_move(move, st);
        }

        return found;
    }

    private int Search(string fen, int skill, int searchDepth, int seed)
    {
        lastMate = 0;
        Uci.send("setoption name Skill Level value " + skill.ToString(CultureInfo.InvariantCulture));
        Uci.send("position fen " + fen);

        // The strength limiter draws from a shared generator and skips draws by the clock: both
        // are seeded from the game and ply here, so a game does not depend on the games before it.
        TarrowickPortApp_5._0.Search.random = new Random(seed);
        Skill.rk = new RKISS(seed);
        Skill.SeedClock = () => seed;
        Uci.send("go depth " + searchDepth.ToString(CultureInfo.InvariantCulture));
        Engine.Threads.wait_for_think_finished();
        var root = TarrowickPortApp_5._0.Search.RootMoves;
        return root.Count > 0 ? root[0].pv[0] : 0;
    }

    private void Prove(string fen, List<Found> found)
    {
        string line = PuzzleLine(fen);
        Candidates++;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        MateResult result = prover.Solve(line, MaxLength);
        ProofTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        if (result.Length > 0 && result.FirstMoves == 1)
        {
            found.Add(new Found(result.Length - 1, result.ProofSize, line));
        }
    }

    /// <summary>The puzzle form of a position: placement and side, no castling, no en passant, move 1.</summary>
    public static string PuzzleLine(string fen)
    {
        string[] fields = fen.Split(' ');
        return fields[0] + " " + fields[1] + " - - 0 1";
    }

    // The search reports each finished depth; the last report's mate score is the one that counts.
    private void OnEngineLine(string line)
    {
        int at = line.IndexOf(" score ", StringComparison.Ordinal);
        if (!line.StartsWith("info depth", StringComparison.Ordinal) || at < 0)
        {
            return;
        }

        string[] words = line[(at + 7)..].Split(' ');
        lastMate = words.Length > 1 && words[0] == "mate" && int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
