using Platform.Runtime;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// What an opaque shape hides: a change drawn under it shows nowhere it covers, so the area
/// drawn again leaves those pixels out.
/// </summary>
internal sealed partial class DrawList
{
    // The opaque rectangles of this list (command, window pixels), found once a comparison needs them.
    private readonly List<(int At, Area Box)> Covers = [];
    private bool coversFound;

    /// <summary>
    /// Adds to <paramref name="into"/> what of <paramref name="box"/> no opaque shape among the
    /// commands after <paramref name="after"/> and before <paramref name="before"/> hides, as a few
    /// rectangles.
    /// </summary>
    private void AddUncovered(List<Area> into, Area box, int after, int before, int first, int most)
    {
        if (!coversFound)
        {
            FindCovers();
        }

        Pieces.Clear();
        Pieces.Add(box);
        foreach (var (at, c) in Covers)
        {
            if (at <= after || at >= before)
            {
                continue;
            }

            for (var k = Pieces.Count - 1; k >= 0; k--)
            {
                var p = Pieces[k];
                if (!c.Intersects(p))
                {
                    continue;
                }

                // What is left of the piece around the cover: the bands above and below it, and
                // beside it between them.
                Pieces.RemoveAt(k);
                int x0 = p.X, y0 = p.Y, x1 = p.X + p.Width, y1 = p.Y + p.Height;
                int cx0 = Math.Max(x0, c.X), cy0 = Math.Max(y0, c.Y), cx1 = Math.Min(x1, c.X + c.Width), cy1 = Math.Min(y1, c.Y + c.Height);
                AddPiece(x0, y0, x1, cy0);
                AddPiece(x0, cy1, x1, y1);
                AddPiece(x0, cy0, cx0, cy1);
                AddPiece(cx1, cy0, x1, cy1);
            }

            if (Pieces.Count == 0 || Pieces.Count > MostPieces)
            {
                break;
            }
        }

        foreach (var p in Pieces)
        {
            AddArea(into, p with { First = first }, most);
        }
    }

    private void AddPiece(int x0, int y0, int x1, int y1)
    {
        if (x1 > x0 && y1 > y0)
        {
            Pieces.Add(new Area(x0, y0, x1 - x0, y1 - y0));
        }
    }

    // What is left of a changed rectangle while its covers are taken away; past this many, the rest stays.
    private const int MostPieces = 16;
    private readonly List<Area> Pieces = [];

    /// <summary>
    /// Notes every 2D quad that hides what is under it: upright, not see-through, drawn from an
    /// opaque part of its texture (less the sides where it is not, as the rounded corners of a
    /// panel), and only the pixels whose centres it holds.
    /// </summary>
    private void FindCovers()
    {
        coversFound = true;
        Covers.Clear();
        if (partsAt != Renderer.TextureChanges)
        {
            // A texture came or went: its name may now stand for other pixels.
            PartsOf.Clear();
            partsAt = Renderer.TextureChanges;
        }

        // Only what is drawn from the first change on can hide a change.
        var white = Rlgl.GetTextureIdDefault();
        var clip = ScissorAt(SameHead);
        for (var i = SameHead; i < commandCount; i++)
        {
            ref var c = ref commands[i];
            if (c.Op == Op.BeginScissor)
            {
                clip = new Area(c.A, c.B, c.C, c.D);
                continue;
            }

            if (c.Op == Op.EndScissor)
            {
                clip = null;
                continue;
            }

            if (c.Op != Op.Quad2D || c.B != 4 || c.Color.A != 255)
            {
                continue;
            }

            ref var a = ref vertices[c.A];
            ref var b = ref vertices[c.A + 1];
            ref var d = ref vertices[c.A + 2];
            ref var e = ref vertices[c.A + 3];
            const float Even = 0.01f;
            if (MathF.Abs(a.X - b.X) > Even || MathF.Abs(d.X - e.X) > Even || MathF.Abs(a.Y - e.Y) > Even || MathF.Abs(b.Y - d.Y) > Even)
            {
                continue;
            }

            // The quad's sides on screen and the texture coordinates along them.
            float x0 = a.X, x1 = d.X, y0 = a.Y, y1 = b.Y, uL = a.U, uR = d.U, vT = a.V, vB = b.V;
            if (x1 < x0)
            {
                (x0, x1, uL, uR) = (x1, x0, uR, uL);
            }

            if (y1 < y0)
            {
                (y0, y1, vT, vB) = (y1, y0, vB, vT);
            }

            var quad = new QuadSides(x0, x1, y0, y1, uL, uR, vT, vB);
            if (c.Texture == white)
            {
                AddCover(i, clip, quad, 0, 0, 0, 0);
            }
            else if (TextureStore.OpacityOf(c.Texture) is { } opacity)
            {
                // The same quad of the same texture has the same opaque parts in every frame.
                if (!PartsOf.TryGetValue((c.Texture, quad), out var parts))
                {
                    Parts.Clear();
                    FindOpaqueParts(opacity, quad);
                    parts = [.. Parts];
                    if (PartsOf.Count >= MostRemembered)
                    {
                        PartsOf.Clear();
                    }

                    PartsOf[(c.Texture, quad)] = parts;
                }

                foreach (var (left, right, top, bottom) in parts)
                {
                    AddCover(i, clip, quad, left, right, top, bottom);
                }
            }
        }
    }

