using System.Numerics;
using Platform.Runtime;
using Platform.Typesetting;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>Checks on laid-out rectangles in window space: inside a panel with a margin, apart from each other.</summary>
public static class LayoutAssert
{
    /// <summary>The rectangle's bounds in window space: left, bottom, right, top.</summary>
    public static (float Left, float Bottom, float Right, float Top) Bounds(SceneObject obj)
    {
        Vector3[] c = RectTransform.Of(obj).GetWorldCorners();
        return (c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    /// <summary>Window units per layout unit of the object (its drawn width over its layout width).</summary>
    public static float Unit(SceneObject obj)
    {
        (float l, _, float r, _) = Bounds(obj);
        return (r - l) / RectTransform.Of(obj).Width;
    }

    /// <summary>
    /// The inner rectangle lies inside the outer one with at least <paramref name="margin"/> layout
    /// units (of the outer one) to spare on every side.
    /// </summary>
    public static void Inside(SceneObject inner, SceneObject outer, float margin = 0f)
    {
        var i = Bounds(inner);
        var o = Bounds(outer);
        float m = (margin * Unit(outer)) - 0.5f;
        float least = Math.Min(Math.Min(i.Left - o.Left, o.Right - i.Right), Math.Min(i.Bottom - o.Bottom, o.Top - i.Top)) / Unit(outer);
        Assert.True(i.Left - o.Left >= m && o.Right - i.Right >= m && i.Bottom - o.Bottom >= m && o.Top - i.Top >= m,
            $"{inner.Name} keeps {least:0.#} units from the edge of {outer.Name}, wanted {margin}");
    }

    /// <summary>The two rectangles are at least <paramref name="gap"/> window units apart (they do not touch).</summary>
    public static void Apart(SceneObject a, SceneObject b, float gap = 0f)
    {
        var p = Bounds(a);
        var q = Bounds(b);
        bool apart = p.Right + gap <= q.Left || q.Right + gap <= p.Left || p.Top + gap <= q.Bottom || q.Top + gap <= p.Bottom;
        Assert.True(apart, $"{a.Name} ({p.Left:0}..{p.Right:0} x {p.Bottom:0}..{p.Top:0}) and {b.Name} ({q.Left:0}..{q.Right:0} x {q.Bottom:0}..{q.Top:0}) touch");
    }

    /// <summary>A text's laid-out lines fit its box; with <paramref name="lines"/> given, that many lines.</summary>
    public static void Fits(Text text, int lines = 0)
    {
        TextLayout layout = text.CurrentLayout;
        if (lines > 0)
        {
            Assert.True(layout.Lines.Count == lines, $"\"{text.Value}\" takes {layout.Lines.Count} lines, wanted {lines}");
        }

        Assert.True(layout.Width <= text.Rect.Width + 0.5f && layout.Height <= text.Rect.Height + 0.5f,
            $"\"{text.Value}\" is {layout.Width:0}x{layout.Height:0} in a box of {text.Rect.Width:0}x{text.Rect.Height:0}");
    }
}
