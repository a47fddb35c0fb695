using Platform.Runtime;

namespace Platform.UI;

/// <summary>Clips its children to its rectangle (drawing and pointer hits alike).</summary>
public sealed class ClipMask : Component
{
    /// <summary>Draw the mask object's own image (it is never clipped by itself).</summary>
    public bool ShowGraphic { get; set; } = true;

    public RectTransform Rect => RectTransform.Of(Owner);
}
