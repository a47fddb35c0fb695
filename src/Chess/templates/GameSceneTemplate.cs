using System.Numerics;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Game.View3D;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The scenes "Single" and "Double": the portrait layout with the flat board, the landscape layout
/// (the 3D board in a single-player game, the flat board again in a two-player game), the toast and
/// the popup root. Both layout roots start hidden; the scene controller shows the one in use.
/// </summary>
public static class GameSceneTemplate
{
    public const string Single = "Single";
    public const string Double = "Double";

    private static readonly Vector2 Portrait = new(1080f, 1920f);
    private static readonly Vector2 Landscape = new(1920f, 1080f);
    private static readonly Color Ink = new(0.98f, 0.96f, 0.9f);
    private static readonly Color ButtonFallback = new(0.24f, 0.2f, 0.16f, 0.92f);

    /// <summary>Camera of the 3D layout: above and behind white's side, looking down on the board.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 12.4f, -10.2f);
    public const float CameraFieldOfView = 40f;

    public static void Register()
    {
        BoardTemplates.Register();
        DialogTemplates.Register();
        Scenes.Register(Single, () => Build(single: true));
        Scenes.Register(Double, () => Build(single: false));
    }

    public static void Build(bool single)
    {
        using (World.Build())
        {
            Game.PlayScene.Game game = new SceneObject("Game").AddComponent<Game.PlayScene.Game>();
            GameManager gm = single
                ? new SceneObject("GameManager").AddComponent<GameManagerSingle>()
                : new SceneObject("GameManager").AddComponent<GameManagerDouble>();

            SceneObject vertical = BuildPortrait(gm, game, single);
            SceneObject horizontal = single ? Build3D(gm, game) : BuildLandscape2D(gm, game);
            game.vertical2D = vertical;
            game.horizontal3D = horizontal;
            vertical.SetActive(false);
            horizontal.SetActive(false);

            // Above the popups: a tip raised by a popup must be read over it.
            SceneObject overlay = Fitted(Ui.Canvas(null, "Overlay", reference: Portrait, match: 0.5f, sortOrder: 150));
            game.rect = RectTransform.Of(overlay);
            BuildToast(overlay);
            DialogLayerTemplate.Build();
        }
    }

    /// <summary>A canvas that follows the screen's shape and the layout in use.</summary>
    public static SceneObject Fitted(SceneObject canvas)
    {
        canvas.AddComponent<CanvasMatch>();
        return canvas;
    }

    internal static Button Btn(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 pos, Action onClick, float size = 130f) =>
        GameUi.Button(
            parent,
            name,
            face: "Button_Round",
            fallback: ButtonFallback,
            icon: icon,
            label: null,
            anchor: anchor,
            pos: pos,
            size: new Vector2(size, size),
            onClick: onClick);

    private static void GameButtons(SceneObject parent, Game.PlayScene.Game game, bool single, Vector2[] places, Vector2 anchor)
    {
        int i = 0;
        Btn(parent, "HomeBtn", "Icon_Home", anchor, places[i++], game.OnHomeBtnClick);
        Btn(parent, "NewBtn", "Icon_NewGame", anchor, places[i++], game.OnNewBtnClick);
        Btn(parent, "ResignBtn", "Icon_Resign", anchor, places[i++], game.OnResignBtnClick);
        Btn(parent, "DrawBtn", "Icon_Draw", anchor, places[i++], game.OnDrawBtnClick);
        if (single)
        {
            Btn(parent, "SideBtn", "Icon_Swap", anchor, places[i++], game.OnSideBtnClick);
        }

        Btn(parent, "ThemeBtn", "Icon_Theme", anchor, places[i++], game.OnThemeBtnClick);
        Btn(parent, "MenuBtn", "Icon_Menu", anchor, places[i], game.OnMenuBtnClick);
    }

    /// <summary>The side of the count's badge on a hint or undo button.</summary>
    public const float BadgeSize = 72f;

    /// <summary>The side of a hint or undo button.</summary>
    public const float PropSize = 150f;

    /// <summary>A hint or undo button with its badge, video icon and (hint) thinking mask; the puzzle board reuses it.</summary>

