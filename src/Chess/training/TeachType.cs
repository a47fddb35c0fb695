using Chess.Training.Lessons;

namespace Chess.Training;

/// <summary>The lesson in play, kept in <see cref="TeachManager.type"/>.</summary>
public enum TeachType
{
    Capture = 0,
    Castle = 1,
    Enpassant = 2,
}
