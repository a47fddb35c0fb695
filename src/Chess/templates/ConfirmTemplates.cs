/*
 * Builds five popups from shared pieces and registers the builders by prefab path. Question makes
 * the root, box, title and body text; YesNo adds a pair of buttons for the new game, resign and
 * draw dialogs, while the leave dialog lays out three buttons of its own and the help page adds
 * pictures instead. A builder creates its dialog component first, because the buttons are wired to
 * that instance's methods, and attaches it to the root last, when the contents are in place.
 */
using System.Numerics;
using Chess.Foundation.Assets;
using Chess.Screens;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The confirmations of the play screens (new game, leave, resign, draw) and the tour's help page.</summary>
public static class ConfirmTemplates
{
    public const string NewGame = "Prefabs/Dialog/NewGameDialog";
    public const string Back = "Prefabs/Dialog/BackDialog";
    public const string ResignConfirm = "Prefabs/Dialog/ResignConfirmDialog";
    public const string DrawConfirm = "Prefabs/Dialog/DrawConfirmDialog";
    public const string Help = "Prefabs/Dialog/HelpDialog";

    /// <summary>
    /// Used by YesNo, where centres at -210 and 210 with a width of 320 leave a gap of 100 between
    /// the buttons.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(320f, 130f);

    public static void Register()
    {
        // A new dialog needs both a path constant and an entry here, or its path leads to no
        // builder.
        BuilderRegistry.Register(NewGame, BuildNewGame);
        BuilderRegistry.Register(Back, BuildBack);
        BuilderRegistry.Register(ResignConfirm, BuildResign);
        BuilderRegistry.Register(DrawConfirm, BuildDrawConfirm);
        BuilderRegistry.Register(Help, BuildHelp);
    }

    /// <summary>A root with a panel, its title and its question.</summary>
    private static (SceneObject Root, SceneObject Box) Question(string name, string titleKey, string bodyKey, float height, float bodyY)
    {
        SceneObject root = PopupKit.Root(name);
        SceneObject box = PopupKit.Box(root, "Box", new Vector2(920f, height));
        PopupKit.Header(box, titleKey, 860f);
        // The body's height is measured from the box's centre, so a builder can move it to make
        // room: 120 puts it above the three buttons of BuildBack, -190 below the pictures of
        // BuildHelp. BuildBack also looks this label up by its name.
        PopupKit.Label(box, "Content", key: bodyKey, size: 46f, anchor: Ui.Center, pos: new Vector2(0f, bodyY), dims: new Vector2(820f, 180f));
        return (root, box);
    }

    /// <summary>Yes on the left, the way out on the right.</summary>
    private static (RectTransform Yes, RectTransform No) YesNo(SceneObject box, string yesKey, string noKey, string noName, Action onYes, Action onNo)
    {
        Button yes = PopupKit.Action(
            box,
            "yesBtn",
            face: "Button_Green",
            fallback: PopupKit.GreenFallback,
            key: yesKey,
            anchor: Ui.Bottom,
            pos: new Vector2(-210f, 50f),
            size: ButtonSize,
            onClick: onYes);
        // The object's name comes from the caller, since the dialogs differ between noBtn and
        // cancelBtn.
        Button no = PopupKit.Action(
            box,
            noName,
            face: "Button_Grey",
            fallback: PopupKit.GreyFallback,
            key: noKey,
            anchor: Ui.Bottom,
            pos: new Vector2(210f, 50f),
            size: ButtonSize,
            onClick: onNo);
        Ui.OneLabelSize([yes.Owner, no.Owner]);
        return (RectTransform.Of(yes.Owner), RectTransform.Of(no.Owner));
    }

    private static SceneObject BuildNewGame()
    {
        NewGameDialog dialog = new();
        (SceneObject root, SceneObject box) = Question("NewGameDialog", "Start a new game?", "Your current game will be lost.", 600f, 40f);
        // Cancelling only hides the dialog, so it needs no handler of its own, unlike in the
        // resign and draw dialogs.
        YesNo(box, "Yes", "Cancel", "noBtn", dialog.OnYesBtnClick, dialog.Hide);
        root.AddComponent(dialog);
        return root;
    }

