/*
 * Builds the settings panel and the statistics popup as scene trees and registers their builders,
 * with one settings builder serving two paths. The settings list is laid out from top to bottom by
 * a running offset, y, which the row helpers take by reference and advance. The statistics popup
 * is made in one loop over the tabs, which collects highlights, pages, captions and values into
 * flat lists that the dialog reads by index. In both cases the dialog is attached to the root
 * after its fields are set.
 */
using System.Globalization;
using System.Numerics;
using Chess.Screens;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The settings panel (with or without the statistics button) and the statistics popup.</summary>
public static class SettingTemplates
{
    public const string Setting = "Prefabs/Dialog/SettingDialog";
    public const string SettingStat = "Prefabs/Dialog/SettingStatDialog";
    public const string Statistics = "Prefabs/Dialog/StatisticsDialog";

    /// <summary>
    /// The step from one row to the next as well as the row's own height, so rows touch. The
    /// content heights in BuildSetting are worked out from it.
    /// </summary>
    private const float RowHeight = 140f;
    // Wide enough for the longest of the languages' one-word choices ("Automaattinen") at a readable size.
    private static readonly Vector2 LookSize = new(216f, 100f);

    public static void Register()
    {
        // A lambda is needed because the builder takes arguments; the name and the flag are all
        // that tells the two panels apart.
        BuilderRegistry.Register(Setting, () => BuildSetting("SettingDialog", statistics: false));
        BuilderRegistry.Register(SettingStat, () => BuildSetting("SettingStatDialog", statistics: true));
        BuilderRegistry.Register(Statistics, BuildStatistics);
    }

