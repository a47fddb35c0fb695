/*
 * Builds the daily tasks popup: four task rows and a chest strip, made once for an upright panel
 * and once for a sideways one. Register ties Build to Path; Build calls Row for each task slot and
 * Strip for the lower part, then stores the resulting components in the dialog's 2D and 3D fields.
 * RowSprites makes one picture list that all rows share and address by position. Names,
 * descriptions and step texts are created empty and the row buttons without handlers, so the rows
 * need filling and wiring before they are of use.
 */
using System.Numerics;
using Chess.Rewards;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The daily tasks popup: a column of four rows in portrait, two by two in landscape, the strip below.</summary>
public static class TaskDialogTemplate
{
    public const string Path = "Prefabs/Dialog/TaskDialog";

    /// <summary>The panel's design size upright and sideways.</summary>
    private static readonly Vector2 Portrait = new(1000f, 1600f);
    /// <summary>
    /// Used only for the panel's size; the row and strip positions in Build are worked out by hand
    /// for it, so a new size means new positions too.
    /// </summary>
    private static readonly Vector2 Landscape = new(1760f, 900f);

    public static void Register() => BuilderRegistry.Register(Path, Build);

    /// <summary>
    /// Creates the dialog first because the close buttons bind to its method, and attaches it last,
    /// when both layouts are stored in it. Slot i in task2D and in task3D stands for the same task
    /// index.
    /// </summary>
    private static SceneObject Build()
    {
        SceneObject root = PopupKit.RewardRoot("TaskDialog");
        TaskDialog dialog = new();
        Sprite?[] rowSprites = RowSprites();

        dialog.panel2D = PopupKit.FittedBox(root, "Panel2D", Portrait);
        PopupKit.EdgeTitle(dialog.panel2D, PopupKit.T("Daily Tasks"));
        PopupKit.Close(dialog.panel2D, dialog.OnCloseBtnClick);
        dialog.task2D = new TaskItem[4];
        for (int i = 0; i < 4; i++)
        {
            // Rows hang from the panel's top by their upper edge, at -150, -412, -674 and -936;
            // being 240 high they leave 22 between them. The last ends at -1176, and the strip's
            // top is 34 + 330 = 364 above the bottom of the 1600 panel, at -1236, so 60 stay free.
            dialog.task2D[i] = Row(dialog.panel2D, i, new Vector2(0f, -150f - (i * 262f)), 940f, rowSprites);
        }

        dialog.sr2D = Strip(dialog.panel2D, new Vector2(940f, 330f), portrait: true);

        dialog.panel3D = PopupKit.FittedBox(root, "Panel3D", Landscape);
        PopupKit.EdgeTitle(dialog.panel3D, PopupKit.T("Daily Tasks"));
        PopupKit.Close(dialog.panel3D, dialog.OnCloseBtnClick);
        dialog.task3D = new TaskItem[4];
        for (int i = 0; i < 4; i++)
        {
            // Slots fill left to right, then down: slot 3 is odd and in row 1, so it goes to (432,
            // -380). Rows 848 wide around 432 leave 16 in the middle, and the lower pair ends at
            // -620, above the strip's top at -644.
            Vector2 at = new(i % 2 == 0 ? -432f : 432f, -128f - (i / 2 * 252f));
            dialog.task3D[i] = Row(dialog.panel3D, i, at, 848f, rowSprites);
        }

        dialog.sr3D = Strip(dialog.panel3D, new Vector2(1712f, 230f), portrait: false);
        dialog.panel3D.SetActive(false);

        (dialog.hintCount, dialog.undoCount) = RewardWidgetTemplates.Counters(root);
        dialog.flyIcon = RewardWidgetTemplates.BuildFlyIcon(root);
        root.AddComponent(dialog);
        return root;
    }

