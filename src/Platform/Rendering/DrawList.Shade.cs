using System.Runtime.InteropServices;
using Platform.Runtime;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// A popup's black shade right over the kept picture is drawn with the picture's copy: blending
/// black of alpha a over a pixel leaves it times (255 - a) / 255, which the copy's colour does
/// in the same pass. A driver's blend and its shader round a few products differently, so the
/// window tries every alpha on every level once and folds only the alphas that come out the same.
/// </summary>
internal sealed partial class DrawList
{
    // The shade alphas whose fold into the copy gives the blend's very pixels (none until checked).
    private static readonly bool[] FoldsExactly = new bool[256];

    /// <summary>Shades drawn as part of the kept picture's copy (a test's figure).</summary>
    internal static int ShadesFolded { get; private set; }

    internal static bool FoldsExactlyAt(int alpha) => FoldsExactly[alpha];

    /// <summary>Shade alphas found to fold exactly by the last check (a test's figure).</summary>
    internal static int FoldableAlphas { get; private set; }

    /// <summary>True once this window has tried the fold (a new window tries again).</summary>
    internal static bool ShadeChecked { get; private set; }

    /// <summary>A new window: its driver's rounding is found again before a shade is folded.</summary>
    internal static void ForgetShadeCheck()
    {
        ShadeChecked = false;
        Array.Clear(FoldsExactly);
        FoldableAlphas = 0;
    }

    /// <summary>True when the first shape from <paramref name="length"/> on is a black shade over the whole window.</summary>
    internal bool ShadeAt(int length, int width, int height) => ShadeOver(new Area(0, 0, width, height), length, anyAlpha: true) >= 0;

    /// <summary>
    /// Draws every level under every shade alpha twice into the top left of the window's buffer,
    /// blended and folded, and keeps the alphas where the two agree. Called as the first picture
    /// is kept under a shade, in a frame drawn whole over it.
    /// </summary>
    internal static unsafe void CheckShadeFold(int width, int height)
    {
        ForgetShadeCheck();
        ShadeChecked = true;
        if (width < 256 || height < 256)
        {
            return;
        }

        var levels = new byte[256 * 4];
        for (var d = 0; d < 256; d++)
        {
            levels[d * 4] = levels[(d * 4) + 1] = levels[(d * 4) + 2] = (byte)d;
            levels[(d * 4) + 3] = 255;
        }

        uint id;
        fixed (byte* p = levels)
        {
            id = Rlgl.LoadTexture(p, 256, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        if (id == 0)
        {
            return;
        }

        var texture = new Texture2D { Id = id, Width = 256, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var blended = new byte[256 * 256 * 4];
        var folded = new byte[256 * 256 * 4];
        try
        {
            // Each pass is one draw: the rows, then the shades over them.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rows(texture, fold: false);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            for (var a = 0; a < 256; a++)
            {
                Rlgl.Color4ub(0, 0, 0, (byte)a);
                Rlgl.Vertex2f(0, a);
                Rlgl.Vertex2f(0, a + 1);
                Rlgl.Vertex2f(256, a + 1);
                Rlgl.Vertex2f(256, a);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Read(blended, height);
            Rows(texture, fold: true);
            Read(folded, height);
        }
        finally
        {
            Rlgl.UnloadTexture(id);
        }

        // Rows come from the bottom: the shade of alpha a is row 255 - a.
        for (var a = 0; a < 256; a++)
        {
            var row = (255 - a) * 256 * 4;
            var same = true;
            for (var i = 0; i < 256 * 4 && same; i++)
            {
                same = (i & 3) == 3 || blended[row + i] == folded[row + i];
            }

            FoldsExactly[a] = same;
            FoldableAlphas += same ? 1 : 0;
        }

    }

    /// <summary>Every level on each of the top 256 rows, replacing what is there; folded, row a kept by (255 - a) / 255.</summary>
    private static void Rows(Texture2D texture, bool fold)
    {
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        for (var a = 0; a < 256; a++)
        {
            var keep = fold ? (byte)(255 - a) : (byte)255;
            Rlgl.Color4ub(keep, keep, keep, 255);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex2f(0, a);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex2f(0, a + 1);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex2f(256, a + 1);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex2f(256, a);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static unsafe void Read(byte[] into, int height)
    {
        fixed (byte* p = into)
        {
            glReadPixels(0, height - 256, 256, 256, GlRgba, GlUnsignedByte, p);
        }
    }

    /// <summary>
    /// The first shape drawn in the area after the kept commands when it is a flat black quad over
    /// all of it, outside any clip or 3D mode, whose alpha folds exactly (a popup's shade); -1 otherwise.
    /// </summary>
    private int ShadeOver(Area area, int headLength, bool anyAlpha = false)
    {
        bool clip = false, threeD = false;
        for (var i = 0; i < commandCount; i++)
        {
            ref var c = ref commands[i];
            switch (c.Op)
            {
                case Op.BeginScissor:
                    clip = true;
                    break;
                case Op.EndScissor:
                    clip = false;
                    break;
                case Op.Begin3D:
                    threeD = true;
                    break;
                case Op.End3D:
                    threeD = false;
                    break;
                case Op.Quad3D when i >= headLength:
                    return -1;
                case Op.Quad2D or Op.Triangles2D when i >= headLength && Overlaps(in c, area):
                    return !clip && !threeD && (anyAlpha || FoldsExactly[c.Color.A]) && IsBlackOver(in c, area) ? i : -1;
            }
        }

        return -1;
    }

    private bool IsBlackOver(in Command c, Area area)
    {
        if (c.Op != Op.Quad2D || c.B != 4 || c.Texture != Rlgl.GetTextureIdDefault() || c.Color.R != 0 || c.Color.G != 0 || c.Color.B != 0)
        {
            return false;
        }

        // An upright rectangle (top left, bottom left, bottom right, top right) holding the area's pixels.
        ref var a = ref vertices[c.A];
        ref var b = ref vertices[c.A + 1];
        ref var d = ref vertices[c.A + 2];
        ref var e = ref vertices[c.A + 3];
        if (a.X != b.X || d.X != e.X || a.Y != e.Y || b.Y != d.Y)
        {
            return false;
        }

        return MathF.Min(a.X, d.X) <= area.X && MathF.Max(a.X, d.X) >= area.X + area.Width
            && MathF.Min(a.Y, b.Y) <= area.Y && MathF.Max(a.Y, b.Y) >= area.Y + area.Height;
    }

    private const uint GlRgba = 0x1908;
    private const uint GlUnsignedByte = 0x1401;

    [DllImport("libGL.so.1")]
    private static extern unsafe void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
}
