/*
 * Registers and builds the puzzle scene, borrowing the buttons, boards, info panel and toast from
 * GameSceneTemplate. Build makes the two controllers first, then the portrait and landscape
 * layouts, whose buttons call into Ending and whose boards are tied to the game manager. The
 * layout methods also write the panels and undo buttons back into Ending. Register adds the scene
 * alone; the board and dialog templates are registered by GameSceneTemplate.Register.
 */
using System.Numerics;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Training;
using Platform.Runtime;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The puzzle board "Ending": the portrait layout with the flat board and the landscape one with
/// the 3D board, each with the Home, New game, Theme and Menu buttons, the info panel (the group's
/// caption) and the hint and undo buttons; the toast and the popup layer.
/// </summary>
public static class EndingSceneTemplate
{
    public const string Scene = "Ending";

    private static readonly Vector2 Portrait = new(1080f, 1920f);
    private static readonly Vector2 Landscape = new(1920f, 1080f);

    public static void Register() => Scenes.Register(Scene, Build);

    public static void Build()
    {
        // The whole scene is created inside this scope, which is disposed only after both layouts,
        // the toast and the popup layer are in place and wired.
        using (World.Build())
        {
            // Both controllers must exist before the layouts, since the button handlers are bound
            // to this Ending instance and the boards store the manager.
            Ending ending = new SceneObject("Ending").AddComponent<Ending>();
            GameManagerEnding gm = new SceneObject("GameManager").AddComponent<GameManagerEnding>();

            SceneObject vertical = BuildPortrait(gm, ending);
            SceneObject horizontal = Build3D(gm, ending);
            ending.vertical2D = vertical;
            ending.horizontal3D = horizontal;
            // Hidden only after the references are stored; Ending keeps both roots and can show
            // either one.
            vertical.SetActive(false);
            horizontal.SetActive(false);

            // Order 150 puts the toast above the popup layer, which sorts at
            // DialogLayerTemplate.SortOrder, 100.
            SceneObject overlay = GameSceneTemplate.Fitted(Ui.Canvas(null, "Overlay", reference: Portrait, match: 0.5f, sortOrder: 150));
            ending.rect = RectTransform.Of(overlay);
            GameSceneTemplate.BuildToast(overlay);
            DialogLayerTemplate.Build();
        }
    }

    private static SceneObject BuildPortrait(GameManager gm, Ending ending)
    {
        SceneObject canvas = GameSceneTemplate.Fitted(Ui.Canvas(null, "Vertical2D", reference: Portrait, match: 0f, sortOrder: 0));
        Image background = Ui.Image(Ui.Full(canvas, "Background"), null, Color.White);
        Vector2 top = Ui.Top;
        // Four buttons 250 apart, evenly about the centre; at the default size of 130 they leave
        // gaps of 120.
        GameSceneTemplate.Btn(canvas, "HomeBtn", "Icon_Home", top, new Vector2(-375f, -150f), ending.OnHomeBtnClick);
        GameSceneTemplate.Btn(canvas, "NewBtn", "Icon_NewGame", top, new Vector2(-125f, -150f), ending.OnNewBtnClick);
        GameSceneTemplate.Btn(canvas, "ThemeBtn", "Icon_Theme", top, new Vector2(125f, -150f), ending.OnThemeBtnClick);
        GameSceneTemplate.Btn(canvas, "MenuBtn", "Icon_Menu", top, new Vector2(375f, -150f), ending.OnMenuBtnClick);

        GamePanel2D panel = GameSceneTemplate.Board2D(canvas, gm, 1f);
        // The panel does not create its own backdrop, so it is given the full-canvas image made
        // above.
        panel.background = background;
        ending.gp2d = panel;

        InfoPanel info = GameSceneTemplate.Info(canvas, Ui.Bottom, new Vector2(1080f, 170f), portrait: true);
        GameSceneTemplate.Prop(info.Owner, "HintBtn", hint: true, Ui.Right, new Vector2(-230f, 0f));
        // Ending keeps the undo button's object, one per layout, while the hint button is not
        // stored. The two are 180 apart and 150 wide, leaving 30 between them.
        ending.undoBtn2D = GameSceneTemplate.Prop(info.Owner, "UndoBtn", hint: false, Ui.Right, new Vector2(-50f, 0f)).Owner;
        return canvas;
    }

    private static SceneObject Build3D(GameManager gm, Ending ending)
    {
        SceneObject root = new("Horizontal3D");
        // Besides returning the panel, Board3D sets the manager's mainCamera. No board parent is
        // passed, so the panel receives the board's transform and scales it itself.
        ending.gp3d = GameSceneTemplate.Board3D(root, gm);
        SceneObject ui = GameSceneTemplate.Fitted(Ui.Canvas(root, "UI3D", reference: Landscape, match: 1f, sortOrder: 0));
        // Wider than the play screen's: the group caption is longer than a level's title.
        GameSceneTemplate.Info(ui, Ui.TopLeft, new Vector2(500f, 150f), portrait: false);
        Vector2 left = Ui.TopLeft;
        Vector2 right = Ui.TopRight;
        // The left column starts at -330 to stay below the info panel in the same corner, 150
        // high. Steps of 150 leave 20 between buttons.
        GameSceneTemplate.Btn(ui, "HomeBtn", "Icon_Home", left, new Vector2(40f, -330f), ending.OnHomeBtnClick);
        GameSceneTemplate.Btn(ui, "ThemeBtn", "Icon_Theme", left, new Vector2(40f, -480f), ending.OnThemeBtnClick);
        GameSceneTemplate.Btn(ui, "NewBtn", "Icon_NewGame", right, new Vector2(-40f, -110f), ending.OnNewBtnClick);
        GameSceneTemplate.Btn(ui, "MenuBtn", "Icon_Menu", right, new Vector2(-40f, -260f), ending.OnMenuBtnClick);
        GameSceneTemplate.Prop(ui, "HintBtn", hint: true, new Vector2(1f, 0f), new Vector2(-30f, 200f));
        ending.undoBtn3D = GameSceneTemplate.Prop(ui, "UndoBtn", hint: false, new Vector2(1f, 0f), new Vector2(-30f, 30f)).Owner;
        return root;
    }
}
