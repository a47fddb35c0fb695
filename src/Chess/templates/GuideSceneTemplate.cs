/*
 * Builds the guided tour's scene in code, along with four prefabs: a flag, a dot and two offer
 * dialogs. Register files each builder under its constant key and builds nothing itself. Build
 * makes the tour's components first, then the board and the interface, and fills the components'
 * fields with the objects it makes, so creation order matters. Both dialogs go through Offer,
 * which lays out the panel and attaches the dialog whose handlers its buttons call.
 */
using System.Numerics;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game.View3D;
using Chess.Training;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The guided tour "Guide": the 3D board with the flags and the dotted line under the tour's
/// controller, the exercise card, the Home and Detail buttons; the flag and dot templates; the
/// first-start offer and the closing offer.
/// </summary>
public static class GuideSceneTemplate
{
    public const string Scene = "Guide";
    /// <summary>
    /// These paths are the registry keys for the builders below, so code that loads a prefab by
    /// path has to use the same string.
    /// </summary>
    public const string Flag = "Prefabs/GuideFlag";
    public const string Dot = "Prefabs/GuideDot";
    public const string FirstGuide = "Prefabs/Dialog/FirstGuideDialog";
    public const string FinishGuide = "Prefabs/Dialog/FinishGuideDialog";

    /// <summary>
    /// Both canvases are given this wide reference, even when the screen is tall; only the
    /// positions and sizes chosen in Build and Card differ between the two.
    /// </summary>
    private static readonly Vector2 Landscape = new(1920f, 1080f);

    public static void Register()
    {
        BuilderRegistry.Register(Flag, BuildFlag);
        BuilderRegistry.Register(Dot, BuildDot);
        BuilderRegistry.Register(FirstGuide, BuildFirstGuide);
        BuilderRegistry.Register(FinishGuide, BuildFinishGuide);
        Scenes.Register(Scene, Build);
    }

    public static void Build()
    {
        // The scope covers the whole construction and is closed even if a builder throws.
        using (World.Build())
        {
            // Made before the interface because the Home and Detail buttons bind to this
            // instance's methods; its background is filled in once the board exists.
            Guide guide = new SceneObject("Guide").AddComponent<Guide>();
            SceneObject root = new("Horizontal3D");
            SceneObject controller = new("GameManager", root);
            GameManagerGuide gm = controller.AddComponent<GameManagerGuide>();
            // The panel returned here supplies both gm.gp and guide.bg, so those assignments must
            // follow this call.
            GamePanel3D panel = GameSceneTemplate.Board3D(root, gm, boardParent: controller);
            gm.gp = panel;
            guide.bg = panel.background;
            gm.gl = new SceneObject("GuideLine", controller).AddComponent<GuideLine>();

            // Read once per build: it picks the info panel, the button positions and the card's
            // shape together, and nothing here lays them out again if the screen turns.
            bool portrait = ScreenManager.Instance.Vertical2D;
            SceneObject ui = GameSceneTemplate.Fitted(Ui.Canvas(root, "UI3D", reference: Landscape, match: 1f, sortOrder: 0));
            // Tall, the info panel sits at the bottom like the play screen's and rises above the banner.
            if (portrait)
            {
                GameSceneTemplate.Info(ui, Ui.Bottom, new Vector2(1080f, 170f), portrait: true);
            }
            else
            {
                GameSceneTemplate.Info(ui, Ui.TopLeft, new Vector2(380f, 150f), portrait: false);
            }

            // Tall, the two buttons stand side by side at x 120 and 270, both at y -150. Wide,
            // they stack at x 40, at y -330 and -480.
            float buttonsY = portrait ? -150f : -330f;
            GameSceneTemplate.Btn(
                ui,
                "HomeBtn",
                icon: "Icon_Home",
                anchor: Ui.TopLeft,
                pos: new Vector2(portrait ? 120f : 40f, buttonsY),
                onClick: guide.OnHomeBtnClick);
            GameSceneTemplate.Btn(
                ui,
                "DetailBtn",
                icon: "Icon_Help",
                anchor: Ui.TopLeft,
                pos: new Vector2(portrait ? 270f : 40f, portrait ? buttonsY : buttonsY - 150f),
                onClick: guide.OnDetailBtnClick);
            Card(ui, gm, portrait);

            // A canvas of its own, outside the Horizontal3D root, with sort order 150 against 0
            // for UI3D, so toasts draw over the tour's interface.
            SceneObject overlay = GameSceneTemplate.Fitted(Ui.Canvas(null, "Overlay", reference: Landscape, match: 0.5f, sortOrder: 150));
            GameSceneTemplate.BuildToast(overlay);
            DialogLayerTemplate.Build();
        }
    }

