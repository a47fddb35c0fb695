/*
 * Builds two popups in code and hands their builders to BuilderRegistry, each under its own path.
 * Each builder makes a box with no parent, creates the dialog component unattached, fills its
 * fields and button callbacks while laying out the children, attaches it last and returns the box.
 * Captions are looked up in LanguageService while a builder runs. GameSceneTemplate.Register calls
 * Register along with the board templates and the scenes.
 */
using System.Numerics;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Screens;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The promotion chooser and the side-swap offer, registered under the popups' template paths.</summary>
public static class DialogTemplates
{
    public const string Promote = "Prefabs/Dialog/PromoteDialog";
    public const string SwapSide = "Prefabs/Dialog/SwapSideDialog";

    /// <summary>
    /// Passes the methods themselves, so no popup is built and no caption looked up at this point.
    /// </summary>
    public static void Register()
    {
        BuilderRegistry.Register(Promote, BuildPromote);
        BuilderRegistry.Register(SwapSide, BuildSwapSide);
    }

    private static SceneObject BuildPromote()
    {
        // The panel and tile heights are read from PromoteDialog, so a change there also resizes
        // what is built here. The width is fixed at 960 to hold the row of four tiles below.
        SceneObject obj = PopupKit.Box(null, "PromoteDialog", new Vector2(960f, PromoteDialog.PanelHeight));
        // Created with new rather than AddComponent<T>(), so the tiles can refer to it and fill
        // its fields before it belongs to an object.
        PromoteDialog dialog = new();
        GameUi.Text(
            obj,
            "Title",
            value: LanguageService.Instance.GetStringByKey("Choose a piece", "Choose a piece"),
            fontSize: 56f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -30f),
            size: new Vector2(900f, 80f));
        (string Name, ChessType Type)[] choices = [("Queen", ChessType.Queen), ("Rook", ChessType.Rook), ("Bishop", ChessType.Bishop), ("Knight", ChessType.Knight)];
        for (int i = 0; i < choices.Length; i++)
        {
            // A fresh copy for each pass, because the click handler runs long after the loop. A
            // handler reading i would find it at 4 by then, past the end of the array.
            int type = (int)choices[i].Type;
            // The centres fall at -342, -114, 114 and 342. A tile is 216 wide and the step 228,
            // which leaves gaps of 12, and the row spans -450 to 450, inside the box's -480 to
            // 480. Another tile would need a new start and step.
            Button button = GameUi.Button(
                obj,
                choices[i].Name + "Btn",
                face: "Tile_Frame",
                fallback: new Color(0.93f, 0.86f, 0.72f),
                icon: null,
                label: null,
                anchor: Ui.Center,
                pos: new Vector2(-342f + (228f * i), -50f),
                size: new Vector2(216f, PromoteDialog.TileHeight),
                onClick: () => dialog.OnChessBtnClick(type));

            // The show hook sets the piece's sprite, size, place and scale: it hangs from the
            // tile's top edge, so the scale grows it downwards into the tile.
            SceneObject pieceObj = Ui.Rect(
                button.Owner,
                "Piece",
                anchor: Ui.Top,
                pos: new Vector2(0f, -50f),
                size: new Vector2(128f, 128f),
                pivot: Ui.Top);
            Image piece = Ui.Image(pieceObj, null, Color.White);
            piece.PreserveAspect = true;
            // Gives the dialog both the image and its rect, the pair it needs to dress the piece
            // later. The knight is the default case, so a further choice added to the array
            // without a case of its own would overwrite the knight's fields.
            switch (choices[i].Type)
            {
                case ChessType.Queen:
                    (dialog.queen, dialog.queenRt) = (piece, RectTransform.Of(pieceObj));
                    break;
                case ChessType.Rook:
                    (dialog.rook, dialog.rookRt) = (piece, RectTransform.Of(pieceObj));
                    break;
                case ChessType.Bishop:
                    (dialog.bishop, dialog.bishopRt) = (piece, RectTransform.Of(pieceObj));
                    break;
                default:
                    (dialog.knight, dialog.knightRt) = (piece, RectTransform.Of(pieceObj));
                    break;
            }
        }

