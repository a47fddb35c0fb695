/*
 * Puts a scene controller, a canvas with its contents and the dialog layer under one root object.
 * The popup's builder is registered before anything else, because the button's click asks the
 * dialog manager for that popup by type.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Templates;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Foundation;

/// <summary>
/// A small scene that exercises the foundation: a localized label and a button that plays a
/// sound and opens the developer's test popup over the black mask.
/// </summary>
public static class FoundationTestScene
{
    public static void Build()
    {
        // Registers the popup only when its path has no builder yet, so an existing registration
        // is kept when Build runs again.
        if (!BuilderRegistry.Has(TestDialogTemplate.PopupTemplatePath))
        {
            TestDialogTemplate.Register();
        }

        var root = new SceneObject("FoundationTestScene");
        root.AddComponent<SceneCtrl>();
        var canvasObject = new SceneObject("Canvas", root);
        canvasObject.AddComponent<Canvas>().SortOrder = 1;
        canvasObject.AddComponent<CanvasScaler>();

        var background = new SceneObject("Background", canvasObject);
        RectTransform.Of(background).Stretch();
        background.AddComponent<Image>().Color = new Color(0.16f, 0.2f, 0.26f, 1f);

        TestDialogTemplate.Label(canvasObject, "Title", "Master", 96, new Vector2(0, 500));

        var button = new SceneObject("ShowPopup", canvasObject);
        RectTransform.Of(button).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 180));
        button.AddComponent<Image>().Color = new Color(0.95f, 0.7f, 0.2f, 1f);
        // Both managers are looked up at click time, so the layer built further down is found; if
        // either is missing, its step is skipped without an error.
        button.AddComponent<Button>().OnClick.AddListener(() =>
        {
            SoundManager.Instance?.PlayUISoundEffect(UIAFX.ui_click);
            DialogManager.Find()?.Show(DialogType.Test);
        });
        TestDialogTemplate.Label(button, "Label", "Beginner", 64, Vector2.Zero);

        DialogLayerTemplate.Build(root);
    }
}
