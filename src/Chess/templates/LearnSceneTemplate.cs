using System.Globalization;
using System.Numerics;
using Platform;

namespace Chess;

/// <summary>
/// The lesson menu "Learn" (three lesson tiles with their progress marks, in a column upright and
/// a row sideways) and the lesson popup that introduces the chosen lesson.
/// </summary>
public static class LearnSceneTemplate
{
    private static readonly Vector2 Portrait = new(1080f, 1920f);
    private static readonly Vector2 Landscape = new(1920f, 1080f);
    private static readonly Color PanelFallback = new(0.96f, 0.93f, 0.86f, 0.98f);
    private static readonly Color Brown = new(0.27f, 0.17f, 0.1f);

    /// <summary>Each tile: its object name, what it teaches in a line, and the two pieces it shows.</summary>
    private static readonly (string Name, TeachType Type, string Line, char First, char Second)[] Tiles =
    [
        ("CaptureBtn", TeachType.Capture, "Take pieces without losing your own", 'N', 'p'),
        ("CastleBtn", TeachType.Castle, "Tuck your king away behind a rook", 'K', 'R'),
        ("EnpassantBtn", TeachType.Enpassant, "The pawn capture in passing", 'P', 'p'),
    ];

    public static void Build()
    {
        using (World.Build())
        {
            Learn learn = new SceneObject("Learn").AddComponent<Learn>();
            SpriteScriptableObject pieces = SpriteScriptableObject.Load(string.Format(CultureInfo.InvariantCulture, "Sprite/2D/2D_{0}", GameData.Theme));
            learn.vertical2D = Layout(learn, pieces, portrait: true);
            learn.horizontal3D = Layout(learn, pieces, portrait: false);
            learn.vertical2D.SetActive(false);
            learn.horizontal3D.SetActive(false);
            SceneObject overlay = GameSceneTemplate.Fitted(ViewBuild.Canvas(null, "Overlay", Portrait, 0.5f, 150));
            learn.rect = RectTransform.Of(overlay);
            GameSceneTemplate.BuildToast(overlay);
            DialogLayerTemplate.Build();
        }
    }

    private static SceneObject Layout(Learn learn, SpriteScriptableObject pieces, bool portrait)
    {
        SceneObject canvas = GameSceneTemplate.Fitted(ViewBuild.Canvas(null, portrait ? "Vertical2D" : "Horizontal3D", portrait ? Portrait : Landscape, portrait ? 0f : 1f, 0));
        learn.bgs.Add(ViewBuild.Image(ViewBuild.Full(canvas, "Background"), null, Color.White));
        LessonTemplates.Round(canvas, "HomeBtn", "Icon_Home", ViewBuild.TopLeft, new Vector2(95f, -105f), 130f, learn.OnHomeBtnClick);
        LessonTemplates.Round(canvas, "SettingBtn", "Icon_Settings", ViewBuild.TopRight, new Vector2(-95f, -105f), 130f, learn.OnSettingBtnClick);
        Text title = ViewBuild.Text(canvas, "Title", LanguageService.Instance.GetStringByKey("Lessons", "Lessons"), 64f, LessonTemplates.Light, TextAnchor.MiddleCenter, ViewBuild.Top, new Vector2(0f, -45f), new Vector2(640f, 120f));
        title.Bold = true;

        Vector2 size = portrait ? new Vector2(960f, 1290f) : new Vector2(1680f, 700f);
        SceneObject panelObj = ViewBuild.Rect(canvas, "LearnPanel", ViewBuild.Center, portrait ? Vector2.Zero : new Vector2(0f, -40f), size);
        LearnPanel panel = panelObj.AddComponent<LearnPanel>();
        panel.sprites = [ViewBuild.UiSprite("Mark_Started"), ViewBuild.UiSprite("Mark_Done")];
        Action[] clicks = [learn.OnCaptureBtnClick, learn.OnCastleBtnClick, learn.OnEnpassantBtnClick];
        for (int i = 0; i < Tiles.Length; i++)
        {
            Vector2 tileSize = portrait ? new Vector2(960f, 390f) : new Vector2(530f, 700f);
            Vector2 pos = portrait ? new Vector2(0f, 450f - (450f * i)) : new Vector2(-575f + (575f * i), 0f);
            panel.completes.Add(Tile(panelObj, Tiles[i], pieces, pos, tileSize, portrait, clicks[i]));
        }

        if (portrait)
        {
            learn.gamePanel2D = RectTransform.Of(panelObj);
        }

        return canvas;
    }

