/*
 * Paints the art for lessons, puzzles and game setup: progress marks, digits, cells, side discs,
 * level faces, a trophy and a ribbon. Training hands each to Add with its size and callback.
 * Pieces come from PieceRenderer as bitmaps of the sprite's own size and are drawn at 0, 0 over a
 * disc or plate, then released. The level faces take their colours from MedalColors, so they match
 * the medals.
 */
using SkiaSharp;

namespace AssetGen;

public static partial class UiArt
{
    // ------------------------------------------------------------ lessons, puzzles, setup

    private static void Training()
    {
        Add("Mark_Started", 96, 96, c =>
        {
            using var l = S(Gold, 8);
            c.DrawCircle(48, 48, 38, l);
            using var half = new SKPath();
            half.AddArc(new SKRect(18, 18, 78, 78), -90, 180);
            // Closing the arc adds the straight line from bottom to top, which makes it the right
            // half of a disc.
            half.Close();
            using var f = P(Gold);
            c.DrawPath(half, f);
        });
        Add("Mark_Done", 96, 96, c =>
        {
            using var d = P(Gold);
            c.DrawCircle(48, 48, 44, d);
            using var w = S(SKColors.White, 11);
            using var t = new SKPath();
            t.MoveTo(26, 50);
            t.LineTo(42, 66);
            t.LineTo(72, 32);
            c.DrawPath(t, w);
        });
        for (int d = 0; d < 10; d++)
        {
            int digit = d;
            Add($"Digit_{d}", 48, 64, c => Text(c, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, 54, 58, SKColors.White, C(0x2B3440)));
        }
        // The three cells differ in colour alone, so changing state moves no edge.
        Add("Cell_Open", 128, 128, c => Shadowed(c, new SKRect(6, 6, 122, 116), 22, C(0xFFFFFF), C(0xE3E8EE), C(0x9AA6B2), 6));
        Add("Cell_Current", 128, 128, c => Shadowed(c, new SKRect(6, 6, 122, 116), 22, C(0xFFE08A), C(0xF5B041), C(0xB8741A), 6));
        Add("Cell_Locked", 128, 128, c => Shadowed(c, new SKRect(6, 6, 122, 116), 22, C(0x9AA6B2), C(0x77838F), C(0x4A545E), 6));
        foreach (var black in new[] { false, true })
        {
            bool b = black;
            Add(b ? "Side_Black" : "Side_White", 128, 128, c =>
            {
                using var disc = P(b ? C(0x2B3440) : C(0xF4F1EA));
                c.DrawCircle(64, 64, 60, disc);
                using var l = S(Gold, 5);
                c.DrawCircle(64, 64, 58, l);
                using var king = PieceRenderer.Render(PieceType.King, b, PieceStyle.Flat, PiecePalette.All[0], 128, 128, 64, 114, 0.9f);
                c.DrawBitmap(king, 0, 0);
            });
        }
        // The nine level tiles' faces: a piece that grows in rank with the level on the level's colour.
        PieceType[] facePiece = [PieceType.Pawn, PieceType.Pawn, PieceType.Knight, PieceType.Bishop, PieceType.Rook, PieceType.Rook, PieceType.Queen, PieceType.Queen, PieceType.King];
        // Runs over nine levels, which must match both facePiece and MedalColors.
        for (int i = 0; i < 9; i++)
        {
            int level = i;
            Add($"LevelFace_{i}", 160, 160, c =>
            {
                var col = MedalColors[level];
                Shadowed(c, new SKRect(6, 6, 154, 148), 28, PieceRenderer.Mix(col, SKColors.White, 0.35f), col, PieceRenderer.Mix(col, SKColors.Black, 0.3f), 6);
                // Levels 0 to 5 show a white piece, 6 to 8 a black one.
                using var piece = PieceRenderer.Render(facePiece[level], level >= 6, PieceStyle.Material, PiecePalette.All[0], 160, 160, 80, 138, 1.05f);
                c.DrawBitmap(piece, 0, 0);
                // One to three stars, starting over after three levels: 0, 1, 2 give 1, 2, 3 and 3
                // gives 1 again. Neighbouring levels with the same piece therefore still differ,
                // as the rooks at 4 and 5 get two and three.
                int stars = (level % 3) + 1;
                for (int k = 0; k < stars; k++)
                {
                    // Fills from the right, at x = 128, 110 and 92.
                    using var st = Star(128 - (k * 18), 26, 9, 4);
                    using var f = P(SKColors.White);
                    c.DrawPath(st, f);
                }
            });
        }
        Add("Side_Chosen", 144, 144, c =>
        {
            using var g = P(Gold.WithAlpha(90));
            c.DrawCircle(72, 72, 70, g);
            using var l = S(Gold, 8);
            // In a 144 px frame this ring of radius 64 clears the 60 px radius disc of the 128 px
            // side picture, so it can surround it at equal scale.
            c.DrawCircle(72, 72, 64, l);
        });
        Add("Side_Other", 144, 144, c =>
        {
            using var l = S(C(0xA7B1BC), 5);
            c.DrawCircle(72, 72, 64, l);
        });
        Add("Trophy", 192, 192, c =>
        {
            using var cup = new SKPath();
            cup.MoveTo(46, 24);
            cup.LineTo(146, 24);
            cup.CubicTo(146, 92, 124, 116, 96, 118);
            cup.CubicTo(68, 116, 46, 92, 46, 24);
            cup.Close();
            using var handles = S(GoldDark, 12);
            // Handles come before the cup, which covers their inner halves.
            c.DrawOval(new SKPoint(44, 54), new SKSize(22, 24), handles);
            c.DrawOval(new SKPoint(148, 54), new SKSize(22, 24), handles);
            using var g = SKShader.CreateLinearGradient(new SKPoint(46, 0), new SKPoint(146, 0), [C(0xFFE9A0), Gold, GoldDark], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawPath(cup, f);
            using var stem = P(GoldDark);
            // Reaches 2 px into the cup above and 2 px into the foot below, so no gap shows.
            c.DrawRect(86, 116, 20, 30, stem);
            Shadowed(c, new SKRect(56, 144, 136, 176), 8, C(0x6D4C2F), C(0x4A321E), C(0x2E1E12), 0);
            using var star = Star(96, 64, 22, 9);
            using var sp = P(SKColors.White.WithAlpha(200));
            c.DrawPath(star, sp);
        });
        // The band is drawn last and covers the inner ends of the tails, which stop at x = 44 and
        // 212 while it runs from 30 to 226. The 64 px side borders hold tails and band corners, so
        // stretching affects just the plain middle.
        Add("Ribbon", 256, 96, c =>
        {
            using var tails = P(C(0xB03A2E));
            using var lt = new SKPath();
            lt.MoveTo(4, 30);
            lt.LineTo(44, 30);
            lt.LineTo(44, 86);
            lt.LineTo(4, 86);
            lt.LineTo(20, 58);
            lt.Close();
            c.DrawPath(lt, tails);
            using var rt = new SKPath();
            rt.MoveTo(252, 30);
            rt.LineTo(212, 30);
            rt.LineTo(212, 86);
            rt.LineTo(252, 86);
            rt.LineTo(236, 58);
            rt.Close();
            c.DrawPath(rt, tails);
            Shadowed(c, new SKRect(30, 10, 226, 74), 8, C(0xF1665A), C(0xD0392B), C(0x7B1F16), 6);
        }, new SpriteMeta(Border: [64, 0, 64, 0]));
    }
}