    private static SceneObject BuildSetting(string name, bool statistics)
    {
        SettingDialog dialog = new();
        SceneObject root = PopupKit.Box(null, name, SettingDialog.PortraitSize);
        // The dialog keeps the root's rectangle because the panel starts at the upright size and
        // may need another one later.
        dialog.rt = RectTransform.Of(root);
        PopupKit.Header(root, "Settings", 1000f);

        SceneObject viewport = Ui.Full(root, "Scroll");
        RectTransform.Of(viewport).Stretch(30f, 30f, 30f, 170f);
        // Fixed sums that must follow the layout below: six rows of 140 make 840, the level
        // caption adds 80, the strip 340, so the two buttons start at 1260 and end at 1370, with
        // 50 to spare. The statistics button starts at 1400 and ends at 1510, again with 50. A new
        // row means raising both numbers by 140.
        float height = statistics ? 1560f : 1420f;
        PopupKit.Scroller(viewport, vertical: true, content: out RectTransform content, contentAnchor: Ui.Top, contentSize: new Vector2(1000f, height));
        dialog.content = content;
        SceneObject list = content.Owner;
        dialog.sprites = PopupKit.Looks();

        // Distance from the top of the list to the next free place. It grows downwards, while
        // positions grow upwards, hence the -y throughout.
        float y = 0f;
        SceneObject row = Row(list, "ViewRow", "View", ref y);
        // The buttons are set from the right edge in steps of 226: a width of 216 plus a gap of
        // 10. The last one keeps 30 from the edge.
        dialog.auto = PopupKit.LookButton(row, "auto", key: "Auto", anchor: Ui.Right, pos: new Vector2(-482f, 0f), size: LookSize, onClick: dialog.OnAutoBtnClick);
        dialog.view3D = PopupKit.LookButton(row, "view3D", key: "3D", anchor: Ui.Right, pos: new Vector2(-256f, 0f), size: LookSize, onClick: dialog.On3DBtnClick);
        dialog.view2D = PopupKit.LookButton(row, "view2D", key: "2D", anchor: Ui.Right, pos: new Vector2(-30f, 0f), size: LookSize, onClick: dialog.On2DBtnClick);
        Ui.OneLabelSize(row.Children);
        (dialog.soundOn, dialog.soundOff) = OnOff(list, "Sound", key: "Sound", on: dialog.OnSoundOnBtnClick, off: dialog.OnSoundOffBtnClick, y: ref y);
        (dialog.white, dialog.colored) = TwoWay(
            list,
            rowName: "SideRow",
            key: "Play as",
            firstName: "white",
            firstKey: "White",
            first: dialog.OnWhiteBtnClick,
            secondName: "colored",
            secondKey: "Black",
            second: dialog.OnColoredBtnClick,
            y: ref y);
        (dialog.lastOn, dialog.lastOff) = OnOff(list, "Last", key: "Show last move", on: dialog.OnLastOnBtnClick, off: dialog.OnLastOffBtnClick, y: ref y);
        (dialog.pathOn, dialog.pathOff) = OnOff(list, "Path", key: "Show possible moves", on: dialog.OnPathOnBtnClick, off: dialog.OnPathOffBtnClick, y: ref y);
        (dialog.attackedOn, dialog.attackedOff) = OnOff(list, "Attacked", key: "Mark attacked pieces", on: dialog.OnAttackedOnBtnClick, off: dialog.OnAttackedOffBtnClick, y: ref y);

        PopupKit.Label(list, "LevelLabel", key: "Level", size: 42f, anchor: Ui.TopLeft, pos: new Vector2(30f, -y), dims: new Vector2(540f, 80f), align: TextAnchor.MiddleLeft);
        y += 80f;
        // The strip is built elsewhere and its height is not measured: the 340 added after it is
        // simply the room set aside, to be changed if the strip grows.
        LevelStripTemplate.Strip strip = LevelStripTemplate.Build(
            list,
            anchor: Ui.Top,
            pos: new Vector2(0f, -y),
            onLevel: dialog.OnLevelBtnClick,
            onLeft: dialog.OnLeftBtnClick,
            onRight: dialog.OnRightBtnClick);
        // The dialog needs the moving content, the window it moves in and the level entries, so
        // each goes into a field of its own.
        dialog.diffContent = strip.Content;
        dialog.diffSrRt = RectTransform.Of(strip.View.Owner);
        dialog.levels = strip.Levels;
        y += 340f;

        // Two buttons 440 wide centred 235 either side of the middle leave a gap of 30 and span
        // 910 together, the width of the statistics button below.
        Button privacy = PopupKit.Action(
            list,
            "PrivacyBtn",
            face: "Button_Grey",
            fallback: PopupKit.GreyFallback,
            key: "Privacy Policy",
            anchor: Ui.Top,
            pos: new Vector2(-235f, -y),
            size: new Vector2(440f, 110f),
            onClick: dialog.OnPrivacyPolicyBtnClick);
        Button contact = PopupKit.Action(
            list,
            "ContactBtn",
            face: "Button_Blue",
            fallback: PopupKit.BlueFallback,
            key: "Feedback",
            anchor: Ui.Top,
            pos: new Vector2(235f, -y),
            size: new Vector2(440f, 110f),
            onClick: dialog.OnContactBtnClick);
        Ui.OneLabelSize([privacy.Owner, contact.Owner]);
        y += 140f;
        // The last item of the list, so y is not advanced after it. Anything added below has to do
        // that first and needs a greater content height.
        if (statistics)
        {
            PopupKit.Action(
                list,
                "StatisticsBtn",
                face: "Button_Gold",
                fallback: PopupKit.GoldFallback,
                key: "Statistics",
                anchor: Ui.Top,
                pos: new Vector2(0f, -y),
                size: new Vector2(910f, 110f),
                onClick: dialog.OnStatisticsBtnClick,
                icon: "Icon_Statistics");
        }

        root.AddComponent(dialog);
        return root;
    }

    /// <summary>A row of the list: its caption on the left; the caller puts its buttons on the right.</summary>
    private static SceneObject Row(SceneObject list, string name, string key, ref float y)
    {
        // Placed at the present offset, which is advanced only afterwards, so the caller's next
        // item lands right below this row.
        SceneObject row = Ui.Rect(list, name, anchor: Ui.Top, pos: new Vector2(0f, -y), size: new Vector2(1000f, RowHeight));
        // The caption's box ends at 520. In a row of two buttons the left one starts at 1000 - 256
        // - 216 = 528, so a long caption stays clear of it.
        PopupKit.Label(row, "Label", key: key, size: 40f, anchor: Ui.Left, pos: new Vector2(30f, 0f), dims: new Vector2(490f, RowHeight - 10f), align: TextAnchor.MiddleLeft);
        y += RowHeight;
        return row;
    }

