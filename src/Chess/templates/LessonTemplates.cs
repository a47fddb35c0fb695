/*
 * Names the lesson templates and scenes, ties each name to the code that builds it, and builds the
 * small reusable pieces itself. Register hands over builders without running its own, so it has to
 * be called before anything is looked up by these keys. The private Build methods each return a
 * new object without a parent, whose component already holds references to its parts. Round and
 * the colours are shared with the other templates, such as the lesson menu.
 */
using System.Numerics;
using Chess.Game;
using Chess.Training.Lessons;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The lessons' templates and scenes: the chat bubble and chat button, the two arrow forms, the
/// lesson popup, the lesson menu "Learn" and the lesson scene "Teach".
/// </summary>
public static class LessonTemplates
{
    /// <summary>
    /// Several of these strings share a name with a component type. In an expression inside this
    /// class the string wins, so the builders write the full global:: name to reach a type's
    /// constants; as a type argument the short name still finds the type.
    /// </summary>
    public const string Msg = "Prefabs/Teach/Msg";
    public const string MsgBtn = "Prefabs/Teach/MsgBtn";
    public const string TeachLine2D = "Prefabs/Teach/TeachLine2D";
    public const string TeachLine3D = "Prefabs/Teach/TeachLine3D";
    public const string LearnDialog = "Prefabs/Dialog/LearnDialog";
    public const string LearnScene = "Learn";
    public const string TeachScene = "Teach";

    public static readonly Color Ink = new(0.16f, 0.19f, 0.24f);
    public static readonly Color Light = new(0.98f, 0.96f, 0.9f);
    public static readonly Color IconTint = new(0.33f, 0.39f, 0.47f);

    /// <summary>What the lessons' green buttons show where their face is missing.</summary>
    public static readonly Color GreenFallback = new(0.2f, 0.62f, 0.32f);

    /// <summary>
    /// Also runs the board and dialog registrations, so a caller needs no separate call for those
    /// two.
    /// </summary>
    public static void Register()
    {
        BoardTemplates.Register();
        DialogTemplates.Register();
        BuilderRegistry.Register(Msg, BuildMsg);
        BuilderRegistry.Register(MsgBtn, BuildMsgBtn);
        BuilderRegistry.Register(TeachLine2D, BuildLine2D);
        BuilderRegistry.Register(TeachLine3D, BuildLine3D);
        BuilderRegistry.Register(LearnDialog, LearnSceneTemplate.BuildDialog);
        Scenes.Register(LearnScene, LearnSceneTemplate.Build);
        Scenes.Register(TeachScene, TeachSceneTemplate.Build);
    }

    /// <summary>A round button with a glyph tinted to read on its light face, placed by its centre.</summary>
    public static Button Round(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 centre, float size, Action onClick)
    {
        Button b = GameUi.Button(
            parent,
            name,
            face: "Button_Round",
            fallback: new Color(0.92f, 0.93f, 0.95f),
            icon: icon,
            label: null,
            anchor: anchor,
            pos: centre,
            size: new Vector2(size, size),
            onClick: onClick);
        // Places the button again with its pivot in the middle, so centre is the offset from the
        // anchor to the button's middle. Anchored top left with (95, -105) and size 130, it covers
        // 30 to 160 across and 40 to 170 down.
        RectTransform.Of(b.Owner).Place(anchor, Ui.Center, centre, new Vector2(size, size));
        // Without an Icon child or its Image the tint is skipped and the button is still returned.
        if (b.Owner.Find("Icon")?.GetComponent<Image>() is { } img)
        {
            img.Color = IconTint;
        }

        return b;
    }

