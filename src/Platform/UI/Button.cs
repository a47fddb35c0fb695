namespace Platform.UI;

/// <summary>A control that calls its listeners when clicked (pressed and released on it).</summary>
public sealed class Button : Selectable, IClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnClicked(PointerEvent e)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
