namespace Platform;

/// <summary>
/// A one-line text entry: a click focuses it, typed characters go in, Backspace takes the last
/// one out, Ctrl+V pastes the clipboard's text, Enter or a press elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable, IClickHandler
{
    private string value = string.Empty;
    private bool focused;
    private bool focusedThisFrame;

    /// <summary>Shows the entered text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => focused;

    public string Value
    {
        get => value;
        set
        {
            var v = Filter(value ?? string.Empty);
            if (v == this.value)
            {
                return;
            }

            this.value = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

    public void OnClicked(PointerEvent e)
    {
        if (IsInteractable && !focused)
        {
            focused = true;
            focusedThisFrame = true;
        }
    }

    /// <summary>Ends the edit (as Enter does).</summary>
    public void Deactivate()
    {
        if (!focused)
        {
            return;
        }

        focused = false;
        Refresh();
        OnEndEdit.Invoke(value);
    }

    protected override void OnUpdate()
    {
        if (!focused)
        {
            Refresh();
            return;
        }

        if (!focusedThisFrame && Input.PointerDown && EventSystem.Selected != Owner)
        {
            Deactivate();
            return;
        }

        focusedThisFrame = false;
        var typed = Input.Text;
        if (Input.ControlHeld && Input.KeyDown(Key.V))
        {
            typed += Clipboard.GetText();
        }

        if (!string.IsNullOrEmpty(typed))
        {
            Value = value + typed;
        }

        if (Input.KeyDown(Key.Backspace) && value.Length > 0)
        {
            var cut = value.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(value[cut]))
            {
                cut--;
            }

            Value = value[..cut];
        }

        if (Input.KeyDown(Key.Enter))
        {
            Deactivate();
            return;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (focused)
        {
            Deactivate();
        }
    }

    private string Filter(string s)
    {
        if (ContentType != InputContentType.Standard)
        {
            var kept = new System.Text.StringBuilder();
            foreach (var c in s)
            {
                if (char.IsAsciiDigit(c) || (c == '-' && kept.Length == 0)
                    || (c == '.' && ContentType == InputContentType.DecimalNumber && !kept.ToString().Contains('.')))
                {
                    kept.Append(c);
                }
            }

            s = kept.ToString();
        }

        s = s.Replace("\n", string.Empty, StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal);
        if (CharacterLimit > 0 && s.Length > CharacterLimit)
        {
            // Never keep half of a character written as a surrogate pair.
            var cut = char.IsHighSurrogate(s[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit;
            s = s[..cut];
        }

        return s;
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            var caret = focused && ((int)(Time.UnscaledTime * 2) % 2 == 0) ? "|" : string.Empty;
            TextComponent.Value = value + caret;
        }

        if (Placeholder != null)
        {
            var show = value.Length == 0 && !focused;
            if (Placeholder.Owner.ActiveSelf != show)
            {
                Placeholder.Owner.SetActive(show);
            }
        }
    }
}