    /// <summary>0 the undo, 1 the hint, 2..6 the row icons by where Go leads, 7..15 the amounts 1..9.</summary>
    private static Sprite?[] RowSprites()
    {
        // Positions are the contract with the rows, so new pictures go at the end. The list can
        // hold nulls, and a missing picture keeps its place as one, so the later indexes don't
        // shift.
        var sprites = new List<Sprite?> { GameUi.Sprite("Icon_Undo"), GameUi.Sprite("Icon_Hint") };
        for (int m = 0; m < 5; m++)
        {
            sprites.Add(GameUi.Sprite("Task_" + m));
        }

        for (int n = 1; n <= 9; n++)
        {
            // Amount n lands at index 6 + n: 1 at 7 and 9 at 15.
            sprites.Add(GameUi.Sprite("Amount_" + n));
        }

        return [.. sprites];
    }

    /// <summary>
    /// Builds one task row and returns its component. The left part holds the icon and text column,
    /// the right part the reward and buttons; the right is anchored to the row's right edge, so
    /// only the text column changes with the width.
    /// </summary>
    private static TaskItem Row(SceneObject panel, int slot, Vector2 at, float width, Sprite?[] sprites)
    {
        SceneObject obj = Ui.Rect(
            panel,
            "Task" + slot,
            anchor: Ui.Top,
            pos: at,
            size: new Vector2(width, 240f),
            pivot: new Vector2(0.5f, 1f));
        Sprite? plate = GameUi.Sprite("Tab_Off");
        // Without the plate picture the row is still drawn, as a translucent white block, so its
        // text keeps a background.
        Ui.Image(obj, plate, plate != null ? Color.White : new Color(1f, 1f, 1f, 0.7f));
        TaskItem row = new() { index = slot, sprites = sprites };
        // What remains after the icon on the left and the reward and buttons on the right: 420 in
        // a row 940 wide, 328 in one 848 wide.
        float textWidth = width - 520f;

        row.icon = PopupKit.ScaledPicture(obj, "Icon", sprite: "Task_0", anchor: Ui.Left, pos: new Vector2(92f, 0f));
        // Top to bottom in the text column: the name on one line, the description on up to three
        // lines of whole words, the progress bar with its count; apart, inside the plate.
        row.taskName = GameUi.Text(
            obj,
            "Name",
            value: "",
            fontSize: 40f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleLeft,
            anchor: Ui.Left,
            pos: new Vector2(170f, 88f),
            size: new Vector2(textWidth, 56f));
        row.taskName.Bold = true;
        PopupKit.Fit(row.taskName);
        // With the pivot at the left middle, x = 170 is the text's left edge and not its centre;
        // the description and the bar do the same, so the three share one left edge.
        RectTransform.Of(row.taskName.Owner).Pivot = new Vector2(0f, 0.5f);
        row.taskDes = GameUi.Text(
            obj,
            "Des",
            value: "",
            fontSize: 30f,
            color: PopupKit.SoftInk,
            align: TextAnchor.MiddleLeft,
            anchor: Ui.Left,
            pos: new Vector2(170f, 3f),
            size: new Vector2(textWidth, 110f));
        RectTransform.Of(row.taskDes.Owner).Pivot = new Vector2(0f, 0.5f);
        PopupKit.Fit(row.taskDes, wrapped: true);
        // The 110 taken off makes room for the count: in a row 940 wide the bar covers 170 to 480
        // and the count, 100 wide, covers 490 to 590.
        row.barImg = PopupKit.Bar(obj, "Bar", anchor: Ui.Left, pos: new Vector2(170f, -76f), size: new Vector2(textWidth - 110f, 38f));
        // The pivot goes to the bar's parent, the rectangle that was placed, and not to the image
        // kept in barImg.
        RectTransform.Of(row.barImg.Owner.Parent!).Pivot = new Vector2(0f, 0.5f);
        row.barText = GameUi.Text(
            obj,
            "BarText",
            value: "0/1",
            fontSize: 32f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleRight,
            anchor: Ui.Left,
            pos: new Vector2(170f + textWidth, -76f),
            size: new Vector2(100f, 44f));
        // A right-hand pivot puts the count's right edge at the end of the text column, so longer
        // counts grow towards the bar.
        RectTransform.Of(row.barText.Owner).Pivot = new Vector2(1f, 0.5f);

        row.rewardIcon = PopupKit.ScaledPicture(obj, "RewardIcon", sprite: "Icon_Hint", anchor: Ui.Right, pos: new Vector2(-300f, 34f), scale: 0.62f);
        row.rewardCount = PopupKit.ScaledPicture(obj, "RewardCount", sprite: "Amount_1", anchor: Ui.Right, pos: new Vector2(-300f, -44f), scale: 0.85f);

        row.goBtn = PopupKit.Centered(PopupKit.Labeled(
            obj,
            "GoBtn",
            face: "Button_Green",
            caption: PopupKit.T("Go"),
            anchor: Ui.Right,
            pos: new Vector2(-118f, 52f),
            size: new Vector2(196f, 92f),
            onClick: null));
        row.refreshBtn = PopupKit.Centered(PopupKit.Glyph(
            obj,
            "RefreshBtn",
            face: "Button_Blue",
            icon: "Icon_Refresh",
            anchor: Ui.Right,
            pos: new Vector2(-118f, -54f),
            size: new Vector2(196f, 92f),
            onClick: null,
            video: true));
        // Stands at the middle height, covering -58 to 58, and so overlaps both the Go button (6
        // to 98) and the refresh button (-100 to -8). It is meant to show without them, and this
        // method hides none of the three.
        row.collectBtn = PopupKit.Centered(PopupKit.Labeled(
            obj,
            "CollectBtn",
            face: "Button_Gold",
            caption: PopupKit.T("Collect"),
            anchor: Ui.Right,
            pos: new Vector2(-118f, 0f),
            size: new Vector2(200f, 116f),
            onClick: null,
            fontSize: 40f));

        SceneObject stamp = Ui.Rect(
            obj,
            "Completed",
            anchor: Ui.Right,
            pos: new Vector2(-190f, 0f),
            size: new Vector2(170f, 170f),
            pivot: new Vector2(0.5f, 0.5f));
        Ui.Image(stamp, GameUi.Sprite("Stamp_Done"), Color.White);
        row.completed = stamp.AddComponent<AlphaGroup>();
        // The stamp reaches over part of the button column, so it is kept from catching presses
        // meant for what lies under it.
        row.completed.BlocksHits = false;
        stamp.SetActive(false);
        obj.AddComponent(row);
        return row;
    }

