using System.Numerics;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// Arranges the active children of its object. The interface pass lays out every group each
/// frame (deepest first, so nested groups that fit their content are measured before their
/// parents); <see cref="LayoutRebuilder.ForceRebuild"/> does it at once.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Resize the own rectangle's width to the content.</summary>
    public bool FitWidth { get; set; }

    /// <summary>Resize the own rectangle's height to the content.</summary>
    public bool FitHeight { get; set; }

    public RectTransform Rect => RectTransform.Of(Owner);

    /// <summary>The size the content needs, padding included.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Positions (and sizes, where the group controls them) the children now.</summary>
    public void Arrange()
    {
        var preferred = PreferredSize;
        if (FitWidth || FitHeight)
        {
            var size = Rect.Size;
            Rect.SetSize(new Vector2(FitWidth ? preferred.X : size.X, FitHeight ? preferred.Y : size.Y));
        }

        ArrangeChildren();
    }

    internal static Vector2 ChildSize(RectTransform child)
    {
        var element = child.Owner.GetComponent<LayoutElement>();
        var size = child.Size;
        var group = child.Owner.GetComponent<LayoutGroup>();
        if (group != null && group.IsActiveAndEnabled && (group.FitWidth || group.FitHeight))
        {
            var p = group.PreferredSize;
            size = new Vector2(group.FitWidth ? p.X : size.X, group.FitHeight ? p.Y : size.Y);
        }

        if (element != null)
        {
            size = new Vector2(element.PreferredWidth >= 0 ? element.PreferredWidth : size.X, element.PreferredHeight >= 0 ? element.PreferredHeight : size.Y);
        }

        return size;
    }

    protected abstract void ArrangeChildren();

    protected List<RectTransform> LaidOutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var le = child.GetComponent<LayoutElement>();
            if (le != null && le.IgnoreLayout)
            {
                continue;
            }

            list.Add(RectTransform.Of(child));
        }

        return list;
    }

    /// <summary>0 left/top, 0.5 centre, 1 right/bottom.</summary>
    protected float AlignX => ChildAlignment switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    protected float AlignY => ChildAlignment switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>Places a child's top-left corner at (x, y) measured from the group's top-left corner (y down).</summary>
    protected static void PlaceTopLeft(RectTransform child, float x, float y, Vector2 size)
    {
        var pivot = child.Pivot;
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeOffset = size;
        child.AnchoredPosition = new Vector2(x + (pivot.X * size.X), -(y + ((1 - pivot.Y) * size.Y)));
    }
}
