using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Templates;
using Platform.Runtime;
using Platform.Tweening;
using Platform.Typesetting;
using Platform.UI;

namespace Chess.Game.PlayScene;

/// <summary>
/// The toast: shows a tip at full alpha and fades it out over two seconds, standing where it
/// covers no control of the popup on top (nor its texts, nor the edge of a panel of it, where some
/// place allows).
/// </summary>
public class GameTip : Component
{
    public const float FadeSeconds = 2f;

    public RectTransform? rt;
    public AlphaGroup? cg;
    public Text? text;

    private readonly List<UiRect> controls = [];
    private readonly List<UiRect> texts = [];
    private readonly List<UiRect> panels = [];
    private readonly List<UiRect> edges = [];
    private readonly List<Shape> shapes = [];
    private int shape = -1;

    // What the toast was last placed among, and where: while they stay, so does it.
    private readonly List<UiRect> placedFor = [];
    private UiRect placedBox;
    private UiRect placedRoom;
    private bool placeDue;

    // The usual shape's label insets across (BuildToast's) and the narrower shapes' (the face's
    // rounded ends), and the room above and below the text in every shape, in canvas units.
    private const float UsualInset = (1080f - BoardViewRules.ToastWrapWidth) / 2f;
    private const float NarrowInset = 40f;
    private const float EndInset = 20f;

    // The sizes a tip may shrink to, down to the readable floor, and the widths it may wrap at.
    private static readonly float[] FontSizes = [46f, 40f, 35f, 30f, 27f, GameUi.ReadableSize];
    private static readonly float[] Wraps = [BoardViewRules.ToastWrapWidth, 720f, 580f, 460f, 400f, 340f, 280f];

    /// <summary>A shape of the toast: its text's size, its own size and its label's insets across, in canvas units.</summary>
    private readonly record struct Shape(float FontSize, Vector2 Size, float Inset);

    protected override void OnCreate() => ShareEvent.OnGameTip += ShowAuto;

    protected override void OnStart()
    {
        // The toast object must be active at scene start to subscribe; it stays hidden between tips.
        if (cg == null || !Tweens.IsTweening(cg))
        {
            (cg?.Owner ?? Owner).SetActive(false);
        }
    }

    protected override void OnDestroy() => ShareEvent.OnGameTip -= ShowAuto;

    public void ShowAuto(string m)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (text != null)
        {
            text.Value = m;
            MeasureShapes();
            Take(0);
        }

        // Each tip starts from the usual height; it leaves it only for a control in the way.
        if (rt != null)
        {
            rt.AnchoredPosition = Vector2.Zero;
        }

