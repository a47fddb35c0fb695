/*
 * Reads the four shipped puzzle files straight from the content folder, without booting the game,
 * and checks them as data. One test looks at the form of each line, the legality of its position,
 * the balance of colours and repeated puzzles. The other solves each line with MateProver and
 * requires a mate in exactly the group's number plus one, a single forcing first move and proof
 * sizes that don't fall from line to line.
 */
using Chess.Game;
using Chess.Tests.Content;
using MateProof;
using TarrowickPortApp_5._0;

namespace Chess.Tests.Training;

/// <summary>The shipped puzzle files: their form, their mix, and every line proved again in full.</summary>
public sealed class PuzzleContentTests
{
    private static string[] Lines(int group) =>
        File.ReadAllLines(Path.Combine(Path.GetDirectoryName(Content.ResourceFiles.Root)!, "content", "EndingLevel", $"level_{group}.txt"))
            .Where(l => l.Length > 0).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_group_holds_enough_distinct_well_formed_puzzles_of_both_colours(int group)
    {
        // Position is built directly below, without a prover, so the tables have to be ready
        // first.
        MateProver.EnsureTables();
        string[] lines = Lines(group);
        Assert.True(lines.Length >= 250, $"{lines.Length} puzzles");
        Assert.All(lines, line =>
        {
            string[] f = line.Split(' ');
            Assert.Equal(6, f.Length);
            Assert.Equal(["-", "-", "0", "1"], f[2..]);
            Fen fen = Fen.Parse(line)!;
            Assert.Equal(1, fen.layout.Count(c => c == 'K'));
            Assert.Equal(1, fen.layout.Count(c => c == 'k'));

            // The side not to move is not in check: the position could have arisen in play.
            var pos = new Position(line, false, null);
            // Flipping the lowest bit gives the other side; no piece of the side to move may
            // attack that side's king.
            int them = pos.sideToMove ^ 1;
            Assert.Equal(0UL, pos.attackers_to(pos.king_square(them)) & pos.pieces_color(pos.sideToMove));
        });

        int black = lines.Count(l => l.Split(' ')[1] == "b");
        // Each colour needs at least a quarter of the lines, rounded up: of 250 lines, between 63
        // and 187 may be black's.
        Assert.InRange(black, (lines.Length + 3) / 4, lines.Length - ((lines.Length + 3) / 4));
        // Two lines count as the same puzzle when board and side to move agree; the other fields
        // were shown to be equal above.
        Assert.Equal(lines.Length, lines.Select(l => string.Join(' ', l.Split(' ')[..2])).Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_puzzle_is_an_exact_mate_of_its_group_with_one_first_move_in_proof_size_order(int group)
    {
        string[] lines = Lines(group);
        var results = new MateResult[lines.Length];
        // Each worker keeps a prover of its own and writes only to its line's slot, so no lock is
        // needed and the results stay in file order. At most a quarter of the processors, and at
        // least one, are used.
        Parallel.For(0, lines.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) },
            () => new MateProver(),
            (i, _, prover) =>
            {
                results[i] = prover.Solve(lines[i], group + 1);
                return prover;
            },
            _ => { });

        var faults = new List<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            // A shorter mate is reported with its own length and a missing one with 0, so both
            // fail here. Faults are gathered so that one run names them all.
            if (results[i].Length != group + 1 || results[i].FirstMoves != 1)
            {
                faults.Add($"{lines[i]}: mate in {results[i].Length}, {results[i].FirstMoves} first moves");
            }
            else if (i > 0 && results[i].ProofSize < results[i - 1].ProofSize)
            {
                faults.Add($"{lines[i]}: proof size {results[i].ProofSize} after {results[i - 1].ProofSize}");
            }
        }

        Assert.Empty(faults);
    }
}
