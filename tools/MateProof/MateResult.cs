namespace MateProof;

/// <summary>What <see cref="MateProver.Solve"/> found for one position.</summary>
/// <param name="Length">The exact mate length in moves of the side to move (0: none within the limit).</param>
/// <param name="FirstMoves">How many first moves force that mate (counting stops at 2).</param>
/// <param name="Move">The forcing first move (engine move number) when there is one.</param>
/// <param name="ProofSize">Positions in the proof tree of that move: every defence, one forcing answer each.</param>
/// <param name="Nodes">Positions the prover expanded for the whole answer.</param>
public readonly record struct MateResult(int Length, int FirstMoves, int Move, int ProofSize, long Nodes);
