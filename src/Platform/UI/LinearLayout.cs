/*
 * Lays children in a single line, with IsRow choosing the main axis. PreferredSize adds child
 * sizes along that axis and takes the largest across it; the base class's Arrange may resize the
 * rectangle to that result before calling ArrangeChildren. There, all sizes are settled first,
 * because the free space depends on their total, and only then are the children placed.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>Children side by side (a row) or one under another (a column).</summary>
public abstract class LinearLayout : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Set the children's width (row: preferred; column: the group's inner width).</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>
    /// In a row, children take the group's inner height. In a column this only lets ForceExpandMain
    /// stretch them.
    /// </summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>Stretch children across the free space of the main axis.</summary>
    public bool ForceExpandMain { get; set; }

    protected abstract bool IsRow { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = LaidOutChildren();
            float main = 0, cross = 0;
            foreach (var c in children)
            {
                var s = ChildSize(c);
                main += IsRow ? s.X : s.Y;
                cross = MathF.Max(cross, IsRow ? s.Y : s.X);
            }

            main += Spacing * Math.Max(0, children.Count - 1);
            return IsRow
                ? new Vector2(main + PaddingLeft + PaddingRight, cross + PaddingTop + PaddingBottom)
                : new Vector2(cross + PaddingLeft + PaddingRight, main + PaddingTop + PaddingBottom);
        }
    }

    protected override void ArrangeChildren()
    {
        var children = LaidOutChildren();
        if (children.Count == 0)
        {
            return;
        }

        var inner = Rect.Size - new Vector2(PaddingLeft + PaddingRight, PaddingTop + PaddingBottom);
        var sizes = new Vector2[children.Count];
        float total = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var s = ChildSize(children[i]);
            if (IsRow && ControlChildHeight)
            {
                s.Y = inner.Y;
            }

            if (!IsRow && ControlChildWidth)
            {
                s.X = inner.X;
            }

            sizes[i] = s;
            total += IsRow ? s.X : s.Y;
        }

        total += Spacing * (children.Count - 1);
        var free = (IsRow ? inner.X : inner.Y) - total;
        // Stretching also needs the control flag of the main axis. In a row with inner width 300,
        // children of 100 and 50 with spacing 10 leave 140 free, so each gains 70.
        if (ForceExpandMain && free > 0 && ((IsRow && ControlChildWidth) || (!IsRow && ControlChildHeight)))
        {
            var each = free / children.Count;
            for (var i = 0; i < sizes.Length; i++)
            {
                if (IsRow)
                {
                    sizes[i].X += each;
                }
                else
                {
                    sizes[i].Y += each;
                }
            }

            // The stretched children fill the axis, so alignment has nothing left to shift.
            free = 0;
        }

        // Overflowing children make free negative; the clamp then starts them at the leading
        // padding, whatever the alignment.
        var pos = (IsRow ? AlignX : AlignY) * MathF.Max(0, free);
        for (var i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            if (IsRow)
            {
                // Not clamped, unlike the main axis: a centred child taller than the inner height
                // overhangs equally above and below.
                var y = PaddingTop + ((inner.Y - s.Y) * AlignY);
                PlaceTopLeft(children[i], PaddingLeft + pos, y, s);
                pos += s.X + Spacing;
            }
            else
            {
                var x = PaddingLeft + ((inner.X - s.X) * AlignX);
                PlaceTopLeft(children[i], x, PaddingTop + pos, s);
                pos += s.Y + Spacing;
            }
        }
    }
}
