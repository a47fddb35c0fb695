using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Platform;

/// <summary>
/// One frame's drawing as plain values: the renderer walks the scene into a list of these commands,
/// and the list is handed to the graphics driver only when it differs from the one drawn last.
/// Every part is a run of unmanaged values, so two frames compare as two runs of bytes.
/// </summary>
internal sealed class DrawList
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

    [StructLayout(LayoutKind.Sequential)]
    internal struct Command
    {
        public Op Op;
        public RColor Color;
        public uint Texture;

        // Vertices (quads and triangles), the scissor rectangle, the camera or the culling flag.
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
        if (vertexCount + count > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + count));
        }

        vertexCount += count;
        Shapes++;
        return c.A;
    }

    public ref Vertex VertexAt(int i) => ref vertices[i];

    /// <summary>Draws the same picture as <paramref name="other"/>.</summary>
    public bool SameAs(DrawList other) =>
        commandCount == other.commandCount && vertexCount == other.vertexCount && cameraCount == other.cameraCount
        && MemoryMarshal.AsBytes(commands.AsSpan(0, commandCount)).SequenceEqual(MemoryMarshal.AsBytes(other.commands.AsSpan(0, commandCount)))
        && MemoryMarshal.AsBytes(vertices.AsSpan(0, vertexCount)).SequenceEqual(MemoryMarshal.AsBytes(other.vertices.AsSpan(0, vertexCount)))
        && MemoryMarshal.AsBytes(cameras.AsSpan(0, cameraCount)).SequenceEqual(MemoryMarshal.AsBytes(other.cameras.AsSpan(0, cameraCount)));

    /// <summary>Hands the list to the driver (between the window's begin and end of drawing).</summary>
    public void Submit()
    {
        for (var i = 0; i < commandCount; i++)
        {
            ref var c = ref commands[i];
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
