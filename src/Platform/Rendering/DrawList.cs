using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Runtime;
using Platform.Scene3D;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Platform.Rendering;

/// <summary>
/// One frame's drawing as plain values: the renderer walks the scene into a list of these commands,
/// and the list is handed to the graphics driver only when it differs from the one drawn last.
/// Every part is a run of unmanaged values, so two frames compare as runs of bytes. Where the
/// picture kept on screen can be drawn over in part, only the rectangle that holds every changed
/// shape is drawn again (<see cref="Compare"/>, <see cref="SubmitWithin"/>): a light sweeping over
/// a title costs the title's pixels, not the window's.
/// </summary>
internal sealed partial class DrawList
{
    internal enum Op : byte
    {
        Clear,
        Quad2D,
        Quad3D,
        Triangles2D,
        BeginScissor,
        EndScissor,
        Flush,
        Begin3D,
        End3D,
        BackfaceCulling,
    }

    /// <summary>How a picture differs from the one drawn before it.</summary>
    internal enum Change : byte
    {
        None,
        Area,
        Whole,
    }

    /// <summary>A rectangle of window pixels, from the top left.</summary>
    internal readonly record struct Area(int X, int Y, int Width, int Height)
    {
        /// <summary>The first command of the new picture whose change the area holds.</summary>
        public int First { get; init; }

        public bool Overlaps(float x0, float y0, float x1, float y1) => x1 >= X && x0 <= X + Width && y1 >= Y && y0 <= Y + Height;

        public bool Intersects(Area b) => X < b.X + b.Width && b.X < X + Width && Y < b.Y + b.Height && b.Y < Y + Height;

        public bool IsEmpty => Width <= 0 || Height <= 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct Command
    {
        public Op Op;
        public RColor Color;
        public uint Texture;

        // Vertices (quads and triangles; C: a 3D quad's camera), the scissor rectangle, the camera or the culling flag.
        public int A;
        public int B;
        public int C;
        public int D;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct Vertex
    {
        public float X;
        public float Y;
        public float Z;
        public float U;
        public float V;
    }

    private Command[] commands = new Command[256];
    private Vertex[] vertices = new Vertex[1024];
    private Camera3D[] cameras = new Camera3D[4];
    private int commandCount;
    private int vertexCount;
    private int cameraCount;

    /// <summary>Commands this list begins with that equal the other list's, after <see cref="Compare"/>.</summary>
    public int SameHead { get; private set; }

    /// <summary>
    /// After <see cref="Compare"/>: how many of this list's first commands show what the kept
    /// picture of the other list's first commands shows (0: none, or the change cut through them).
    /// </summary>
    public int KeptLength { get; private set; }

    /// <summary>Quads and fans in the list (a cost figure).</summary>
    public int Shapes { get; private set; }

    public void Reset()
    {
        commandCount = vertexCount = cameraCount = 0;
        Shapes = 0;
    }

    private ref Command Add(Op op)
    {
        if (commandCount == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        ref var c = ref commands[commandCount++];
        c = default;
        c.Op = op;
        return ref c;
    }

    public void Clear(RColor color) => Add(Op.Clear).Color = color;

    public void Flush() => Add(Op.Flush);

    public void BackfaceCulling(bool on) => Add(Op.BackfaceCulling).A = on ? 1 : 0;

    public void BeginScissor(int x, int y, int w, int h)
    {
        ref var c = ref Add(Op.BeginScissor);
        (c.A, c.B, c.C, c.D) = (x, y, w, h);
    }

    public void EndScissor() => Add(Op.EndScissor);

    public void Begin3D(Camera3D camera)
    {
        if (cameraCount == cameras.Length)
        {
            Array.Resize(ref cameras, cameras.Length * 2);
        }

        cameras[cameraCount] = camera;
        Add(Op.Begin3D).A = cameraCount++;
    }

    public void End3D() => Add(Op.End3D);

    /// <summary>A shape of <paramref name="count"/> vertices, to be filled through <see cref="VertexAt"/>.</summary>
    public int Shape(Op op, uint texture, RColor color, int count)
    {
        ref var c = ref Add(op);
        c.Texture = texture;
        c.Color = color;
        c.A = vertexCount;
        c.B = count;
        c.C = op == Op.Quad3D ? cameraCount - 1 : 0;
        if (vertexCount + count > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + count));
        }

        vertexCount += count;
        Shapes++;
        return c.A;
    }

    public ref Vertex VertexAt(int i) => ref vertices[i];

    /// <summary>
    /// Where this picture differs from <paramref name="old"/> (both drawn into a window of
    /// <paramref name="width"/> × <paramref name="height"/>): the commands both lists begin and end
    /// with are passed over, and the rectangle around every shape between them, old and new, is
    /// the area (a few rectangles, clipped as the shapes are, less what an opaque shape drawn over
    /// them hides). Outside them every pixel is made by the same shapes in the same order. A change
    /// of anything but shapes (a clear, a clip, a camera), or a 3D shape reaching behind its
    /// camera, changes the whole picture.
    /// </summary>
    /// <remarks>
    /// <paramref name="kept"/> is the number of the old list's first commands whose picture is kept
    /// apart; <see cref="KeptLength"/> says where they end in this list, and the rectangles where a
    /// change among them shows are added to <paramref name="stale"/>.
    /// </remarks>
    public Change Compare(DrawList old, int width, int height, List<Area> areas, int kept = 0, List<Area>? stale = null)
    {
        areas.Clear();
        Pending.Clear();
        coversFound = false;
        KeptLength = 0;
        int n = commandCount, m = old.commandCount, first = 0;
        while (first < n && first < m && SameCommand(first, old, first))
        {
            first++;
        }

        SameHead = first;
        if (first == n && first == m)
        {
            KeptLength = kept;
            return Change.None;
        }

        var tail = 0;
        while (n - 1 - tail >= first && m - 1 - tail >= first && SameCommand(n - 1 - tail, old, m - 1 - tail))
        {
            tail++;
        }

        // Where the kept commands end in this list: -1 until known, 0 when a change cuts through them.
        var mapped = kept <= first ? kept : kept >= m - tail ? kept + n - m : -1;
        if (n == m)
        {
            // Command for command (two changes with a clip between them): only the shapes that differ count.
            mapped = kept;
            for (var i = first; i < n - tail; i++)
            {
                if (!SameCommand(i, old, i) && !ClipChanged(old, i, i, width, height)
                    && (!Changed(this, i, i, i, width, height) || !Changed(old, i, i, i, width, height)))
                {
                    return Change.Whole;
                }
            }
        }
        else
        {
            // Shapes came or went (a light that left its clip): the clips and cameras between must be
            // the same ones, and between two of them only the shapes that differ count.
            int i = first, j = first;
            while (true)
            {
                int i1 = i, j1 = j;
                while (i1 < n - tail && IsShape(commands[i1].Op))
                {
                    i1++;
                }

                while (j1 < m - tail && IsShape(old.commands[j1].Op))
                {
                    j1++;
                }

                int same = 0, sameEnd = 0;
                while (i + same < i1 && j + same < j1 && SameCommand(i + same, old, j + same))
                {
                    same++;
                }

                while (i1 - sameEnd - 1 >= i + same && j1 - sameEnd - 1 >= j + same && SameCommand(i1 - sameEnd - 1, old, j1 - sameEnd - 1))
                {
                    sameEnd++;
                }

                if (mapped < 0 && kept >= j && kept <= j1)
                {
                    mapped = kept <= j + same ? i + (kept - j) : kept >= j1 - sameEnd ? i1 - (j1 - kept) : 0;
                }

                // The old shapes stood where the new run of changes is: what is drawn after it covers them.
                for (var k = i + same; k < i1 - sameEnd; k++)
                {
                    if (!Changed(this, k, k, k, width, height))
                    {
                        return Change.Whole;
                    }
                }

                for (var k = j + same; k < j1 - sameEnd; k++)
                {
                    if (!Changed(old, k, i + same, i1 - sameEnd - 1, width, height))
                    {
                        return Change.Whole;
                    }
                }

                if (i1 == n - tail || j1 == m - tail)
                {
                    if (i1 != n - tail || j1 != m - tail)
                    {
                        return Change.Whole;
                    }

                    break;
                }

                if (!SameCommand(i1, old, j1) && !ClipChanged(old, i1, j1, width, height))
                {
                    return Change.Whole;
                }

                i = i1 + 1;
                j = j1 + 1;
            }
        }

        KeptLength = Math.Max(mapped, 0);
        foreach (var (box, at, coverAfter) in Pending)
        {
            AddUncovered(areas, box, coverAfter, n, at, MaxAreas);

            // A change among the kept commands shows in their picture wherever none of them hides it.
            if (stale != null && at < KeptLength)
            {
                AddUncovered(stale, box, coverAfter, KeptLength, 0, MaxAreas * 2);
            }
        }

        return areas.Count > 0 ? Change.Area : Change.None;
    }

    /// <summary>
    /// Notes a clip that moved or changed its size (a popup that scales in): what is drawn inside
    /// it changes within both rectangles at most, under what is drawn after its end. False for
    /// any other change of a command that is not a shape.
    /// </summary>
    private bool ClipChanged(DrawList old, int i, int j, int width, int height)
    {
        ref var a = ref commands[i];
        ref var b = ref old.commands[j];
        if (a.Op != Op.BeginScissor || b.Op != Op.BeginScissor)
        {
            return false;
        }

        var x0 = Math.Max(0, Math.Min(a.A, b.A));
        var y0 = Math.Max(0, Math.Min(a.B, b.B));
        var x1 = Math.Min(width, Math.Max(a.A + a.C, b.A + b.C));
        var y1 = Math.Min(height, Math.Max(a.B + a.D, b.B + b.D));
        var end = i + 1;
        while (end < commandCount && commands[end].Op is not (Op.EndScissor or Op.BeginScissor))
        {
            end++;
        }

        if (x1 > x0 && y1 > y0)
        {
            Pending.Add((new Area(x0, y0, x1 - x0, y1 - y0), i, end));
        }

        return true;
    }

    // The changed shapes of a comparison: their rectangle, the first command of this list they
    // change, and the last command drawn under them.
    private readonly List<(Area Box, int At, int CoverAfter)> Pending = [];

    private static bool IsShape(Op op) => op is Op.Quad2D or Op.Quad3D or Op.Triangles2D or Op.Flush;

    /// <summary>The most rectangles a frame is drawn in; more are joined.</summary>
    private const int MaxAreas = 6;

    /// <summary>
    /// Notes shape <paramref name="i"/> of <paramref name="of"/> (this list or the old one) as
    /// changed at command <paramref name="at"/> of this list, drawn under the commands after
    /// <paramref name="coverAfter"/>; false when its pixels cannot be bounded.
    /// </summary>
    private bool Changed(DrawList of, int i, int at, int coverAfter, int width, int height)
    {
        if (!of.ShapeBox(i, width, height, out var box))
        {
            return false;
        }

        if (!box.IsEmpty)
        {
            Pending.Add((box, at, coverAfter));
        }

        return true;
    }

    /// <summary>The window pixels shape <paramref name="i"/> covers inside its clip (maybe none); false when it cannot be bounded.</summary>
    private bool ShapeBox(int i, int width, int height, out Area area)
    {
        area = default;
        ref var c = ref commands[i];
        if (c.Op == Op.Flush)
        {
            return true;
        }

        var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        if (c.Op == Op.Quad3D)
        {
            var viewProjection = ViewProjection(cameras[c.C], width, height);
            for (var v = c.A; v < c.A + c.B; v++)
            {
                ref var p = ref vertices[v];
                var clip = Vector4.Transform(new Vector4(p.X, p.Y, p.Z, 1), viewProjection);
                if (clip.W <= 1e-4f)
                {
                    return false;
                }

                box = Widen(box, (clip.X / clip.W + 1) * 0.5f * width, (1 - (clip.Y / clip.W)) * 0.5f * height);
            }
        }
        else if (c.Op is Op.Quad2D or Op.Triangles2D)
        {
            for (var v = c.A; v < c.A + c.B; v++)
            {
                box = Widen(box, vertices[v].X, vertices[v].Y);
            }
        }
        else
        {
            return false;
        }

        // A pixel's edge more on each side: the driver's rounding of an edge is its own.
        var x0 = Math.Max(0, (int)MathF.Floor(box.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y) - 1);
        var x1 = Math.Min(width, (int)MathF.Ceiling(box.Z) + 1);
        var y1 = Math.Min(height, (int)MathF.Ceiling(box.W) + 1);
        if (ScissorAt(i) is { } s)
        {
            (x0, y0, x1, y1) = (Math.Max(x0, s.X), Math.Max(y0, s.Y), Math.Min(x1, s.X + s.Width), Math.Min(y1, s.Y + s.Height));
        }

        if (x1 > x0 && y1 > y0)
        {
            area = new Area(x0, y0, x1 - x0, y1 - y0);
        }

        return true;
    }

    /// <summary>The clip in force at command <paramref name="i"/>, if any.</summary>
    private Area? ScissorAt(int i)
    {
        for (var k = i - 1; k >= 0; k--)
        {
            ref var c = ref commands[k];
            if (c.Op == Op.EndScissor)
            {
                return null;
            }

            if (c.Op == Op.BeginScissor)
            {
                return new Area(c.A, c.B, c.C, c.D);
            }
        }

        return null;
    }

    /// <summary>Adds a rectangle, joining it with those it touches, and the closest pair while there are more than <paramref name="most"/>.</summary>
    internal static void AddArea(List<Area> areas, Area add, int most)
    {
        for (var k = 0; k < areas.Count; k++)
        {
            // Rectangles that meet are joined, unless that draws much more (the bands left of a
            // change around a panel that hides its middle): drawing a place twice costs, but
            // shows the same pixels.
            if (Touch(areas[k], add) && Size(Union(areas[k], add)) * 4 <= (Size(areas[k]) + Size(add)) * 5)
            {
                add = Union(areas[k], add);
                areas.RemoveAt(k);
                k = -1;
            }
        }

        areas.Add(add);
        while (areas.Count > most)
        {
            int bestA = 0, bestB = 1;
            var bestGrowth = long.MaxValue;
            for (var a = 0; a < areas.Count; a++)
            {
                for (var b = a + 1; b < areas.Count; b++)
                {
                    var u = Union(areas[a], areas[b]);
                    var growth = Size(u) - Size(areas[a]) - Size(areas[b]);
                    if (growth < bestGrowth)
                    {
                        (bestA, bestB, bestGrowth) = (a, b, growth);
                    }
                }
            }

            var joined = Union(areas[bestA], areas[bestB]);
            areas.RemoveAt(bestB);
            areas.RemoveAt(bestA);
            AddArea(areas, joined, most);
        }
    }

    private static bool Touch(Area a, Area b) =>
        a.X <= b.X + b.Width && b.X <= a.X + a.Width && a.Y <= b.Y + b.Height && b.Y <= a.Y + a.Height;

    private static Area Union(Area a, Area b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return new Area(x0, y0, Math.Max(a.X + a.Width, b.X + b.Width) - x0, Math.Max(a.Y + a.Height, b.Y + b.Height) - y0)
        {
            First = Math.Min(a.First, b.First),
        };
    }

    private static long Size(Area a) => (long)a.Width * a.Height;

    /// <summary>True when a shape of the list is drawn with one of these textures.</summary>
    public bool UsesAny(HashSet<uint> textures)
    {
        for (var i = 0; i < commandCount; i++)
        {
            if (commands[i].Op is Op.Quad2D or Op.Quad3D or Op.Triangles2D && textures.Contains(commands[i].Texture))
            {
                return true;
            }
        }

        return false;
    }

    private bool SameCommand(int i, DrawList other, int j)
    {
        ref var a = ref commands[i];
        ref var b = ref other.commands[j];
        if (a.Op != b.Op)
        {
            return false;
        }

        switch (a.Op)
        {
            case Op.Quad2D:
            case Op.Quad3D:
            case Op.Triangles2D:
                return SameColor(a.Color, b.Color) && a.Texture == b.Texture && a.B == b.B
                    && MemoryMarshal.AsBytes(vertices.AsSpan(a.A, a.B)).SequenceEqual(MemoryMarshal.AsBytes(other.vertices.AsSpan(b.A, b.B)));
            case Op.Clear:
                return SameColor(a.Color, b.Color);
            case Op.Begin3D:
                return MemoryMarshal.AsBytes(cameras.AsSpan(a.A, 1)).SequenceEqual(MemoryMarshal.AsBytes(other.cameras.AsSpan(b.A, 1)));
            case Op.BeginScissor:
            case Op.BackfaceCulling:
                return a.A == b.A && a.B == b.B && a.C == b.C && a.D == b.D;
            default:
                return true;
        }
    }

    private static bool SameColor(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static Vector4 Widen(Vector4 box, float x, float y) =>
        new(MathF.Min(box.X, x), MathF.Min(box.Y, y), MathF.Max(box.Z, x), MathF.Max(box.W, y));

    /// <summary>The camera's view and projection as the driver's 3D mode sets them up (right-handed, row vectors).</summary>
    private static Matrix4x4 ViewProjection(Camera3D camera, int width, int height)
    {
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var aspect = width / (float)Math.Max(1, height);
        var projection = camera.Projection == Raylib_cs.CameraProjection.Perspective
            ? Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * MathF.PI / 180f, aspect, 0.01f, 1000f)
            : Matrix4x4.CreateOrthographic(camera.FovY * aspect, camera.FovY, 0.01f, 1000f);
        return view * projection;
    }

    /// <summary>
    /// Draws the list again inside <paramref name="area"/> alone, over the picture drawn before:
    /// the same shapes in the same order under a scissor, those wholly outside passed over, so the
    /// pixels come out as a whole drawing makes them.
    /// </summary>
    /// <remarks>
    /// When <paramref name="headLength"/> is above 0, the picture the first commands make is kept
    /// whole in the texture <paramref name="head"/>: it is copied into the area instead, and of
    /// those commands only the clips and cameras are set again for the ones after. The copy is a
    /// quad drawn without blending, texel for pixel, in the same pass as the rest: a copy between
    /// framebuffers would make the driver finish and start its work once more each frame.
    /// </remarks>
    public void SubmitWithin(Area area, int height, int headLength = 0, Texture2D head = default, bool copy = true)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Scissor(area, height);
        var folded = -1;
        if (headLength > 0 && copy)
        {
            // A popup's black shade over the kept picture darkens the copy itself: one pass over
            // the window instead of two, most of what a fading popup costs.
            folded = ShadeOver(area, headLength);
            var keep = folded >= 0 ? (byte)(255 - commands[folded].Color.A) : (byte)255;
            ShadesFolded += folded >= 0 ? 1 : 0;

            // Where an opaque shape drawn later repaints every pixel (the board over the table),
            // the copy under it is left out.
            if (Repainted(area, headLength, folded) is { } hidden)
            {
                CopiesAround++;
                int x0 = area.X, y0 = area.Y, x1 = area.X + area.Width, y1 = area.Y + area.Height;
                int hx0 = hidden.X, hy0 = hidden.Y, hx1 = hidden.X + hidden.Width, hy1 = hidden.Y + hidden.Height;
                CopyPart(head, x0, y0, x1, hy0, keep);
                CopyPart(head, x0, hy1, x1, y1, keep);
                CopyPart(head, x0, hy0, hx0, hy1, keep);
                CopyPart(head, hx1, hy0, x1, hy1, keep);
            }
            else
            {
                CopyFrom(head, area, keep);
            }
        }

        for (var i = 0; i < commandCount; i++)
        {
            ref var c = ref commands[i];
            if (i < headLength && c.Op is Op.Clear or Op.Quad2D or Op.Quad3D or Op.Triangles2D or Op.Flush)
            {
                continue;
            }

            switch (c.Op)
            {
                case Op.BeginScissor:
                    {
                        Rlgl.DrawRenderBatchActive();
                        var x0 = Math.Max(area.X, c.A);
                        var y0 = Math.Max(area.Y, c.B);
                        var x1 = Math.Min(area.X + area.Width, c.A + c.C);
                        var y1 = Math.Min(area.Y + area.Height, c.B + c.D);
                        Scissor(new Area(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)), height);
                        break;
                    }

                case Op.EndScissor:
                    Rlgl.DrawRenderBatchActive();
                    Scissor(area, height);
                    break;
                case Op.Quad2D:
                case Op.Triangles2D:
                    if (i != folded && Overlaps(in c, area))
                    {
                        SubmitShape(in c);
                    }

                    break;
                default:
                    SubmitOne(in c);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Draws the first <paramref name="length"/> commands whole into the target being drawn (a
    /// framebuffer that keeps them), closing a clip or a 3D mode they leave open.
    /// </summary>
    public void SubmitHead(int length)
    {
        bool clip = false, threeD = false;
        for (var i = 0; i < length; i++)
        {
            ref var c = ref commands[i];
            SubmitOne(in c);
            clip = c.Op == Op.BeginScissor || (clip && c.Op != Op.EndScissor);
            threeD = c.Op == Op.Begin3D || (threeD && c.Op != Op.End3D);
        }

        if (threeD)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndMode3D();
        }

        if (clip)
        {
            Raylib.EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Copies the window's buffer as drawn so far into the texture (its size).</summary>
    public static void CopyWindowTo(Texture2D texture)
    {
        Rlgl.DrawRenderBatchActive();
        glBindTexture(GlTexture2D, texture.Id);
        glCopyTexSubImage2D(GlTexture2D, 0, 0, 0, 0, 0, texture.Width, texture.Height);
        glBindTexture(GlTexture2D, 0);
    }

    private const uint GlTexture2D = 0x0DE1;

    [DllImport("libGL.so.1")]
    private static extern void glBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1")]
    private static extern void glCopyTexSubImage2D(uint target, int level, int xoffset, int yoffset, int x, int y, int width, int height);

    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Copies of the kept picture that left out what an opaque shape repaints (a test's figure).</summary>
    internal static int CopiesAround { get; private set; }

    /// <summary>
    /// The largest part of the area that one opaque shape drawn after the kept commands repaints
    /// whole, when it is worth copying around (an eighth of the area or more). A shade drawn with
    /// the copy is not among them: opaque, it is the copy itself.
    /// </summary>
    private Area? Repainted(Area area, int headLength, int folded)
    {
        if (!coversFound)
        {
            FindCovers();
        }

        Area? best = null;
        long bestSize = (long)area.Width * area.Height / 8;
        foreach (var (at, c) in Covers)
        {
            if (at < headLength || at == folded || !c.Intersects(area))
            {
                continue;
            }

            int x0 = Math.Max(area.X, c.X), y0 = Math.Max(area.Y, c.Y);
            int x1 = Math.Min(area.X + area.Width, c.X + c.Width), y1 = Math.Min(area.Y + area.Height, c.Y + c.Height);
            var size = (long)(x1 - x0) * (y1 - y0);
            if (size > bestSize)
            {
                (best, bestSize) = (new Area(x0, y0, x1 - x0, y1 - y0), size);
            }
        }

        return best;
    }

    private static void CopyPart(Texture2D texture, int x0, int y0, int x1, int y1, byte keep)
    {
        if (x1 > x0 && y1 > y0)
        {
            CopyFrom(texture, new Area(x0, y0, x1 - x0, y1 - y0), keep);
        }
    }

    /// <summary>
    /// Puts the texture's pixels of the area in place, replacing what is there (rows from the
    /// bottom, as the window's buffer is), each channel times <paramref name="keep"/> / 255.
    /// </summary>
    private static void CopyFrom(Texture2D texture, Area area, byte keep = 255)
    {
        float w = texture.Width, h = texture.Height;
        float x0 = area.X, y0 = area.Y, x1 = area.X + area.Width, y1 = area.Y + area.Height;
        float u0 = x0 / w, u1 = x1 / w, vTop = 1 - (y0 / h), vBottom = 1 - (y1 / h);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(keep, keep, keep, 255);
        Rlgl.TexCoord2f(u0, vTop);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, vBottom);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, vBottom);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, vTop);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static void Scissor(Area a, int height) => Rlgl.Scissor(a.X, height - a.Y - a.Height, a.Width, a.Height);

    private bool Overlaps(in Command c, Area area)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var v = c.A; v < c.A + c.B; v++)
        {
            ref var p = ref vertices[v];
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }

        return area.Overlaps(x0 - 1, y0 - 1, x1 + 1, y1 + 1);
    }

    /// <summary>Hands the list to the driver (between the window's begin and end of drawing).</summary>
    public void Submit()
    {
        for (var i = 0; i < commandCount; i++)
        {
            SubmitOne(in commands[i]);
        }
    }

    private void SubmitOne(in Command c)
    {
        switch (c.Op)
        {
            case Op.Clear:
                Raylib.ClearBackground(c.Color);
                break;
            case Op.Flush:
                Rlgl.DrawRenderBatchActive();
                break;
            case Op.BackfaceCulling:
                if (c.A != 0)
                {
                    Rlgl.EnableBackfaceCulling();
                }
                else
                {
                    Rlgl.DisableBackfaceCulling();
                }

                break;
            case Op.BeginScissor:
                Raylib.BeginScissorMode(c.A, c.B, c.C, c.D);
                break;
            case Op.EndScissor:
                Raylib.EndScissorMode();
                break;
            case Op.Begin3D:
                Raylib.BeginMode3D(cameras[c.A]);

                // Sprites are sorted, not depth-tested (the 2D default, kept for the canvases after).
                Rlgl.DisableDepthTest();
                Rlgl.DisableBackfaceCulling();
                break;
            case Op.End3D:
                Rlgl.DrawRenderBatchActive();
                Raylib.EndMode3D();
                break;
            default:
                SubmitShape(in c);
                break;
        }
    }

    private void SubmitShape(in Command c)
    {
        // The texture after the mode: a change of mode starts a draw with the default texture.
        Rlgl.Begin(c.Op == Op.Triangles2D ? DrawMode.Triangles : DrawMode.Quads);
        Rlgl.SetTexture(c.Texture);
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        var threeD = c.Op == Op.Quad3D;
        for (var v = c.A; v < c.A + c.B; v++)
        {
            ref var p = ref vertices[v];
            Rlgl.TexCoord2f(p.U, p.V);
            if (threeD)
            {
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            else
            {
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
