using Chess.Training;
using Chess.Training.Lessons;

namespace Chess.Foundation;

/// <summary>The play mode of the current scene, kept in <see cref="ShareClass.mode"/>.</summary>
public enum Mode
{
    SingleNew = 0,
    SingleArchive = 1,
    DoubleNew = 2,
    DoubleArchive = 3,
    Ending = 4,
    Teach = 5,
}
