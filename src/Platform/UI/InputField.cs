using Platform.Inputs;
using Platform.Runtime;
using Platform.Typesetting;

namespace Platform.UI;

/// <summary>
/// A one-line text entry: a click focuses it, typed characters go in, Backspace takes the last
/// one out, Ctrl+V pastes the clipboard's text, Enter or a press elsewhere ends the edit. A value
/// longer than the text's box shows only its last lines that fit.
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

    private (string Value, bool Caret, float Width, float Height, float Size)? shownKey;

    // The narrowest a printable character is, as a share of the font size: no line of the box
    // holds more characters than its width over this.
    private const float NarrowestShare = 0.2f;

    /// <summary>
    /// What the text draws of <paramref name="full"/>: all of it where it fits the text's box,
    /// else its last lines that do, so the end (where typing goes) is in sight and a long value
    /// lays out and draws no more than the box shows.
    /// </summary>
    private static string Visible(string full, Text text)
    {
        var rect = text.Rect;
        var size = text.FontSize;
        if (full.Length == 0 || rect.Width <= 0 || rect.Height <= 0 || size <= 0)
        {
            return full;
        }

        // Only a tail can show: at most one line more than the box holds, each at its longest.
        var perLine = (int)MathF.Ceiling(rect.Width / (size * NarrowestShare));
        var request = new TextRequest(string.Empty, size, rect.Width, text.Family, text.Bold, text.LineSpacing);
        var lineHeight = TextEngine.Layout(request with { Text = "|" }).LineHeight;
        var lines = Math.Max(1, (int)((rect.Height + 0.5f) / Math.Max(1f, lineHeight)));
        var most = (long)perLine * (lines + 1);
        var tail = full.Length > most ? full[^(int)most..] : full;
        if (tail.Length < full.Length && char.IsLowSurrogate(tail[0]))
        {
            tail = tail[1..];
        }

        var layout = TextEngine.Layout(request with { Text = tail });
        if (layout.Lines.Count <= lines && (text.Wrap || layout.Width <= rect.Width))
        {
            return tail;
        }

        var shown = new System.Text.StringBuilder();
        for (var i = Math.Max(0, layout.Lines.Count - lines); i < layout.Lines.Count; i++)
        {
            shown.Append(layout.Lines[i].Text);
            if (i < layout.Lines.Count - 1)
            {
                shown.Append('\n');
            }
        }

        return shown.ToString();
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
            var caret = focused && ((int)(Time.UnscaledTime * 2) % 2 == 0);
            var rect = TextComponent.Rect;
            var key = (value, caret, rect.Width, rect.Height, TextComponent.FontSize);
            if (shownKey != key)
            {
                shownKey = key;
                TextComponent.Value = Visible(caret ? value + "|" : value, TextComponent);
            }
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
