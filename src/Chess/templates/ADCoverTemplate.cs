using Platform;

namespace Chess;

/// <summary>The full-screen cover shown for 2 s before a return interstitial.</summary>
public static class ADCoverTemplate
{
    public static void Register() => Templates.Register(DialogManager.ADCoverTemplatePath, Build);

    private static SceneObject Build()
    {
        var cover = new SceneObject("ADCover");
        RectTransform.Of(cover).Stretch();
        Image panel = cover.AddComponent<Image>();
        panel.Color = new Color(0.06f, 0.07f, 0.09f, 1f);
        panel.RaycastTarget = true;

        var label = new SceneObject("Label", cover);
        RectTransform.Of(label).Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(900, 160));
        Text text = label.AddComponent<Text>();
        text.Value = "Advertisement";
        text.FontSize = 64;
        text.Color = new Color(0.85f, 0.87f, 0.9f, 1f);
        GameUi.Caption(text);
        label.AddComponent<LanguageText>().Key = "Advertisement";
        return cover;
    }
}
