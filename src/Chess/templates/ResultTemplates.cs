/*
 * Builds the victory, defeat and draw popups as scene trees and registers a builder for each.
 * Every builder creates its dialog and passes it to Frame, which makes the shared root, box,
 * ribbon and the replay, home and board buttons and stores some of them in the dialog. The builder
 * then adds its own line, picture and further buttons, evens out the captions with OneRow, lays a
 * catcher on the root and attaches the dialog last. Several buttons share a place in the row and
 * none is hidden here; the dialog holds their rectangles.
 */
using System.Numerics;
using Chess.Foundation.Assets;
using Chess.Rewards;
using Chess.Screens;
using Platform.Assets;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The victory, defeat and draw popups: a ribbon title, a picture, the line, the button row.</summary>
public static class ResultTemplates
{
    public const string Victory = "Prefabs/Dialog/VictoryDialog";
    public const string Defeat = "Prefabs/Dialog/DefeatDialog";
    public const string Draw = "Prefabs/Dialog/DrawDialog";

    /// <summary>
    /// The half width of 530 bounds the button row: an outer button centred at 375 with half width
    /// 126 ends at 501, which leaves 29 units to the edge.
    /// </summary>
    private static readonly Vector2 BoxSize = new(1060f, 900f);

    // Narrow enough that the outer buttons (at x 375 either side) keep clear of the panel's rounded
    // edges; so the icon stands above the caption, which takes the button's whole width on up to two lines.
    private static readonly Vector2 ButtonSize = new(252f, 176f);
    /// <summary>
    /// Measured from the bottom of the box. With a height of 176 the row ends at 226, 18 units
    /// below the board button, which starts at 244.
    /// </summary>
    private const float ButtonY = 50f;

    public static void Register()
    {
        BuilderRegistry.Register(Victory, BuildVictory);
        BuilderRegistry.Register(Defeat, BuildDefeat);
        BuilderRegistry.Register(Draw, BuildDraw);
    }

    /// <summary>The parts every result popup has; the caller adds its line and its own buttons.</summary>
    private static (SceneObject Root, SceneObject Box, SceneObject Buttons) Frame(ResultDialog dialog, string name, string titleKey, out Text title)
    {
        // Three levels: the root takes what belongs to the whole window, such as the counters and
        // the catcher, the panel fills it, and the box inside the panel carries the visible popup.
        SceneObject root = PopupKit.Root(name);
        SceneObject panel = Ui.Full(root, "panel");
        dialog.panel = RectTransform.Of(panel);
        SceneObject box = PopupKit.Box(panel, "Box", BoxSize);

        Sprite? ribbon = GameUi.Sprite("Ribbon");
        // The ribbon rises 56 units above the top edge of the box and, being 170 high, reaches 114
        // below it. Text placed under it has to start lower than that.
        SceneObject ribbonObj = Ui.Rect(box, "Ribbon", anchor: Ui.Top, pos: new Vector2(0f, 56f), size: new Vector2(960f, 170f));
        // Without the picture the ribbon becomes a plain red strip, on which the white title can
        // still be read.
        Ui.Image(ribbonObj, ribbon, ribbon != null ? Color.White : PopupKit.RedFallback).Type = ImageType.Sliced;
        title = GameUi.Text(
            ribbonObj,
            "title",
            value: PopupKit.T(titleKey),
            fontSize: 66f,
            color: Color.White,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: new Vector2(0f, 6f),
            size: new Vector2(760f, 120f));
        title.Bold = true;

        // This layer covers the whole box, so the buttons' bottom anchors measure from the edge of
        // the box.
        SceneObject buttons = Ui.Full(box, "topBtn");
        // The dialog keeps the rectangle rather than the button, which lets it move or hide the
        // whole button, caption and icon included.
        dialog.replay = RectTransform.Of(Button(
            buttons,
            "replay",
            face: "Button_Green",
            fallback: PopupKit.GreenFallback,
            key: "Replay",
            icon: "Icon_NewGame",
            x: -375f,
            onClick: dialog.OnAgainBtnClick).Owner);
        dialog.menu = RectTransform.Of(Button(
            buttons,
            "menu",
            face: "Button_Orange",
            fallback: PopupKit.GoldFallback,
            key: "Home",
            icon: "Icon_Home",
            x: 375f,
            onClick: dialog.OnBackBtnClick).Owner);
        // No dialog field refers to this button. Its name matters all the same: OneRow leaves it
        // out by comparing with "boardBtn", so the two must be changed together.
        PopupKit.Action(
            buttons,
            "boardBtn",
            face: "Button_Blue",
            fallback: PopupKit.BlueFallback,
            key: "View Board",
            anchor: Ui.Bottom,
            pos: new Vector2(0f, 244f),
            size: new Vector2(380f, 92f),
            onClick: dialog.OnBoardBtnClick);
        return (root, box, buttons);
    }

