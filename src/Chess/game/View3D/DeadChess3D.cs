/*
 * Stands a captured piece in the next free place of a tray beside the 3D board. Init picks the
 * tray from the letter's case and GameManager.invert, and two static counters shared by all
 * instances hold the next place, so GamePanel3D sets both to zero before it refills the trays.
 */
using Chess.Foundation.Assets;
using Chess.Game.View2D;
using Platform.Runtime;
using Platform.Scene3D;

namespace Chess.Game.View3D;

/// <summary>A captured piece standing in one of the trays beside the 3D board.</summary>
public class DeadChess3D : DeadChess
{
    public const float Height = 0.7f;

    public static int wIndex;
    public static int bIndex;

    public SpriteRenderer? sr;

    public override void Init(char c)
    {
        key = c;
        bool white = c is 'B' or 'K' or 'N' or 'P' or 'Q' or 'R';
        bool black = c is 'b' or 'k' or 'n' or 'p' or 'q' or 'r';
        if (white)
        {
            if (GameManager.invert)
            {
                Black();
            }
            else
            {
                White();
            }
        }
        else if (black)
        {
            if (GameManager.invert)
            {
                White();
            }
            else
            {
                Black();
            }
        }

        Refresh();
    }

    public override void Refresh() =>
        StandingPiece.Show(sr, PlainArt.TypeOf(key), char.IsLower(key), AssetManager.Instance.GetChess(key), Height);

    public void White()
    {
        // Integer division and remainder make columns of eight: w = 9 gives x = -5.8 - 0.5 = -6.3
        // and z = 4.5 - 0.5 = 4.
        int w = wIndex;
        Transform.LocalPosition = new System.Numerics.Vector3(-5.8f - (0.5f * (w / 8)), 0f, 4.5f - (0.5f * (w % 8)));
        wIndex++;
    }

    public void Black()
    {
        // Mirrors White through the board's centre: b = 9 gives x = 6.3 and z = -4.
        int b = bIndex;
        Transform.LocalPosition = new System.Numerics.Vector3(5.8f + (0.5f * (b / 8)), 0f, -4.5f + (0.5f * (b % 8)));
        bIndex++;
    }
}
