/*
 * Builds the update reminder and the rating prompt as scene trees in code and registers a builder
 * for each under a path. A builder makes the box, creates a detached dialog object, binds the
 * buttons' clicks to its methods and stores the parts the dialog must reach later in its fields.
 * The dialog joins the tree as the last step, so its fields are filled by then. The rating prompt
 * also pairs each star with a shake that waits, switched off, for the dialog to enable it.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Localization;
using Chess.Screens;
using Platform.Assets;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The update reminder and the rating prompt, registered under the popups' template paths.</summary>
public static class PromptTemplates
{
    public const string Update = "Prefabs/Dialog/UpdateDialog";
    public const string Rate = "Prefabs/Dialog/RateDialog";

    /// <summary>The stars' shake: a quick wobble either way, repeated until it is switched off.</summary>
    public const float ShakeAngle = 14f;

    /// <summary>
    /// Only the methods are handed over, so nothing is built or translated at this point; Register
    /// has to run before either path is asked for.
    /// </summary>
    public static void Register()
    {
        BuilderRegistry.Register(Update, BuildUpdate);
        BuilderRegistry.Register(Rate, BuildRate);
    }

    private static SceneObject BuildUpdate()
    {
        SceneObject obj = PopupKit.Box(null, "UpdateDialog", new Vector2(920f, 860f));
        UpdateDialog dialog = new();
        dialog.title = GameUi.Text(
            obj,
            "title",
            value: "",
            fontSize: 58f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -40f),
            size: new Vector2(840f, 100f));
        dialog.title.Bold = true;
        dialog.content = GameUi.Text(
            obj,
            "content",
            value: "",
            fontSize: 42f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: new Vector2(0f, 60f),
            size: new Vector2(800f, 420f));

        // Both buttons at the bottom; the show hook places the Get button alone or beside the close button.
        Button got = GameUi.Button(
            obj,
            "gotBtn",
            face: "Button_Green",
            fallback: PopupKit.GreenFallback,
            icon: null,
            label: "",
            anchor: Ui.Bottom,
            pos: new Vector2(UpdateDialog.GotXBeside, 60f),
            size: new Vector2(360f, 150f),
            onClick: dialog.OnGetBtnClick);
        dialog.gotBtn = RectTransform.Of(got.Owner);
        dialog.button = PopupKit.BoldLabel(got);
        got.Owner.AddComponent<AFXButton>().UIAFXType = UIAFX.ui_click;
        Button close = GameUi.Button(
            obj,
            "closeBtn",
            face: "Button_Grey",
            fallback: PopupKit.GreyFallback,
            icon: null,
            label: LanguageService.Instance.GetStringByKey("Close", "Close"),
            anchor: Ui.Bottom,
            pos: new Vector2(200f, 60f),
            size: new Vector2(360f, 150f),
            onClick: dialog.Hide);
        PopupKit.BoldLabel(close);
        dialog.closeBtn = RectTransform.Of(close.Owner);
        // Both captions get one common size, so that the buttons match when they stand side by
        // side.
        Ui.OneLabelSize([got.Owner, close.Owner]);
        close.Owner.AddComponent<AFXButton>().UIAFXType = UIAFX.close_click;
        // Attached last: a hook that runs on attaching or showing finds the title, content and
        // button fields already set.
        obj.AddComponent(dialog);
        return obj;
    }

    /// <summary>
    /// Unlike the update reminder, the texts are final here: they are looked up once while
    /// building, with the English wording as the key, and no field of the dialog keeps them.
    /// </summary>
    private static SceneObject BuildRate()
    {
        SceneObject obj = PopupKit.Box(null, "RateDialog", new Vector2(920f, 760f));
        RateDialog dialog = new();
        GameUi.Text(
            obj,
            "Title",
            value: LanguageService.Instance.GetStringByKey("Enjoying Chess?", "Enjoying Chess?"),
            fontSize: 60f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -50f),
            size: new Vector2(840f, 100f)).Bold = true;
        GameUi.Text(
            obj,
            "Content",
            value: LanguageService.Instance.GetStringByKey("Tap a star to rate the game.", "Tap a star to rate the game."),
            fontSize: 42f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -160f),
            size: new Vector2(820f, 110f));

        Sprite? lit = GameUi.Sprite("Star_Full");
        Sprite? unlit = GameUi.Sprite("Star_Empty");
        // The order is a contract with the dialog: index 0 is the full star, index 1 the empty
        // one. Either entry is null when its picture is not found.
        dialog.starSprite = [lit, unlit];
        SceneObject row = Ui.Rect(obj, "stars", anchor: Ui.Center, pos: new Vector2(0f, 10f), size: new Vector2(820f, 160f));
        // The stars stand 160 units apart, at x -320, -160, 0, 160 and 320. At 140 wide they leave
        // gaps of 20, and the outer edges at 390 either side stay inside the row's half width of
        // 410.
        for (int i = 0; i < 5; i++)
        {
            // The click handler captures this copy. The loop variable is shared by all the
            // handlers, so capturing it instead would make each star report 5.
            int index = i;
            Button star = GameUi.Button(
                row,
                "Star" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                face: "Star_Empty",
                fallback: new Color(0.7f, 0.7f, 0.7f),
                icon: null,
                label: null,
                anchor: Ui.Center,
                pos: new Vector2(-320f + (160f * i), 0f),
                size: new Vector2(140f, 140f),
                onClick: () => dialog.OnStarBtnClick(index));
            star.Owner.AddComponent<AFXButton>().UIAFXType = UIAFX.item_click;
            // Images and shakes are added in the same pass, so one index means the same star in
            // both lists.
            dialog.stars.Add(star.Owner.GetComponent<Image>()!);
            dialog.starRSA.Add(Shake(star.Owner));
        }

        Button rate = GameUi.Button(
            obj,
            "RateBtn",
            face: "Button_Gold",
            fallback: PopupKit.BrightGoldFallback,
            icon: null,
            label: LanguageService.Instance.GetStringByKey("Rate", "Rate"),
            anchor: Ui.Bottom,
            pos: new Vector2(0f, 60f),
            size: new Vector2(420f, 150f),
            onClick: dialog.OnRateBtnClick);
        PopupKit.BoldLabel(rate);
        rate.Owner.AddComponent<AFXButton>().UIAFXType = UIAFX.ui_click;
        obj.AddComponent(dialog);
        return obj;
    }

    /// <summary>A shake switched on by enabling it and off by disabling it, which sets the star straight again.</summary>
    private static GUIRotateSeqenceAnimation Shake(SceneObject star)
    {
        // One cycle lasts 0.05 + 0.1 + 0.05 = 0.2. The middle swing gets twice the time because it
        // covers 28 degrees against 14 for the others, and ending at zero lets the cycles join
        // without a jump.
        GUIRotateSeqenceAnimation shake = new()
        {
            PlayOnEnable = true,
            startFromZero = true,
            isLoop = true,
            loops = -1,
            allSequence =
            [
                new GUIRotate { rotateValue = new Vector3(0f, 0f, ShakeAngle), duration = 0.05f, ease = Ease.OutSine },
                new GUIRotate { rotateValue = new Vector3(0f, 0f, -ShakeAngle), duration = 0.1f, ease = Ease.InOutSine },
                new GUIRotate { rotateValue = Vector3.Zero, duration = 0.05f, ease = Ease.InSine },
            ],
        };
        star.AddComponent(shake);
        // PlayOnEnable ties playing to this switch, so the star rests until the dialog enables the
        // shake.
        shake.Enabled = false;
        return shake;
    }
}
