/*
 * Draws a flat-board arrow between two squares by placing one image at the first, stretching it to
 * their distance, turning it and tinting it.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Game;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Training.Lessons;

/// <summary>An arrow on the flat board: an image that grows from its origin end.</summary>
public class TeachLine2D : TeachLine
{
    public RectTransform? rt;
    public Image? img;

    public override void PointTo(Point s, Point e, bool target)
    {
        Vector2 from = ShareClass.GetChessAnchoredPosition(s);
        Vector2 delta = ShareClass.GetChessAnchoredPosition(e) - from;
        if (rt != null)
        {
            rt.AnchoredPosition = from;
            rt.SetSize(delta.Length(), rt.Height);
            // Atan2 gives radians and the factor makes them degrees: a delta of (100, 100) becomes
            // 45.
            rt.Rotation = MathF.Atan2(delta.Y, delta.X) * 180f / MathF.PI;
        }

        if (img != null)
        {
            img.Color = ColorOf(target);
        }
    }
}
