/*
 * Builds an opaque dark panel with a centred caption and registers that builder under the dialog
 * manager's cover path, so Register has to run before the cover is asked for by that path.
 */
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The full-screen cover shown for 2 s before a return interstitial.</summary>
public static class ADCoverTemplate
{
    public static void Register() => BuilderRegistry.Register(DialogManager.ADCoverTemplatePath, Build);

    private static SceneObject Build()
    {
        var cover = new SceneObject("ADCover");
        RectTransform.Of(cover).Stretch();
        Image panel = cover.AddComponent<Image>();
        panel.Color = new Color(0.06f, 0.07f, 0.09f, 1f);
        // The panel catches pointer hits, so presses don't fall through to the screen behind it.
        panel.RaycastTarget = true;

        Text text = GameUi.Text(
            cover,
            "Label",
            value: "Advertisement",
            fontSize: 64,
            color: new Color(0.85f, 0.87f, 0.9f, 1f),
            align: TextAnchor.MiddleCenter,
            anchor: new System.Numerics.Vector2(0.5f, 0.5f),
            pos: System.Numerics.Vector2.Zero,
            size: new System.Numerics.Vector2(900, 160));
        text.Owner.AddComponent<LanguageText>().Key = "Advertisement";
        return cover;
    }
}
