/*
 * Builds the lesson menu scene and, separately, the popup for a chosen lesson, all in code. Build
 * makes one Learn component, then calls Layout twice, and both canvases report to that component:
 * their buttons call its handlers, and their backgrounds and roots go into its fields. Layout
 * calls Tile once per entry of the Tiles table and keeps the returned marks in its own LearnPanel.
 * Learn must exist before Layout runs, because the clicks are bound to it. BuildDialog shares no
 * state with Build and is registered in LessonTemplates under its own key.
 */
using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The lesson menu "Learn" (three lesson tiles with their progress marks, in a column upright and
/// a row sideways) and the lesson popup that introduces the chosen lesson.
/// </summary>
public static class LearnSceneTemplate
{
    /// <summary>
    /// Canvas reference sizes. The positions and sizes in Layout and Tile are in these units, so
    /// changing one means reworking that orientation's numbers.
    /// </summary>
    private static readonly Vector2 Portrait = new(1080f, 1920f);
    private static readonly Vector2 Landscape = new(1920f, 1080f);

    /// <summary>Each tile: its object name, what it teaches in a line, and the two pieces it shows.</summary>
    private static readonly (string Name, TeachType Type, string Line, char First, char Second)[] Tiles =
    [
        ("CaptureBtn", TeachType.Capture, "Take pieces without losing your own", 'N', 'p'),
        ("CastleBtn", TeachType.Castle, "Tuck your king away behind a rook", 'K', 'R'),
        ("EnpassantBtn", TeachType.Enpassant, "The pawn capture in passing", 'P', 'p'),
    ];

    public static void Build()
    {
        // The scope stays open for all objects made below and is disposed at the end of the block,
        // even when a step throws.
        using (World.Build())
        {
            Learn learn = new SceneObject("Learn").AddComponent<Learn>();
            // The theme is read at build time and the loaded set serves both layouts, so nothing
            // here redraws the pieces when the theme changes later.
            SpriteScriptableObject pieces = SpriteScriptableObject.Load(string.Format(CultureInfo.InvariantCulture, "Sprite/2D/2D_{0}", GameData.Theme));
            learn.vertical2D = Layout(learn, pieces, portrait: true);
            learn.horizontal3D = Layout(learn, pieces, portrait: false);
            // Neither layout shows when Build ends; one has to be activated through the two fields
            // just set.
            learn.vertical2D.SetActive(false);
            learn.horizontal3D.SetActive(false);
            // One overlay serves both orientations: match 0.5 weighs width and height equally, and
            // sort order 150 puts it over the layouts' 0.
            SceneObject overlay = GameSceneTemplate.Fitted(Ui.Canvas(null, "Overlay", reference: Portrait, match: 0.5f, sortOrder: 150));
            learn.rect = RectTransform.Of(overlay);
            GameSceneTemplate.BuildToast(overlay);
            DialogLayerTemplate.Build();
        }
    }

    /// <summary>
    /// Makes one orientation of the menu and returns its canvas. The flag picks sizes and
    /// positions; child names, tile order and click handlers are the same in both.
    /// </summary>
    private static SceneObject Layout(Learn learn, SpriteScriptableObject pieces, bool portrait)
    {
        SceneObject canvas = GameSceneTemplate.Fitted(Ui.Canvas(
            null,
            portrait ? "Vertical2D" : "Horizontal3D",
            reference: portrait ? Portrait : Landscape,
            match: portrait ? 0f : 1f,
            sortOrder: 0));
        // Runs once per layout, so the list gets the portrait background first and the landscape
        // one second, in Build's call order.
        learn.bgs.Add(Ui.Image(Ui.Full(canvas, "Background"), null, Color.White));
        LessonTemplates.Round(canvas, "HomeBtn", "Icon_Home", Ui.TopLeft, new Vector2(95f, -105f), 130f, learn.OnHomeBtnClick);
        LessonTemplates.Round(canvas, "SettingBtn", "Icon_Settings", Ui.TopRight, new Vector2(-95f, -105f), 130f, learn.OnSettingBtnClick);
        Text title = GameUi.Text(
            canvas,
            "Title",
            value: LanguageService.Instance.GetStringByKey("Lessons", "Lessons"),
            fontSize: 64f,
            color: LessonTemplates.Light,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -45f),
            size: new Vector2(640f, 120f));
        title.Bold = true;

        // The panel is exactly as big as its tiles: upright 3 x 390 plus two gaps of 60 is 1290,
        // sideways 3 x 530 plus two gaps of 45 is 1680.
        Vector2 size = portrait ? new Vector2(960f, 1290f) : new Vector2(1680f, 700f);
        SceneObject panelObj = Ui.Rect(
            canvas,
            "LearnPanel",
            anchor: Ui.Center,
            pos: portrait ? Vector2.Zero : new Vector2(0f, -40f),
            size: size);
        LearnPanel panel = panelObj.AddComponent<LearnPanel>();
        // Index 0 is the started mark, which the tiles are also built with; index 1 is the done
        // mark.
        panel.sprites = [GameUi.Sprite("Mark_Started"), GameUi.Sprite("Mark_Done")];
        // Matched to Tiles by position, not by the entry's Type. Reorder or extend one and the
        // other has to follow, or a tile calls another lesson's handler or the index runs out of
        // range.
        Action[] clicks = [learn.OnCaptureBtnClick, learn.OnCastleBtnClick, learn.OnEnpassantBtnClick];
        for (int i = 0; i < Tiles.Length; i++)
        {
            Vector2 tileSize = portrait ? new Vector2(960f, 390f) : new Vector2(530f, 700f);
            // Tile centres from the panel's middle: for i = 0, 1, 2 the upright y is 450, 0, -450
            // and the sideways x is -575, 0, 575.
            Vector2 pos = portrait ? new Vector2(0f, 450f - (450f * i)) : new Vector2(-575f + (575f * i), 0f);
            panel.completes.Add(Tile(panelObj, Tiles[i], pieces, pos, tileSize, portrait, clicks[i]));
        }

        // Learn has one 2D panel field; without this test the second, landscape pass would
        // overwrite it.
        if (portrait)
        {
            learn.gamePanel2D = RectTransform.Of(panelObj);
        }

        return canvas;
    }

    /// <summary>A lesson tile: a button with its two pieces, title, line and progress mark (returned).</summary>
    private static Image Tile(SceneObject parent, (string Name, TeachType Type, string Line, char First, char Second) tile, SpriteScriptableObject pieces, Vector2 pos, Vector2 size, bool portrait, Action onClick)
    {
        SceneObject obj = PopupKit.Box(parent, tile.Name, size, pos);
        obj.AddComponent<Button>().OnClick.AddListener(onClick);

        // A lesson type without texts gives a tile with an empty title instead of an exception.
        string name = LearnDialog.Texts(tile.Type)?.Title ?? string.Empty;
        Vector2 piecesAt = portrait ? new Vector2(-300f, 0f) : new Vector2(0f, 140f);
        // The two 150-unit pictures stand 124 apart, so their boxes overlap by 26. Upright they
        // end at x = -300 + 62 + 75 = -163, just left of the texts, which start at 100 - 260 =
        // -160.
        PieceImage(obj, "First", pieces.GetSprite(PieceName(tile.First)), piecesAt + new Vector2(-62f, 0f));
        PieceImage(obj, "Second", pieces.GetSprite(PieceName(tile.Second)), piecesAt + new Vector2(62f, 0f));

        // In the portrait tile the texts end short of the progress mark in the top right corner.
        Vector2 textAt = portrait ? new Vector2(100f, 50f) : new Vector2(0f, -70f);
        Vector2 textSize = portrait ? new Vector2(520f, 140f) : new Vector2(470f, 140f);
        Text t = GameUi.Text(
            obj,
            "Name",
            value: name,
            fontSize: portrait ? 50f : 46f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: textAt,
            size: textSize);
        t.Bold = true;
        t.Wrap = true;
        // The line's centre lies 120 below the name's, half of each height (70 + 50), so the two
        // boxes meet without overlapping.
        Text line = GameUi.Text(
            obj,
            "Line",
            value: tile.Line,
            fontSize: portrait ? 36f : 32f,
            color: PopupKit.SoftInk,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: textAt + new Vector2(0f, -120f),
            size: new Vector2(textSize.X, 100f));
        line.Wrap = true;

        Vector2 markAt = portrait ? new Vector2(-60f, -56f) : new Vector2(-60f, -60f);
        return Ui.Image(
            obj,
            "Mark",
            sprite: GameUi.Sprite("Mark_Started"),
            color: Color.White,
            anchor: Ui.TopRight,
            pos: markAt,
            size: new Vector2(84f, 84f));
    }

    private static void PieceImage(SceneObject parent, string name, Sprite? sprite, Vector2 pos)
    {
        Image img = Ui.Image(parent, name, sprite: sprite, color: Color.White, anchor: Ui.Center, pos: pos, size: new Vector2(150f, 150f));
        // Keeps a sprite that is not square from being stretched to the square box.
        img.PreserveAspect = true;
    }

    /// <summary>
    /// Turns a piece letter into a sprite name: the case gives the colour, and the switch, which
    /// binds tighter than +, gives the kind. 'N' becomes WKnight and 'p' becomes BPawn; a type not
    /// listed also ends as Pawn.
    /// </summary>
    private static string PieceName(char letter) => (char.IsUpper(letter) ? "W" : "B") + ChessTool.CharToType(letter) switch
    {
        ChessType.King => "King",
        ChessType.Queen => "Queen",
        ChessType.Rook => "Rook",
        ChessType.Bishop => "Bishop",
        ChessType.Knight => "Knight",
        _ => "Pawn",
    };

    /// <summary>The lesson popup: title, introduction, and the button into the lesson.</summary>
    public static SceneObject BuildDialog()
    {
        SceneObject obj = PopupKit.Box(null, "LearnDialog", new Vector2(900f, 640f));
        // Made before the widgets because the button needs its handler, and attached at the end,
        // when its fields are filled.
        LearnDialog dialog = new();
        // The builder is given no lesson, so title and content start empty and are kept in the
        // dialog's fields to be filled later.
        dialog.title = GameUi.Text(
            obj,
            "Title",
            value: string.Empty,
            fontSize: 58f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -50f),
            size: new Vector2(820f, 100f));
        dialog.title.Bold = true;
        dialog.content = GameUi.Text(
            obj,
            "Content",
            value: string.Empty,
            fontSize: 42f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: new Vector2(0f, 30f),
            size: new Vector2(780f, 260f));
        dialog.content.Wrap = true;
        GameUi.Button(
            obj,
            "EnterBtn",
            face: "Button_Green",
            fallback: LessonTemplates.GreenFallback,
            icon: "Icon_Play",
            label: LanguageService.Instance.GetStringByKey("Play", "Play"),
            anchor: Ui.Bottom,
            pos: new Vector2(0f, 60f),
            size: new Vector2(400f, 150f),
            onClick: dialog.OnEnterBtnClick);
        obj.AddComponent(dialog);
        return obj;
    }
}
