/*
 * Builds the sign-in calendar popup, with its seven day cells laid out once for an upright panel
 * and once for a sideways one. Register ties Build to Path; Build then has Frame add the title,
 * hint and two buttons to each panel, and Cell make each day. Cell derives its inner layout from
 * the size it is given and leaves the day's reward row to Amounts, which reads the reward table.
 * Both panels feed one SignDialog, whose items2D and items3D hold separate cells for the same
 * days, so a day's state has to be set on the set being shown.
 */
using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Localization;
using Chess.Rewards;
using Platform.Assets;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The sign-in calendar: days 1 to 6 in a grid and the seventh across in portrait, all seven in a row in landscape.</summary>
public static class SignDialogTemplate
{
    public const string Path = "Prefabs/Dialog/SignDialog";

    /// <summary>The cells' lip and the margin under it, which the nine-sliced cell art keeps at the bottom.</summary>
    public const float CellLip = 10f;

    /// <summary>
    /// Feeds both the height of the "Today" label and the offset of the amounts above it, so
    /// changing it moves the two together.
    /// </summary>
    private const float TodayHeight = 36f;

    public static void Register() => BuilderRegistry.Register(Path, Build);

    /// <summary>
    /// Creates the dialog first, as the buttons in Frame bind to its methods, and attaches it last
    /// with both cell arrays filled. The arrays are indexed by day from 0, so the same index means
    /// the same day in either layout.
    /// </summary>
    private static SceneObject Build()
    {
        SceneObject root = PopupKit.RewardRoot("SignDialog");
        SignDialog dialog = new();

        dialog.panel2D = PopupKit.FittedBox(root, "Panel2D", new Vector2(1000f, 1560f));
        Frame(dialog.panel2D, dialog, portrait: true);
        dialog.items2D = new SignItem[7];
        for (int i = 0; i < 6; i++)
        {
            // The remainder picks the column and the whole division the row: day index 4 gives
            // column 1, row 1, so x = -300 + 300 = 0 and y = 330 - 370 = -40. With cells of 270 by
            // 340, the steps of 300 and 370 leave 30 between neighbours.
            Vector2 at = new(-300f + (i % 3 * 300f), 330f - (i / 3 * 370f));
            dialog.items2D[i] = Cell(dialog.panel2D, i, at, new Vector2(270f, 340f));
        }

        // Its width of 870 is the three columns and their two gaps, 3 x 270 + 2 x 30, so its sides
        // line up with the grid. Its top, -360 + 150 = -210, meets the second row's lower edge.
        dialog.items2D[6] = Cell(dialog.panel2D, 6, new Vector2(0f, -360f), new Vector2(870f, 300f));

        dialog.panel3D = PopupKit.FittedBox(root, "Panel3D", new Vector2(1760f, 900f));
        Frame(dialog.panel3D, dialog, portrait: false);
        dialog.items3D = new SignItem[7];
        for (int i = 0; i < 7; i++)
        {
            // The centres run from -744 to 744, so the row is symmetric; a step of 248 for cells
            // 228 wide leaves 20 between them. The outer edges reach 858, inside the panel's half
            // width of 880.
            dialog.items3D[i] = Cell(dialog.panel3D, i, new Vector2(-744f + (i * 248f), 10f), new Vector2(228f, 330f));
        }

        dialog.panel3D.SetActive(false);
        (dialog.hintCount, dialog.undoCount) = RewardWidgetTemplates.Counters(root);
        dialog.flyIcon = RewardWidgetTemplates.BuildFlyIcon(root);
        root.AddComponent(dialog);
        return root;
    }

