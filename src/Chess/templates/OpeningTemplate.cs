/*
 * Builds the single-player setup popup in code and registers its builder under a prefab path.
 * Registration only stores the builder; when it runs, it creates the dialog component first, lays
 * out the panel from top to bottom with the dialog's methods as click handlers, and stores in the
 * dialog the images, sprites and strip parts it works with. The dialog joins the root last.
 */
using System.Numerics;
using Chess.Screens;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The single-player setup: the two side buttons, the level strip and the play button.</summary>
public static class OpeningTemplate
{
    public const string Path = "Prefabs/Dialog/OpeningDialog";

    public static void Register() => BuilderRegistry.Register(Path, Build);

    private static SceneObject Build()
    {
        // Created before any object exists, because the buttons below bind to this instance's
        // methods.
        OpeningDialog dialog = new();
        SceneObject root = PopupKit.Root("OpeningDialog");
        SceneObject box = PopupKit.Box(root, "Box", new Vector2(1040f, 1000f));
        PopupKit.Header(box, "Choose your side", 980f);

        dialog.white = Side(box, "white", "Side_White", "White", -170f, dialog.OnWhiteBtnClick);
        dialog.colored = Side(box, "colored", "Side_Black", "Black", 170f, dialog.OnColoredBtnClick);
        // Chosen look first, then the other, the same order as PopupKit.Looks.
        dialog.sprites = [GameUi.Sprite("Side_Chosen"), GameUi.Sprite("Side_Other")];
        // Finds both buttons by the names passed to Side, so renaming one there must be matched
        // here.
        Ui.OneLabelSize([box.Find("white")!, box.Find("colored")!]);

        PopupKit.Label(box, "Difficulty", key: "Difficulty", size: 46f, anchor: Ui.Top, pos: new Vector2(0f, -405f), dims: new Vector2(800f, 64f));
        // The strip is 320 high, so from -475 it ends at -795; the play button's top is at -820 in
        // the 1000-high box, leaving 25 units.
        LevelStripTemplate.Strip strip = LevelStripTemplate.Build(
            box,
            anchor: Ui.Top,
            pos: new Vector2(0f, -475f),
            onLevel: dialog.OnLevelBtnClick,
            onLeft: dialog.OnLeftBtnClick,
            onRight: dialog.OnRightBtnClick);
        dialog.content = strip.Content;
        dialog.sr = strip.View;
        dialog.levels = strip.Levels;

        PopupKit.Action(
            box,
            "PlayBtn",
            face: "Button_Green",
            fallback: PopupKit.GreenFallback,
            key: "Play",
            anchor: Ui.Bottom,
            pos: new Vector2(0f, 30f),
            size: new Vector2(440f, 150f),
            onClick: dialog.OnPlayBtnClick);
        // Attached only once its fields are filled.
        root.AddComponent(dialog);
        return root;
    }

    /// <summary>
    /// A side button: its round look (chosen or not) with the side's pawn, and the side's name
    /// under it, clear of the ring.
    /// </summary>
    private static Image Side(SceneObject box, string name, string piece, string key, float x, Action onClick)
    {
        // The height of 230 holds the 172 ring and the 54 label with 4 units between them.
        SceneObject obj = Ui.Rect(box, name, anchor: Ui.Top, pos: new Vector2(x, -165f), size: new Vector2(280f, 230f));
        // Invisible, but takes presses over the whole rectangle, label included.
        Ui.Image(obj, null, Color.Clear, raycast: true);
        SceneObject ring = Ui.Rect(obj, "Face", anchor: Ui.Top, pos: Vector2.Zero, size: new Vector2(172f, 172f));
        Image face = Ui.Image(ring, GameUi.Sprite("Side_Other"), Color.White);
        PopupKit.Picture(ring, "Piece", sprite: GameUi.Sprite(piece), anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(112f, 112f));
        Text label = PopupKit.Label(
            obj,
            "Label",
            key: key,
            size: 38f,
            anchor: Ui.Bottom,
            pos: Vector2.Zero,
            dims: new Vector2(270f, 54f),
            align: TextAnchor.MiddleCenter,
            color: PopupKit.Ink);
        label.Bold = true;
        GameUi.Caption(label);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        return face;
    }
}