    /// <summary>
    /// Anchor, height above the edge and size are fixed here, so the buttons of the row line up and
    /// callers choose only x.
    /// </summary>
    private static Button Button(SceneObject parent, string name, string face, Color fallback, string key, string icon, float x, Action onClick) =>
        PopupKit.Action(parent, name, face: face, fallback: fallback, key: key, anchor: Ui.Bottom, pos: new Vector2(x, ButtonY), size: ButtonSize, onClick: onClick, icon: icon);

    /// <summary>The captions of the row of buttons at the bottom (the board button above it aside) share one size.</summary>
    private static void OneRow(SceneObject buttons) =>
        Ui.OneLabelSize(buttons.Children.Where(b => b.Name != "boardBtn"));

    /// <summary>A button paid by a video: its caption, and the video mark in the corner.</summary>
    private static Button VideoButton(SceneObject parent, string name, string face, Color fallback, string key, string icon, float x, Action onClick)
    {
        // The mark is made a child of the button, so it moves and hides with it. Its offset of 14
        // both ways lets it stick out past the corner.
        Button button = Button(parent, name, face, fallback, key, icon, x, onClick);
        Ui.Image(
            button.Owner,
            "Video",
            sprite: GameUi.Sprite("Icon_Video"),
            color: Color.White,
            anchor: Ui.TopRight,
            pos: new Vector2(14f, 14f),
            size: new Vector2(64f, 64f));
        return button;
    }

    /// <summary>The line under the title, anchored to the top of the panel.</summary>
    private static Text Line(SceneObject box, string name, string key, Vector2 size)
    {
        Text text = PopupKit.Label(box, name, key: key, size: 44f, anchor: Ui.Top, pos: new Vector2(0f, -210f), dims: size, align: TextAnchor.MiddleCenter, color: PopupKit.SoftInk);
        RectTransform.Of(text.Owner).Pivot = new Vector2(0.5f, 0.5f);
        return text;
    }

    private static SpriteScriptableObject Pieces() => SpriteScriptableObject.Load("Sprite/2D/2D_0");

