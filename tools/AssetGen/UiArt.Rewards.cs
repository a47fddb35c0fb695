/*
 * Paints the reward pictures: medals, the prize wheel with its centre, pointer and highlight,
 * prize fans, daily task icons, calendar cells and days, chests, a gift box and a counter plate.
 * Rewards hands each one to Add with a name, a pixel size and a draw callback; the bigger figures
 * live in their own methods. DayPicture builds on Prize, Chest, Bulb and UndoArrow, scaling the
 * canvas around some of them and restoring it afterwards. Sizes are fixed pixels, so shapes meant
 * to fit together repeat the same coordinates and must change together.
 */
using SkiaSharp;

namespace AssetGen;

public static partial class UiArt
{
    // ------------------------------------------------------------ medals, wheel, calendar, chest, box

    private static readonly SKColor[] MedalColors =
    [
        C(0x9CCC65), C(0x4DB6AC), C(0x4FC3F7), C(0x5C6BC0), C(0xAB47BC), C(0xEC407A), C(0xFF7043), C(0xFFCA28), C(0xB0BEC5),
    ];

    /// <summary>
    /// Level counts from 0 and is shown as level + 1. The disc of radius 44 is drawn after the
    /// ribbon and hides its lower ends: it begins at y = 36, the ribbon stops at 60.
    /// </summary>
    private static void Medal(SKCanvas c, int level)
    {
        // The table has nine colours, so level must be 0 to 8; 9 would throw. The level tiles read
        // the same table, which keeps a tile and its medal in one colour.
        var col = MedalColors[level];
        using var ribL = P(PieceRenderer.Mix(col, SKColors.Black, 0.2f));
        using var rib = new SKPath();
        rib.MoveTo(40, 4);
        rib.LineTo(60, 4);
        rib.LineTo(74, 60);
        rib.LineTo(54, 60);
        rib.Close();
        rib.MoveTo(88, 4);
        rib.LineTo(68, 4);
        rib.LineTo(54, 60);
        rib.LineTo(74, 60);
        rib.Close();
        c.DrawPath(rib, ribL);
        // Tested from the highest level down, since 8 would also pass the two range tests: 0 to 2
        // get the brown rim, 3 to 5 the pale grey, 6 and 7 gold and 8 its own tone.
        var rim = level == 8 ? C(0xE5E4E2) : level >= 6 ? Gold : level >= 3 ? C(0xC7CFD8) : C(0xD49A6A);
        using var rl = P(PieceRenderer.Mix(rim, SKColors.Black, 0.35f));
        c.DrawCircle(64, 80, 44, rl);
        using var g = SKShader.CreateLinearGradient(new SKPoint(0, 38), new SKPoint(0, 122), [PieceRenderer.Mix(rim, SKColors.White, 0.5f), rim], [0, 1], SKShaderTileMode.Clamp);
        using var rf = new SKPaint { IsAntialias = true, Shader = g };
        c.DrawCircle(64, 80, 41, rf);
        using var inner = P(col);
        c.DrawCircle(64, 80, 31, inner);
        using var star = Star(64, 82, 24, 10);
        using var sp = P(SKColors.White.WithAlpha(70));
        c.DrawPath(star, sp);
        Text(c, (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 64, 94, 38, SKColors.White, PieceRenderer.Mix(col, SKColors.Black, 0.45f));
    }

    private static void Prize(SKCanvas c, int kind)
    {
        // kind k pays k + 1 hints and k + 1 undos: that many bulbs and arrows, fanned.
        int n = kind + 1;
        for (int i = 0; i < n; i++)
        {
            // Spreads the pairs evenly about zero: n = 1 gives 0, n = 4 gives -24, -8, 8 and 24.
            // That becomes a turn of up to 19.2 degrees and a shift of up to 7.2 px.
            float off = (i - ((n - 1) / 2f)) * 16;
            // Save and Restore enclose each pair; without them the turns would add up from one
            // pass to the next.
            c.Save();
            // The pivot is low in the 128 px frame, so the pairs spread at the top and stay close
            // at the foot, like a hand of cards.
            c.RotateDegrees(off * 0.8f, 64, 120);
            UndoArrow(c, 84 + (off * 0.3f), 72, 0.62f);
            Bulb(c, 44 + (off * 0.3f), 66, 0.62f);
            c.Restore();
        }
    }

    /// <summary>The calendar cells' nine-slice border: the 24 px corner with room, and below it the lip.</summary>
    private const int CalendarSide = 32;
    /// <summary>
    /// The cells end at y = 182 of 192, so the bottom border must hold 10 px of lip and margin plus
    /// the 24 px corner, 34 in all; at the sides 4 + 24 = 28 fits in 32. Larger corners or margins
    /// need larger borders.
    /// </summary>
    private const int CalendarBottom = 40;

    /// <summary>
    /// Names carry loop indices, so each loop's bound has to agree with the table or method it
    /// draws from: nine medal colours, five task colours, four prize kinds, seven days.
    /// </summary>
    private static void Rewards()
    {
        for (int i = 0; i < 9; i++)
        {
            // A for loop has one variable shared by the lambdas made in it, so each callback
            // captures its own copy; otherwise one run after the loop would see 9. The loops below
            // do the same.
            int level = i;
            Add($"Medal_{i}", 128, 128, c => Medal(c, level));
        }
        // Sector j spans 45j..45j+45 degrees clockwise from the top and pays prize kind j mod 4; the
        // wheel's template sets each sector's prize (icons and count) over it.
        SKColor[] sector = [C(0x5DADE2), C(0x58D68D), C(0xF5B041), C(0xEC7063)];
        Add("Wheel", 512, 512, c =>
        {
            const float cx = 256, cy = 256, r = 236;
            using var rimShadow = P(SKColors.Black.WithAlpha(60));
            c.DrawCircle(cx, cy + 6, r + 18, rimShadow);
            using var rim = P(C(0x7A3E1C));
            c.DrawCircle(cx, cy, r + 18, rim);
            using var rimIn = P(C(0xB8642E));
            c.DrawCircle(cx, cy, r + 10, rimIn);
            for (int j = 0; j < 8; j++)
            {
                using var wedge = new SKPath();
                wedge.MoveTo(cx, cy);
                // Skia measures angles clockwise from the right, hence -90 for the top; sector 2
                // starts at 0 and ends at 45. Passing false joins the arc to the centre with a
                // line, where true would start a new contour and lose the spoke.
                wedge.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), -90 + (j * 45), 45, false);
                wedge.Close();
                // Odd sectors are lightened. Because 4 is even, j and j + 4 have the same parity,
                // so opposite sectors of one prize kind look alike.
                using var f = P(j % 2 == 0 ? sector[j % 4] : PieceRenderer.Mix(sector[j % 4], SKColors.White, 0.12f));
                c.DrawPath(wedge, f);
                using var l = S(SKColors.White, 4);
                c.DrawPath(wedge, l);
            }
            using var bulbs = P(C(0xFFF1B8));
            for (int j = 0; j < 16; j++)
            {
                // Lamps stand 22.5 degrees apart from the top on, so even ones mark the sector
                // borders and odd ones the middles. At distance 246 and with a radius of 5 they
                // stay inside the rim.
                float a = ((j * 22.5f) - 90) * MathF.PI / 180;
                c.DrawCircle(cx + ((r + 10) * MathF.Cos(a)), cy + ((r + 10) * MathF.Sin(a)), 5, bulbs);
            }
        });
        Add("Wheel_Center", 128, 128, c =>
        {
            using var sh = P(SKColors.Black.WithAlpha(70));
            c.DrawCircle(64, 68, 56, sh);
            // The light sits up and to the left of the middle. The far edge is 20 + 56 = 76 px
            // away from it, beyond the 70 px radius, and Clamp fills that crescent with GoldDark.
            using var g = SKShader.CreateRadialGradient(new SKPoint(52, 48), 70, [C(0xFFE08A), Gold, GoldDark], [0, 0.6f, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawCircle(64, 64, 56, f);
            using var l = S(C(0x7A4A08), 4);
            c.DrawCircle(64, 64, 56, l);
        });
        Add("Wheel_Pointer", 72, 104, c =>
        {
            using var p = new SKPath();
            p.MoveTo(36, 100);
            p.LineTo(6, 30);
            p.ArcTo(new SKRect(6, 4, 66, 64), 180, 180, false);
            p.Close();
            using var l = S(C(0x7A1A1E), 6);
            c.DrawPath(p, l);
            using var f = P(Red);
            c.DrawPath(p, f);
            using var w = P(SKColors.White);
            c.DrawCircle(36, 34, 11, w);
        }, new SpriteMeta(0.5f, 0.75f));
        // The highlight over the winning sector: a wedge of 45 degrees centred on the top, with
        // the wheel's centre as pivot so it turns with the same rotation.
        Add("Wheel_Frame", 512, 512, c =>
        {
            const float cx = 256, cy = 256, r = 236;
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            // -112.5 is the top less half a sector. Sector 0 of the wheel begins at the top
            // instead, so covering sector j takes 45 * j + 22.5 degrees clockwise against the
            // wheel. Centre and radius must match the wheel's.
            wedge.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), -112.5f, 45, false);
            wedge.Close();
            using var f = P(SKColors.White.WithAlpha(90));
            c.DrawPath(wedge, f);
            using var edge = S(C(0xB8741A), 20);
            c.DrawPath(wedge, edge);
            using var l = S(C(0xFFD84A), 13);
            c.DrawPath(wedge, l);
        });
        for (int k = 0; k < 4; k++)
        {
            int kind = k;
            Add($"Prize_{k}", 128, 128, c => Prize(c, kind));
        }
        for (int n = 1; n <= 9; n++)
        {
            int count = n;
            Add($"Amount_{n}", 96, 56, c => Text(c, "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture), 48, 46, 44, SKColors.White, C(0x7A3A08)));
        }
        Add("Node_Off", 48, 48, c =>
        {
            using var f = P(C(0xC4CCD6));
            c.DrawCircle(24, 24, 18, f);
            using var l = S(C(0x8D99A6), 4);
            c.DrawCircle(24, 24, 18, l);
        });
        Add("Node_On", 48, 48, c =>
        {
            using var f = P(Gold);
            c.DrawCircle(24, 24, 20, f);
            using var l = S(GoldDark, 4);
            c.DrawCircle(24, 24, 20, l);
            using var st = Star(24, 25, 11, 5);
            using var w = P(SKColors.White);
            c.DrawPath(st, w);
        });
        Add("Stamp_Done", 128, 128, c =>
        {
            // Comes before the drawing, so rings and tick lean together, counter-clockwise about
            // the middle.
            c.RotateDegrees(-14, 64, 64);
            var col = C(0x2E9E4F).WithAlpha(230);
            using var ring = S(col, 6);
            c.DrawCircle(64, 64, 56, ring);
            using var ring2 = S(col, 3);
            c.DrawCircle(64, 64, 46, ring2);
            using var t = new SKPath();
            t.MoveTo(40, 66);
            t.LineTo(57, 82);
            t.LineTo(90, 46);
            using var tick = S(col, 12);
            c.DrawPath(t, tick);
        });
        // Row icons of the daily tasks by where their Go button leads.
        SKColor[] taskColors = [C(0x3D8BE0), C(0xF0962E), C(0x8E63CE), C(0xE5484D), C(0x2E9E4F)];
        for (int m = 0; m < 5; m++)
        {
            int mode = m;
            Add($"Task_{m}", 112, 112, c =>
            {
                Shadowed(c, new SKRect(6, 6, 106, 100), 24, PieceRenderer.Mix(taskColors[mode], SKColors.White, 0.2f), taskColors[mode], taskColors[mode], 5);
                c.Save();
                // Moved first and scaled second, so 16 and 12 are plain pixels. The cases draw in
                // a 96 px square that lands on x 16 to 96.6 and y 12 to 92.6, within the plate.
                c.Translate(16, 12);
                c.Scale(0.84f);
                switch (mode)
                {
                    case 0:
                    case 4:
                        // Mode 0 takes the king and mode 4 the queen; the rest is the same. The
                        // bitmap is released once it is drawn.
                        using (var king = PieceRenderer.Render(mode == 0 ? PieceType.King : PieceType.Queen, false, PieceStyle.Flat, PiecePalette.All[0], 96, 96, 48, 90, 0.8f))
                        {
                            c.DrawBitmap(king, 0, 0);
                        }
                        break;
                    case 1:
                        using (var f = P(SKColors.White))
                        using (var l = S(SKColors.White, 7))
                        {
                            c.DrawCircle(48, 48, 34, l);
                            c.DrawCircle(48, 48, 18, l);
                            c.DrawCircle(48, 48, 6, f);
                        }
                        break;
                    case 2:
                        using (var w = PieceRenderer.Render(PieceType.Pawn, false, PieceStyle.Flat, PiecePalette.All[0], 96, 96, 30, 90, 0.85f))
                        using (var b = PieceRenderer.Render(PieceType.Pawn, true, PieceStyle.Flat, PiecePalette.All[0], 96, 96, 66, 90, 0.85f))
                        {
                            c.DrawBitmap(w, 0, 0);
                            c.DrawBitmap(b, 0, 0);
                        }
                        break;
                    // With modes 0 to 4 from the loop, this is reached by mode 3 alone.
                    default:
                        using (var st = Star(48, 50, 38, 16))
                        using (var f = P(SKColors.White))
                        {
                            c.DrawPath(st, f);
                        }
                        break;
                }
                c.Restore();
            });
        }
        Add("TaskBadge_Normal", 128, 128, c => TaskButton(c, false));
        Add("TaskBadge_Ready", 128, 128, c => TaskButton(c, true));
        // The cells are nine-sliced, so the wide seventh cell keeps round corners and a thin lip:
        // the border holds the corner, the 6 px lip and the 4 px margin below it.
        var cell = new SpriteMeta(Border: [CalendarSide, CalendarBottom, CalendarSide, CalendarSide]);
        // The three states share rectangle, corner and lip, so one border serves them and swapping
        // the picture moves no edge.
        Add("Calendar_Cell", 160, 192, c => Shadowed(c, new SKRect(4, 4, 156, 182), 24, C(0xFFF6E2), C(0xF3E0BC), C(0xC8A878), 6), cell);
        Add("Calendar_Today", 160, 192, c => Shadowed(c, new SKRect(4, 4, 156, 182), 24, C(0xFFE08A), C(0xF5B041), C(0xB8741A), 6), cell);
        Add("Calendar_Done", 160, 192, c => Shadowed(c, new SKRect(4, 4, 156, 182), 24, C(0xE6E9ED), C(0xC9CFD6), C(0x8D99A6), 6), cell);

        // The collected mark, drawn round on any cell over the grey one.
        Add("Calendar_Tick", 96, 96, c =>
        {
            using var d = P(Green);
            c.DrawCircle(48, 48, 44, d);
            using var w = S(SKColors.White, 11);
            using var t = new SKPath();
            t.MoveTo(25, 50);
            t.LineTo(42, 67);
            t.LineTo(72, 33);
            c.DrawPath(t, w);
        });
        Add("Calendar_Glow", 256, 256, c =>
        {
            // The last stop is fully clear at 126, the circle's own radius, so the glow ends
            // without a visible rim.
            using var g = SKShader.CreateRadialGradient(new SKPoint(128, 128), 126, [C(0xFFF3B0).WithAlpha(220), C(0xFFD050).WithAlpha(110), C(0xFFB000).WithAlpha(0)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawCircle(128, 128, 126, f);
        });
        Add("Chest_Closed", 192, 160, c => Chest(c, false));
        Add("Chest_Open", 192, 160, c => Chest(c, true));
        Add("Box", 160, 128, c =>
        {
            Shadowed(c, new SKRect(10, 20, 150, 122), 10, C(0xEC7063), C(0xC0392B), C(0x7B1F16), 0);
            using var ribbon = P(Gold);
            // The ribbon is 20 px wide and centred on the box at x = 80; the lid's is as wide and
            // centred at 88, so they line up when the lid lies centred on the box.
            c.DrawRect(70, 20, 20, 102, ribbon);
        });
        Add("Box_Lid", 176, 64, c =>
        {
            Shadowed(c, new SKRect(4, 8, 172, 56), 10, C(0xF1948A), C(0xD5493A), C(0x7B1F16), 4);
            using var ribbon = P(Gold);
            c.DrawRect(78, 8, 20, 48, ribbon);
            using var bow = S(GoldDark, 7);
            c.DrawOval(new SKPoint(72, 4), new SKSize(14, 8), bow);
            c.DrawOval(new SKPoint(104, 4), new SKSize(14, 8), bow);
        }, new SpriteMeta(0.5f, 0.2f));
        // The shop's box in two parts on one frame, so the lid can rise and fade off the body.
        Add("Chest_Body", 192, 160, c => ChestBody(c));
        Add("Chest_Lid", 192, 160, c => ChestLid(c));
        for (int d = 0; d < 7; d++)
        {
            int day = d;
            Add($"Calendar_Day_{d}", 128, 128, c => DayPicture(c, day));
        }
        // The counters' plate: a dark pill with a gold rim; the ends stay round when stretched.
        Add("PropCount_Plate", 280, 110, c =>
        {
            using var sh = P(SKColors.Black.WithAlpha(70));
            // With a height of 96 and corners of 48 the ends are full half circles. The shadow's
            // corners end at x = 54, which sets the side border; the 50 px borders above and below
            // leave 10 rows between them.
            c.DrawRoundRect(new SKRect(6, 10, 274, 106), 48, 48, sh);
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 100), [C(0x36414F).WithAlpha(240), C(0x1B222B).WithAlpha(240)], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawRoundRect(new SKRect(4, 4, 276, 100), 48, 48, f);
            using var rim = S(Gold, 4);
            c.DrawRoundRect(new SKRect(6, 6, 274, 98), 46, 46, rim);
            using var hi = S(SKColors.White.WithAlpha(40), 2);
            c.DrawLine(40, 14, 240, 14, hi);
        }, new SpriteMeta(Border: [54, 50, 54, 50]));
    }

    /// <summary>
    /// Glow and coins come first, so the front drawn from y = 74 down covers their lower parts.
    /// ChestLid spans y = 30 to 82 on the same 192 by 160 frame; laid on top it hides the coins,
    /// whose highest edge is y = 59.
    /// </summary>
    private static void ChestBody(SKCanvas c)
    {
        var wood = C(0xA0522D);
        var woodDark = C(0x5E2C12);
        using var glow = SKShader.CreateRadialGradient(new SKPoint(96, 74), 70, [C(0xFFF3B0), C(0xFFD050).WithAlpha(110), C(0xFFB000).WithAlpha(0)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        using var gp = new SKPaint { IsAntialias = true, Shader = glow };
        c.DrawOval(new SKPoint(96, 72), new SKSize(80, 30), gp);
        using var coins = P(Gold);
        using var coinEdge = S(GoldDark, 2);
        foreach (var (x, y) in new[] { (58f, 72f), (80f, 66f), (104f, 70f), (128f, 68f), (94f, 76f), (140f, 75f) })
        {
            c.DrawOval(new SKPoint(x, y), new SKSize(15, 7), coins);
            c.DrawOval(new SKPoint(x, y), new SKSize(15, 7), coinEdge);
        }
        Shadowed(c, new SKRect(20, 74, 172, 150), 12, wood, PieceRenderer.Mix(wood, SKColors.Black, 0.25f), woodDark, 6);
        using var band = P(Gold);
        c.DrawRect(40, 74, 14, 76, band);
        c.DrawRect(138, 74, 14, 76, band);
        using var lockP = P(C(0xFFD36B));
        c.DrawRoundRect(new SKRect(84, 78, 108, 104), 5, 5, lockP);
        using var key = P(woodDark);
        c.DrawCircle(96, 89, 4, key);
    }

    private static void ChestLid(SKCanvas c)
    {
        var wood = C(0xA0522D);
        var woodDark = C(0x5E2C12);
        Shadowed(c, new SKRect(16, 30, 176, 82), 18, PieceRenderer.Mix(wood, SKColors.White, 0.1f), wood, woodDark, 4);
        using var band = P(Gold);
        // Same x and width as the bands of ChestBody, so the gold runs on across the joint when
        // the two are laid together.
        c.DrawRect(40, 30, 14, 52, band);
        c.DrawRect(138, 30, 14, 52, band);
        using var clasp = P(C(0xFFD36B));
        // Hangs 6 px below the lid's edge at 82, over the lock plate of ChestBody that begins at
        // 78.
        c.DrawRoundRect(new SKRect(86, 64, 106, 88), 4, 4, clasp);
    }

    /// <summary>The reward of a calendar day: undos and hints in growing heaps, a chest on the seventh.</summary>
    private static void DayPicture(SKCanvas c, int day)
    {
        // Days count from 0. The default branch serves the seventh day, and any other number would
        // land there too.
        switch (day)
        {
            case 0:
                UndoArrow(c, 42, 66, 0.6f);
                UndoArrow(c, 86, 66, 0.6f);
                break;
            case 1:
                Bulb(c, 42, 64, 0.6f);
                Bulb(c, 86, 64, 0.6f);
                break;
            case 2:
            case 3:
                // Kind 1 gives two bulbs and two arrows, kind 3 four of each.
                Prize(c, day == 2 ? 1 : 3);
                break;
            case 4:
            case 5:
                {
                    // A glowing heap; the sixth day's glows brighter and sparkles.
                    using var glow = SKShader.CreateRadialGradient(new SKPoint(64, 66), 62, [C(0xFFF3B0).WithAlpha((byte)(day == 5 ? 240 : 150)), C(0xFFB000).WithAlpha(0)], [0, 1], SKShaderTileMode.Clamp);
                    using var gp = new SKPaint { IsAntialias = true, Shader = glow };
                    c.DrawCircle(64, 66, 62, gp);
                    c.Save();
                    // Shrinks the heap around 64, 70 to leave room for the glow: the fan's pivot
                    // at y = 120 moves to 112.
                    c.Scale(0.84f, 0.84f, 64, 70);
                    Prize(c, 3);
                    c.Restore();
                    if (day == 5)
                    {
                        using var sp = P(C(0xFFF3B0));
                        foreach (var (x, y, r) in new[] { (22f, 24f, 10f), (106f, 18f, 12f), (112f, 96f, 8f) })
                        {
                            using var st = Star(x, y, r, r * 0.4f);
                            c.DrawPath(st, sp);
                        }
                    }

                    break;
                }
            default:
                {
                    c.Save();
                    // Fits the chest's 192 px width to 128. The shift comes after the scale and so
                    // counts in chest pixels: 24 becomes 16, and the 160 px height lands on y 16
                    // to 122.7.
                    c.Scale(128f / 192f, 128f / 192f);
                    c.Translate(0, 24);
                    Chest(c, true);
                    c.Restore();
                    UndoArrow(c, 44, 40, 0.42f);
                    Bulb(c, 84, 38, 0.42f);
                    using var st = Star(108, 20, 12, 5);
                    using var sp = P(C(0xFFF3B0));
                    c.DrawPath(st, sp);
                    break;
                }
        }
    }

    private static void TaskButton(SKCanvas c, bool ready)
    {
        Shadowed(c, new SKRect(22, 14, 106, 118), 12, C(0xFFF9EF), C(0xEADFC8), C(0xA08A66), 5);
        using var clip = P(C(0x8D6E4A));
        c.DrawRoundRect(new SKRect(44, 6, 84, 24), 6, 6, clip);
        using var line = S(C(0xA08A66), 6);
        foreach (var y in new[] { 46f, 68, 90 })
        {
            c.DrawLine(56, y, 92, y, line);
            // Readiness changes just these boxes, green or brown; the sheet and lines stay the
            // same.
            using var box = S(ready ? Green : C(0xA08A66), 5);
            c.DrawRect(34, y - 7, 12, 12, box);
        }
        // The red marker of a task to collect is the badge's own object, laid over the corner.
    }

    /// <summary>
    /// An open chest has its lid drawn before the box, so that it stands behind, with coins over
    /// the box's edge; a closed one has the lid drawn after, lapping the box by 10 px from y = 70
    /// to 80.
    /// </summary>
    private static void Chest(SKCanvas c, bool open)
    {
        var wood = C(0xA0522D);
        var woodDark = C(0x5E2C12);
        if (open)
        {
            using var glow = SKShader.CreateRadialGradient(new SKPoint(96, 78), 90, [C(0xFFF3B0), C(0xFFD050).WithAlpha(120), C(0xFFB000).WithAlpha(0)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            using var gp = new SKPaint { IsAntialias = true, Shader = glow };
            c.DrawCircle(96, 78, 90, gp);
            Shadowed(c, new SKRect(24, 10, 168, 56), 14, PieceRenderer.Mix(wood, SKColors.Black, 0.2f), woodDark, woodDark, 0);
        }
        Shadowed(c, new SKRect(20, 70, 172, 150), 12, wood, PieceRenderer.Mix(wood, SKColors.Black, 0.25f), woodDark, 6);
        if (!open)
        {
            Shadowed(c, new SKRect(16, 30, 176, 80), 18, PieceRenderer.Mix(wood, SKColors.White, 0.1f), wood, woodDark, 4);
        }
        else
        {
            using var coins = P(Gold);
            foreach (var (x, y) in new[] { (60f, 70f), (84f, 64f), (108f, 68f), (132f, 72f), (96f, 74f) })
            {
                c.DrawOval(new SKPoint(x, y), new SKSize(16, 8), coins);
            }
        }
        using var band = P(Gold);
        // Both forms end at y = 150, the foot of the box: 30 + 120 crosses lid and box, 70 + 80
        // the box alone.
        c.DrawRect(40, open ? 70 : 30, 14, open ? 80 : 120, band);
        c.DrawRect(138, open ? 70 : 30, 14, open ? 80 : 120, band);
        using var lockP = P(C(0xFFD36B));
        // Closed, the lock spans 64 to 94 and bridges the lid's edge at 80; open, it sits wholly
        // on the box.
        c.DrawRoundRect(new SKRect(84, open ? 74 : 64, 108, open ? 100 : 94), 5, 5, lockP);
        using var key = P(woodDark);
        c.DrawCircle(96, open ? 85 : 77, 4, key);
    }
}
