using System.Numerics;
using Platform;

namespace Chess;

/// <summary>
/// The guided tour "Guide": the 3D board with the flags and the dotted line under the tour's
/// controller, the exercise card, the Home and Detail buttons; the flag and dot templates; the
/// first-start offer and the closing offer.
/// </summary>
public static class GuideSceneTemplate
{
    public const string Scene = "Guide";
    public const string Flag = "Prefabs/GuideFlag";
    public const string Dot = "Prefabs/GuideDot";
    public const string FirstGuide = "Prefabs/Dialog/FirstGuideDialog";
    public const string FinishGuide = "Prefabs/Dialog/FinishGuideDialog";

    private static readonly Vector2 Landscape = new(1920f, 1080f);
    private static readonly Color Ink = new(0.27f, 0.17f, 0.1f);
    private static readonly Color PanelFallback = new(0.96f, 0.93f, 0.86f, 0.98f);

    public static void Register()
    {
        Templates.Register(Flag, BuildFlag);
        Templates.Register(Dot, BuildDot);
        Templates.Register(FirstGuide, BuildFirstGuide);
        Templates.Register(FinishGuide, BuildFinishGuide);
        Scenes.Register(Scene, Build);
    }

    public static void Build()
    {
        using (World.Build())
        {
            Guide guide = new SceneObject("Guide").AddComponent<Guide>();
            SceneObject root = new("Horizontal3D");
            SceneObject controller = new("GameManager", root);
            GameManagerGuide gm = controller.AddComponent<GameManagerGuide>();
            GamePanel3D panel = GameSceneTemplate.Board3D(root, gm, boardParent: controller);
            gm.gp = panel;
            guide.bg = panel.background;
            gm.gl = new SceneObject("GuideLine", controller).AddComponent<GuideLine>();

            bool portrait = ScreenManager.Instance.Vertical2D;
            SceneObject ui = GameSceneTemplate.Fitted(ViewBuild.Canvas(root, "UI3D", Landscape, 1f, 0));
            // Tall, the info panel sits at the bottom like the play screen's and rises above the banner.
            if (portrait)
            {
                GameSceneTemplate.Info(ui, ViewBuild.Bottom, new Vector2(1080f, 170f), portrait: true);
            }
            else
            {
                GameSceneTemplate.Info(ui, ViewBuild.TopLeft, new Vector2(380f, 150f), portrait: false);
            }

            float buttonsY = portrait ? -150f : -330f;
            GameSceneTemplate.Btn(ui, "HomeBtn", "Icon_Home", ViewBuild.TopLeft, new Vector2(portrait ? 120f : 40f, buttonsY), guide.OnHomeBtnClick);
            GameSceneTemplate.Btn(ui, "DetailBtn", "Icon_Help", ViewBuild.TopLeft, new Vector2(portrait ? 270f : 40f, portrait ? buttonsY : buttonsY - 150f), guide.OnDetailBtnClick);
            Card(ui, gm, portrait);

            SceneObject overlay = GameSceneTemplate.Fitted(ViewBuild.Canvas(null, "Overlay", Landscape, 0.5f, 150));
            GameSceneTemplate.BuildToast(overlay);
            DialogLayerTemplate.Build();
        }
    }

    // The exercise card at the right edge (wide) or along the bottom (tall); it slides out to the
    // right and back when the exercise changes.
    private static void Card(SceneObject ui, GameManagerGuide gm, bool portrait)
    {
        Vector2 size = portrait ? new Vector2(1000f, 320f) : new Vector2(420f, 560f);
        SceneObject holder = portrait
            ? ViewBuild.Rect(ui, "TipHolder", ViewBuild.Bottom, new Vector2(0f, 360f), size)
            : ViewBuild.Rect(ui, "TipHolder", ViewBuild.Right, new Vector2(-30f, 40f), size);
        SceneObject card = ViewBuild.Rect(holder, "Tip", ViewBuild.Center, Vector2.Zero, size);
        Sprite? face = ViewBuild.UiSprite("Panel");
        ViewBuild.Image(card, face, face != null ? Color.White : PanelFallback);
        gm.tipRt = RectTransform.Of(card);
        // The title's line and the text below it each keep to their own band.
        gm.tipTitle = ViewBuild.Text(card, "Title", string.Empty, 60f, Ink, TextAnchor.MiddleCenter, ViewBuild.Top, new Vector2(0f, -30f), new Vector2(size.X - 60f, 90f));
        gm.tipTitle.Bold = true;
        gm.tipContent = ViewBuild.Text(card, "Content", string.Empty, 40f, Ink, TextAnchor.UpperCenter, ViewBuild.Top, new Vector2(0f, -135f), new Vector2(size.X - 70f, size.Y - 165f));
        gm.tipContent.Wrap = true;

        // The longer exercise texts, and most languages, need more lines than the narrow card
        // has at full size.
        gm.tipContent.BestFit = true;
        gm.tipContent.MinFontSize = 24f;
    }

