using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// Fades a whole subtree (alphas multiply down the tree), and can make it non-interactable or let
/// pointer hits pass through it.
/// </summary>
public sealed class AlphaGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Buttons, toggles and fields inside respond (when false they ignore presses).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics inside take pointer hits (when false the pointer passes through them).</summary>
    public bool BlocksHits { get; set; } = true;

    /// <summary>Stop the effect of groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
