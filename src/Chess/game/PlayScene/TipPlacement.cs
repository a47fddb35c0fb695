using System.Numerics;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Game.PlayScene;

/// <summary>
/// Where the toast stands: where it is (at first its usual height) unless a control of the popup
/// on top lies there; then at the nearest height, still centred across, that covers none; where
/// no height is free (a list of tiles running the window's height), moved sideways the least way
/// that frees one. The popup's texts (its title) are kept clear as its controls are wherever some
/// place clears both, and so are the edges of its panels: the toast stands on a panel or off it,
/// not across its edge. All rectangles are in window space (y up).
/// </summary>
public static class TipPlacement
{
    /// <summary>Room kept between the toast and a control or the window's edge, in canvas units.</summary>
    public const float Gap = 12f;

    private static readonly UiRect Everywhere = new(-1e6f, -1e6f, 2e6f, 2e6f);

    /// <summary>The drawn rectangles of the controls under <paramref name="root"/>, each cut to the scroll views it sits in.</summary>
    public static void Controls(SceneObject root, List<UiRect> into) => Controls(root, into, null);

    /// <summary>The same, and into <paramref name="texts"/> those of the texts outside the controls.</summary>
    public static void Controls(SceneObject root, List<UiRect> into, List<UiRect>? texts) => Controls(root, into, texts, null);

    /// <summary>
    /// The same, and into <paramref name="panels"/> those of the panels outside the controls: the
    /// drawn faces that take presses (the popup's own plate, a box on it).
    /// </summary>
    public static void Controls(SceneObject root, List<UiRect> into, List<UiRect>? texts, List<UiRect>? panels)
    {
        into.Clear();
        texts?.Clear();
        panels?.Clear();
        Walk(root, Everywhere, into, texts, panels);
    }

    /// <summary>
    /// Adds the four edges of each panel to <paramref name="into"/> as lines: a box kept a gap
    /// away from them lies on the panel, with its margin, or off it.
    /// </summary>
    public static void Edges(List<UiRect> panels, List<UiRect> into)
    {
        for (int i = 0; i < panels.Count; i++)
        {
            UiRect p = panels[i];
            into.Add(new UiRect(p.X, p.Y, 0f, p.Height));
            into.Add(new UiRect(p.XMax, p.Y, 0f, p.Height));
            into.Add(new UiRect(p.X, p.Y, p.Width, 0f));
            into.Add(new UiRect(p.X, p.YMax, p.Width, 0f));
        }
    }

    /// <summary>The rectangle an interface object covers in window space.</summary>
    public static UiRect Bounds(SceneObject obj)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        RectTransform.Of(obj).GetWorldCorners(c);
        float left = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float right = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float bottom = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float top = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new UiRect(left, bottom, right - left, top - bottom);
    }

    /// <summary>
    /// The centre nearest to <paramref name="box"/>'s own at which it stays inside
    /// <paramref name="room"/> and keeps <paramref name="gap"/> away from every block: at its own
    /// place across when some height there is free (see <see cref="FreeCentre"/>), else beside a
    /// block, shifted across as little as frees a height; null when there is none.
    /// </summary>
    public static Vector2? FreeSpot(UiRect box, UiRect room, IReadOnlyList<UiRect> blocks, float gap)
    {
        Vector2 from = box.Center;
        if (FreeCentre(from.Y, box.Height, box.X, box.XMax, room.Y, room.YMax, blocks, gap) is { } y)
        {
            return new Vector2(from.X, y);
        }

        // Sideways the box must fit in the room; it stands a gap beside the block it clears.
        float half = box.Width / 2f;
        Vector2? best = null;
        for (int i = 0; i < blocks.Count; i++)
        {
            Consider(blocks[i].XMax + gap + half);
            Consider(blocks[i].X - gap - half);
        }

        return best;

        void Consider(float x)
        {
            if (x - half < room.X || x + half > room.XMax || (best is { } b && MathF.Abs(b.X - from.X) <= MathF.Abs(x - from.X)))
            {
                return;
            }

            if (FreeCentre(from.Y, box.Height, x - half, x + half, room.Y, room.YMax, blocks, gap) is { } free)
            {
                best = new Vector2(x, free);
            }
        }
    }

    /// <summary>
    /// The centre height nearest to <paramref name="from"/> at which a box of the given height,
    /// spanning <paramref name="left"/> to <paramref name="right"/>, stays between
    /// <paramref name="floor"/> and <paramref name="ceiling"/> and keeps <paramref name="gap"/>
    /// away from every block beside or under it; null when there is none.
    /// </summary>
    public static float? FreeCentre(float from, float height, float left, float right, float floor, float ceiling, IReadOnlyList<UiRect> blocks, float gap)
    {
        float half = height / 2f;
        float lo = floor + half;
        float hi = ceiling - half;
        if (lo > hi)
        {
            return null;
        }

        float? best = null;
        Consider(Math.Clamp(from, lo, hi));
        for (int i = 0; i < blocks.Count; i++)
        {
            if (Across(blocks[i]))
            {
                Consider(blocks[i].Y - gap - half);
                Consider(blocks[i].YMax + gap + half);
            }
        }

        return best;

        bool Across(UiRect b) => b.XMax + gap > left && b.X - gap < right;

        void Consider(float y)
        {
            if (y < lo || y > hi || (best is { } b && MathF.Abs(b - from) <= MathF.Abs(y - from)))
            {
                return;
            }

            // A box standing exactly a gap away touches nothing; the slack absorbs rounding.
            const float Slack = 0.01f;
            for (int i = 0; i < blocks.Count; i++)
            {
                UiRect r = blocks[i];
                if (Across(r) && y > r.Y - gap - half + Slack && y < r.YMax + gap + half - Slack)
                {
                    return;
                }
            }

            best = y;
        }
    }

    private static void Walk(SceneObject obj, UiRect clip, List<UiRect> into, List<UiRect>? texts, List<UiRect>? panels)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<RectTransform>() == null)
        {
            return;
        }

        if (obj.GetComponent<ClipMask>() != null)
        {
            clip = clip.Intersect(Bounds(obj));
        }

        bool control = obj.GetComponent<Selectable>() is { IsActiveAndEnabled: true } && !IsCatcher(obj);
        List<UiRect>? list = control ? into : null;
        if (list == null && texts != null && obj.GetComponent<Text>() is { IsActiveAndEnabled: true, Value.Length: > 0, Color.A: > 0f })
        {
            list = texts;
        }
        else if (list == null && panels != null && obj.GetComponent<Image>() is { IsActiveAndEnabled: true, RaycastTarget: true, Color.A: > 0f })
        {
            list = panels;
        }

        if (list != null)
        {
            UiRect seen = Bounds(obj).Intersect(clip);
            if (seen.Width > 0f && seen.Height > 0f)
            {
                list.Add(seen);
            }
        }

        // A control's own label and face lie on it: its rectangle covers them.
        List<UiRect>? innerTexts = control ? null : texts;
        List<UiRect>? innerPanels = control ? null : panels;
        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], clip, into, innerTexts, innerPanels);
        }
    }

    // A see-through press catcher over the window (a result popup's skip) shows nothing to cover.
    private static bool IsCatcher(SceneObject obj) =>
        obj.Children.Count == 0 && obj.GetComponent<Graphic>() is not { Color.A: > 0f };
}
