namespace PuzzleGen;

/// <summary>One proven puzzle: its group (mate in Group + 1), proof size and puzzle line.</summary>
public readonly record struct Found(int Group, int ProofSize, string Line);