    private static (Image, Image) TwoWay(SceneObject list, string rowName, string key, string firstName, string firstKey, Action first, string secondName, string secondKey, Action second, ref float y)
    {
        // The images come back in the order the buttons were given, left one first, and the
        // callers assign them to their field pairs by that order.
        SceneObject row = Row(list, rowName, key, ref y);
        Image a = PopupKit.LookButton(row, firstName, key: firstKey, anchor: Ui.Right, pos: new Vector2(-256f, 0f), size: LookSize, onClick: first);
        Image b = PopupKit.LookButton(row, secondName, key: secondKey, anchor: Ui.Right, pos: new Vector2(-30f, 0f), size: LookSize, onClick: second);
        Ui.OneLabelSize(row.Children);
        return (a, b);
    }

    /// <summary>A row switching a setting on or off: the row "SoundRow" holds the buttons "soundOn" and "soundOff".</summary>
    private static (Image On, Image Off) OnOff(SceneObject list, string name, string key, Action on, Action off, ref float y)
    {
        // Only the first letter is lowered, so "Attacked" gives "attackedOn" and "attackedOff" in
        // the row "AttackedRow". The name must not be empty, since its first character is read.
        string prefix = char.ToLowerInvariant(name[0]) + name[1..];
        return TwoWay(
            list,
            rowName: name + "Row",
            key: key,
            firstName: prefix + "On",
            firstKey: "On",
            first: on,
            secondName: prefix + "Off",
            secondKey: "Off",
            second: off,
            y: ref y);
    }

    /// <summary>
    /// One list for each tab and one entry for each row. The values are numbered straight through
    /// the pages: 0 to 4 on the first, 5 to 8 on the second, 9 to 12 on the third. Adding a row
    /// shifts the numbers after it, which the dialog's code must then follow.
    /// </summary>
    private static readonly string[][] PageKeys =
    [
        ["Games played", "Games won", "Games drawn", "Games lost", "Levels unlocked"],
        ["", "", "", ""],
        ["Games played", "Black wins", "White wins", "Draws"],
    ];

    /// <summary>
    /// In the same order as PageKeys. Both need an entry for each tab up to
    /// StatisticsDialog.TabCount, or the loop runs past their end.
    /// </summary>
    private static readonly string[] TabKeys = ["Single Player", "Puzzles", "Two Players"];

    // The tab pictures' face stands 2 units in from their top and 8 up from their foot (the lip
    // under it): a caption is centred on the face.
    private const float TabFaceLift = 3f;

