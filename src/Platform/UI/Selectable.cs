using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// A control that reacts to the pointer: interactable or not (itself and every alpha group above
/// it), tinting its target graphic for its state.
/// </summary>
public abstract class Selectable : Component, IPressHandler, IReleaseHandler, IHoverEnterHandler, IHoverExitHandler
{
    private bool hovered;
    private bool pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable itself and through every alpha group above.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }

            for (var o = Owner; o != null; o = o.Parent)
            {
                var g = o.GetComponent<AlphaGroup>();
                if (g != null && g.IsActiveAndEnabled)
                {
                    if (!g.Interactable)
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        break;
                    }
                }
            }

            return true;
        }
    }

    /// <summary>The pointer is held on this control.</summary>
    public bool IsPressed => pressed;

    public void OnPress(PointerEvent e)
    {
        if (IsInteractable)
        {
            pressed = true;
        }
    }

    public void OnRelease(PointerEvent e) => pressed = false;

    public void OnHoverEnter(PointerEvent e) => hovered = true;

    public void OnHoverExit(PointerEvent e) => hovered = false;

    protected override void OnCreate() => RectTransform.Of(Owner);

    protected override void OnDisable()
    {
        pressed = false;
        hovered = false;
        ApplyTint();
    }

    protected override void OnLateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        var g = TargetGraphic ?? Owner.GetComponent<Graphic>();
        if (g == null)
        {
            return;
        }

        g.StateTint = !IsInteractable ? DisabledColor : pressed ? PressedColor : hovered ? HighlightedColor : NormalColor;
    }
}
