// A stand-in until the screens build the draw result popup; the owner's class replaces this file.
namespace Chess;

/// <summary>Stand-in of the draw result popup: only the reason it reads.</summary>
public static partial class DrawDialog
{
    public static DrawType type;
}