    /// <summary>
    /// Builds the chest progress and countdown in one TaskReward per panel. All positions derive
    /// from the four values chosen by orientation below, so an element moves together with the
    /// texts placed relative to it.
    /// </summary>
    private static TaskReward Strip(SceneObject panel, Vector2 size, bool portrait)
    {
        SceneObject obj = Ui.Rect(
            panel,
            "TaskReward",
            anchor: Ui.Bottom,
            pos: new Vector2(0f, portrait ? 34f : 26f),
            size: size,
            pivot: new Vector2(0.5f, 0f));
        Sprite? back = GameUi.Sprite("Panel_Dark");
        // Without the panel picture a dark, nearly opaque colour is used instead, as the light
        // texts need a dark ground.
        Ui.Image(obj, back, back != null ? new Color(1f, 1f, 1f, 0.92f) : new Color(0.12f, 0.14f, 0.18f, 0.9f));
        TaskReward strip = new();
        Color light = new(0.98f, 0.95f, 0.88f);

        // Every element is placed by its centre from the strip's centre. Portrait: the bar and the
        // box above, the countdown below; landscape: bar, box and countdown side by side.
        float barWidth = portrait ? 560f : 700f;
        // Upright, the bar covers -430 to 130 and the box 220 to 380, inside the strip's half
        // width of 470. Sideways, they cover -790 to -90 and 50 to 210, inside 856, leaving the
        // right for the countdown.
        Vector2 bar = portrait ? new Vector2(-150f, 56f) : new Vector2(-440f, 10f);
        Vector2 box = portrait ? new Vector2(300f, 60f) : new Vector2(130f, 0f);
        Vector2 clock = portrait ? new Vector2(0f, -100f) : new Vector2(560f, 0f);
        // Shorthand that centres a component and hands it back with its own type, so creation,
        // centring and assignment fit in one expression.
        T C<T>(T c)
            where T : Component => PopupKit.Centered(c);

        C(PopupKit.Fit(GameUi.Text(
            obj,
            "Hint",
            value: PopupKit.T("Complete 3 tasks to open the chest."),
            fontSize: 32f,
            color: light,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: bar + new Vector2(0f, 64f),
            size: new Vector2(barWidth + 40f, 50f)), wrapped: true));
        strip.bar = PopupKit.Bar(obj, "Bar", anchor: Ui.Center, pos: bar, size: new Vector2(barWidth, 40f));
        C(strip.bar.Owner.Parent!.GetComponent<RectTransform>()!);
        strip.taskTexts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // Each text is centred 40 left of the end of its third of the bar. Upright the bar
            // starts at -430 and a third is about 186.7, giving about -283, -97 and 90.
            float x = bar.X - (barWidth / 2f) + (barWidth * (i + 1) / 3f) - 40f;
            strip.taskTexts[i] = C(GameUi.Text(
                obj,
                "Step" + (i + 1),
                value: "",
                fontSize: 30f,
                color: light,
                align: TextAnchor.MiddleCenter,
                anchor: Ui.Center,
                pos: new Vector2(x, bar.Y - 50f),
                size: new Vector2(160f, 44f)));
        }

