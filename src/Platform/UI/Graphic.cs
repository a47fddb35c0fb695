using Platform.Runtime;

namespace Platform.UI;

/// <summary>Something the interface draws in its rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes pointer hits (the topmost hit target under the pointer gets the events).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a control lays over the colour for its state (normal, hover, pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>A control's own fade over the colour (a toggle's check mark shows and hides by it).</summary>
    public float ControlAlpha { get; set; } = 1f;

    public RectTransform Rect => RectTransform.Of(Owner);

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected override void OnCreate() => RectTransform.Of(Owner);
}