    private static void Frame(SceneObject panel, SignDialog dialog, bool portrait)
    {
        PopupKit.EdgeTitle(panel, PopupKit.T("Daily Bonus"));
        PopupKit.Hint(
            panel,
            PopupKit.T("Sign in every day for bigger rewards."),
            fontSize: 38f,
            pos: new Vector2(0f, -150f),
            size: new Vector2(900f, 60f));
        // Height of both buttons above the panel's bottom edge; the sideways panel is shorter, so
        // they sit a little lower there.
        float y = portrait ? 110f : 95f;
        Button receive = PopupKit.Centered(PopupKit.Labeled(
            panel,
            "ReceiveBtn",
            face: "Button_Green",
            caption: PopupKit.T("Receive"),
            anchor: Ui.Bottom,
            pos: new Vector2(-200f, y),
            size: new Vector2(340f, 140f),
            onClick: dialog.OnReceiveBtnClick));
        Button twice = PopupKit.Centered(PopupKit.Labeled(
            panel,
            "DoubleBtn",
            face: "Button_Gold",
            caption: PopupKit.T("Double"),
            anchor: Ui.Bottom,
            pos: new Vector2(200f, y),
            size: new Vector2(340f, 140f),
            onClick: dialog.OnDoubleBtnClick,
            video: true));
        // Takes both buttons at once, so it has to come after the two are built.
        Ui.OneLabelSize([receive.Owner, twice.Owner]);
    }

    /// <summary>
    /// Makes one day's cell and returns its component with the parts that change later: current,
    /// light and tickMask, all hidden here, and the icon. The day counts from 0 and must have an
    /// entry in the reward table; only the object's name and the label show it from 1.
    /// </summary>
    private static SignItem Cell(SceneObject panel, int day, Vector2 at, Vector2 size)
    {
        SceneObject obj = Ui.Rect(panel, "Day" + (day + 1), anchor: Ui.Center, pos: at, size: size, pivot: new Vector2(0.5f, 0.5f));
        Ui.Image(obj, GameUi.Sprite("Calendar_Cell"), Color.White);
        SignItem item = new();

        // The seventh day's wide cell shows its picture beside the amounts, the others above them.
        bool wide = size.X > size.Y * 1.6f;
        // The shorter side limits the picture: a 270 by 340 cell gives 167.4, a 228 by 330 one
        // about 141, and the wide 870 by 300 one 180. That last passes the test because 870
        // exceeds 300 x 1.6 = 480.
        float picture = MathF.Min(size.X, size.Y) * (wide ? 0.6f : 0.62f);
        Vector2 middle = wide ? new Vector2(-150f, -12f) : new Vector2(0f, 14f);

        // The amounts' row: beside the picture on the wide cell, else under it and over "Today".
        Vector2 amounts = wide ? new Vector2(130f, (size.Y / 2f) - 12f) : new Vector2(0f, CellLip + 10f + TodayHeight + 26f);

        // "Today" stands on the cell's face, above its lip: under the amounts, beside the picture on the wide cell.
        SceneObject current = Ui.Full(obj, "Current");
        Ui.Image(current, GameUi.Sprite("Calendar_Today"), Color.White);
        // Heights here count from the cell's bottom edge. In a narrow cell the label's centre is
        // at 10 + 10 + 18 = 38 and the amounts at 82; in the wide one of height 300 the amounts
        // are at 138 and the label 44 lower, at 94.
        Text today = GameUi.Text(
            current,
            "Today",
            value: PopupKit.T("Today"),
            fontSize: 30f,
            color: Color.White,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Bottom,
            pos: wide ? amounts - new Vector2(0f, 44f) : new Vector2(0f, CellLip + 10f + (TodayHeight / 2f)),
            size: new Vector2(wide ? 340f : size.X - 40f, TodayHeight));
        today.Bold = true;
        PopupKit.Centered(PopupKit.Fit(today));
        current.SetActive(false);
        item.current = current;

        // Shares the icon's centre but is 1.7 times its size, so the glow shows around the
        // picture.
        SceneObject light = Ui.Rect(
            obj,
            "Light",
            anchor: Ui.Center,
            pos: middle,
            size: new Vector2(picture * 1.7f, picture * 1.7f),
            pivot: new Vector2(0.5f, 0.5f));
        Ui.Image(light, GameUi.Sprite("Calendar_Glow"), Color.White);
        light.SetActive(false);
        item.light = light;

        SceneObject icon = Ui.Rect(
            obj,
            "Icon",
            anchor: Ui.Center,
            pos: middle,
            size: new Vector2(picture, picture),
            pivot: new Vector2(0.5f, 0.5f));
        // The picture names count from 0, unlike the label: the first day uses Calendar_Day_0 and
        // reads "Day 1".
        Ui.Image(icon, GameUi.Sprite("Calendar_Day_" + day), Color.White).PreserveAspect = true;
        item.icon = RectTransform.Of(icon);

        Text label = GameUi.Text(
            obj,
            "Label",
            value: LanguageService.Instance.GetStringByKey("Day {0}", "Day {0}", day + 1),
            fontSize: 36f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -34f),
            size: new Vector2(size.X - 20f, 50f));
        label.Bold = true;
        PopupKit.Centered(PopupKit.Fit(label));
        // The wide cell passes 340 rather than its real 870, keeping the row in the space beside
        // the picture.
        Amounts(obj, day, amounts, wide ? 340f : size.X);

