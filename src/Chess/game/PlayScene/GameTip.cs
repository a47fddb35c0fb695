using System.Numerics;
using Platform;

namespace Chess;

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
            float w = text.GetPreferredWidth() / text.PixelsPerUnit;
            float h = text.GetPreferredHeight(BoardViewRules.ToastWrapWidth) / text.PixelsPerUnit;
            rt?.SetSize(BoardViewRules.ToastSize(w, h));
        }

        // Each tip starts from the usual height; it leaves it only for a control in the way.
        if (rt != null)
        {
            rt.AnchoredPosition = Vector2.Zero;
        }

        ShowTip();
        Place();
    }

    // A popup that grows, slides or scrolls while the tip shows may move a control under it.
    protected override void OnLateUpdate() => Place();

    /// <summary>
    /// Keeps the toast where it stands while that covers no control of the popup on top (nor a
    /// text of it, nor lies across the edge of one of its panels, where a place clears those too)
    /// and is clear of the window's edges and the banner; else moves it up or down to the nearest
    /// such place, or sideways where no height is free.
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

        // Clear of the texts and the panels' edges too where that leaves a place, then of the
        // texts, then of the edges; a control is never covered.
        int controlCount = controls.Count;
        controls.AddRange(texts);
        int textCount = controls.Count;
        controls.AddRange(edges);
        Vector2? spot = TipPlacement.FreeSpot(box, room, controls, gap);
        controls.RemoveRange(textCount, controls.Count - textCount);
        spot ??= TipPlacement.FreeSpot(box, room, controls, gap);
        controls.RemoveRange(controlCount, controls.Count - controlCount);
        if (spot == null)
        {
            controls.AddRange(edges);
            spot = TipPlacement.FreeSpot(box, room, controls, gap);
            controls.RemoveRange(controlCount, controls.Count - controlCount);
        }

        spot ??= TipPlacement.FreeSpot(box, room, controls, gap);
        if (spot is { } free
            && Vector2.Distance(free, box.Center) > 0.01f)
        {
            rt.AnchoredPosition += (free - box.Center) / unit;
        }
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