        // Attached only once the four image and rect pairs are set, so a hook that runs on
        // attaching finds no field empty.
        obj.AddComponent(dialog);
        return obj;
    }

    private static SceneObject BuildSwapSide()
    {
        SceneObject obj = PopupKit.Box(null, "SwapSideDialog", new Vector2(920f, 720f));
        SwapSideDialog dialog = new();
        GameUi.Text(
            obj,
            "Title",
            value: LanguageService.Instance.GetStringByKey("Swap sides?", "Swap sides?"),
            fontSize: 56f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -40f),
            size: new Vector2(860f, 90f));
        GameUi.Text(
            obj,
            "Content",
            value: LanguageService.Instance.GetStringByKey("Your king is under attack. Watch a video to swap sides with the computer.", ""),
            fontSize: 40f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: new Vector2(0f, 110f),
            size: new Vector2(800f, 200f));

        // Sprites may be missing here and for the tick. White leaves a found sprite in its own
        // colours; without one the image is a plain tinted square. The square under the tick is
        // made a raycast target so that it can take the press for the toggle.
        Sprite? off = GameUi.Sprite("Toggle_Off");
        SceneObject toggleObj = Ui.Rect(obj, "DontAsk", anchor: Ui.Center, pos: new Vector2(-300f, -50f), size: new Vector2(70f, 70f));
        Ui.Image(toggleObj, off, off != null ? Color.White : new Color(0.9f, 0.9f, 0.9f), raycast: true);
        Sprite? on = GameUi.Sprite("Tick");
        SceneObject tick = Ui.Rect(toggleObj, "Check", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(60f, 60f));
        Ui.Image(tick, on, on != null ? Color.White : new Color(0.2f, 0.7f, 0.3f));
        Toggle toggle = toggleObj.AddComponent<Toggle>();
        // The tick follows the toggle through this listener, which answers changes only. The
        // starting state is therefore set by hand on the next line, with the tick hidden.
        toggle.OnValueChanged.AddListener(v => tick.SetActive(v));
        tick.SetActive(false);
        dialog.dontAsk = toggle;
        GameUi.Text(
            obj,
            "DontAskLabel",
            value: LanguageService.Instance.GetStringByKey("Don't ask again", "Don't ask again"),
            fontSize: 38f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleLeft,
            anchor: Ui.Center,
            pos: new Vector2(60f, -50f),
            size: new Vector2(600f, 70f));

        // The two buttons mirror each other at -210 and 210. With a width of 360 their inner edges
        // lie at -30 and 30, a gap of 60, and the outer edges at 390 stay inside the half width of
        // 460.
        Button yes = GameUi.Button(
            obj,
            "YesBtn",
            face: "Button_Green",
            fallback: PopupKit.GreenFallback,
            icon: "Icon_Video",
            label: LanguageService.Instance.GetStringByKey("Swap", "Swap"),
            anchor: Ui.Bottom,
            pos: new Vector2(-210f, 50f),
            size: new Vector2(360f, 150f),
            onClick: dialog.OnYesBtnClick);
        Button no = GameUi.Button(
            obj,
            "NoBtn",
            face: "Button_Grey",
            fallback: PopupKit.GreyFallback,
            icon: null,
            label: LanguageService.Instance.GetStringByKey("No", "No"),
            anchor: Ui.Bottom,
            pos: new Vector2(210f, 50f),
            size: new Vector2(360f, 150f),
            onClick: dialog.OnNoBtnClick);
        // Takes both buttons together, so it has to come after the second one is made.
        Ui.OneLabelSize([yes.Owner, no.Owner]);
        // Attached last, as in BuildPromote, with the toggle field already set.
        obj.AddComponent(dialog);
        return obj;
    }
}
