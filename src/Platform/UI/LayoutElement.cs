using Platform.Runtime;

namespace Platform.UI;

/// <summary>Overrides how a row, column or grid treats this child.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>The layouts leave this child where it is.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Preferred width; negative means the child's own size.</summary>
    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;
}