    public static PropButton Prop(SceneObject parent, string name, bool hint, Vector2 anchor, Vector2 pos)
    {
        PropButton prop = null!;
        Button button = GameUi.Button(
            parent,
            name,
            face: "Button_Round",
            fallback: ButtonFallback,
            icon: hint ? "Icon_Hint" : "Icon_Undo",
            label: null,
            anchor: anchor,
            pos: pos,
            size: new Vector2(PropSize, PropSize),
            onClick: () => prop.OnBtnClick());
        SceneObject obj = button.Owner;
        prop = obj.AddComponent<PropButton>();
        prop.hint = hint;
        prop.sprites = [GameUi.Sprite("Icon_Video"), GameUi.Sprite("Icon_VideoX2")];
        prop.ad = Ui.Image(
            obj,
            "Ad",
            sprite: prop.sprites[0],
            color: Color.White,
            anchor: Ui.TopRight,
            pos: new Vector2(-10f, -10f),
            size: new Vector2(64f, 64f));
        Sprite? badge = GameUi.Sprite("Badge");
        SceneObject count = Ui.Rect(obj, "Count", anchor: Ui.TopRight, pos: new Vector2(-4f, -4f), size: new Vector2(BadgeSize, BadgeSize));
        Ui.Image(count, badge, badge != null ? Color.White : new Color(0.85f, 0.12f, 0.1f));

        // The number keeps to the disc within its rim: one figure at the set size, three still at the floor.
        prop.countText = GameUi.Text(
            count,
            "Number",
            value: "0",
            fontSize: 36f,
            color: Color.White,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: WheelDialogTemplate.InsideDisc(BadgeSize, 0.68f));

        // However large the count, it stays one line inside its badge.
        prop.countText.Wrap = false;
        prop.countText.BestFit = true;
        prop.count = count;
        if (hint)
        {
            Sprite? m = GameUi.Sprite("Mask_Thinking");
            SceneObject mask = Ui.Full(obj, "Mask");
            Ui.Image(mask, m, m != null ? Color.White : new Color(0f, 0f, 0f, 0.55f), raycast: true);
            mask.SetActive(false);
            prop.mask = mask;
        }

        return prop;
    }

    /// <summary>The info panel: caption and turn text on a dark plate; other play scenes reuse it.</summary>
    public static InfoPanel Info(SceneObject parent, Vector2 anchor, Vector2 size, bool portrait)
    {
        SceneObject obj = Ui.Rect(parent, "InfoPanel", anchor: anchor, pos: Vector2.Zero, size: size);
        Sprite? panel = GameUi.Sprite("Panel_Dark");
        Ui.Image(obj, panel, panel != null ? new Color(1f, 1f, 1f, 0.9f) : new Color(0f, 0f, 0f, 0.45f));
        InfoPanel info = obj.AddComponent<InfoPanel>();
        info.infoRt = RectTransform.Of(obj);
        float w = portrait ? 560f : size.X - 40f;
        info.level = GameUi.Text(
            obj,
            "Level",
            value: "",
            fontSize: 46f,
            color: new Color(1f, 0.86f, 0.45f),
            align: TextAnchor.MiddleLeft,
            anchor: Ui.TopLeft,
            pos: new Vector2(40f, -6f),
            size: new Vector2(w, 62f));
        info.turn = GameUi.Text(
            obj,
            "Turn",
            value: "",
            fontSize: 36f,
            color: Ink,
            align: TextAnchor.MiddleLeft,
            anchor: Ui.TopLeft,
            pos: new Vector2(40f, -72f),
            size: new Vector2(w, 52f));

        // The side-to-move phrase carries a line break between its words; here it reads as one
        // line ("12.white's move..."). Both captions keep to one line and shrink to fit the plate
        // (long level names, three-figure move numbers, the thinking dots).
        info.turn.LineBreaksAsSpaces = true;
        foreach (Text text in new[] { info.level, info.turn })
        {
            text.Wrap = false;
            text.BestFit = true;
            text.MinFontSize = GameUi.ReadableSize;
        }

        return info;
    }

