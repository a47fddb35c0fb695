using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform;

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

    /// <summary>
    /// Draws every level under every shade alpha twice into the top left of the window's buffer,
    /// blended and folded, and keeps the alphas where the two agree. Call with the window's
    /// context current before its first frame, which draws over all of it.
    /// </summary>
    internal static unsafe void CheckShadeFold(int width, int height)
    {
        Array.Clear(FoldsExactly);
        FoldableAlphas = 0;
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
            Rlgl.DisableScissorTest();
            for (var a = 0; a < 256; a++)
            {
                Row(texture, a, 255);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Color4ub(0, 0, 0, (byte)a);
                Rlgl.Vertex2f(0, a);
                Rlgl.Vertex2f(0, a + 1);
                Rlgl.Vertex2f(256, a + 1);
                Rlgl.Vertex2f(256, a);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }

            Rlgl.DrawRenderBatchActive();
            Read(blended, height);
            for (var a = 0; a < 256; a++)
            {
                Row(texture, a, (byte)(255 - a));
            }

            Rlgl.DrawRenderBatchActive();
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

    private static void Row(Texture2D texture, int y, byte keep) => CopyFrom(texture, new Area(0, y, 256, 1), keep);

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
    private int ShadeOver(Area area, int headLength)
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
                    return !clip && !threeD && FoldsExactly[c.Color.A] && IsBlackOver(in c, area) ? i : -1;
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
