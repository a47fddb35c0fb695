namespace Platform;

/// <summary>A control that calls its listeners when clicked (pressed and released on it).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