    /// <summary>The flat board block: trays above and below, the board, its squares, pieces and input; other play scenes reuse it.</summary>
    public static GamePanel2D Board2D(SceneObject parent, GameManager gm, float scale)
    {
        SceneObject block = Ui.Rect(parent, "GamePanel2D", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(1080f, 1250f));
        RectTransform blockRt = RectTransform.Of(block);
        blockRt.Scale = new Vector2(scale, scale);
        GamePanel2D panel = new();
        GameCtrl2D ctrl = new();
        ctrl.gm = gm;
        panel.gamepPanel = blockRt;

        SceneObject rivalTray = Ui.Rect(block, "RivalTray", anchor: Ui.Top, pos: Vector2.Zero, size: new Vector2(1040f, 80f));
        panel.rivalCemetery = Ui.Image(rivalTray, null, Color.White);
        panel.rivalCemetery.Type = ImageType.Sliced;
        panel.rivalDeadRoot = DeadRow(rivalTray, "RivalDead");

        panel.chessboard = Ui.Image(
            block,
            "ChessBoard",
            sprite: null,
            color: Color.White,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(1080f, 1080f));
        panel.gridRoot = RectTransform.Of(Ui.Rect(
            block,
            "GridRoot",
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(1000f, 1000f)));
        panel.chessRoot = RectTransform.Of(Ui.Rect(
            block,
            "ChessRoot",
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(1000f, 1000f)));
        ctrl.chessRoot = panel.chessRoot;
        panel.starRoot = RectTransform.Of(Ui.Rect(block, "StarRoot", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(1000f, 1000f)));

        SceneObject playerTray = Ui.Rect(block, "PlayerTray", anchor: Ui.Bottom, pos: Vector2.Zero, size: new Vector2(1040f, 80f));
        panel.playerCemetery = Ui.Image(playerTray, null, Color.White);
        panel.playerCemetery.Type = ImageType.Sliced;
        panel.playerDeadRoot = DeadRow(playerTray, "PlayerDead");

        block.AddComponent(panel);
        block.AddComponent(ctrl);
        return panel;
    }

    private static RectTransform DeadRow(SceneObject tray, string name)
    {
        SceneObject row = Ui.Full(tray, name);
        RowLayout layout = row.AddComponent<RowLayout>();
        layout.Spacing = 2f;
        layout.PaddingLeft = 16f;
        layout.PaddingRight = 16f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return RectTransform.Of(row);
    }

    private static SceneObject BuildPortrait(GameManager gm, Game.PlayScene.Game game, bool single)
    {
        SceneObject canvas = Fitted(Ui.Canvas(null, "Vertical2D", reference: Portrait, match: 0f, sortOrder: 0));
        Image background = Ui.Image(Ui.Full(canvas, "Background"), null, Color.White);
        float[] xs = single ? [-450f, -300f, -150f, 0f, 150f, 300f, 450f] : [-375f, -225f, -75f, 75f, 225f, 375f];
        Vector2[] places = [.. xs.Select(x => new Vector2(x, -150f))];
        GameButtons(canvas, game, single, places, Ui.Top);

        GamePanel2D panel = Board2D(canvas, gm, 1f);
        panel.background = background;
        game.gp2d = panel;

        InfoPanel info = Info(canvas, Ui.Bottom, new Vector2(1080f, 170f), portrait: true);
        Prop(info.Owner, "HintBtn", hint: true, Ui.Right, new Vector2(-230f, 0f));
        Prop(info.Owner, "UndoBtn", hint: false, Ui.Right, new Vector2(-50f, 0f));
        return canvas;
    }

    private static SceneObject BuildLandscape2D(GameManager gm, Game.PlayScene.Game game)
    {
        SceneObject canvas = Fitted(Ui.Canvas(null, "Horizontal2D", reference: Landscape, match: 1f, sortOrder: 0));
        Image background = Ui.Image(Ui.Full(canvas, "Background"), null, Color.White);
        SideColumns(canvas, game, single: false);
        GamePanel2D panel = Board2D(canvas, gm, 0.82f);
        panel.background = background;
        game.gp3d = panel;
        return canvas;
    }

    /// <summary>The buttons and the info panel of a landscape layout, in two columns beside the board.</summary>
    private static void SideColumns(SceneObject canvas, Game.PlayScene.Game game, bool single)
    {
        Info(canvas, Ui.TopLeft, new Vector2(380f, 150f), portrait: false);
        Vector2[] places = single
            ? [new(-40f, -110f), new(-40f, -260f), new(-40f, -410f), new(-40f, -560f), new(40f, -330f), new(40f, -480f), new(40f, -630f)]
            : [new(-40f, -110f), new(-40f, -260f), new(-40f, -410f), new(-40f, -560f), new(40f, -330f), new(40f, -480f)];
        int i = 0;
        Vector2 right = Ui.TopRight;
        Vector2 left = Ui.TopLeft;
        Btn(canvas, "HomeBtn", "Icon_Home", left, places[4], game.OnHomeBtnClick);
        Btn(canvas, "ThemeBtn", "Icon_Theme", left, places[5], game.OnThemeBtnClick);
        if (single)
        {
            Btn(canvas, "SideBtn", "Icon_Swap", left, places[6], game.OnSideBtnClick);
        }

        Btn(canvas, "NewBtn", "Icon_NewGame", right, places[i++], game.OnNewBtnClick);
        Btn(canvas, "ResignBtn", "Icon_Resign", right, places[i++], game.OnResignBtnClick);
        Btn(canvas, "DrawBtn", "Icon_Draw", right, places[i++], game.OnDrawBtnClick);
        Btn(canvas, "MenuBtn", "Icon_Menu", right, places[i], game.OnMenuBtnClick);
        Prop(canvas, "HintBtn", hint: true, new Vector2(1f, 0f), new Vector2(-30f, 200f));
        Prop(canvas, "UndoBtn", hint: false, new Vector2(1f, 0f), new Vector2(-30f, 30f));
    }