    private static SceneObject BuildBack()
    {
        BackDialog dialog = new();
        (SceneObject root, SceneObject box) = Question("BackDialog", "Leave the game?", "Save this game to continue it later.", 720f, 120f);
        // Leave and Stay share the lower row. With centres at -275 and 275 and a width of 300 they
        // reach 425 to either side, inside the box's half width of 460.
        Button leave = PopupKit.Action(
            box,
            "yesBtn",
            face: "Button_Orange",
            fallback: PopupKit.GoldFallback,
            key: "Leave",
            anchor: Ui.Bottom,
            pos: new Vector2(-275f, 50f),
            size: new Vector2(300f, 130f),
            onClick: dialog.OnYesBtnClick);
        Button stay = PopupKit.Action(
            box,
            "noBtn",
            face: "Button_Grey",
            fallback: PopupKit.GreyFallback,
            key: "Stay",
            anchor: Ui.Bottom,
            pos: new Vector2(275f, 50f),
            size: new Vector2(300f, 130f),
            onClick: dialog.Hide);
        // Saving gets a wider button in a row above: 210 - 50 - 130 leaves 30 units between the
        // rows.
        Button save = PopupKit.Action(
            box,
            "saveBtn",
            face: "Button_Green",
            fallback: PopupKit.GreenFallback,
            key: "Save & Leave",
            anchor: Ui.Bottom,
            pos: new Vector2(0f, 210f),
            size: new Vector2(520f, 130f),
            onClick: dialog.OnSaveBtnClick);
        // Only the lower pair is matched in label size; the save button has its own width and
        // stays out.
        Ui.OneLabelSize([leave.Owner, stay.Owner]);
        // The dialog receives its buttons, body text and box before it is attached, so code that
        // runs on attaching finds these fields filled.
        dialog.yesBtn = RectTransform.Of(leave.Owner);
        dialog.noBtn = RectTransform.Of(stay.Owner);
        dialog.saveBtn = RectTransform.Of(save.Owner);
        // Depends on the name Question gives the body label; renaming it there would break this
        // lookup.
        dialog.saveLine = box.Find("Content");
        dialog.box = RectTransform.Of(box);
        root.AddComponent(dialog);
        return root;
    }

    private static SceneObject BuildResign()
    {
        ResignConfirmDialog dialog = new();
        (SceneObject root, SceneObject box) = Question("ResignConfirmDialog", "Resign", "Are you sure you want to resign?", 600f, 40f);
        // Cancel goes through the dialog's own handler here rather than straight to Hide, so
        // changes to cancelling belong in that handler.
        YesNo(box, "Yes", "Cancel", "cancelBtn", dialog.OnYesBtnClick, dialog.OnCancelBtnClick);
        root.AddComponent(dialog);
        return root;
    }

    private static SceneObject BuildDrawConfirm()
    {
        DrawConfirmDialog dialog = new();
        (SceneObject root, SceneObject box) = Question("DrawConfirmDialog", "Offer a draw?", "Do both players agree to a draw?", 600f, 40f);
        // Wired like the resign dialog: both answers reach the dialog's handlers, and the right
        // button is named cancelBtn.
        YesNo(box, "Yes", "Cancel", "cancelBtn", dialog.OnYesBtnClick, dialog.OnCancelBtnClick);
        root.AddComponent(dialog);
        return root;
    }

    /// <summary>The help page: a piece, its flags and the one rule of the exercises.</summary>
    private static SceneObject BuildHelp()
    {
        HelpDialog dialog = new();
        (SceneObject root, SceneObject box) = Question("HelpDialog", "How the pieces move", "Move the piece onto the flags in order.", 820f, -190f);
        // The piece picture is taken from a loaded sprite set, whereas the flag is fetched by name
        // and reused for both pictures.
        SpriteScriptableObject pieces = SpriteScriptableObject.Load("Sprite/2D/2D_0");
        PopupKit.Picture(box, "Piece", sprite: pieces.WKnight, anchor: Ui.Center, pos: new Vector2(-200f, 90f), size: new Vector2(200f, 200f));
        Sprite? flag = GameUi.Sprite("Flag");
        PopupKit.Picture(box, "Flag1", sprite: flag, anchor: Ui.Center, pos: new Vector2(20f, 130f), size: new Vector2(110f, 130f));
        // Set lower and further right than the first flag, its lower edge at 60 - 65 = -5 stays
        // clear of the question, whose upper edge is at -190 + 90 = -100.
        PopupKit.Picture(box, "Flag2", sprite: flag, anchor: Ui.Center, pos: new Vector2(180f, 60f), size: new Vector2(110f, 130f));
        root.AddComponent(dialog);
        return root;
    }
}