    /// <summary>A lesson tile: a button with its two pieces, title, line and progress mark (returned).</summary>
    private static Image Tile(SceneObject parent, (string Name, TeachType Type, string Line, char First, char Second) tile, SpriteScriptableObject pieces, Vector2 pos, Vector2 size, bool portrait, Action onClick)
    {
        Sprite? face = ViewBuild.UiSprite("Panel");
        SceneObject obj = ViewBuild.Rect(parent, tile.Name, ViewBuild.Center, pos, size);
        ViewBuild.Image(obj, face, face != null ? Color.White : PanelFallback, raycast: true);
        obj.AddComponent<Button>().OnClick.AddListener(onClick);

        string name = LearnDialog.Texts(tile.Type)?.Title ?? string.Empty;
        Vector2 piecesAt = portrait ? new Vector2(-300f, 0f) : new Vector2(0f, 140f);
        PieceImage(obj, "First", pieces.GetSprite(PieceName(tile.First)), piecesAt + new Vector2(-62f, 0f));
        PieceImage(obj, "Second", pieces.GetSprite(PieceName(tile.Second)), piecesAt + new Vector2(62f, 0f));

        // In the portrait tile the texts end short of the progress mark in the top right corner.
        Vector2 textAt = portrait ? new Vector2(100f, 50f) : new Vector2(0f, -70f);
        Vector2 textSize = portrait ? new Vector2(520f, 140f) : new Vector2(470f, 140f);
        Text t = ViewBuild.Text(obj, "Name", name, portrait ? 50f : 46f, Brown, TextAnchor.MiddleCenter, ViewBuild.Center, textAt, textSize);
        t.Bold = true;
        t.Wrap = true;
        Text line = ViewBuild.Text(obj, "Line", tile.Line, portrait ? 36f : 32f, new Color(0.45f, 0.33f, 0.22f), TextAnchor.MiddleCenter, ViewBuild.Center, textAt + new Vector2(0f, -120f), new Vector2(textSize.X, 100f));
        line.Wrap = true;

        Vector2 markAt = portrait ? new Vector2(-60f, -56f) : new Vector2(-60f, -60f);
        return ViewBuild.Image(obj, "Mark", ViewBuild.UiSprite("Mark_Started"), Color.White, ViewBuild.TopRight, markAt, new Vector2(84f, 84f));
    }

    private static void PieceImage(SceneObject parent, string name, Sprite? sprite, Vector2 pos)
    {
        Image img = ViewBuild.Image(parent, name, sprite, Color.White, ViewBuild.Center, pos, new Vector2(150f, 150f));
        img.PreserveAspect = true;
    }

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
        Sprite? face = ViewBuild.UiSprite("Panel");
        SceneObject obj = ViewBuild.Rect(null, "LearnDialog", ViewBuild.Center, Vector2.Zero, new Vector2(900f, 640f));
        ViewBuild.Image(obj, face, face != null ? Color.White : PanelFallback, raycast: true);
        LearnDialog dialog = new();
        dialog.title = ViewBuild.Text(obj, "Title", string.Empty, 58f, Brown, TextAnchor.MiddleCenter, ViewBuild.Top, new Vector2(0f, -50f), new Vector2(820f, 100f));
        dialog.title.Bold = true;
        dialog.content = ViewBuild.Text(obj, "Content", string.Empty, 42f, Brown, TextAnchor.MiddleCenter, ViewBuild.Center, new Vector2(0f, 30f), new Vector2(780f, 260f));
        dialog.content.Wrap = true;
        ViewBuild.Button(obj, "EnterBtn", "Button_Green", new Color(0.2f, 0.62f, 0.32f), "Icon_Play", LanguageService.Instance.GetStringByKey("Play", "Play"), ViewBuild.Bottom, new Vector2(0f, 60f), new Vector2(400f, 150f), dialog.OnEnterBtnClick);
        obj.AddComponent(dialog);
        return obj;
    }
}