    private static SceneObject Build3D(GameManager gm, Game.PlayScene.Game game)
    {
        SceneObject root = new("Horizontal3D");
        game.gp3d = Board3D(root, gm);
        SceneObject ui = Fitted(Ui.Canvas(root, "UI3D", reference: Landscape, match: 1f, sortOrder: 0));
        SideColumns(ui, game, single: true);
        return root;
    }

    /// <summary>
    /// The 3D board under a root: the background canvas behind the scene, the camera, the flat
    /// board sprite with its squares, pieces and trays, and the board's input; other play scenes reuse it.
    /// With <paramref name="boardParent"/> the board goes under that object instead, which then
    /// owns the board's scale for the screen's shape (the panel does not rescale itself).
    /// </summary>
    public static GamePanel3D Board3D(SceneObject root, GameManager gm, SceneObject? boardParent = null)
    {
        SceneObject back = Fitted(Ui.Canvas(root, "Back3D", reference: Landscape, match: 1f, sortOrder: 0, behind: true));
        Image background = Ui.Image(Ui.Full(back, "Background"), null, Color.White);

        SceneObject camObj = new("Camera3D", root);
        camObj.Transform.LocalPosition = CameraPosition;
        camObj.Transform.LocalEulerAngles = new Vector3(BoardTemplates.CameraPitch, 0f, 0f);
        Camera cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.Near = 0.3f;
        cam.Far = 100f;
        gm.mainCamera = cam;

        SceneObject board = new("Board3D", boardParent ?? root);
        GamePanel3D panel = new()
        {
            background = background,
            root = boardParent == null ? board.Transform : null,
            chessRoot = new SceneObject("ChessRoot", board),
            gridRoot = new SceneObject("GridRoot", board),
            deadChessRoot = new SceneObject("DeadRoot", board),
        };
        SceneObject boardSprite = new("ChessBoard", board);
        boardSprite.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        panel.chessboard = boardSprite.AddComponent<SpriteRenderer>();
        panel.chessboard.Size = new Vector2(GamePanel3D.BoardSize, GamePanel3D.BoardSize);
        boardSprite.SetAsFirstSibling();
        board.AddComponent(panel);
        board.AddComponent<GameCtrl3D>().gm = gm;
        return panel;
    }

    /// <summary>Where the toast's centre sits, as a fraction of the screen from its lower left.</summary>
    public static readonly Vector2 ToastAnchor = new(0.5f, 0.18f);

    /// <summary>The toast that shows every tip of a scene; every scene that raises tips builds one.</summary>
    public static void BuildToast(SceneObject overlay)
    {
        Sprite? face = GameUi.Sprite("Toast");
        // Low on the screen by default; over a popup it moves to where it covers none of its
        // controls (GameTip.Place).
        SceneObject toast = Ui.Rect(
            overlay,
            "Toast",
            anchor: ToastAnchor,
            pos: Vector2.Zero,
            size: new Vector2(600f, 110f),
            pivot: new Vector2(0.5f, 0.5f));
        Ui.Image(toast, face, face != null ? Color.White : new Color(0.08f, 0.08f, 0.08f, 0.85f));
        AlphaGroup group = toast.AddComponent<AlphaGroup>();
        group.BlocksHits = false;
        // The insets match GameTip's sizing: a wrapped tip gets the width its height was measured at.
        Text text = GameUi.Text(toast, "Text", value: "", fontSize: 46f, color: Color.White, align: TextAnchor.MiddleCenter, anchor: Ui.Center, pos: Vector2.Zero, size: Vector2.Zero);
        float inset = (1080f - BoardViewRules.ToastWrapWidth) / 2f;
        RectTransform.Of(text.Owner).Stretch(inset, 20f, inset, 20f);
        GameTip tip = toast.AddComponent<GameTip>();
        tip.rt = RectTransform.Of(toast);
        tip.cg = group;
        tip.text = text;
    }
}