    // The opaque parts of quads seen (window pixels off each side), while no texture comes or goes.
    private static readonly Dictionary<(uint Texture, QuadSides Quad), (float L, float R, float T, float B)[]> PartsOf = [];
    private static readonly List<(float L, float R, float T, float B)> Parts = [];
    private static int partsAt = -1;
    private const int MostRemembered = 4096;

    /// <summary>A quad's sides on screen and the texture coordinates along them.</summary>
    private readonly record struct QuadSides(float X0, float X1, float Y0, float Y1, float UL, float UR, float VT, float VB);

    private static readonly float[] Insets = [0f, 2f, 4f, 8f, 16f, 32f, 64f, 128f];

    /// <summary>
    /// Notes the parts of a quad drawn from opaque texels: texels are taken off each side that
    /// samples see-through ones (the soft edge and rounded corners of a panel) until the rest is
    /// opaque; then the two bands across it that reach further to the sides, as far as they can.
    /// </summary>
    private static void FindOpaqueParts(TextureOpacity opacity, QuadSides q)
    {
        float texelsX = MathF.Abs(q.UR - q.UL) * opacity.Width, texelsY = MathF.Abs(q.VB - q.VT) * opacity.Height;
        if (texelsX < 1 || texelsY < 1)
        {
            return;
        }

        // Texels per window pixel: a drawing smaller than its texture samples further out (its
        // mipmaps); a larger one a texel past the edge at most.
        var spread = MathF.Max(texelsX / MathF.Max(1f, q.X1 - q.X0), texelsY / MathF.Max(1f, q.Y1 - q.Y0));
        var margin = spread > 1 ? (6 * spread) + 2 : 2;
        float sx = MathF.Sign(q.UR - q.UL) / (float)opacity.Width, sy = MathF.Sign(q.VB - q.VT) / (float)opacity.Height;
        bool Opaque(int l, int r, int t, int b) =>
            Insets[l] + Insets[r] < texelsX && Insets[t] + Insets[b] < texelsY
            && opacity.Covers(q.UL + (Insets[l] * sx), q.VT + (Insets[t] * sy), q.UR - (Insets[r] * sx), q.VB - (Insets[b] * sy), margin);

        int left = 0, right = 0, top = 0, bottom = 0;
        var found = false;
        for (var round = 0; round < 4 * Insets.Length && !found; round++)
        {
            if (Opaque(left, right, top, bottom))
            {
                found = true;
                break;
            }

            float u0 = q.UL + (Insets[left] * sx), u1 = q.UR - (Insets[right] * sx), v0 = q.VT + (Insets[top] * sy), v1 = q.VB - (Insets[bottom] * sy);

            // The sides whose edge samples something see-through between its corners move in;
            // when only the corners do, the top and the bottom.
            var moved = false;
            if (left < Insets.Length - 1 && !opacity.Covers(u0, v0, u0 + sx, v1, margin, -margin))
            {
                (left, moved) = (left + 1, true);
            }

            if (right < Insets.Length - 1 && !opacity.Covers(u1 - sx, v0, u1, v1, margin, -margin))
            {
                (right, moved) = (right + 1, true);
            }

            if (top < Insets.Length - 1 && !opacity.Covers(u0, v0, u1, v0 + sy, -margin, margin))
            {
                (top, moved) = (top + 1, true);
            }

            if (bottom < Insets.Length - 1 && !opacity.Covers(u0, v1 - sy, u1, v1, -margin, margin))
            {
                (bottom, moved) = (bottom + 1, true);
            }

            if (!moved && top < Insets.Length - 1 && bottom < Insets.Length - 1)
            {
                (top, bottom, moved) = (top + 1, bottom + 1, true);
            }

            if (!moved)
            {
                return;
            }
        }

        if (!found)
        {
            return;
        }

        float perX = (q.X1 - q.X0) / texelsX, perY = (q.Y1 - q.Y0) / texelsY;
        Parts.Add((Insets[left] * perX, Insets[right] * perX, Insets[top] * perY, Insets[bottom] * perY));

        // The bands across it that reach further to the sides, and up and down: past rounded
        // corners each gives up a little of the other way.
        AddBand(across: true);
        AddBand(across: false);

        void AddBand(bool across)
        {
            var best = (L: left, R: right, T: top, B: bottom);
            var bestSize = 0f;
            for (var extra = 0; extra <= 2; extra++)
            {
                // Across: the top and bottom move in by `extra` steps, the sides out as far as they can.
                int l = left, r = right, t = top, b = bottom;
                if (across)
                {
                    (t, b) = (Math.Min(t + extra, Insets.Length - 1), Math.Min(b + extra, Insets.Length - 1));
                }
                else
                {
                    (l, r) = (Math.Min(l + extra, Insets.Length - 1), Math.Min(r + extra, Insets.Length - 1));
                }

                if (!Opaque(l, r, t, b))
                {
                    continue;
                }

                while (across && l > 0 && Opaque(l - 1, r, t, b))
                {
                    l--;
                }

                while (across && r > 0 && Opaque(l, r - 1, t, b))
                {
                    r--;
                }

                while (!across && t > 0 && Opaque(l, r, t - 1, b))
                {
                    t--;
                }

                while (!across && b > 0 && Opaque(l, r, t, b - 1))
                {
                    b--;
                }

                var size = (texelsX - Insets[l] - Insets[r]) * (texelsY - Insets[t] - Insets[b]);
                if ((across ? l < left || r < right : t < top || b < bottom) && size > bestSize)
                {
                    (best, bestSize) = ((l, r, t, b), size);
                }
            }

            if (bestSize > 0)
            {
                Parts.Add((Insets[best.L] * perX, Insets[best.R] * perX, Insets[best.T] * perY, Insets[best.B] * perY));
            }
        }
    }

    /// <summary>Notes the pixels of a quad less so many window pixels on each side whose centres lie inside it and its clip.</summary>
    private void AddCover(int i, Area? clip, in QuadSides q, float left, float right, float top, float bottom)
    {
        float x0 = q.X0 + left, x1 = q.X1 - right, y0 = q.Y0 + top, y1 = q.Y1 - bottom;
        var px0 = (int)MathF.Ceiling(x0 - 0.49f);
        var px1 = (int)MathF.Ceiling(x1 - 0.51f);
        var py0 = (int)MathF.Ceiling(y0 - 0.49f);
        var py1 = (int)MathF.Ceiling(y1 - 0.51f);
        if (clip is { } s)
        {
            (px0, py0, px1, py1) = (Math.Max(px0, s.X), Math.Max(py0, s.Y), Math.Min(px1, s.X + s.Width), Math.Min(py1, s.Y + s.Height));
        }

        if (px1 > px0 && py1 > py0)
        {
            Covers.Add((i, new Area(px0, py0, px1 - px0, py1 - py0)));
        }
    }
}