    private static SceneObject BuildFlag()
    {
        SceneObject obj = new("Flag");
        SpriteRenderer sr = new SceneObject("Sprite", obj).AddComponent<SpriteRenderer>();
        sr.Sprite = ViewBuild.UiSprite("Flag");
        sr.Size = new Vector2(0.96f, 1.28f);
        sr.Order = 20;
        return obj;
    }

    private static SceneObject BuildDot()
    {
        SceneObject obj = new("Dot");
        SpriteRenderer sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = ViewBuild.UiSprite("GuideDot");
        sr.Color = new Color(1f, 0.86f, 0.3f);
        sr.Size = new Vector2(0.36f, 0.36f);
        sr.Order = 5;
        return obj;
    }

    private static SceneObject Panel(string name, Vector2 size)
    {
        Sprite? face = ViewBuild.UiSprite("Panel");
        SceneObject obj = ViewBuild.Rect(null, name, ViewBuild.Center, Vector2.Zero, size);
        ViewBuild.Image(obj, face, face != null ? Color.White : PanelFallback, raycast: true);
        return obj;
    }

    private static void Texts(SceneObject obj, string title, string content, float width)
    {
        ViewBuild.Text(obj, "Title", LanguageService.Instance.GetStringByKey(title, title), 64f, Ink, TextAnchor.MiddleCenter, ViewBuild.Top, new Vector2(0f, -70f), new Vector2(width - 80f, 100f)).Bold = true;
        Text text = ViewBuild.Text(obj, "Content", LanguageService.Instance.GetStringByKey(content, content), 44f, Ink, TextAnchor.MiddleCenter, ViewBuild.Center, new Vector2(0f, 40f), new Vector2(width - 120f, 220f));
        text.Wrap = true;
    }

    private static SceneObject BuildFirstGuide()
    {
        SceneObject obj = Panel("FirstGuideDialog", new Vector2(900f, 640f));
        FirstGuideDialog dialog = new();
        Texts(obj, "Welcome!", "New to chess? Take a quick tour of how the pieces move.", 900f);
        ViewBuild.Button(obj, "YesBtn", "Button_Green", new Color(0.2f, 0.6f, 0.3f), null, LanguageService.Instance.GetStringByKey("Yes", "Yes"), ViewBuild.Bottom, new Vector2(-200f, 70f), new Vector2(340f, 140f), dialog.OnYesBtnClick);
        ViewBuild.Button(obj, "NoBtn", "Button_Grey", new Color(0.45f, 0.45f, 0.45f), null, LanguageService.Instance.GetStringByKey("No", "No"), ViewBuild.Bottom, new Vector2(200f, 70f), new Vector2(340f, 140f), dialog.OnNoBtnClick);
        obj.AddComponent(dialog);
        return obj;
    }

    private static SceneObject BuildFinishGuide()
    {
        SceneObject obj = Panel("FinishGuideDialog", new Vector2(900f, 640f));
        FinishGuideDialog dialog = new();
        Texts(obj, "Well done!", "You know how every piece moves. Ready for your first game?", 900f);
        ViewBuild.Button(obj, "YesBtn", "Button_Green", new Color(0.2f, 0.6f, 0.3f), null, LanguageService.Instance.GetStringByKey("Play", "Play"), ViewBuild.Bottom, new Vector2(-200f, 70f), new Vector2(340f, 140f), dialog.OnYesBtnClick);
        ViewBuild.Button(obj, "NoBtn", "Button_Grey", new Color(0.45f, 0.45f, 0.45f), null, LanguageService.Instance.GetStringByKey("Home", "Home"), ViewBuild.Bottom, new Vector2(200f, 70f), new Vector2(340f, 140f), dialog.OnNoBtnClick);
        obj.AddComponent(dialog);
        return obj;
    }
}