        ShowTip();
        Place();
    }

    /// <summary>
    /// The tip's shapes, largest first: its usual one, then narrower and smaller ones down to the
    /// readable floor, for a popup that leaves it no place of its usual size clear of its texts.
    /// </summary>
    private void MeasureShapes()
    {
        shapes.Clear();
        shape = -1;
        placeDue = true;
        if (text == null)
        {
            return;
        }

        string value = text.Value;
        TextLayout full = Layout(value, FontSizes[0], 0f);
        float h = Layout(value, FontSizes[0], BoardViewRules.ToastWrapWidth).Height;
        Vector2 usual = BoardViewRules.ToastSize(full.Width, h);
        shapes.Add(new Shape(FontSizes[0], usual, UsualInset));
        foreach (float size in FontSizes)
        {
            foreach (float wrap in Wraps)
            {
                TextLayout layout = Layout(value, size, wrap);
                if (layout.SplitsWord)
                {
                    continue;
                }

                // One unit to spare, so the fitted text keeps the size it was measured at.
                Vector2 box = new(layout.Width + (2f * NarrowInset) + 1f, layout.Height + (2f * EndInset) + 1f);
                Shape last = shapes[^1];
                if (MathF.Abs(box.X - last.Size.X) > 0.5f || MathF.Abs(box.Y - last.Size.Y) > 0.5f)
                {
                    shapes.Add(new Shape(size, box, NarrowInset));
                }
            }
        }
    }

    private TextLayout Layout(string value, float size, float wrap) =>
        TextEngine.Layout(new TextRequest(value, size, wrap, text!.Family, text.Bold, text.LineSpacing));

    /// <summary>Gives the toast shape <paramref name="index"/>: its font size, its size and its label's insets.</summary>
    private void Take(int index)
    {
        if (text == null || rt == null || index >= shapes.Count || index == shape)
        {
            return;
        }

        shape = index;
        Shape s = shapes[index];
        text.FontSize = s.FontSize;
        rt.SetSize(s.Size);
        RectTransform.Of(text.Owner).Stretch(s.Inset, EndInset, s.Inset, EndInset);
    }

    // A popup that grows, slides or scrolls while the tip shows may move a control under it.
    protected override void OnLateUpdate() => Place();

    /// <summary>
    /// Keeps the toast where it stands while that covers no control of the popup on top, nor a
    /// text of it, nor lies across the edge of one of its panels, and is clear of the window's
    /// edges and the banner; else moves it up or down to the nearest such place, or sideways where
    /// no height is free. Where its usual shape finds no such place it takes the largest narrower
    /// or smaller one that does, down to the readable floor; where even that cannot keep clear of
    /// the panels' edges it keeps clear of the texts alone, and only where no shape can, of the
    /// controls alone.
    /// </summary>
    public void Place()
    {
        if (rt == null || rt.ParentRect is not { } parent || !Owner.ActiveInHierarchy)
        {
            return;
        }

        UiRect box = TipPlacement.Bounds(rt.Owner);
        float unit = rt.Width > 0f ? box.Width / rt.Width : 0f;
        if (!(unit > 0f))
        {
            return;
        }

        UiRect area = TipPlacement.Bounds(parent.Owner);
        float floor = area.Y;
        float ceiling = area.YMax;
        if (AdOverlayTemplate.ShownBanner is { } banner)
        {
            UiRect strip = TipPlacement.Bounds(banner);
            if (strip.Center.Y < area.Center.Y)
            {
                floor = MathF.Max(floor, strip.YMax);
            }
            else
            {
                ceiling = MathF.Min(ceiling, strip.Y);
            }
        }

        if (DialogManager.Find()?.CurrentDialog is { IsHiding: false } top && top.Owner.ActiveInHierarchy)
        {
            TipPlacement.Controls(top.Owner, controls, texts, panels);
        }
        else
        {
            controls.Clear();
            texts.Clear();
            panels.Clear();
        }

        edges.Clear();
        TipPlacement.Edges(panels, edges);

        float gap = TipPlacement.Gap * unit;
        UiRect room = new(area.X + gap, floor + gap, area.Width - (2f * gap), ceiling - floor - (2f * gap));

        // The blocks, most kept first: the controls, the texts, the edges.
        int controlCount = controls.Count;
        controls.AddRange(texts);
        int textCount = controls.Count;
        controls.AddRange(edges);

        // Nothing moved since the toast was placed: it stays (a search over every shape is not for every frame).
        if (placeDue || !Same(box, placedBox) || !Same(room, placedRoom) || !SameBlocks(controls))
        {
            placeDue = false;
            placedFor.Clear();
            placedFor.AddRange(controls);
            placedRoom = room;
            UiRect? placed = Settle(box, room, controls, gap, unit, all: true);
            if (placed == null)
            {
                controls.RemoveRange(textCount, controls.Count - textCount);
                placed = Settle(box, room, controls, gap, unit, all: true);
            }

            if (placed == null)
            {
                controls.RemoveRange(controlCount, controls.Count - controlCount);
                controls.AddRange(edges);
                placed = Settle(box, room, controls, gap, unit, all: false);
            }

            if (placed == null)
            {
                controls.RemoveRange(controlCount, controls.Count - controlCount);
                placed = Settle(box, room, controls, gap, unit, all: false);
            }

            placedBox = placed ?? box;
        }

        controls.RemoveRange(controlCount, controls.Count - controlCount);
    }

    private static bool Same(UiRect a, UiRect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    private bool SameBlocks(List<UiRect> blocks)
    {
        if (blocks.Count != placedFor.Count)
        {
            return false;
        }

        for (int i = 0; i < blocks.Count; i++)
        {
            if (!Same(blocks[i], placedFor[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Moves the toast to the nearest place clear of the blocks in the largest of its shapes that
    /// has one (<paramref name="all"/>), or in its usual shape alone; its new rectangle, or null
    /// where no shape has a place.
    /// </summary>
    private UiRect? Settle(UiRect box, UiRect room, List<UiRect> blocks, float gap, float unit, bool all)
    {
        int count = all ? Math.Max(1, shapes.Count) : 1;
        for (int i = 0; i < count; i++)
        {
            Vector2 size = i < shapes.Count ? shapes[i].Size * unit : new Vector2(box.Width, box.Height);
            UiRect at = new(box.Center.X - (size.X / 2f), box.Center.Y - (size.Y / 2f), size.X, size.Y);
            if (TipPlacement.FreeSpot(at, room, blocks, gap) is { } free)
            {
                Take(i);
                if (Vector2.Distance(free, box.Center) > 0.01f)
                {
                    rt!.AnchoredPosition += (free - box.Center) / unit;
                }

                return new UiRect(free.X - (size.X / 2f), free.Y - (size.Y / 2f), size.X, size.Y);
            }
        }

        return null;
    }

    public void ShowTip()
    {
        if (cg == null)
        {
            return;
        }

        AlphaGroup group = cg;
        Tweens.Kill(group);
        group.Owner.SetActive(true);
        group.Alpha = 1f;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSeconds)
            .SetEase(Ease.InCubic)
            .SetTarget(group)
            .OnComplete(() => group.Owner.SetActive(false));
    }
}
