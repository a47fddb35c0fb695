using System.Numerics;
using Chess.Foundation;
using Platform.Runtime;

namespace Chess.Game.PlayScene;

/// <summary>
/// The small rules of the board views that need no drawing: the captured-piece set, the star
/// colours, the release distance rule, the toast's size and the material test of the side-swap
/// offer. The view components call these so the rules are tested headless.
/// </summary>
public static class BoardViewRules
{
    /// <summary>
    /// Canvas units in one world unit of the flat board: the 2.5 threshold is then 100 canvas units,
    /// under one square's 125, so a drag onto the next square is a real drag as on the 3D board.
    /// </summary>
    public const float CanvasUnitsPerWorldUnit = 40f;

    /// <summary>A 2D release farther than this from the square cancels the selection.</summary>
    public const float ReleaseThreshold2D = 2.5f;

    /// <summary>The same on the 3D board, under one square's width of 1.25.</summary>
    public const float ReleaseThreshold3D = 1.0f;

    /// <summary>Longest toast text line before it wraps, in canvas units.</summary>
    public const float ToastWrapWidth = 880f;

    /// <summary>
    /// The letters missing from the full set, in the order of the captured-piece rows: the full
    /// set minus the board, so a promoted pawn shows as a captured pawn.
    /// </summary>
    public static List<char> DeadLetters(char[] layout)
    {
        List<char> left = new(ShareClass.deadListDefault);
        for (int i = 0; i < layout.Length; i++)
        {
            char c = layout[i];
            if (c != '\0')
            {
                left.Remove(c);
            }
        }

        return left;
    }

    /// <summary>Whether a released piece stays selected (snaps back) rather than being dropped.</summary>
    public static bool ReleaseKeepsSelection(float distance, float threshold) => distance > 0f && distance <= threshold;

    /// <summary>The toast's size for a text of preferred width w (no limit) and height h (wrapped at 880).</summary>
    public static Vector2 ToastSize(float w, float h) =>
        w > ToastWrapWidth ? new Vector2(1080f, h + 40f) : new Vector2(w + 220f, h + 40f);

    /// <summary>The outer and inner colours of a square's lesson star for a board theme; none outside 0..11.</summary>
    public static (Color Outer, Color Inner)? StarColors(int theme) => theme switch
    {
        0 => (new Color(0.376f, 0.18f, 0.055f), Color.White),
        1 => (new Color(0f, 0.133f, 0.09f), Color.White),
        2 => (Color.Black, new Color(1f, 0.925f, 0.819f)),
        3 or 7 or 10 => (new Color(0.568f, 0.078f, 0.035f), Color.White),
        4 or 5 or 11 => (Color.Black, Color.White),
        6 => (new Color(1f, 0.78f, 0.44f), Color.Black),
        8 => (new Color(1f, 0.85f, 0.62f), Color.Black),
        9 => (new Color(0.921f, 0.655f, 0.427f), new Color(0.211f, 0.019f, 0f)),
        _ => null,
    };

    /// <summary>
    /// The material test of the side-swap offer: every piece counts 1, kings and pawns included;
    /// the human's side is far behind when it holds at most half (integer division) of the other's.
    /// </summary>
    public static bool FarBehind(char[] layout, bool humanBlack)
    {
        int white = 0;
        int black = 0;
        foreach (char c in layout)
        {
            switch (c)
            {
                case 'K' or 'Q' or 'R' or 'B' or 'N' or 'P':
                    white++;
                    break;
                case 'k' or 'q' or 'r' or 'b' or 'n' or 'p':
                    black++;
                    break;
            }
        }

        return humanBlack ? black <= white / 2 : white <= black / 2;
    }

    /// <summary>The uniform scale of the 3D board for a screen: 1 at 16:9 and wider, smaller on narrower screens.</summary>
    public static float Board3DScale(float width, float height) =>
        height <= 0 ? 1f : Math.Clamp(0.5625f / (height / width), 0f, 1f);
}
