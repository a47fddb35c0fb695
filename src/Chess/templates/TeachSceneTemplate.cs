using System.Numerics;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Game.View3D;
using Chess.Training.Lessons;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The lesson scene "Teach": in the portrait layout the chat above the flat board, in the
/// landscape layout the 3D board moved left with the chat beside it; the toast and the popup
/// layer above both. Captured pieces are not shown in lessons.
/// </summary>
public static class TeachSceneTemplate
{
    private static readonly Vector2 Portrait = new(1080f, 1920f);
    private static readonly Vector2 Landscape = new(1920f, 1080f);

    /// <summary>Where the portrait board sits: its centre this far above the bottom (the banner room moves it).</summary>
    public const float BoardCentre2D = 710f;

    /// <summary>How far the 3D board moves left in board units, to leave the right side to the chat.</summary>
    public const float BoardShift3D = 2.7f;

    public static void Build()
    {
        using (World.Build())
        {
            Teach teach = new SceneObject("Teach").AddComponent<Teach>();
            GameManagerTeach gm = new SceneObject("GameManager").AddComponent<GameManagerTeach>();
            teach.vertical2D = BuildPortrait(gm, teach);
            teach.horizontal3D = BuildLandscape(gm, teach);
            teach.vertical2D.SetActive(false);
            teach.horizontal3D.SetActive(false);

            SceneObject overlay = GameSceneTemplate.Fitted(Ui.Canvas(null, "Overlay", reference: Portrait, match: 0.5f, sortOrder: 150));
            teach.rect = RectTransform.Of(overlay);
            GameSceneTemplate.BuildToast(overlay);
            DialogLayerTemplate.Build();
        }
    }

