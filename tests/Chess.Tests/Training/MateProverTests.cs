using MateProof;

namespace Chess.Tests.Training;

public sealed class MateProverTests
{
    [Theory]
    [InlineData("6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", 4, 1, 1)] // back rank: Ra8 is the only mate
    [InlineData("6k1/5ppp/8/8/8/8/8/RR4K1 w - - 0 1", 4, 1, 2)] // either rook mates
    [InlineData("k7/8/2K5/8/8/8/8/7R w - - 0 1", 4, 2, 2)] // no mate at once; Kb6 or Kc7 mate next move
    [InlineData("k7/8/1PK5/8/8/8/8/8 w - - 0 1", 4, 0, 0)] // Kc7 leaves no move, but stalemate is no mate
    [InlineData("6k1/5ppp/8/8/8/8/8/R5K1 b - - 0 1", 4, 0, 0)] // the side that cannot mate
    [InlineData("k7/8/2K5/8/8/8/8/7R w - - 0 1", 1, 0, 0)] // the limit holds the search back
    public void Finds_the_exact_mate_length_and_counts_the_forcing_first_moves(string fen, int limit, int length, int firstMoves)
    {
        MateResult result = new MateProver().Solve(fen, limit);
        Assert.Equal(length, result.Length);
        Assert.Equal(firstMoves, result.FirstMoves);
    }

    [Fact]
    public void The_proof_of_a_unique_mate_counts_every_defence_and_names_the_move()
    {
        var prover = new MateProver();
        MateResult one = prover.Solve("6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", 2);
        Assert.Equal(2, one.ProofSize); // the mating move and the mated position
        Assert.Equal("a1a8", TarrowickPortApp_5._0.Notation.move_to_uci(one.Move, false));

        // Mate in two: after Kb6 the only defence is Kb8, then Rh8 mates.
        int kb6 = prover.FindMate("k7/8/2K5/8/8/8/8/7R w - - 0 1", 2);
        Assert.NotEqual(0, kb6);
        Assert.Equal(0, prover.FindMate("k7/8/2K5/8/8/8/8/7R w - - 0 1", 1));
    }
}
