namespace Platform.UI;

/// <summary>An on/off control; a click flips it. In a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown while on (a check mark); hidden by its control alpha, so its object stays as the game set it.</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn)
            {
                group?.TurnedOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnClicked(PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }

        if (isOn && group != null && !group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !isOn;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (Graphic != null)
        {
            Graphic.ControlAlpha = isOn ? 1 : 0;
        }
    }

    // A group outlives its toggles (a list rebuilt under it): a destroyed one must not be switched.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        group?.Remove(this);
        group = null;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        if (value)
        {
            group?.TurnedOn(this);
        }

        if (Graphic != null)
        {
            Graphic.ControlAlpha = value ? 1 : 0;
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
