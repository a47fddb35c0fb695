/*
 * Builds a small test scene by hand: a root with a SceneCtrl, one canvas with a title and two
 * buttons, and the popup layer. One button plays a click and asks the DialogManager for the test
 * popup, whose builder is registered under PopupTemplatePath; the other asks AdManager for a
 * rewarded video. The Label helper gives each caption its text and its localization key.
 */
using System.Numerics;
using Platform;

namespace Chess;

/// <summary>
/// A small scene that exercises the foundation in the window: a localized label, a button that
/// plays a sound and opens a popup over the black mask, and the popup's own close button.
/// </summary>
public static class FoundationTestScene
{
    public const string PopupTemplatePath = "Prefabs/Dialog/TestDialog";

    /// <summary>The developer's test popup, known to every scene like the game's own popups.</summary>
    public static void RegisterPopup() => Templates.Register(PopupTemplatePath, BuildPopup);

    public static void Build()
    {
        // RegisterPopup is public and may have run already, so the path is registered here only if
        // it is still free.
        if (!Templates.Has(PopupTemplatePath))
        {
            RegisterPopup();
        }

        var root = new SceneObject("FoundationTestScene");
        root.AddComponent<SceneCtrl>();
        var canvasObject = new SceneObject("Canvas", root);
        // Order 1 keeps this canvas below the popup layer, which sorts at 100.
        canvasObject.AddComponent<Canvas>().SortOrder = 1;
        canvasObject.AddComponent<CanvasScaler>();

        var background = new SceneObject("Background", canvasObject);
        RectTransform.Of(background).Stretch();
        background.AddComponent<Image>().Color = new Color(0.16f, 0.2f, 0.26f, 1f);

        Label(canvasObject, "Title", "Master", 96, new Vector2(0, 500));

        var button = new SceneObject("ShowPopup", canvasObject);
        RectTransform.Of(button).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 180));
        button.AddComponent<Image>().Color = new Color(0.95f, 0.7f, 0.2f, 1f);
        // The manager is looked up at the click, not now, because the popup layer is built only at
        // the end of this method. With no sound or dialog manager, that step is skipped without an
        // error.
        button.AddComponent<Button>().OnClick.AddListener(() =>
        {
            SoundManager.Instance?.PlayUISoundEffect(UIAFX.ui_click);
            DialogManager.Find()?.Show(DialogType.Test);
        });
        Label(button, "Label", "Beginner", 64, Vector2.Zero);

        // The rewarded-video rule every caller follows, over the stand-in service.
        var video = new SceneObject("ShowVideo", canvasObject);
        // Placed 260 below the first button; both are 180 high, so 80 stays free between them.
        RectTransform.Of(video).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(640, 180));
        video.AddComponent<Image>().Color = new Color(0.3f, 0.6f, 0.95f, 1f);
        video.AddComponent<Button>().OnClick.AddListener(() =>
        {
            AdManager? ads = AdManager.Instance;
            // A missing manager and a reward that is not cached end alike: a tip is raised and no
            // video is asked for.
            if (ads == null || !ads.IsRewardCache)
            {
                ShareEvent.GameTip(LanguageService.Instance.GetStringByKey("No ads available", "No ads available"));
                return;
            }

            // The reward type is static state, so it is set before the video starts, for whatever
            // handles the reward to find.
            AdManager.rewardType = RewardType.Hint;
            ads.ShowReward();
        });
        Label(video, "Label", "Watch", 56, Vector2.Zero);

        // Parented to the test root, unlike in the game scenes, so the popup layer belongs to this
        // scene's tree.
        DialogLayerTemplate.Build(root);
    }

    private static SceneObject BuildPopup()
    {
        var popup = new SceneObject("TestDialog");
        RectTransform.Of(popup).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 600));
        popup.AddComponent<Image>().Color = new Color(0.97f, 0.96f, 0.93f, 1f);
        // Kept in a local because the close button's handler below calls Hide on this very
        // instance.
        TestDialog dialog = popup.AddComponent<TestDialog>();

        Text body = Label(popup, "Body", "No ads available", 56, new Vector2(0, 90));
        // Label sets no colour, so the body is darkened here to be readable on the nearly white
        // panel.
        body.Color = new Color(0.15f, 0.15f, 0.18f, 1f);

        var close = new SceneObject("Close", popup);
        RectTransform.Of(close).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(400, 140));
        close.AddComponent<Image>().Color = new Color(0.2f, 0.55f, 0.35f, 1f);
        close.AddComponent<Button>().OnClick.AddListener(() =>
        {
            SoundManager.Instance?.PlayUISoundEffect(UIAFX.close_click);
            dialog.Hide();
        });
        Label(close, "Label", "OK", 60, Vector2.Zero);
        return popup;
    }

    /// <summary>
    /// The key serves twice: as the text's first value and as the key LanguageText looks up. The
    /// box is 900 wide whatever the parent, and its height follows the font, so size 60 gives 96.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string key, float size, Vector2 position)
    {
        var obj = new SceneObject(name, parent);
        RectTransform.Of(obj).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(900, size * 1.6f));
        Text text = obj.AddComponent<Text>();
        text.Value = key;
        text.FontSize = size;
        text.Bold = true;
        obj.AddComponent<LanguageText>().Key = key;
        return text;
    }
}
