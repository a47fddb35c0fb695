using System.Numerics;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// Keeps a popup layout of a fixed design size inside its parent: scaled down (never up) when the
/// canvas is smaller than the layout and its margin, below a band kept free at the top (where the
/// reward counters slide in).
/// </summary>
public sealed class PopupFit : Component
{
    public Vector2 designSize = new(1000f, 1600f);
    public float margin = 20f;
    public float topReserve = 120f;

    protected override void OnLateUpdate() => Fit();

    public void Fit()
    {
        RectTransform rt = RectTransform.Of(Owner);
        Vector2 room = rt.ParentRect?.Size ?? Vector2.Zero;
        if (room.X <= 0f || room.Y <= 0f)
        {
            return;
        }

        float height = room.Y - topReserve;
        float scale = MathF.Min(1f, MathF.Min(room.X / (designSize.X + (2f * margin)), height / (designSize.Y + (2f * margin))));
        scale = MathF.Max(scale, 0.1f);
        if (MathF.Abs(rt.Scale.X - scale) > 0.0001f)
        {
            rt.Scale = new Vector2(scale, scale);
        }

        Vector2 centre = new(0f, -topReserve / 2f);
        if (Vector2.Distance(rt.AnchoredPosition, centre) > 0.01f)
        {
            rt.AnchoredPosition = centre;
        }
    }
}
