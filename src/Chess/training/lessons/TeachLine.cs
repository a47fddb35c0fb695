using Chess.Game;
using Platform.Runtime;

namespace Chess.Training.Lessons;

/// <summary>A lesson arrow from one square to another: green for the move to make, red for one to avoid or a threat.</summary>
public class TeachLine : Component
{
    public static readonly Color Green = Color.FromBytes(40, 220, 78, 255);
    public static readonly Color Red = Color.FromBytes(255, 84, 84, 255);

    /// <summary>Stretches the arrow from square s to square e; green when target is set, else red.</summary>
    public virtual void PointTo(Point s, Point e, bool target)
    {
    }

    protected static Color ColorOf(bool target) => target ? Green : Red;
}
