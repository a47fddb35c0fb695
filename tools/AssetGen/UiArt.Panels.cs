/*
 * Draws the buttons, panels, bubbles, bars, tabs and toggles of the interface and registers them
 * through Add. Sprites meant to be resized carry a SpriteMeta.Sliced border that is wide enough,
 * or nearly so, to keep the rounded corners out of the stretched middle. Border, corner radius and
 * bitmap size therefore depend on each other and have to be changed together. Paired sprites, such
 * as the tabs and toggles, share their geometry so that one can replace the other.
 */
using SkiaSharp;

namespace AssetGen;

public static partial class UiArt
{
    // ------------------------------------------------------------ buttons and panels (nine-sliced)

    private static void Panels()
    {
        void Button(string name, SKColor baseColor)
        {
            // The corner ends 4 + 28 = 32 px from the side, inside the 40 px border, so it is not
            // distorted. The colour given is the base tone, and a version mixed with 18% white
            // goes in beside it.
            Add(name, 160, 96, c => Shadowed(c, new SKRect(4, 4, 156, 84), 28, PieceRenderer.Mix(baseColor, SKColors.White, 0.18f), baseColor, baseColor, 7), SpriteMeta.Sliced(40));
        }
        Button("Button_Green", Green);
        Button("Button_Blue", Blue);
        Button("Button_Orange", C(0xF0962E));
        Button("Button_Red", Red);
        Button("Button_Grey", C(0x8D99A6));
        Button("Button_Gold", Gold);
        Add("Button_Round", 128, 128, c =>
        {
            using var sh = P(SKColors.Black.WithAlpha(70));
            // Same radius as the face but 7 px lower, so only a crescent shows below; it ends at y
            // = 127, just inside the bitmap.
            c.DrawCircle(64, 69, 58, sh);
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 122), [SKColors.White, C(0xDDE3EA)], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawCircle(64, 62, 58, f);
        });
        Add("Panel", 192, 192, c =>
        {
            using var sh = P(SKColors.Black.WithAlpha(60));
            // The shadow is the panel's own shape moved down by 8 px, and it must be drawn first.
            c.DrawRoundRect(new SKRect(8, 14, 184, 188), 40, 40, sh);
            using var f = P(C(0xFFF9EF));
            c.DrawRoundRect(new SKRect(8, 6, 184, 180), 40, 40, f);
            using var l = S(C(0xE6D3B3), 4);
            // Inset by half the 4 px stroke, with the radius cut by the same 2, so the border's
            // outer edge falls on the panel's edge.
            c.DrawRoundRect(new SKRect(10, 8, 182, 178), 38, 38, l);
        }, SpriteMeta.Sliced(64));
        Add("Panel_Dark", 192, 192, c =>
        {
            using var f = P(C(0x1E2530).WithAlpha(235));
            c.DrawRoundRect(new SKRect(6, 6, 186, 186), 40, 40, f);
            using var l = S(SKColors.White.WithAlpha(50), 3);
            c.DrawRoundRect(new SKRect(8, 8, 184, 184), 38, 38, l);
        }, SpriteMeta.Sliced(64));
        Add("Panel_Header", 192, 96, c =>
        {
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, 92), [C(0xFFCF5C), C(0xF0A32E)], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawRoundRect(new SKRect(4, 4, 188, 92), 30, 30, f);
            using var l = S(C(0xB8741A), 3);
            // The half pixels come from the 3 px stroke: 4 + 1.5 = 5.5 keeps the line wholly
            // inside the filled shape.
            c.DrawRoundRect(new SKRect(5.5f, 5.5f, 186.5f, 90.5f), 29, 29, l);
        }, SpriteMeta.Sliced(40));
        Add("Bubble", 160, 96, c =>
        {
            using var f = P(SKColors.White);
            c.DrawRoundRect(new SKRect(2, 2, 158, 94), 30, 30, f);
            using var l = S(C(0xD5DCE4), 3);
            c.DrawRoundRect(new SKRect(3.5f, 3.5f, 156.5f, 92.5f), 29, 29, l);
        }, SpriteMeta.Sliced(40));
        Add("Bubble_Help", 160, 96, c =>
        {
            using var f = P(C(0xFFF4C8));
            // Same outline as "Bubble", so text laid out for one fits the other.
            c.DrawRoundRect(new SKRect(2, 2, 158, 94), 30, 30, f);
            using var l = S(C(0xE8C860), 3);
            c.DrawRoundRect(new SKRect(3.5f, 3.5f, 156.5f, 92.5f), 29, 29, l);
        }, SpriteMeta.Sliced(40));
        // A radius of half the height makes the ends semicircles. The border is 39 and not 40 so
        // that a 2 px strip is left in the middle of the 80 px height to stretch.
        Add("Toast", 160, 80, c => { using var f = P(SKColors.Black.WithAlpha(175)); c.DrawRoundRect(new SKRect(0, 0, 160, 80), 40, 40, f); }, SpriteMeta.Sliced(39));
        Add("Tile_Frame", 96, 96, c =>
        {
            using var l = S(Gold, 8);
            c.DrawRoundRect(new SKRect(4, 4, 92, 92), 22, 22, l);
            using var i = S(SKColors.White.WithAlpha(200), 2);
            // The gold stroke covers the outer 8 px and this 2 px line covers 8 to 10, so they
            // touch without overlapping.
            c.DrawRoundRect(new SKRect(9, 9, 87, 87), 17, 17, i);
        }, SpriteMeta.Sliced(36));
        Add("Lock_Cover", 96, 96, c => { using var f = P(SKColors.Black.WithAlpha(130)); c.DrawRoundRect(new SKRect(0, 0, 96, 96), 18, 18, f); }, SpriteMeta.Sliced(32));
        // As with the toast, 15 is one less than the radius and leaves 2 of the 32 px to stretch.
        Add("Bar_Back", 64, 32, c => { using var f = P(SKColors.Black.WithAlpha(90)); c.DrawRoundRect(new SKRect(0, 0, 64, 32), 16, 16, f); }, SpriteMeta.Sliced(15));
        Add("Bar_Fill", 64, 32, c =>
        {
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 32), [C(0x9BE36A), C(0x4CAF50)], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            // Same size, radius and border as Bar_Back, so the fill matches the track when laid
            // over it.
            c.DrawRoundRect(new SKRect(0, 0, 64, 32), 16, 16, f);
        }, SpriteMeta.Sliced(15));
        Add("Tab_On", 160, 80, c => Shadowed(c, new SKRect(2, 2, 158, 72), 24, C(0xFFCF5C), C(0xF0A32E), C(0xB8741A), 6), SpriteMeta.Sliced(36));
        // Only the colours differ from Tab_On, so a tab doesn't move when its state changes.
        Add("Tab_Off", 160, 80, c => Shadowed(c, new SKRect(2, 2, 158, 72), 24, C(0xE9EDF2), C(0xC4CCD6), C(0x8D99A6), 6), SpriteMeta.Sliced(36));
        Add("Toggle_On", 120, 64, c =>
        {
            using var f = P(Green);
            c.DrawRoundRect(new SKRect(2, 4, 118, 60), 28, 28, f);
            using var k = P(SKColors.White);
            // The knob sits at the centre of the track's rounded end (118 - 28 = 90) with 5 px of
            // track around it. The off state mirrors it to x = 30.
            c.DrawCircle(90, 32, 23, k);
        });
        Add("Toggle_Off", 120, 64, c =>
        {
            using var f = P(C(0xA7B1BC));
            c.DrawRoundRect(new SKRect(2, 4, 118, 60), 28, 28, f);
            using var k = P(SKColors.White);
            c.DrawCircle(30, 32, 23, k);
        });
        Add("Shadow_Edge", 32, 64, c =>
        {
            // Dark at the top and clear at the bottom, with no change from left to right, so the
            // strip can be stretched sideways without showing.
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 64), [SKColors.Black.WithAlpha(110), SKColors.Black.WithAlpha(0)], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { Shader = g };
            c.DrawRect(0, 0, 32, 64, f);
        });
        Add("Close", 72, 72, c =>
        {
            using var f = P(Red);
            c.DrawCircle(36, 36, 32, f);
            using var w = S(SKColors.White, 4);
            // Half of the 4 px ring lies outside the disc, reaching a radius of 34, still within
            // the 36 px available.
            c.DrawCircle(36, 36, 32, w);
            using var x = S(SKColors.White, 8);
            c.DrawLine(24, 24, 48, 48, x);
            c.DrawLine(48, 24, 24, 48, x);
        });
    }
}