        SceneObject tick = Ui.Full(obj, "Tick");
        Ui.Image(tick, GameUi.Sprite("Calendar_Done"), new Color(1f, 1f, 1f, 0.92f));
        float mark = MathF.Min(size.X, size.Y) * 0.42f;
        Ui.Image(tick, "Mark", sprite: GameUi.Sprite("Calendar_Tick"), color: Color.White, anchor: Ui.Center, pos: new Vector2(0f, 6f), size: new Vector2(mark, mark)).PreserveAspect = true;
        tick.SetActive(false);
        item.tickMask = tick;
        obj.AddComponent(item);
        return item;
    }

    /// <summary>
    /// What the day pays, as small undo and hint pictures with their numbers, each kind in an
    /// equal share of the row; the row keeps clear of the card's edges, and a number shrinks
    /// rather than run over them ("x15" in the narrow cards of the wide calendar).
    /// </summary>
    private static void Amounts(SceneObject cell, int day, Vector2 at, float cellWidth)
    {
        // Each entry is one reward item: a 1 counts as a hint and any other value as an undo. A
        // day listed as 0, 0, 1 therefore shows "x2" undos and "x1" hints.
        IReadOnlyList<int> entries = ShareClass.DailyReward[day];
        int hints = entries.Count(v => v == 1);
        int undos = entries.Count - hints;
        // A kind that pays nothing is left out, so a lone kind is centred on the row. With no
        // entries the list stays empty, the division below yields infinity rather than an
        // exception, and nothing is drawn.
        var kinds = new List<(string Icon, int Count)>();
        if (undos > 0)
        {
            kinds.Add(("Icon_Undo", undos));
        }

        if (hints > 0)
        {
            kinds.Add(("Icon_Hint", hints));
        }

        const float Icon = 46f;
        const float Gap = 4f;
        // Width of one kind's share, capped at 118. Two kinds in a cell 228 wide get (228 - 40) /
        // 2 = 94 each; in a cell 270 wide they get 115; a single kind gets the full 118.
        float step = MathF.Min(118f, (cellWidth - 40f) / kinds.Count);
        // Centre of the first share, set so that the shares together are centred on the given
        // point: two of 94 around 0 have centres at -47 and 47.
        float x0 = at.X - ((kinds.Count - 1) * step / 2f);
        for (int i = 0; i < kinds.Count; i++)
        {
            // Left edge of this share, from which picture, gap and number follow. For the first
            // share of 94 it is -94: the picture covers -94 to -48 and the number, 94 - 46 - 4 =
            // 44 wide, covers -44 to 0.
            float left = x0 + (i * step) - (step / 2f);
            float numberWidth = step - Icon - Gap;
            // The scale makes a picture 128 units wide come out at the 46 that the number's
            // position counts on; art of another size would need another divisor.
            PopupKit.ScaledPicture(cell, "AmountIcon" + i, sprite: kinds[i].Icon, anchor: Ui.Bottom, pos: new Vector2(left + (Icon / 2f), at.Y), scale: Icon / 128f);
            Text number = GameUi.Text(
                cell,
                "Amount" + i,
                value: "x" + kinds[i].Count.ToString(CultureInfo.InvariantCulture),
                fontSize: 32f,
                color: PopupKit.Ink,
                align: TextAnchor.MiddleLeft,
                anchor: Ui.Bottom,
                pos: new Vector2(left + Icon + Gap + (numberWidth / 2f), at.Y),
                size: new Vector2(numberWidth, 44f));
            PopupKit.Centered(PopupKit.Fit(number));
        }
    }
}
