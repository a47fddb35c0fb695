/*
 * Builds the 125 px overlays for board squares, one for each state such as last move, pick,
 * capture, check or hover, and the two lesson stars. Squares hands Add a name, a size and a paint
 * callback for each. The overlays use part-clear colours, so the square under them can show
 * through.
 */
using SkiaSharp;

namespace AssetGen;

public static partial class UiArt
{
    // ------------------------------------------------------------ board squares (125 px, like a square)

    private static void Squares()
    {
        const int n = 125;
        Add("Square_LastFrom", n, n, c => { using var p = P(C(0xF6E35A).WithAlpha(95)); c.DrawRect(0, 0, n, n, p); });
        Add("Square_LastTo", n, n, c =>
        {
            using var p = P(C(0xF6E35A).WithAlpha(140));
            c.DrawRect(0, 0, n, n, p);
            using var l = S(C(0xE0C020).WithAlpha(200), 5);
            // The frame is inset by 2.5, half the 5 px line, so the whole line falls inside the
            // sprite instead of being cut at its edge.
            c.DrawRect(2.5f, 2.5f, n - 5, n - 5, l);
        });
        // Dividing by 2f gives the true middle, 62.5; 125 / 2 in integers would be 62.
        Add("Square_Move", n, n, c => { using var p = P(SKColors.Black.WithAlpha(70)); c.DrawCircle(n / 2f, n / 2f, 19, p); });
        Add("Square_Pick", n, n, c =>
        {
            using var p = P(C(0x6BCB5A).WithAlpha(110));
            c.DrawRect(0, 0, n, n, p);
            using var l = S(C(0x3E9E34).WithAlpha(220), 6);
            c.DrawRect(3, 3, n - 6, n - 6, l);
        });
        Add("Square_Special", n, n, c =>
        {
            using var l = S(Gold.WithAlpha(230), 8);
            c.DrawCircle(n / 2f, n / 2f, 50, l);
            using var star = Star(n / 2f, n / 2f, 18, 8);
            using var p = P(Gold.WithAlpha(230));
            c.DrawPath(star, p);
        });
        Add("Square_Capture", n, n, c =>
        {
            using var p = P(C(0xD23C3C).WithAlpha(150));
            // Each entry is a corner and the direction inwards. The top right one, 125, 0 with -1,
            // 1, gives a triangle reaching x = 91 and y = 34.
            foreach (var (x, y, dx, dy) in new[] { (0f, 0f, 1f, 1f), (n, 0f, -1f, 1f), (0f, n, 1f, -1f), (n, n, -1f, -1f) })
            {
                using var t = new SKPath();
                t.MoveTo(x, y);
                t.LineTo(x + (dx * 34), y);
                t.LineTo(x, y + (dy * 34));
                t.Close();
                c.DrawPath(t, p);
            }
        });
        Add("Square_Hover", n, n, c =>
        {
            using var p = P(SKColors.White.WithAlpha(70));
            c.DrawRect(0, 0, n, n, p);
            using var l = S(SKColors.White.WithAlpha(220), 6);
            c.DrawRect(3, 3, n - 6, n - 6, l);
        });
        Add("Square_Check", n, n, c =>
        {
            // The radius is 77.5: the glow still tints the middle of a side, 62.5 away, but is
            // clear before the corners, 88.4 away.
            using var g = SKShader.CreateRadialGradient(new SKPoint(n / 2f, n / 2f), n * 0.62f,
                [C(0xFF2A2A).WithAlpha(230), C(0xE01010).WithAlpha(150), C(0xC00000).WithAlpha(0)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawRect(0, 0, n, n, p);
        });
        Add("Square_Attacked", n, n, c =>
        {
            using var l = S(C(0xE5484D).WithAlpha(200), 5);
            c.DrawCircle(n / 2f, n / 2f, 54, l);
        });
        Add("Square_Attack", n, n, c =>
        {
            using var p = P(C(0xE5484D).WithAlpha(70));
            c.DrawRect(0, 0, n, n, p);
            using var l = S(C(0xC62828).WithAlpha(220), 6);
            c.DrawRect(3, 3, n - 6, n - 6, l);
        });
        // Lesson stars: white so the theme's outer and inner colours tint them.
        Add("Star_Outer", 100, 100, c => { using var s = Star(50, 53, 47, 20); using var p = P(SKColors.White); c.DrawPath(s, p); });
        // Same centre as the outer star and both radii about 0.7 of its own, so it sits inside
        // with a border in proportion.
        Add("Star_Inner", 100, 100, c => { using var s = Star(50, 53, 33, 14); using var p = P(SKColors.White); c.DrawPath(s, p); });
    }
}
