/*
 * Looks up the label's text through LanguageService at start and on each language event, which the
 * service raises after loading the new table.
 */
using System.Globalization;
using Platform.Inputs;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Foundation.Localization;

/// <summary>Localizes a text label by key and refreshes it when the language is set.</summary>
public class LanguageText : Component
{
    public string Key = string.Empty;
    public bool isToUpper;

    private LanguageService? service;
    private Text? label;

    protected override void OnStart()
    {
        // The first use builds the service, which raises the language event itself; this label is
        // not yet subscribed, so it relies on its own Apply.
        service = LanguageService.Instance;
        label = Owner.GetComponent<Text>();
        Apply();
        ShareEvent.OnLanguageChange += OnLanguageChange;
    }

    protected override void OnDestroy()
    {
        ShareEvent.OnLanguageChange -= OnLanguageChange;
    }

    private void OnLanguageChange(int language) => Apply();

    private void Apply()
    {
        if (service == null || label == null)
        {
            return;
        }

        // The text now on the label is the fallback for a key the table lacks.
        string text = service.GetStringByKey(Key, label.Value);
        // Upper-casing follows the lookup because keys match by exact case; it uses the thread's
        // culture, so "i" becomes "İ" under a Turkish one.
        label.Value = isToUpper ? text.ToUpper(CultureInfo.CurrentCulture) : text;
    }
}