    /// <summary>
    /// The victory has the most parts: two forms of the congratulation, a badge, a reward button
    /// and the counters and flying icon that go with the reward. What depends on the kind of game
    /// is built in full here and left for the dialog to choose from.
    /// </summary>
    private static SceneObject BuildVictory()
    {
        VictoryDialog dialog = new();
        (SceneObject root, SceneObject box, SceneObject buttons) = Frame(dialog, "VictoryDialog", "You Win!", out Text title);
        dialog.title = title;
        dialog.topBtn = buttons;

        dialog.singleText = Line(box, "singleText", "Congratulations", new Vector2(620f, 100f));
        // A second form of the congratulation at the same spot, wrapped in its own object so that
        // one switch shows or hides it. It starts hidden, leaving singleText as the visible one.
        SceneObject two = Ui.Rect(
            box,
            "doubleText",
            anchor: Ui.Top,
            pos: new Vector2(0f, -210f),
            size: new Vector2(800f, 100f),
            pivot: Ui.Center);
        PopupKit.Label(
            two,
            "Line",
            key: "Congratulations",
            size: 44f,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            dims: new Vector2(800f, 100f),
            align: TextAnchor.MiddleCenter,
            color: PopupKit.SoftInk);
        two.SetActive(false);
        dialog.doubleText = two;

        // Hidden and without a picture at first; the dialog has the medal pictures in its sprites
        // list to choose from.
        dialog.badge = PopupKit.Picture(box, "badge", sprite: null, anchor: Ui.Top, pos: new Vector2(-290f, -210f), size: new Vector2(120f, 120f));
        RectTransform.Of(dialog.badge.Owner).Pivot = new Vector2(0.5f, 0.5f);
        dialog.badge.Owner.SetActive(false);
        // Loads Medal_0 to Medal_8 in order, so an index in the list equals the number in the
        // name. A picture that is not found still takes up its entry, which keeps the later ones
        // in step.
        for (int i = 0; i < 9; i++)
        {
            dialog.sprites.Add(GameUi.Sprite("Medal_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        PopupKit.Picture(box, "Trophy", sprite: GameUi.Sprite("Trophy"), anchor: Ui.Center, pos: new Vector2(0f, 40f), size: new Vector2(280f, 280f));

        dialog.undo = RectTransform.Of(VideoButton(
            buttons,
            "undo",
            face: "Button_Blue",
            fallback: PopupKit.BlueFallback,
            key: "Undo",
            icon: "Icon_Undo",
            x: 0f,
            onClick: dialog.OnUndoBtnClick).Owner);
        // This and nextLevel run the same handler and differ in caption and place. At 250 it spans
        // 124 to 376 and reaches over the home button, which starts at 249; nextLevel at 375
        // covers the home button exactly. Showing them with it takes a move by the dialog.
        dialog.next = RectTransform.Of(Button(
            buttons,
            "next",
            face: "Button_Gold",
            fallback: PopupKit.GoldFallback,
            key: "Next Puzzle",
            icon: "Icon_Play",
            x: 250f,
            onClick: dialog.OnNextBtnClick).Owner);
        dialog.nextLevel = RectTransform.Of(Button(
            buttons,
            "nextLevel",
            face: "Button_Gold",
            fallback: PopupKit.GoldFallback,
            key: "Next Level",
            icon: "Icon_Play",
            x: 375f,
            onClick: dialog.OnNextBtnClick).Owner);

        // The win reward: its icon (drawn anew at each showing) with the count it pays.
        Button reward = GameUi.Button(
            buttons,
            "reward",
            face: "Button_Gold",
            fallback: PopupKit.GoldFallback,
            icon: null,
            label: null,
            anchor: Ui.Bottom,
            pos: new Vector2(0f, ButtonY),
            size: ButtonSize,
            onClick: dialog.OnRewardBtnClick);
        // Icon and count share the button's width without touching: the icon spans -98 to -2, the
        // count 18 to 114, and the button ends at 126.
        dialog.rewardIcon = Ui.Image(
            reward.Owner,
            "rewardIcon",
            sprite: null,
            color: Color.White,
            anchor: Ui.Center,
            pos: new Vector2(-50f, 4f),
            size: new Vector2(96f, 96f));
        // The count is a picture and not text, so it does not follow a change in the amount paid;
        // that needs another picture.
        Ui.Image(
            reward.Owner,
            "Amount",
            sprite: GameUi.Sprite("Amount_3"),
            color: Color.White,
            anchor: Ui.Center,
            pos: new Vector2(66f, -4f),
            size: new Vector2(96f, 56f));
        // The same mark as VideoButton adds, repeated here because that helper always makes a
        // captioned button and this one has no caption.
        Ui.Image(
            reward.Owner,
            "Video",
            sprite: GameUi.Sprite("Icon_Video"),
            color: Color.White,
            anchor: Ui.TopRight,
            pos: new Vector2(14f, 14f),
            size: new Vector2(64f, 64f));
        dialog.reward = RectTransform.Of(reward.Owner);
        // Undo is 0 and hint is 1, the same numbering BuildCounter gives the counters' type. The
        // flying icon below is given these entries in this order, so all three must change
        // together.
        dialog.rewardSprites = [GameUi.Sprite("Icon_Undo"), GameUi.Sprite("Icon_Hint")];
        // Called once all the buttons are in place, as it works from the children of the row.
        OneRow(buttons);

        // The counters hang on the root, because their corners are those of the window and not of
        // the box.
        dialog.hintCount = Counter(root, hint: true);
        dialog.undoCount = Counter(root, hint: false);
        dialog.flyIcon = RewardWidgetTemplates.BuildFlyIcon(root, [dialog.rewardSprites[0], dialog.rewardSprites[1]]);
        dialog.flyIcon.Owner.Name = "flyIcon";
        // Added to the root after the counters and the flying icon, which makes it the last child;
        // keep that order when adding parts.
        dialog.luceneyPanel = PopupKit.Catcher(root, "luceneyPanel", dialog.OnLucencyPanelClick);
        root.AddComponent(dialog);
        return root;
    }

    /// <summary>
    /// A sliding counter in a top corner of the screen, clear of the panel upright and sideways;
    /// the hint counter on the left, the undo counter on the right.
    /// </summary>
    private static PropCount Counter(SceneObject root, bool hint)
    {
        // BuildCounter anchors to the top centre, so the position given here is only a filler:
        // anchors and offset are both replaced below.
        PropCount counter = RewardWidgetTemplates.BuildCounter(root, hint, Vector2.Zero);
        counter.Owner.Name = hint ? "hintCount" : "undoCount";
        RectTransform rt = counter.rt!;
        Vector2 corner = hint ? Ui.TopLeft : Ui.TopRight;
        rt.AnchorMin = corner;
        rt.AnchorMax = corner;
        // The offset is to the counter's centre. At 280 wide, 170 from the side leaves 30 units
        // between the counter and the edge of the window. The height starts at the hidden
        // position.
        rt.AnchoredPosition = new Vector2(hint ? 170f : -170f, PropCount.HiddenY);
        return counter;
    }

    /// <summary>
    /// The line and picture never change, so the dialog gets no reference to them and the title is
    /// discarded; only the buttons and the catcher are wired to it.
    /// </summary>
    private static SceneObject BuildDefeat()
    {
        DefeatDialog dialog = new();
        (SceneObject root, SceneObject box, SceneObject buttons) = Frame(dialog, "DefeatDialog", "You Lose", out _);
        Line(box, "Line", "Don't give up, try again!", new Vector2(860f, 100f));

        // The toppled king.
        SpriteScriptableObject pieces = Pieces();
        PopupKit.Picture(box, "King", sprite: pieces.Wking, anchor: Ui.Center, pos: new Vector2(0f, 20f), size: new Vector2(240f, 240f), angle: 78f);
        // The handlers go in as delegates, so AddUndoNext needs to know only the shared
        // ResultDialog type and can serve the draw as well.
        AddUndoNext(dialog, buttons, dialog.OnUndoBtnClick, dialog.OnNextBtnClick);
        OneRow(buttons);
        dialog.luceneyPanel = PopupKit.Catcher(root, "luceneyPanel", dialog.OnLucencyPanelClick);
        root.AddComponent(dialog);
        return root;
    }

    private static SceneObject BuildDraw()
    {
        DrawDialog dialog = new();
        (SceneObject root, SceneObject box, SceneObject buttons) = Frame(dialog, "DrawDialog", "Draw", out _);
        // Kept in the dialog, unlike the defeat's line, so that its wording can be set later. The
        // box is 150 high instead of 100 to hold more text.
        dialog.text = Line(box, "text", "", new Vector2(880f, 150f));
        // Line always uses size 44, so the smaller size is set afterwards.
        dialog.text.FontSize = 40f;

        // The two kings side by side.
        SpriteScriptableObject pieces = Pieces();
        // Each king is 200 wide with its centre 95 from the middle, so the two picture frames
        // overlap by 10 units.
        PopupKit.Picture(box, "WhiteKing", sprite: pieces.Wking, anchor: Ui.Center, pos: new Vector2(-95f, 10f), size: new Vector2(200f, 200f));
        PopupKit.Picture(box, "BlackKing", sprite: pieces.Bking, anchor: Ui.Center, pos: new Vector2(95f, 10f), size: new Vector2(200f, 200f));
        AddUndoNext(dialog, buttons, dialog.OnUndoBtnClick, dialog.OnNextBtnClick);
        OneRow(buttons);
        dialog.luceneyPanel = PopupKit.Catcher(root, "luceneyPanel", dialog.OnLucencyPanelClick);
        root.AddComponent(dialog);
        return root;
    }

    /// <summary>The middle button of a loss or a draw: the undo, or in puzzles the next puzzle, both by video.</summary>
    private static void AddUndoNext(ResultDialog dialog, SceneObject buttons, Action onUndo, Action onNext)
    {
        // Undo and next both stand at x 0 and would cover each other, so only one of them can be
        // shown at a time. Both start active, and the dialog has both rectangles to switch them
        // by.
        dialog.undo = RectTransform.Of(VideoButton(
            buttons,
            "undo",
            face: "Button_Blue",
            fallback: PopupKit.BlueFallback,
            key: "Undo",
            icon: "Icon_Undo",
            x: 0f,
            onClick: onUndo).Owner);
        dialog.next = RectTransform.Of(VideoButton(
            buttons,
            "next",
            face: "Button_Gold",
            fallback: PopupKit.GoldFallback,
            key: "Next Puzzle",
            icon: "Icon_Play",
            x: 0f,
            onClick: onNext).Owner);
    }
}
