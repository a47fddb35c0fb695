namespace Platform.UI;

/// <summary>Children one under another, top to bottom.</summary>
public sealed class ColumnLayout : LinearLayout
{
    protected override bool IsRow => false;
}
