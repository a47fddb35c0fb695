namespace Platform.Tests;

/// <summary>What the comparison of two frames' drawing commands finds changed (no window needed).</summary>
public sealed class DrawListCompareTests
{
    private const int W = 800;
    private const int H = 600;

    /// <summary>A frame: a clear, a backdrop, a clipped field with a light at <paramref name="lightX"/> (none when null), a corner badge.</summary>
    private static DrawList Frame(float? lightX, byte badge = 255, byte clear = 0)
    {
        var list = new DrawList();
        list.Clear(new Raylib_cs.Color((int)clear, 0, 0, 255));
        Quad(list, 0, 0, W, H, 200);
        list.Flush();
        list.BeginScissor(100, 100, 300, 200);
        if (lightX is { } x)
        {
            Quad(list, x, 50, 60, 400, 255);
        }

        list.Flush();
        list.EndScissor();
        Quad(list, 700, 500, 50, 50, badge);
        return list;
    }

    private static void Quad(DrawList list, float x, float y, float w, float h, byte alpha)
    {
        var v = list.Shape(DrawList.Op.Quad2D, 1, new Raylib_cs.Color(255, 255, 255, (int)alpha), 4);
        list.VertexAt(v) = new DrawList.Vertex { X = x, Y = y };
        list.VertexAt(v + 1) = new DrawList.Vertex { X = x, Y = y + h };
        list.VertexAt(v + 2) = new DrawList.Vertex { X = x + w, Y = y + h };
        list.VertexAt(v + 3) = new DrawList.Vertex { X = x + w, Y = y };
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // The light moves inside its clip: its old and new places, cut to the clip.
        { "moved", "Area", "100,100,81,200" },

        // The light leaves the clip (a command fewer): where it was, cut to the clip.
        { "gone", "Area", "119,100,62,200" },

        // The light moves and the badge fades: two rectangles, not one around both.
        { "two", "Area", "100,100,81,200 699,499,52,52" },
        { "same", "None", "" },
        { "clear", "Whole", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyTheShapesThatChangedMakeTheAreaAndAnythingElseChangesTheWhole(string change, string kind, string expected)
    {
        var old = Frame(120);
        var now = change switch
        {
            "moved" => Frame(100),
            "gone" => Frame(null),
            "two" => Frame(100, badge: 128),
            "clear" => Frame(120, clear: 9),
            _ => Frame(120),
        };
        var areas = new List<DrawList.Area>();
        Assert.Equal(kind, now.Compare(old, W, H, areas).ToString());
        Assert.Equal(expected, string.Join(' ', areas.OrderBy(a => a.X).Select(a => $"{a.X},{a.Y},{a.Width},{a.Height}")));
    }
}