    private static SceneObject BuildPortrait(GameManagerTeach gm, Teach teach)
    {
        SceneObject canvas = GameSceneTemplate.Fitted(Ui.Canvas(null, "Vertical2D", reference: Portrait, match: 0f, sortOrder: 0));
        Image background = Ui.Image(Ui.Full(canvas, "Background"), null, Color.White);

        GamePanel2D board = GameSceneTemplate.Board2D(canvas, gm, 1f);
        board.background = background;
        SceneObject block = board.Owner;
        RectTransform.Of(block).Place(Ui.Bottom, Ui.Center, new Vector2(0f, BoardCentre2D), RectTransform.Of(block).Size);
        block.Find("RivalTray")?.SetActive(false);
        block.Find("PlayerTray")?.SetActive(false);

        // The arrows lie over the squares and under the pieces.
        SceneObject lines = Ui.Rect(null, "TeachLines", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(1000f, 1000f));
        int under = board.chessRoot?.Owner.SiblingIndex ?? -1;
        lines.SetParent(block, under);
        teach.gp2d = board;

        LessonTemplates.Round(canvas, "HomeBtn", "Icon_Home", Ui.TopLeft, new Vector2(95f, -105f), 130f, teach.OnHomeBtnClick);
        PropButton undo = GameSceneTemplate.Prop(canvas, "UndoBtn", hint: false, Ui.TopRight, new Vector2(-95f, -105f));
        RectTransform.Of(undo.Owner).Place(Ui.TopRight, Ui.Center, new Vector2(-95f, -100f), new Vector2(GameSceneTemplate.PropSize, GameSceneTemplate.PropSize));

        TeachPanel2D panel = ChatPanel<TeachPanel2D>(canvas, portrait: true);
        Text title = GameUi.Text(
            canvas,
            "Title",
            value: string.Empty,
            fontSize: 50f,
            color: LessonTemplates.Light,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -45f),
            size: new Vector2(700f, 110f));
        title.Bold = true;
        panel.title = title;
        panel.teachLineRoot = lines;
        gm.tp2d = panel;
        return canvas;
    }

    private static SceneObject BuildLandscape(GameManagerTeach gm, Teach teach)
    {
        SceneObject root = new("Horizontal3D");
        GamePanel3D board = GameSceneTemplate.Board3D(root, gm);
        teach.gp3d = board;
        if (board.root != null)
        {
            board.root.LocalPosition = new Vector3(-BoardShift3D, 0f, 0f);
        }

        board.deadChessRoot?.SetActive(false);
        SceneObject lines = new("TeachLines", board.Owner);

        SceneObject ui = GameSceneTemplate.Fitted(Ui.Canvas(root, "UI3D", reference: Landscape, match: 1f, sortOrder: 0));
        LessonTemplates.Round(ui, "HomeBtn", "Icon_Home", Ui.TopLeft, new Vector2(95f, -95f), 130f, teach.OnHomeBtnClick);
        TeachPanel3D panel = ChatPanel<TeachPanel3D>(ui, portrait: false);
        panel.teachLineRoot = lines;
        gm.tp3d = panel;
        return root;
    }

    /// <summary>
    /// The chat panel: a dark plate holding the scrolling list and the panel's Help, Last and Next
    /// buttons (a column at the right in the portrait layout; a row under the list, with the
    /// title above it and the undo button, in the landscape layout).
    /// </summary>
    private static T ChatPanel<T>(SceneObject canvas, bool portrait)
        where T : TeachPanel, new()
    {
        Vector2 size = portrait ? new Vector2(1060f, 470f) : new Vector2(600f, 1040f);
        SceneObject obj = portrait
            ? Ui.Rect(canvas, "ChatPanel", anchor: Ui.Top, pos: new Vector2(0f, -190f), size: size)
            : Ui.Rect(canvas, "ChatPanel", anchor: Ui.Right, pos: new Vector2(-20f, 0f), size: size);
        Sprite? plate = GameUi.Sprite("Panel_Dark");
        Ui.Image(obj, plate, plate != null ? new Color(1f, 1f, 1f, 0.88f) : new Color(0.12f, 0.14f, 0.18f, 0.88f), raycast: true);
        T panel = new();

        Vector2 viewPos = portrait ? new Vector2(16f, -16f) : new Vector2(30f, -110f);
        Vector2 viewSize = portrait ? new Vector2(900f, 438f) : new Vector2(540f, 770f);
        SceneObject view = Ui.Rect(obj, "MsgView", anchor: Ui.TopLeft, pos: viewPos, size: viewSize);
        Ui.Image(view, null, Color.Clear, raycast: true);
        view.AddComponent<ClipMask>();
        SceneObject content = new("MsgRoot", view);
        RectTransform contentRt = RectTransform.Of(content);
        contentRt.AnchorMin = new Vector2(0f, 1f);
        contentRt.AnchorMax = new Vector2(1f, 1f);
        contentRt.Pivot = new Vector2(0.5f, 1f);
        contentRt.AnchoredPosition = Vector2.Zero;
        contentRt.SizeOffset = new Vector2(0f, 0f);
        ColumnLayout column = content.AddComponent<ColumnLayout>();
        column.Spacing = 14f;
        column.PaddingLeft = (viewSize.X - (portrait ? Msg.PortraitRow : Msg.LandscapeRow)) / 2f;
        column.PaddingTop = 10f;
        column.PaddingBottom = 10f;
        column.FitHeight = true;
        ScrollView scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Content = contentRt;
        scroll.Viewport = RectTransform.Of(view);
        scroll.MovementType = MovementType.Elastic;
        panel.msgView = RectTransform.Of(view);
        panel.msgRoot = contentRt;
        panel.scroll = scroll;

        if (portrait)
        {
            panel.btns.Add(LessonTemplates.Round(
                obj,
                "HelpBtn",
                icon: "Icon_Help",
                anchor: Ui.TopRight,
                centre: new Vector2(-68f, -84f),
                size: 104f,
                onClick: panel.OnHelpBtnClick));
            panel.btns.Add(LessonTemplates.Round(
                obj,
                "LastBtn",
                icon: "Icon_Back",
                anchor: Ui.TopRight,
                centre: new Vector2(-68f, -235f),
                size: 104f,
                onClick: panel.OnLastBtnClick));
            panel.btns.Add(NextButton(obj, panel, Ui.TopRight, new Vector2(-68f, -386f)));
        }
        else
        {
            Text title = GameUi.Text(
                obj,
                "Title",
                value: string.Empty,
                fontSize: 36f,
                color: LessonTemplates.Light,
                align: TextAnchor.MiddleCenter,
                anchor: Ui.Top,
                pos: new Vector2(0f, -22f),
                size: new Vector2(570f, 76f));
            title.Bold = true;
            panel.title = title;
            panel.btns.Add(LessonTemplates.Round(
                obj,
                "HelpBtn",
                icon: "Icon_Help",
                anchor: Ui.Bottom,
                centre: new Vector2(-210f, 80f),
                size: 110f,
                onClick: panel.OnHelpBtnClick));
            panel.btns.Add(LessonTemplates.Round(
                obj,
                "LastBtn",
                icon: "Icon_Back",
                anchor: Ui.Bottom,
                centre: new Vector2(-70f, 80f),
                size: 110f,
                onClick: panel.OnLastBtnClick));
            panel.btns.Add(NextButton(obj, panel, Ui.Bottom, new Vector2(70f, 80f)));
            PropButton undo = GameSceneTemplate.Prop(obj, "UndoBtn", hint: false, Ui.Bottom, new Vector2(210f, 80f));
            RectTransform undoRt = RectTransform.Of(undo.Owner);
            undoRt.Place(Ui.Bottom, Ui.Center, new Vector2(210f, 80f), new Vector2(GameSceneTemplate.PropSize, GameSceneTemplate.PropSize));
            const float UndoScale = 0.75f;
            undoRt.Scale = new Vector2(UndoScale, UndoScale);

            // The badge keeps its own size on the smaller button, so that its count keeps the floor.
            // So large beside it, in the game screen's place it would cover most of the arrow: its
            // centre stands on the button's rim at the top right corner instead.
            if (undo.count is { } badge)
            {
                RectTransform badgeRt = RectTransform.Of(badge);
                float inset = GameSceneTemplate.PropSize / 2f * (1f - MathF.Sqrt(0.5f));
                badgeRt.Place(Ui.TopRight, Ui.Center, new Vector2(-inset, -inset), badgeRt.Size);
                badgeRt.Scale = new Vector2(1f / UndoScale, 1f / UndoScale);
            }
        }

        obj.AddComponent(panel);
        return panel;
    }

    /// <summary>The Next button: the Last button's chevron turned to point right.</summary>
    private static Button NextButton(SceneObject parent, TeachPanel panel, Vector2 anchor, Vector2 pos)
    {
        Button next = LessonTemplates.Round(
            parent,
            "NextBtn",
            icon: "Icon_Back",
            anchor: anchor,
            centre: pos,
            size: anchor == Ui.Bottom ? 110f : 104f,
            onClick: panel.OnNextBtnClick);
        if (next.Owner.Find("Icon") is { } icon)
        {
            icon.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        return next;
    }
}