    private static SceneObject BuildStatistics()
    {
        StatisticsDialog dialog = new();
        SceneObject root = PopupKit.Root("StatisticsDialog");
        SceneObject box = PopupKit.Box(root, "Box", new Vector2(1000f, 900f));
        PopupKit.Header(box, "Statistics", 940f);

        // Holds two entries for each tab, the highlight and then the page, so tab t is found at 2t
        // and 2t + 1.
        List<SceneObject?> sub = [];
        List<Text?> des = [];
        List<Text?> data = [];
        Sprite? off = GameUi.Sprite("Tab_Off");
        Sprite? on = GameUi.Sprite("Tab_On");

        // The tabs' captions, plain and chosen, read at one size.
        List<Text> tabs = [];
        for (int t = 0; t < StatisticsDialog.TabCount; t++)
        {
            // The click handler needs its own copy, as the loop variable has moved past the last
            // tab by the time of a click.
            int tab = t;
            string n = t.ToString(CultureInfo.InvariantCulture);
            // Subtracting 1 centres three tabs: x is -310, 0 and 310, with gaps of 10 between
            // widths of 300. Another number of tabs needs a new formula.
            SceneObject tabObj = Ui.Rect(
                box,
                "Tab" + n,
                anchor: Ui.Top,
                pos: new Vector2((t - 1) * 310f, -170f),
                size: new Vector2(300f, 96f));
            Ui.Image(tabObj, off, off != null ? Color.White : PopupKit.GreyFallback, raycast: true);
            // The lift comes from the picture's margins: with 8 below the face and 2 above, its
            // middle is (8 - 2) / 2 = 3 above the middle of the tab.
            tabs.Add(PopupKit.Label(tabObj, "Label", key: TabKeys[t], size: 36f, anchor: Ui.Center, pos: new Vector2(0f, TabFaceLift), dims: new Vector2(280f, 80f)));
            tabObj.AddComponent<Button>().OnClick.AddListener(() => dialog.OnSubTitleBtnClick(tab));
            // Lies over the plain tab with a bold white caption of its own, so choosing a tab only
            // means showing this object and hiding the others.
            SceneObject highlight = Ui.Full(tabObj, "TabOn" + n);
            Ui.Image(highlight, on, on != null ? Color.White : PopupKit.HeaderFallback);
            Text chosen = PopupKit.Label(
                highlight,
                "Label",
                key: TabKeys[t],
                size: 36f,
                anchor: Ui.Center,
                pos: new Vector2(0f, TabFaceLift),
                dims: new Vector2(280f, 80f),
                align: TextAnchor.MiddleCenter,
                color: Color.White);
            chosen.Bold = true;
            tabs.Add(chosen);
            highlight.SetActive(false);

            SceneObject page = Ui.Rect(box, "Page" + n, anchor: Ui.Top, pos: new Vector2(0f, -300f), size: new Vector2(900f, 560f));
            // Rows are 100 high and 110 apart. The fifth ends at 540 in a page of 560, so a sixth
            // would not fit.
            for (int r = 0; r < PageKeys[t].Length; r++)
            {
                float y = -r * 110f;
                SceneObject line = Ui.Rect(
                    page,
                    "Row" + r.ToString(CultureInfo.InvariantCulture),
                    anchor: Ui.Top,
                    pos: new Vector2(0f, y),
                    size: new Vector2(900f, 100f));
                Sprite? plate = GameUi.Sprite("Panel_Dark");
                Ui.Image(line, plate, plate != null ? new Color(1f, 1f, 1f, 0.18f) : new Color(0f, 0f, 0f, 0.08f));
                Text label = PopupKit.Label(
                    line,
                    "Label",
                    key: PageKeys[t][r],
                    size: 40f,
                    anchor: Ui.Left,
                    pos: new Vector2(40f, 0f),
                    dims: new Vector2(620f, 96f),
                    align: TextAnchor.MiddleLeft);
                // Only the puzzle page's captions are handed to the dialog, which can then word
                // them itself; the other pages keep the captions set here.
                if (t == 1)
                {
                    des.Add(label);
                }

                // The name is taken before the value is added, so "data7" is the entry at index 7
                // of the list.
                Text value = GameUi.Text(
                    line,
                    "data" + (data.Count).ToString(CultureInfo.InvariantCulture),
                    value: "0",
                    fontSize: 46f,
                    color: PopupKit.Ink,
                    align: TextAnchor.MiddleRight,
                    anchor: Ui.Right,
                    pos: new Vector2(-40f, 0f),
                    size: new Vector2(220f, 96f));
                value.Bold = true;
                data.Add(value);
            }

            // Pages and highlights all start hidden, and the call after the loop opens the first
            // tab.
            page.SetActive(false);
            sub.Add(highlight);
            sub.Add(page);
        }

        // Waits until the loop is over, because the common size has to take in both captions of
        // every tab.
        TextGroup.Of(tabs);
        dialog.sub = [.. sub];
        dialog.des = [.. des];
        dialog.data = [.. data];
        // Chooses the first tab through the same method a click uses. It has to come after the
        // three arrays are set, so that the method finds them filled.
        dialog.OnSubTitleBtnClick(0);
        root.AddComponent(dialog);
        return root;
    }
}
