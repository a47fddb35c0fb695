using System.Numerics;
using Chess.Foundation;
using Chess.Game;
using Platform.Runtime;
using Platform.Scene3D;

namespace Chess.Training.Lessons;

/// <summary>An arrow lying on the 3D board: a sprite placed at the midpoint, its length set through its size.</summary>
public class TeachLine3D : TeachLine
{
    public const float Width = 0.31f;

    /// <summary>How far above the board plane the arrow lies, under the standing pieces.</summary>
    public const float Lift = 0.04f;

    public SpriteRenderer? sr;

    public override void PointTo(Point s, Point e, bool target)
    {
        Vector3 from = ShareClass.GetChessPosition(s);
        Vector3 delta = ShareClass.GetChessPosition(e) - from;
        Vector3 mid = from + (delta * 0.5f);
        Transform.LocalPosition = new Vector3(mid.X, Lift, mid.Z);

        // Turn +x onto the direction in the board plane, then lay the sprite flat about its own x axis.
        float yaw = -MathF.Atan2(delta.Z, delta.X);
        Quaternion flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Transform.LocalRotation = Quaternion.Concatenate(flat, turn);
        if (sr != null)
        {
            sr.Size = new Vector2(new Vector2(delta.X, delta.Z).Length(), Width);
            sr.Color = ColorOf(target);
        }
    }
}