    /// <summary>
    /// Builds a chat row as wide as the portrait row, with a bubble that starts at its minimum
    /// width and so has room to grow inside it.
    /// </summary>
    private static SceneObject BuildMsg()
    {
        SceneObject row = Ui.Rect(
            null,
            "Msg",
            anchor: Ui.TopLeft,
            pos: Vector2.Zero,
            size: new Vector2(global::Chess.Training.Lessons.Msg.PortraitRow, 100f));
        SceneObject bubble = Ui.Rect(
            row,
            "Bubble",
            anchor: Ui.TopLeft,
            pos: Vector2.Zero,
            size: new Vector2(global::Chess.Training.Lessons.Msg.MinBubble, 100f));
        // The sprite keeps its own colours under white; without it a plain near-white box stands
        // in.
        Sprite? face = GameUi.Sprite("Bubble");
        Image bg = Ui.Image(bubble, face, face != null ? Color.White : new Color(0.97f, 0.97f, 0.97f));
        Text text = GameUi.Text(bubble, "Text", value: "", fontSize: 40f, color: Ink, align: TextAnchor.MiddleLeft, anchor: Ui.Center, pos: Vector2.Zero, size: Vector2.Zero);
        // Half of each margin goes on either side, so the bubble measures the text area plus
        // SideMargins across and plus EndMargins down.
        RectTransform.Of(text.Owner).Stretch(global::Chess.Training.Lessons.Msg.SideMargins / 2f, global::Chess.Training.Lessons.Msg.EndMargins / 2f, global::Chess.Training.Lessons.Msg.SideMargins / 2f, global::Chess.Training.Lessons.Msg.EndMargins / 2f);
        Msg msg = row.AddComponent<Msg>();
        msg.rt = RectTransform.Of(row);
        msg.bgRt = RectTransform.Of(bubble);
        msg.text = text;
        msg.bg = bg;
        msg.helpSprite = GameUi.Sprite("Bubble_Help");
        return row;
    }

    private static SceneObject BuildMsgBtn()
    {
        SceneObject row = Ui.Rect(
            null,
            "MsgBtn",
            anchor: Ui.TopLeft,
            pos: Vector2.Zero,
            size: new Vector2(global::Chess.Training.Lessons.Msg.PortraitRow, 100f));
        // Added before the button because the click is bound to it; its fields are filled once the
        // button exists.
        MsgBtn msgBtn = row.AddComponent<MsgBtn>();
        Button button = GameUi.Button(
            row,
            "MsgButton",
            face: "Button_Green",
            fallback: GreenFallback,
            icon: null,
            label: "Next",
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(360f, 90f),
            onClick: msgBtn.OnMsgBtnClick);
        // Relies on GameUi.Button making a child named Label with a Text; if that name changes,
        // this lookup has to change too.
        Text label = button.Owner.Find("Label")!.GetComponent<Text>()!;
        RectTransform.Of(label.Owner).Stretch(20f, 0f, 20f, 0f);
        label.Bold = true;
        msgBtn.rt = RectTransform.Of(row);
        msgBtn.button = RectTransform.Of(button.Owner);
        msgBtn.text = label;
        msgBtn.face = button.Owner.GetComponent<Image>();
        // Green comes first, matching the face the button is built with.
        msgBtn.faces =
        [
            GameUi.Sprite("Button_Green"),
            GameUi.Sprite("Button_Orange"),
            GameUi.Sprite("Button_Grey"),
            GameUi.Sprite("Button_Gold"),
            GameUi.Sprite("Button_Blue"),
        ];
        return row;
    }

    private static SceneObject BuildLine2D()
    {
        // The pivot is the middle of the left edge, so the arrow turns about that end and grows
        // away from it when its width changes.
        SceneObject obj = Ui.Rect(
            null,
            "TeachLine2D",
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(125f, 44f),
            pivot: new Vector2(0f, 0.5f));
        Image img = Ui.Image(obj, GameUi.Sprite("Arrow2D"), TeachLine.Green);
        TeachLine2D line = obj.AddComponent<TeachLine2D>();
        line.rt = RectTransform.Of(obj);
        line.img = img;
        return obj;
    }

    private static SceneObject BuildLine3D()
    {
        SceneObject obj = new("TeachLine3D");
        SpriteRenderer sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = GameUi.Sprite("Arrow3D");
        // Sliced drawing lets Size change the length without stretching the sprite's borders.
        sr.Sliced = true;
        sr.Order = 4;
        sr.Size = new Vector2(1.25f, global::Chess.Training.Lessons.TeachLine3D.Width);
        sr.Color = TeachLine.Green;
        obj.AddComponent<TeachLine3D>().sr = sr;
        return obj;
    }
}
