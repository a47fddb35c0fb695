/*
 * Builds a centred popup with one translated line and an OK button that plays a click sound and
 * hides it. Register only files BuildPopup under the popup's path; the objects are made when
 * BuilderRegistry builds that path, so registration has to come first. Both texts go through
 * Label, which other templates can call too.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Localization;
using Chess.Screens;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The developer's test popup, known to every scene like the game's own popups.</summary>
public static class TestDialogTemplate
{
    public const string PopupTemplatePath = "Prefabs/Dialog/TestDialog";

    public static void Register() => BuilderRegistry.Register(PopupTemplatePath, BuildPopup);

    private static SceneObject BuildPopup()
    {
        var popup = new SceneObject("TestDialog");
        RectTransform.Of(popup).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 600));
        popup.AddComponent<Image>().Color = new Color(0.97f, 0.96f, 0.93f, 1f);
        TestDialog dialog = popup.AddComponent<TestDialog>();

        Text body = Label(popup, "Body", "No ads available", 56, new Vector2(0, 90), 800);
        body.Color = new Color(0.15f, 0.15f, 0.18f, 1f);

        var close = new SceneObject("Close", popup);
        // Anchor and pivot are both the bottom middle, so the button covers heights 60 to 200 of
        // the 600, well under the body line centred at 390.
        RectTransform.Of(close).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(400, 140));
        close.AddComponent<Image>().Color = new Color(0.2f, 0.55f, 0.35f, 1f);
        close.AddComponent<Button>().OnClick.AddListener(() =>
        {
            // Without a SoundManager instance the sound is skipped and the popup still closes.
            SoundManager.Instance?.PlayUISoundEffect(UIAFX.close_click);
            dialog.Hide();
        });
        Label(close, "Label", "OK", 60, Vector2.Zero, 360);
        return popup;
    }

    /// <summary>A bold label looked up by its English key, centred at <paramref name="position"/>, fitted to its width.</summary>
    public static Text Label(SceneObject parent, string name, string key, float size, Vector2 position, float width = 900)
    {
        // The key doubles as the starting text, and the box height follows the font: size 56 gives
        // 89.6.
        Text text = GameUi.Text(parent, name, key, size, Color.White, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), position, new Vector2(width, size * 1.6f));
        text.Bold = true;
        text.Owner.AddComponent<LanguageText>().Key = key;
        return text;
    }
}
