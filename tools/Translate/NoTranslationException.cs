using Platform.UI;

namespace Translate;

/// <summary>The site's page for a text held no translation of it: the run cannot make its tables.</summary>
public sealed class NoTranslationException : Exception
{
    // Long texts are cut in the message, which is one line.
    private const int Shown = 60;

    public NoTranslationException(string text, string language)
        : base("the site's page holds no translation into " + language + " of "
            + TranslateRun.Quote(text.Length > Shown ? text[..Shown] + "…" : text))
    {
        Text = text;
        Language = language;
    }

    public string Text { get; }

    public string Language { get; }
}
