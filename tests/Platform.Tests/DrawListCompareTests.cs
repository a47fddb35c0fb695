using Platform.Host.Windowing;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Tests;

/// <summary>What the comparison of two frames' drawing commands finds changed (no window needed).</summary>
public sealed class DrawListCompareTests
{
    private const int W = 800;
    private const int H = 600;

    /// <summary>
    /// A frame: a clear, a backdrop, a clipped field with a light at <paramref name="lightX"/>
    /// (none when null), a corner badge, and an opaque plain panel over it when given.
    /// </summary>
    private static DrawList Frame(float? lightX, byte badge = 255, byte clear = 0, (float X, float Y, float W, float H)? panel = null, int clipX = 100)
    {
        var list = new DrawList();
        list.Clear(new Raylib_cs.Color((int)clear, 0, 0, 255));
        Quad(list, 0, 0, W, H, 200);
        list.Flush();
        list.BeginScissor(clipX, 100, 300, 200);
        if (lightX is { } x)
        {
            Quad(list, x, 50, 60, 400, 255);
        }

        list.Flush();
        list.EndScissor();
        Quad(list, 700, 500, 50, 50, badge);
        if (panel is { } p)
        {
            // The driver's plain white texture: opaque wherever the colour is.
            Quad(list, p.X, p.Y, p.W, p.H, 255, Raylib_cs.Rlgl.GetTextureIdDefault());
        }

        return list;
    }

    private static void Quad(DrawList list, float x, float y, float w, float h, byte alpha, uint texture = 1)
    {
        var v = list.Shape(DrawList.Op.Quad2D, texture, new Raylib_cs.Color(255, 255, 255, (int)alpha), 4);
        list.VertexAt(v) = new DrawList.Vertex { X = x, Y = y };
        list.VertexAt(v + 1) = new DrawList.Vertex { X = x, Y = y + h, V = 1 };
        list.VertexAt(v + 2) = new DrawList.Vertex { X = x + w, Y = y + h, U = 1, V = 1 };
        list.VertexAt(v + 3) = new DrawList.Vertex { X = x + w, Y = y, U = 1 };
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

        // An opaque panel over the whole field hides the move; over its lower half, that half.
        { "hidden", "None", "" },
        { "half hidden", "Area", "100,100,81,100" },

        // A see-through one hides nothing.
        { "behind glass", "Area", "100,100,81,200" },
        { "clear", "Whole", "" },

        // The clip moves (a popup scaling in): what it shows changes within its old and new places.
        { "clip moved", "Area", "100,100,340,200" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyTheShapesThatChangedMakeTheAreaAndAnythingElseChangesTheWhole(string change, string kind, string expected)
    {
        (float, float, float, float)? panel = change switch
        {
            "hidden" => (90, 90, 320, 220),
            "half hidden" => (90, 200, 320, 120),
            _ => null,
        };
        var old = Frame(120, panel: panel);
        var now = change switch
        {
            "moved" or "hidden" or "half hidden" => Frame(100, panel: panel),
            "behind glass" => Glass(Frame(100)),
            "gone" => Frame(null),
            "two" => Frame(100, badge: 128),
            "clear" => Frame(120, clear: 9),
            "clip moved" => Frame(120, clipX: 140),
            _ => Frame(120),
        };
        if (change == "behind glass")
        {
            old = Glass(old);
        }

        var areas = new List<DrawList.Area>();
        Assert.Equal(kind, now.Compare(old, W, H, areas).ToString());
        Assert.Equal(expected, string.Join(' ', areas.OrderBy(a => a.X).Select(a => $"{a.X},{a.Y},{a.Width},{a.Height}")));
    }

    /// <summary>A panel over the field with the colour's alpha below full.</summary>
    private static DrawList Glass(DrawList list)
    {
        Quad(list, 90, 90, 320, 220, 254, Raylib_cs.Rlgl.GetTextureIdDefault());
        return list;
    }

    /// <summary>A 64-texel panel, opaque but for its rounded corners and a soft two-texel edge.</summary>
    private static TextureOpacity RoundedPanel()
    {
        const int S = 64;
        var pixels = new byte[S * S * 4];
        for (var y = 0; y < S; y++)
        {
            for (var x = 0; x < S; x++)
            {
                float dx = Math.Max(0, Math.Max(14 - x, x - (S - 15))), dy = Math.Max(0, Math.Max(14 - y, y - (S - 15)));
                var inside = x >= 2 && y >= 2 && x < S - 2 && y < S - 2 && (dx * dx) + (dy * dy) <= 12 * 12;
                pixels[(((y * S) + x) * 4) + 3] = inside ? (byte)255 : (byte)0;
            }
        }

        return TextureOpacity.FromRgba(pixels, S, S);
    }

    [Theory]
    [InlineData(250f, "None")]
    [InlineData(100f, "Area")]
    public void ARoundedPanelHidesWhatMovesUnderItsOpaqueMiddleButNotBesideItOrUnderItsCorner(float lightX, string kind)
    {
        const uint Panel = 77;
        TextureStore.NoteOpacity(Panel, RoundedPanel());
        try
        {
            DrawList With(float x)
            {
                var list = Frame(x);
                Quad(list, 150, 60, 380, 280, 255, Panel);
                return list;
            }

            var areas = new List<DrawList.Area>();
            var change = With(lightX).Compare(With(lightX + 20), W, H, areas).ToString();
            var found = string.Join(' ', areas.Select(a => $"{a.X},{a.Y},{a.Width},{a.Height}"));
            Assert.True(kind == change, change + ": " + found);

            // Beside the panel and under its rounded corner (14 texels of 64 across 380 pixels), not further in.
            Assert.All(areas, a => Assert.True(a.X == 100 && a.X + a.Width <= 150 + 84, found));
        }
        finally
        {
            TextureStore.NoteOpacity(Panel, null);
        }
    }

    [Fact]
    public void AnOpacityMapFindsOpaqueRectanglesWithTheirSamplingMargin()
    {
        var panel = RoundedPanel();
        Assert.False(panel.Covers(0, 0, 1, 1, 0));
        Assert.True(panel.Covers(16 / 64f, 16 / 64f, 48 / 64f, 48 / 64f, 0));

        // A band across the middle reaches the soft edge but not the corners.
        Assert.True(panel.Covers(3 / 64f, 20 / 64f, 61 / 64f, 44 / 64f, 0));
        Assert.False(panel.Covers(3 / 64f, 20 / 64f, 61 / 64f, 44 / 64f, 4));
        Assert.False(panel.Covers(0, 20 / 64f, 1, 44 / 64f, 0));
    }
}
