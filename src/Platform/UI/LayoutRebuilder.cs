namespace Platform.UI;

/// <summary>Lays out a subtree at once (instead of waiting for the next interface pass).</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuild(RectTransform root) => UiSystem.LayoutTree(root.Owner);
}