        SceneObject boxObj = Ui.Rect(
            obj,
            "BoxBtn",
            anchor: Ui.Center,
            pos: box,
            size: new Vector2(160f, 128f),
            pivot: new Vector2(0.5f, 0.5f));
        // The picture has to take pointer hits, or the button added to the same object would get
        // no presses.
        Ui.Image(boxObj, GameUi.Sprite("Box"), Color.White, raycast: true);
        strip.boxBtn = boxObj.AddComponent<Button>();
        // A box not yet earned is dimmed, not see-through.
        strip.boxBtn.DisabledColor = new Color(0.7f, 0.7f, 0.7f, 1f);
        // The closed position comes from TaskReward, so the built lid and the component agree on
        // it. The pivot lies a fifth of the way up, so any turn or scaling happens about the lid's
        // lower part.
        SceneObject lid = Ui.Rect(
            boxObj,
            "BoxTop",
            anchor: Ui.Center,
            pos: TaskReward.LidClosed,
            size: new Vector2(176f, 64f),
            pivot: new Vector2(0.5f, 0.2f));
        Ui.Image(lid, GameUi.Sprite("Box_Lid"), Color.White);
        strip.boxTopRt = RectTransform.Of(lid);

        // Upright, label, time and refresh button stand in one line; sideways, the label goes
        // above the time, both centred at x = 490, with the button to their right at 740.
        Vector2 label = portrait ? clock + new Vector2(-200f, 0f) : clock + new Vector2(-70f, 50f);
        Vector2 time = portrait ? clock + new Vector2(90f, 0f) : clock + new Vector2(-70f, -12f);
        Vector2 refresh = portrait ? clock + new Vector2(300f, 0f) : clock + new Vector2(180f, 0f);
        C(PopupKit.Fit(GameUi.Text(
            obj,
            "TimeLabel",
            value: PopupKit.T("New tasks in"),
            fontSize: 32f,
            color: light,
            align: portrait ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: label,
            size: new Vector2(portrait ? 300f : 320f, 50f))));
        strip.time = C(GameUi.Text(
            obj,
            "Time",
            value: "00:00:00",
            fontSize: 46f,
            color: PopupKit.TimeInk,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: time,
            size: new Vector2(240f, 60f)));
        strip.time.Bold = true;
        strip.refreshBtn = PopupKit.Glyph(
            obj,
            "RefreshAllBtn",
            face: "Button_Blue",
            icon: "Icon_Refresh",
            anchor: Ui.Center,
            pos: refresh,
            size: new Vector2(120f, 96f),
            onClick: null);
        obj.AddComponent(strip);
        return strip;
    }
}