    // The exercise card at the right edge (wide) or along the bottom (tall); it slides out to the
    // right and back when the exercise changes.
    private static void Card(SceneObject ui, GameManagerGuide gm, bool portrait)
    {
        Vector2 size = portrait ? new Vector2(1000f, 320f) : new Vector2(420f, 560f);
        // The holder carries the screen position and the card sits at zero inside it. The card can
        // then slide by its own offset, with zero as its resting place in either orientation.
        SceneObject holder = portrait
            ? Ui.Rect(ui, "TipHolder", anchor: Ui.Bottom, pos: new Vector2(0f, 360f), size: size)
            : Ui.Rect(ui, "TipHolder", anchor: Ui.Right, pos: new Vector2(-30f, 40f), size: size);
        SceneObject card = Ui.Rect(holder, "Tip", anchor: Ui.Center, pos: Vector2.Zero, size: size);
        PopupKit.PanelFace(card, raycast: false);
        // The controller gets the inner card, not the holder, so moving it leaves the resting
        // place untouched.
        gm.tipRt = RectTransform.Of(card);
        // The title's line and the text below it each keep to their own band.
        gm.tipTitle = GameUi.Text(
            card,
            "Title",
            value: string.Empty,
            fontSize: 60f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -30f),
            size: new Vector2(size.X - 60f, 90f));
        gm.tipTitle.Bold = true;
        // The title's box spans 30 to 120 below the card's top and this one starts at 135. Its
        // height leaves 30 at the foot: 155 on the tall screen's 320 card, 395 on the wide
        // screen's 560 card.
        gm.tipContent = GameUi.Text(
            card,
            "Content",
            value: string.Empty,
            fontSize: 40f,
            color: PopupKit.Ink,
            align: TextAnchor.UpperCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -135f),
            size: new Vector2(size.X - 70f, size.Y - 165f));
        gm.tipContent.Wrap = true;

        // The longer exercise texts, and most languages, need more lines than the narrow card
        // has at full size.
        gm.tipContent.BestFit = true;
        // The text may shrink from 40 to this floor, which equals GameUi.ReadableSize.
        gm.tipContent.MinFontSize = 24f;
    }

    /// <summary>
    /// The renderer sits on a child, unlike the dot's, so a lookup on the root object alone does
    /// not find it. Order 20 against the dot's 5 keeps flags over the dotted line.
    /// </summary>
    private static SceneObject BuildFlag()
    {
        SceneObject obj = new("Flag");
        SpriteRenderer sr = new SceneObject("Sprite", obj).AddComponent<SpriteRenderer>();
        sr.Sprite = GameUi.Sprite("Flag");
        sr.Size = new Vector2(0.96f, 1.28f);
        sr.Order = 20;
        return obj;
    }

    private static SceneObject BuildDot()
    {
        SceneObject obj = new("Dot");
        SpriteRenderer sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = GameUi.Sprite("GuideDot");
        sr.Color = new Color(1f, 0.86f, 0.3f);
        sr.Size = new Vector2(0.36f, 0.36f);
        sr.Order = 5;
        return obj;
    }

    /// <summary>
    /// The dialog is created before its panel because the button handlers must belong to the very
    /// instance that Offer attaches; a second instance would receive no clicks.
    /// </summary>
    private static SceneObject BuildFirstGuide()
    {
        FirstGuideDialog dialog = new();
        return Offer(
            dialog,
            "FirstGuideDialog",
            title: PopupKit.T("Welcome!"),
            content: PopupKit.T("New to chess? Take a quick tour of how the pieces move."),
            yes: PopupKit.T("Yes"),
            no: PopupKit.T("No"),
            onYes: dialog.OnYesBtnClick,
            onNo: dialog.OnNoBtnClick);
    }

    /// <summary>
    /// Same pairing of instance and handlers as the first offer. The button captioned Home is still
    /// named NoBtn and calls OnNoBtnClick.
    /// </summary>
    private static SceneObject BuildFinishGuide()
    {
        FinishGuideDialog dialog = new();
        return Offer(
            dialog,
            "FinishGuideDialog",
            title: PopupKit.T("Well done!"),
            content: PopupKit.T("You know how every piece moves. Ready for your first game?"),
            yes: PopupKit.T("Play"),
            no: PopupKit.T("Home"),
            onYes: dialog.OnYesBtnClick,
            onNo: dialog.OnNoBtnClick);
    }

    /// <summary>The tour's offers: a panel with its title and question, taking it on the left and the other way on the right (texts localized).</summary>
    private static SceneObject Offer(Dialog dialog, string name, string title, string content, string yes, string no, Action onYes, Action onNo)
    {
        const float Width = 900f;
        SceneObject obj = PopupKit.Box(null, name, new Vector2(Width, 640f));
        GameUi.Text(
            obj,
            "Title",
            value: title,
            fontSize: 64f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -70f),
            size: new Vector2(Width - 80f, 100f)).Bold = true;
        // Measured from the foot of the 640 high panel, the buttons span 70 to 210, this text 250
        // to 470 and the title 470 to 570. A taller text box would run into the title.
        Text text = GameUi.Text(
            obj,
            "Content",
            value: content,
            fontSize: 44f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: new Vector2(0f, 40f),
            size: new Vector2(Width - 120f, 220f));
        text.Wrap = true;
        // Centres at -200 and 200 with a width of 340 leave 60 between the buttons and 80 to each
        // side of the panel. When the face sprite loads, GameUi.Button lifts the caption by 4 and
        // limits its height to 108.
        GameUi.Button(
            obj,
            "YesBtn",
            face: "Button_Green",
            fallback: PopupKit.GreenFallback,
            icon: null,
            label: yes,
            anchor: Ui.Bottom,
            pos: new Vector2(-200f, 70f),
            size: new Vector2(340f, 140f),
            onClick: onYes);
        GameUi.Button(
            obj,
            "NoBtn",
            face: "Button_Grey",
            fallback: PopupKit.GreyFallback,
            icon: null,
            label: no,
            anchor: Ui.Bottom,
            pos: new Vector2(200f, 70f),
            size: new Vector2(340f, 140f),
            onClick: onNo);
        // Attached last, when the title, text and buttons are already under the panel.
        obj.AddComponent(dialog);
        return obj;
    }
}
